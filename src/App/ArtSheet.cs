using System.Numerics;
using Content;
using Host;
using Host.Desktop;

namespace App;

/// <summary>
/// Contact sheets of the art, drawn by the window's own renderer so they show what the game
/// shows (<c>--art-sheet KIND:FILE</c>):
/// <list type="bullet">
/// <item><c>gear</c>: the 26 gear models of the reveal in index order, seven to a row, each as the
/// reveal shows it (a child of a camera tilted as at a stop) with one effect variant lit (the
/// index modulo 3) and its name under it;</item>
/// <item><c>worn</c>: the hero wearing each set of gear the level scripts show, from behind and
/// at the pixel size the walk camera gives him in a 450 × 800 window;</item>
/// <item><c>variants</c>: the variants of each item side by side, one family to a row, nothing lit:
/// on the left the gear as the hero holds or wears it (the hero himself not drawn) at the walk
/// camera's pixel size, on the right the gear models at the size the reveal shows them in a
/// 450 × 800 window (<see cref="VariantCells"/> says which cell holds what);</item>
/// <item><c>cells</c>: board cells in each look a player tells apart (not picked, picked, greyed,
/// highlighted by the keys, greyed and highlighted, and not picked once more), at their size on a
/// 450 × 800 window, on the board's colour (<see cref="CellLooks"/> says where each is).</item>
/// </list>
/// Frames are fixed 1/60 s steps and effects have their own seeds, so a sheet comes out the same
/// on every run.
/// </summary>
public static class ArtSheet
{
    public static readonly string[] Kinds = ["gear", "worn", "variants", "cells"];

    const int Columns = 7;
    /// <summary>Frames run before the sheet is taken.</summary>
    const int Frames = 90;

    public static int Run(string kind, string file, TextWriter output, TextWriter errors) =>
        GameRun.Execute(new AppOptions(), new SheetMode(kind, file), output, errors);

    /// <summary>The sheet's run: a scene of the art alone in a fixed-size window, drawn for <see cref="Frames"/> frames, then captured.</summary>
    sealed class SheetMode(string kind, string file) : RunMode
    {
        readonly List<(Animator animator, string state, int frame)> poses = new();
        readonly (int Width, int Height) size = kind switch { "gear" => (1400, 860), "variants" => VariantsSize, "cells" => CellsSize, _ => (1400, 980) };
        int frame, errorLines;
        bool done;
        string? error;

        public override bool PlaysTheGame => false;
        public override float? FixedFrameTime(GameRun run) => 1f / 60f;
        public override bool PauseOnFocusLoss(GameRun run) => false;

        public override DesktopOptions WindowOptions(GameRun run) => new()
        {
            Width = size.Width, Height = size.Height, Resizable = false, Sound = false, PauseOnFocusLoss = false,
            Title = GameSession.Product.DisplayName + " art",
            Font = Content.GameFont.Ttf,
        };

        public override Scene BuildScene(GameRun run, (Log log, FileStore store)? save)
        {
            var scene = new Scene(new SceneOptions { Store = new MemoryStore(), Seed = 1 });
            scene.Log.OnLine.Add(l => { if (l.Severity == Severity.Error) { errorLines++; run.Err.WriteLine(l.Text); } });
            return scene;
        }

        public override int? Start(GameRun run)
        {
            var scene = run.Scene;
            scene.Screen.Width = size.Width;
            scene.Screen.Height = size.Height;
            // The sheets look from further away than the game does (to see every piece alike); the
            // fog is thinned to match, so things show the haze they have in play.
            float seenAt = kind switch
            {
                "gear" => BuildGear(scene, size.Width, size.Height),
                "variants" => BuildVariants(scene, size.Width, size.Height),
                "cells" => BuildCells(scene, size.Width, size.Height),
                _ => BuildWorn(scene, size.Width, size.Height, poses),
            };
            run.Window!.Renderer.FogDensity *= seenAt;
            return null;
        }

        public override FrameVerdict BeforeFrame(GameRun run)
        {
            // Long enough for every shown effect to fill out; each pose is started so that it has
            // run its chosen time when the sheet is taken; then one more frame draws the capture.
            if (frame > Frames) return FrameVerdict.Stop;
            foreach (var (animator, state, at) in poses) if (at == frame) animator.Play(state);
            if (frame == Frames) run.Window!.Capture.Capture(file, e => { done = true; error = e; });
            frame++;
            return FrameVerdict.Run;
        }

        public override int Finish(GameRun run, int code)
        {
            if (!done) { run.Err.WriteLine("error: the window closed before the sheet was drawn"); return 1; }
            if (error != null) { run.Err.WriteLine($"error: {error}"); return 1; }
            if (errorLines > 0) { run.Err.WriteLine($"error: {errorLines} error lines while the sheet was built"); return 1; }
            run.Out.WriteLine($"art sheet {kind}: {Path.GetFullPath(file)}");
            return 0;
        }
    }

    // ---------------------------------------------------------------- cells

    public static readonly (int Width, int Height) CellsSize = (450, 800);
    /// <summary>The game's canvas units in pixels of a 450 × 800 window (its canvas is 750 units wide).</summary>
    const float CellsPx = 450f / 750f;
    /// <summary>How far round a cell its look is taken: the picked lift and the highlight reach into it.</summary>
    const int CellMargin = 16;

    /// <summary>One look of a cell on the cells sheet and the rectangle that holds it, margin included, in pixels (top-left origin).</summary>
    public sealed record CellLook(string Name, int X, int Y, int Width, int Height);

    static readonly (string name, bool picked, bool greyed, bool highlighted)[] Looks =
    [
        ("not picked", false, false, false), ("picked", true, false, false), ("greyed", false, true, false),
        ("highlighted", false, false, true), ("greyed and highlighted", false, true, true), ("not picked again", false, false, false),
    ];

    public static IReadOnlyList<CellLook> CellLooks()
    {
        var list = new List<CellLook>();
        int w = (int)MathF.Round(200 * CellsPx) + 2 * CellMargin, h = (int)MathF.Round(140 * CellsPx) + 2 * CellMargin;
        for (int i = 0; i < Looks.Length; i++)
        {
            var (cx, cy) = CellCentre(i);
            list.Add(new CellLook(Looks[i].name, (int)cx - w / 2, (int)cy - h / 2, w, h));
        }
        return list;
    }

    static (float x, float y) CellCentre(int i) => (i % 2 == 0 ? 115f : 335f, 170f + i / 2 * 200f);

    /// <summary>Builds the cells sheet: each look as the board and keyboard play draw it, from the same pictures and tints.</summary>
    static float BuildCells(Scene scene, int width, int height)
    {
        Camera(scene, Vector3.Zero, Vector3.Zero, 60f);
        var ui = Labels(scene);
        var backing = scene.CreateNode("Board", ui);
        var br = backing.AddScript<RectLayout>();
        br.AnchorMin = Vector2.Zero;
        br.AnchorMax = Vector2.One;
        backing.AddScript<Image>().Color = Palette.Ui;
        var backgrounds = ItemArt.CellBackgrounds();
        var picture = ItemArt.ItemPictures()[(int)ItemImgStyle.Gloves];
        for (int i = 0; i < Looks.Length; i++)
        {
            var (name, picked, greyed, highlighted) = Looks[i];
            var (cx, cy) = CellCentre(i);
            var at = new Vector3(cx - width * 0.5f, height * 0.5f - cy, 0);
            var tint = greyed ? ItemImgManager.Grey : Color.White;
            var cell = scene.CreateNode(name, ui);
            cell.AddScript<RectLayout>().SizeDelta = new Vector2(200, 140) * CellsPx;
            cell.LocalPosition = at;
            if (picked) cell.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
            var bg = cell.AddScript<Image>();
            bg.Sprite = backgrounds[picked ? 1 : 0];
            bg.Color = tint;
            var pic = scene.CreateNode("Picture", cell);
            pic.AddScript<RectLayout>().SizeDelta = new Vector2(124, 124) * CellsPx;
            var pi = pic.AddScript<Image>();
            pi.Sprite = picture;
            pi.Color = tint;
            if (!highlighted) continue;
            var frame = scene.CreateNode("Highlight", ui);
            frame.AddScript<RectLayout>().SizeDelta = new Vector2(200, 140) * CellsPx + new Vector2(2 * KeyboardPlay.StillPad);
            frame.LocalPosition = at;
            frame.AddScript<Image>().Sprite = KeyboardPlay.Frame;
        }
        return 1f;
    }

    /// <summary>A camera tagged "MainCamera" at <paramref name="at"/>, turned to <paramref name="euler"/>.</summary>
    static Node Camera(Scene scene, Vector3 at, Vector3 euler, float fov)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Tags.MainCamera;
        var c = cam.AddScript<Camera>();
        c.SkyTop = Palette.SkyTop;
        c.SkyBottom = Palette.SkyBottom;
        c.FieldOfView = fov;
        c.FarClip = 600f;
        cam.LocalPosition = at;
        cam.LocalEulerAngles = euler;
        return cam;
    }

    /// <summary>The camera-space point at <paramref name="depth"/> that projects to pixel (x, y) (top-left origin).</summary>
    static Vector3 AtPixel(float x, float y, float depth, int width, int height, float fov)
    {
        float half = depth * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        return new Vector3((x - width * 0.5f) / (height * 0.5f) * half, (height * 0.5f - y) / (height * 0.5f) * half, depth);
    }

    /// <summary>Builds the gear sheet; returns the game's viewing distance over the sheet's.</summary>
    static float BuildGear(Scene scene, int width, int height)
    {
        const float fov = 20f, depth = 36f;
        // As at a stop: the walk's tilt plus the 15 degrees of the arrival.
        var cam = Camera(scene, Vector3.Zero, LevelTemplates.Level1Camera.WalkAngles + new Vector3(15, 0, 0), fov);
        var models = GearArt.BuildGearModels();
        var labels = Labels(scene);
        int rows = (models.Count + Columns - 1) / Columns;
        float cellW = width / (float)Columns, cellH = height / (float)rows;
        for (int i = 0; i < models.Count; i++)
        {
            float cx = (i % Columns + 0.5f) * cellW, cy = (i / Columns + 0.45f) * cellH;
            var copy = scene.Instantiate(models[i], cam);
            copy.LocalPosition = AtPixel(cx, cy, depth, width, height, fov);
            // Lit the way the reveal lights it.
            EffectKit.ShowVariant(copy, i % 3);
            Label(labels, models[i].Name, cx, (i / Columns + 0.93f) * cellH, width, height);
        }
        // The reveal holds a gear 9.1 units ahead of the camera.
        return 9.1f / depth;
    }

    // ---------------------------------------------------------------- the hero wearing gear

    /// <summary>One figure of the worn sheet: its label, the template, the gear fields shown and the animation state held.</summary>
    sealed record Worn(string Label, int Template, string[] Fields, string State, float Time);

    static readonly Worn[] WornSets =
    [
        new("power gloves (push)", 1, ["ql1", "qr1"], "push", 1f),
        new("armour", 1, ["y1"], "idle", 0f),
        new("spring boots", 1, ["xl1^", "xr1^", "xl3", "xr3"], "idle", 0f),
        new("floating shoes", 2, ["fxl^", "fxr^", "fxl", "fxr"], "float", 2f),
        new("spring boots", 2, ["txl^", "txr^", "txl", "txr"], "idle", 0f),
        new("iron gloves", 2, ["iql", "iqr"], "punch", 0.3f),
        new("power gloves", 2, ["xql", "xqr"], "punch", 0.3f),
        new("rope gloves", 2, ["pql", "pqr"], "punch", 0.3f),
        new("iron rod", 2, ["ig"], "atack", 0.4f),
        new("power stick", 2, ["xg"], "atack", 0.4f),
        new("iron helmet", 2, ["im"], "idle", 0f),
        new("bear knife", 2, ["xd"], "idle", 0f),
        new("iron knife", 2, ["id"], "idle", 0f),
        new("rope knife + hook", 2, ["pd", "Crane"], "idle", 0f),
        new("bear axe", 2, ["xa"], "idle", 0f),
        new("iron axe", 2, ["ia"], "idle", 0f),
        new("rope axe", 2, ["pa"], "idle", 0f),
        new("nothing worn", 1, [], "idle", 0f),
    ];

    /// <summary>Builds the worn sheet; returns the game's viewing distance over the sheet's.</summary>
    static float BuildWorn(Scene scene, int width, int height, List<(Animator, string, int)> poses)
    {
        // The walk camera: 24.4 units from the hero's chest with a 60 degree field in an 800 px
        // tall picture; a narrow field from further away gives the same pixel size with (almost)
        // the same view for every figure of the sheet.
        const float gameFov = 60f, fov = 14f;
        float gameDistance = LevelTemplates.Level1Camera.Offset.Length();
        float depth = gameDistance * (height / 800f) * MathF.Tan(gameFov * 0.5f * MathF.PI / 180f) / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var cam = Camera(scene, Vector3.Zero, LevelTemplates.Level1Camera.WalkAngles, fov);
        var labels = Labels(scene);
        int columns = 6, rows = (WornSets.Length + columns - 1) / columns;
        float cellW = width / (float)columns, cellH = height / (float)rows;
        var templates = new (Node hero, Script act)[3];
        for (int i = 0; i < WornSets.Length; i++)
        {
            var set = WornSets[i];
            if (templates[set.Template].hero == null)
            {
                var level = set.Template == 1 ? LevelTemplates.BuildLevel1(scene) : LevelTemplates.BuildLevel2(scene);
                var levelNode = level.FindDescendant("Level")!;
                templates[set.Template] = (level.FindDescendant("Player")!, (Script?)levelNode.GetScript<Level1Act>() ?? levelNode.GetScript<Level2Act>()!);
            }
            // Only the hero is copied (the level's scripts never run); its walk and camera scripts stay off.
            var (heroTemplate, act) = templates[set.Template];
            var hero = scene.Instantiate(heroTemplate);
            foreach (var s in hero.Scripts) if (s is MovePlayer or CameraFollow) s.Enabled = false;
            float cx = (i % columns + 0.5f) * cellW, cy = (i / columns + 0.62f) * cellH;
            // The chest, not the feet, sits at the cell's centre.
            var chest = Vector3.Transform(AtPixel(cx, cy, depth, width, height, fov), cam.Rotation) + cam.Position;
            hero.Position = chest - new Vector3(0, Hero.Height * 0.5f, 0);
            hero.Rotation = Quaternion.Identity;
            foreach (var field in set.Fields) Show(act, heroTemplate, hero, field);
            poses.Add((hero.GetChild(0).GetScript<Animator>()!, set.State, Frames - (int)MathF.Round(set.Time * 60f)));
            Label(labels, set.Label, cx, (i / columns + 0.96f) * cellH, width, height);
        }
        return gameDistance / depth;
    }

    /// <summary>
    /// Shows, on the copy <paramref name="hero"/>, the node that a gear field of the level script
    /// names on the template's hero ("name^": the field's parent, as the scripts show grouped pairs).
    /// </summary>
    static Node Show(Script act, Node heroTemplate, Node hero, string field)
    {
        bool parent = field.EndsWith('^');
        var name = parent ? field[..^1] : field;
        var node = (Node)act.GetType().GetField(name)!.GetValue(act)!;
        if (parent) node = node.Parent!;
        var path = new Stack<int>();
        for (var n = node; n != heroTemplate; n = n.Parent!) path.Push(n.SiblingIndex);
        var target = hero;
        while (path.Count > 0) target = target.GetChild(path.Pop());
        target.SetActive(true);
        return target;
    }

    // ---------------------------------------------------------------- the variants of each item

    /// <summary>The variants sheet's size: ten cells across (four worn, six models), seven rows.</summary>
    public static readonly (int Width, int Height) VariantsSize = (1480, 1050);
    /// <summary>Cells of worn gear are a little wider (balloons float out beside the hero), those of the models narrower.</summary>
    const int WornWidth = 160, ModelWidth = 140, CellHeight = 150, WornColumns = 4;
    /// <summary>The shoes' row is twice as tall: the floating shoes' balloons rise well above the hero's head.</summary>
    static int WornRowHeight(string family) => family == "shoes" ? 2 * CellHeight : CellHeight;

    /// <summary>One cell of the variants sheet: its family, the variant's name, and its rectangle in pixels (top-left origin).</summary>
    public sealed record VariantCell(string Family, string Name, bool Worn, int X, int Y, int Width, int Height);

    /// <summary>Worn variants by family: a label and the level script's gear fields that show it (as in the worn sheet).</summary>
    static readonly (string family, (string name, int template, string[] fields)[] members)[] WornFamilies =
    [
        ("gloves", [("power", 2, ["xql", "xqr"]), ("iron", 2, ["iql", "iqr"]), ("rope", 2, ["pql", "pqr"]), ("plain", 2, ["~TriedGloves"])]),
        ("knife", [("bear", 2, ["xd"]), ("iron", 2, ["id"]), ("rope", 2, ["pd", "Crane"])]),
        ("axe", [("bear", 2, ["xa"]), ("iron", 2, ["ia"]), ("rope", 2, ["pa"])]),
        ("stick", [("iron", 2, ["ig"]), ("power", 2, ["xg"]), ("plain", 2, ["~TriedWoodensticks"])]),
        ("shoes", [("floating", 2, ["fxl^", "fxr^", "fxl", "fxr"]), ("spring", 2, ["txl^", "txr^", "txl", "txr"]), ("plain", 2, ["~TriedShoes"])]),
    ];

    /// <summary>Gear models by family, by gear index.</summary>
    static readonly (string family, int[] gear)[] GearFamilies =
    [
        ("knife", [16, 15, 20, 22]),
        ("axe", [18, 19, 21, 24]),
        ("gloves", [17, 0, 7, 23, 3, 10]),
        ("boots", [1, 2, 6, 9]),
        ("clothes", [4, 5, 8]),
        ("stick", [11, 12]),
        ("hat", [13, 14]),
    ];

    /// <summary>Every cell of the variants sheet, worn families first (left block), then the models (right block).</summary>
    public static IReadOnlyList<VariantCell> VariantCells()
    {
        var cells = new List<VariantCell>();
        int y = 0;
        foreach (var (family, members) in WornFamilies)
        {
            int h = WornRowHeight(family);
            for (int c = 0; c < members.Length; c++)
                cells.Add(new VariantCell("worn " + family, members[c].name, true, c * WornWidth, y, WornWidth, h));
            y += h;
        }
        for (int r = 0; r < GearFamilies.Length; r++)
        {
            var (family, gear) = GearFamilies[r];
            for (int c = 0; c < gear.Length; c++)
                cells.Add(new VariantCell("model " + family, GearArt.Names[gear[c]], false, WornColumns * WornWidth + c * ModelWidth, r * CellHeight, ModelWidth, CellHeight));
        }
        return cells;
    }

    /// <summary>Builds the variants sheet; returns the game's viewing distance over the sheet's (the walk camera's, for the fog).</summary>
    static float BuildVariants(Scene scene, int width, int height)
    {
        // As the worn sheet: the walk camera's pixel size from further away with a narrow field.
        const float gameFov = 60f, fov = 14f;
        float gameDistance = LevelTemplates.Level1Camera.Offset.Length();
        float depth = gameDistance * (height / 800f) * MathF.Tan(gameFov * 0.5f * MathF.PI / 180f) / MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var cam = Camera(scene, Vector3.Zero, LevelTemplates.Level1Camera.WalkAngles, fov);
        var level = LevelTemplates.BuildLevel2(scene);
        var levelNode = level.FindDescendant("Level")!;
        var act = levelNode.GetScript<Level2Act>()!;
        var heroTemplate = level.FindDescendant("Player")!;
        var cells = VariantCells();
        int cell = 0;
        foreach (var (_, members) in WornFamilies)
            foreach (var (_, _, fields) in members)
            {
                var at = cells[cell++];
                var hero = scene.Instantiate(heroTemplate);
                foreach (var sc in hero.Scripts) if (sc is MovePlayer or CameraFollow) sc.Enabled = false;
                // The hero's chest a fixed height above the cell's foot, so the feet stay in a tall cell too.
                var chest = Vector3.Transform(AtPixel(at.X + at.Width * 0.5f, at.Y + at.Height - CellHeight * 0.45f, depth, width, height, fov), cam.Rotation) + cam.Position;
                hero.Position = chest - new Vector3(0, Hero.Height * 0.5f, 0);
                hero.Rotation = Quaternion.Identity;
                var shown = new List<Node>();
                foreach (var field in fields)
                {
                    if (field.StartsWith('~'))
                    {
                        // A tried item of the failure beat, by its node name (both of a pair).
                        foreach (var n in Descendants(hero)) if (n.Name == field[1..]) { n.SetActive(true); shown.Add(n); }
                    }
                    else shown.Add(Show(act, heroTemplate, hero, field));
                }
                // The gear alone: every mesh of the hero's own figure stays undrawn.
                foreach (var m in hero.GetScriptsInChildren<MeshRenderer>(includeInactive: true))
                    if (!shown.Any(g => IsUnder(m.Node, g))) m.Visible = false;
            }
        // The reveal shows a gear 9.1 units before a 60-degree camera, at 0.7 of its size (past the
        // first level): the same pixels per unit here at the sheet's depth.
        float revealScale = 0.7f * (800f / height) * depth * MathF.Tan(fov * 0.5f * MathF.PI / 180f) / (9.1f * MathF.Tan(gameFov * 0.5f * MathF.PI / 180f));
        var models = GearArt.BuildGearModels();
        foreach (var (_, gear) in GearFamilies)
            foreach (var g in gear)
            {
                var at = cells[cell++];
                var copy = scene.Instantiate(models[g], cam);
                copy.LocalPosition = AtPixel(at.X + at.Width * 0.5f, at.Y + at.Height * 0.5f, depth, width, height, fov);
                copy.LocalScale = new Vector3(revealScale);
            }
        return gameDistance / depth;
    }

    static IEnumerable<Node> Descendants(Node n)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    // ---------------------------------------------------------------- labels

    static Node Labels(Scene scene)
    {
        var ui = scene.CreateNode("Labels");
        ui.AddScript<Canvas>().RenderMode = CanvasMode.Overlay;
        var r = ui.AddScript<RectLayout>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        return ui;
    }

    static void Label(Node labels, string text, float x, float y, int width, int height)
    {
        var n = labels.Scene!.CreateNode(text, labels);
        n.AddScript<RectLayout>().SizeDelta = new Vector2(width, 26);
        n.LocalPosition = new Vector3(x - width * 0.5f, height * 0.5f - y, 0);
        var t = n.AddScript<Text>();
        t.Content = text;
        t.FontSize = 18;
        t.Color = Palette.Outline;
        t.RaycastTarget = false;
    }
}
