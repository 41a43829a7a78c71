using System.Numerics;
using Host;

namespace Game.Tests.Access;

/// <summary>
/// Reduced motion changes how things move, never when: the bot's run of levels 1 and 2 (a fall and
/// a retry among them) prints the same event lines at the same times with it on; the recording names
/// the setting in its header and replays as recorded whatever the player's settings say, and a header
/// without the line (an older recording) plays as off. The text size is held and named the same way.
/// </summary>
public sealed class ReducedMotionTests
{
    static readonly string[] BotRun = ["--autoplay", "--headless", "--levels", "2", "--outcomes", "0,5"];

    static string Settings(string folder, bool reduced)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), $"{{\"format\": 1, \"access.reduced_motion\": {(reduced ? "true" : "false")}}}");
        return folder;
    }

    [Fact]
    public void The_bot_run_with_reduced_motion_gives_the_normal_runs_event_lines_and_replays_as_it_was_recorded()
    {
        using var dir = new ScratchFolder();
        var normalFile = Path.Combine(dir.Path, "normal.replay");
        var reducedFile = Path.Combine(dir.Path, "reduced.replay");
        var normal = ReplayKit.Run(dir.Path, [.. BotRun, "--data-dir", Settings(Path.Combine(dir.Path, "a"), false), "--record", normalFile]);
        var reduced = ReplayKit.Run(dir.Path, [.. BotRun, "--data-dir", Settings(Path.Combine(dir.Path, "b"), true), "--record", reducedFile]);
        Assert.True(normal.Exit == 0, normal.ToString());
        Assert.True(reduced.Exit == 0, reduced.ToString());
        Assert.Contains(normal.Lines, l => l.Contains(" fail level=1", StringComparison.Ordinal));
        Assert.Contains(normal.Lines, l => l.Contains(" win level=2", StringComparison.Ordinal));

        // Every event at the same game and host time; only the final state differs (the board did not
        // spin, the camera turned less), which shows the setting was in force.
        string[] Events(ReplayKit.Result r) => [.. r.Lines.Where(l => !l.StartsWith("final ", StringComparison.Ordinal))];
        ReplayKit.SameLog(Events(normal), Events(reduced), "the bot's run with reduced motion");
        Assert.NotEqual(normal.Final, reduced.Final);

        // The header names reduced motion when it is on; at the defaults it is the header it always was.
        Assert.DoesNotContain("reduced-motion", File.ReadAllText(normalFile));
        Assert.Contains("\nreduced-motion yes\n", File.ReadAllText(reducedFile));

        // Replayed on settings that say the other thing: the header wins.
        var replayed = ReplayKit.Run(dir.Path, "--replay", reducedFile, "--headless", "--data-dir", Settings(Path.Combine(dir.Path, "c"), false));
        Assert.True(replayed.Exit == 0, replayed.ToString());
        ReplayKit.SameLog(reduced.Lines, replayed.Lines, "the reduced-motion recording replayed on settings without it");

        // A header without the line (an older recording, or one at the defaults) plays as off, even
        // where the player has it on.
        var old = ReplayKit.Run(dir.Path, "--replay", normalFile, "--headless", "--data-dir", Settings(Path.Combine(dir.Path, "d"), true));
        Assert.True(old.Exit == 0, old.ToString());
        ReplayKit.SameLog(normal.Lines, old.Lines, "a recording without the line, replayed where reduced motion is on");
    }

    /// <summary>A text size off the default is held for the recorded run and named in the header, which its replay follows over the player's settings.</summary>
    [Fact]
    public void A_recording_at_another_text_size_names_it_in_its_header_and_replays_at_it()
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "large.replay");
        var data = Path.Combine(dir.Path, "a");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"format\": 1, \"access.text_size\": 150}");
        var recorded = ReplayKit.Run(dir.Path, "--headless", "--frames", "90", "--size", "1280x720", "--press", "5:Space", "--data-dir", data, "--record", file);
        Assert.True(recorded.Exit == 0, recorded.ToString());
        var text = File.ReadAllText(file);
        Assert.Contains("\ntext-size 150\n", text);
        Assert.DoesNotContain("reduced-motion", text);
        var replayed = ReplayKit.Run(dir.Path, "--replay", file, "--headless", "--data-dir", Settings(Path.Combine(dir.Path, "b"), false));
        Assert.True(replayed.Exit == 0, replayed.ToString());
        ReplayKit.SameLog(recorded.Lines, replayed.Lines, "a recording at 150 % replayed on settings at 100 %");
        // Without the line the same input plays at 100 % and ends elsewhere: the HUD stands at its built size.
        var plain = Path.Combine(dir.Path, "plain.replay");
        File.WriteAllText(plain, text.Replace("text-size 150\n", "", StringComparison.Ordinal));
        var atDefault = ReplayKit.Run(dir.Path, "--replay", plain, "--headless");
        Assert.True(atDefault.Exit == 0, atDefault.ToString());
        Assert.NotEqual(recorded.Final, atDefault.Final);
    }

    /// <summary>Watching an outcome again from the album plays it as the player's own game would: with the player's reduced motion, and on the player's screen at the player's text size.</summary>
    [Fact]
    public void A_viewing_from_the_album_moves_as_the_players_game_does()
    {
        var settings = new MemorySettings();
        settings.Set(HostSettings.ReducedMotion, 1);
        settings.Set(HostSettings.TextSize, 125);
        var g = new GameHarness(settings: settings);
        g.Frames(2);
        g.Scene.MakeCurrent();
        var album = g.Scene.FindScript<OutcomeAlbum>()!;
        var entry = album.Catalog.Outcomes[0];
        var viewing = new App.ThrowawayGame(g.Scene, album, entry, null);
        Assert.Equal(1, viewing.Scene.Device.Settings.Get(HostSettings.ReducedMotion));
        Assert.Equal(125, viewing.Scene.Device.Settings.Get(HostSettings.TextSize));
        // A moment's picture is made at a screen of its own: the motion is the player's, the size the layout's own.
        var picture = new App.ThrowawayGame(g.Scene, album, entry, null, App.GameSession.ReferenceScreen);
        Assert.Equal(1, picture.Scene.Device.Settings.Get(HostSettings.ReducedMotion));
        Assert.Equal(100, picture.Scene.Device.Settings.Get(HostSettings.TextSize));
        // Nothing the copies keep reaches the player's settings.
        Assert.Equal(125, settings.Get(HostSettings.TextSize));
    }

    /// <summary>What reduced motion does at a board, in play: a still hint, a fade instead of the spin, the gear's flash and ring not played (its sparks still fly).</summary>
    [Fact]
    public void At_a_board_reduced_motion_keeps_the_hint_still_fades_the_board_and_plays_no_flash()
    {
        var settings = new MemorySettings();
        settings.Set(HostSettings.ReducedMotion, 1);
        var p = new FlowPlay(settings: settings);
        p.TapWorld();
        p.WaitBoard();
        var board = p.Board;
        var hint = board.guidetext.Node;
        Assert.True(hint.ActiveInHierarchy, "the first board shows its hint");
        for (int i = 0; i < 30; i++)
        {
            p.Host.Frames(4);
            Assert.Equal(Vector3.One, hint.LocalScale);
        }
        p.Submit(p.Row());
        var cell = board.Node.GetChild(0);
        float lastAlpha = 1f;
        for (int i = 0; i < 55; i++)
        {
            p.Host.Frames(1);
            Assert.Equal(Quaternion.Identity, board.Node.LocalRotation);
            float a = cell.GetScript<Image>()!.Color.A;
            Assert.True(a <= lastAlpha + 1e-6f, $"the fade went back from {lastAlpha} to {a}");
            lastAlpha = a;
        }
        Assert.True(lastAlpha < 0.05f, $"the board faded only to {lastAlpha}");
        var pop = NodePlaces.GearPop(p.Scene.FindWithTag(Tags.MainCamera)!);
        var sparks = pop.GetChild(0).GetScript<ParticleEffect>()!;
        Assert.True(p.Host.Until(() => sparks.LiveCount > 0, 2), "the gear's sparks never flew");
        Assert.Equal(0, pop.GetScript<ParticleEffect>()!.LiveCount);
        Assert.Equal(0, pop.GetChild(1).GetScript<ParticleEffect>()!.LiveCount);
    }
}
