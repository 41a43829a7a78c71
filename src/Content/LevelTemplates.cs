using System.Numerics;
using Host;
using static Content.Kit;

namespace Content;

/// <summary>
/// The two level templates, built once on first load. World units are large: the hero is about
/// 3.7 units tall, walks at about 33 units a second, and stops are 20 to 40 units apart along +z,
/// away from the camera. Each template has one method that lays it out; props go there too.
/// </summary>
public static class LevelTemplates
{
    /// <summary>
    /// Where a template's main camera stands relative to the hero at the start (the rig keeps that
    /// offset) and its local Euler angles while the hero walks (it tilts 15 degrees further at a
    /// stop). The camera's parent is the unturned level root, so its local yaw is its heading in
    /// the world: the stick steers by it.
    /// </summary>
    public readonly record struct CameraPlacement(Vector3 Offset, Vector3 WalkAngles);

    /// <summary>The first level: straight behind and above, so the hero sits in the lower middle third.</summary>
    public static readonly CameraPlacement Level1Camera = new(new Vector3(0, 14, -20), new Vector3(19, 0, 0));

    /// <summary>
    /// The second level: behind, above and to the hero's right by the battle view's sideways step
    /// (the rig's battle offset moves the camera 10.15 units to the world's left, plus 0.8 along its
    /// forward), turned left towards the hero, so the walk keeps the hero in the lower middle third
    /// and the battle view (turned to heading 0) stands right behind and above the hero.
    /// </summary>
    public static readonly CameraPlacement Level2Camera = new(new Vector3(10.5f, 16, -18), new Vector3(20, -30, 0));

    /// <summary>Half the side of the ground under every template: past the camera's far clip (600) from anywhere the hero goes.</summary>
    public const float FarGroundHalf = 1400f;
    /// <summary>Level 2 puts the hero under a stage node this far below the ground, so the jump's landing point reads as given.</summary>
    public const float Level2StageDepth = 79.56405f;
    /// <summary>Level 2's start, in the level's own frame (its props are laid out around z 0 at board 1).</summary>
    public const float Level2HeroStartZ = -75f;

    /// <summary>The nodes of a level template that its layout and its props hook into.</summary>
    public sealed record LevelParts(Node Root, Node LevelCamera, Node MainCamera, Node LevelNode, Node Ways, Hero.Parts Hero, Node Explosionpos);

    /// <summary>
    /// Template 1 (three boards): the stone at stop 0, the flying knives at stop 1, the jump at
    /// stop 2, the finish. Keep the path clear between the stops: the props stand there.
    /// </summary>
    public static Node BuildLevel1(Scene scene)
    {
        _ = scene;
        const float groundFrom = -40f, groundTo = 170f;
        var p = BuildCommon<Level1Act>("Level1", Level1Camera, heroParentDepth: 0f, heroStartZ: 0f,
            waypointsZ: [24f, 52f, 80f, 118f], groundFrom, groundTo);
        AddScenery(p.Root, mirror: false, groundFrom, groundTo, seed: 11, Level1Camera.Offset.X, [], verge: []);
        PlaceLevel1Props(p);
        // On the ledge: no room beside the path for bushes.
        Scenery.Finish(p.Root, p.Ways.GetChild(p.Ways.ChildCount - 1).LocalPosition, bushes: false);
        AddFarGround(p.Root, groundFrom, groundTo);
        return p.Root;
    }

    /// <summary>
    /// The first level's props: the stone gate just ahead of the start (the first tap opens it as
    /// the hero runs through), the split stone right in front of stop 0, the knives hanging ahead of stop 1 at the hero's
    /// chest, the ledge beyond stop 2 with the finish on top, the gear on the hero's bones.
    /// </summary>
    static void PlaceLevel1Props(LevelParts p)
    {
        var root = p.Root;
        var act = p.LevelNode.GetScript<Level1Act>()!;
        const float stop0 = 24f, stop1 = 52f, stop2 = 80f, ledgeHeight = 4f, ledgeFrom = 86f;

        // Floor under the loose pieces and leaves (its top is the ground's).
        var floor = Level1Props.BuildFloor("Floor", 60f, 210f);
        floor.SetParent(root, false);
        floor.LocalPosition = new Vector3(0, 0, -40f);

        // The hero's hands reach about 1.4 units ahead when pushing; the stone is 2.1 deep.
        var stone = Level1Props.BuildStone();
        stone.SetParent(root, false);
        stone.LocalPosition = new Vector3(0, 0, stop0 + 2.5f);
        act.Stone = stone;

        var gate = Level1Props.BuildGate();
        gate.SetParent(root, false);
        gate.LocalPosition = new Vector3(0, 0, 8f);

        // The knives fly to Explosionpos's depth only: they stand on the hero's line at chest
        // height, far enough ahead that the standstill at stop 1 holds them in mid-air in view.
        // Explosionpos sits just in front of the hero's chest, so stuck knives end up in it.
        p.Explosionpos.Position = new Vector3(0, 2.4f, stop1 + 1.2f);
        var knives = Level1Props.BuildKnives();
        knives.SetParent(root, false);
        knives.LocalPosition = new Vector3(0, 2.3f, stop1 + 22f);
        act.knifeBehaviour = knives.GetScript<KnifeBehaviour>()!;
        var launcher = Level1Props.BuildLauncher(knives, knives.LocalPosition.Y);
        launcher.SetParent(root, false);
        launcher.LocalPosition = knives.LocalPosition;

        // The ledge: the spring boots jump the hero up onto it; the finish waits on top.
        var ledge = Level1Props.BuildLedge(ledgeHeight, 16f, 60f);
        ledge.SetParent(root, false);
        ledge.LocalPosition = new Vector3(0, 0, ledgeFrom);
        var jumppos = ledge.GetChild(0);
        jumppos.LocalPosition = new Vector3(0, ledgeHeight, stop2 + 12f - ledgeFrom);
        act.jumppos = jumppos;
        var finish = p.Ways.GetChild(p.Ways.ChildCount - 1);
        finish.LocalPosition += new Vector3(0, ledgeHeight, 0);
        var path = root.Find("Path");
        if (path != null)
            for (int i = 0; i < path.ChildCount; i++)
            {
                var tile = path.GetChild(i);
                if (tile.LocalPosition.Z > ledgeFrom) tile.LocalPosition += new Vector3(0, ledgeHeight, 0);
            }

        var gear = Level1Props.DressHero(p.Hero.Model);
        (act.ql1, act.ql2, act.ql3, act.qr1, act.qr2, act.qr3) = (gear.ql1, gear.ql2, gear.ql3, gear.qr1, gear.qr2, gear.qr3);
        (act.y1, act.y2, act.y3) = (gear.y1, gear.y2, gear.y3);
        (act.xl1, act.xl2, act.xl3, act.xr1, act.xr2, act.xr3) = (gear.xl1, gear.xl2, gear.xl3, gear.xr1, gear.xr2, gear.xr3);
    }

    /// <summary>
    /// Template 2 (four boards): the jump over the gap at stop 0 (landing at local
    /// (−0.2777662, 79.56405, −18.7) of the hero's parent, which is z −18.7 on the ground), the
    /// forest and fire floor at stop 1, the falling stone at stop 2, the battle at stop 3 (the hero's
    /// battle bounds: x −8.68..6.92, z 18.4..102 of the same parent), the finish.
    /// </summary>
    public static Node BuildLevel2(Scene scene)
    {
        _ = scene;
        const float groundFrom = -120f, groundTo = 124f;
        var p = BuildCommon<Level2Act>("Level2", Level2Camera, heroParentDepth: Level2StageDepth, heroStartZ: Level2HeroStartZ,
            waypointsZ: [-48f, 2f, Level2Props.Stop2Z, Level2Props.Stop3Z, 112f], groundFrom, groundTo);
        p.Explosionpos.Position = new Vector3(0, 1.8f, 26f);
        // Nothing grows in the river, on the fire floor or in the arena.
        AddScenery(p.Root, mirror: true, groundFrom, groundTo, seed: 23, Level2Camera.Offset.X,
            [
                new(float.NegativeInfinity, float.PositiveInfinity, Level2Props.RiverNear - 2f, Level2Props.RiverFar + 2f),
                new(-16f, 16f, 3f, 21f),
                new(-14f, 12f, 44f, 104f),
            ],
            verge: [new(-5f, 5f, -23f, -14f)]);   // the landing ledge
        Level2Props.Build(p, p.LevelNode.GetScript<Level2Act>()!);
        Scenery.Finish(p.Root, p.Ways.GetChild(p.Ways.ChildCount - 1).LocalPosition, bushes: true);
        AddFarGround(p.Root, groundFrom, groundTo);
        // The hero starts at the world's origin: the camera rig's very first glide aims at its
        // offset from the origin (the hero has not told it where it stands yet), so anywhere else
        // the camera would jump away from the hero on the level's first frame.
        p.Root.LocalPosition = new Vector3(0, 0, -Level2HeroStartZ);
        return p.Root;
    }

    // ---------------------------------------------------------------- shared layout

    static LevelParts BuildCommon<TScript>(string name, CameraPlacement camera, float heroParentDepth, float heroStartZ, float[] waypointsZ, float groundFromZ, float groundToZ)
        where TScript : Script, new()
    {
        var root = new Node(name);

        // Child 0: the level's own camera (board pointer conversions, HUD canvas camera). It sees
        // nothing of the level; it only gives the UI a camera to stand in front of.
        var levelCam = Child(root, "LevelCamera");
        levelCam.AddScript<Camera>();
        levelCam.LocalPosition = new Vector3(0, -1000, 0);

        var heroStart = new Vector3(0, 0, heroStartZ);
        var mainCam = BuildMainCamera(root, heroStart + camera.Offset, camera.WalkAngles);

        BuildGround(root, groundFromZ, groundToZ);

        var stage = Child(root, "Stage");
        stage.LocalPosition = new Vector3(0, -heroParentDepth, 0);
        var hero = Hero.Build(stage);
        hero.Root.LocalPosition = new Vector3(0, heroParentDepth, heroStartZ);
        var tried = TriedItems.Dress(hero);

        var ways = Child(root, "Ways");
        var path = ways.AddScript<waysBehavior>();
        path.playNode = hero.Root;
        for (int i = 0; i < waypointsZ.Length; i++)
        {
            var wp = Child(ways, "Waypoint" + i);
            wp.LocalPosition = new Vector3(0, 0, waypointsZ[i]);
            wp.AddScript<wayBehavior>();
        }
        BuildPathTiles(root, heroStartZ, waypointsZ);

        var explosionpos = Child(root, "Explosionpos");

        var level = Child(root, "Level");
        level.Tag = Tags.Level;
        var gb = level.AddScript<GameBehavior>();
        gb.ways = ways;
        var act = level.AddScript<TScript>();
        WireLevelScript(act, hero, explosionpos, tried);

        Child(root, "Start").AddScript<TapToStart>();

        var mp = hero.Root.AddScript<MovePlayer>();
        mp.ang = camera.WalkAngles;
        mp.animator = hero.Animator;
        mp.par = hero.Attacks;
        mp.coinp = hero.CoinBurst;
        mp._maincamera = mainCam;
        hero.Root.AddScript<CameraFollow>();

        return new LevelParts(root, levelCam, mainCam, level, ways, hero, explosionpos);
    }

    static void WireLevelScript(Script act, Hero.Parts hero, Node explosionpos, FailedTry tried)
    {
        switch (act)
        {
            case Level1Act a:
                a.Player = hero.Root; a.Explosionpos = explosionpos; a.animator = hero.Animator; a.buff = hero.Buff; a.failedTry = tried;
                break;
            case Level2Act a:
                a.Player = hero.Root; a.Explosionpos = explosionpos; a.animator = hero.Animator; a.buff = hero.Buff; a.failedTry = tried;
                break;
        }
    }

    /// <summary>
    /// The main camera ("MainCamera"): child 0 holds the gear shown after a submission, child 1 is
    /// the reveal burst around it (with two child effects).
    /// </summary>
    static Node BuildMainCamera(Node root, Vector3 at, Vector3 walkAngles)
    {
        var cam = Child(root, "Main Camera");
        cam.Tag = Tags.MainCamera;
        var c = cam.AddScript<Camera>();
        c.SkyTop = Palette.SkyTop;
        c.SkyBottom = Palette.SkyBottom;
        c.FarClip = 600f;
        cam.LocalPosition = at;
        cam.LocalEulerAngles = walkAngles;

        AddRevealNodes(cam);
        return cam;
    }

    static void BuildGround(Node root, float fromZ, float toZ)
    {
        var ground = Child(root, "Ground");
        var g = ground.AddScript<MeshRenderer>();
        g.Shape = MeshShape.Cube;
        g.Size = new Vector3(60, 1, toZ - fromZ);
        g.Offset = new Vector3(0, -0.5f, (fromZ + toZ) * 0.5f);
        g.Color = Palette.Sand;
    }

    /// <summary>
    /// The main camera's children used by the gear reveal: 0 holds the gear copies, 1 is the pop
    /// effect (with two child effects) that plays as a gear appears.
    /// </summary>
    static void AddRevealNodes(Node mainCamera)
    {
        Child(mainCamera, "GearHolder");
        var pop = Child(mainCamera, "PopFx");
        pop.LocalPosition = new Vector3(0, 1, 9.1f);
        // A soft flash behind the gear, gold sparks thrown up and out, and a quick ring of light.
        var flash = Burst(pop, 6, 0.35f, 1.2f, 0.6f, 1f, ParticleShape.Round, Palette.Coin.WithAlpha(0.9f), Color.White.WithAlpha(0f));
        flash.EndSize = 2.2f;
        var sparks = Burst(Child(pop, "Sparks"), 18, 0.7f, 0.28f, 5.5f, 0.45f, ParticleShape.Square, Palette.Gear, Palette.Fire.WithAlpha(0f));
        sparks.SpeedJitter = 2f;
        sparks.Gravity = 7f;
        var ring = Burst(Child(pop, "Ring"), 28, 0.4f, 0.22f, 4.5f, 1f, ParticleShape.Round, Color.White, Palette.Coin.WithAlpha(0f));
        ring.Direction = Vector3.UnitX;
    }

    /// <summary>A one-shot burst effect on <paramref name="n"/> that waits to be played.</summary>
    static ParticleEffect Burst(Node n, int count, float life, float size, float speed, float spread, ParticleShape shape, Color from, Color to)
    {
        var fx = Kit.Burst(n.AddScript<ParticleEffect>(), count, life, size, speed, from, to);
        fx.Duration = 0.1f;
        fx.Spread = spread;
        fx.Shape = shape;
        fx.WorldSpace = false;
        return fx;
    }

    /// <summary>Flat stepping tiles from the start to the finish, so the way ahead reads at a glance.</summary>
    static void BuildPathTiles(Node root, float startZ, float[] waypointsZ)
    {
        var path = Child(root, "Path");
        float end = waypointsZ[^1];
        int i = 0;
        for (float z = startZ; z <= end + 0.01f; z += 4f, i++)
        {
            var tile = Child(path, "Tile" + i);
            tile.LocalPosition = new Vector3(0, 0.02f, z);
            var m = tile.AddScript<MeshRenderer>();
            m.Shape = MeshShape.Cube;
            m.Size = new Vector3(7f, 0.04f, 3.4f);
            m.Color = i % 2 == 0 ? Palette.Sand.Scale(0.88f) : Palette.Sand.Scale(0.82f);
        }
        // A marker at each stop: where the board opens.
        for (int w = 0; w < waypointsZ.Length; w++)
        {
            var mark = Child(path, "Stop" + w);
            mark.LocalPosition = new Vector3(0, 0.05f, waypointsZ[w]);
            var m = mark.AddScript<MeshRenderer>();
            m.Shape = MeshShape.Cylinder;
            m.Size = new Vector3(3.2f, 0.06f, 3.2f);
            m.Color = w == waypointsZ.Length - 1 ? Palette.Coin : Palette.UiAccent;
        }
    }

    // Trees and rocks either side of the path; the second level mirrors the first so they differ.
    static readonly (float x, float z, float scale)[] Trees =
    [
        (-7.5f, 6f, 1.1f), (8.5f, 11f, 1.3f), (-10f, 19f, 1.4f), (6.5f, 25f, 1f),
        (-6.8f, 33f, 1.2f), (10.5f, 38f, 1.5f), (-11f, 46f, 1.3f), (7.5f, 54f, 1.2f),
    ];

    static readonly (float x, float z, float scale, float heading)[] Rocks =
    [
        (4.6f, 3f, 0.8f, 20f), (-4.4f, 14f, 1f, -35f), (5f, 29f, 1.2f, 60f), (-4.8f, 42f, 0.9f, 10f),
    ];

    static void AddScenery(Node root, bool mirror, float fromZ, float toZ, int seed, float cameraSide, Scenery.KeepOut[] keepOut, Scenery.KeepOut[] verge)
    {
        var props = Child(root, "Scenery");
        float flip = mirror ? -1f : 1f;
        // Grass either side of the sand path, a hair above the sand so that only the path shows it,
        // all along the sand; past it the far ground goes on in the same green.
        foreach (float side in new[] { -1f, 1f })
        {
            var grass = Child(props, side < 0 ? "GrassLeft" : "GrassRight");
            var m = grass.AddScript<MeshRenderer>();
            m.Shape = MeshShape.Cube;
            m.Size = new Vector3(60, 1, toZ - fromZ);
            m.Offset = new Vector3(side * 34f, -0.48f, (fromZ + toZ) * 0.5f);
            m.Color = Palette.Grass;
        }
        // The template's own places (a forest that burns, an arena) keep these out too: a green
        // tree standing in the burnt forest would read as part of it.
        bool Kept(float x, float z) => keepOut.Any(k => k.Holds(x, z, 1.5f));
        for (int i = 0; i < Trees.Length; i++)
        {
            var (x, z, k) = Trees[i];
            if (Kept(x * flip, z)) continue;
            AddTree(props, $"Tree{i}", new Vector3(x * flip, 0, z), k);
        }
        for (int i = 0; i < Rocks.Length; i++)
        {
            var (x, z, k, heading) = Rocks[i];
            if (Kept(x * flip, z)) continue;
            Scenery.Rock(props, $"Rock{i}", new Vector3(x * flip, 0, z), k, heading * flip);
        }
        Scenery.Scatter(props, fromZ - 10f, toZ + 10f, seed, MathF.Sign(cameraSide), keepOut, verge);
    }

    /// <summary>
    /// The ground past everything else: grass a hair under the level's own ground, reaching beyond
    /// the camera's far clip from anywhere a camera goes, so in every view it runs on into the fog
    /// (which has the sky's bottom colour) and the world never ends in sight. It is a frame of four
    /// planes around the level's ground (the path's sand and the grass strips, x ±64 between
    /// <paramref name="fromZ"/> and <paramref name="toZ"/>), overlapping it by a unit so no seam
    /// shows: nothing is drawn twice where the level's own ground already lies.
    /// </summary>
    static void AddFarGround(Node root, float fromZ, float toZ)
    {
        const float inner = 64f - 1f, h = FarGroundHalf;
        float near = fromZ + 1f, far = toZ - 1f;
        var ground = Child(root, "FarGround");
        void Piece(string name, float x0, float x1, float z0, float z1)
        {
            var m = Child(ground, name).AddScript<MeshRenderer>();
            m.Shape = MeshShape.Plane;
            m.Size = new Vector3(x1 - x0, 1f, z1 - z0);
            m.Offset = new Vector3((x0 + x1) * 0.5f, -0.05f, (z0 + z1) * 0.5f);
            m.Color = Palette.Grass;
        }
        Piece("Left", -h, -inner, -h, h);
        Piece("Right", inner, h, -h, h);
        Piece("Behind", -inner, inner, -h, near);
        Piece("Ahead", -inner, inner, far, h);
    }

    /// <summary>A low-poly tree: a trunk and three stacked cones, narrowing upwards.</summary>
    static void AddTree(Node parent, string name, Vector3 at, float scale)
    {
        var tree = Child(parent, name);
        tree.LocalPosition = at;
        tree.LocalScale = new Vector3(scale);
        Part(tree, "Trunk", MeshShape.Cylinder, new Vector3(0.45f, 1.4f, 0.45f), new Vector3(0, 0.7f, 0), Palette.WoodDark);
        Part(tree, "LeavesLow", MeshShape.Cone, new Vector3(2.4f, 1.9f, 2.4f), new Vector3(0, 2.1f, 0), Palette.Grass.Scale(0.62f));
        Part(tree, "LeavesMid", MeshShape.Cone, new Vector3(1.9f, 1.6f, 1.9f), new Vector3(0, 2.9f, 0), Palette.Grass.Scale(0.72f));
        Part(tree, "LeavesTop", MeshShape.Cone, new Vector3(1.3f, 1.3f, 1.3f), new Vector3(0, 3.6f, 0), Palette.Grass.Scale(0.82f));
    }

    static MeshRenderer Part(Node parent, string name, MeshShape shape, Vector3 size, Vector3 offset, Color color)
        => Mesh(Child(parent, name), shape, size, offset, color);
}
