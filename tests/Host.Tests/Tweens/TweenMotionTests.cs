/*
 * Checks the values tweens produce at chosen moments, both along the way and at the end. The
 * easing theory calls Easing.Evaluate directly; the other tests build a TweenRig, start tweens on
 * its nodes or on captured variables, step it by frames or seconds, and compare. The rig's frame
 * is 1/16 s, so times such as 0.125 and 0.5 s fall on whole frames and mid-way values can be
 * worked out by hand. Landing values are often compared exactly, while values on the way mostly
 * get a small tolerance.
 */
using System.Numerics;
using Host;
using static Host.Tests.TweenRig;

namespace Host.Tests.Tweens;

/// <summary>The shapes tweens draw: easing, loops, rotations, punches and jumps.</summary>
public class TweenMotionTests
{
    /// <summary>
    /// Feeds the theory from the enum itself, so an ease added later is tested without touching
    /// this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndOnlyBackCurvesLeaveTheRange(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time past the end is held at 1, and NaN gives 0 instead of spreading into node
        // positions.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));

        bool back = ease is Ease.InBack or Ease.OutBack or Ease.InOutBack;
        // Starting at 0 is right for all three: it is the curve's value at time 0, which the loop
        // leaves out.
        float min = 0f, max = 0f, prev = 0f;
        bool monotone = true;
        for (int i = 1; i < 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v); max = MathF.Max(max, v);
            // The slack of 1e-6 lets float rounding through without calling the curve falling.
            if (v < prev - 1e-6f) monotone = false;
            prev = v;
        }
        // Neighbouring samples near the ends stay close: no jump at the seams.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.98f, 1.02f);
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.02f, 0.02f);
        // The in-out curves switch halves at 0.5, so the two sides of that point are compared.
        Assert.InRange(Easing.Evaluate(ease, 0.5f - 1e-4f) - Easing.Evaluate(ease, 0.5f + 1e-4f), -0.01f, 0.01f);
        if (back)
        {
            // Either side is enough: a curve may dip below 0 near its start or rise above 1 near
            // its end.
            Assert.True(max > 1.05f || min < -0.05f, $"{ease} should overshoot");
        }
        else
        {
            Assert.True(monotone, $"{ease} should rise monotonically");
            Assert.InRange(min, 0f, 1f);
            Assert.InRange(max, 0f, 1f);
        }
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndOutBackOvershootsThenSettles()
    {
        var rig = new TweenRig();
        Node plain = rig.Node("plain"), back = rig.Node("back");
        rig.Tweens.LocalMoveX(plain, 1f, 1f);
        rig.Tweens.LocalMoveX(back, 1f, 1f).SetEase(Ease.OutBack);
        float peak = 0f;
        // Sixteen frames of 1/16 s play the whole second; i == 7 is the eighth frame, half-way,
        // where OutQuad gives 1 - 0.5 * 0.5 = 0.75.
        for (int i = 0; i < 16; i++)
        {
            rig.Frames(1);
            peak = MathF.Max(peak, back.LocalPosition.X);
            if (i == 7) Assert.Equal(0.75f, plain.LocalPosition.X, 1e-6);  // OutQuad at t = 0.5
        }
        Assert.InRange(peak, 1.05f, 1.2f);
        Assert.Equal(1f, back.LocalPosition.X);
    }

    [Theory]
    // type, loops, seconds played, expected x (0 -> 1 over 1 s, linear), completions
    [InlineData(LoopType.Restart, 3, 1.5f, 0.5f, 0)]
    [InlineData(LoopType.Restart, 3, 2.25f, 0.25f, 0)]
    [InlineData(LoopType.Restart, 3, 4f, 1f, 1)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 0.75f, 0)]
    [InlineData(LoopType.Yoyo, 2, 3f, 0f, 1)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f, 0)]
    [InlineData(LoopType.Yoyo, 3, 4f, 1f, 1)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 2.5f, 0)]
    [InlineData(LoopType.Incremental, 3, 4f, 3f, 1)]
    [InlineData(LoopType.Restart, -1, 100.25f, 0.25f, 0)]
    [InlineData(LoopType.Yoyo, -1, 101.25f, 0.75f, 0)]
    [InlineData(LoopType.Incremental, -1, 50.5f, 50.5f, 0)]
    [InlineData(LoopType.Restart, 0, 2f, 1f, 1)]   // 0 loops plays once
    public void Loops(LoopType type, int loops, float seconds, float expected, int completions)
    {
        // The whole seconds pick the pass and the fraction the place in it. Yoyo at 101.25 s is in
        // pass 101 counted from 0, an odd one that runs backwards, so x is 1 - 0.25 = 0.75.
        // Incremental at 2.5 s has two passes behind it, so x is 2 + 0.5. Once finished, x rests
        // where the last pass ended: 0 after two yoyo passes, 1 after three.
        var rig = new TweenRig();
        var a = rig.Node("a");
        int done = 0;
        var t = rig.Tweens.LocalMoveX(a, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        rig.Seconds(seconds);
        Assert.Equal(expected, a.LocalPosition.X, 1e-4);
        Assert.Equal(completions, done);
        // A handle stays valid until its tween completes, so an endless tween's handle is still
        // valid after 100 s.
        Assert.Equal(completions == 0, t.IsValid);
    }

    [Fact]
    public void EndlessZeroLengthLoopDoesNotHangAndIntTweensRound()
    {
        var rig = new TweenRig();
        int count = 0;
        // A loop of no length fits into a frame any number of times, so the service must limit
        // itself to one pass per update. Each pass adds 1, which gives 5 after five frames.
        var t = rig.Tweens.To(() => count, v => count = v, 1, 0f).SetLoops(-1, LoopType.Incremental);
        rig.Frames(5);
        Assert.Equal(5, count);
        // An endless tween has to be killed by hand, or it would keep counting during the second
        // half of the test.
        t.Kill();

        int coins = 0;
        rig.Tweens.To(() => coins, v => coins = v, 10, 1f).SetEase(Ease.Linear);
        rig.Seconds(0.5f);
        Assert.Equal(5, coins);
        rig.Seconds(0.5f);
        Assert.Equal(10, coins);
    }

    [Fact]
    public void RotationToEulerTakesTheShortWay()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        a.LocalEulerAngles = new Vector3(0, 10, 0);
        // From 10 to 350 degrees the short way is -20, with its middle at 0; the long way is +340,
        // with its middle at 180.
        rig.Tweens.Rotate(a, new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        rig.Seconds(0.5f);
        SameRotation(Quaternion.Identity, a.Rotation);   // through 0, not through 180
        rig.Seconds(0.5f);
        SameRotation(Euler.ToQuaternion(new Vector3(0, 350, 0)), a.Rotation);
    }

    [Fact]
    public void LocalRotateByCountsWholeTurnsAboutTheNodesOwnAxes()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        var start = Euler.ToQuaternion(new Vector3(20, 40, 0));
        a.LocalRotation = start;
        // At -720 degrees a second, 0.125 s makes -90. The total must be kept as an angle, because
        // a quaternion from start to end would see two whole turns as no turn at all.
        var spin = rig.Tweens.LocalRotateBy(a, new Vector3(0, 0, -720), 1f).SetEase(Ease.Linear);

        rig.Seconds(0.125f);
        // The turn is multiplied on the right of the start rotation, which makes it a turn about
        // the node's own axes.
        SameRotation(start * Euler.ToQuaternion(new Vector3(0, 0, -90)), a.LocalRotation);
        rig.Seconds(0.375f);    // one full turn: back at the start, still turning
        SameRotation(start, a.LocalRotation);
        Assert.True(spin.IsValid);
        rig.Seconds(0.125f);    // -450: a quarter into the second turn
        SameRotation(start * Euler.ToQuaternion(new Vector3(0, 0, -90)), a.LocalRotation);
        rig.Seconds(0.375f);
        Assert.False(spin.IsValid);
        // The tolerance is tight because small errors from the per-frame turns must not be left
        // over at the end.
        SameRotation(start, a.LocalRotation, 1e-6f);
    }

    [Fact]
    public void LocalRotateByKeepsATurnOtherCodeMakesMeanwhile()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        rig.Tweens.LocalRotateBy(a, new Vector3(0, 0, 90), 0.5f).SetEase(Ease.Linear);
        rig.Seconds(0.25f);
        // Multiplied on the left, this turns the node about its parent's y axis. The tween has to
        // add each frame's share to the rotation it finds: Y90 * Z45 followed by another Z45 gives
        // Y90 * Z90. Writing start times angle instead would wipe out the Y90.
        a.LocalRotation = Euler.ToQuaternion(new Vector3(0, 90, 0)) * a.LocalRotation;   // turned in between
        rig.Seconds(0.25f);
        SameRotation(Euler.ToQuaternion(new Vector3(0, 90, 0)) * Euler.ToQuaternion(new Vector3(0, 0, 90)), a.LocalRotation);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void PunchScaleSwingsAndEndsOnTheOriginalScale(float elasticity)
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        var original = new Vector3(1.5f, 1.5f, 1.5f);
        a.LocalScale = original;
        rig.Tweens.PunchScale(a, new Vector3(0.5f, 0.5f, 0.5f), 1f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);
        // The minimum starts above any scale the punch can reach, so the first frame replaces it.
        float max = 0f, min = 10f;
        for (int i = 0; i < 16; i++)
        {
            rig.Frames(1);
            max = MathF.Max(max, a.LocalScale.X);
            min = MathF.Min(min, a.LocalScale.X);
        }
        Assert.Equal(original, a.LocalScale);
        // The first swing must reach at least half of the 0.5 punch (1.75) and must not pass all
        // of it (2).
        Assert.InRange(max, 1.75f, 2f);
        // Elasticity sets how far the scale swings back below the original. With 1 the lowest
        // value lies between 1.0 and 1.4, with 0.5 between 1.25 and 1.45, and with 0 it never goes
        // below 1.5.
        if (elasticity == 0f) Assert.Equal(original.X, min);
        else Assert.InRange(min, original.X - 0.5f * elasticity, original.X - 0.1f * elasticity);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 1.5f)]
    [InlineData(4, 0.5f)]
    public void JumpArcsPowerHighPerHopAndLandsExactlyOnTarget(int hops, float power)
    {
        var rig = new TweenRig();
        var parent = rig.Node("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        var world = rig.Node("world");
        var local = rig.Node("local", parent);
        var worldTarget = new Vector3(4, 0, 2);
        var localTarget = new Vector3(-1, 0, 3);
        rig.Tweens.Jump(world, worldTarget, power, hops, 2f).SetEase(Ease.Linear);
        rig.Tweens.LocalJump(local, localTarget, power, hops, 2f);

        // Two seconds are 32 frames, so 1, 2 or 4 hops take 32, 16 or 8 frames each. Both the
        // middle and the end of a hop then fall exactly on a frame; a hop count that does not
        // divide evenly would break the checks in the loop.
        int frames = (int)(2f / TweenRig.Frame);
        int perHop = frames / hops;
        float top = 0f;
        for (int f = 1; f <= frames; f++)
        {
            rig.Frames(1);
            float y = world.Position.Y;
            top = MathF.Max(top, y);
            if (f % perHop == 0 && f < frames) Assert.Equal(0f, y, 1e-4);               // touches down between hops
            if (f % perHop == perHop / 2) Assert.Equal(power, y, 1e-4);                 // top of each hop
        }
        Assert.Equal(power, top, 1e-4);
        Assert.Equal(worldTarget, world.Position);
        Assert.Equal(localTarget, local.LocalPosition);
    }

    [Fact]
    public void VectorAndFloatValueTweensLandExactly()
    {
        var rig = new TweenRig();
        var v = new Vector3(0.1f, 0.2f, 0.3f);
        float f = 0.1f;
        // The 0.3 s run out in the middle of the fifth frame, and 1e6 beside 0.3 invites rounding
        // in start plus difference. The exact comparison below therefore needs the end value
        // itself to be written.
        rig.Tweens.To(() => v, x => v = x, new Vector3(0.7f, -0.3f, 1e6f), 0.3f).SetEase(Ease.InOutBack);
        rig.Tweens.To(() => f, x => f = x, 0.3f, 0.3f).SetEase(Ease.InOutSine);
        rig.Seconds(0.5f);
        Assert.Equal(new Vector3(0.7f, -0.3f, 1e6f), v);
        Assert.Equal(0.3f, f);
    }
}
