using Host;

namespace Game.Tests.Access;

/// <summary>
/// Colour is never the only cue: the board's cells in every look a player must tell apart (not
/// picked, picked, greyed, highlighted by the keys, greyed and highlighted) differ clearly as
/// drawn, under normal vision and with each kind of dichromacy; the hints' words stand out from
/// their plate by 4.5 : 1 or more.
/// </summary>
public sealed class ColourCuesTests
{
    /// <summary>
    /// The least mean colour difference (CIE 1976 ΔE, pixel by pixel over a cell and its margin)
    /// between two looks. About 2.3 is the least difference a person notices between two patches side
    /// by side; a mean of 10 over the whole cell is four times that over all of it, or a strong one
    /// (a dark frame, a badge, a shifted edge) over a part: apart at a glance, not on close study. The
    /// looks measure 17 to 46 (the closest: a greyed cell against a greyed and highlighted one, and a
    /// picked one against a plain one with tritanopia); the same look drawn twice measures 0, so the
    /// measure finds no difference that is not there.
    /// </summary>
    const double Apart = 10, Same = 0.5;

    [Fact]
    public void Picked_unpicked_greyed_and_highlighted_cells_differ_clearly_in_every_colour_vision()
    {
        var launcher = WindowRun.WindowLauncher();
        Assert.SkipWhen(launcher == null, "no X display and no xvfb-run: the window cannot be opened here");
        using var tmp = new WindowRun.TempDir();
        var file = Path.Combine(tmp.Path, "cells.png");
        var r = WindowRun.App.Run(launcher!, ["--art-sheet", $"cells:{file}"], TimeSpan.FromSeconds(120));
        Assert.True(r.Exit == 0, $"exit {r.Exit}\nstdout:\n{r.Out}\nstderr:\n{r.Err}");
        var img = PngImage.Read(file);
        Assert.Equal(App.ArtSheet.CellsSize, (img.Width, img.Height));

        var looks = App.ArtSheet.CellLooks();
        var problems = new List<string>();
        var measured = new List<string>();
        foreach (var vision in ColourVision.All)
        {
            for (int i = 0; i < looks.Count; i++)
                for (int j = i + 1; j < looks.Count; j++)
                {
                    bool same = looks[j].Name == looks[i].Name + " again";
                    double d = MeanDifference(img, looks[i], looks[j], vision);
                    measured.Add($"{vision}: {looks[i].Name} / {looks[j].Name} {d:F1}");
                    if (same ? d > Same : d < Apart) problems.Add(measured[^1] + (same ? " (the same look)" : ""));
                }
        }
        Assert.True(measured.Count > 40, "too few looks compared");
        Assert.True(problems.Count == 0, string.Join('\n', problems) + "\n\nall:\n" + string.Join('\n', measured));
    }

    static double MeanDifference(PngImage img, App.ArtSheet.CellLook a, App.ArtSheet.CellLook b, Vision vision)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                sum += ColourVision.DeltaE(ColourVision.Simulate(vision, img[a.X + x, a.Y + y]), ColourVision.Simulate(vision, img[b.X + x, b.Y + y]));
        return sum / (a.Width * a.Height);
    }

    public static TheoryData<string> Hints => new() { "the board's hint", "the start hint" };

    /// <summary>The hints float over the 3D world: their plate is what is behind their words, opaque, so the contrast is the words' against it.</summary>
    [Theory]
    [MemberData(nameof(Hints))]
    public void A_hints_words_stand_out_from_its_plate_by_at_least_4_5_to_1(string which)
    {
        var g = new GameHarness(width: 450, height: 800);
        g.Frames(2);
        g.Scene.MakeCurrent();
        var text = which == "the board's hint" ? gameImg.Board.guidetext : NodePlaces.StartHint(MainPanel.Panel.Node).GetScript<Text>()!;
        var plate = text.Node.GetScript<Image>();
        Assert.True(plate != null && plate.Sprite != null, $"{which} has no plate");
        // The plate is drawn first (under the words), opaque, and fills the words' box.
        var scripts = text.Node.Scripts;
        Assert.True(IndexOf(scripts, plate) < IndexOf(scripts, text), $"{which}'s plate is drawn over its words");
        Assert.Equal(1f, plate.Color.A);
        var fill = plate.Sprite.Shapes[0];
        Assert.Equal(1f, fill.Fill.A);
        Assert.True(fill.Size.X >= plate.Sprite.Width * 0.95f && fill.Size.Y >= plate.Sprite.Height * 0.9f, $"{which}'s plate leaves its box bare");
        var behind = Bytes(fill.Fill, plate.Color);
        double contrast = ColourVision.Contrast(Bytes(text.Color, Color.White), behind);
        Assert.True(contrast >= 4.5, $"{which}: {contrast:F1} : 1 against its plate");
        // With each dichromacy too (the plate is dark, the words white: light carries it).
        foreach (var vision in ColourVision.All)
            Assert.True(ColourVision.Contrast(ColourVision.Simulate(vision, Bytes(text.Color, Color.White)), ColourVision.Simulate(vision, behind)) >= 4.5, $"{which} with {vision}");
    }

    static int IndexOf(IReadOnlyList<Script> scripts, Script s)
    {
        for (int i = 0; i < scripts.Count; i++) if (ReferenceEquals(scripts[i], s)) return i;
        return -1;
    }

    static (byte r, byte g, byte b) Bytes(Color c, Color tint) =>
        ((byte)Math.Round(Math.Clamp(c.R * tint.R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.G * tint.G, 0, 1) * 255), (byte)Math.Round(Math.Clamp(c.B * tint.B, 0, 1) * 255));
}
