using Host;

/// <summary>
/// Sits on the knife node of the first level; its children are the knives. <see cref="moveknife"/>
/// sends every knife flying in depth towards a target, out of its launcher, trailing motion
/// streaks for as long as it flies (so a knife held still by a standstill reads as stopped in
/// flight, not as hanging in the air). The level script breaks them or sticks them to the hero
/// while they fly.
/// </summary>
public class KnifeBehaviour : Script
{
    public const float FlightSeconds = 2.6f;

    // Set by content as it builds the scene, before the creation step (both may be left empty).
    /// <summary>Each knife's motion streaks, hidden until it flies.</summary>
    public Node[] streaks = [];
    /// <summary>The puffs at the launcher's mouths, played as the knives leave.</summary>
    public ParticleEffect[] launchPuffs = [];
    /// <summary>The launcher's throwing arms (hinged about their x), swung up and forward by the throw.</summary>
    public Node[] arms = [];

    /// <summary>How far a throwing arm swings, in degrees about its hinge, and how long it takes.</summary>
    public const float ArmSwing = 135f, ArmSeconds = 0.3f;

    readonly Action landed;

    public KnifeBehaviour() => landed = Landed;

    /// <summary>
    /// Every knife moves its world z (only) to <paramref name="t"/>'s world z over 2.6 s of scaled
    /// time, so knives frozen by a standstill go on when time resumes.
    /// </summary>
    public void moveknife(Node t)
    {
        var knives = Node;
        for (int i = 0; i < knives.ChildCount; i++)
        {
            var flight = Tweens.MoveZ(knives.GetChild(i), t.Position.Z, FlightSeconds);
            // All fly alike: the first one's landing ends the streaks of all.
            if (i == 0) flight.OnComplete(landed);
        }
        for (int i = 0; i < streaks.Length; i++) streaks[i].SetActive(true);
        for (int i = 0; i < launchPuffs.Length; i++) launchPuffs[i].Play();
        var thrown = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, ArmSwing * MathF.PI / 180f);
        for (int i = 0; i < arms.Length; i++) Tweens.LocalRotate(arms[i], thrown, ArmSeconds).SetEase(Ease.OutBack);
    }

    void Landed()
    {
        for (int i = 0; i < streaks.Length; i++)
            if (!streaks[i].IsDestroyed) streaks[i].SetActive(false);
    }
}
