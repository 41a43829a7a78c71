using App;
using Host;

namespace Game.Tests.Languages;

/// <summary>
/// The credits page speaks the player's language in its own words ("Made with:", what each part
/// does, where the whole texts are) and keeps the parts' names, licences and holders as the licence
/// files say them, in every language; and a language chosen on the Settings page rewords it at once.
/// </summary>
public sealed class CreditsWordsTests
{
    [Theory]
    [MemberData(nameof(LanguageTablesTests.Codes), MemberType = typeof(LanguageTablesTests))]
    public void The_credits_speak_each_language_and_keep_the_licences_words(string code)
    {
        var language = GameLanguages.All[GameLanguages.IndexOf(code)];
        var english = CreditsText.Lines("Gearwright", "1.0");
        var spoken = CreditsText.Lines("Gearwright", "1.0", language.Of);
        Assert.Contains(spoken, l => l.Text == language.Of(CreditsText.MadeWithKey));
        if (code != "en") Assert.DoesNotContain(spoken, l => l.Text == "Made with:");
        // Names, licences and holders: every English line that is one of them stands in the spoken page too.
        foreach (var part in CreditsText.Parts)
        {
            if (part.NameKey == null) Assert.Contains(spoken, l => l.Look == CreditLook.Name && l.Text == part.Name);
            foreach (var holder in part.Holders)
                Assert.Equal(Lines(english, holder), Lines(spoken, holder));
        }
        Assert.All(spoken, l => Assert.True(l.Text.Length <= CreditsText.LineLength || !l.Text.Contains(' '), $"{code}: \"{l.Text}\" is longer than a line"));
    }

    // The lines a text was broken into (its words stay together in the order they came).
    static string[] Lines(CreditLine[] page, string text)
    {
        var words = text.Split(' ');
        return page.Where(l => l.Text.Length > 0 && text.Contains(l.Text, StringComparison.Ordinal) && l.Text.Split(' ').All(words.Contains)).Select(l => l.Text).ToArray();
    }

    [Fact]
    public void A_language_chosen_on_the_page_rewords_the_credits_at_once()
    {
        var g = new GameHarness();
        var c = g.Host.Controls;
        int ru = GameLanguages.IndexOf("ru");
        c.SetLanguage(ru);
        Assert.Contains(c.Credits, l => l.Text == GameLanguages.All[ru].Of(CreditsText.MadeWithKey));
        c.SetLanguage(GameLanguages.IndexOf("en"));
        Assert.Contains(c.Credits, l => l.Text == "Made with:");
    }
}
