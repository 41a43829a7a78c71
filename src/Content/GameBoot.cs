using Host;

namespace Content;

/// <summary>Builds the game's scene: registers the level templates and spawns the main scene.</summary>
public static class GameBoot
{
    /// <summary>Registers every template of the game with the scene's resources.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        scene.Resources.Register("Levels/Level1", () => LevelTemplates.BuildLevel1(scene));
        scene.Resources.Register("Levels/Level2", () => LevelTemplates.BuildLevel2(scene));
    }

    /// <summary>Registers the templates and spawns the main scene; creation steps run during this call.</summary>
    public static Node Start(Scene scene)
    {
        scene.Device.GameKeyRows = KeyboardPlay.KeyRows;
        scene.Device.DeveloperKeyRows = KeyboardPlay.DeveloperKeyRows;
        scene.Device.GamePadRows = KeyboardPlay.PadRows;
        scene.Device.PageSounds = SoundCue.Pages;
        // The battle with its coins and effects runs a hundred-odd tweens at once: room for all of
        // them before play, so no tween record is made mid-level.
        scene.Tweens.Reserve(256);
        RegisterTemplates(scene);
        var root = MainScene.Build(scene);
        return scene.Spawn(root);
    }
}
