using Host;
using Host.Desktop;
using App;
using Placement = Host.Desktop.WindowMemory.Placement;

namespace Game.Tests.Input;

/// <summary>
/// The desktop's own settings survive a restart: the mute switch and the window's placement go
/// through the real file store, under keys of their own, and are written only once they settle.
/// </summary>
public sealed class DesktopSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gearwright-settings-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    (Scene scene, HeadlessHost host, FileStore store) Start()
    {
        var log = new Log();
        var store = new FileStore(dir, log);
        var scene = new Scene(new SceneOptions { Store = store, Log = log });
        return (scene, new HeadlessHost(scene, 1f / 60f, 750, 1334, SettingKeys.ForHost), store);
    }

    [Fact]
    public void Mute_toggled_with_M_survives_a_restart_and_silences_the_cues()
    {
        var (scene, host, store) = Start();
        Assert.False(host.Controls.Muted);
        host.Input.KeyTap(Key.M);
        host.Frames(3);
        Assert.True(host.Controls.Muted);

        store.Dispose(); // the game ends, and starts again
        var (scene2, host2, store2) = Start();
        Assert.Equal(1, store2.GetInt(SettingKeys.SoundMuted, 0));
        Assert.True(host2.Controls.Muted);
        scene2.Device.Sound.Play(SoundCue.Win);
        var rec = (RecordingSound)scene2.Device.Sound;
        Assert.Empty(rec.Played);

        host2.Input.KeyTap(Key.M);
        host2.Frames(3);
        store2.Dispose();
        var (scene3, host3, _) = Start();
        Assert.False(host3.Controls.Muted);
        scene3.Device.Sound.Play(SoundCue.Win);
        Assert.Equal([SoundCue.Win], ((RecordingSound)scene3.Device.Sound).Played);
        // The game's own keys are untouched by the desktop's settings.
        Assert.False(store2.HasKey("LevelNumber") || store2.HasKey("CoinNumber") || store2.HasKey("VibratorEnable"));
        _ = scene;
    }

    [Fact]
    public void A_new_sound_service_takes_over_the_players_mute_choice()
    {
        var (scene, host, _) = Start();
        host.Controls.SetMuted(true);
        var own = new RecordingSound();
        host.Controls.UseSound(own);
        Assert.Same(own, scene.Device.Sound);
        Assert.True(own.Muted);
    }

    [Fact]
    public void Window_placement_is_written_once_it_settles_and_read_back_after_a_restart()
    {
        var (_, _, store) = Start();
        var writes = new List<string>();
        store.Written.Add(e => writes.Add(e.key));
        var memory = new WindowMemory(store, SettingKeys.ForHost);

        // Dragging an edge: a new size every frame for 0.4 s writes nothing.
        double t = 0;
        for (int w = 450; w < 474; w++, t += 1 / 60.0) memory.Track(new Placement(w, 800, 100, 60, false, true), t);
        Assert.Empty(writes);
        memory.Track(new Placement(473, 800, 100, 60, false, true), t + 0.3);
        Assert.Empty(writes);
        memory.Track(new Placement(473, 800, 100, 60, false, true), t + WindowMemory.SettleSeconds + 0.01);
        Assert.Equal([SettingKeys.WindowWidth, SettingKeys.WindowHeight, SettingKeys.WindowX, SettingKeys.WindowY], writes);

        // Standing still writes no more.
        writes.Clear();
        for (int i = 0; i < 120; i++) memory.Track(new Placement(473, 800, 100, 60, false, true), t + 1 + i / 60.0);
        Assert.Empty(writes);

        // Going full screen keeps the windowed size: only the flag is written.
        memory.Track(memory.Seen with { Fullscreen = true }, 10);
        memory.Track(memory.Seen, 11);
        Assert.Equal([SettingKeys.WindowFullscreen], writes);

        store.Dispose(); // the game ends, and starts again
        var (_, _, store2) = Start();
        Assert.Equal(new Placement(473, 800, 100, 60, true, true), WindowMemory.Read(store2, SettingKeys.ForHost));
    }

    public static TheoryData<int, int> BadSizes => new() { { 0, 0 }, { 5, 800 }, { 450, -3 }, { 99999, 800 } };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void A_missing_or_damaged_size_is_not_restored(int width, int height)
    {
        var (_, _, store) = Start();
        if (width != 0) store.SetInt(SettingKeys.WindowWidth, width);
        if (height != 0) store.SetInt(SettingKeys.WindowHeight, height);
        Assert.Null(WindowMemory.Read(store, SettingKeys.ForHost));
    }
}
