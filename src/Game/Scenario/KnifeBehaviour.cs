using Host;

/// <summary>
/// Sits on the knife node of the first level; its children are the knives. <see cref="moveknife"/>
/// sends every knife flying in depth towards a target. The level script breaks them or sticks them
/// to the hero while they fly.
/// </summary>
public class KnifeBehaviour : Script
{
    public const float FlightSeconds = 2.6f;

    /// <summary>
    /// Every knife moves its world z (only) to <paramref name="t"/>'s world z over 2.6 s of scaled
    /// time, so knives frozen by a standstill go on when time resumes.
    /// </summary>
    public void moveknife(Node t)
    {
        var knives = Node;
        for (int i = 0; i < knives.ChildCount; i++)
            Tweens.MoveZ(knives.GetChild(i), t.Position.Z, FlightSeconds);
    }
}
