using System.Numerics;

namespace Host;

public enum MeshShape { Cube, Sphere, Cylinder, Cone, Capsule, Plane, HemiSphere }

/// <summary>
/// A look shared by renderers: a flat colour under the scene light. A figure's material can be
/// swapped as a whole (a fallen figure turns grey).
/// </summary>
public sealed class Material
{
    public string Name;
    public Color Color;
    /// <summary>Unlit: drawn at full colour, ignoring light and fog (glows, effects).</summary>
    public bool Unlit;
    public Material(string name, Color color, bool unlit = false) { Name = name; Color = color; Unlit = unlit; }
}

/// <summary>
/// A primitive mesh drawn at its node: the shape scaled by <see cref="Size"/>, offset by
/// <see cref="Offset"/> in the node's local frame. The desktop backend builds and caches the GPU
/// mesh per shape; nothing here needs a window.
/// Pivots: every shape is centred on its offset (cylinders, cones and capsules stand along local y).
/// </summary>
public sealed class MeshRenderer : Script
{
    public MeshShape Shape = MeshShape.Cube;
    /// <summary>Full extents along x, y, z (a sphere of Size 1 has radius 0.5).</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    public Quaternion OffsetRotation = Quaternion.Identity;
    public Color Color = Color.White;
    /// <summary>When set, replaces <see cref="Color"/> (figures swap materials at death).</summary>
    public Material? Material;
    public bool Visible = true;
    /// <summary>0 matte (the default); up to 1 polished metal: a sharp highlight and a mirror of sky and ground.</summary>
    public float Gloss;

    public Color EffectiveColor => Material?.Color ?? Color;
    public bool Unlit => Material?.Unlit ?? false;

    /// <summary>Model matrix of the mesh (shape size, offset, node world matrix).</summary>
    public Matrix4x4 ModelMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(OffsetRotation) * Matrix4x4.CreateTranslation(Offset) * Node.WorldMatrix;

}
