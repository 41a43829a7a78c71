using System.Globalization;
using App;
using Host;

namespace Game.Tests.Languages;

/// <summary>
/// Every text of every language laid out as the window draws it, in the shipped font, at 450 × 800:
/// the game's HUD, board, hints and panels, and every host page (pause, Settings, the questions, the
/// key list with a pad, the credits, the album's sheets with everything found, the notices). A line
/// wider than its button or plate, a word cut, or more lines than the plate holds is a failure.
/// </summary>
public sealed class LanguageLayoutTests
{
    public static TheoryData<string> Codes()
    {
        var d = new TheoryData<string>();
        foreach (var l in GameLanguages.All) d.Add(l.Code);
        return d;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_text_fits_its_button_or_plate_at_450x800(string code)
    {
        var problems = new List<string>();
        var g = new GameHarness(Album.AlbumGame.AllFound(), width: 450, height: 800, language: code);
        var c = g.Host.Controls;
        var words = GameLanguages.All[GameLanguages.IndexOf(code)].Of;
        void Key(Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }
        g.Frames(3);

        // The game's own texts, shown or not (their plates are laid out once, where Content puts them).
        var gameTexts = g.Scene.FindScripts<Text>(includeInactive: true);
        foreach (var t in gameTexts) Check(t, "game", problems);
        Apart(gameTexts, "game", problems);
        g.Scene.MakeCurrent();
        var label = NodePlaces.LevelLabel(g.Controller.Levelnode)!;
        Try(label, GameWording.LevelLabel(999), "the level label", problems);
        var hint = NodePlaces.StartHint(MainPanel.Panel.Node).GetScript<Text>()!;
        Try(hint, words(GameWords.StartKeys), "the start hint", problems);
        Try(hint, words(GameWords.StartKeysAndPad), "the start hint with a pad", problems);
        var board = gameImg.Board;
        foreach (var key in (string[])[GameWords.HintGloves, GameWords.HintArmor, GameWords.HintBoots])
            Try(board.guidetext, words(key), "the board's hint", problems);
        var album = g.Scene.Single<OutcomeAlbum>()!;
        Try(album.toastText, string.Format(CultureInfo.InvariantCulture, words(AlbumWords.Toast), 60, 60), "the toast", problems);

        // The pages, each as a player opens it.
        void Pages(string where)
        {
            g.Host.Frames(2);
            var shown = c.Pages.FindScripts<Text>().Where(t => t.Node.ActiveInHierarchy).ToList();
            foreach (var t in shown) Check(t, where, problems);
            Apart(shown, where, problems);
        }
        c.SetMuted(true);
        c.ShowNotice(words(PageText.NotSaving));
        Pages("the labels");
        c.SetMuted(false);
        Key(Host.Key.Escape);
        Pages("the pause page");
        c.OpenSettings();
        Pages("the Settings page");
        c.CloseMenu();
        g.Host.Input.PadConnect();
        g.Host.Frames(2);
        Key(Host.Key.H);
        Pages("the key list with a pad");
        Key(Host.Key.H);
        g.Host.Input.PadConnect(false);
        c.OpenSettings();
        for (int i = 0; i < (int)SettingsRow.Reset; i++) Key(Host.Key.Down);
        Key(Host.Key.Enter);
        Assert.Equal(MenuPage.ConfirmReset, c.Page);
        Pages("the reset question");
        Key(Host.Key.Left);
        Key(Host.Key.Enter);
        Assert.Equal(MenuPage.ConfirmAlbum, c.Page);
        Pages("the album's question");
        c.CloseMenu();
        c.OpenCredits();
        Pages("the credits");
        c.CloseMenu();
        // The Controls page, waiting for a key, then refusing one another action has and one the host keeps.
        c.OpenControls();
        Pages("the Controls page");
        Key(Host.Key.Enter);
        Pages("the Controls page waiting for a key");
        Key(Host.Key.S);
        Pages("the Controls page refusing a key");
        Key(Host.Key.M);
        Pages("the Controls page refusing the host's key");
        Key(Host.Key.Escape);
        c.CloseMenu();
        c.OpenMenu();
        c.OpenAlbum();
        for (int sheet = 0; sheet < c.Album!.SheetCount; sheet++)
        {
            Pages($"the album's sheet {sheet + 1}");
            Key(Host.Key.E);
        }
        c.CloseMenu();
        c.ShowNotice(words(GameSession.NoSaveNoticeKey));
        Pages("the notice of a run that does not save");
        c.DismissNotice();
        // The save's and the settings file's notices, with values as long as a player's would be.
        while (c.Notice != null) c.DismissNotice();
        foreach (var notice in StoreNotices())
        {
            c.ShowNotice(notice);
            Pages($"the notice {notice.Key}");
            Assert.Equal(notice.In(words), c.Notice);
            c.DismissNotice();
        }
        c.Block(words(PageText.BlockHint), 60);
        Pages("a blocking notice");
        c.Block(words(PageText.SaveInUse), 60);
        Pages("the blocking panel of a game another copy holds the save of");

        Assert.True(problems.Count == 0, $"{code}: {problems.Count} texts overflow at 450x800:\n" + string.Join("\n", problems));
    }

    /// <summary>Every notice of the save and the settings file, filled in with values as long as a player's (each key once at least).</summary>
    static List<NoticeText> StoreNotices()
    {
        static NoticeText N(string key, params object[] values) => new(key, HostTexts.Of(key), values);
        var fresh = N(GameSession.FreshStartKey);
        var corrected = new List<NoticeText> { N(PageText.SaveCorrected, "LevelNumber", "4000000000", 1000000000), N(PageText.SaveCorrected, "CoinNumber", "-5", 0) };
        const string folder = "/home/ana/saves", target = "/home/ana/saves/save.txt";
        var list = new List<NoticeText>
        {
            N(PageText.SaveSavedAgain), N(PageText.SaveLink, folder), N(PageText.SaveLinkBroken), N(PageText.SaveLinkMissing, target),
            N(PageText.SaveLinkNotAFile, target), N(PageText.SaveNotAFile), N(PageText.SaveCannotOpen), N(PageText.SaveEdited),
            N(PageText.SaveEditedCorrected, corrected), N(PageText.SaveOutOfRange, corrected), N(PageText.SaveDamagedLeft, fresh),
            N(PageText.SaveDamagedBlocked, fresh), N(PageText.SaveDamagedAside, "save.txt.damaged-20270103T015000123Z", fresh),
            N(PageText.SaveDamagedAside, "save.txt.damaged-20270103T015000123Z", N(PageText.SaveFreshStart)),
            N(PageText.SettingsNotAFile), N(PageText.SettingsCannotOpen), N(PageText.SettingsDamaged), N(PageText.SettingsDamagedKept),
        };
        foreach (var why in (string[])[PageText.TroubleReadOnly, PageText.TroubleTooLarge, PageText.TroubleCannotUse, PageText.TroubleDiskFull, PageText.TroubleInUse])
        {
            list.Add(N(PageText.SaveCannotWrite, N(why)));
            list.Add(N(PageText.SettingsCannotWrite, N(why)));
        }
        foreach (var problem in (NoticeText[])[N(PageText.SettingsFormat, "2", 1), N(PageText.SettingsTwice, "controls.pick"),
            N(PageText.SettingsNotSwitch, "sound.muted", "\"yes\"", "false"), N(PageText.SettingsNotNumber, "sound.volume", "\"loud\"", "100"),
            N(PageText.SettingsOutOfRange, "sound.volume", "400", "100")])
            list.Add(N(PageText.SettingsEdited, problem));
        // Every notice key of the host is among them, a part (a correction, a reason) inside another.
        var keys = new HashSet<string>();
        void Keys(NoticeText n)
        {
            keys.Add(n.Key);
            foreach (var v in n.Values)
                if (v is NoticeText part) Keys(part);
                else if (v is IEnumerable<NoticeText> parts) foreach (var p in parts) Keys(p);
        }
        foreach (var n in list) Keys(n);
        foreach (var key in HostTexts.Table.Keys)
            if (key.StartsWith("notice.save.", StringComparison.Ordinal) || key.StartsWith("notice.settings.", StringComparison.Ordinal) || key.StartsWith("notice.trouble.", StringComparison.Ordinal))
                Assert.True(keys.Contains(key), $"the notice {key} is not laid out");
        return list;
    }

    /// <summary>The check itself: a word too wide for the NEXT button, and a hint too long for its plate, are caught; the button's own word is not.</summary>
    [Fact]
    public void The_check_catches_a_word_too_wide_and_a_text_too_long()
    {
        var g = new GameHarness(width: 450, height: 800);
        g.Frames(2);
        g.Scene.MakeCurrent();
        var next = Win.Panel.Node.Find("Btn/NEXT")!.GetScript<Text>()!;
        var problems = new List<string>();
        Check(next, "NEXT", problems);
        Assert.Empty(problems);
        Try(next, "NEXTNEXTNEXTNEXT", "too wide", problems);
        Assert.Single(problems);
        Try(gameImg.Board.guidetext, string.Concat(Enumerable.Repeat(ItemImgManager.HintBoots + " ", 3)), "too long", problems);
        Assert.Equal(2, problems.Count);
        Assert.Contains("lines", problems[1]);
    }

    static void Try(Text t, string content, string what, List<string> problems)
    {
        var was = t.Content;
        t.Content = content;
        Check(t, what, problems);
        t.Content = was;
    }

    /// <summary>
    /// Where a text's letters are on screen (x, y, width, height; y up): its lines' width placed by
    /// its alignment in its rectangle, its block's height likewise.
    /// </summary>
    static (float x, float y, float w, float h) Drawn(Text t)
    {
        var (min, max) = Ui.LocalRect(t.Node);
        float w = max.X - min.X, h = max.Y - min.Y;
        var fit = FontCoverage.Layout.Measure(t, w, h, 1f);
        var (x, y, sw, sh) = Ui.ScreenRect(t.Node);
        float k = w > 0 ? sw / w : 1f, dw = fit.Widest * k, dh = fit.BlockHeight * k;
        int align = (int)t.Alignment, col = align % 3, row = align / 3;
        float left = col switch { 0 => x, 1 => x + (sw - dw) * 0.5f, _ => x + sw - dw };
        float bottom = row switch { 0 => y + sh - dh, 1 => y + (sh - dh) * 0.5f, _ => y };
        return (left, bottom, dw, dh);
    }

    /// <summary>
    /// Texts that share a plate (one parent: a row's name and value) keep apart, and apart from the
    /// widgets beside them on it (a slider's track): letters over letters or over the track, or
    /// closer than a small gap beside them, fail.
    /// </summary>
    static void Apart(IReadOnlyList<Text> texts, string where, List<string> problems)
    {
        // Side by side, words need a gap of a few pixels between them to read as two.
        const float Gap = 6f;
        static bool Meet((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
            MathF.Min(a.x + a.w, b.x + b.w) - MathF.Max(a.x, b.x) > -Gap && MathF.Min(a.y + a.h, b.y + b.h) - MathF.Max(a.y, b.y) > 0.5f;
        var drawn = texts.Where(t => !string.IsNullOrEmpty(t.Content) && t.Node.Parent != null).Select(t => (t, box: Drawn(t))).ToList();
        for (int i = 0; i < drawn.Count; i++)
        {
            var (t, box) = drawn[i];
            for (int j = i + 1; j < drawn.Count; j++)
                if (drawn[j].t.Node.Parent == t.Node.Parent && Meet(box, drawn[j].box))
                    problems.Add($"{where}: \"{t.Content}\" runs into \"{drawn[j].t.Content}\"");
            var plate = Ui.ScreenRect(t.Node.Parent!);
            foreach (var sibling in t.Node.Parent!.Children)
            {
                if (sibling == t.Node || !sibling.ActiveSelf || sibling.GetScript<Text>() != null) continue;
                // A widget on the plate beside the text (a track), not a frame around the whole plate.
                if (sibling.GetScriptInChildren<Image>(includeInactive: false) == null) continue;
                var other = Ui.ScreenRect(sibling);
                var own = Ui.ScreenRect(t.Node);
                // Behind the text (a panel holding it) or a frame round the whole plate.
                bool holds = other.x <= own.x + 0.5f && other.y <= own.y + 0.5f && other.x + other.w >= own.x + own.w - 0.5f && other.y + other.h >= own.y + own.h - 0.5f;
                if (holds || other.w >= plate.w * 0.9f) continue;
                if (Meet(box, other)) problems.Add($"{where}: \"{t.Content}\" runs into {sibling.Name}");
            }
        }
    }

    static void Check(Text t, string where, List<string> problems)
    {
        if (string.IsNullOrEmpty(t.Content)) return;
        var (min, max) = Ui.LocalRect(t.Node);
        float w = max.X - min.X, h = max.Y - min.Y;
        // Node units: the window draws them at one scale for the whole canvas, and layout scales with it.
        var fit = FontCoverage.Layout.Measure(t, w, h, 1f);
        string name = $"{where}: \"{t.Content.Replace("\n", "\\n")}\" ({t.Node.Name}, {t.FontSize:0.#} in {w:0} × {h:0})";
        if (w > 1f && fit.Widest > w + 0.5f) problems.Add($"{name} is {fit.Widest:0} wide");
        else if (fit.Cut) problems.Add($"{name} has a word cut");
        else if (h > 1f && fit.BlockHeight > h + 0.5f) problems.Add($"{name} takes {fit.Lines} lines, {fit.BlockHeight:0} high");
    }
}
