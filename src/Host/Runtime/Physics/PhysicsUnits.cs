using System.Numerics;

namespace Host;

/// <summary>
/// The unit choices of the physics service. Game scripts use numbers tuned for a different scale
/// (explosion strengths in the hundreds, forces in the tens of thousands); these constants turn them
/// into motion that matches what the scripts describe in our world, where a figure is about two
/// units tall, the hero walks up to 19 units/s and a jump of power 10 rises about 10 units.
/// </summary>
public static class PhysicsUnits
{
    /// <summary>
    /// Gravity multiplier over Earth's 9.81: our world is drawn larger than metres (jumps rise ten
    /// units in under a second), so bodies fall about twice as fast as real metre-sized objects would.
    /// With 1 g the broken pieces and trunks drift down like feathers next to the tweened figures.
    /// </summary>
    public const float GravityScale = 2f;

    /// <summary>World gravity in units/s²: (0, −9.81, 0) × <see cref="GravityScale"/> = (0, −19.62, 0).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f * GravityScale, 0f);

    /// <summary>
    /// Mass of a body whose <see cref="Rigidbody.Mass"/> is not set, in particular one added at run
    /// time (the knife pieces): 1. Content that wants heavier props sets the mass; the explosion
    /// numbers below assume trunks of about 10 and stone pieces of about 3, so that each prop moves
    /// as its script says.
    /// </summary>
    public const float DefaultMass = 1f;

    /// <summary>
    /// Explosion strength to impulse (mass × units/s): 0.03. An explosion is an instant impulse of
    /// <c>strength × falloff × ImpulseScale</c>. The knife pieces (strength 400, mass 1) leave at
    /// about 12 units/s, mostly upwards (see <see cref="UpwardsModifierScale"/>), rise about
    /// 3 units and land a second later a few units out; a tree trunk (1800, mass ≈ 10) gets 54, about 5 units/s plus
    /// a spin from the off-centre push, so it topples; stone pieces (1000, mass ≈ 3) burst apart at
    /// about 10 units/s.
    /// </summary>
    public const float ImpulseScale = 0.03f;

    /// <summary>
    /// Upward modifier to world units: 0.03, the same unit factor as <see cref="ImpulseScale"/>. An
    /// explosion's centre is shifted down by <c>upwardsModifier × UpwardsModifierScale</c> for the
    /// direction only. Taken as plain world units, the knife break's modifier of 100 would put the
    /// centre a hundred units below the hero and send the pieces straight up to land where they
    /// started; at this scale the centre sits 3 units below the hero, so the pieces fly up and out,
    /// landing a few units away from the hero. A modifier of 1 (trunks, stone) barely tilts the push.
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
