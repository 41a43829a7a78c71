using App;
using Host;

namespace Game.Tests.Store;

/// <summary>
/// What the app hands the host about the game: where the save lives, the product's name, the game's
/// keys. XDG_DATA_HOME is the process's, so this runs alone.
/// </summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class GameSessionTests
{
    [Fact]
    public void The_save_lives_in_the_products_folder_and_the_scene_carries_the_games_name_and_keys()
    {
        var home = Directory.CreateTempSubdirectory("gearwright-session-").FullName;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var opts = new AppOptions { Headless = true, NoSave = true };
            var save = GameSession.OpenSave(opts, null);
            using var store = save.store;
            Assert.Equal(Path.Combine(home, "gearwright", "save.txt"), store.TargetPath);
            var scene = GameSession.CreateScene(opts, save);
            Assert.Equal("Gearwright", scene.Device.ProductName);
            Assert.Equal(Path.Combine(home, "gearwright", "Assets"), scene.Device.DataPath);
            Assert.Equal((750, 1334), (scene.Screen.Width, scene.Screen.Height));
            Assert.Equal(KeyboardPlay.KeyRows, scene.Device.GameKeyRows);

            // The key help: the game's keys, the host's, and the developer's only when they are on.
            var controls = new HostControls(scene);
            Assert.Equal([.. KeyboardPlay.KeyRows, .. KeyHelp.HostRows], controls.KeyRows);
            scene.Device.DeveloperKeys = true;
            Assert.Equal([.. KeyboardPlay.KeyRows, .. KeyHelp.HostRows, .. KeyboardPlay.DeveloperKeyRows], controls.KeyRows);
            // Nothing was written: the run does not save.
            Assert.False(Directory.Exists(Path.Combine(home, "gearwright")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            Directory.Delete(home, true);
        }
    }
}
