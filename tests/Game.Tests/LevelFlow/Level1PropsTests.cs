/*
 * Exercises the knife flight, the stone gate and the blast that scatters a broken knife, each
 * built from Content.Level1Props into a small scene instead of being reached by playing the level.
 * The flight and gate tests share a rig that steps the scene in 1/16 s frames, so their durations
 * are really frame counts, and each check sits just before or just after the frame in which an
 * animation should end. The gate tests wrap that rig in a second one, which records where the
 * leaves stand before any tap. The blast test sets up its own scene at 60 frames a second and
 * applies the colliders, bodies and force itself, so it depends on neither a level script nor a
 * tween.
 */
using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

/// <summary>The knife flight and the stone gate, on small scenes of their own.</summary>
public sealed class Level1PropsTests
{
    // 1/16 s frames add up exactly, so 2.6 s ends on a frame boundary only approximately: the
    // checks below step past the end.
    const float Frame = 1f / 16f;

    sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly HeadlessHost Host;
        public Rig() { Host = new HeadlessHost(Scene, Frame, 750, 1334); Scene.RethrowScriptErrors = true; }
        /// <summary>
        /// Rounds to whole frames, so the time stepped can differ from the time asked for: 1.3 s is
        /// 20.8 frames and runs 21, or 1.3125 s. Anything under half a frame steps nothing.
        /// </summary>
        public void Seconds(float s) => Host.Frames((int)MathF.Round(s / Frame));
        public Node Spawn(Node detached) => Scene.Spawn(detached);
    }

    static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors on the three axes count together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Flights => new()
    {
        // knife node position, knife node euler, target position
        { new Vector3(0, 1.2f, 30), Vector3.Zero, new Vector3(5, 0, 12) },
        // a turned node: the knives' local axes differ from the world's, the flight stays on world z
        { new Vector3(-2, 1, 20), new Vector3(0, 90, 0), new Vector3(0, 3, 8) },
        // a target behind the knives
        { new Vector3(1, 2, 5), new Vector3(10, 0, 30), new Vector3(0, 0, 9) },
    };

    /// <summary>
    /// World X and Y must hold still even when the knife node is turned, which would fail if the
    /// flight ran along the knives' local axes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Flights))]
    public void Moveknife_moves_only_world_depth_to_the_targets_depth_over_the_flight(Vector3 at, Vector3 euler, Vector3 targetAt)
    {
        var rig = new Rig();
        var knives = rig.Spawn(Content.Level1Props.BuildKnives());
        knives.Position = at;
        knives.EulerAngles = euler;
        var target = rig.Scene.CreateNode("Explosionpos");
        target.Position = targetAt;

        // World positions, read after the node is placed and turned but before the flight starts;
        // every later check is relative to them.
        var starts = new Vector3[knives.ChildCount];
        for (int i = 0; i < starts.Length; i++) starts[i] = knives.GetChild(i).Position;
        knives.GetScript<KnifeBehaviour>()!.moveknife(target);
        // The target moving later does not steer knives already in flight.
        target.Position = targetAt + new Vector3(0, 0, 50);

        rig.Seconds(1.3f);
        for (int i = 0; i < starts.Length; i++)
        {
            var p = knives.GetChild(i).Position;
            Near(starts[i].X, p.X); Near(starts[i].Y, p.Y);
            // Both differences carry the same sign, so the fraction works in either direction:
            // from z 30 towards 12, a knife at 16.5 gives -13.5 / -18 = 0.75, and from 5 towards
            // 9, one at 8 gives 3 / 4 = 0.75.
            float done = (p.Z - starts[i].Z) / (targetAt.Z - starts[i].Z);
            Assert.InRange(done, 0.6f, 0.9f);   // half the time, past half the way (eased out)
        }
        // 20 more frames make 41 in all, or 2.5625 s, just short of the 2.6 s end.
        rig.Seconds(1.25f);
        Assert.True(rig.Scene.Tweens.ActiveCount > 0, "the flight lasts 2.6 s");
        // 1.6 frames round to 2, which brings the total to 43 frames or 2.6875 s, past the end.
        rig.Seconds(0.1f);
        Assert.Equal(0, rig.Scene.Tweens.ActiveCount);
        for (int i = 0; i < starts.Length; i++)
            Near(new Vector3(starts[i].X, starts[i].Y, targetAt.Z), knives.GetChild(i).Position);
    }

    [Fact]
    public void Knives_frozen_by_a_standstill_hang_in_the_air_and_finish_after_it()
    {
        var rig = new Rig();
        var knives = rig.Spawn(Content.Level1Props.BuildKnives(count: 2));
        knives.Position = new Vector3(0, 1, 20);
        var target = rig.Scene.CreateNode("Explosionpos");
        target.Position = new Vector3(0, 0, 10);
        knives.GetScript<KnifeBehaviour>()!.moveknife(target);

        rig.Seconds(1f);
        float frozenAt = knives.GetChild(0).Position.Z;
        // Shows the knife is well away from both ends of its path, so standing still later can't
        // be mistaken for not having started or having already arrived.
        Assert.InRange(frozenAt, 10.5f, 19.5f);
        rig.Scene.Clock.TimeScale = 0f;
        // The host still steps 80 frames here; only scaled time stands still. Both tweens, one per
        // knife, must stay active without moving.
        rig.Seconds(5f);
        Near(frozenAt, knives.GetChild(0).Position.Z, 1e-5f);
        Assert.Equal(2, rig.Scene.Tweens.ActiveCount);

        rig.Scene.Clock.TimeScale = 1f;
        // Only scaled time counts towards the flight: 16 frames before the standstill and 24 now
        // make 2.5 s, so both knives are still flying. The 3 frames after that carry it to 2.6875
        // s.
        rig.Seconds(1.5f);
        Assert.True(knives.GetChild(0).Position.Z < frozenAt);
        Assert.Equal(2, rig.Scene.Tweens.ActiveCount);
        rig.Seconds(0.2f);
        Near(10f, knives.GetChild(0).Position.Z);
        Near(10f, knives.GetChild(1).Position.Z);
    }

    [Fact]
    public void An_empty_knife_node_starts_nothing()
    {
        var rig = new Rig();
        var knives = rig.Spawn(Content.Level1Props.BuildKnives(count: 0));
        var target = rig.Scene.CreateNode("Explosionpos");
        knives.GetScript<KnifeBehaviour>()!.moveknife(target);
        // Checked before any frame runs, so a tween that was started and finished at once would
        // not slip by unnoticed later.
        Assert.Equal(0, rig.Scene.Tweens.ActiveCount);
        rig.Seconds(3f);
        Assert.Equal(0, knives.ChildCount);
    }

    /// <summary>
    /// The pieces must carry no physics while the knife is whole, because the break adds a collider
    /// and a body to each one. The knives are inspected detached, with no scene or frames.
    /// </summary>
    [Fact]
    public void Every_knife_keeps_an_inactive_broken_version_of_bare_pieces_as_child_0()
    {
        var knives = Content.Level1Props.BuildKnives();
        Assert.Equal(3, knives.ChildCount);
        for (int i = 0; i < knives.ChildCount; i++)
        {
            var broken = NodePlaces.BrokenKnife(knives.GetChild(i));
            Assert.False(broken.ActiveSelf);
            Assert.True(broken.ChildCount >= 2);
            for (int p = 0; p < broken.ChildCount; p++)
            {
                var piece = broken.GetChild(p);
                Assert.NotNull(piece.GetScript<MeshRenderer>());
                Assert.Null(piece.GetScript<Rigidbody>());
                Assert.Null(piece.GetScript<BoxCollider>());
            }
        }
    }

    // ---------------------------------------------------------------- gate

    sealed class GateRig
    {
        public readonly Rig Rig = new();
        public readonly Node Gate;
        public readonly Vector3 Left0, Right0;
        public GateRig()
        {
            Gate = Rig.Spawn(Content.Level1Props.BuildGate());
            // Exactly one frame, run before the leaf positions are recorded and before any test
            // can tap.
            Rig.Seconds(Frame);   // before-first-frame
            Left0 = NodePlaces.Half(Gate, 0).LocalPosition;
            Right0 = NodePlaces.Half(Gate, 1).LocalPosition;
        }
        /// <summary>
        /// A fixed screen point, not worked out from where the gate stands.
        /// </summary>
        public void Tap() => Rig.Host.Input.Tap(new Vector2(100, 100));
        public Rigidbody Body(int leaf) => Gate.GetChild(leaf).GetScript<Rigidbody>()!;
    }

    [Fact]
    public void Gate_stays_shut_until_a_tap()
    {
        var g = new GateRig();
        // 48 frames, far longer than the 0.8 s opening, so a gate that opened by itself would be
        // caught. The positions are then compared exactly, with no tolerance.
        g.Rig.Seconds(3f);
        Assert.Equal(g.Left0, NodePlaces.Half(g.Gate, 0).LocalPosition);
        Assert.True(g.Body(0).IsKinematic && g.Body(1).IsKinematic);
        Assert.NotNull(g.Gate.GetScript<shimen>());
    }

    [Theory]
    [InlineData(0)]     // one tap
    [InlineData(4)]     // a second tap while it opens
    [InlineData(10)]
    public void Gate_opens_once_then_lets_its_leaves_fall_and_removes_its_script(int secondTapFrame)
    {
        // 0.8 s is 12.8 frames of 1/16 s: the opening ends in the 13th frame counted from the tap's.
        var g = new GateRig();
        g.Tap();
        if (secondTapFrame > 0)
        {
            g.Rig.Host.Frames(secondTapFrame);
            g.Tap();
            // Tops the count up to 12 frames after the first tap whichever case runs: 4 + 8 or 10
            // + 2. At 0.75 s the gate must still be opening, with its leaves kinematic.
            g.Rig.Host.Frames(12 - secondTapFrame);
        }
        else g.Rig.Host.Frames(12);
        Assert.True(g.Body(0).IsKinematic && g.Body(1).IsKinematic);
        Assert.NotNull(g.Gate.GetScript<shimen>());

        // The 13th frame reaches 0.8125 s. A second tap that restarted the opening would push the
        // end beyond this frame and fail the checks below.
        g.Rig.Host.Frames(1);
        Near(g.Left0 + new Vector3(-0.16f, 0, 0), NodePlaces.Half(g.Gate, 0).LocalPosition, 0.02f);
        Near(g.Right0 + new Vector3(0.16f, 0, 0), NodePlaces.Half(g.Gate, 1).LocalPosition, 0.02f);
        Assert.False(g.Body(0).IsKinematic);
        Assert.False(g.Body(1).IsKinematic);
        // Only the script goes; the gate node stays active and keeps both leaves.
        Assert.Null(g.Gate.GetScript<shimen>());
        Assert.Equal(2, g.Gate.ChildCount);
        Assert.True(g.Gate.ActiveInHierarchy);
    }

    [Fact]
    public void A_later_tap_after_the_gate_opened_changes_nothing()
    {
        var g = new GateRig();
        g.Tap();
        // 16 frames, past the 13th in which the opening ends, so the next tap meets a gate without
        // its script.
        g.Rig.Seconds(1f);
        g.Tap();
        g.Rig.Host.Frames(2);
        Assert.Equal(0, g.Rig.Scene.Tweens.ActiveCount);
        Assert.False(g.Body(0).IsKinematic);
    }
}

/// <summary>How the knife break's explosion throws the pieces, with the game's own numbers.</summary>
public sealed class Level1KnifeBreakPhysicsTests
{
    [Theory]
    // knives this far in front of the hero when they break (the flight is eased, so 3 to 12 units)
    [InlineData(3f)]
    [InlineData(6f)]
    [InlineData(12f)]
    public void Pieces_fly_up_and_away_from_the_hero_and_come_down_on_the_floor(float ahead)
    {
        var scene = new Scene();
        scene.RethrowScriptErrors = true;
        var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
        var hero = scene.CreateNode("Player");
        hero.Position = new Vector3(0, 0, 52);
        scene.Spawn(Content.Level1Props.BuildFloor("Floor", 60, 200)).Position = new Vector3(0, 0, -40);
        var knives = scene.Spawn(Content.Level1Props.BuildKnives());
        // The knives stand on the +z side of the hero, so flying away from the hero means a
        // growing z in the checks below.
        knives.Position = new Vector3(0, 2.3f, 52 + ahead);
        host.Frames(1);

        var pieces = new List<Node>();
        for (int i = 0; i < knives.ChildCount; i++)
        {
            var broken = NodePlaces.BrokenKnife(knives.GetChild(i));
            // Each broken version is activated first, then every piece gets its collider, its body
            // and one push centred on the hero, all before the next frame is stepped.
            broken.SetActive(true);
            for (int p = 0; p < broken.ChildCount; p++)
            {
                var piece = broken.GetChild(p);
                piece.AddScript<BoxCollider>();
                var body = piece.AddScript<Rigidbody>();
                body.AddExplosionForce(400f, hero.Position, 80f, 100f);
                pieces.Add(piece);
            }
        }
        var start = pieces.Select(p => p.Position).ToArray();
        // Peaks start at the launch heights, so a piece that only falls keeps its start height and
        // fails the rise check.
        var peak = start.Select(s => s.Y).ToArray();
        // 360 frames are 6 s, the time allowed for the pieces to rise, land and come to rest.
        for (int f = 0; f < 360; f++)
        {
            host.Step();
            for (int i = 0; i < pieces.Count; i++) peak[i] = MathF.Max(peak[i], pieces[i].Position.Y);
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var end = pieces[i].Position;
            string what = $"{pieces[i].Parent!.Parent!.Name}/{pieces[i].Name} from {start[i]} to {end}, peak {peak[i]}";
            // Thrown away from the hero: further out along the path, by a few units at least, not out of sight.
            Assert.True(end.Z - start[i].Z > 2f, what);
            Assert.True(end.Z - start[i].Z < 30f, what);
            // Up first, then down to rest on the floor (not through it).
            Assert.True(peak[i] > start[i].Y + 0.3f, what);
            Assert.InRange(end.Y, -0.15f, 0.6f);   // resting on the floor, a little sunk in at most
            // Height alone could catch a piece passing through the floor's level in mid-fall; the
            // low speed shows that it has settled.
            Assert.True(pieces[i].GetScript<Rigidbody>()!.Velocity.Length() < 0.5f, what + " still moving");
        }
    }
}
