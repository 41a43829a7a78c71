using System.Numerics;
using App;
using Host;

namespace Game.Tests.LevelFlow;

/// <summary>
/// The first level's outcomes end to end: the real game, headless, reaching each board by tapping
/// the right answers before it, then submitting the outcome's own combination and following its
/// timeline from the moment the payload reaches the level script.
/// </summary>
public sealed class Level1OutcomeTests
{
    const float Frame = 1f / 60f;
    // Delayed calls start in the frame after the one that delivers the payload (it arrives in a
    // tween completion), so an event due at t shows up within two frames of t.
    const float Slack = 2.5f * Frame;

    static int BoardOf(int outcome) => outcome <= 3 ? 0 : outcome <= 7 ? 1 : 2;

    sealed class Run
    {
        public readonly FlowPlay P = new();
        public readonly int Outcome;
        public readonly Level1Act Act;
        public readonly Node Knives;
        public float T0;
        public bool Delivered;
        readonly Action<int[]> listen;

        public Run(int outcome)
        {
            Outcome = outcome;
            Act = P.Scene.FindWithTag(Tags.Level)!.GetScript<Level1Act>()!;
            Knives = Act.knifeBehaviour.Node;
            listen = _ => { if (!Delivered) { Delivered = true; T0 = P.Scene.Clock.Time; } };
            P.TapWorld();
            for (int w = 0; w < BoardOf(outcome); w++)
            {
                P.WaitBoard();
                P.Submit(P.Row());
            }
            P.WaitBoard();
            Assert.Equal(BoardOf(outcome), P.Data.wave);
            // Heard after the level script's own subscriber: T0 is the frame doAct ran in.
            P.Board.action.Add(listen);
            P.Submit(P.Row(outcome));
            Assert.True(P.Host.Until(() => Delivered, 10), "the payload never reached the level script");
            Assert.Equal(1f, P.Scene.Clock.TimeScale);
        }

        public float Elapsed => P.Scene.Clock.Time - T0;
        public void StopListening() => P.Board.action.Remove(listen);

        /// <summary>Steps frames until the condition holds; the elapsed outcome time then, or null.</summary>
        public float? When(Func<bool> condition, float maxSeconds, Action? everyFrame = null)
        {
            for (int i = 0; i < maxSeconds / Frame; i++)
            {
                if (condition()) return Elapsed;
                P.Host.Step();
                everyFrame?.Invoke();
            }
            return condition() ? Elapsed : null;
        }

        public bool KnivesOnHero()
        {
            var hero = Act.Player;
            int on = 0;
            for (int i = 0; i < hero.ChildCount; i++) if (hero.GetChild(i).Name.StartsWith("Knife", StringComparison.Ordinal)) on++;
            return on == 3 && Knives.ChildCount == 0;
        }
    }

    static void At(float expected, float? actual, string what)
    {
        Assert.True(actual != null, $"{what} never happened");
        Assert.True(actual >= expected - Frame * 0.5f && actual <= expected + Slack, $"{what} at {actual:F3} s, expected {expected} s");
    }

    // outcome, seconds to its ending, seconds to the knives on the hero (-1: they stay on the knife node)
    public static TheoryData<int, float, float> Failures => new()
    {
        { 1, 2f, -1 }, { 2, 2f, -1 }, { 3, 2f, -1 },
        { 5, 2.5f, 0.5f }, { 6, 2.5f, 0.5f }, { 7, 2.5f, 0f },
        { 9, 2f, -1 }, { 10, 2f, -1 }, { 11, 2f, -1 }, { 12, 2f, -1 },
        { 13, 2f, -1 }, { 14, 2f, -1 }, { 15, 2f, -1 }, { 16, 2f, -1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Wrong_gear_fells_the_hero_and_opens_the_Fail_panel_on_time(int outcome, float failAt, float knivesAt)
    {
        var r = new Run(outcome);
        int wave = r.P.Data.wave;
        float? knives = r.KnivesOnHero() ? r.Elapsed : null;
        float? fallen = null;
        var animator = r.Act.animator;
        var fail = r.When(() => FlowPlay.Shown(Fail.Panel), failAt + 1f, () =>
        {
            if (knives == null && r.KnivesOnHero()) knives = r.Elapsed;
            if (fallen == null && animator.CurrentState == "falling") fallen = r.Elapsed;
        });
        At(failAt, fail, "the Fail panel");
        At(failAt - 2f, fallen, "the fall");
        if (knivesAt >= 0)
        {
            At(knivesAt, knives, "the knives sticking in the hero");
            // Stuck knives keep flying in depth, with the hero, to the knives' target.
            for (int i = 0; i < r.Act.Player.ChildCount; i++)
            {
                var k = r.Act.Player.GetChild(i);
                if (k.Name.StartsWith("Knife", StringComparison.Ordinal))
                    Assert.Equal(r.Act.Explosionpos.Position.Z, k.Position.Z, 0.01f);
            }
        }
        else Assert.Null(knives);
        Assert.Equal(wave, r.P.Data.wave);
        Assert.False(FlowPlay.Shown(Win.Panel));
    }

    [Fact]
    public void Outcome_0_pushes_the_stone_apart_walks_on_at_2_s_and_launches_the_knives()
    {
        var r = new Run(0);
        var right = NodePlaces.Half(r.Act.Stone, 0);
        var left = NodePlaces.Half(r.Act.Stone, 1);
        var right0 = right.LocalPosition;
        var left0 = left.LocalPosition;
        float knifeZ = r.Knives.GetChild(0).Position.Z;
        Assert.True(r.Act.ql1.ActiveInHierarchy && r.Act.qr1.ActiveInHierarchy);

        var advanced = r.When(() => r.P.Data.wave == 1, 3f);
        At(2f, advanced, "the wave advancing");
        Assert.False(r.Act.ql1.ActiveSelf || r.Act.qr1.ActiveSelf);
        // Each half went 0.22 outwards along the stone's x: 0.14 over 2 s and 0.08 more from 1 s.
        TweenRigNear(right0 + new Vector3(0.22f, 0, 0), right.LocalPosition);
        TweenRigNear(left0 - new Vector3(0.22f, 0, 0), left.LocalPosition);

        r.P.Host.Seconds(0.3);
        Assert.True(r.Knives.GetChild(0).Position.Z < knifeZ - 0.5f, "the knives set off");
        Assert.Equal(1, r.P.Data.wave);
    }

    [Fact]
    public void Outcome_4_breaks_the_knives_at_half_a_second_and_walks_on_at_one_and_a_half()
    {
        var r = new Run(4);
        Assert.True(r.Act.y1.ActiveInHierarchy);
        var heroZ = r.Act.Player.Position.Z;
        var broke = r.When(() => r.Knives.ChildCount > 0 && r.Knives.GetChild(0).Name == "Broken", 1f);
        At(0.5f, broke, "the knife break");
        r.P.Host.Step();   // the knives are gone at the end of the break's frame
        Assert.Equal(3, r.Knives.ChildCount);
        var pieces = new List<Node>();
        for (int i = 0; i < r.Knives.ChildCount; i++)
        {
            var broken = r.Knives.GetChild(i);
            Assert.Equal("Broken", broken.Name);
            for (int p = 0; p < broken.ChildCount; p++)
            {
                var piece = broken.GetChild(p);
                Assert.NotNull(piece.GetScript<BoxCollider>());
                Assert.False(piece.GetScript<Rigidbody>()!.IsKinematic);
                pieces.Add(piece);
            }
        }
        var start = pieces.Select(p => p.Position).ToArray();

        var advanced = r.When(() => r.P.Data.wave == 2, 1.5f);
        At(1.5f, advanced, "the wave advancing");
        Assert.False(r.Act.y1.ActiveSelf);
        for (int i = 0; i < pieces.Count; i++)
        {
            // Blown away from the hero, who stands behind them.
            Assert.True(pieces[i].Position.Z - heroZ > start[i].Z - heroZ + 1f, $"{pieces[i].Name} {start[i]} -> {pieces[i].Position}");
        }
        // The broken versions are hidden 8 s of scaled time after the break (t = 8.5 s): the
        // standstill of the next board holds the call, so that board is answered first.
        r.P.WaitBoard();
        Assert.True(r.Knives.GetChild(0).ActiveSelf);
        r.P.Submit(r.P.Row());
        var hidden = r.When(() => !r.Knives.GetChild(0).ActiveSelf, 12f);
        At(8.5f, hidden, "the pieces hiding");
        for (int i = 0; i < r.Knives.ChildCount; i++) Assert.False(r.Knives.GetChild(i).ActiveSelf);
    }

    [Fact]
    public void Outcome_8_jumps_to_the_ledge_walks_on_at_2_s_and_wins_2_s_after_arriving()
    {
        var r = new Run(8);
        var springL = r.Act.xl1.Parent!;
        Assert.True(springL.ActiveInHierarchy && r.Act.xl1.ActiveInHierarchy && r.Act.xr3.ActiveInHierarchy);
        var target = r.Act.jumppos.Position;
        float peak = r.Act.Player.Position.Y;
        var advanced = r.When(() => r.P.Data.wave == 3, 3f, () => peak = MathF.Max(peak, r.Act.Player.Position.Y));
        At(2f, advanced, "the wave advancing");
        Assert.True(peak > target.Y + 5f, $"the jump rose to {peak}");
        Assert.Equal(3, r.P.Data.WaveCount);
        Assert.False(springL.ActiveSelf || r.Act.xr1.Parent!.ActiveSelf || r.Act.xl3.ActiveSelf || r.Act.xr3.ActiveSelf);
        TweenRigNear(target, r.Act.Player.Position, 0.2f);

        var hero = r.P.Hero;
        var arrived = r.When(() => !hero.canmove, 5f);
        Assert.NotNull(arrived);
        var win = r.When(() => FlowPlay.Shown(Win.Panel), 3f);
        Assert.NotNull(win);
        Assert.True(win - arrived >= 2f - Frame * 0.5f && win - arrived <= 2f + Slack, $"Win {win - arrived:F3} s after the arrival");
        // The finish is on the ledge.
        Assert.Equal(target.Y, hero.Node.Position.Y, 0.01f);
    }

    static void TweenRigNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // ---------------------------------------------------------------- restart

    [Theory]
    [InlineData(0, 1.0f)]   // the push's ending (2 s) pending
    [InlineData(1, 1.0f)]   // the Fail panel (2 s) pending
    [InlineData(4, 1.0f)]   // the walk on (1.5 s) and the pieces' hide (8.5 s) pending
    [InlineData(5, 0.25f)]  // the knife hit and the fall (0.5 s) pending
    public void A_restart_cancels_the_outcomes_pending_calls_and_only_the_new_copy_plays(int outcome, float restartAt)
    {
        var r = new Run(outcome);
        r.StopListening();
        var oldAct = r.Act;
        var oldStone = oldAct.Stone;
        r.When(() => r.Elapsed >= restartAt, restartAt + 1f);
        LevelController._levelController.RestartLevel();
        r.P.Host.Seconds(10);

        Assert.True(oldStone.IsDestroyed && oldAct.IsDestroyed);
        Assert.Equal(0, r.P.Data.wave);
        Assert.False(FlowPlay.Shown(Fail.Panel));
        var act = r.P.Scene.FindWithTag(Tags.Level)!.GetScript<Level1Act>()!;
        Assert.NotSame(oldAct, act);
        Assert.Equal(1, r.P.Board.action.Count);

        // The new copy plays the stone push once: the wave goes to 1 and stays there.
        r.P.TapWorld();
        r.P.WaitBoard();
        var right0 = NodePlaces.Half(act.Stone, 0).LocalPosition;
        r.P.Submit(r.P.Row(0));
        Assert.True(r.P.Host.Until(() => r.P.Data.wave == 1, 10));
        r.P.Host.Seconds(0.5);
        Assert.Equal(1, r.P.Data.wave);
        TweenRigNear(right0 + new Vector3(0.22f, 0, 0), NodePlaces.Half(act.Stone, 0).LocalPosition);
    }

    // ---------------------------------------------------------------- the bot

    [Fact]
    public void The_headless_bot_wins_level_1_through_outcomes_0_4_and_8()
    {
        var opts = new AppOptions { Headless = true, Autoplay = true, Levels = 1 };
        Assert.Null(opts.Validate());
        var output = new StringWriter();
        int code = AutoplayRun.Run(opts, output, output);
        Assert.True(code == 0, output.ToString());
        var events = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => string.Join(' ', l.Split(' ').Skip(2))).ToList();
        int At(string e) { int i = events.IndexOf(e); Assert.True(i >= 0, $"no '{e}' in\n{output}"); return i; }
        Assert.True(At("outcome n=0") < At("outcome n=4"));
        Assert.True(At("outcome n=4") < At("outcome n=8"));
        Assert.True(At("outcome n=8") < At("win level=1"));
        Assert.True(At("win level=1") < At("stored key=LevelNumber value=2"));
        Assert.DoesNotContain(events, e => e.StartsWith("fail", StringComparison.Ordinal));
    }
}
