using System.Numerics;

namespace Host;

/// <summary>
/// Optional joint settings of one ragdoll bone (a child of the <see cref="RagdollController"/>'s
/// node). The joint ties the bone to the nearest mapped ancestor bone of its figure bone, at the
/// bone node's origin (the pivot). Bones without this script take the defaults below.
/// </summary>
public sealed class RagdollBone : Script
{
    /// <summary>Twist axis in the bone's local frame (the limb's length).</summary>
    public Vector3 Axis = -Vector3.UnitY;
    /// <summary>Largest swing away from the rest direction, in degrees.</summary>
    public float Swing = RagdollController.DefaultSwing;
    /// <summary>Twist range about <see cref="Axis"/>, in degrees (± this).</summary>
    public float Twist = RagdollController.DefaultTwist;
}
