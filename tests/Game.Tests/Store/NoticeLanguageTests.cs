using App;
using Host;

namespace Game.Tests.Store;

/// <summary>
/// The notices of the save and the settings file speak the player's language, headless as the app
/// opens them: the file's details fill the words (a corrected value says what it was and what is used), the English stays word for word (the store's own
/// text, which the log and the other tests read, is English whatever the language), and a notice on
/// screen is reworded when the player changes the language.
/// </summary>
public sealed class NoticeLanguageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gearwright-notice-words-").FullName;
    readonly List<IDisposable> open = new();

    public void Dispose()
    {
        for (int i = open.Count - 1; i >= 0; i--) open[i].Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The words each case shows, by language; <c>{aside}</c> stands for the copy's file name.</summary>
    static readonly Dictionary<string, Dictionary<string, string>> Said = new()
    {
        ["damaged save"] = new()
        {
            ["en"] = "Your save could not be read; a copy was kept as {aside}; starting at level 1",
            ["de"] = "Dein Spielstand ist unlesbar; eine Kopie liegt unter {aside}; es geht bei Level 1 weiter",
            ["ru"] = "Сохранение не читается; копия сохранена: {aside}; игра начинается с уровня 1",
            ["fr"] = "Ta sauvegarde est illisible\u00a0; une copie est gardée\u00a0: {aside}\u00a0; on repart du niveau 1",
        },
        ["edited save"] = new()
        {
            ["en"] = "Your save was changed outside the game; it is used as it is (LevelNumber 4000000000 is now 1000000000)",
            ["de"] = "Dein Spielstand wurde außerhalb des Spiels geändert und gilt so (LevelNumber 4000000000 ist jetzt 1000000000)",
            ["ru"] = "Сохранение изменили вне игры; оно используется как есть (LevelNumber 4000000000 теперь 1000000000)",
            ["fr"] = "Ta sauvegarde a été modifiée hors du jeu\u00a0; elle sert telle quelle (LevelNumber 4000000000 passe à 1000000000)",
        },
        ["unwritable save"] = new()
        {
            ["en"] = "Progress cannot be saved: the save folder cannot be used",
            ["de"] = "Der Fortschritt kann nicht gespeichert werden: der Speicherordner ist nicht nutzbar",
            ["ru"] = "Прогресс не сохраняется: папкой сохранений нельзя пользоваться",
            ["fr"] = "La progression ne peut pas être sauvegardée\u00a0: le dossier de sauvegarde est inutilisable",
        },
        ["edited settings"] = new()
        {
            ["en"] = "Your settings file was changed outside the game; \"sound.volume\" is 400, out of range; using 100",
            ["de"] = "Deine Einstellungsdatei wurde außerhalb des Spiels geändert; \"sound.volume\" ist 400, außerhalb des Bereichs; es gilt 100",
            ["ru"] = "Файл настроек изменили вне игры; \"sound.volume\" равно 400, это вне пределов; действует 100",
            ["fr"] = "Ton fichier de réglages a été modifié hors du jeu\u00a0; \"sound.volume\" vaut 400, hors limites\u00a0; on prend 100",
        },
        ["damaged settings"] = new()
        {
            ["en"] = "Your settings file could not be read; the defaults are used (the old file is kept beside the save)",
            ["de"] = "Deine Einstellungsdatei ließ sich nicht lesen; die Standardwerte gelten (die alte Datei liegt neben dem Spielstand)",
            ["ru"] = "Не удалось прочитать файл настроек; действуют настройки по умолчанию (старый файл лежит рядом с сохранением)",
            ["fr"] = "Ton fichier de réglages n'a pas pu être lu\u00a0; les réglages par défaut sont utilisés (l'ancien fichier est gardé à côté de la sauvegarde)",
        },
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var what in Said.Keys)
            foreach (var language in new[] { "en", "de", "ru" }) data.Add(what, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_store_notice_shows_in_the_chosen_language_with_the_files_details_filled_in(string what, string language)
    {
        string folder = dir;
        switch (what)
        {
            case "damaged save": File.WriteAllText(Path.Combine(dir, "save.txt"), "not a save\n"); break;
            case "edited save": File.WriteAllText(Path.Combine(dir, "save.txt"), "# saved integers, format 1\nCoinNumber=5\nLevelNumber=4000000000\n"); break;
            case "unwritable save":
                // A file where the save's folder should be: nothing can be written there.
                folder = Path.Combine(dir, "in-the-way");
                File.WriteAllText(folder, "a file, not a folder");
                break;
            case "damaged settings": File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "{ not settings"); break;
            case "edited settings": File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "{ \"format\": 1, \"sound.volume\": 400 }"); break;
        }
        var log = new Log();
        var store = new FileStore(folder, log, options: GameSession.SaveOptions(StoreAccess.Exclusive));
        open.Add(store);
        SettingsFile? settings = null;
        if (what.EndsWith(" settings", StringComparison.Ordinal))
        {
            settings = GameSession.OpenSettings(log, store);
            open.Add(settings);
        }
        var g = new GameHarness(store, settings: settings, language: language);
        GameSession.AddNotices(g.Host.Controls, new AppOptions(), settings);
        var controls = g.Host.Controls;

        string aside = what == "damaged save" ? Path.GetFileName(Assert.Single(Directory.GetFiles(dir, "save.txt.damaged-*"))) : "";
        string Words(string code) => Said[what][code].Replace("{aside}", aside);
        Assert.Equal(Words(language), controls.Notice);
        g.Frames(5);
        Assert.Equal(Words(language), controls.Notice);

        // The store's own words stay English, word for word, whatever the player reads.
        var notice = Assert.Single(settings != null ? settings.Notices : store.Notices);
        Assert.Equal(Words("en"), notice.Text);
        Assert.NotNull(notice.Key);

        // Another language chosen while the notice shows: the notice is reworded at once.
        string next = language == "en" ? "fr" : "en";
        controls.SetLanguage(GameLanguages.IndexOf(next));
        Assert.Equal(Words(next), controls.Notice);
        g.Frames(2);
        Assert.Equal(Words(next), controls.Notice);
    }
}
