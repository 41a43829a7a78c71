using Host;

namespace App;

/// <summary>Creates the game's scene with the services the app chose (store location, log echo).</summary>
public static class GameSession
{
    /// <summary>The product as the host shows and files it: the window's title and the save folder's name.</summary>
    public static readonly ProductInfo Product = new("Gearwright", "gearwright");

    /// <summary>The game's reference screen in pixels: a headless run's screen unless --size names one.</summary>
    public static (int Width, int Height) ReferenceScreen => ((int)Content.MainScene.ReferenceScreen.X, (int)Content.MainScene.ReferenceScreen.Y);

    /// <summary>The numbers each game key may hold; a save read with one outside is clamped with a warning.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> SaveRanges = new Dictionary<string, (int, int)>
    {
        [LevelController.LevelKey] = (1, LevelController.MaxLevel),
        [CoinController.CoinKey] = (0, int.MaxValue),
    };

    /// <summary>How long a game refused its save shows why in the window before it closes (a tap closes it sooner).</summary>
    public const double InUseSeconds = 5;

    public const string NoSaveNotice = "This game does not save: it was started with --no-save";
    /// <summary>The key of <see cref="NoSaveNotice"/> in the texts' tables.</summary>
    public const string NoSaveNoticeKey = "notice.no_save";

    /// <summary>
    /// The log and the save store of a run; the window reads its remembered placement from the store
    /// before the scene exists. The store holds the save's lock (one game per save) unless the run
    /// does not save; a save another game holds is read but never written (<see cref="FileStore.InUse"/>).
    /// </summary>
    public static (Log log, FileStore store) OpenSave(AppOptions opts, TextWriter? echo)
    {
        var log = new Log(2048);
        log.Echo = echo;
        var folder = opts.DataDir ?? DefaultFolder(opts, log);
        var store = new FileStore(folder, log, options: SaveOptions(opts.NoSave ? StoreAccess.ReadOnly : StoreAccess.Exclusive));
        return (log, store);
    }

    /// <summary>
    /// The player's settings beside the save (<see cref="SettingsFile"/>), written only when the save
    /// may be; settings an earlier build kept in the save move into it here, once (one line in the log).
    /// </summary>
    public static SettingsFile OpenSettings(Log log, FileStore store)
    {
        var settings = new SettingsFile(store.Folder, log, GameSettings.All, store);
        settings.MoveFromSave(store, GameSettings.EarlierPrefix);
        return settings;
    }

    /// <summary>How a notice of a save that could not be read ends: the game starts again at its first level.</summary>
    public const string FreshStartWords = "starting at level 1", FreshStartKey = "notice.save.fresh_start.game";

    /// <summary>The save store's options as the game opens its save: its ranges, and its words for a fresh start.</summary>
    public static FileStoreOptions SaveOptions(StoreAccess access) => new()
    {
        Access = access,
        Ranges = SaveRanges,
        FreshStart = FreshStartWords,
        FreshStartKey = FreshStartKey,
    };

    /// <summary>The window's icon, drawn by the game's art (64 px: the size window managers ask for most).</summary>
    public static Host.Desktop.WindowIcon Icon => new(64, 64, Content.GameIcon.Rgba(64));

    /// <summary>The save folder's names: the data folder's name on Linux, the product's name on Windows and macOS.</summary>
    public static readonly SaveFolderNames FolderNames = new(Product.FolderName, Product.DisplayName);

    /// <summary>
    /// This OS's own save folder; a save folder of an earlier build (the Linux place, on Windows or
    /// macOS) is moved there first, once, and the move is told in one line.
    /// </summary>
    static string DefaultFolder(AppOptions opts, Log log)
    {
        var choice = SaveFolderMove.Settle(StoreLocation.EarlierFolder(FolderNames), StoreLocation.DefaultFolder(FolderNames), mayMove: !opts.NoSave);
        if (choice.Line != null)
        {
            if (choice.Trouble) log.Warn(choice.Line);
            else log.Info(choice.Line);
        }
        return choice.Folder;
    }

    /// <summary>Says in one line that another game holds the save; true when the run must end (exit 2).</summary>
    public static bool Refused(FileStore store, TextWriter errors)
    {
        if (!store.InUse) return false;
        errors.WriteLine($"error: another copy of the game is using this save ({store.TargetPath}); close it first, or start with --no-save to play without saving");
        return true;
    }

    /// <summary>
    /// Connects the host's pause pages to the game: "reset progress" on the Settings page asks the
    /// scene's <see cref="ProgressReset"/>, which runs it inside the next game frame; Quit (and the
    /// window's close button) asks first while a level is under way; the credits page lists what
    /// the game ships; the album's page shows the scene's found outcomes (<see cref="GameAlbum"/>),
    /// opened from the pause page or the book of the Win and Fail panels; a reset then asks whether
    /// to clear the album too. <paramref name="draw"/> draws the album's pictures of moments (the
    /// window's renderer; none headless), <paramref name="sound"/> plays an outcome watched again
    /// (the window's device).
    /// </summary>
    public static void Connect(HostControls controls, Scene scene, Func<Scene, int, int, float, Picture?>? draw = null, ISoundService? sound = null)
    {
        var reset = scene.FindScript<ProgressReset>();
        controls.ResetProgress = reset == null ? null : reset.Request;
        controls.ResetQuestion = (HostTexts.Of(HostTexts.ResetLine1), HostTexts.Of(HostTexts.ResetLine2));
        controls.QuitAsks = () => LevelState.UnderWay(scene);
        controls.Credits = CreditsText.Lines();
        if (scene.FindScript<OutcomeAlbum>() is not { } album) return;
        controls.Album = new GameAlbum(scene, HostTexts.Of, draw, sound);
        album.Opened.Add(controls.OpenAlbum);
        controls.ResetProgressAndAlbum = reset == null ? null : () => reset.Request(alsoAlbum: true);
    }

    /// <summary>
    /// Speaks <paramref name="language"/> (its place in <see cref="GameLanguages.All"/>) on the host's pages
    /// and in the game, and offers every language on the Settings page: a change there words the
    /// pages, the game's panels and hints, the reset question and the album again at once. With
    /// <paramref name="keep"/> a change is the player's setting (settings.json); without, it lasts for the run.
    /// </summary>
    public static void Speak(HostControls controls, Scene scene, int language, bool keep)
    {
        var wording = GameWording.Attach(scene);
        controls.LanguageChanged.Add(i =>
        {
            var words = GameLanguages.All[i].Of;
            wording.Speak(words);
            if (controls.ResetProgress != null) controls.ResetQuestion = (words(HostTexts.ResetLine1), words(HostTexts.ResetLine2));
            controls.Credits = CreditsText.Lines(words);
            if (scene.Single<OutcomeAlbum>() is { } album) album.Words = words;
            if (controls.Album is GameAlbum pages) pages.Words = words;
        });
        controls.OfferLanguages(GameLanguages.Pages(), language, keep);
    }

    /// <summary>The characters the window's font atlas holds beyond its base set: every one the languages' tables use.</summary>
    public static readonly string FontCharacters = GameLanguages.Characters();

    /// <summary>Notices of the run itself, shown after the store's own.</summary>
    public static void AddNotices(HostControls controls, AppOptions opts, SettingsFile? settings = null)
    {
        if (opts.NoSave) controls.ShowNotice(new NoticeText(NoSaveNoticeKey, NoSaveNotice));
        if (settings == null) return;
        foreach (var n in settings.Notices) controls.ShowNotice(n);
        settings.Noticed.Add(controls.ShowNotice);
    }

    /// <summary>
    /// In the window, a refused game shows why until a tap or a key, or for <see cref="InUseSeconds"/>;
    /// then the run ends with exit 2. <paramref name="screenshot"/>: a file for its first frame (--screenshot).
    /// </summary>
    public static int ShowRefusal(Host.Desktop.DesktopHost window, string? screenshot, int language = 0)
    {
        // In the player's language: the run never gets as far as speaking it on its pages.
        var words = GameLanguages.All[Math.Clamp(language, 0, GameLanguages.All.Count - 1)].Of(PageText.SaveInUse);
        window.Controls!.Block(words != PageText.SaveInUse ? words : FileStore.InUseText, InUseSeconds);
        if (screenshot != null) window.Capture.Capture(screenshot);
        while (window.Controls.Blocking && window.Step()) { }
        return 2;
    }

    /// <summary>
    /// Compiles the physics library and the game's own code off the game's thread, so the first
    /// contact, board or battle of play does not stop to compile (once per process; see
    /// <see cref="PhysicsWarmup"/> and <see cref="CodeWarmup"/>). With <paramref name="window"/> the
    /// window's own code too: its first frame compiled 78 methods (4 ms) on the game's thread.
    /// </summary>
    public static void StartWarmUp(bool window = false)
    {
        PhysicsWarmup.Start();
        System.Reflection.Assembly[] code = [PhysicsWorld.LibraryAssembly, typeof(Scene).Assembly, typeof(LevelController).Assembly, typeof(Content.GameBoot).Assembly, typeof(GameSession).Assembly];
        CodeWarmup.Start(window ? [.. code, typeof(Host.Desktop.DesktopHost).Assembly] : code);
    }

    /// <summary>
    /// The shipped scene, built into <paramref name="scene"/>: the game, keyboard and pad play,
    /// progress reset and the album of found outcomes. The app, the test harness and the bench all build it here, so every test
    /// plays the scene a player gets.
    /// </summary>
    public static void Compose(Scene scene)
    {
        Content.GameBoot.Start(scene);
        KeyboardPlay.Attach(scene);
        ProgressReset.Attach(scene);
        OutcomeAlbum.Attach(scene, HostTexts.Of);
        GameWording.Attach(scene);
    }

    /// <summary>The keys keyboard play maps in a run: a replay's own, else the player's (the game's own when none are kept).</summary>
    public static KeyBindings BindingsFor(AppOptions opts, ISettings? settings) =>
        opts.Keys ?? (settings != null ? KeyBindings.Read(settings) : KeyBindings.Defaults());

    /// <summary>How the player's window opens: at <c>--size</c> (which wins for its run), else at its remembered placement.</summary>
    public static Host.Desktop.DesktopOptions WindowOptions(AppOptions opts, ISettings? settings) => new()
    {
        Width = opts.Size.Width,
        Height = opts.Size.Height,
        Title = Product.DisplayName,
        Sounds = Content.SoundArt.Bank(),
        Settings = settings,
        // --size wins for its run and leaves the remembered placement alone.
        RestoreWindow = !opts.SizeGiven,
        // A first start (nothing remembered, no --size) sizes the window from the monitor.
        FitMonitor = !opts.SizeGiven,
        // Timed runs must not stall on a window manager that never gives focus.
        PauseOnFocusLoss = opts.Frames == null,
        // The player's picture smoothing, chosen on the Settings page (on unless switched off).
        Msaa = settings == null || settings.Get(HostSettings.WindowMsaa) != 0,
        MakeIcon = () => Icon,
        Font = Content.GameFont.Ttf,
        FontCharacters = FontCharacters,
        Texts = HostTexts.Of,
    };

    public static Scene CreateScene(AppOptions opts, TextWriter? echo) => CreateScene(opts, OpenSave(opts, echo));

    /// <summary>The shipped scene on <paramref name="save"/>, with the player's <paramref name="settings"/> (null: for this run only).</summary>
    public static Scene CreateScene(AppOptions opts, (Log log, FileStore store) save, ISettings? settings = null)
    {
        StartWarmUp();
        // The physics library's contact code is compiled at a process's first contact: paid here
        // (or waited for, when the app began it at start-up), before the game's first body.
        PhysicsWarmup.Run();
        var scene = new Scene(new SceneOptions { Seed = opts.Seed, Log = save.log, Store = save.store });
        // Screenshots are filed beside the data path, so they land next to the save.
        scene.Device.DataPath = Path.Combine(save.store.Folder, "Assets");
        scene.Device.ProductName = Product.DisplayName;
        scene.Device.DeviceModel = opts.DeviceModel;
        scene.Device.DeveloperKeys = opts.DevKeys;
        if (settings != null) scene.Device.Settings = settings;
        scene.Screen.Width = opts.ScreenWidth;
        scene.Screen.Height = opts.ScreenHeight;
        Compose(scene);
        KeyboardPlay.Attach(scene).Keys = BindingsFor(opts, settings);
        return scene;
    }
}
