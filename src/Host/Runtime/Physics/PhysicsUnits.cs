using System.Numerics;

namespace Host;

/// <summary>
/// The unit choices of the physics service. Scripts written for a different scale use explosion
/// strengths in the hundreds and forces in the tens of thousands; these constants turn them into
/// motion that fits a world where a figure is about two units tall and a jump of power 10 rises
/// about 10 units (docs/architecture.md has the numbers they were tuned on).
/// </summary>
public static class PhysicsUnits
{
    /// <summary>
    /// Gravity multiplier over Earth's 9.81: our world is drawn larger than metres (jumps rise ten
    /// units in under a second), so bodies fall about twice as fast as real metre-sized objects would.
    /// With 1 g loose pieces drift down like feathers next to tweened figures.
    /// </summary>
    public const float GravityScale = 2f;

    /// <summary>World gravity in units/s²: (0, −9.81, 0) × <see cref="GravityScale"/> = (0, −19.62, 0).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f * GravityScale, 0f);

    /// <summary>
    /// Mass of a body whose <see cref="Rigidbody.Mass"/> is not set, in particular one added at run
    /// time: 1. Content that wants heavier bodies sets the mass; the explosion numbers below assume
    /// masses between 1 and about 10.
    /// </summary>
    public const float DefaultMass = 1f;

    /// <summary>
    /// Explosion strength to impulse (mass × units/s): 0.03. An explosion is an instant impulse of
    /// <c>strength × falloff × ImpulseScale</c>. Pieces of mass 1 hit with strength 400 leave at
    /// about 12 units/s, mostly upwards (see <see cref="UpwardsModifierScale"/>), rise about
    /// 3 units and land a second later a few units out; a tall body of mass ≈ 10 hit with 1800 gets
    /// 54, about 5 units/s plus a spin from the off-centre push, so it topples; pieces of mass ≈ 3
    /// hit with 1000 burst apart at about 10 units/s.
    /// </summary>
    public const float ImpulseScale = 0.03f;

    /// <summary>
    /// Upward modifier to world units: 0.03, the same unit factor as <see cref="ImpulseScale"/>. An
    /// explosion's centre is shifted down by <c>upwardsModifier × UpwardsModifierScale</c> for the
    /// direction only. Taken as plain world units, a modifier of 100 would put the centre a hundred
    /// units below the blast and send the pieces straight up to land where they started; at this
    /// scale the centre sits 3 units below it, so the pieces fly up and out, landing a few units
    /// away. A modifier of 1 barely tilts the push.
    /// Radii are plain world units (the fall-off of 80 and 500 keeps nearby pieces at full strength).
    /// </summary>
    public const float UpwardsModifierScale = 0.03f;

    /// <summary>
    /// Force to impulse: a force acts for one fixed step (1/60 s) at the same unit scale as
    /// explosions, so <c>AddForce(F)</c> adds the impulse <c>F × 0.03 / 60 = F × 0.0005</c> at the next
    /// fixed step. The knock-back forces (0, 25000, −28000) and (0, 30000, 0) + forward × −28000 become
    /// impulses of about (0, 13, −14): a ragdoll whose parts weigh about 2 in all is thrown some
    /// 6–7 units/s up and back, a few units before it lands.
    /// </summary>
    public const float ForceScale = ImpulseScale / 60f;

    /// <summary>Length of one fixed physics step in seconds of scaled time.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>At most this many fixed steps per frame; surplus time is dropped (no spiral of death).</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>Radius of the shape a body gets when its node has no collider (mass and inertia only, no contacts).</summary>
    public const float DefaultShapeRadius = 0.25f;
}
