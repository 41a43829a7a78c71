/*
 * Runs levels 1 and 2 headless and measures what would be drawn: pixel lengths through the camera,
 * box faces and sphere centres through model matrices, and live particle counts. Game starts a
 * level from a stored level number, while the balloon and fire tests drive level 2 through
 * Level2Play. The stone test needs no scene, since it reads the built prop directly. Several tests
 * first check that there is something to measure, so that a loop over nothing cannot pass.
 */
using System.Numerics;
using Content;
using Host;

namespace Game.Tests.Art;

/// <summary>
/// What a player sees of the props and the gear, checked in the real game headless (450 × 800,
/// the window's picture): knives seen side-on, no faces fighting at one height, cracks inside
/// their stone, gear that flashes as it goes on, balloons clear of the body, a forest that burns.
/// </summary>
public sealed class ArtInPlayTests
{
    /// <summary>
    /// The level number goes into the store before the harness starts. Script errors are rethrown
    /// so that a failing script fails the test, and two frames run before the caller looks at the
    /// scene.
    /// </summary>
    static GameHarness Game(int level)
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", level);
        var g = new GameHarness(store, 450, 800);
        g.Scene.RethrowScriptErrors = true;
        g.Frames(2);
        return g;
    }

    static Camera MainCamera(Scene scene) => scene.FindWithTag(Tags.MainCamera)!.GetScript<Camera>()!;

    /// <summary>
    /// A point at or behind the camera plane has no meaningful pixel position, so it fails here
    /// rather than giving a false length to the caller.
    /// </summary>
    static Vector2 OnScreen(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        Assert.True(p.Z > 0, $"{world} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    // ---------------------------------------------------------------- knives

    [Fact]
    public void Knives_held_still_by_the_board_show_the_camera_their_whole_length()
    {
        var g = Game(1);
        g.Host.Input.Tap(new Vector2(225, 400));
        g.Frames(3);
        g.WaitBoard();
        // Picks one cell in each of the first two columns and submits them; the wave must then be
        // 1, or the knives below would be measured on the wrong board.
        g.TapUi(g.Cell(0, g.Row()[0]));
        g.TapUi(g.Cell(1, g.Row()[1]));
        g.TapUi(g.Board.btn.Node);
        g.WaitBoard();
        Assert.Equal(1, g.Data.wave);

        // Board 1 holds the knives in mid-air: each must read as a knife, not a dot seen point-first.
        var cam = MainCamera(g.Scene);
        var knives = g.Scene.FindWithTag(Tags.Level)!.GetScript<Level1Act>()!.knifeBehaviour.Node;
        Assert.Equal(3, knives.ChildCount);
        for (int i = 0; i < knives.ChildCount; i++)
        {
            var knife = knives.GetChild(i);
            // Both points lie on the knife's own z axis, 3.3 units apart. Seen side-on they land
            // far apart on screen; with the knife pointing at the camera they would fall almost on
            // one pixel, whatever its real length.
            var tip = OnScreen(cam, knife.TransformPoint(new Vector3(0, 0, -2.3f)));
            var end = OnScreen(cam, knife.TransformPoint(new Vector3(0, 0, 1.0f)));
            float length = Vector2.Distance(tip, end);
            Assert.True(length > 45f, $"{knife.Name} is {length:F0} px long on screen");
            foreach (var p in new[] { tip, end }) Assert.InRange(p.X, 0f, 450f);
        }
    }

    // ---------------------------------------------------------------- surfaces

    /// <summary>The top face (world height and x/z footprint) of every unturned box drawn under <paramref name="root"/>.</summary>
    static List<(string name, float y, Vector2 min, Vector2 max, Color color)> TopFaces(Node root)
    {
        var faces = new List<(string, float, Vector2, Vector2, Color)>();
        foreach (var m in root.GetScriptsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (m.Shape != MeshShape.Cube) continue;
            var w = m.ModelMatrix;
            // Only boxes whose faces stay level: no turn about x or z anywhere up the chain.
            var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, w));
            // An up vector with Y below 0.9999 leans by more than about 0.8 degrees. A turn about
            // y leaves it upright, so such boxes stay in.
            if (up.Y < 0.9999f) continue;
            // Corners of the unit cube's top, with y = 0.5; the model matrix brings in size and
            // place. As the face is level, the height of one corner serves for the whole face.
            var a = Vector3.Transform(new Vector3(-0.5f, 0.5f, -0.5f), w);
            var b = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), w);
            var c = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0.5f), w);
            var d = Vector3.Transform(new Vector3(0.5f, 0.5f, -0.5f), w);
            // The footprint is the axis-aligned rectangle around the four corners. For a box
            // turned about y it is larger than the face: a unit square turned by 45 degrees gets a
            // footprint about 1.41 wide.
            var min = Vector2.Min(Vector2.Min(new(a.X, a.Z), new(b.X, b.Z)), Vector2.Min(new(c.X, c.Z), new(d.X, d.Z)));
            var max = Vector2.Max(Vector2.Max(new(a.X, a.Z), new(b.X, b.Z)), Vector2.Max(new(c.X, c.Z), new(d.X, d.Z)));
            faces.Add((m.Node.Name, a.Y, min, max, m.EffectiveColor));
        }
        return faces;
    }

    /// <summary>
    /// The tests fed from here know these two levels by their act scripts and gear counts, so
    /// another level needs those extended too.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_two_level_faces_of_different_colours_share_a_height_where_they_overlap(int level)
    {
        // Two faces at one height fight for every pixel: at a distance they shimmer in stripes.
        var g = Game(level);
        var faces = TopFaces(g.Controller.Level);
        Assert.NotEmpty(faces);
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
            {
                var (na, ya, mina, maxa, ca) = faces[i];
                var (nb, yb, minb, maxb, cb) = faces[j];
                // Heights within 0.004 count as the same. Faces of one colour may share a height,
                // because whichever wins a pixel looks alike.
                if (MathF.Abs(ya - yb) > 0.004f || ca == cb) continue;
                // The shared rectangle runs from the larger minimum to the smaller maximum. Along
                // x, 0..2 and 1..3 share 1..2, a width of 1; 0..1 and 1..2 share a width of 0 and
                // merely touch, which is allowed.
                var lo = Vector2.Max(mina, minb);
                var hi = Vector2.Min(maxa, maxb);
                bool overlap = hi.X - lo.X > 0.01f && hi.Y - lo.Y > 0.01f;
                Assert.False(overlap, $"'{na}' and '{nb}' both have a top face at {ya:F3} over {lo}..{hi}");
            }
    }

    [Fact]
    public void The_stones_crack_stays_inside_its_outline()
    {
        var stone = Level1Props.BuildStone();
        for (int h = 0; h < 2; h++)
        {
            var half = stone.GetChild(h);
            var body = half.GetScript<MeshRenderer>()!;
            // The block's bounds in the half's own frame, the frame the crack corners are brought
            // into below.
            var min = body.Offset - body.Size * 0.5f;
            var max = body.Offset + body.Size * 0.5f;
            int cracks = 0;
            for (int i = 0; i < half.ChildCount; i++)
            {
                var part = half.GetChild(i);
                if (!part.Name.StartsWith("Crack", StringComparison.Ordinal)) continue;
                cracks++;
                var m = part.GetScript<MeshRenderer>()!;
                for (int c = 0; c < 8; c++)
                {
                    // The three bits of c choose the sign on each axis, so 0 to 7 visits the eight
                    // corners; c = 5 gives (+0.5, -0.5, +0.5).
                    var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                    // Size, then turn, then offset, then the part's place in the half. Only the
                    // part's position is added, so the result holds for a part with no turn or
                    // scale of its own.
                    var p = Vector3.Transform(corner * m.Size, m.OffsetRotation) + m.Offset + part.LocalPosition;
                    // Across and up the face it stays on the block; in depth it sits on the face towards the hero.
                    Assert.InRange(p.X, min.X - 1e-3f, max.X + 1e-3f);
                    Assert.InRange(p.Y, min.Y, max.Y);
                    Assert.InRange(p.Z, min.Z - 0.02f, min.Z + 0.02f);
                }
            }
            // Without this count, a half whose cracks were missing or renamed would pass
            // unmeasured.
            Assert.True(cracks > 0, $"{half.Name} has no crack");
        }
    }

    // ---------------------------------------------------------------- worn gear

    static IEnumerable<Node> GearNodes(Script act)
    {
        // Reflection picks up the public Node fields of the act, so a new gear field is tested
        // without being listed here.
        foreach (var f in act.GetType().GetFields())
        {
            if (f.FieldType != typeof(Node) || f.GetValue(act) is not Node n) continue;
            // Public nodes that are not worn gear. The match is case-sensitive, which is why both
            // spellings of the stone are listed; a new prop field that has meshes must be added,
            // or it will be expected to flash.
            if (f.Name is "Player" or "Explosionpos" or "Stone" or "jumppos" or "forest" or "firefloor" or "fireball" or "stone") continue;
            // Unread slots are empty nodes; everything the scripts show has something to see.
            if (n.GetScriptsInChildren<MeshRenderer>(includeInactive: true).Count == 0) continue;
            yield return n;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_piece_of_worn_gear_flashes_each_time_it_is_put_on(int level)
    {
        var g = Game(level);
        // Whichever of the two acts the loaded level contains; the cast gives both sides of the
        // fallback a common type.
        var act = (Script?)g.Scene.FindScript<Level1Act>() ?? g.Scene.FindScript<Level2Act>()!;
        var gear = GearNodes(act).ToList();
        // A lower bound per level, so that a filter that drops too many fields is noticed.
        Assert.True(gear.Count >= (level == 1 ? 5 : 20), $"{gear.Count} pieces of gear");
        foreach (var piece in gear)
        {
            var shown = new List<Node>();
            // Collects the switched-off nodes from the piece up to the first ancestor that is
            // active in the scene. Turning on the piece alone would show nothing while a parent is
            // still off.
            for (var n = piece; n != null && !n.ActiveInHierarchy; n = n.Parent) if (!n.ActiveSelf) shown.Add(n);
            // The second round proves that the flash plays again after hiding, and not just the
            // first time.
            for (int round = 0; round < 2; round++)
            {
                foreach (var n in shown) n.SetActive(true);
                g.Frames(3);
                var flash = piece.GetScriptsInChildren<ParticleEffect>(includeInactive: false).Where(p => p.Node.Name == "PutOn").ToList();
                Assert.True(flash.Count > 0 && flash.All(p => p.LiveCount > 0), $"{piece.Name} does not flash when shown (round {round})");
                foreach (var n in shown) n.SetActive(false);
                g.Frames(1);
            }
        }
    }

    // ---------------------------------------------------------------- the float

    [Fact]
    public void Floating_balloons_stay_clear_of_the_body_and_the_arms_keep_moving()
    {
        var p = new Level2Play();
        p.ReachBoard(0);
        p.Submit(p.Row(17));
        var hero = p.Act.Player;
        var balloons = new List<MeshRenderer>();
        // Size tells balloons from other spheres on the shoes: wider than 0.8 counts. The exact
        // total of four below catches a change in size or shape that would drop one from the
        // check.
        foreach (var shoe in new[] { p.Act.fxl, p.Act.fxr })
            balloons.AddRange(shoe.GetScriptsInChildren<MeshRenderer>(includeInactive: false).Where(m => m.Shape == MeshShape.Sphere && m.Size.X > 0.8f));
        Assert.Equal(4, balloons.Count);
        var arm = hero.FindDescendant("ArmL")!;
        var armAngles = new List<Quaternion>();
        // The body in the hero's own frame: the torso and the head (arms and legs swing).
        var torso = (min: new Vector3(-0.7f, 1.3f, -0.45f), max: new Vector3(0.7f, 3.25f, 0.45f));
        var head = (min: new Vector3(-0.55f, 3.2f, -0.55f), max: new Vector3(0.55f, 4.5f, 0.55f));
        // Samples the float 15 times, from 0.8 to 4.3; the times only grow, as the play is run
        // forward from one to the next.
        for (float t = 0.8f; t < 4.5f; t += 0.25f)
        {
            p.RunTo(t);
            armAngles.Add(arm.LocalRotation);
            foreach (var b in balloons)
            {
                var c = hero.InverseTransformPoint(Vector3.Transform(Vector3.Zero, b.ModelMatrix));
                float r = b.Size.X * 0.5f * hero.LocalScale.X;
                foreach (var box in new[] { torso, head })
                {
                    // The point of the box closest to the balloon's centre. For a centre at (1.5,
                    // 2, 0) the torso gives (0.7, 2, 0), a distance of 0.8, so the radius must be
                    // less. A centre inside the box gives 0 and fails.
                    var nearest = Vector3.Clamp(c, box.min, box.max);
                    Assert.True(Vector3.Distance(nearest, c) > r, $"a balloon at {c} sinks into the body at t = {t:F2}");
                }
            }
        }
        // Not one held pose: the arm turns through a wide range while floating.
        float widest = 0;
        // The angle between two rotations is twice the arc cosine of their dot product: 0.966
        // gives about 30 degrees. The absolute value is needed because q and -q are the same turn,
        // and the cap at 1 keeps rounding from making the arc cosine NaN.
        foreach (var a in armAngles)
            foreach (var b in armAngles)
                widest = MathF.Max(widest, 2 * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180 / MathF.PI);
        Assert.True(widest > 30f, $"the arm only turns {widest:F0} degrees while floating");
    }

    // ---------------------------------------------------------------- the burn

    static bool Green(Color c) => c.G > c.R * 1.2f && c.G > c.B * 1.2f;

    [Fact]
    public void The_fire_floor_leaves_no_green_tree_standing_on_it()
    {
        var p = new Level2Play();
        p.ReachBoard(1);
        var floor = p.Act.firefloor;
        var area = floor.GetScript<MeshRenderer>()!;
        var centre = floor.TransformPoint(area.Offset);
        var half = area.Size * 0.5f;
        // Compares x and z only, so height does not matter. The half extents come straight from
        // the mesh size, which fits a floor that is neither turned nor scaled.
        bool OnFloor(Vector3 w) => MathF.Abs(w.X - centre.X) <= half.X && MathF.Abs(w.Z - centre.Z) <= half.Z;
        // Counts active cones over the whole scene, not just under the forest. A tree leaves the
        // count by being hidden, recoloured or moved off the floor. It is evaluated anew at each
        // call, so the same function serves before and after the burn.
        int GreenCones() => p.Scene.Roots.SelectMany(r => r.GetScriptsInChildren<MeshRenderer>(includeInactive: false))
            .Count(m => m.Shape == MeshShape.Cone && Green(m.EffectiveColor) && OnFloor(Vector3.Transform(Vector3.Zero, m.ModelMatrix)));
        // The zero after the burn means something only if the count was above zero before it.
        Assert.True(GreenCones() > 0, "no trees stand on the fire floor before the burn");

        p.Submit(p.Row(21));
        p.RunTo(1.2f);
        Assert.Equal(0, GreenCones());
        // And what stands there is burning: every tree shows its flames.
        for (int i = 0; i < p.Act.forest.ChildCount; i++)
        {
            var tree = p.Act.forest.GetChild(i);
            if (tree.ChildCount < 3) continue; // the fires moved under the forest
            Assert.True(NodePlaces.Burnt(tree).GetScriptsInChildren<ParticleEffect>(includeInactive: false).Any(e => e.LiveCount > 0), $"{tree.Name} does not burn");
        }
    }
}
