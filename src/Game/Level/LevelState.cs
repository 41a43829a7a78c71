using Host;

/// <summary>Where the level on screen stands, for what happens outside the game (the host's quit question).</summary>
public static class LevelState
{
    /// <summary>
    /// A level is under way: its walk has started and it has neither been won nor lost yet (no Win
    /// or Fail panel up). Quitting now loses it: the next start begins that level again.
    /// </summary>
    public static bool UnderWay(Scene scene) =>
        !Finger.WaitingForFirstTap(scene) && scene.FindWithTag(Tags.Level) != null
        && scene.FindScript<Win>() == null && scene.FindScript<Fail>() == null;
}
