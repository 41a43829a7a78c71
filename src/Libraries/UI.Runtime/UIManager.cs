using Host;

namespace Qor;

/// <summary>
/// The panel registry on the UI root node: files every panel below it (inactive ones included) under
/// its class name and lets any code fetch, show or hide a panel by class. One registry is in use at a
/// time in each scene; it initialises at its creation step or at the first lookup, whichever comes first.
/// </summary>
public class UIManager : Script
{
    UIPanel[] _panels = [];
    Dictionary<string, UIPanel> _panelDict = new(StringComparer.Ordinal);

    // The registry in use, one per scene: the static lookups read it from the scene this thread
    // works in (Host.Scene.Current), so two scenes in one process never fetch each other's panels.
    static UIManager? _instance
    {
        get => Host.Scene.CurrentSingle<UIManager>();
        set => Host.Scene.SetSingleOf(value);
    }

    static UIManager? Instance
    {
        get
        {
            var scene = Host.Scene.Current;
            if (scene == null) return null;
            var registry = scene.Single<UIManager>();
            if (registry != null && !registry.IsDestroyed) return registry;
            return scene.FindScript<UIManager>()?.Init();
        }
    }

    /// <summary>
    /// Points the static lookups at <paramref name="scene"/> (makes it this thread's current scene)
    /// before its registry has run its creation step, so a script created earlier in that scene can
    /// already fetch panels.
    /// </summary>
    public static void UseScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MakeCurrent();
    }

    protected override void OnCreate() => Init();

    UIManager Init()
    {
        var own = Scene.Single<UIManager>();
        if (own != null && !own.IsDestroyed) return own;
        _instance = this;
        _panels = Node.GetScriptsInChildren<UIPanel>(includeInactive: true).ToArray();
        _panelDict = new Dictionary<string, UIPanel>(StringComparer.Ordinal);
        for (int i = 0; i < _panels.Length; i++)
        {
            var panel = _panels[i];
            if (panel.addToUIManager) _panelDict[KeyOf(panel.GetType())] = panel;
            panel.isShowIng = panel.Node.ActiveInHierarchy;
        }
        return this;
    }

    /// <summary>The panel key: the class's full name (the bare name for classes without a namespace).</summary>
    static string KeyOf(Type t) => t.FullName ?? t.Name;

    // Each class's key, worked out once: the runtime keeps a type's name only while it has room,
    // so asking for it on every lookup made a new string after each garbage collection.
    static class KeyFor<T> where T : UIPanel
    {
        public static readonly string Value = KeyOf(typeof(T));
    }

    public static T GetPanel<T>() where T : UIPanel
    {
        var registry = Instance ?? throw new InvalidOperationException("no active UIManager in the scene");
        var key = KeyFor<T>.Value;
        if (!registry._panelDict.TryGetValue(key, out var panel))
            throw new KeyNotFoundException($"no panel registered as '{key}'");
        return (T)panel;
    }

    /// <summary>The panel registered as <typeparamref name="T"/>, or null when the current scene has no registry or no such panel.</summary>
    public static T? FindPanel<T>() where T : UIPanel =>
        Instance is { } registry && registry._panelDict.TryGetValue(KeyFor<T>.Value, out var panel) ? (T)panel : null;

    public static void ShowPanel<T>() where T : UIPanel => GetPanel<T>().Show([]);

    public static void HidePanel<T>() where T : UIPanel => GetPanel<T>().Hide(null);
}
