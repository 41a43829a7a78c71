using System.Numerics;
using Host;

namespace Content;

/// <summary>
/// The two level templates, built once on first load. World units are large: the hero is about
/// 3.7 units tall, walks at about 33 units a second, and stops are 20 to 40 units apart along +z,
/// away from the camera. Each template has one method that lays it out; props go there too.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The camera's local Euler angles while the hero walks (it tilts 15 degrees further at a stop).</summary>
    public static readonly Vector3 WalkAngles = new(25, 0, 0);
    /// <summary>The main camera's offset from the hero: behind and above, so the hero sits in the lower middle third.</summary>
    public static readonly Vector3 CameraOffset = new(0, 14, -20);
    /// <summary>Level 2 puts the hero under a stage node this far below the ground, so the jump's landing point reads as given.</summary>
    public const float Level2StageDepth = 79.56405f;

    /// <summary>The nodes of a level template that its layout and its props hook into.</summary>
    public sealed record LevelParts(Node Root, Node LevelCamera, Node MainCamera, Node LevelNode, Node Ways, Hero.Parts Hero, Node Explosionpos);

    /// <summary>
    /// Template 1 (three boards): the stone at stop 0, the flying knives at stop 1, the jump at
    /// stop 2, the finish. Keep the path clear between the stops: the props stand there.
    /// </summary>
    public static Node BuildLevel1(Scene scene)
    {
        _ = scene;
        var p = BuildCommon<Level1Act>("Level1", heroParentDepth: 0f, heroStartZ: 0f,
            waypointsZ: [24f, 52f, 80f, 118f], groundFromZ: -40f, groundToZ: 170f);
        // The knives fly to the depth where the hero waits at stop 1.
        p.Explosionpos.Position = new Vector3(0, 1.8f, 52f);
        return p.Root;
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
        var p = BuildCommon<Level2Act>("Level2", heroParentDepth: Level2StageDepth, heroStartZ: -75f,
            waypointsZ: [-48f, 2f, 26f, 50f, 112f], groundFromZ: -120f, groundToZ: 160f);
        p.Explosionpos.Position = new Vector3(0, 1.8f, 26f);
        return p.Root;
    }

    // ---------------------------------------------------------------- shared layout

    static LevelParts BuildCommon<TScript>(string name, float heroParentDepth, float heroStartZ, float[] waypointsZ, float groundFromZ, float groundToZ)
        where TScript : Script, new()
    {
        var root = new Node(name);

        // Child 0: the level's own camera (board pointer conversions, HUD canvas camera). It sees
        // nothing of the level; it only gives the UI a camera to stand in front of.
        var levelCam = Child(root, "LevelCamera");
        levelCam.AddScript<Camera>();
        levelCam.LocalPosition = new Vector3(0, -1000, 0);

        var heroStart = new Vector3(0, 0, heroStartZ);
        var mainCam = BuildMainCamera(root, heroStart + CameraOffset);

        BuildGround(root, groundFromZ, groundToZ);

        var stage = Child(root, "Stage");
        stage.LocalPosition = new Vector3(0, -heroParentDepth, 0);
        var hero = Hero.Build(stage);
        hero.Root.LocalPosition = new Vector3(0, heroParentDepth, heroStartZ);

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
        level.Tag = "Level";
        var gb = level.AddScript<GameBehavior>();
        gb.ways = ways;
        var act = level.AddScript<TScript>();
        WireLevelScript(act, hero, explosionpos);

        Child(root, "Start").AddScript<TapToStart>();

        var mp = hero.Root.AddScript<MovePlayer>();
        mp.ang = WalkAngles;
        mp.animator = hero.Animator;
        mp.par = hero.Attacks;
        mp.coinp = hero.CoinBurst;
        mp._maincamera = mainCam;
        hero.Root.AddScript<CameraFollow>();

        return new LevelParts(root, levelCam, mainCam, level, ways, hero, explosionpos);
    }

    static void WireLevelScript(Script act, Hero.Parts hero, Node explosionpos)
    {
        switch (act)
        {
            case Level1Act a:
                a.Player = hero.Root; a.Explosionpos = explosionpos; a.animator = hero.Animator; a.buff = hero.Buff;
                break;
            case Level2Act a:
                a.Player = hero.Root; a.Explosionpos = explosionpos; a.animator = hero.Animator; a.buff = hero.Buff;
                break;
        }
    }

    /// <summary>
    /// The main camera ("MainCamera"): child 0 holds the gear shown after a submission, child 1 is
    /// the reveal burst around it (with two child effects).
    /// </summary>
    static Node BuildMainCamera(Node root, Vector3 at)
    {
        var cam = Child(root, "Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddScript<Camera>();
        c.SkyTop = Palette.SkyTop;
        c.SkyBottom = Palette.SkyBottom;
        c.FarClip = 600f;
        cam.LocalPosition = at;
        cam.LocalEulerAngles = WalkAngles;

        Child(cam, "GearAnchor");
        var reveal = Child(cam, "RevealFx");
        reveal.LocalPosition = new Vector3(0, 1, 9.1f);
        var burst = reveal.AddScript<ParticleEffect>();
        Effect(burst, 30, Color.White, Palette.Gear.WithAlpha(0f), speed: 4f, life: 0.6f, size: 0.35f, spread: 1f);
        var ring = Child(reveal, "Ring").AddScript<ParticleEffect>();
        Effect(ring, 20, Palette.Gear, Palette.Coin.WithAlpha(0f), speed: 6f, life: 0.5f, size: 0.25f, spread: 1f);
        var glow = Child(reveal, "Glow").AddScript<ParticleEffect>();
        Effect(glow, 6, Color.Hex(0xFFF6D0), Color.Hex(0xFFF6D0, 0f), speed: 0.5f, life: 0.7f, size: 2.2f, spread: 1f);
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

    static void Effect(ParticleEffect p, int count, Color start, Color end, float speed, float life, float size, float spread)
    {
        p.PlayOnShow = false;
        p.Rate = 0f;
        p.Burst = count;
        p.Duration = life;
        p.Lifetime = life;
        p.Speed = speed;
        p.SpeedJitter = speed * 0.3f;
        p.StartSize = size;
        p.EndSize = size * 0.2f;
        p.StartColor = start;
        p.EndColor = end;
        p.Spread = spread;
        p.MaxParticles = Math.Max(count, 16);
    }

    internal static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}
