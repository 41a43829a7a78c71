using System.Numerics;
using Host;

namespace Game.Tests.Puzzle;

/// <summary>
/// The board's close in real play: after the spin the picked cells gather on the spot where the
/// gear then pops, so on screen they end inside the gear they make (at every board of both levels,
/// in a portrait and a landscape window).
/// </summary>
public sealed class BoardCloseTests
{
    public static TheoryData<int, int, int> Runs => new()
    {
        // level number, screen width, height
        { 1, 450, 800 }, { 2, 450, 800 }, { 1, 1280, 720 }, { 2, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_picked_cells_end_inside_the_gear_they_make(int level, int width, int height)
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", level);
        var g = new GameHarness(store, width, height);
        g.Scene.RethrowScriptErrors = true;
        g.Frames(2);
        Taps.At(g.Host, new Vector2(width * 0.5f, height * 0.35f));
        int boards = g.Data.WaveCount;
        var quad = new Vector2[4];
        for (int wave = 0; wave < boards; wave++)
        {
            g.WaitBoard();
            var row = g.Row();
            var picked = new List<Node>();
            for (int c = 0; c < row.Length - 2; c++)
            {
                var cell = g.Cell(c, row[c]);
                picked.Add(cell);
                g.TapUi(cell);
            }
            g.TapUi(g.Board.btn.Node);
            var holder = NodePlaces.GearHolder(g.Scene.FindWithTag(Tags.MainCamera)!);
            int gearsBefore = holder.ChildCount;

            // Where the cells are in the last frame before the gear pops (the frame it pops in
            // puts the board back to rest).
            var last = new Vector2[picked.Count];
            Assert.True(g.Host.Until(() =>
            {
                if (holder.ChildCount > gearsBefore) return true;
                for (int i = 0; i < picked.Count; i++)
                {
                    Ui.ScreenQuad(picked[i], quad);
                    last[i] = (quad[0] + quad[1] + quad[2] + quad[3]) * 0.25f;
                }
                return false;
            }, 5), $"board {wave}: no gear popped");

            var gear = holder.GetChild(holder.ChildCount - 1);
            g.Seconds(0.45);   // grown to its full size
            var (min, max) = ScreenBounds(g.Scene, gear);
            for (int i = 0; i < last.Length; i++)
                Assert.True(last[i].X >= min.X && last[i].X <= max.X && last[i].Y >= min.Y && last[i].Y <= max.Y,
                    $"level {level} board {wave} at {width}x{height}: cell {i} ended at {last[i]}, the gear covers {min}..{max}");
            Assert.True(g.Host.Until(() => g.Data.wave > wave || GameHarness.Shown(Win.Panel), 15), $"board {wave} never ended");
        }
    }

    /// <summary>The screen rectangle of everything drawn of a gear copy (its meshes' corners through the main camera).</summary>
    static (Vector2 min, Vector2 max) ScreenBounds(Scene scene, Node gear)
    {
        var cam = Ui.MainCamera(scene)!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var m in gear.GetScriptsInChildren<MeshRenderer>(includeInactive: false))
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m.ModelMatrix));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        return (min, max);
    }
}
