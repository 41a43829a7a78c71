namespace Host;

/// <summary>
/// The look of a whole figure made of primitive meshes, set in one place. It sits on the figure's
/// "skinned mesh" node (child 0 of the model); setting <see cref="Material"/> puts that material on
/// every <see cref="MeshRenderer"/> of the figure (the model root and everything below it, hidden
/// parts included), so a fallen figure turns one colour from head to feet. Null gives every part its
/// own colour back.
/// </summary>
public sealed class FigureLook : Script
{
    /// <summary>Root of the figure whose renderers take the material; null: this node's parent (the model).</summary>
    public Node? Figure;

    [Serialized] Material? material;

    public Material? Material
    {
        get => material;
        set
        {
            material = value;
            Apply();
        }
    }

    protected override void OnCreate()
    {
        if (material != null) Apply();
    }

    void Apply()
    {
        if (node == null) return;
        var root = Figure ?? node.Parent ?? node;
        ApplyTo(root, material);
    }

    static void ApplyTo(Node n, Material? m)
    {
        var scripts = n.scripts;
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] is MeshRenderer r) r.Material = m;
        for (int i = 0; i < n.ChildCount; i++) ApplyTo(n.GetChild(i), m);
    }
}
