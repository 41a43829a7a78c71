using Host;

namespace App;

/// <summary>Creates the game's scene with the services the app chose (store location, log echo).</summary>
public static class GameSession
{
    public static Scene CreateScene(AppOptions opts, TextWriter? echo)
    {
        var log = new Log(2048);
        log.Echo = echo;
        var folder = opts.DataDir ?? StoreLocation.DefaultFolder();
        var store = new FileStore(folder, log);
        var scene = new Scene(new SceneOptions { Seed = opts.Seed, Log = log, Store = store });
        // Screenshots are filed beside the data path, so they land next to the save.
        scene.Device.DataPath = Path.Combine(Path.GetFullPath(folder), "Assets");
        scene.Screen.Width = opts.ScreenWidth;
        scene.Screen.Height = opts.ScreenHeight;
        Content.GameBoot.Start(scene);
        return scene;
    }
}
