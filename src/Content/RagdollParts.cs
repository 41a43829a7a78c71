using System.Numerics;
using Host;

namespace Content;

/// <summary>
/// Builds the physics figure of an articulated model: one body per named bone, beside the model
/// (the ragdoll node takes the model's local placement), each at its figure bone's pose with a box
/// fitted to the bone's first mesh. The physics figure has no meshes; it only drives the model.
/// </summary>
public static class RagdollParts
{
    /// <summary>A bone of the physics figure: its mass and joint (twist axis in the bone's frame, swing and twist limits in degrees).</summary>
    public sealed record BoneSpec(string Name, float Mass, Vector3 Axis, float Swing, float Twist);

    /// <summary>Fills <paramref name="ragdoll"/> with the bones in the order given and adds its controller.</summary>
    public static RagdollController Fill(Node ragdoll, Node model, IReadOnlyList<BoneSpec> bones, Action<Node>? eachBone = null)
    {
        ragdoll.LocalPosition = model.LocalPosition;
        ragdoll.LocalRotation = model.LocalRotation;
        ragdoll.LocalScale = model.LocalScale;
        Matrix4x4.Invert(model.WorldMatrix, out var toModel);
        foreach (var bone in bones)
        {
            var fb = model.FindDescendant(bone.Name) ?? throw new InvalidOperationException($"no bone '{bone.Name}' in '{model.Name}'");
            var b = Kit.Child(ragdoll, bone.Name);
            Matrix4x4.Decompose(fb.WorldMatrix * toModel, out _, out var rot, out var pos);
            b.LocalPosition = pos;
            b.LocalRotation = rot;
            var box = b.AddScript<BoxCollider>();
            box.FitToMesh = false;
            var mesh = fb.GetScript<MeshRenderer>();
            if (mesh != null)
            {
                box.Size = mesh.Size * 0.9f;
                box.Center = mesh.Offset;
            }
            else box.Size = new Vector3(0.3f);
            var rb = b.AddScript<Rigidbody>();
            rb.Mass = bone.Mass;
            rb.IsKinematic = true;
            rb.AngularDrag = 0.5f;
            var joint = b.AddScript<RagdollBone>();
            joint.Axis = bone.Axis;
            joint.Swing = bone.Swing;
            joint.Twist = bone.Twist;
            eachBone?.Invoke(b);
        }
        var rc = ragdoll.AddScript<RagdollController>();
        rc.Figure = model;
        return rc;
    }

}
