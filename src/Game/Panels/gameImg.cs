using Qor;

/// <summary>The puzzle panel: child 0 holds the line nodes, child 1 of child 1 carries the board.</summary>
public class gameImg : gameImgComponents
{
    public static gameImg Panel => UIManager.GetPanel<gameImg>();
    public static UIPanel ShowPanel(params object[] args) => Panel.Show(args);
    public static UIPanel HidePanel(object? arg = null) => Panel.Hide(arg);
    /// <summary>The puzzle board of the registered panel.</summary>
    public static ItemImgManager Board => NodePlaces.BoardNode(Panel.Node).GetScript<ItemImgManager>()!;

    protected override void BindButtonEvent()
    {
    }
}
