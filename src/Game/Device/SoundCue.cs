using Host;

/// <summary>
/// The sound cues the game plays, by name. Content gives each its recipe (<c>SoundArt</c>); the
/// app hands both to the host, which knows no sound of its own.
/// </summary>
public static class SoundCue
{
    public static readonly SoundName CellPick = new("CellPick");
    public static readonly SoundName Submit = new("Submit");
    public static readonly SoundName GearPop = new("GearPop");
    public static readonly SoundName CoinLand = new("CoinLand");
    public static readonly SoundName Win = new("Win");
    public static readonly SoundName Fail = new("Fail");
    public static readonly SoundName Fall = new("Fall");
    public static readonly SoundName Fireball = new("Fireball");
    public static readonly SoundName KnifeBreak = new("KnifeBreak");
    public static readonly SoundName StoneBreak = new("StoneBreak");
    public static readonly SoundName EnemyDeath = new("EnemyDeath");

    /// <summary>Every cue, each once.</summary>
    public static readonly SoundName[] All = [CellPick, Submit, GearPop, CoinLand, Win, Fail, Fall, Fireball, KnifeBreak, StoneBreak, EnemyDeath];
}
