/*
 * Checks how the camera rig moves its offset dvec: the length of the battle move, the pull back
 * and return around a stop, the cancelling of a pending return, and the glide after the hero.
 * Except for the pure duration formula, each test builds a FlowFixture and runs one frame first,
 * then calls the rig and steps the host to the moments it samples.
 */
using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

public class FlowCameraTests
{
    /// <summary>
    /// Each row is offset, camera forward, seconds. The second gives -3.5 ÷ -0.525 + 1 ≈ 7.67; the
    /// same expression for the last gives about -27.6, which is held at 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Durations => new()
    {
        { Vector3.Zero, new Vector3(0, -0.5f, 0.86f), 1f },
        { new Vector3(0, 7, 0), new Vector3(0, -0.5f, 0.86f), 7f * -0.5f / (-0.5f * 1.05f) + 1f },
        { new Vector3(0, 7, 0), Vector3.UnitZ, 1f },      // a level camera would divide by zero
        { Vector3.Zero, Vector3.UnitZ, 1f },               // 0 ÷ 0
        { new Vector3(0, -30, 0), new Vector3(0, -0.5f, 0.86f), 0f },  // never negative
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void BattleMoveDuration(Vector3 dvec, Vector3 forward, float expected) =>
        Assert.Equal(expected, CameraFollow.BattleDuration(dvec, forward), 4);

    [Fact]
    public void BattleMoveFromTheBaseOffsetTakesOneSecondOnBothTweens()
    {
        var f = new FlowFixture();
        f.Host.Frames(1);
        f.Rig.battleCamera();
        Assert.Equal(1f, f.Rig.moveCamera.Duration);
        Assert.Equal(1f, f.Rig.rotateCamera.Duration);
        f.Host.Seconds(1.1);
        Assert.Equal(f.Rig.endpos, f.Rig.dvec);
        Assert.Equal(45f, f.Camera.LocalEulerAngles.X, 2);
        // Forward must be read after the turn has ended, since the expected end point is measured
        // along the final heading.
        Assert.Equal(-10.15095f, f.Rig.endpos.X - f.Camera.Forward.X * 0.8f, 3);
    }

    [Fact]
    public void BackOffThenGoAheadRunsOnRealTimeEvenWhileTimeIsFrozen()
    {
        var f = new FlowFixture();
        f.Host.Frames(1);
        var back = f.Camera.Forward * -18f;
        f.Scene.Clock.TimeScale = 0f;
        f.Rig.backOffCamera();
        var samples = new List<(double t, Vector3 d)>();
        double t0 = f.Scene.Clock.UnscaledTime;
        // The samples must reach past 6.55 s, the latest moment asked for below, or First finds
        // none and throws.
        for (int i = 0; i < 7 * 60; i++)
        {
            f.Host.Frames(1);
            samples.Add((f.Scene.Clock.UnscaledTime - t0, f.Rig.dvec));
        }
        Vector3 At(double t) => samples.First(s => s.t >= t - 1e-6).d;

        Assert.Equal(Vector3.Zero, At(0.45));                         // waits 0.5 s
        Assert.True(At(1.2).Length() > 0 && At(1.2).Length() < 18f);   // pulling back
        Assert.Equal(back.Length(), At(2.0).Length(), 2);              // back at 2 s
        Assert.Equal(back.Length(), At(3.4).Length(), 2);              // holds until 3.5 s
        Assert.True(At(5.0).Length() > 0 && At(5.0).Length() < 18f);   // coming ahead
        Assert.Equal(0f, At(6.55).Length(), 3);                        // home at 6.5 s
        // The frozen clock kept the camera itself still all along.
        Assert.Equal(new Vector3(0, 14, -20), f.Camera.LocalPosition);
    }

    [Fact]
    public void ALaterMoveCancelsThePendingGoAhead()
    {
        var f = new FlowFixture();
        f.Host.Frames(1);
        f.Rig.backOffCamera();
        f.Host.Seconds(1.0);
        // Called at 1.0 s, in the middle of the pull back. The checks end at 5.45 s, when a return
        // still pending would be under way and dvec would not be zero.
        f.Rig.ZoomOutCamera();
        f.Host.Seconds(0.45);
        Assert.Equal(Vector3.Zero, f.Rig.dvec);
        f.Host.Seconds(4);
        Assert.Equal(Vector3.Zero, f.Rig.dvec);
    }

    [Fact]
    public void TheCameraGlidesToTheHeroPlusItsOffset()
    {
        var f = new FlowFixture();
        f.Host.Frames(1);
        Assert.Equal(new Vector3(0, 14, -20), f.Rig.vec);
        f.Hero.Position = new Vector3(3, 0, 30);
        f.Host.Seconds(2);
        // Hero (3, 0, 30) plus offset (0, 14, -20) gives (3, 14, 10).
        Assert.Equal(new Vector3(3, 14, 10).X, f.Camera.Position.X, 2);
        Assert.Equal(10f, f.Camera.Position.Z, 2);
    }
}
