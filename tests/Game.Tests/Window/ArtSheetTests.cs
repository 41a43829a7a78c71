namespace Game.Tests.Window;

/// <summary>The contact sheets of the art (<c>--art-sheet</c>), drawn by the built app in a window under a virtual display.</summary>
public sealed class ArtSheetTests
{
    public static TheoryData<string, int, int, int, int> Sheets => new()
    {
        // kind, width, height, columns, figures
        { "gear", 1400, 860, 7, 26 },
        { "worn", 1400, 980, 6, 18 },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_sheet_draws_every_model_in_its_own_cell(string kind, int width, int height, int columns, int figures)
    {
        var launcher = WindowRun.WindowLauncher();
        Assert.SkipWhen(launcher == null, "no X display and no xvfb-run: the window cannot be opened here");
        using var tmp = new WindowRun.TempDir();
        var file = Path.Combine(tmp.Path, "sheet.png");
        var r = WindowRun.App.Run(launcher!, ["--art-sheet", $"{kind}:{file}"], TimeSpan.FromSeconds(120));
        Assert.True(r.Exit == 0, $"exit {r.Exit}\nstdout:\n{r.Out}\nstderr:\n{r.Err}");
        Assert.Contains($"art sheet {kind}: ", r.Out);

        var img = PngImage.Read(file);
        Assert.Equal((width, height), (img.Width, img.Height));
        int rows = (figures + columns - 1) / columns;
        int cw = width / columns, ch = height / rows;
        for (int cell = 0; cell < rows * columns; cell++)
        {
            int x0 = cell % columns * cw, y0 = cell / columns * ch;
            // Anything unlike the sky at the left edge of the picture, on the same row, in the
            // cell's upper four fifths (its label sits below).
            int drawn = 0;
            for (int y = y0; y < y0 + ch * 4 / 5; y += 2)
            {
                var (sr, sg, sb) = img[1, y];
                for (int x = x0; x < x0 + cw; x += 2)
                {
                    var (pr, pg, pb) = img[x, y];
                    if (Math.Abs(pr - sr) + Math.Abs(pg - sg) + Math.Abs(pb - sb) > 60) drawn++;
                }
            }
            if (cell < figures) Assert.True(drawn > 150, $"{kind} cell {cell} is (nearly) empty: {drawn} drawn samples");
            else Assert.True(drawn < 10, $"{kind} cell {cell} should be empty, {drawn} drawn samples");
        }
    }
}
