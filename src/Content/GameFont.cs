namespace Content;

/// <summary>
/// The game's one font, DejaVu Sans Bold (its licence: LICENSES/DejaVu-Sans.txt of every release,
/// and the credits page), carried inside this assembly so every system draws the same letters.
/// It covers Latin, Greek and Cyrillic, so the game's texts can be put into other languages.
/// </summary>
public static class GameFont
{
    const string Resource = "Content.Fonts.DejaVuSans-Bold.ttf";

    /// <summary>The font file's bytes (a fresh copy each call).</summary>
    public static byte[] Ttf()
    {
        using var s = typeof(GameFont).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"the game's font ({Resource}) is not in {typeof(GameFont).Assembly.GetName().Name}");
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        return bytes;
    }
}
