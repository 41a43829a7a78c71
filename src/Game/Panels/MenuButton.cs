using Host;

/// <summary>
/// The HUD's menu button: a click opens the host's pause page (Resume, Settings, Quit), as Escape
/// or a pad's Start do, so the mouse alone reaches every page.
/// </summary>
public class MenuButton : Script
{
    // Made once with the button, so a click makes no delegate.
    readonly Action open;

    public MenuButton() => open = Open;

    protected override void OnCreate() => Node.GetScript<Button>()?.OnClick.Add(open);

    protected override void OnDestroy() => Node.GetScript<Button>()?.OnClick.Remove(open);

    void Open() => Scene.Device.OpenMenu?.Invoke();
}
