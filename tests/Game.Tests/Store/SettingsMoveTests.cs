using App;
using Host;

namespace Game.Tests.Store;

/// <summary>
/// The game as an earlier build left it: settings in the save under the product's prefix. The first
/// start moves them into the settings file (progress untouched, one line in the log); a run that may
/// not write uses them where they are; and a recording made by an earlier build, whose header lists
/// them, still replays to its own end.
/// </summary>
public sealed class SettingsMoveTests
{
    static void EarlierSave(string folder, params (string key, int value)[] values)
    {
        Directory.CreateDirectory(folder);
        using var store = new FileStore(folder, new Log());
        foreach (var (k, v) in values) store.SetInt(k, v);
    }

    [Fact]
    public void The_first_start_moves_an_earlier_builds_settings_out_of_the_save_once()
    {
        using var dir = new ScratchFolder();
        var save = Path.Combine(dir.Path, "save");
        EarlierSave(save, ("LevelNumber", 3), ("CoinNumber", 9), ("gearwright.sound.volume", 30), ("gearwright.sound.muted", 1));
        var r = ReplayKit.Run(dir.Path, "--headless", "--frames", "5", "--data-dir", save);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Single(r.Lines, l => l.Contains("settings: 2 settings moved from the save", StringComparison.Ordinal));
        Assert.Contains("Level3 frames=5", r.Out);

        var settings = new SettingsFile(save, new Log(), GameSettings.All, null);
        Assert.Equal((30, 1), (settings.Get(HostSettings.SoundVolume), settings.Get(HostSettings.SoundMuted)));
        using (var store = new FileStore(save, new Log()))
        {
            Assert.Equal(new SortedDictionary<string, int> { ["CoinNumber"] = 9, ["LevelNumber"] = 3 }, store.Snapshot());
        }
        var again = ReplayKit.Run(dir.Path, "--headless", "--frames", "5", "--data-dir", save);
        Assert.True(again.Exit == 0, again.ToString());
        Assert.DoesNotContain("settings:", again.Out);
    }

    [Fact]
    public void A_run_that_may_not_write_leaves_an_earlier_save_as_it_was()
    {
        using var dir = new ScratchFolder();
        var save = Path.Combine(dir.Path, "save");
        EarlierSave(save, ("LevelNumber", 2), ("gearwright.sound.volume", 30));
        var before = File.ReadAllBytes(Path.Combine(save, "save.txt"));
        var r = ReplayKit.Run(dir.Path, "--headless", "--frames", "5", "--no-save", "--data-dir", save);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(save, "save.txt")));
        Assert.False(File.Exists(Path.Combine(save, SettingsFile.FileName)));
    }

    [Fact]
    public void A_recording_whose_header_lists_settings_replays_to_its_own_end()
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "run.replay");
        var recorded = ReplayKit.Run(dir.Path, "--headless", "--frames", "240", "--press", "30:Space", "--data-dir", Path.Combine(dir.Path, "save"), "--record", file);
        Assert.True(recorded.Exit == 0, recorded.ToString());
        // As an earlier build wrote its header: the settings among the store's values.
        var lines = File.ReadAllLines(file).ToList();
        int frames = lines.IndexOf("frames");
        lines.InsertRange(frames, ["store gearwright.sound.muted 1", "store gearwright.sound.volume 40", "store gearwright.window.width 450"]);
        File.WriteAllText(file, string.Join('\n', lines) + "\n");

        var replayed = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(replayed.Exit == 0, replayed.ToString());
        ReplayKit.SameLog(recorded.Lines, replayed.Lines, "a recording with settings in its header");
    }
}
