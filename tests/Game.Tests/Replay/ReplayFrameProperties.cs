using System.Numerics;
using System.Text;
using App;
using CsCheck;
using Host;

namespace Game.Tests.Replay;

/// <summary>
/// A replay's header and frame lines over generated runs: whatever input the recorder can meet, the
/// file it writes reads back field for field and bit for bit, and a file cut anywhere in its frames
/// gives back exactly the whole frames before the cut. Only what the recorder can really be handed
/// is generated (see each generator). A failure prints the seed and the file that was written.
/// </summary>
public sealed class ReplayFrameProperties
{
    // Every key the frame bit sets hold (bit 0 is Key.None).
    const ulong KeyBits = (1ul << InputFrame.KeyCount) - 2;

    // Valid text of any kind, the empty text too (device models, key names, the bot's plan).
    static readonly Gen<string> Text = Gen.Frequency<string>(
        (4, Gen.Char[" %=+-_.aZ09\t\u007f"].Select(c => c.ToString())),
        (2, Gen.Int[0, 0x7F].Select(char.ConvertFromUtf32)),
        (2, Gen.Int[0x80, 0xD7FF].Select(char.ConvertFromUtf32)),
        (1, Gen.Int[0xE000, 0x10FFFF].Select(char.ConvertFromUtf32))).Array[0, 10].Select(cs => string.Concat(cs));

    static readonly Gen<WindowSize> Sizes = Gen.Select(
        Gen.Frequency<int>((3, Gen.Int[1, WindowSize.Max]), (1, Gen.OneOf(1, WindowSize.Max))),
        Gen.Frequency<int>((3, Gen.Int[1, WindowSize.Max]), (1, Gen.OneOf(1, WindowSize.Max))),
        (w, h) => new WindowSize(w, h));

    /// <summary>Headers as a run makes them.</summary>
    static readonly Gen<ReplayHeader> Headers = Gen.Select(
        Gen.Int, Gen.Bool, Sizes, Sizes, Text, Gen.Bool, Gen.Dictionary(Text, Gen.Int)[0, 6],
        Gen.Int.Positive.Nullable(0.5), Text.Null(0.3), Gen.OneOf<string>(Gen.Const(ReplayFile.Cpu), Text.Where(t => t.Length > 0)),
        (seed, fixedStep, window, screen, device, devKeys, store, levels, outcomes, cpu) => new ReplayHeader
        {
            Seed = seed, FixedStep = fixedStep, Window = window, ScreenWidth = screen.Width, ScreenHeight = screen.Height,
            DeviceModel = device, DevKeys = devKeys, Store = new(store, StringComparer.Ordinal),
            // The bot's plan is only written with its level count, as a run sets them.
            AutoplayLevels = levels, AutoplayOutcomes = levels == null ? null : outcomes, Cpu = cpu,
        });

    // ------------------------------------------------------------------ frames

    // Finite floats over the whole range: no host hands the recorder anything else, and the reader takes nothing else.
    static readonly Gen<float> Finite = Gen.Frequency<float>(
        (4, Gen.Float[-4000f, 4000f]),
        (2, Gen.OneOf(-0f, 0f, float.Epsilon, -float.Epsilon, 1e-40f, -1e-40f, float.MaxValue, float.MinValue, 1f / 3f, 16777217f, 0.1f)),
        (2, Gen.Int.Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite)));

    // Time steps as the clock leaves them: 0 to its cap of 0.1 s, negative zero (it passes the clock's check) and subnormals too.
    static readonly Gen<float> Steps = Gen.Frequency<float>(
        (3, Gen.Float[0f, Clock.MaxFrameTime]),
        (2, Gen.OneOf(0f, -0f, float.Epsilon, 1e-40f, 1f / 60f, 1f / 30f, Clock.MaxFrameTime)),
        (2, Gen.Int[0, BitConverter.SingleToInt32Bits(Clock.MaxFrameTime)].Select(BitConverter.Int32BitsToSingle)));

    static readonly Gen<Vector2> Points = Gen.Select(Finite, Finite, (x, y) => new Vector2(x, y));

    /// <summary>What a frame does to the pad: raw readings made into a state as the hosts do, a reset, or no new reading.</summary>
    abstract record Pad;
    sealed record PadRead(bool Connected, ushort Buttons, float X, float Y) : Pad;
    sealed record PadReset : Pad;
    sealed record PadKept : Pad;

    static readonly Gen<float> Axis = Gen.Frequency<float>(
        (3, Gen.Float[-1f, 1f]),
        (2, Gen.OneOf(float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -0f, 1e-40f, 0.6f, -0.35f, 1f, -1f)));

    static readonly Gen<Pad> Pads = Gen.Frequency<Pad>(
        (4, Gen.Select(Gen.Frequency((5, true), (1, false)), Gen.UShort, Axis, Axis, (c, b, x, y) => (Pad)new PadRead(c, b, x, y))),
        (1, Gen.Const<Pad>(new PadReset())),
        (3, Gen.Const<Pad>(new PadKept())));

    /// <summary>What one frame's input changes; null: as the frame before.</summary>
    sealed record Step(float? Dt, Vector2? Pointer, bool Pressed, bool HeldNow, bool Released, Vector2[]? Touches,
        ulong? KeysHeld, ulong KeysPressed, bool? Focused, WindowSize? Screen, Pad Pad);

    static readonly Gen<Step> StepGen = Gen.Select(
        Steps.Nullable(0.4), Points.Nullable(0.5), Gen.Bool, Gen.Bool, Gen.Bool, Points.Array[0, 10].Null(0.6),
        Gen.ULong.Nullable(0.5), Gen.Frequency<ulong>((3, Gen.Const(0ul)), (1, Gen.ULong)), Gen.Bool.Nullable(0.8), Sizes.Nullable(0.8), Pads,
        (dt, pointer, pressed, heldNow, released, touches, keysHeld, keysPressed, focused, screen, pad) =>
            new Step(dt, pointer, pressed, heldNow, released, touches, keysHeld, keysPressed, focused, screen, pad));

    static bool SameTouches(Vector2[] a, Vector2[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!InputFrame.Same(a[i], b[i])) return false;
        return true;
    }

    /// <summary>The frames a recorder would capture from these steps: what the input state lets through, and nothing it cannot hold.</summary>
    static List<InputFrame> Frames(ReplayHeader h, Step[] steps)
    {
        var frames = new List<InputFrame>();
        var prev = InputFrame.Initial(h.ScreenWidth, h.ScreenHeight);
        foreach (var s in steps)
        {
            var f = prev;
            f.Dt = s.Dt ?? prev.Dt;
            f.Pointer = s.Pointer ?? prev.Pointer;
            // As InputState.SetPointer: a press not released in the same frame is held.
            (f.PointerPressed, f.PointerHeld, f.PointerReleased) = (s.Pressed, s.HeldNow || s.Pressed && !s.Released, s.Released);
            // As InputFrame.Capture: an unchanged touch list is the same array.
            if (s.Touches != null) f.Touches = SameTouches(s.Touches, prev.Touches) ? prev.Touches : s.Touches;
            // As InputState.SetKey: a key pressed this frame is held.
            f.KeysPressed = s.KeysPressed & KeyBits;
            f.KeysHeld = ((s.KeysHeld ?? prev.KeysHeld) | f.KeysPressed) & KeyBits;
            f.Focused = s.Focused ?? prev.Focused;
            if (s.Screen is { } screen) (f.ScreenWidth, f.ScreenHeight) = (screen.Width, screen.Height);
            f.Gamepad = s.Pad switch
            {
                PadRead r => GamepadState.Next(prev.Gamepad, r.Connected, (PadButtons)r.Buttons, r.X, r.Y),
                PadReset => prev.Gamepad.Connected ? new GamepadState(true, PadButtons.None, PadButtons.None, 0, 0) : GamepadState.Disconnected,
                _ => prev.Gamepad.WithoutPresses(),
            };
            frames.Add(f);
            prev = f;
        }
        return frames;
    }

    /// <summary>The file as the recorder writes it: the header, a line per frame, the end line.</summary>
    static string Write(ReplayHeader h, List<InputFrame> frames)
    {
        var b = new StringBuilder(ReplayFile.HeaderText(h));
        var prev = InputFrame.Initial(h.ScreenWidth, h.ScreenHeight);
        for (int i = 0; i < frames.Count; i++)
        {
            ReplayFile.AppendFrame(b, frames[i], prev, i == 0);
            prev = frames[i];
        }
        return b.Append("end ").Append(frames.Count).Append('\n').ToString();
    }

    static void SameHeader(ReplayHeader want, ReplayHeader got)
    {
        Assert.Equal((want.Format, want.GameVersion, want.Cpu, want.Seed, want.FixedStep, want.Window), (got.Format, got.GameVersion, got.Cpu, got.Seed, got.FixedStep, got.Window));
        Assert.Equal((want.ScreenWidth, want.ScreenHeight, want.DeviceModel, want.DevKeys), (got.ScreenWidth, got.ScreenHeight, got.DeviceModel, got.DevKeys));
        Assert.Equal(want.Store, got.Store);
        Assert.Equal((want.AutoplayLevels, want.AutoplayOutcomes), (got.AutoplayLevels, got.AutoplayOutcomes));
    }

    static void SameFrames(List<InputFrame> want, List<InputFrame> got)
    {
        Assert.Equal(want.Count, got.Count);
        for (int i = 0; i < want.Count; i++)
        {
            InputFrame w = want[i], g = got[i];
            Assert.True(InputFrame.Same(w.Dt, g.Dt), $"frame {i}: time step {w.Dt:R} came back as {g.Dt:R}");
            Assert.True(InputFrame.Same(w.Pointer, g.Pointer), $"frame {i}: pointer {w.Pointer:R} came back as {g.Pointer:R}");
            Assert.Equal((w.PointerPressed, w.PointerHeld, w.PointerReleased), (g.PointerPressed, g.PointerHeld, g.PointerReleased));
            Assert.True(SameTouches(w.Touches, g.Touches), $"frame {i}: touches [{string.Join("; ", w.Touches)}] came back as [{string.Join("; ", g.Touches)}]");
            Assert.Equal((w.KeysPressed, w.KeysHeld, w.Focused, w.ScreenWidth, w.ScreenHeight), (g.KeysPressed, g.KeysHeld, g.Focused, g.ScreenWidth, g.ScreenHeight));
            Assert.True(InputFrame.Same(w.Gamepad, g.Gamepad), $"frame {i}: gamepad {w.Gamepad} came back as {g.Gamepad}");
        }
    }

    [Fact]
    public void Any_run_the_recorder_can_meet_reads_back_bit_for_bit_and_cut_anywhere_keeps_its_whole_frames()
    {
        Gen.Select(Headers, StepGen.Array[0, 30], Gen.Int[0, int.MaxValue]).Sample((h, steps, cut) =>
        {
            var frames = Frames(h, steps);
            var text = Write(h, frames);
            var replay = ReplayFile.Parse(Encoding.ASCII.GetBytes(text), "generated");
            Assert.False(replay.CutOff);
            SameHeader(h, replay.Header);
            SameFrames(frames, replay.Frames);

            // Killed while writing: a cut in the frames (or through the end line) keeps every whole frame line before it.
            int frameStart = ReplayFile.HeaderText(h).Length;
            int at = frameStart + cut % (text.Length - frameStart);
            var killed = ReplayFile.Parse(Encoding.ASCII.GetBytes(text[..at]), "generated");
            Assert.True(killed.CutOff);
            int whole = Math.Min(frames.Count, text[frameStart..at].Count(c => c == '\n'));
            SameFrames(frames[..whole], killed.Frames);
        }, iter: 500, print: t => Write(t.Item1, Frames(t.Item1, t.Item2)) + $"(cut at {t.Item3})");
    }

    /// <summary>Found by this property: the reader refused the empty key (shrunk to {"": 0}, seed 9pknqiriKHc6).</summary>
    [Fact]
    public void Every_store_value_a_save_can_hold_is_carried_by_the_header()
    {
        // The save takes any valid text as a key, the empty one too (a line "=3" in a save is read as it is),
        // and a run's header carries the store's values as they are.
        Gen.Dictionary(Text, Gen.Int)[0, 6].Sample(store =>
        {
            var h = new ReplayHeader { ScreenWidth = 450, ScreenHeight = 800, Window = new WindowSize(450, 800), Store = new(store, StringComparer.Ordinal) };
            var text = ReplayFile.HeaderText(h) + "end 0\n";
            Assert.Equal(h.Store, ReplayFile.Parse(Encoding.ASCII.GetBytes(text), "generated").Header.Store);
        }, iter: 500);
    }
}
