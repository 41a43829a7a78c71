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
    /// <summary>A hittable part of a live enemy; cleared on the part that takes the hero's blow.</summary>
    public const string Enemy = "enemy";
}
