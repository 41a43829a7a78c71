/*
 * Checks the tween drivers for scale, colour, position, rotation and anchored position. A driver
 * is a script on the node it moves: the extension calls fetch or add it, a Do call starts it, and
 * the stage's frames advance it by game time. Starting again on the same node reuses the driver
 * and replaces its running tween. The colour driver writes the whole colour on each step, whereas
 * the others add their step to the present value and set the exact target at the end.
 */
using System.Numerics;
using Host;
using VexTween;

namespace Game.Tests.Panels;

// Its 0-B frame checks count this thread's allocations, and what a type's first use allocates
// lands on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class EffectsTweenDriverTests
{
    /// <summary>
    /// Steps are summed frame by frame in floats, so values are compared with this tolerance,
    /// except where the end value must be exact.
    /// </summary>
    const float Eps = 1e-3f;

    /// <summary>
    /// Gives a fresh stage with one 50 x 50 node at scale 1 that carries an Image, which the fades
    /// need.
    /// </summary>
    static (EffectsStage stage, Node node, Image image) Stage()
    {
        var s = new EffectsStage();
        var n = s.Node("target");
        n.AddScript<RectLayout>().SizeDelta = new Vector2(50, 50);
        var img = n.AddScript<Image>();
        s.Frames(1); // the canvas takes its place on the first frame
        return (s, n, img);
    }

    [Fact]
    public void RestartMidTweenContinuesFromCurrentValueAndDropsTheFirstCallback()
    {
        var (s, n, _) = Stage();
        int first = 0, second = 0;
        n.VexTweenDoScale(new Vector3(3, 3, 3), 1f).OnComplete(() => first++);
        s.Seconds(0.5);
        Assert.Equal(2f, n.LocalScale.X, Eps);

        var d = n.VexTweenDoScale(Vector3.Zero, 1f).OnComplete(() => second++);
        // The second call returns the driver already on the node, which is why the first callback
        // is replaced rather than kept beside the new one.
        Assert.Same(n.GetScript<VexTweenScaleDriver>(), d);
        s.Seconds(0.5);
        Assert.Equal(1f, n.LocalScale.X, Eps); // 2 → 0 over the new second, not 3 → 0 or 1 → 0

        // Brings the second tween to 1.1 s, past its end. Only its own callback has run; the first
        // one stays at 0 for good.
        s.Seconds(0.6);
        Assert.Equal(Vector3.Zero, n.LocalScale);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.False(d.IsRunning);
        var drivers = new List<VexTweenScaleDriver>();
        n.GetScripts(drivers);
        Assert.Single(drivers);
    }

    [Fact]
    public void TimeScaleZeroFreezesEveryDriverUntilTimeRunsAgain()
    {
        var (s, n, img) = Stage();
        var done = new List<string>();
        n.VexTweenDoScale(new Vector3(2, 2, 2), 0.5f).OnComplete(() => done.Add("scale"));
        img.VexTweenDoFade(0f, 0.5f).OnComplete(() => done.Add("fade"));
        VexTweenExtension.Driver<VexTweenPositionDriver>(n).DoLocalMove(new Vector3(100, 0, 0), 0.5f).OnComplete(() => done.Add("move"));
        VexTweenExtension.Driver<VexTweenRotationDriver>(n).DoLocalEulerZ(60f, 0.5f).OnComplete(() => done.Add("turn"));
        // The anchored tween runs on a child, because anchored and local position both place a
        // node and two moves on one node would mix.
        var child = s.Node("child", n);
        child.AddScript<RectLayout>();
        VexTweenExtension.Driver<VexTweenAnchorPosDriver>(child).DoAnchorPosY(80f, 0.5f).OnComplete(() => done.Add("anchor"));
        s.Frames(3);

        var scale = n.LocalScale; var alpha = img.Color.A; var pos = n.LocalPosition; var rot = n.LocalEulerAngles;
        var anchored = child.GetScript<RectLayout>()!.AnchoredPosition;
        s.Scene.Clock.TimeScale = 0f;
        // Four times the tweens' length passes with the clock stopped, so a driver that used real
        // time would finish here.
        s.Seconds(2);
        Assert.Equal(scale, n.LocalScale);
        Assert.Equal(alpha, img.Color.A);
        Assert.Equal(pos, n.LocalPosition);
        Assert.Equal(rot, n.LocalEulerAngles);
        Assert.Equal(anchored, child.GetScript<RectLayout>()!.AnchoredPosition);
        Assert.Empty(done);

        s.Scene.Clock.TimeScale = 1f;
        s.Seconds(0.6);
        // The names are sorted first, so the check is that each callback ran exactly once, not in
        // which order.
        Assert.Equal(["anchor", "fade", "move", "scale", "turn"], done.Order());
        Assert.Equal(new Vector3(2, 2, 2), n.LocalScale);
        Assert.Equal(0f, img.Color.A);
        Assert.Equal(new Vector3(100, 0, 0), n.LocalPosition);
        Assert.Equal(60f, n.LocalEulerAngles.Z, Eps);
        Assert.Equal(80f, child.GetScript<RectLayout>()!.AnchoredPosition.Y, Eps);
    }

    /// <summary>
    /// The driver remembers the colour from the start of the fade and writes red, green and blue
    /// from it along with the new alpha. Red set from outside therefore lasts only until the next
    /// frame, and the end colour is the remembered one with alpha 0.
    /// </summary>
    [Fact]
    public void ColourDriverOverwritesAColourSetMeanwhile()
    {
        var (s, _, img) = Stage();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        img.VexTweenDoFade(0f, 1f);
        s.Seconds(0.25);
        img.Color = new Color(1f, 0f, 0f, 1f); // someone else's change
        s.Frames(1);
        Assert.Equal(0.2f, img.Color.R, Eps);
        Assert.Equal(0.4f, img.Color.G, Eps);
        // Alpha was 0.75 after 0.25 s, and the one extra frame takes it slightly lower.
        Assert.InRange(img.Color.A, 0.70f, 0.75f);
        s.Seconds(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), img.Color);
    }

    public static TheoryData<string> AdditiveKinds => ["scale", "local move", "world move", "anchored", "euler"];

    /// <summary>
    /// Covers the drivers that add only the difference of each step, so a change made by other code
    /// during the tween is kept until the last step sets the target.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdditiveKinds))]
    public void AdditiveDriversCarryAChangeMadeMeanwhileAndStillLandOnTarget(string kind)
    {
        var (s, n, _) = Stage();
        n.LocalPosition = new Vector3(10, 10, 0);
        var rect = n.GetScript<RectLayout>()!;
        // Each kind: start 0 → 100 on its x over 1 s, read x, nudge x by +30.
        Func<float> read;
        // The vectors are value types, so each write copies the whole vector with one part changed
        // and assigns it back.
        Action<float> write;
        switch (kind)
        {
            case "scale":
                read = () => n.LocalScale.X; write = v => n.LocalScale = n.LocalScale with { X = v };
                n.LocalScale = new Vector3(0, 1, 1);
                n.VexTweenDoScale(new Vector3(100, 1, 1), 1f);
                break;
            case "local move":
                read = () => n.LocalPosition.X; write = v => n.LocalPosition = n.LocalPosition with { X = v };
                write(0);
                VexTweenExtension.Driver<VexTweenPositionDriver>(n).DoLocalMove(new Vector3(100, 10, 0), 1f);
                break;
            case "world move":
                read = () => n.Position.X; write = v => n.Position = n.Position with { X = v };
                write(0);
                VexTweenExtension.Driver<VexTweenPositionDriver>(n).DoMove(n.Position with { X = 100 }, 1f);
                break;
            case "anchored":
                read = () => rect.AnchoredPosition.X; write = v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v };
                write(0);
                VexTweenExtension.Driver<VexTweenAnchorPosDriver>(n).DoAnchorPosX(100f, 1f);
                break;
            default:
                // The euler case turns about Y, so here read and write use Y in place of x.
                read = () => n.LocalEulerAngles.Y; write = v => n.LocalEulerAngles = n.LocalEulerAngles with { Y = v };
                write(0);
                VexTweenExtension.Driver<VexTweenRotationDriver>(n).DoLocalEulerY(100f, 1f);
                break;
        }
        s.Seconds(0.5);
        float mid = read();
        Assert.Equal(50f, mid, 1f);
        write(mid + 30f);
        s.Seconds(0.25);
        Assert.Equal(105f, read(), 1f); // 50 + 30 + 25: the nudge stays
        // The tween ends during this time. Adding the last 25 alone would give 130, so the 100
        // shows that the final step sets the target itself.
        s.Seconds(0.5);
        Assert.Equal(100f, read(), Eps);
    }

    /// <summary>
    /// One angle is tweened while the other two keep their start values. For 'X' in world space the
    /// angles go from (10, 20, 30) through (50, 20, 30) to (90, 20, 30).
    /// </summary>
    [Theory]
    [InlineData('X', false, 90f)]
    [InlineData('X', true, 45f)]
    [InlineData('Y', false, 200f)]
    [InlineData('Z', true, 75f)]
    public void SingleAxisEulerKeepsTheOtherTwoAngles(char axis, bool local, float target)
    {
        var (s, n, _) = Stage();
        var parent = s.Node("parent");
        // The turned parent makes local and world angles differ, so a driver working in the wrong
        // space would miss the expected rotation.
        parent.LocalEulerAngles = new Vector3(0, 40, 0);
        n.SetParent(parent, keepWorld: false);
        var start = new Vector3(10, 20, 30);
        if (local) n.LocalEulerAngles = start; else n.EulerAngles = start;
        var d = VexTweenExtension.Driver<VexTweenRotationDriver>(n);
        switch (axis, local)
        {
            case ('X', false): d.DoEulerX(target, 1f); break;
            case ('Y', false): d.DoEulerY(target, 1f); break;
            case ('Z', false): d.DoEulerZ(target, 1f); break;
            case ('X', true): d.DoLocalEulerX(target, 1f); break;
            case ('Y', true): d.DoLocalEulerY(target, 1f); break;
            default: d.DoLocalEulerZ(target, 1f); break;
        }
        var expected = axis switch { 'X' => start with { X = target }, 'Y' => start with { Y = target }, _ => start with { Z = target } };
        // The plain average of the angles is expected at half time, so the driver must blend the
        // angle and not the quaternions. For 'Y' from 20 to 200 that is 110.
        var halfway = (start + expected) / 2f;
        s.Seconds(0.5);
        AssertSameRotation(Euler.ToQuaternion(halfway), local ? n.LocalRotation : n.Rotation);
        s.Seconds(0.6);
        AssertSameRotation(Euler.ToQuaternion(expected), local ? n.LocalRotation : n.Rotation);
    }

    /// <summary>
    /// Compares rotations rather than angles, since different angles can describe one rotation, as
    /// at X = 90. A quaternion and its negative are the same rotation too, hence the absolute
    /// value. The limit of 0.9999 allows about 1.6 degrees of difference.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {Euler.FromQuaternion(expected)}, got {Euler.FromQuaternion(actual)}");

    [Fact]
    public void ALongFrameLandsExactlyOnTargetAndCompletesOnce()
    {
        var (s, n, _) = Stage();
        s.Host.FrameTime = 0.1f;
        int calls = 0;
        n.VexTweenDoScale(new Vector3(4, 4, 4), 0.15f).OnComplete(() => calls++);
        s.Frames(1);
        // One frame of 0.1 s covers two thirds of the 0.15 s, so the scale is 1 + 3 * 2/3 = 3.
        Assert.Equal(1f + 3f * 0.1f / 0.15f, n.LocalScale.X, Eps);
        // The time is now 0.2 s, beyond the tween's end; the scale must stop at 4 and not run on
        // to 5.
        s.Frames(1);
        Assert.Equal(new Vector3(4, 4, 4), n.LocalScale);
        s.Frames(5);
        Assert.Equal(new Vector3(4, 4, 4), n.LocalScale);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A duration of zero or less starts nothing: there is no jump to the target, and the callback
    /// is never called. Code that waits for the completion must not pass such a duration.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANonPositiveDurationChangesNothingAndNeverCompletes(float duration)
    {
        var (s, n, img) = Stage();
        int calls = 0;
        n.VexTweenDoScale(new Vector3(3, 3, 3), duration).OnComplete(() => calls++);
        img.VexTweenDoFade(0f, duration).OnComplete(() => calls++);
        s.Seconds(1);
        Assert.Equal(Vector3.One, n.LocalScale);
        Assert.Equal(1f, img.Color.A);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AnInactiveNodePausesItsTween()
    {
        var (s, n, _) = Stage();
        n.VexTweenDoScale(new Vector3(3, 3, 3), 1f);
        s.Seconds(0.5);
        n.SetActive(false);
        // The pause is longer than the 0.5 s still to go, so a tween that ran on while inactive
        // would be finished here. After waking, 0.25 s more takes the scale from 2 to 2.5.
        s.Seconds(2);
        Assert.Equal(2f, n.LocalScale.X, Eps);
        n.SetActive(true);
        s.Seconds(0.25);
        Assert.Equal(2.5f, n.LocalScale.X, Eps);
    }

    /// <summary>
    /// The exception reaches the code that starts the fade, before any frame runs, instead of
    /// surfacing later in an update.
    /// </summary>
    [Fact]
    public void AFadeOnANodeWithoutImageFailsAtItsStart()
    {
        var s = new EffectsStage();
        var bare = s.Node("bare");
        Assert.Throws<InvalidOperationException>(() => VexTweenExtension.Driver<VexTweenColorDriver>(bare).DoFade(0f, 1f));
    }

    /// <summary>
    /// Measures the memory allocated by 300 frames with 40 running tweens, five on each of eight
    /// nodes, and requires none at all.
    /// </summary>
    [Fact]
    public void RunningDriversAllocateNothingPerFrame()
    {
        var (s, n, img) = Stage();
        var nodes = new List<Node>();
        for (int i = 0; i < 8; i++)
        {
            var c = s.Node("c" + i, n);
            c.AddScript<RectLayout>();
            c.AddScript<Image>();
            nodes.Add(c);
        }
        void StartAll()
        {
            foreach (var c in nodes)
            {
                // The 50 s length is meant to outlast the measured frames, so that no completion
                // or stop falls among them.
                c.VexTweenDoScale(new Vector3(2, 2, 2), 50f);
                c.GetScript<Image>()!.VexTweenDoFade(0f, 50f);
                VexTweenExtension.Driver<VexTweenPositionDriver>(c).DoMove(new Vector3(300, 300, 0), 50f);
                VexTweenExtension.Driver<VexTweenRotationDriver>(c).DoLocalEuler(new Vector3(0, 0, 90), 50f);
                VexTweenExtension.Driver<VexTweenAnchorPosDriver>(c).DoAnchorPos(new Vector2(10, 10), 50f);
            }
        }
        StartAll();
        s.Frames(5);
        // Both rounds of starts and frames come before the first reading, so creating drivers and
        // first-use allocations are not counted.
        StartAll(); // restarts reuse the drivers
        s.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Frames(300);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // The count is taken after two rounds of starts, so a restart that added a second driver
        // would raise it above 56.
        Assert.Equal(8 * 7, nodes.Sum(c => c.Scripts.Count)); // rect + image + one driver of each of the five kinds
        _ = img;
    }
}
