using System.Numerics;
using Host;

namespace Host.Tests.Core;

/// <summary>
/// A gamepad frame is made from the one before and the pad's raw readings: presses are edges,
/// the stick's direction flags switch with some slack, and a pad that goes away lets go of everything.
/// </summary>
public class GamepadStateTests
{
    static GamepadState Run(params (PadButtons held, float x, float y)[] frames)
    {
        var s = GamepadState.Disconnected;
        foreach (var (held, x, y) in frames) s = GamepadState.Next(s, true, held, x, y);
        return s;
    }

    [Fact]
    public void A_press_counts_in_the_frame_it_goes_down_only()
    {
        var s = Run((PadButtons.A, 0, 0));
        Assert.True(s.WasPressed(PadButtons.A) && s.IsHeld(PadButtons.A));
        s = GamepadState.Next(s, true, PadButtons.A | PadButtons.Start, 0, 0);
        Assert.False(s.WasPressed(PadButtons.A));
        Assert.True(s.WasPressed(PadButtons.Start));
        Assert.True(s.IsHeld(PadButtons.A));
        s = GamepadState.Next(s, true, PadButtons.None, 0, 0);
        Assert.Equal(PadButtons.None, s.Held | s.Pressed);
        // Pressed again after letting go: a new press.
        s = GamepadState.Next(s, true, PadButtons.A, 0, 0);
        Assert.True(s.WasPressed(PadButtons.A));
    }

    public static TheoryData<float[], PadButtons, int> StickSteps => new()
    {
        // x, y pairs frame by frame; the direction held at the end; how many steps were pressed.
        { [0.5f, 0], PadButtons.None, 0 },
        { [0.7f, 0.1f], PadButtons.StickRight, 1 },
        { [0.1f, -0.9f], PadButtons.StickDown, 1 },
        // Held over, eased back a little but not past the slack: still one step.
        { [0.7f, 0, 0.5f, 0, 0.4f, 0, 0.8f, 0], PadButtons.StickRight, 1 },
        // Back near the centre and out again: two steps.
        { [0.7f, 0, 0.2f, 0, 0.7f, 0], PadButtons.StickRight, 2 },
        // Swept from right to up without passing the centre: the new way is a new step.
        { [0.8f, 0, 0.1f, 0.8f], PadButtons.StickUp, 2 },
        { [-0.65f, 0.6f], PadButtons.StickLeft, 1 },
    };

    [Theory]
    [MemberData(nameof(StickSteps))]
    public void The_stick_held_well_over_steps_once_per_push(float[] xy, PadButtons heldAtEnd, int steps)
    {
        var s = GamepadState.Disconnected;
        int pressed = 0;
        for (int i = 0; i < xy.Length; i += 2)
        {
            s = GamepadState.Next(s, true, PadButtons.None, xy[i], xy[i + 1]);
            if ((s.Pressed & PadButtons.StickDirections) != 0) pressed++;
        }
        Assert.Equal(heldAtEnd, s.Held & PadButtons.StickDirections);
        Assert.Equal(steps, pressed);
    }

    [Fact]
    public void A_pad_that_goes_away_holds_nothing_and_its_readings_are_kept_in_range()
    {
        var s = Run((PadButtons.A | PadButtons.Right, 0.9f, 0.2f));
        var gone = GamepadState.Next(s, false, PadButtons.A, 0.9f, 0.2f);
        Assert.Equal(GamepadState.Disconnected, gone);
        Assert.False(gone.Connected);
        Assert.Equal(Vector2.Zero, gone.Stick);

        // A driver's wild readings never leave the stick's range (nor a flag for the stick's own directions).
        var odd = GamepadState.Next(gone, true, PadButtons.StickLeft, float.NaN, 7f);
        Assert.Equal(new Vector2(0, 1), odd.Stick);
        Assert.Equal(PadButtons.StickUp, odd.Held);
        // Plugged back in with A held: that is a press.
        Assert.True(GamepadState.Next(gone, true, PadButtons.A, 0, 0).WasPressed(PadButtons.A));
    }

    [Fact]
    public void The_frame_the_game_does_not_see_drops_the_pads_presses_but_not_what_is_held()
    {
        var input = new InputState();
        input.SetGamepad(Run((PadButtons.B, 0, 0)));
        Assert.True(input.Gamepad.WasPressed(PadButtons.B));
        input.EndFrame();
        Assert.False(input.Gamepad.WasPressed(PadButtons.B));
        Assert.True(input.Gamepad.IsHeld(PadButtons.B));
        // The next frame made from it sees no new press while B stays down.
        Assert.False(GamepadState.Next(input.Gamepad, true, PadButtons.B, 0, 0).WasPressed(PadButtons.B));
    }
}
