using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

// Its 0-B frame checks count this thread's allocations, and what a type's first use allocates
// lands on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class FlowHeroTests
{
    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(120f, 160f)]
    [InlineData(-300f, -10f)]
    public void ALongPushIsCappedAt95SoTheHeroNeverRunsFasterThan19(float dx, float dy)
    {
        // A frame of 0.1 s makes the smoothing reach its target in one step; the hero starts well
        // inside the battle bounds, which a diagonal push switches on.
        var f = new FlowFixture(frameTime: 0.1f, heroLocal: new Vector3(0, 0, 60));
        f.Joystick.isCanMove = true;
        f.Host.Input.Press(new Vector2(300, 500));
        f.Host.Input.MoveTo(new Vector2(300 + dx, 500 + dy));
        f.Host.Frames(3);
        Assert.Equal(95f, f.Player._moveDir.Length(), 3);
        Assert.Equal(0f, f.Player._moveDir.Y);

        var before = f.Hero.Position;
        f.Host.Frames(1);
        Assert.Equal(19f * 0.1f, Vector3.Distance(before, f.Hero.Position), 3);
        // Camera-relative: with the camera's heading 0, pushing up and right moves along +z and +x.
        var moved = f.Hero.Position - before;
        Assert.Equal(MathF.Sign(dx), MathF.Sign(moved.X));
        Assert.Equal(dy == 0 ? 0 : MathF.Sign(dy), MathF.Sign(MathF.Round(moved.Z, 4)));
    }

    [Fact]
    public void PushingUpFollowsTheCameraHeading()
    {
        var f = new FlowFixture(frameTime: 0.1f, cameraEuler: new Vector3(25, 90, 0));
        f.Joystick.isCanMove = true;
        f.Host.Input.Press(new Vector2(300, 500));
        f.Host.Input.MoveTo(new Vector2(300, 600));
        f.Host.Frames(3);
        // Heading 90: the camera's forward is +x, so "up" on the stick walks along +x.
        Assert.Equal(95f, f.Player._moveDir.X, 2);
        Assert.Equal(0f, f.Player._moveDir.Z, 2);
    }

    public static TheoryData<Vector3, Vector3> OutOfBounds => new()
    {
        { new Vector3(10f, 79.56f, 50f), new Vector3(6.92f, 79.56f, 50f) },
        { new Vector3(-12f, 79.56f, 50f), new Vector3(-8.68f, 79.56f, 50f) },
        { new Vector3(0f, 79.56f, 150f), new Vector3(0f, 79.56f, 102f) },
        { new Vector3(0f, 79.56f, 5f), new Vector3(0f, 79.56f, 18.4f) },
        { new Vector3(20f, 79.56f, -40f), new Vector3(6.92f, 79.56f, 18.4f) },
        { new Vector3(3f, 79.56f, 60f), new Vector3(3f, 79.56f, 60f) },
    };

    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void BattleBoundsHoldOnTheLocalPositionOnceADiagonalPushSwitchesThemOn(Vector3 local, Vector3 expected)
    {
        // The stage sits below the ground as in the second template: the bounds are local to it.
        var f = new FlowFixture(stageAt: new Vector3(0, -79.56f, 0), heroLocal: new Vector3(0, 79.56f, 40f));
        f.Host.Frames(1);

        // One-axis input moves but does not switch the bounds on.
        f.Player.OnJoyStickInput(new Vector2(40, 0));
        Assert.False(f.Player.iscan);
        f.Player._moveDir = Vector3.Zero;
        f.Hero.LocalPosition = local;
        f.Host.Frames(2);
        Assert.Equal(local, f.Hero.LocalPosition);

        f.Player.OnJoyStickInput(new Vector2(1, 1));
        Assert.True(f.Player.iscan);
        f.Player._moveDir = Vector3.Zero;
        f.Hero.LocalPosition = local;
        f.Host.Frames(3);
        Assert.Equal(expected.X, f.Hero.LocalPosition.X, 3);
        Assert.Equal(expected.Y, f.Hero.LocalPosition.Y, 3);
        Assert.Equal(expected.Z, f.Hero.LocalPosition.Z, 3);
    }

    [Fact]
    public void TeardownUnsubscribesFromTheJoystickAndTheController()
    {
        var f = new FlowFixture();
        f.Host.Frames(1);
        Assert.Equal(1, f.Joystick._onJoyStickInput2.Count);
        Assert.Equal(1, LevelController._levelController.action.Count);
        LevelController._levelController.action.Invoke();
        Assert.Equal(0, f.Joystick._onJoyStickInput2.Count);
        Assert.Equal(0, LevelController._levelController.action.Count);
    }

    [Fact]
    public void AnAttackOpensItsHitWindowFrom08To12AndAllowsTheNextAt16()
    {
        var f = new FlowFixture(frameTime: 0.05f);
        var fx = new Node("Fire");
        fx.SetParent(f.Hero, false);
        fx.AddScript<ParticleEffect>();
        fx.SetActive(false);
        f.Player.par = [fx];
        f.Host.Frames(1);

        f.Player.attack(0);
        Assert.False(f.Player.canatk);
        var windows = new List<(double t, bool open, bool canatk)>();
        for (int i = 0; i < 40; i++)
        {
            f.Player.attack(0);   // called every frame during the cooldown: nothing happens
            f.Host.Frames(1);
            windows.Add((f.Scene.Clock.Time - 0.05, f.Player.isattack, f.Player.canatk));
        }
        double open = windows.First(w => w.open).t, closed = windows.Last(w => w.open).t, ready = windows.First(w => w.canatk).t;
        Assert.InRange(open, 0.75, 0.85);
        Assert.InRange(closed, 1.1, 1.2);
        Assert.InRange(ready, 1.55, 1.65);
        // One effect copy, made at the hit window, as a root node.
        Assert.Single(f.Scene.Roots, r => r.Name == "Fire");
    }

    [Fact]
    public void SteeringWithTheStickAllocatesNothingPerFrame()
    {
        // Heading diagonally into the battle bounds, so the snaps run too.
        var f = new FlowFixture(stageAt: new Vector3(0, -79.56f, 0), heroLocal: new Vector3(0, 79.56f, 60f));
        f.Joystick.isCanMove = true;
        f.Host.Input.Press(new Vector2(300, 500));
        f.Host.Input.MoveTo(new Vector2(360, 580));
        f.Host.Frames(300);   // long enough to reach both bounds and warm the tween pool
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Frames(600);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(f.Player.iscan);
        // The snaps land at the next tween update, so a frame ends at most one step past a bound.
        Assert.InRange(f.Hero.LocalPosition.X, MovePlayer.MaxX, MovePlayer.MaxX + 19f / 60f);
        Assert.InRange(f.Hero.LocalPosition.Z, MovePlayer.MaxZ, MovePlayer.MaxZ + 19f / 60f);
    }
}
