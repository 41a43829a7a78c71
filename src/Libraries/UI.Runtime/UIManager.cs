using Host;

namespace Qor;

/// <summary>
/// The panel registry on the UI root node: files every panel below it (inactive ones included) under
/// its class name and lets any code fetch, show or hide a panel by class. One registry is in use at a
/// time; it initialises at its creation step or at the first lookup, whichever comes first.
/// </summary>
public class UIManager : Script
{
    UIPanel[] _panels = [];
    Dictionary<string, UIPanel> _panelDict = new(StringComparer.Ordinal);
    static UIManager? _instance;

    // The scene the registry in use belongs to: static lookups have no script to ask for it. A
    // registry created in another scene (a new game session) takes over from one of an abandoned scene.
    static Scene? _scene;

    static UIManager? Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance;
            _instance = null;
            var found = _scene?.FindScript<UIManager>();
            return found?.Init();
        }
    }

    /// <summary>
    /// Points the static lookups at <paramref name="scene"/> before its registry has run its creation
    /// step, so a script created earlier in that scene can already fetch panels.
    /// </summary>
    public static void UseScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_scene == scene) return;
        _scene = scene;
        _instance = null;
    }

    static bool IsLive(UIManager? m) => m != null && !m.IsDestroyed && m.Node.Scene == _scene;

    protected override void OnCreate()
    {
        if (_scene != Scene)
        {
            _scene = Scene;
            _instance = null;
        }
        Init();
    }

    UIManager Init()
    {
        if (IsLive(_instance)) return this;
        _instance = this;
        _scene = Scene;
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

    public static T GetPanel<T>() where T : UIPanel
    {
        var registry = Instance ?? throw new InvalidOperationException("no active UIManager in the scene");
        var key = KeyOf(typeof(T));
        if (!registry._panelDict.TryGetValue(key, out var panel))
            throw new KeyNotFoundException($"no panel registered as '{key}'");
        return (T)panel;
    }

    public static void ShowPanel<T>() where T : UIPanel => GetPanel<T>().Show([]);

    public static void HidePanel<T>() where T : UIPanel => GetPanel<T>().Hide(null);
}
