namespace Host;

/// <summary>
/// A short sound a game asks for, by name. The host knows no sound of its own: the game lists its
/// cues and hands their recipes over in a <see cref="SoundBank"/>; a name without a recipe stays silent.
/// </summary>
public readonly record struct SoundName(string Name)
{
    public override string ToString() => Name ?? "";
}
