using Host;

namespace App;

/// <summary>Creates the game's scene with the services the app chose (store location, log echo).</summary>
public static class GameSession
{
    /// <summary>The numbers each game key may hold; a save read with one outside is clamped with a warning.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> SaveRanges = new Dictionary<string, (int, int)>
    {
        [LevelController.LevelKey] = (1, LevelController.MaxLevel),
        [CoinController.CoinKey] = (0, int.MaxValue),
    };

    /// <summary>How long a game refused its save shows why in the window before it closes (a tap closes it sooner).</summary>
    public const double InUseSeconds = 5;

    public const string NoSaveNotice = "This game does not save: it was started with --no-save";

    /// <summary>
    /// The log and the save store of a run; the window reads its remembered placement from the store
    /// before the scene exists. The store holds the save's lock (one game per save) unless the run
    /// does not save; a save another game holds is read but never written (<see cref="FileStore.InUse"/>).
    /// </summary>
    public static (Log log, FileStore store) OpenSave(AppOptions opts, TextWriter? echo)
    {
        var log = new Log(2048);
        log.Echo = echo;
        var folder = opts.DataDir ?? StoreLocation.DefaultFolder();
        var store = new FileStore(folder, log, options: new FileStoreOptions
        {
            Access = opts.NoSave ? StoreAccess.ReadOnly : StoreAccess.Exclusive,
            Ranges = SaveRanges,
        });
        return (log, store);
    }

    /// <summary>Says in one line that another game holds the save; true when the run must end (exit 2).</summary>
    public static bool Refused(FileStore store, TextWriter errors)
    {
        if (!store.InUse) return false;
        errors.WriteLine($"error: another copy of the game is using this save ({store.TargetPath}); close it first, or start with --no-save to play without saving");
        return true;
    }

    /// <summary>Notices of the run itself, shown after the store's own.</summary>
    public static void AddNotices(HostControls controls, AppOptions opts)
    {
        if (opts.NoSave) controls.ShowNotice(NoSaveNotice);
    }

    /// <summary>
    /// In the window, a refused game shows why until a tap or a key, or for <see cref="InUseSeconds"/>;
    /// then the run ends with exit 2. <paramref name="screenshot"/>: a file for its first frame (--screenshot).
    /// </summary>
    public static int ShowRefusal(Host.Desktop.DesktopHost window, string? screenshot)
    {
        window.Controls!.Block(FileStore.InUseText, InUseSeconds);
        if (screenshot != null) window.Capture.Capture(screenshot);
        while (window.Controls.Blocking && window.Step()) { }
        return 2;
    }

    /// <summary>
    /// Compiles the physics library and the game's own code off the game's thread, so the first
    /// contact, board or battle of play does not stop to compile (once per process; see
    /// <see cref="PhysicsWarmup"/> and <see cref="CodeWarmup"/>).
    /// </summary>
    public static void StartWarmUp()
    {
        PhysicsWarmup.Start();
        CodeWarmup.Start(typeof(Jitter2.World).Assembly, typeof(Scene).Assembly, typeof(LevelController).Assembly, typeof(Content.GameBoot).Assembly, typeof(GameSession).Assembly);
    }

    public static Scene CreateScene(AppOptions opts, TextWriter? echo) => CreateScene(opts, OpenSave(opts, echo));

    public static Scene CreateScene(AppOptions opts, (Log log, FileStore store) save)
    {
        StartWarmUp();
        // The physics library's contact code is compiled at a process's first contact: paid here
        // (or waited for, when the app began it at start-up), before the game's first body.
        PhysicsWarmup.Run();
        var folder = opts.DataDir ?? StoreLocation.DefaultFolder();
        var scene = new Scene(new SceneOptions { Seed = opts.Seed, Log = save.log, Store = save.store });
        // Screenshots are filed beside the data path, so they land next to the save.
        scene.Device.DataPath = Path.Combine(Path.GetFullPath(folder), "Assets");
        scene.Device.DeviceModel = opts.DeviceModel;
        scene.Device.DeveloperKeys = opts.DevKeys;
        scene.Screen.Width = opts.ScreenWidth;
        scene.Screen.Height = opts.ScreenHeight;
        Content.GameBoot.Start(scene);
        KeyboardPlay.Attach(scene);
        return scene;
    }
}
