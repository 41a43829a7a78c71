using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

public class FlowJoystickTests
{
    static readonly Vector2 Press = new(300, 500);

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Theory]
    [InlineData(30f, 40f, 30f, 40f)]
    [InlineData(60f, 80f, 30f, 40f)]   // beyond the ring: the knob stops on the 50-unit radius, the offset goes out whole
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-200f, 0f, -50f, 0f)]
    public void OffsetGoesOutWholeWhileTheKnobStaysInsideTheRing(float dx, float dy, float knobX, float knobY)
    {
        var f = new FlowFixture();
        var sent = new List<Vector2>();
        f.Joystick._onJoyStickInput2.Add(sent.Add);
        f.Host.Frames(1);
        f.Joystick.isCanMove = true;
        f.Host.Input.Press(Press);
        f.Host.Input.MoveTo(Press + new Vector2(dx, dy));
        f.Host.Frames(2);

        AssertNear(new Vector2(dx, dy), sent[^1]);
        Assert.Equal(knobX, f.Knob.X, 3);
        Assert.Equal(knobY, f.Knob.Y, 3);
        // Canvas units equal pixels on a 750 × 1334 screen; the ring sits under the press point.
        AssertNear(Press - new Vector2(375, 667), f.RingAt);
        Assert.True(f.Joystick.Ring.ActiveInHierarchy);
    }

    [Fact]
    public void IdleOrSwitchedOffSendsZeroHidesTheRingAndANewPressPlacesItAnew()
    {
        var f = new FlowFixture();
        var sent = new List<Vector2>();
        f.Joystick._onJoyStickInput2.Add(sent.Add);

        // Held but switched off: idle.
        f.Host.Input.Press(Press);
        f.Host.Input.MoveTo(Press + new Vector2(20, 10));
        f.Host.Frames(3);
        Assert.All(sent, v => Assert.Equal(Vector2.Zero, v));
        Assert.False(f.Joystick.Ring.ActiveSelf);
        Assert.False(f.Joystick.isPrees);

        // Switched on while the finger is down: the press starts where the finger is now.
        f.Joystick.isCanMove = true;
        f.Host.Frames(1);
        Assert.True(f.Joystick.isPrees);
        AssertNear(Press + new Vector2(20, 10) - new Vector2(375, 667), f.RingAt);
        Assert.Equal(Vector2.Zero, sent[^1]);

        // Switched off mid-press: idle at once, knob back to the centre.
        f.Host.Input.MoveTo(Press + new Vector2(45, 10));
        f.Host.Frames(1);
        AssertNear(new Vector2(25, 0), sent[^1]);
        f.Joystick.isCanMove = false;
        f.Host.Frames(1);
        Assert.Equal(Vector2.Zero, sent[^1]);
        Assert.Equal(Vector2.Zero, f.Knob);
        Assert.False(f.Joystick.Ring.ActiveSelf);

        // Lift and press elsewhere: the ring moves to the new point.
        f.Joystick.isCanMove = true;
        f.Host.Input.Release();
        f.Host.Input.Press(new Vector2(100, 200));
        f.Host.Frames(2);
        AssertNear(new Vector2(100, 200) - new Vector2(375, 667), f.RingAt);
    }

    [Theory]
    [InlineData(750, 1334, 375f, 667f, 0f, 0f)]
    [InlineData(750, 1334, 750f, 1334f, 375f, 667f)]
    [InlineData(1500, 2668, 0f, 0f, -375f, -667f)]   // twice the pixels, same canvas units
    public void ScreenPointsBecomeCanvasUnitsFromTheCentre(int w, int h, float x, float y, float ex, float ey)
    {
        var p = MoveCircle.ScreenToAnchorPos(new Vector3(x, y, 99), new Vector2(750, 1334), new Vector2(w, h));
        Assert.Equal(new Vector2(ex, ey), p);
    }
}
