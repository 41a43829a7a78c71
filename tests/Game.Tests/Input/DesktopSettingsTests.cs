using Host;
using Host.Desktop;
using App;
using Placement = Host.Desktop.WindowMemory.Placement;

namespace Game.Tests.Input;

/// <summary>
/// The desktop's own settings survive a restart: the mute switch and the window's placement go
/// through the real settings file beside the save, and the placement is written only once it settles.
/// </summary>
public sealed class DesktopSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gearwright-settings-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    sealed record Run(Scene Scene, HeadlessHost Host, FileStore Store, SettingsFile Settings) : IDisposable
    {
        // The game ends: its settings, then its save (whose lock covers them).
        public void Dispose()
        {
            Settings.Dispose();
            Store.Dispose();
        }
    }

    Run Start()
    {
        var log = new Log();
        var store = new FileStore(dir, log);
        var settings = new SettingsFile(dir, log, GameSettings.All, store);
        var scene = new Scene(new SceneOptions { Store = store, Log = log });
        scene.Device.Settings = settings;
        return new Run(scene, new HeadlessHost(scene, 1f / 60f, 750, 1334), store, settings);
    }

    [Fact]
    public void Mute_toggled_with_M_survives_a_restart_and_silences_the_cues()
    {
        var first = Start();
        var (scene, host) = (first.Scene, first.Host);
        Assert.False(host.Controls.Muted);
        host.Input.KeyTap(Key.M);
        host.Frames(3);
        Assert.True(host.Controls.Muted);

        first.Dispose(); // the game ends, and starts again
        var second = Start();
        var (scene2, host2, store2) = (second.Scene, second.Host, second.Store);
        Assert.Equal(1, second.Settings.Get(HostSettings.SoundMuted));
        Assert.True(host2.Controls.Muted);
        scene2.Device.Sound.Play(SoundCue.Win);
        var rec = (RecordingSound)scene2.Device.Sound;
        Assert.Empty(rec.Played);

        host2.Input.KeyTap(Key.M);
        host2.Frames(3);
        second.Dispose();
        var third = Start();
        var (scene3, host3) = (third.Scene, third.Host);
        Assert.False(host3.Controls.Muted);
        scene3.Device.Sound.Play(SoundCue.Win);
        Assert.Equal([SoundCue.Win], ((RecordingSound)scene3.Device.Sound).Played);
        // The game's own keys are untouched by the desktop's settings, which never enter the save.
        Assert.False(store2.HasKey("LevelNumber") || store2.HasKey("CoinNumber") || store2.HasKey("VibratorEnable"));
        Assert.Empty(third.Store.Snapshot());
        third.Dispose();
        _ = scene;
    }

    [Fact]
    public void A_new_sound_service_takes_over_the_players_mute_choice()
    {
        using var run = Start();
        var (scene, host) = (run.Scene, run.Host);
        host.Controls.SetMuted(true);
        var own = new RecordingSound();
        host.Controls.UseSound(own);
        Assert.Same(own, scene.Device.Sound);
        Assert.True(own.Muted);
    }

    [Fact]
    public void Window_placement_is_written_once_it_settles_and_read_back_after_a_restart()
    {
        var run = Start();
        var writes = new List<string>();
        run.Settings.Changed.Add(e => writes.Add(e.setting.Key));
        var memory = new WindowMemory(run.Settings);

        // Dragging an edge: a new size every frame for 0.4 s writes nothing.
        double t = 0;
        for (int w = 450; w < 474; w++, t += 1 / 60.0) memory.Track(new Placement(w, 800, 100, 60, false, true), t);
        Assert.Empty(writes);
        memory.Track(new Placement(473, 800, 100, 60, false, true), t + 0.3);
        Assert.Empty(writes);
        memory.Track(new Placement(473, 800, 100, 60, false, true), t + WindowMemory.SettleSeconds + 0.01);
        Assert.Equal([HostSettings.WindowWidth.Key, HostSettings.WindowHeight.Key, HostSettings.WindowX.Key, HostSettings.WindowY.Key], writes);

        // Standing still writes no more.
        writes.Clear();
        for (int i = 0; i < 120; i++) memory.Track(new Placement(473, 800, 100, 60, false, true), t + 1 + i / 60.0);
        Assert.Empty(writes);

        // Going full screen keeps the windowed size: only the flag is written.
        memory.Track(memory.Seen with { Fullscreen = true }, 10);
        memory.Track(memory.Seen, 11);
        Assert.Equal([HostSettings.WindowFullscreen.Key], writes);

        run.Dispose(); // the game ends, and starts again
        using var again = Start();
        Assert.Equal(new Placement(473, 800, 100, 60, true, true), WindowMemory.Read(again.Settings));
    }

    public static TheoryData<int, int> BadSizes => new() { { 0, 0 }, { 5, 800 }, { 450, -3 } };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void A_missing_or_damaged_size_is_not_restored(int width, int height)
    {
        using var run = Start();
        if (width != 0) run.Settings.Set(HostSettings.WindowWidth, width);
        if (height != 0) run.Settings.Set(HostSettings.WindowHeight, height);
        Assert.Null(WindowMemory.Read(run.Settings));
    }

    [Fact]
    public void A_size_past_any_window_is_held_to_the_largest_one()
    {
        using var run = Start();
        run.Settings.Set(HostSettings.WindowWidth, 99999);
        run.Settings.Set(HostSettings.WindowHeight, 800);
        Assert.Equal(16384, WindowMemory.Read(run.Settings)!.Value.Width);
    }
}
