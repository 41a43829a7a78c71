using System.Numerics;
using Host;

namespace Content;

/// <summary>The node and block steps every content builder uses.</summary>
internal static class Kit
{
    /// <summary>A new node under <paramref name="parent"/>, at its local origin.</summary>
    public static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>A block drawn on <paramref name="n"/>, offset (and optionally turned) in its local frame.</summary>
    public static MeshRenderer Mesh(Node n, MeshShape shape, Vector3 size, Vector3 offset, Color color, Quaternion? rotation = null)
    {
        var m = n.AddScript<MeshRenderer>();
        m.Shape = shape;
        m.Size = size;
        m.Offset = offset;
        m.Color = color;
        if (rotation is { } q) m.OffsetRotation = q;
        return m;
    }
}
