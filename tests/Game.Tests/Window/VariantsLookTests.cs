namespace Game.Tests.Window;

/// <summary>
/// The variants of one item read apart at play size: the built app draws the variants sheet
/// (<c>--art-sheet variants</c>: each family's variants side by side, the worn gear at the walk
/// camera's pixel size with the hero undrawn, the gear models at the reveal's size in a 450 × 800
/// window, nothing lit), and every two variants of a family must differ both in silhouette and in
/// mean colour of their drawn pixels.
/// <para>The bounds: silhouette distance (1 − the share of pixels the two shapes have in common)
/// at least 0.25, and mean-colour distance (RGB, 0–255 a channel) at least 20. The variants a
/// stranger mixed up before the materials got a look of their own failed one or the other: the bear
/// and rope knives worn differed by 0.32 in silhouette but 2.5 in colour; the plain and power glove
/// models by 38 in colour but 0.11 in silhouette; the plain and rope ones by 0.04 and 36. A quarter
/// of the shape is more than any butt, cuff or add-on changed then (0.04–0.18 for the plain and
/// rope knives, axes and gloves); 20 is well past the 2.5–14 of the worn knives and gloves that
/// read as one.</para>
/// </summary>
public sealed class VariantsLookTests
{
    const double MinSilhouette = 0.25, MinColour = 20;
    /// <summary>How far (sum over the channels) a pixel must lie from its row's sky to count as drawn.</summary>
    const int Drawn = 40;

    [Fact]
    public void Every_two_variants_of_an_item_differ_in_silhouette_and_in_colour_at_play_size()
    {
        var launcher = WindowRun.WindowLauncher();
        Assert.SkipWhen(launcher == null, "no X display and no xvfb-run: the window cannot be opened here");
        using var tmp = new WindowRun.TempDir();
        var file = Path.Combine(tmp.Path, "variants.png");
        var r = WindowRun.App.Run(launcher!, ["--art-sheet", $"variants:{file}"], TimeSpan.FromSeconds(120));
        Assert.True(r.Exit == 0, $"exit {r.Exit}\nstdout:\n{r.Out}\nstderr:\n{r.Err}");

        var img = PngImage.Read(file);
        Assert.Equal(App.ArtSheet.VariantsSize, (img.Width, img.Height));
        // The sky behind a row: its commonest colour (the sky's gradient runs top to bottom).
        var sky = new (byte r, byte g, byte b)[img.Height];
        for (int y = 0; y < img.Height; y++)
        {
            var counts = new Dictionary<(byte, byte, byte), int>();
            for (int x = 0; x < img.Width; x += 4) counts[img[x, y]] = counts.GetValueOrDefault(img[x, y]) + 1;
            sky[y] = counts.MaxBy(kv => kv.Value).Key;
        }

        var cells = App.ArtSheet.VariantCells();
        var looks = cells.ToDictionary(c => c, c => Look(img, sky, c));
        var problems = new List<string>();
        int pairs = 0;
        foreach (var family in cells.GroupBy(c => c.Family))
        {
            var members = family.ToList();
            Assert.True(members.Count >= 2, $"{family.Key} has one variant");
            for (int i = 0; i < members.Count; i++)
                for (int j = i + 1; j < members.Count; j++)
                {
                    pairs++;
                    var (a, ca) = looks[members[i]];
                    var (b, cb) = looks[members[j]];
                    Assert.True(a.Count > 100 && b.Count > 100, $"{family.Key}: {members[i].Name} or {members[j].Name} is (nearly) not drawn");
                    int shared = a.Count(b.Contains);
                    double silhouette = 1.0 - shared / (double)(a.Count + b.Count - shared);
                    double colour = Math.Sqrt(Sq(ca.r - cb.r) + Sq(ca.g - cb.g) + Sq(ca.b - cb.b));
                    if (silhouette < MinSilhouette || colour < MinColour)
                        problems.Add($"{family.Key}: {members[i].Name} and {members[j].Name} differ by {silhouette:F2} in silhouette and {colour:F1} in colour");
                }
        }
        Assert.True(pairs >= 40, $"only {pairs} pairs compared");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    static double Sq(double v) => v * v;

    /// <summary>The drawn pixels of a cell (relative to its corner) and their mean colour.</summary>
    static (HashSet<(int, int)> drawn, (double r, double g, double b) mean) Look(PngImage img, (byte r, byte g, byte b)[] sky, App.ArtSheet.VariantCell c)
    {
        var drawn = new HashSet<(int, int)>();
        double sr = 0, sg = 0, sb = 0;
        for (int y = c.Y; y < c.Y + c.Height; y++)
            for (int x = c.X; x < c.X + c.Width; x++)
            {
                var (pr, pg, pb) = img[x, y];
                var s = sky[y];
                if (Math.Abs(pr - s.r) + Math.Abs(pg - s.g) + Math.Abs(pb - s.b) <= Drawn) continue;
                drawn.Add((x - c.X, y - c.Y));
                sr += pr; sg += pg; sb += pb;
            }
        int n = Math.Max(1, drawn.Count);
        return (drawn, (sr / n, sg / n, sb / n));
    }
}
