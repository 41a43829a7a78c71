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
    /// <summary>The power gloves push the stone apart.</summary>
    public static readonly SoundName StonePush = new("StonePush");
    /// <summary>A jump on spring boots takes off, and lands.</summary>
    public static readonly SoundName SpringJump = new("SpringJump");
    public static readonly SoundName JumpLand = new("JumpLand");
    /// <summary>The float over the river.</summary>
    public static readonly SoundName HeroFloat = new("HeroFloat");
    /// <summary>The stone gate slides open at the first tap.</summary>
    public static readonly SoundName GateOpen = new("GateOpen");
    /// <summary>The armed strikes of board 1: a punch with gloves, a swing with a weapon.</summary>
    public static readonly SoundName GearPunch = new("GearPunch");
    public static readonly SoundName GearSwing = new("GearSwing");
    /// <summary>The hero's battle strikes, by the weapon's effect: fire, lightning, frost.</summary>
    public static readonly SoundName StrikeFire = new("StrikeFire");
    public static readonly SoundName StrikeLightning = new("StrikeLightning");
    public static readonly SoundName StrikeFrost = new("StrikeFrost");
    /// <summary>An enemy swings at the hero.</summary>
    public static readonly SoundName EnemySwing = new("EnemySwing");
    /// <summary>A strike lands on an enemy; the body hits the ground a little later.</summary>
    public static readonly SoundName EnemyHit = new("EnemyHit");
    public static readonly SoundName EnemyFall = new("EnemyFall");
    /// <summary>The Win panel's NEXT and the Fail panel's RETRY.</summary>
    public static readonly SoundName NextLevel = new("NextLevel");
    public static readonly SoundName RetryLevel = new("RetryLevel");
    /// <summary>The keyboard highlight moves.</summary>
    public static readonly SoundName HighlightTick = new("HighlightTick");
    /// <summary>The host's pages: the highlight moves, a button is pressed, a page goes back.</summary>
    public static readonly SoundName PageMove = new("PageMove");
    public static readonly SoundName PagePress = new("PagePress");
    public static readonly SoundName PageBack = new("PageBack");

    /// <summary>The battle strike of weapon effect <paramref name="weapon"/> (0 fire, 1 lightning, 2 frost).</summary>
    public static SoundName Strike(int weapon) => weapon switch { 1 => StrikeLightning, 2 => StrikeFrost, _ => StrikeFire };

    /// <summary>The sounds of the host's pages.</summary>
    public static readonly PageSounds Pages = new(PageMove, PagePress, PageBack);

    /// <summary>Every cue, each once.</summary>
    public static readonly SoundName[] All =
    [
        CellPick, Submit, GearPop, CoinLand, Win, Fail, Fall, Fireball, KnifeBreak, StoneBreak, EnemyDeath,
        StonePush, SpringJump, JumpLand, HeroFloat, GateOpen, GearPunch, GearSwing, StrikeFire, StrikeLightning, StrikeFrost,
        EnemySwing, EnemyHit, EnemyFall, NextLevel, RetryLevel, HighlightTick, PageMove, PagePress, PageBack,
    ];
}

/// <summary>The music the game plays, by name; content gives each its score (<c>MusicArt</c>).</summary>
public static class MusicCue
{
    /// <summary>Template 1's theme.</summary>
    public static readonly SoundName Wayfarer = new("Wayfarer");
    /// <summary>Template 2's theme, and the same bars livelier in its battle.</summary>
    public static readonly SoundName Highland = new("Highland");
    public static readonly SoundName HighlandBattle = new("HighlandBattle");
    /// <summary>Under the Win panel and under the Fail panel.</summary>
    public static readonly SoundName WinSting = new("WinSting");
    public static readonly SoundName FailSting = new("FailSting");

    /// <summary>The theme of level template <paramref name="template"/> (1 or 2).</summary>
    public static SoundName Theme(int template) => template == 2 ? Highland : Wayfarer;

    /// <summary>Every piece, each once.</summary>
    public static readonly SoundName[] All = [Wayfarer, Highland, HighlandBattle, WinSting, FailSting];
}
