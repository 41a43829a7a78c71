using System.Numerics;
using CsCheck;
using Host;

namespace Host.Tests.Core;

/// <summary>
/// <see cref="GamepadState.Next"/> over generated runs of raw readings, wild ones included: whatever
/// the driver sends, presses are edges, a missing pad holds nothing, the stick stays in range and
/// its direction flags switch on and off only where their two thresholds say.
/// A failure prints the seed that reproduces it.
/// </summary>
public class GamepadStateProperties
{
    static readonly float[] Edges = AndNeighbours([0f, GamepadState.StickStepOff, GamepadState.StickStepOn, 1f]);

    static float[] AndNeighbours(float[] at) =>
        [.. at.SelectMany(t => new[] { t, -t, MathF.BitIncrement(t), MathF.BitDecrement(t), -MathF.BitIncrement(t), -MathF.BitDecrement(t) })];

    static readonly float[] Wild =
        [float.NaN, -float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234), float.PositiveInfinity, float.NegativeInfinity,
         float.MaxValue, float.MinValue, float.Epsilon, -float.Epsilon, 2f, -2f, 1e-40f];

    // An axis as a driver may report it: a push, the very edges of the step thresholds, or junk.
    static readonly Gen<float> Axis = Gen.Frequency<float>(
        (4, Gen.Float[-1.2f, 1.2f]),
        (3, Gen.OneOf(Edges)),
        (1, Gen.OneOf(Wild)),
        (1, Gen.Int.Select(BitConverter.Int32BitsToSingle))); // any bit pattern: NaNs with payloads, subnormals, huge values

    // Held buttons: often the same few, so holds and releases happen, sometimes any flags (the stick's own too).
    static readonly Gen<PadButtons> Buttons = Gen.Frequency<PadButtons>(
        (3, Gen.OneOf(PadButtons.None, PadButtons.A, PadButtons.A | PadButtons.B, PadButtons.Start, PadButtons.StickRight)),
        (2, Gen.UShort.Select(b => (PadButtons)b)));

    /// <summary>One frame's raw readings; <paramref name="Unseen"/>: the frame before was held back, so its presses were dropped.</summary>
    readonly record struct Reading(bool Connected, PadButtons Buttons, float X, float Y, bool Unseen);

    static readonly Gen<Reading> Readings = Gen.Select(
        Gen.Frequency((9, true), (1, false)), Buttons, Axis, Axis, Gen.Frequency((6, false), (1, true)),
        (c, b, x, y, u) => new Reading(c, b, x, y, u));

    // Where a run starts: no pad, or any state at all (a replay may hand over flags Next never makes).
    static readonly Gen<GamepadState> Starts = Gen.Frequency<GamepadState>(
        (3, Gen.Const(GamepadState.Disconnected)),
        (1, Gen.Select(Gen.Bool, Gen.UShort, Gen.UShort, Axis, Axis, (c, h, p, x, y) => new GamepadState(c, (PadButtons)h, (PadButtons)p, x, y))));

    static PadButtons Direction(in GamepadState s) => s.Held & PadButtons.StickDirections;

    /// <summary>How far the stick is pushed the way of <paramref name="d"/>.</summary>
    static float Along(PadButtons d, float x, float y) => d switch
    {
        PadButtons.StickRight => x,
        PadButtons.StickLeft => -x,
        PadButtons.StickUp => y,
        PadButtons.StickDown => -y,
        _ => throw new ArgumentException(d.ToString()),
    };

    /// <summary>An axis is the reading itself while in range (bit for bit), the nearest end past it, and centred when not a number.</summary>
    static void AxisKept(float raw, float got, string axis)
    {
        float want = float.IsNaN(raw) ? 0f : raw > 1f ? 1f : raw < -1f ? -1f : raw;
        Assert.True(BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got), $"{axis}: read {raw:R}, got {got:R}");
    }

    [Fact]
    public void Every_frame_of_any_run_presses_only_new_flags_keeps_the_stick_in_range_and_steps_by_its_thresholds()
    {
        Gen.Select(Starts, Readings.Array[1, 40]).Sample((start, readings) =>
        {
            var before = start;
            for (int i = 0; i < readings.Length; i++)
            {
                var r = readings[i];
                if (r.Unseen) before = before.WithoutPresses();
                var now = GamepadState.Next(before, r.Connected, r.Buttons, r.X, r.Y);
                string at = $"frame {i}: {before} then {r} gave {now}";
                if (!r.Connected)
                {
                    Assert.True(InputFrame.Same(GamepadState.Disconnected, now), at);
                    before = now;
                    continue;
                }
                Assert.True(now.Connected, at);
                Assert.True(now.Pressed == (now.Held & ~before.Held), at);
                // The real buttons are what the pad holds; the stick's flags are never taken from it.
                Assert.True((now.Held & ~PadButtons.StickDirections) == (r.Buttons & ~PadButtons.StickDirections), at);
                AxisKept(r.X, now.LeftX, "x");
                AxisKept(r.Y, now.LeftY, "y");

                var d = Direction(now);
                var was = Direction(before);
                float push = MathF.Max(MathF.Abs(now.LeftX), MathF.Abs(now.LeftY));
                Assert.True(BitOperations.PopCount((uint)d) <= 1, at);
                if (push < GamepadState.StickStepOff) Assert.True(d == PadButtons.None, at);
                if (push >= GamepadState.StickStepOn) Assert.True(d != PadButtons.None, at);
                if (d != PadButtons.None) Assert.True(Along(d, now.LeftX, now.LeftY) >= GamepadState.StickStepOff, at);
                if (d != PadButtons.None && d != was)
                {
                    // A new step: pushed past the upper threshold, along the stick's main axis.
                    Assert.True(Along(d, now.LeftX, now.LeftY) >= GamepadState.StickStepOn, at);
                    bool across = d is PadButtons.StickLeft or PadButtons.StickRight;
                    Assert.True(across ? MathF.Abs(now.LeftX) >= MathF.Abs(now.LeftY) : MathF.Abs(now.LeftY) >= MathF.Abs(now.LeftX), at);
                }
                if (BitOperations.PopCount((uint)was) == 1)
                {
                    // A step held lets go only once the stick is back under the lower threshold that way.
                    bool still = Along(was, now.LeftX, now.LeftY) >= GamepadState.StickStepOff;
                    Assert.True(still == (d == was), at);
                }
                before = now;
            }
        }, iter: 3000);
    }
}
