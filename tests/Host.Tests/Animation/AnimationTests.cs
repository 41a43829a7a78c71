/*
 * Plays clips on a small figure of four nested nodes in a headless host and checks the animator's
 * state, its time in that state and the pose it gives the nodes. Each test builds a Figure, asks
 * for a state with SetTrigger, which crossfades, or Play, which cuts straight over, then steps
 * time and reads the result. The clips use round angles and lengths, so an expected pose follows
 * from the time played. The allocation test runs the animation system directly once its figure has
 * warmed up.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Animation;

// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class AnimationTests
{
    const float Frame = 1f / 60f;

    /// <summary>player (moved by game tweens) / model (animator) / hips / arm.</summary>
    sealed class Figure
    {
        public Scene Scene = new();
        public HeadlessHost Host;
        public Node Player, Model, Hips, Arm;
        public Animator Animator;

        public Figure(bool addStates = true)
        {
            Host = new HeadlessHost(Scene);
            Player = Scene.CreateNode("Player");
            Model = Scene.CreateNode("model", Player);
            Hips = Scene.CreateNode("hips", Model);
            Hips.LocalPosition = new Vector3(0, 1, 0);
            Arm = Scene.CreateNode("arm", Hips);
            Animator = Model.AddScript<Animator>();
            if (addStates) AddStates(Animator);
        }

        public static void AddStates(Animator a)
        {
            a.AddState("idle", new AnimationClip("idle").AddRotationKeys("arm", (0, Vector3.Zero), (1, Vector3.Zero)), loop: true);
            // Rises evenly from 0 to 90 degrees in one second, so the tests can expect 90 ×
            // StateTime.
            a.AddState("wave", new AnimationClip("wave").AddRotationKeys("arm", (0, Vector3.Zero), (1, new Vector3(90, 0, 0))), loop: false);
            a.AddState("walk", new AnimationClip("walk").AddRotationKeys("arm", (0, Vector3.Zero), (0.5f, new Vector3(40, 0, 0)), (1, Vector3.Zero)), loop: true);
            // The arm's keys end at 0.5 s and the hips' at 1 s, so the arm has to hold its 80
            // degrees while the hips travel on.
            a.AddState("falling", new AnimationClip("falling")
                .AddPositionKeys("hips", (0, new Vector3(0, 1, 0)), (1, new Vector3(0, 1, -2)))
                .AddRotationKeys("arm", (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 80))), loop: false);
        }

        public float ArmX => Euler.FromQuaternion(Arm.LocalRotation).X;
        public float ArmZ => Euler.FromQuaternion(Arm.LocalRotation).Z;
        public void Seconds(float s) => Host.Frames((int)MathF.Round(s / Frame));
    }

    [Fact]
    public void TriggerCrossFadesIntoItsStateAndIsUsedUpAtOnce()
    {
        var f = new Figure();
        f.Seconds(0.5f);
        Assert.Equal("idle", f.Animator.CurrentState);
        f.Animator.SetTrigger("wave");
        Assert.Equal("wave", f.Animator.CurrentState);
        f.Host.Frames(3); // 0.05 s of a 0.15 s fade: between the idle pose and the wave clip
        // At 0.05 s the wave clip alone would give 4.5 degrees; the pose must lie at least half a
        // degree below that, still held back by idle's zero.
        float clip = 90f * f.Animator.StateTime;
        Assert.InRange(f.ArmX, 0.1f, clip - 0.5f);
        Assert.True(f.Animator.IsFading);
        f.Host.Frames(9); // fade over: the clip alone
        Assert.False(f.Animator.IsFading);
        Assert.Equal(90f * f.Animator.StateTime, f.ArmX, 0.05f);

        f.Animator.SetTrigger("no-such-state"); // ignored
        Assert.Equal("wave", f.Animator.CurrentState);
    }

    [Fact]
    public void OneShotReturnsToIdleAndTheTriggerDoesNotFireAgain()
    {
        var f = new Figure();
        f.Animator.SetTrigger("wave");
        // Rounded to whole frames this is 59, about 0.983 s, just short of the clip's one second;
        // the three frames after them make 62, about 1.033 s, and cross it.
        f.Seconds(0.99f);
        Assert.Equal("wave", f.Animator.CurrentState);
        f.Seconds(0.05f);
        Assert.Equal("idle", f.Animator.CurrentState);
        Assert.True(f.Animator.IsFading); // blends back
        f.Seconds(2f);
        Assert.Equal("idle", f.Animator.CurrentState);
        Assert.Equal(0f, f.ArmX, 0.01f);
    }

    [Fact]
    public void PlayedStateHoldsItsLastFrameAndLoopsLoop()
    {
        var f = new Figure();
        f.Animator.Play("falling");
        Assert.Equal("falling", f.Animator.CurrentState);
        f.Host.Step();
        Assert.False(f.Animator.IsFading); // direct play: no fade
        f.Seconds(3f);
        Assert.Equal("falling", f.Animator.CurrentState);
        Assert.Equal(80f, f.ArmZ, 0.01f);
        Near.Assert(new Vector3(0, 1, -2), f.Hips.LocalPosition);

        f.Animator.Play("walk");
        f.Seconds(0.25f);
        // A quarter second is halfway to the 40 degree key at 0.5 s, hence 20. One more second is
        // a whole loop and must land on the same angle.
        float first = f.ArmX;
        f.Seconds(1f);
        Assert.Equal("walk", f.Animator.CurrentState);
        Assert.Equal(first, f.ArmX, 0.05f);
        Assert.Equal(20f, first, 0.5f);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheAnimation()
    {
        var f = new Figure();
        f.Animator.SetTrigger("wave");
        f.Seconds(0.4f);
        var t = f.Animator.StateTime;
        var pose = f.Arm.LocalRotation;
        f.Scene.Clock.TimeScale = 0f;
        f.Seconds(1f);
        Assert.Equal(t, f.Animator.StateTime);
        Assert.Equal(pose, f.Arm.LocalRotation);
        Assert.Equal("wave", f.Animator.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RootMotionMovesOnlyTheModelNode(bool rootMotion)
    {
        var f = new Figure();
        f.Player.Position = new Vector3(5, 0, 0);
        f.Player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // model's -z is world -x
        f.Animator.ApplyRootMotion = rootMotion;
        f.Animator.Play("falling");
        f.Seconds(2f);
        Near.Assert(new Vector3(5, 0, 0), f.Player.Position); // the tweened node is never touched
        // With root motion the hips' travel along z is handed to the model node and the hips keep
        // their height; without it the hips carry the travel themselves.
        if (rootMotion)
        {
            Near.Assert(new Vector3(0, 0, -2), f.Model.LocalPosition);
            Near.Assert(new Vector3(0, 1, 0), f.Hips.LocalPosition);
            // The quarter turn carries the model's local (0, 0, -2) to world (-2, 0, 0), so the
            // hips stand at x = 5 - 2 = 3, still 1 up.
            Near.Assert(new Vector3(3, 1, 0), f.Hips.Position);
        }
        else
        {
            Near.Assert(Vector3.Zero, f.Model.LocalPosition);
            Near.Assert(new Vector3(0, 1, -2), f.Hips.LocalPosition);
        }
    }

    [Fact]
    public void CopiesKeepTheirStatesAndAnimateTheirOwnBones()
    {
        var f = new Figure();
        // AddStates ran on the original's animator alone, so the trigger below can work on the
        // copy only if Instantiate carried the states over.
        var copy = f.Scene.Instantiate(f.Player);
        var copyAnimator = copy.Find("model")!.GetScript<Animator>()!;
        copyAnimator.SetTrigger("wave");
        f.Seconds(0.5f);
        Assert.Equal("wave", copyAnimator.CurrentState);
        Assert.Equal("idle", f.Animator.CurrentState);
        Assert.True(Euler.FromQuaternion(copy.Find("model/hips/arm")!.LocalRotation).X > 30f);
        Assert.Equal(0f, f.ArmX, 0.01f);
    }

    [Fact]
    public void AnimatingAllocatesNothingPerFrame()
    {
        var f = new Figure();
        f.Animator.ApplyRootMotion = true;
        f.Animator.Play("walk");
        f.Seconds(0.5f);
        var system = AnimationSystem.Of(f.Scene);
        f.Animator.SetTrigger("wave");
        // Makes one pass with a fade just started before counting, so that first-use allocations
        // fall outside the measurement.
        system.Run(f.Scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // A trigger every hundred passes, walk at 0 and falling at 100, keeps starting new
            // fades, so the count covers state changes as well as steady playing.
            if (i % 100 == 0) f.Animator.SetTrigger(i % 200 == 0 ? "walk" : "falling");
            system.Run(f.Scene);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
