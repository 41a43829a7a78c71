using Host;

namespace App;

/// <summary>Creates the game's scene with the services the app chose (store location, log echo).</summary>
public static class GameSession
{
    /// <summary>The log and the save store of a run; the window reads its remembered placement from the store before the scene exists.</summary>
    public static (Log log, FileStore store) OpenSave(AppOptions opts, TextWriter? echo)
    {
        var log = new Log(2048);
        log.Echo = echo;
        var folder = opts.DataDir ?? StoreLocation.DefaultFolder();
        return (log, new FileStore(folder, log));
    }

    public static Scene CreateScene(AppOptions opts, TextWriter? echo) => CreateScene(opts, OpenSave(opts, echo));

    public static Scene CreateScene(AppOptions opts, (Log log, FileStore store) save)
    {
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
