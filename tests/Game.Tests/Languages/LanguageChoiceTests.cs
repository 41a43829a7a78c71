using App;
using Host;

namespace Game.Tests.Languages;

/// <summary>
/// Which language the game speaks: the system's on a first start, the player's choice on the
/// Settings page from then on (kept in settings.json across a restart), English for tests and the bot.
/// </summary>
public sealed class LanguageChoiceTests
{
    public static TheoryData<string?, string?, string?, string> Systems => new()
    {
        { null, null, "de_DE.UTF-8", "de" },
        { null, null, "fr_CA.UTF-8", "fr" },
        { null, null, "es_MX", "es" },
        { null, null, "pt_PT.UTF-8", "pt-BR" },
        { null, null, "pt_BR.UTF-8", "pt-BR" },
        { null, null, "ru_RU.UTF-8@euro", "ru" },
        { null, null, "ja_JP.UTF-8", "en" },
        { null, null, "C.UTF-8", "en" },
        { null, null, "no_such-locale", "en" },
        // LC_ALL wins over LANG, LC_MESSAGES over LANG, as the system reads them.
        { "C", null, "de_DE.UTF-8", "en" },
        { null, "ru_RU.UTF-8", "de_DE.UTF-8", "ru" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void A_first_start_speaks_the_systems_language_when_the_game_has_it(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var settings = new MemorySettings();
        int chosen = GameLanguages.PlayersChoice(settings, name => env.GetValueOrDefault(name));
        Assert.Equal(expected, GameLanguages.All[chosen].Code);
        // Kept: the next start speaks it whatever the system says then.
        Assert.Equal(chosen, settings.Get(HostSettings.Language));
        Assert.Equal(chosen, GameLanguages.PlayersChoice(settings, _ => "ja_JP.UTF-8"));
    }

    static string PauseTitle(GameHarness g) =>
        g.Host.Controls.Pages.FindScripts<Text>().First(t => t.Node.ActiveInHierarchy && t.Node.Parent!.Name == "Pause" && t.Node.Name == "Title").Content;

    [Fact]
    public void The_language_chosen_on_the_Settings_page_words_every_page_and_panel_and_is_kept_for_the_next_start()
    {
        using var dir = new WindowRun.TempDir();
        using (var store = new FileStore(dir.Path, new Log()))
        using (var settings = new SettingsFile(dir.Path, new Log(), GameSettings.All, store))
        {
            var g = new GameHarness(store, width: 450, height: 800, settings: settings, language: GameLanguages.All[GameLanguages.PlayersChoice(settings, _ => "C")].Code, keepLanguage: true);
            var c = g.Host.Controls;
            void Key(Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }
            g.Frames(2);
            Key(Host.Key.Escape);
            Assert.Equal("Paused", PauseTitle(g));
            // Settings, down to the language row, and right: Deutsch.
            Key(Host.Key.Down);
            Key(Host.Key.Enter);
            Assert.Equal(MenuPage.Settings, c.Page);
            while (c.SettingsFocus != SettingsRow.Language) Key(Host.Key.Down);
            Key(Host.Key.Right);
            Assert.Equal("de", c.Languages[c.Language].Code);
            var value = c.Pages.FindScripts<Text>().First(t => t.Node.Parent!.Name == nameof(SettingsRow.Language) && t.Node.Name == "Value");
            Assert.Equal("Deutsch", value.Content);
            Key(Host.Key.Escape);
            Assert.Equal("Pause", PauseTitle(g));
            // Left and Enter step round the list: back to English, on to German again.
            Assert.Equal(MenuPage.Pause, c.Page);
            while (c.Focus != PauseButton.Settings) Key(Host.Key.Down);
            Key(Host.Key.Enter);
            while (c.SettingsFocus != SettingsRow.Language) Key(Host.Key.Down);
            Key(Host.Key.Left);
            Assert.Equal("English", value.Content);
            Key(Host.Key.Enter);
            Assert.Equal("Deutsch", value.Content);
            c.CloseMenu();
            g.Frames(2);
            // The game's own words follow at once: the start hint, the level label, the panels.
            g.Scene.MakeCurrent();
            Assert.Equal("ZUM STARTEN KLICKEN\nODER LEERTASTE", NodePlaces.StartHint(MainPanel.Panel.Node).GetScript<Text>()!.Content);
            Assert.Equal("Level 1", g.LevelLabel);
            Assert.Equal("WEITER", Win.Panel.Node.Find("Btn/NEXT")!.GetScript<Text>()!.Content);
            Assert.Equal("NOCHMAL", Fail.Panel.Node.Find("Btn/RETRY")!.GetScript<Text>()!.Content);
            // The board's tutorial hint, as a player starting the level sees it.
            g.Host.Input.KeyTap(Host.Key.Space);
            g.WaitBoard();
            Assert.Equal("Kombiniere Handschuhe und Bär zu super Krafthandschuhen", gameImg.Board.guidetext.Content);
        }

        // A restart reads the choice from settings.json (whatever the system says).
        Assert.Contains("\"language\": 1", File.ReadAllText(Path.Combine(dir.Path, SettingsFile.FileName)));
        using (var store = new FileStore(dir.Path, new Log()))
        using (var settings = new SettingsFile(dir.Path, new Log(), GameSettings.All, store))
        {
            int kept = GameLanguages.PlayersChoice(settings, _ => "ru_RU.UTF-8");
            var g = new GameHarness(store, settings: settings, language: GameLanguages.All[kept].Code, keepLanguage: true);
            g.Frames(2);
            g.Host.Input.KeyTap(Host.Key.Escape);
            g.Host.Frames(3);
            Assert.Equal("Pause", PauseTitle(g));
            Assert.Equal("Level 1", g.LevelLabel);
        }
    }

    [Fact]
    public void Headless_runs_and_the_bot_speak_English_unless_a_language_is_asked_for()
    {
        using var dir = new WindowRun.TempDir();
        WindowRun.KeepSettings(dir.Path, (HostSettings.Language, GameLanguages.IndexOf("ru")));
        var plain = WindowRun.App.Run(null, ["--headless", "--frames", "5", "--data-dir", dir.Path], TimeSpan.FromSeconds(60));
        Assert.True(plain.Exit == 0, plain.ToString());
        Assert.Contains("Level1 frames=5", plain.Out);
        var asked = WindowRun.App.Run(null, ["--headless", "--frames", "5", "--language", "ru", "--data-dir", dir.Path], TimeSpan.FromSeconds(60));
        Assert.True(asked.Exit == 0, asked.ToString());
        Assert.Contains("Уровень 1 frames=5", asked.Out);
        var wrong = WindowRun.App.Run(null, ["--headless", "--language", "xx"], TimeSpan.FromSeconds(60));
        Assert.Equal(2, wrong.Exit);
        Assert.Contains("--language must be one of en, de, fr, es, pt-BR, ru", wrong.Err);
    }
}
