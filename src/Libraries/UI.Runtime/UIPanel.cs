using Host;

namespace Qor;

/// <summary>
/// Base of every panel: a script on a panel's root UI node. Showing activates the node, hiding
/// deactivates it and hands the hide argument to the hide callback. Callbacks are chained onto the
/// result of <see cref="Show"/>, which clears both before it shows the panel.
/// </summary>
public class UIPanel : Script
{
    public bool isShowIng;
    public bool addToUIManager = true;
    public RectLayout? panelRect;

    public Action<object?>? GetOnPanelHideAction { get; private set; }
    public Action? GetOnPanelShowAction { get; private set; }

    /// <summary>The argument list of the last <see cref="Show"/> that passed at least one argument.</summary>
    protected object[]? Args;
    /// <summary>The argument of the last <see cref="Hide"/>.</summary>
    protected object? hideArg;

    /// <summary>Runs once, when the panel's node is first active.</summary>
    protected override void OnCreate()
    {
        panelRect = Node.GetScript<RectLayout>();
        isShowIng = true;
    }

    protected virtual void LShow() => Node.SetActive(true);

    protected virtual void LHide()
    {
        Node.SetActive(false);
        InvokeHideAction();
    }

    /// <summary>Derived panels attach their button click handlers here.</summary>
    protected virtual void BindButtonEvent()
    {
    }

    public UIPanel Show(object[] args)
    {
        // Checked before anything changes, so a bad call leaves the panel as it was.
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0) Args = args;
        isShowIng = true;
        GetOnPanelHideAction = null;
        GetOnPanelShowAction = null;
        LShow();
        return this;
    }

    public UIPanel Hide(object? arg)
    {
        isShowIng = false;
        hideArg = arg;
        LHide();
        return this;
    }

    public UIPanel OnPanelShow(Action? callback)
    {
        GetOnPanelShowAction = callback;
        return this;
    }

    public UIPanel OnPanelHide(Action<object?>? callback)
    {
        GetOnPanelHideAction = callback;
        return this;
    }

    /// <summary>The cached widget while it lives, else the one on the node at <paramref name="path"/> below this panel (then cached).</summary>
    protected T? Widget<T>(ref T? cache, string path) where T : Script
    {
        if (cache != null && !cache.IsDestroyed) return cache;
        cache = Node.Find(path)?.GetScript<T>();
        return cache;
    }

    protected void InvokeHideAction() => GetOnPanelHideAction?.Invoke(hideArg);

    protected void InvokeShowAction() => GetOnPanelShowAction?.Invoke();
}
