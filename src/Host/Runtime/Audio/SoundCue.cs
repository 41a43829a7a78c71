namespace Host;

/// <summary>The short effects the game asks for; each is synthesised in code.</summary>
public enum SoundCue
{
    CellPick,
    Submit,
    GearPop,
    CoinLand,
    Win,
    Fail,
    Fall,
    Fireball,
    KnifeBreak,
    StoneBreak,
    EnemyDeath,
}
