using System.Numerics;
using System.Text;
using App;
using Host;
using static Game.Tests.Replay.ReplayRuns;

namespace Game.Tests.Replay;

static class ReplayRuns
{
    internal static readonly string[] Level1FailAndRetry = ["--autoplay", "--headless", "--levels", "1", "--outcomes", "0,5"];

    internal static string[] With(string[] a, params string[] b) => [.. a, .. b];
}

/// <summary>
/// A recorded run played back in another process gives the same event log and the same final
/// hash, headless and in the window; a killed recording plays up to its last whole frame; a file
/// that is not a playable replay is refused in one line with exit 2.
/// </summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Replays agree across processes only while the game can fix the runtime's hash seed: a runtime
    /// update that moves or retypes the field must fail here, not quietly bring the drift back. (Only
    /// looked at, never set: this test process has hashed with its own seed already.)
    /// </summary>
    [Fact]
    public void The_runtime_still_keeps_the_hash_seed_the_game_fixes()
    {
        var f = typeof(HashCode).GetField("s_seed", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        Assert.True(f != null, "System.HashCode has no static field s_seed any more: replays may part between processes");
        Assert.Equal(typeof(uint), f.FieldType);
    }

    [Fact]
    public void A_bot_run_recorded_in_one_process_replays_in_another_to_the_same_log_and_hash_and_leaves_the_save_alone()
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "run.replay");
        var recorded = ReplayKit.Run(dir.Path, With(Level1FailAndRetry, "--record", file));
        Assert.True(recorded.Exit == 0, recorded.ToString());
        Assert.Contains(recorded.Lines, l => l.Contains(" fail level=1", StringComparison.Ordinal));
        Assert.Contains(recorded.Lines, l => l.Contains(" win level=1", StringComparison.Ordinal));
        Assert.EndsWith("end " + (recorded.Final.Split(' ')[1]["frames=".Length..]) + "\n", File.ReadAllText(file));

        // The player's own save, where a replay must not write (nor make anything beside it).
        var saveFolder = Path.Combine(dir.Path, "gearwright");
        Directory.CreateDirectory(saveFolder);
        var seeded = ReplayKit.Run(dir.Path, "--headless", "--frames", "1", "--data-dir", saveFolder);
        Assert.True(seeded.Exit == 0, seeded.ToString());
        var before = Directory.GetFiles(saveFolder).ToDictionary(f => f, File.ReadAllBytes);

        var replayed = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(replayed.Exit == 0, replayed.ToString());
        ReplayKit.SameLog(recorded.Lines, replayed.Lines, "a bot's run replayed headless");
        Assert.DoesNotContain("processor", replayed.Err);

        var after = Directory.GetFiles(saveFolder);
        Assert.Equal(before.Keys.Order(), after.Order());
        foreach (var f in after) Assert.Equal(before[f], File.ReadAllBytes(f));
    }

    /// <summary>
    /// Not only the end: every frame's state is the same in the recording and in a replay, in separate
    /// processes, loose physics pieces (the stone breaking in level 2) included; the stored level 2
    /// replay passes through the same states in two processes. The soak lane replays each twice.
    /// </summary>
    [Fact]
    public void Every_frame_passes_through_the_same_state_in_the_recording_and_in_each_replay() =>
        ReplaySoaks.EveryFramePassesThroughTheSameState(replays: 1);

    [Fact]
    public void A_level_won_with_the_gamepad_is_recorded_with_the_pad_and_replays_in_another_process_to_the_same_end()
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "pad.replay");
        var recorded = StoredReplaysTests.RecordKeyRun(file, level: 1, pauseAfterBoard: null, pad: true);
        var text = File.ReadAllText(file);
        Assert.DoesNotContain(" +", text);
        // Connected, then A (0x1) pressed and held, D-pad presses (0x40..0x200).
        Assert.Contains(" g1,1,0,0\n", text);
        Assert.Contains(" g0,0,0,0\n", text);
        Assert.Contains(recorded, l => l.Contains("stored key=LevelNumber value=2", StringComparison.Ordinal));

        var r = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(r.Exit == 0, r.ToString());
        ReplayKit.SameLog(recorded, r.Lines, "a level won with the pad");
    }

}

/// <summary>A window run on fixed steps replays headless and in the window.</summary>
public sealed class WindowReplayTests
{
    /// <summary>A cut-down form of the soak lane's whole level: 300 frames of a window run, started by Space.</summary>
    [Fact]
    public void A_window_run_on_fixed_steps_replays_headless_and_in_the_window_to_the_same_log_and_hash() =>
        ReplaySoaks.AWindowRunOnFixedStepsReplaysHeadlessAndInTheWindow(["--frames", "300", "--press", "30:Space"], wins: 0);

}

/// <summary>Paused frames stay out of a recording; a recording cut off by a kill plays to its last whole frame.</summary>
public sealed class CutOffReplayTests
{
    [Fact]
    public void Frames_spent_paused_are_not_recorded_and_the_replay_ends_where_the_run_did()
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "pause.replay");
        // Space starts the level by keys (a tap of the virtual pointer); Escape at 100 pauses, at 200 resumes.
        var recorded = ReplayKit.Run(dir.Path, "--headless", "--frames", "400", "--press", "30:Space,100:Escape,200:Escape",
            "--data-dir", Path.Combine(dir.Path, "save"), "--record", file);
        Assert.True(recorded.Exit == 0, recorded.ToString());
        // Frames 100 to 200 were held back by the pause overlay, the closing one too.
        Assert.Equal("final frames=299", recorded.Final[..recorded.Final.IndexOf(" hash", StringComparison.Ordinal)]);
        var text = File.ReadAllText(file);
        Assert.EndsWith("\nend 299\n", text);
        // The presses of Escape belong to the overlay; the game saw Escape only as held, in the frame after the resume.
        Assert.DoesNotContain("+Escape", text);
        Assert.Contains("+Space", text);

        var replayed = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(replayed.Exit == 0, replayed.ToString());
        ReplayKit.SameLog(recorded.Lines, replayed.Lines, "a run with a pause");
    }

    [Fact]
    public void A_recording_cut_off_by_a_kill_replays_up_to_its_last_whole_frame()
    {
        using var dir = new ScratchFolder();
        string longer = Path.Combine(dir.Path, "long.replay"), shorter = Path.Combine(dir.Path, "short.replay");
        string[] play = ["--headless", "--press", "30:Space,90:Down,95:Space", "--record"];
        var full = ReplayKit.Run(dir.Path, With(play, longer, "--frames", "300"));
        var part = ReplayKit.Run(dir.Path, With(play, shorter, "--frames", "200"));
        Assert.True(full.Exit == 0 && part.Exit == 0, full + "\n" + part);
        Assert.NotEqual(full.Final, part.Final);

        // The longer file as a kill would leave it: 200 whole frames, then part of the next line, or not.
        var lines = File.ReadAllText(longer).Split('\n');
        int header = Array.IndexOf(lines, "frames") + 1;
        var whole = string.Join('\n', lines[..(header + 200)]) + "\n";
        foreach (var (name, text) in new[] { ("in a line", whole + lines[header + 200][..1]), ("between lines", whole) })
        {
            var cut = Path.Combine(dir.Path, "cut.replay");
            File.WriteAllText(cut, text);
            var replayed = ReplayKit.Run(dir.Path, "--replay", cut, "--headless");
            Assert.True(replayed.Exit == 0, $"cut {name}: {replayed}");
            Assert.Equal(part.Final, replayed.Final);
            Assert.Contains("cut off", replayed.Err);
        }
    }

    [Fact]
    public async Task A_recording_whose_game_is_killed_replays_to_its_last_whole_frame_with_the_events_it_had_printed()
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "killed.replay");
        using var p = GameProcess.Start("--autoplay", "--headless", "--levels", "40", "--record", file);
        p.StandardInput.Close();
        var ct = TestContext.Current.CancellationToken;
        var printed = p.StandardOutput.ReadToEndAsync(ct);
        _ = p.StandardError.ReadToEndAsync(ct);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(file) && new FileInfo(file).Length > 30_000))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "the recording did not grow");
            await Task.Delay(5, ct);
        }
        p.Kill();
        await p.WaitForExitAsync(ct);
        var recorded = (await printed).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        var text = File.ReadAllText(file);
        Assert.DoesNotContain("\nend ", text);
        var lines = text.Split('\n');
        int wholeFrames = lines.Length - 1 - (Array.IndexOf(lines, "frames") + 1);
        var r = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("cut off", r.Err);
        Assert.StartsWith($"final frames={wholeFrames} ", r.Final);
        // The replay's events are the recorded run's, up to the frames the file kept.
        var events = r.Lines[..^1];
        Assert.True(events.Length > 5, r.ToString());
        ReplayKit.SameLog(recorded[..Math.Min(events.Length, recorded.Length)], events, "a killed recording");
    }

}

/// <summary>What cannot be replayed as recorded is said in one line (exit 2 where nothing can be played).</summary>
public sealed class RefusedReplayTests
{
    /// <summary>
    /// Without the fused multiply-add and wide vector instructions the runtime rounds some results
    /// differently, so a replay from a processor that has them may end elsewhere: it says so.
    /// </summary>
    [Fact]
    public void A_replay_on_a_processor_of_another_kind_says_it_may_part_from_the_recording()
    {
        Assert.SkipUnless(ReplayFile.Cpu.Contains("-avx2", StringComparison.Ordinal), "this processor has no AVX2 to switch off");
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "cpu.replay");
        Assert.Equal(0, ReplayKit.Run(dir.Path, "--headless", "--frames", "30", "--press", "5:Space", "--record", file).Exit);
        Assert.Contains($"\ncpu {ReplayFile.Cpu}\n", File.ReadAllText(file));
        var r = ReplayKit.RunWith(dir.Path, "DOTNET_EnableAVX2=0", "--replay", file, "--headless");
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains($"recorded on a processor of kind {ReplayFile.Cpu} and played on one of kind", r.Err);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        // name, what the file holds (FILE: a good recording's text), a part of the one line
        { "foreign bytes", "\u0089PNG\r\n\u001a\n....", "is not a Gearwright replay" },
        { "another text", "hello\nworld\n", "is not a Gearwright replay" },
        { "empty", "", "is empty" },
        { "a newer format", "FILE:gearwright replay 1=>gearwright replay 2", "format 2, newer than this game reads" },
        { "an older format", "FILE:gearwright replay 1=>gearwright replay 0", "this game reads only format 1" },
        { "a newer game", "LINE:game =>game 999.1", "newer than this game" },
        { "cut off in the header", "HEAD:4", "cut off in its header" },
        { "cut off in the first line", "gearwri", "cut off in its header" },
        { "a broken frame", "FILE:\n=\n=>\n= ?\n", "is not a frame" },
        { "an unknown header line", "FILE:\nframes\n=>\ncolour blue\nframes\n", "is not a header line" },
        { "a text size out of range", "LINE:dev-keys no=>dev-keys no\ntext-size 175", "a percent from 100 to 150" },
        { "reduced motion neither yes nor no", "LINE:dev-keys no=>dev-keys no\nreduced-motion maybe", "yes or no" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_refused_in_one_line_with_exit_2(string name, string content, string says)
    {
        using var dir = new ScratchFolder();
        var good = Path.Combine(dir.Path, "good.replay");
        Assert.Equal(0, ReplayKit.Run(dir.Path, "--headless", "--frames", "20", "--press", "5:Space", "--record", good).Exit);
        var text = File.ReadAllText(good);
        string bytes = content switch
        {
            _ when content.StartsWith("FILE:", StringComparison.Ordinal) => Replace(text, content[5..]),
            _ when content.StartsWith("LINE:", StringComparison.Ordinal) => ReplaceLine(text, content[5..]),
            _ when content.StartsWith("HEAD:", StringComparison.Ordinal) => string.Join('\n', text.Split('\n')[..int.Parse(content[5..])]) + "\n",
            _ => content,
        };
        var file = Path.Combine(dir.Path, "bad.replay");
        File.WriteAllBytes(file, bytes.Select(c => (byte)c).ToArray());
        var r = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(r.Exit == 2, $"{name}: {r}");
        Assert.Empty(r.Out);
        var err = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(err.Length == 1, $"{name}: {r}");
        Assert.StartsWith("error: ", err[0]);
        Assert.Contains(says, err[0]);
    }

    /// <summary>"start=>line": the line that begins with start becomes line.</summary>
    static string ReplaceLine(string text, string rule)
    {
        var parts = rule.Split("=>");
        var lines = text.Split('\n');
        int at = Array.FindIndex(lines, l => l.StartsWith(parts[0], StringComparison.Ordinal));
        Assert.True(at >= 0, $"no line starts with '{parts[0]}'");
        lines[at] = parts[1];
        return string.Join('\n', lines);
    }

    static string Replace(string text, string rule)
    {
        var parts = rule.Split("=>");
        int at = text.IndexOf(parts[0], StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{parts[0]}' is not in the recording");
        return text[..at] + parts[1] + text[(at + parts[0].Length)..];
    }

    [Theory]
    [InlineData("a missing file", "--replay|MISSING|--headless", "cannot read the replay")]
    [InlineData("a seed of its own", "--replay|GOOD|--seed|3", "--seed does not go with --replay")]
    [InlineData("the bot on top", "--replay|GOOD|--autoplay", "--autoplay does not go with --replay")]
    [InlineData("speed headless", "--replay|GOOD|--headless|--speed|2", "--speed is for the window")]
    [InlineData("speed alone", "--headless|--speed|2", "--speed needs --replay")]
    [InlineData("speed zero", "--replay|GOOD|--speed|0", "--speed needs a number above 0")]
    [InlineData("speed a word", "--replay|GOOD|--speed|fast", "--speed needs a number above 0")]
    [InlineData("a trace of nothing", "--headless|--trace|t.txt", "--trace needs --record or --replay")]
    [InlineData("a recorded art sheet", "--art-sheet|gear:sheet.png|--record|GOOD", "--record does not go with --art-sheet")]
    [InlineData("a recording over the save", "--headless|--data-dir|DIR|--record|DIR/save.txt", "--record would write over the save")]
    public void A_replay_command_line_that_does_not_fit_is_refused_in_one_line_with_exit_2(string name, string args, string says)
    {
        using var dir = new ScratchFolder();
        var good = Path.Combine(dir.Path, "good.replay");
        Assert.Equal(0, ReplayKit.Run(dir.Path, "--headless", "--frames", "5", "--record", good).Exit);
        var r = ReplayKit.Run(dir.Path, args.Replace("GOOD", good).Replace("MISSING", Path.Combine(dir.Path, "none.replay")).Replace("DIR", dir.Path).Split('|'));
        Assert.True(r.Exit == 2, $"{name}: {r}");
        var err = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(err.Length == 1 && err[0].StartsWith("error: ", StringComparison.Ordinal) && err[0].Contains(says, StringComparison.Ordinal), $"{name}: {r}");
    }

}

/// <summary>The recording's frame lines, and what a replayed frame puts in place.</summary>
public sealed class ReplayFormatTests
{
    /// <summary>Every kind of change a frame line carries comes back bit for bit, however the frames follow each other.</summary>
    [Fact]
    public void Frame_lines_bring_back_every_field_bit_for_bit()
    {
        var start = InputFrame.Initial(750, 1334);
        var touches = new[] { new Vector2(1.5f, 2.25f), new Vector2(-0f, 1e-7f) };
        ulong Bit(Key k) => 1ul << (int)k;
        var frames = new List<InputFrame>
        {
            start with { Dt = 1f / 60f },
            start with { Dt = 1f / 60f, Pointer = new(375.33334f, 466.9f), PointerPressed = true, PointerHeld = true, Touches = touches[..1], KeysPressed = Bit(Key.Space), KeysHeld = Bit(Key.Space) },
            start with { Dt = 0.1f, Pointer = new(375.33334f, 466.9f), PointerHeld = true, Touches = touches, KeysHeld = Bit(Key.Space) | Bit(Key.Left) },
            start with { Dt = 0.1f, Pointer = new(375.33334f, 466.9f), PointerReleased = true, KeysPressed = Bit(Key.F12) | Bit(Key.A), KeysHeld = Bit(Key.F12) | Bit(Key.A) | Bit(Key.Left), Focused = false, ScreenWidth = 450, ScreenHeight = 800 },
            start with { Dt = 0.016f, Pointer = new(375.33334f, 466.9f), Focused = false, ScreenWidth = 450, ScreenHeight = 800 },
            start with { Dt = 0.016f, Pointer = new(375.33334f, 466.9f), Focused = false, ScreenWidth = 450, ScreenHeight = 800, Gamepad = new(true, PadButtons.A | PadButtons.StickRight, PadButtons.A, 0.70710677f, -1f) },
            start with { Dt = 0.016f, Pointer = new(375.33334f, 466.9f), Focused = false, ScreenWidth = 450, ScreenHeight = 800, Gamepad = new(true, PadButtons.A | PadButtons.StickRight, PadButtons.None, 0.70710677f, -1f) },
            start with { Dt = 0.016f, Pointer = new(375.33334f, 466.9f), Focused = false, ScreenWidth = 450, ScreenHeight = 800, Gamepad = new(true, PadButtons.None, PadButtons.None, -0f, 1e-9f) },
            start with { Dt = 0.016f, Pointer = new(375.33334f, 466.9f), Focused = false, ScreenWidth = 450, ScreenHeight = 800, Gamepad = GamepadState.Disconnected },
        };
        var b = new StringBuilder(ReplayFile.HeaderText(new ReplayHeader { Seed = -4, ScreenWidth = 750, ScreenHeight = 1334, Window = new WindowSize(750, 1334), DeviceModel = "iPad Pro 11%" }));
        var prev = start;
        for (int i = 0; i < frames.Count; i++)
        {
            // As the recorder does: an unchanged touch list is the same array.
            var f = frames[i];
            if (f.Touches.Length == prev.Touches.Length && f.Touches.AsSpan().SequenceEqual(prev.Touches)) f.Touches = prev.Touches;
            ReplayFile.AppendFrame(b, f, prev, i == 0);
            prev = f;
        }
        b.Append($"end {frames.Count}\n");
        var replay = ReplayFile.Parse(Encoding.ASCII.GetBytes(b.ToString()), "test");
        Assert.False(replay.CutOff);
        Assert.Equal(-4, replay.Header.Seed);
        Assert.Equal("iPad Pro 11%", replay.Header.DeviceModel);
        Assert.Equal(frames.Count, replay.Frames.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            InputFrame want = frames[i], got = replay.Frames[i];
            Assert.True(InputFrame.Same(want.Dt, got.Dt) && InputFrame.Same(want.Pointer, got.Pointer), $"frame {i}: time step or pointer");
            Assert.Equal((want.PointerPressed, want.PointerHeld, want.PointerReleased), (got.PointerPressed, got.PointerHeld, got.PointerReleased));
            Assert.Equal(want.Touches.Length, got.Touches.Length);
            for (int t = 0; t < want.Touches.Length; t++) Assert.True(InputFrame.Same(want.Touches[t], got.Touches[t]), $"frame {i}, touch {t}");
            Assert.Equal((want.KeysPressed, want.KeysHeld, want.Focused, want.ScreenWidth, want.ScreenHeight), (got.KeysPressed, got.KeysHeld, got.Focused, got.ScreenWidth, got.ScreenHeight));
            Assert.True(InputFrame.Same(want.Gamepad, got.Gamepad), $"frame {i}: gamepad {want.Gamepad} came back as {got.Gamepad}");
        }
    }

    /// <summary>A replayed frame puts the recorded input in place whatever the host and the virtual pointer left there.</summary>
    [Fact]
    public void A_replayed_frame_replaces_the_input_the_host_and_the_virtual_pointer_gave()
    {
        var scene = new Scene(new SceneOptions { Store = new MemoryStore() });
        var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
        var recorded = InputFrame.Initial(750, 1334) with { Dt = 1f / 60f, KeysHeld = 1ul << (int)Key.Up, Touches = [] };
        InputFrame seen = default;
        scene.Input.Final += s => { recorded.ApplyTo(s, scene.Screen); seen = InputFrame.Capture(s, scene.Screen, recorded); };
        host.Input.KeyTap(Key.Space);
        host.Input.Press(new Vector2(10, 10));
        scene.Input.Virtual.Tap(new Vector2(300, 300));
        host.Step();
        Assert.False(seen.PointerPressed || seen.PointerHeld);
        Assert.Empty(seen.Touches!);
        Assert.Equal(1ul << (int)Key.Up, seen.KeysHeld);
        Assert.Equal(0ul, seen.KeysPressed);
    }
}
