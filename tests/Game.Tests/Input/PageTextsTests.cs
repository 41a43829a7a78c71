/*
 * Checks the wording of the host's pages from two sides. One test compares the PageText constants
 * with the table's keys; the other brings up each named state on a new harness and reads the
 * active text nodes. Both use HostKeys, so a new constant is covered without editing the tests.
 */
using System.Reflection;
using App;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// The host's pages speak the game's words: its table words every key the host asks for (and no
/// other), and no text on any page shows a bare key or nothing at all.
/// </summary>
public sealed class PageTextsTests
{
    /// <summary>
    /// IsLiteral keeps only constants; each must be a string, or the cast throws before any test
    /// here runs.
    /// </summary>
    static readonly string[] HostKeys = typeof(PageText).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void The_games_table_words_every_key_of_the_host_and_no_other()
    {
        // Guards the next check, which would pass on an empty HostKeys without testing anything.
        Assert.Contains(PageText.PauseTitle, HostKeys);
        Assert.DoesNotContain(HostKeys, k => !HostTexts.Table.ContainsKey(k));
        Assert.Empty(HostTexts.Table.Keys.Except(HostKeys));
        Assert.DoesNotContain(HostTexts.Table.Values, string.IsNullOrWhiteSpace);
    }

    public static TheoryData<string> Pages => new() { "pause", "settings", "reset question", "key list with a pad", "notice and labels", "blocking" };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_text_a_page_shows_is_in_the_games_words(string page)
    {
        var g = new GameHarness();
        var c = g.Host.Controls;
        c.Texts = HostTexts.Of;
        GameSession.Connect(c, g.Scene);
        ProgressReset.Attach(g.Scene);
        c.ResetProgress ??= () => { };
        // This local function hides the enum's name in the method, hence Host.Key below.
        void Key(Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }
        switch (page)
        {
            case "pause": Key(Host.Key.Escape); break;
            case "settings": c.OpenSettings(); break;
            case "reset question":
                c.OpenSettings();
                // The row's enum value is the number of Down presses, counting from focus on row
                // 0.
                for (int i = 0; i < (int)SettingsRow.Reset; i++) Key(Host.Key.Down);
                Key(Host.Key.Enter);
                Assert.Equal(MenuPage.ConfirmReset, c.Page);
                break;
            case "key list with a pad":
                g.Host.Input.PadConnect();
                g.Host.Frames(2);
                Key(Host.Key.H);
                break;
            case "notice and labels": c.SetMuted(true); c.ShowNotice("a notice"); break;
            case "blocking": c.Block("held", 60); break;
        }
        g.Host.Frames(2);
        var shown = c.Pages.FindScripts<Text>().Where(t => t.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        foreach (var t in shown)
        {
            Assert.False(string.IsNullOrEmpty(t.Content), $"{page}: the text '{t.Node.Name}' shows nothing");
            // Compares whole contents: a key inside a longer text would not be caught.
            Assert.DoesNotContain(t.Content, HostKeys);
        }
    }
}
