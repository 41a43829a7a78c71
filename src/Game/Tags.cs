/// <summary>
/// The tags the scene scripts look for, in one place: content sets them, scripts, the bot and the
/// tests find nodes by them.
/// </summary>
public static class Tags
{
    /// <summary>The camera the world is drawn with (the engine's own main-camera tag); the level controller hands it to each new level's camera.</summary>
    public const string MainCamera = Host.Camera.MainTag;
    /// <summary>The level node of a level copy (it carries <see cref="GameBehavior"/> and the level script).</summary>
    public const string Level = "Level";
    /// <summary>A cell of the puzzle board.</summary>
    public const string Cell = "img";
    /// <summary>A hittable piece of a live enemy; the piece that takes the hero's blow loses the tag.</summary>
    public const string Enemy = "enemy";
}
