using Host;

namespace App;

/// <summary>
/// The credits page's lines: the game's name and version, then every part the release ships
/// with its licence's name and who holds it, the same as the files of the archives' LICENSES
/// folder (<see cref="Part.Files"/>; a test holds the two together), whose whole texts the page
/// points to.
/// </summary>
public static class CreditsText
{
    /// <summary>One shipped part: its name and what it does in the game, its licence, its holders and its files in LICENSES.</summary>
    public sealed record Part(string Name, string What, string Licence, string[] Holders, params string[] Files)
    {
        /// <summary>The key of the name's words where the name is words, not a product's name.</summary>
        public string? NameKey { get; init; }
    }

    public static readonly Part[] Parts =
    [
        new("raylib 5.5", "the window, drawing and sound", "zlib/libpng licence", ["Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)"], "raylib.txt"),
        new("Raylib-cs 7.0.2", "raylib for C#", "zlib licence", ["Copyright (c) the Raylib-cs authors"], "Raylib-cs.txt"),
        new("Jitter2 2.13.0", "the physics", "MIT licence", ["Copyright (c) Thorben Linneweber and contributors"], "Jitter2.txt"),
        new("code in Jitter2", "from Box2D, XenoCollide and Bullet", "MIT licence (Box2D), zlib licence (XenoCollide, Bullet)",
            ["Copyright (c) 2022 Erin Catto", "Copyright (c) 2007-2014 Gary Snethen", "Copyright (c) 2003-2006 Erwin Coumans"], "Jitter2-THIRD-PARTY-NOTICES.txt") { NameKey = JitterCodeKey },
        new("System.CommandLine 3.0.0", "the command line", "MIT licence", ["Copyright (c) .NET Foundation and Contributors. © Microsoft Corporation. All rights reserved."], "System.CommandLine.txt"),
        new("System.IO.Hashing 10.0.12", "the save's checksum", "MIT licence", ["Copyright (c) .NET Foundation and Contributors"], "System.IO.Hashing.txt"),
        new(".NET runtime 10.0.12", "what the game runs on", "MIT licence, and the notices of the code it holds", ["Copyright (c) .NET Foundation and Contributors"], "dotnet.txt", "dotnet-THIRD-PARTY-NOTICES.txt"),
        new("DejaVu Sans Bold 2.37", "the letters", "Bitstream Vera and Arev font licences; DejaVu changes are in the public domain",
            ["Copyright (c) 2003 by Bitstream, Inc. All Rights Reserved.", "Copyright (c) 2006 by Tavmjong Bah. All Rights Reserved."], "DejaVu-Sans.txt"),
    ];

    /// <summary>The page's own words by key (a part's "what" is <c>credits.what.N</c>, N its place in <see cref="Parts"/>).</summary>
    public const string MadeWithKey = "credits.made_with", WholeTextsKey = "credits.whole_texts", JitterCodeKey = "credits.jitter_code";

    /// <summary>Characters a line of the page holds before it is broken (the page makes a longer one smaller).</summary>
    public const int LineLength = 40;

    /// <summary>The page's lines for this build.</summary>
    public static CreditLine[] Lines(Func<string, string>? words = null) => Lines(GameSession.Product.DisplayName, ReplayFile.GameVersion, words);

    /// <summary>
    /// The page's lines in the language of <paramref name="words"/> (a key to its words; null: English).
    /// The parts' names, licences and holders are not translated: they are what the licence files say.
    /// </summary>
    public static CreditLine[] Lines(string product, string version, Func<string, string>? words = null)
    {
        string Say(string key, string english) => words?.Invoke(key) is { } w && w != key ? w : english;
        var lines = new List<CreditLine> { new($"{product} {version}", CreditLook.Title), new("", CreditLook.Gap), new(Say(MadeWithKey, "Made with:"), CreditLook.Line), new("", CreditLook.Gap) };
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            lines.Add(new(p.NameKey is { } key ? Say(key, p.Name) : p.Name, CreditLook.Name));
            Wrap(Say($"credits.what.{i}", p.What), lines);
            Wrap(p.Licence, lines);
            foreach (var h in p.Holders) Wrap(h, lines);
            lines.Add(new("", CreditLook.Gap));
        }
        Wrap(Say(WholeTextsKey, "The whole texts are in the LICENSES folder that came with the game."), lines);
        return [.. lines];
    }

    /// <summary>Breaks <paramref name="text"/> between words into lines of at most <see cref="LineLength"/> characters.</summary>
    static void Wrap(string text, List<CreditLine> into)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        foreach (var w in words)
        {
            if (line.Length > 0 && line.Length + 1 + w.Length > LineLength) { into.Add(new(line, CreditLook.Line)); line = ""; }
            line = line.Length == 0 ? w : line + " " + w;
        }
        if (line.Length > 0) into.Add(new(line, CreditLook.Line));
    }
}
