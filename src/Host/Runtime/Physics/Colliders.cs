using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Host;

/// <summary>
/// A collision shape on a node. With a <see cref="Rigidbody"/> on the same node all its colliders
/// form that body; without one the collider is a static body that follows its node. The script's
/// <see cref="Script.Enabled"/> flag is the collider's enable flag: a disabled collider makes no
/// contacts, is reported to no trigger and reports nothing (its shape still counts for mass).
/// A trigger (<see cref="IsTrigger"/>) pushes nothing and reports every overlapping collider of
/// another node to the scripts on its own node, each fixed step (<see cref="Script"/>'s OnTriggerStay).
/// Bodies on a node and on its descendants never collide with each other (a figure's root body and
/// its bone bodies). Sizes are in the node's local units; the node's world scale is baked in.
/// </summary>
public abstract class Collider : Script
{
    public bool IsTrigger;

    internal RigidBodyShape? shape;  // the shape inside the Jitter body, offset by the body's centre
    internal Vector3 bakedCenter;                  // scaled centre in the node frame, as built
    internal float bakedVolume;

    /// <summary>Local centre of the shape in the node's frame.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The raw shape for a node scale; sizes are clamped away from zero so mass stays finite.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale, out float volume);

    /// <summary>True when the public size fields differ from what was last built.</summary>
    internal abstract bool SizeChanged();

    protected override void OnCreate() => PhysicsWorld.Of(Scene).Attach(this);
    protected override void OnDestroy() => node?.scene?.FindSystem<PhysicsWorld>()?.Detach(this);

    internal static float Safe(float v) => MathF.Max(MathF.Abs(v), 1e-3f);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths.</summary>
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    /// <summary>
    /// When the collider is created with the default size and centre on a node that has a mesh, it
    /// takes the mesh's box instead (a box collider added at run time to a piece fits the piece).
    /// </summary>
    public bool FitToMesh = true;

    Vector3 builtSize, builtCenter;

    protected override void OnCreate()
    {
        if (FitToMesh && Size == Vector3.One && Center == Vector3.Zero && Node.GetScript<MeshRenderer>() is { } mesh)
        {
            // Box of the mesh (rotated by its offset rotation) in the node frame.
            var half = mesh.Size * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(mesh.OffsetRotation);
            var ext = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            Size = ext * 2f;
            Center = mesh.Offset;
        }
        base.OnCreate();
    }

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape BuildShape(Vector3 scale, out float volume)
    {
        builtSize = Size; builtCenter = Center;
        var s = new Vector3(Safe(Size.X * scale.X), Safe(Size.Y * scale.Y), Safe(Size.Z * scale.Z));
        volume = s.X * s.Y * s.Z;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool SizeChanged() => builtSize != Size || builtCenter != Center;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public Vector3 Center;

    float builtRadius; Vector3 builtCenter;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape BuildShape(Vector3 scale, out float volume)
    {
        builtRadius = Radius; builtCenter = Center;
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float r = Safe(Radius * k);
        volume = 4f / 3f * MathF.PI * r * r * r;
        return new SphereShape(r);
    }

    internal override bool SizeChanged() => builtRadius != Radius || builtCenter != Center;
}

/// <summary>A capsule standing along the node's local y; <see cref="Height"/> is the full height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public Vector3 Center;

    float builtRadius, builtHeight; Vector3 builtCenter;

    internal override Vector3 LocalCenter => Center;

    internal override RigidBodyShape BuildShape(Vector3 scale, out float volume)
    {
        builtRadius = Radius; builtHeight = Height; builtCenter = Center;
        float r = Safe(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = MathF.Abs(Height * scale.Y);
        float len = MathF.Max(h - 2f * r, 0f);
        volume = MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
        return new CapsuleShape(r, len);
    }

    internal override bool SizeChanged() => builtRadius != Radius || builtHeight != Height || builtCenter != Center;
}
