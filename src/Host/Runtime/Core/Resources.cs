namespace Host;

/// <summary>
/// Templates by resource path ("Scenes/Title"). A template is built once, on first load, and kept
/// outside the live scene: it gets no callbacks and no lookup finds it. An unknown path is logged
/// and gives nothing.
/// </summary>
public sealed class Resources
{
    readonly Scene scene;
    readonly Dictionary<string, Func<Node>> builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Node> built = new(StringComparer.Ordinal);

    internal Resources(Scene scene) { this.scene = scene; }

    public void Register(string path, Func<Node> build) => builders[path] = build;

    public bool Has(string path) => builders.ContainsKey(path);

    public Node? Load(string path)
    {
        if (built.TryGetValue(path, out var t)) return t;
        if (!builders.TryGetValue(path, out var b))
        {
            scene.Log.Error($"resource not found: {path}");
            return null;
        }
        t = b();
        if (t.Scene != null) throw new InvalidOperationException($"template '{path}' must be a detached tree");
        built[path] = t;
        return t;
    }
}
