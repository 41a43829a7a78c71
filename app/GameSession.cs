using Host;

namespace App;

/// <summary>Creates the game's scene with the services the app chose (store location, log echo).</summary>
public static class GameSession
{
    public static Scene CreateScene(AppOptions opts, TextWriter? echo)
    {
        var scene = new Scene(new SceneOptions { Seed = opts.Seed });
        scene.Log.Echo = echo;
        scene.Screen.Width = opts.ScreenWidth;
        scene.Screen.Height = opts.ScreenHeight;
        Content.GameBoot.Start(scene);
        return scene;
    }
}
