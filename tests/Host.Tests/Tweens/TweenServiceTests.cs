/*
 * Pins down the tween service's timing and bookkeeping: which frame a tween first moves in, the
 * order tweens write in, which clock they follow, and what is left after a completion, kill or
 * destroy. Each test builds its own TweenRig, starts tweens, steps frames of 1/16 s and checks
 * values, handles and counts. Finished and killed tweens give their records back to a pool, so
 * several tests watch PoolSize and old handles to see that a reused record behaves as a new tween.
 */
using System.Numerics;
using Host;
using static Host.Tests.TweenRig;

namespace Host.Tests.Tweens;

/// <summary>When tweens advance, when they read their start, and how kills and handles behave.</summary>
public class TweenServiceTests
{
    [Fact]
    public void TweenStartedInUpdateAdvancesThisFrameOneStartedInCompletionWaitsForTheNext()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        Tween second = default;
        a.AddScript<InUpdate>().Once = tw =>
            tw.LocalMoveX(a, 1f, 0.25f).SetEase(Ease.Linear)
              .OnComplete(() => second = tw.LocalMoveY(a, 1f, 0.25f).SetEase(Ease.Linear));

        rig.Frames(1);
        // One frame of 0.0625 s out of 0.25 s is a quarter of the way, so the tween already moved
        // in the frame that started it.
        Assert.Equal(0.25f, a.LocalPosition.X, 1e-6);

        // The fourth frame completes the first tween, and its callback starts the second during
        // that same tween pass. The second must not be advanced by the pass it was born in, hence
        // Elapsed 0 below.
        rig.Frames(3);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.True(second.IsValid);
        Assert.Equal(0f, second.Elapsed);
        Assert.Equal(0f, a.LocalPosition.Y);

        rig.Frames(1);
        Assert.Equal(TweenRig.Frame, second.Elapsed, 1e-6);
        Assert.Equal(0.25f, a.LocalPosition.Y, 1e-6);
    }

    [Fact]
    public void TweensRunInStartOrderAndAReusedRecordJoinsAtTheEnd()
    {
        var rig = new TweenRig();
        var order = new List<string>();
        float value = 0f;
        // The setter notes its id at each write, so the list shows the order in which the service
        // runs the tweens. Ten seconds is long enough that none of them ends during the test.
        Tween Start(string id) => rig.Tweens.To(() => value, v => { value = v; order.Add(id); }, 1f, 10f);

        Start("a");
        var b = Start("b");
        Start("c");
        rig.Frames(1);
        Assert.Equal(["a", "b", "c"], order);

        b.Kill();
        int pool = rig.Tweens.PoolSize;
        // The new tween takes over b's record but must not take over its place between a and c,
        // since later tweens count on writing last.
        Start("d");
        Assert.Equal(pool, rig.Tweens.PoolSize);   // b's record came back
        order.Clear();
        rig.Frames(1);
        Assert.Equal(["a", "c", "d"], order);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        // The delay is four frames and the move eight. The first two frames leave the node alone,
        // and the next two use up the delay exactly, with no time left over for moving.
        rig.Tweens.LocalMove(a, new Vector3(1, 0, 0), 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);

        rig.Frames(2);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        a.LocalPosition = new Vector3(-1, 0, 0);   // other code moves it during the delay
        rig.Frames(2);                              // delay over: start read here
        Assert.Equal(-1f, a.LocalPosition.X);
        rig.Frames(4);
        Assert.Equal(0f, a.LocalPosition.X, 1e-6);  // halfway from -1 to 1
        rig.Frames(4);
        Assert.Equal(1f, a.LocalPosition.X);
    }

    [Fact]
    public void ZeroDurationTweenCompletesAtTheNextUpdate()
    {
        var rig = new TweenRig();
        float v = 2f;
        int done = 0;
        var t = rig.Tweens.To(() => v, x => v = x, 5f, 0f).OnComplete(() => done++);
        // Nothing is written or completed inside the call, even with no duration, so OnComplete
        // can still be attached before the tween ends.
        Assert.Equal(2f, v);
        Assert.Equal(0, done);
        rig.Frames(1);
        Assert.Equal(5f, v);
        Assert.Equal(1, done);
        Assert.False(t.IsValid);
        rig.Frames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void BlendableMovesAddUpBesideAnAxisMoveAndRotationsOnTheSameNode()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        var tw = rig.Tweens;
        var move = tw.MoveY(a, 3f, 1f);
        var spin = tw.LocalRotateBy(a, new Vector3(0, 0, 360), 1f);
        var turn = tw.Rotate(a, new Vector3(0, 90, 0), 1f);   // started later: writes after the spin each frame
        var b1 = tw.BlendableMoveBy(a, new Vector3(0.14f, 0, 0), 2f);
        var b2 = tw.BlendableMoveBy(a, new Vector3(0.08f, 0, 0), 0.5f);

        // At 0.25 s all five are still running, as the shortest lasts 0.5 s. This shows that
        // starting a move or rotation does not kill others on the same node.
        rig.Seconds(0.25f);
        Assert.True(move.IsValid && turn.IsValid && b1.IsValid && b2.IsValid && spin.IsValid);
        // Now 2.25 s have passed, beyond the longest tween. The two blendable moves add up, 0.14 +
        // 0.08 = 0.22 on x, and leave y to the axis move.
        rig.Seconds(2f);
        Assert.Equal(0.22f, a.Position.X, 1e-5);
        Assert.Equal(3f, a.Position.Y, 1e-5);
        SameRotation(Euler.ToQuaternion(new Vector3(0, 90, 0)), a.Rotation);
        Assert.Equal(0, tw.ActiveCount);
    }

    [Fact]
    public void TwoRotationsOfOneNodeRunSideBySideAndTheLaterStartedWritesLast()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        var first = rig.Tweens.LocalRotate(a, new Vector3(0, 90, 0), 1f);
        var second = rig.Tweens.LocalRotate(a, new Vector3(0, 0, 45), 0.5f);
        rig.Seconds(0.5f);
        Assert.False(second.IsValid);
        Assert.True(first.IsValid);
        // In its last frame the second tween still writes after the first, so its 45 degrees are
        // what shows. From the next frame on the first is alone, and its own result appears.
        SameRotation(Euler.ToQuaternion(new Vector3(0, 0, 45)), a.LocalRotation);
        rig.Seconds(0.5f);
        SameRotation(Euler.ToQuaternion(new Vector3(0, 90, 0)), a.LocalRotation);
    }

    [Fact]
    public void IgnoreTimeScaleTweensRunOnRealTimeWhileScaledOnesFreeze()
    {
        var rig = new TweenRig();
        Node scaled = rig.Node("scaled"), real = rig.Node("real"), delayed = rig.Node("delayed");
        rig.Tweens.LocalMoveX(scaled, 1f, 1f).SetEase(Ease.Linear);
        rig.Tweens.LocalMoveX(real, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // Delay and move take 0.25 s each, so this one reaches 1 after 0.5 s only if both count
        // real time.
        rig.Tweens.LocalMoveX(delayed, 1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f).SetIgnoreTimeScale();
        bool realCall = false, scaledCall = false;
        rig.Tweens.Delay(0.25f, () => realCall = true, ignoreTimeScale: true);
        rig.Tweens.Delay(0.25f, () => scaledCall = true);

        rig.Scene.Clock.TimeScale = 0f;
        rig.Seconds(0.5f);
        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(0.5f, real.LocalPosition.X, 1e-6);
        Assert.Equal(1f, delayed.LocalPosition.X);     // its delay counted real time too
        Assert.True(realCall);
        Assert.False(scaledCall);

        rig.Scene.Clock.TimeScale = 1f;
        // The frozen tweens resume from where they stood: 0.25 s of scaled time fires the delay
        // and moves the node a quarter of the way.
        rig.Seconds(0.25f);
        Assert.True(scaledCall);
        Assert.Equal(0.25f, scaled.LocalPosition.X, 1e-6);
    }

    [Fact]
    public void FloatTweenOfTheGlobalTimeScaleSlowsScaledTweensToAStop()
    {
        var rig = new TweenRig();
        var clock = rig.Scene.Clock;
        var a = rig.Node("a");
        bool done = false;
        // This tween must ignore the time scale it is driving; on scaled time it would slow itself
        // down and not reach 0 in half a second.
        rig.Tweens.To(() => clock.TimeScale, v => clock.TimeScale = v, 0f, 0.5f)
            .SetEase(Ease.Linear).SetIgnoreTimeScale().OnComplete(() => done = true);
        // One unit per scaled second, so x reads as the scaled time that has passed. Slowing
        // evenly from 1 to 0 over 0.5 s gives about 0.25, well inside the range checked below.
        rig.Tweens.LocalMoveX(a, 100f, 100f).SetEase(Ease.Linear);

        rig.Seconds(0.25f);
        Assert.Equal(0.5f, clock.TimeScale, 1e-6);
        rig.Seconds(0.25f);
        Assert.True(done);
        Assert.Equal(0f, clock.TimeScale);
        float x = a.LocalPosition.X;
        Assert.InRange(x, 0.01f, 0.5f);   // moved while slowing, less than real time would give
        rig.Seconds(1f);
        // At time scale 0 a whole second of frames adds nothing.
        Assert.Equal(x, a.LocalPosition.X);
    }

    public enum KillWay { Handle, KillOfNode, KillOfTarget, KillAll }

    [Theory]
    [InlineData(KillWay.Handle)]
    [InlineData(KillWay.KillOfNode)]
    [InlineData(KillWay.KillOfTarget)]
    [InlineData(KillWay.KillAll)]
    public void KillsNeverComplete(KillWay way)
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        var owner = new object();
        int done = 0;
        float value = 0f;
        var move = rig.Tweens.LocalMoveX(a, 1f, 0.5f).OnComplete(() => done++);
        // A tween made from a getter and setter has no node, so SetTarget gives it an owner that
        // KillOf can find it by.
        var call = rig.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetTarget(owner).OnComplete(() => done++);
        rig.Frames(2);
        float x = a.LocalPosition.X, v0 = value;

        // Each way has to end both tweens. KillOf returns how many it killed, one for the node and
        // one for the owner, while KillAll returns both at once.
        int killed = way switch
        {
            KillWay.Handle => Kill(move, call),
            KillWay.KillOfNode => rig.Tweens.KillOf(a) + (rig.Tweens.KillOf(owner) > 0 ? 1 : 0),
            KillWay.KillOfTarget => rig.Tweens.KillOf(owner) + rig.Tweens.KillOf(a),
            _ => rig.Tweens.KillAll(),
        };
        Assert.Equal(2, killed);
        Assert.False(move.IsValid || call.IsValid);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        rig.Seconds(1f);
        // A kill leaves the values where they were and does not call OnComplete, even after the
        // time at which the tweens would have ended.
        Assert.Equal(0, done);
        Assert.Equal(x, a.LocalPosition.X);
        Assert.Equal(v0, value);
        // With nothing left to kill, both calls return 0.
        Assert.Equal(0, rig.Tweens.KillOf(a) + rig.Tweens.KillAll());

        // Killing a again checks that a dead handle can be killed without harm. The 2 is simply
        // the number of tweens passed in.
        static int Kill(Tween a, Tween b) { a.Kill(); b.Kill(); a.Kill(); return 2; }
    }

    [Fact]
    public void KillAllAndNewTweensInsideACompletion()
    {
        var rig = new TweenRig();
        Node a = rig.Node("a"), b = rig.Node("b");
        // The -1 shows whether the callback ran at all, and the steps of 1 and 10 tell which
        // completion was counted.
        int laterDone = 0, killed = -1;
        Tween fresh = default;
        rig.Tweens.Delay(TweenRig.Frame, () =>
        {
            // Killing everything from inside the service's own pass must not upset that pass. The
            // count is 2, the slow move and the later delay; the delay that is just completing is
            // no longer counted.
            killed = rig.Tweens.KillAll();
            // Started after the kill, this tween survives it. It stays at 0 for the current frame
            // and then needs two frames for its 0.125 s.
            fresh = rig.Tweens.LocalMoveX(a, 1f, 0.125f).OnComplete(() => laterDone += 10);
        });
        var slow = rig.Tweens.LocalMoveX(b, 1f, 10f);
        rig.Tweens.Delay(TweenRig.Frame, () => laterDone++);   // would end this same frame, after the kill

        rig.Frames(1);
        Assert.Equal(2, killed);
        Assert.Equal(0, laterDone);
        Assert.False(slow.IsValid);
        Assert.True(fresh.IsValid);
        Assert.Equal(0f, a.LocalPosition.X);
        rig.Frames(2);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(10, laterDone);
    }

    [Fact]
    public void StaleHandleDoesNothingToTheTweenThatReusedItsRecord()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        int oldDone = 0, newDone = 0;
        var old = rig.Tweens.Delay(TweenRig.Frame, () => oldDone++);
        rig.Frames(1);
        Assert.Equal(1, oldDone);
        Assert.False(old.IsValid);

        int pool = rig.Tweens.PoolSize;
        // The pool does not grow, so this tween sits in the record that the old handle still
        // points to.
        var fresh = rig.Tweens.LocalMoveX(a, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => newDone++);
        Assert.Equal(pool, rig.Tweens.PoolSize);
        old.Kill();
        // Setters on a dead handle are ignored but can still be chained. If one got through, the
        // new tween would be delayed, loop for ever or follow another curve, and the 0.5 half-way
        // and the single completion below would fail.
        old.SetEase(Ease.InBack).SetLoops(-1).SetDelay(5f).OnComplete(() => oldDone += 100).SetIgnoreTimeScale();
        Assert.False(old.IsValid || old.IsPlaying);
        Assert.Equal(0f, old.Duration);
        Assert.True(fresh.IsValid);
        Assert.NotEqual(old, fresh);

        rig.Frames(2);
        Assert.Equal(0.5f, a.LocalPosition.X, 1e-6);   // still linear, no delay
        rig.Frames(2);
        Assert.Equal(1, newDone);
        Assert.Equal(1, oldDone);

        // A handle that was never given a tween acts like a dead one.
        default(Tween).Kill();
        Assert.False(default(Tween).SetEase(Ease.Linear).IsValid);
    }

    [Fact]
    public void PoolStopsGrowingOnceWarm()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        int grownAfterFirst = 0;
        for (int round = 0; round < 20; round++)
        {
            // Each round starts 30 moves and kills them, then starts 30 delays of 0, 0.0625 or
            // 0.125 s, which are all over within the half second.
            for (int i = 0; i < 30; i++) rig.Tweens.LocalMoveX(a, i, 0.125f + i * 0.01f);
            rig.Tweens.KillOf(a);
            for (int i = 0; i < 30; i++) rig.Tweens.Delay(0.0625f * (i % 3), () => { });
            rig.Seconds(0.5f);
            Assert.Equal(0, rig.Tweens.ActiveCount);
            if (round == 0) grownAfterFirst = rig.Tweens.PoolSize;
        }
        Assert.Equal(grownAfterFirst, rig.Tweens.PoolSize);
        // At least 30 records are needed for tweens alive together; 60 would mean that the delays
        // reused none of the killed moves.
        Assert.InRange(grownAfterFirst, 30, 60);
    }

    [Fact]
    public void TweensRunOnInactiveNodesAndDieWithDestroyedOnesUncompleted()
    {
        var rig = new TweenRig();
        var hidden = rig.Node("hidden");
        hidden.SetActive(false);
        rig.Tweens.LocalMoveX(hidden, 1f, 0.25f);
        rig.Seconds(0.25f);
        Assert.Equal(1f, hidden.LocalPosition.X);

        var parent = rig.Node("parent");
        var child = rig.Node("child", parent);
        int done = 0;
        var onChild = rig.Tweens.LocalMoveX(child, 1f, 0.5f).OnComplete(() => done++);
        var onParent = rig.Tweens.Scale(parent, Vector3.One * 2, 0.5f).OnComplete(() => done++);
        var other = rig.Tweens.LocalMoveX(hidden, 5f, 0.5f);
        rig.Frames(1);
        // Destroying the parent ends the tweens on its child as well, at once and without
        // completing them. The tween on the unrelated node goes on.
        rig.Scene.Destroy(parent);
        Assert.False(onChild.IsValid || onParent.IsValid);
        Assert.True(other.IsValid);
        // A tween started on a node already on its way out must not write to it or call its
        // completion.
        var late = rig.Tweens.LocalMoveY(child, 1f, 0.25f).OnComplete(() => done++);   // on a node being destroyed
        rig.Seconds(1f);
        Assert.Equal(0, done);
        Assert.False(late.IsValid);
        Assert.Equal(0f, child.LocalPosition.Y);
        Assert.Equal(5f, hidden.LocalPosition.X);
    }

    [Fact]
    public void SingleAxisMovesWriteOnlyTheirAxis()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        int frame = 0;
        // The script rewrites y and z every frame and passes x through. A tween that wrote a whole
        // vector from its start value would put old y and z back.
        a.AddScript<InUpdate>().Every = () => { frame++; a.LocalPosition = new Vector3(a.LocalPosition.X, frame, -frame); };
        rig.Tweens.LocalMoveX(a, 4f, 0.5f);
        rig.Seconds(0.5f);
        Assert.Equal(new Vector3(4f, frame, -frame), a.LocalPosition);

        // World axis under a turned, scaled parent: world y and z stay put.
        var parent = rig.Node("p");
        // Under this turn, moving along world z changes more than one local axis, so the tween has
        // to work in world space and convert back. The comparison is a near one because that
        // conversion rounds.
        parent.LocalRotation = Euler.ToQuaternion(new Vector3(0, 90, 30));
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalPosition = new Vector3(1, 2, 3);
        var b = rig.Node("b", parent);
        b.LocalPosition = new Vector3(1, 1, 1);
        var before = b.Position;
        rig.Tweens.MoveZ(b, 7f, 0.25f);
        rig.Seconds(0.25f);
        Near(new Vector3(before.X, before.Y, 7f), b.Position);
    }

    [Fact]
    public void FailingCompletionIsLoggedAndTheOthersCarryOn()
    {
        var rig = new TweenRig();
        var a = rig.Node("a");
        // The exception must stay within its own tween: it is logged once, the tweens after it
        // still run in that pass, and the failed delay is removed like any finished tween, so the
        // count ends at 0.
        rig.Tweens.Delay(TweenRig.Frame, () => throw new InvalidOperationException("boom"));
        float v = 0f;
        rig.Tweens.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear);
        rig.Tweens.LocalMoveX(a, 1f, 0.25f);
        rig.Frames(1);
        Assert.Equal(1, rig.Scene.Log.ErrorCount);
        rig.Seconds(0.25f);
        Assert.Equal(1f, v);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }
}
