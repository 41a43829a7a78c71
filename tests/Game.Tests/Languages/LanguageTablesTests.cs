using System.Text.RegularExpressions;
using App;
using Host;

namespace Game.Tests.Languages;

/// <summary>
/// The tables of the six languages: each words every key of the English one (and no other), keeps
/// its format's placeholders, and every character of every table is in the shipped font and in the
/// window's glyph atlas, so no text is drawn with a box for a letter.
/// </summary>
public sealed partial class LanguageTablesTests
{
    public static TheoryData<string> Codes() => LanguageLayoutTests.Codes();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    static string[] Placeholders(string s) => Placeholder().Matches(s).Select(m => m.Value).Order().ToArray();

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_table_words_every_key_with_the_same_placeholders(string code)
    {
        var table = GameLanguages.All[GameLanguages.IndexOf(code)].Table;
        var english = HostTexts.All().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Empty(english.Keys.Except(table.Keys));
        Assert.Empty(table.Keys.Except(english.Keys));
        foreach (var (key, words) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(words), $"{code}: {key} is empty");
            Assert.True(Placeholders(english[key]).SequenceEqual(Placeholders(words)), $"{code}: {key} is \"{words}\", its English \"{english[key]}\" has other placeholders");
            Assert.Equal(english[key].Count(c => c == '\n'), words.Count(c => c == '\n'));
        }
    }

    [Fact]
    public void The_English_table_shows_the_games_words_as_they_were()
    {
        var en = GameLanguages.English.Of;
        Assert.Equal("CLICK OR PRESS SPACE\nTO START", en(GameWords.StartKeys));
        Assert.Equal("Combine cloth and iron into super armor", en(GameWords.HintArmor));
        Assert.Equal("LEVEL COMPLETE", en(GameWords.LevelComplete));
        Assert.Equal("Paused", en(PageText.PauseTitle));
        // A key no table has shows as itself; another language falls back on English for a key it lacks.
        Assert.Equal("no.such.key", GameLanguages.All[1].Of("no.such.key"));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_character_of_every_table_is_in_the_shipped_font_and_its_atlas(string code)
    {
        var atlas = Host.Desktop.TextDrawer.Codepoints(GameSession.FontCharacters).ToHashSet();
        var missing = new SortedSet<string>();
        foreach (var (key, words) in GameLanguages.All[GameLanguages.IndexOf(code)].Table)
            foreach (var r in words.EnumerateRunes())
            {
                if (r.Value == '\n') continue;
                if (!FontCoverage.Covers(r.Value)) missing.Add($"U+{r.Value:X4} '{r}' of {key}: not in the font");
                else if (!atlas.Contains(r.Value)) missing.Add($"U+{r.Value:X4} '{r}' of {key}: not in the window's atlas");
            }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void The_font_check_finds_a_character_the_font_lacks()
    {
        Assert.True(FontCoverage.Covers('Ж'));
        Assert.True(FontCoverage.Covers('ã'));
        // Chinese and Korean are not in DejaVu Sans Bold.
        Assert.False(FontCoverage.Covers('漢'));
        Assert.False(FontCoverage.Covers('한'));
    }
}
