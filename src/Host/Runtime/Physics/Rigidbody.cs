using System.Numerics;

namespace Host;

/// <summary>
/// A simulated body on a node, made of the node's colliders (a small contact-less sphere when it
/// has none). Dynamic bodies write their placement back to the node after each fixed step;
/// kinematic ones follow the node. Moving the node by code teleports the body (velocity kept).
/// Impulses and forces take effect at the next fixed step; <see cref="Velocity"/> reads the state
/// after the last step. A body on an inactive node does not simulate; when the node is shown again
/// it starts at rest from the node's placement. See <see cref="PhysicsUnits"/> for the units.
/// </summary>
public sealed class Rigidbody : Script
{
    public float Mass = PhysicsUnits.DefaultMass;
    public bool IsKinematic;
    public bool UseGravity = true;
    /// <summary>Linear drag in 1/s: velocity is divided by (1 + Drag × step) each step.</summary>
    public float Drag;
    /// <summary>Angular drag in 1/s, as <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;

    internal PhysicsWorld.BodyEntry? entry;
    internal Vector3 pendingLinear;    // impulse at the centre of mass
    internal Vector3 pendingAngular;   // angular impulse about the centre of mass, world frame
    internal Vector3? pendingVelocity;
    internal Vector3? pendingAngularVelocity;

    protected override void OnCreate() => PhysicsWorld.Of(Scene).Attach(this);
    protected override void OnDestroy() => node?.scene?.FindSystem<PhysicsWorld>()?.Detach(this);

    /// <summary>Linear velocity in units/s (zero while the node is inactive or the body is kinematic).</summary>
    public Vector3 Velocity
    {
        get => pendingVelocity ?? (entry?.J is { } j && !IsKinematic ? (Vector3)j.Velocity : Vector3.Zero);
        set => pendingVelocity = value;
    }

    /// <summary>Angular velocity in radians/s about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => pendingAngularVelocity ?? (entry?.J is { } j && !IsKinematic ? (Vector3)j.AngularVelocity : Vector3.Zero);
        set => pendingAngularVelocity = value;
    }

    /// <summary>World position of the body's centre of mass.</summary>
    public Vector3 WorldCenterOfMass => entry != null ? Node.Position + Vector3.Transform(entry.Com, Node.Rotation) : Node.Position;

    /// <summary>
    /// A force acting over the next fixed step: it adds the impulse <c>force × PhysicsUnits.ForceScale</c>
    /// at the centre of mass. Several calls before a step add up.
    /// </summary>
    public void AddForce(Vector3 force) => pendingLinear += force * PhysicsUnits.ForceScale;

    /// <summary>An instant impulse (mass × units/s) at the centre of mass, applied at the next fixed step.</summary>
    public void AddImpulse(Vector3 impulse) => pendingLinear += impulse;

    /// <summary>An instant impulse at a world point: it also spins the body when the point is off-centre.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        pendingLinear += impulse;
        pendingAngular += Vector3.Cross(worldPoint - WorldCenterOfMass, impulse);
    }

    /// <summary>
    /// Explosion impulse: magnitude <c>strength × falloff × PhysicsUnits.ImpulseScale</c> along the
    /// direction from the centre, shifted down by <paramref name="upwardsModifier"/> ×
    /// <see cref="PhysicsUnits.UpwardsModifierScale"/>, to the body's
    /// centre of mass. The fall-off is linear in the distance from the (unshifted) centre to the centre
    /// of mass, 1 at the centre and 0 at <paramref name="radius"/>; a radius of 0 means no fall-off.
    /// The impulse acts at the point of the body's bounds nearest the shifted centre, so an
    /// off-centre blast also spins the body. No effect on kinematic bodies or inactive nodes.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius, float upwardsModifier)
    {
        if (node?.scene == null || !Node.ActiveInHierarchy) return;
        var world = PhysicsWorld.Of(Scene);
        world.SyncBeforeQuery(this, out var com, out var boundsMin, out var boundsMax);
        float falloff = 1f;
        if (radius > 0f)
        {
            falloff = 1f - Vector3.Distance(center, com) / radius;
            if (falloff <= 0f) return;
        }
        var shifted = center - new Vector3(0f, upwardsModifier * PhysicsUnits.UpwardsModifierScale, 0f);
        var dir = com - shifted;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        var impulse = dir * (strength * falloff * PhysicsUnits.ImpulseScale);
        var at = Vector3.Clamp(shifted, boundsMin, boundsMax);
        pendingLinear += impulse;
        pendingAngular += Vector3.Cross(at - com, impulse);
    }

    /// <summary>Puts the body to rest: clears velocities and pending impulses.</summary>
    public void Stop()
    {
        pendingLinear = pendingAngular = Vector3.Zero;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }
}
