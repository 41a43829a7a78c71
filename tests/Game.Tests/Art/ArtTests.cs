/*
 * Checks the drawn pictures and the gear models as data, mostly without a running scene. Pictures
 * are compared through Describe, and looked up by name so that each becomes its own test case;
 * Reach turns their shapes into points with a margin, which must stay inside the picture. Models
 * are checked for order, size and the layout of their hidden effects, which VariantNodes finds as
 * the reveal would. One test runs copies in a scene with time stopped, and the last holds the
 * level tables to the ranges of both sets.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Content;
using Host;

namespace Game.Tests.Art;

public class ArtTests
{
    // ---------------------------------------------------------------- pictures

    /// <summary>A shape list as text, so two pictures compare by what they draw, not by reference.</summary>
    static string Describe(Picture p)
    {
        var sb = new StringBuilder();
        foreach (var s in p.Shapes)
        {
            // The invariant culture keeps the text the same on any machine. Name, width and height
            // are left out, so two pictures that differ only in those count as the same drawing.
            sb.Append(CultureInfo.InvariantCulture, $"{s.Kind}|{s.Fill}|{s.Center}|{s.Size}|{s.Rotation}|{s.Roundness}|{s.Thickness}|{s.Outline}|{s.OutlineWidth}|");
            if (s.Points != null) foreach (var q in s.Points) sb.Append(CultureInfo.InvariantCulture, $"{q.X},{q.Y};");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void TwentyItemPicturesAllDrawSomethingDifferentAndAreBuiltOnce()
    {
        var pics = ItemArt.ItemPictures();
        Assert.Equal(ItemArt.PictureCount, pics.Length);
        Assert.Equal(20, pics.Length);
        // The same array must come back from each call, so callers share it and must not change
        // its entries.
        Assert.Same(pics, ItemArt.ItemPictures());
        Assert.All(pics, p => Assert.NotEmpty(p.Shapes));
        Assert.Equal(pics.Length, pics.Select(Describe).Distinct().Count());
        Assert.Equal(pics.Length, ItemArt.Names.Length);
        // The decoys are the last four of the twenty indices, 0 to 19.
        Assert.Equal([16, 17, 18, 19], ItemArt.Decoys);
    }

    /// <summary>
    /// Hands out names instead of pictures, as strings make readable, separately listed cases; the
    /// test looks the picture up again.
    /// </summary>
    public static TheoryData<string> AllPictures()
    {
        var data = new TheoryData<string>();
        foreach (var name in PicturesByName().Keys) data.Add(name);
        return data;
    }

    /// <summary>
    /// A new picture is checked only once it is added here. ToDictionary throws on a duplicate key,
    /// so picture names must be unique across the list.
    /// </summary>
    static Dictionary<string, Picture> PicturesByName()
    {
        var all = new List<Picture>(ItemArt.ItemPictures());
        all.AddRange(ItemArt.CellBackgrounds());
        all.Add(ItemArt.GuideMarker());
        all.Add(ItemArt.Button(Palette.UiAccent));
        all.Add(ItemArt.StartHint());
        all.Add(ItemArt.Coin());
        all.Add(ItemArt.Smile());
        all.Add(ItemArt.Cry());
        all.Add(ItemArt.SettingsOn());
        all.Add(ItemArt.SettingsOff());
        all.Add(ItemArt.JoystickRing());
        all.Add(ItemArt.JoystickKnob());
        return all.ToDictionary(p => p.Name);
    }

    /// <summary>Every point a shape can touch, outline included, as a rough hull.</summary>
    static IEnumerable<(Vector2 at, float reach)> Reach(PictureShape s)
    {
        // An outline width counts only when an outline is set, and then as reaching outwards by
        // its full width.
        float ow = s.Outline.HasValue ? s.OutlineWidth : 0;
        switch (s.Kind)
        {
            case PictureShapeKind.Polygon:
                foreach (var q in s.Points!) yield return (q, ow);
                break;
            case PictureShapeKind.Line:
                // A line spreads half its thickness to either side of its points: thickness 6 with
                // an outline of 1 reaches 4.
                foreach (var q in s.Points!) yield return (q, s.Thickness * 0.5f + ow);
                break;
            case PictureShapeKind.Ring:
                // One entry covers the whole ring: its centre with the outer radius as reach. The
                // larger side is used, so an uneven size is over-reached and not missed.
                yield return (s.Center, MathF.Max(s.Size.X, s.Size.Y) * 0.5f + ow);
                break;
            default:
            {
                // Corners of the (rotated) box; for an ellipse this over-reaches a little on the diagonals,
                // so ellipses are sampled along their edge instead.
                float a = s.Rotation * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
                var half = s.Size * 0.5f;
                // An ellipse is sampled at 32 points, every 11.25 degrees; a box needs only its
                // four corners, which the two low bits of i select.
                int n = s.Kind == PictureShapeKind.Ellipse ? 32 : 4;
                for (int i = 0; i < n; i++)
                {
                    Vector2 d = s.Kind == PictureShapeKind.Ellipse
                        ? new Vector2(MathF.Cos(i * MathF.Tau / n) * half.X, MathF.Sin(i * MathF.Tau / n) * half.Y)
                        : new Vector2((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y);
                    // Turns the offset by the shape's angle before adding the centre: at 90
                    // degrees (1, 0) becomes (0, 1).
                    yield return (s.Center + new Vector2(d.X * ca - d.Y * sa, d.X * sa + d.Y * ca), ow);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Twice the signed area of the triangle o, a, b. The sign tells which way it turns, and 0
    /// means the points lie on one line: (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    [Theory]
    [MemberData(nameof(AllPictures))]
    public void ShapesAreDrawableAndNothingIsCutOffAtTheEdge(string name)
    {
        var p = PicturesByName()[name];
        Assert.NotEmpty(p.Shapes);
        foreach (var s in p.Shapes)
        {
            switch (s.Kind)
            {
                case PictureShapeKind.Polygon:
                {
                    // Drawn as a fan from the first point: every triangle of the fan must turn the same
                    // way, or parts fold over and holes appear.
                    var pts = s.Points!;
                    Assert.True(pts.Length >= 3, $"{name}: polygon with {pts.Length} points");
                    // Stays 0 until the first triangle with a real area sets the direction that
                    // the later ones must share, so points may be listed either way round.
                    int sign = 0;
                    // A polygon of n points has n - 2 fan triangles. The square (0,0), (2,0),
                    // (2,2), (0,2) gives 4 and 4, one direction, and passes.
                    for (int i = 1; i + 1 < pts.Length; i++)
                    {
                        float c = Cross(pts[0], pts[i], pts[i + 1]);
                        // Nearly flat triangles are skipped, because rounding could give them
                        // either sign.
                        if (MathF.Abs(c) < 1e-3f) continue;
                        int sg = Math.Sign(c);
                        if (sign == 0) sign = sg;
                        Assert.True(sg == sign, $"{name}: polygon folds over at point {i}");
                    }
                    break;
                }
                case PictureShapeKind.Line:
                    Assert.True(s.Points!.Length >= 2, $"{name}: line with one point");
                    Assert.True(s.Thickness > 0, $"{name}: line without thickness");
                    break;
                case PictureShapeKind.Ring:
                    // The band must be thinner than the radius or the hole closes: a ring of size
                    // 10 needs a thickness below 5.
                    Assert.True(s.Thickness > 0 && s.Thickness < s.Size.X * 0.5f, $"{name}: ring thickness {s.Thickness}");
                    break;
                default:
                    Assert.True(s.Size.X > 0 && s.Size.Y > 0, $"{name}: empty {s.Kind}");
                    break;
            }
            foreach (var (at, reach) in Reach(s))
            {
                // Half a unit of slack on each side allows for rounding and for edges that just
                // touch the border.
                Assert.True(at.X - reach >= -0.5f && at.X + reach <= p.Width + 0.5f && at.Y - reach >= -0.5f && at.Y + reach <= p.Height + 0.5f,
                    $"{name}: {s.Kind} reaches {at} ± {reach}, outside {p.Width}×{p.Height}");
            }
        }
    }

    [Fact]
    public void PickedCellLooksDifferentFromUnpicked()
    {
        var bg = ItemArt.CellBackgrounds();
        Assert.Equal(2, bg.Length);
        Assert.NotEqual(Describe(bg[0]), Describe(bg[1]));
        // A difference anywhere in the list is not enough: the last shape of the two backgrounds
        // must differ in fill, not just in outline or size.
        Assert.NotEqual(bg[0].Shapes[^1].Fill, bg[1].Shapes[^1].Fill);
    }

    // ---------------------------------------------------------------- gear models

    [Fact]
    public void TwentySixDetachedModelsNamedByIndexSortTheSameEveryWay()
    {
        var models = GearArt.BuildGearModels();
        Assert.Equal(26, models.Count);
        Assert.Equal(26, GearArt.Names.Length);
        for (int i = 0; i < models.Count; i++)
        {
            // The name is the index in two digits, a space and the gear name, so the list order
            // and GearArt.Names must change together.
            Assert.Equal($"{i:00} {GearArt.Names[i]}", models[i].Name);
            // The models belong to no parent and no scene; they are templates, and the
            // time-stopped test below puts a copy into its scene.
            Assert.Null(models[i].Parent);
            Assert.Null(models[i].Scene);
        }
        Assert.Equal("22 ropeKnife", models[22].Name);
        Assert.Equal("25 Nothing", models[25].Name);
        var names = models.Select(m => m.Name).ToList();
        // Names that start with lower-case letters ("ax", "ropeKnife") are the ones a culture-aware
        // comparison would move: the two-digit prefix keeps them in gear order however they are sorted.
        foreach (var cmp in new StringComparer[] { StringComparer.Ordinal, StringComparer.InvariantCulture, StringComparer.InvariantCultureIgnoreCase, StringComparer.OrdinalIgnoreCase })
            Assert.Equal(names, names.OrderBy(n => n, cmp).ToList());
        Assert.True(string.CompareOrdinal(models[21].Name, models[22].Name) < 0);
        Assert.True(string.Compare(models[22].Name, models[23].Name, CultureInfo.InvariantCulture, CompareOptions.None) < 0);
    }

    /// <summary>
    /// Particles without a mesh. A visible part that also carries particles is not an effect, which
    /// is how a hand or foot is told from an effect slot.
    /// </summary>
    static bool IsEffect(Node n) => n.GetScript<ParticleEffect>() != null && n.GetScript<MeshRenderer>() == null;

    /// <summary>
    /// The effect node for variant <paramref name="v"/> of every place the reveal would show it:
    /// the model's own child v when its child 0 is an effect, otherwise child v of every child that has children.
    /// </summary>
    static List<Node> VariantNodes(Node model, int v)
    {
        // Child 0 alone decides the layout, so in a one-piece model the effects must come first,
        // in variant order, before the visible parts.
        if (model.ChildCount > 0 && IsEffect(model.GetChild(0))) return [model.GetChild(v)];
        var list = new List<Node>();
        for (int i = 0; i < model.ChildCount; i++)
            if (model.GetChild(i).ChildCount > 0) list.Add(model.GetChild(i).GetChild(v));
        return list;
    }

    /// <summary>
    /// The count is written out here, so a new model needs this number raised as well as the counts
    /// above, or it gets no cases of its own.
    /// </summary>
    public static TheoryData<int> GearIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < 26; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(GearIndices))]
    public void EveryModelCarriesHiddenEffectVariantsWhereTheRevealLooks(int gear)
    {
        var model = GearArt.BuildGearModels()[gear];
        bool single = IsEffect(model.GetChild(0));
        for (int v = 0; v < GearArt.EffectCount; v++)
        {
            // In a pair this holds two nodes, one per hand or foot, and the checks below apply to
            // both.
            var nodes = VariantNodes(model, v);
            Assert.NotEmpty(nodes);
            foreach (var fx in nodes)
            {
                Assert.True(IsEffect(fx), $"{model.Name}: variant {v} would show '{fx.Name}', which is not an effect");
                Assert.Equal("fx" + v, fx.Name);
                Assert.False(fx.ActiveSelf, $"{model.Name}: variant {v} is visible before it is chosen");
                Assert.Equal(0, fx.ChildCount);
                var pe = fx.GetScript<ParticleEffect>()!;
                Assert.True(pe.PlayOnShow, $"{model.Name}: variant {v} does not start when shown");
                Assert.True(pe.UnscaledTime, $"{model.Name}: variant {v} would stand still while the board has time stopped");
            }
        }
        if (single)
        {
            // Nothing visible may sit among the effect slots.
            for (int i = GearArt.EffectCount; i < model.ChildCount; i++) Assert.False(IsEffect(model.GetChild(i)));
        }
        else
        {
            // Pairs: one part per hand or foot, each with exactly its four effects.
            var parts = Enumerable.Range(0, model.ChildCount).Select(model.GetChild).Where(c => c.ChildCount > 0).ToList();
            Assert.Equal(2, parts.Count);
            Assert.All(parts, p => Assert.Equal(GearArt.EffectCount, p.ChildCount));
            Assert.All(parts, p => Assert.NotEmpty(p.Scripts.OfType<MeshRenderer>()));
        }
    }

    [Theory]
    [InlineData(0, 0)] // gloves: a pair, effects on each hand
    [InlineData(2, 1)] // boots: a pair
    [InlineData(16, 2)] // knife: one piece, effects on the model
    [InlineData(25, 3)]
    public void ShowingAVariantOnACopyInTimeStoppedSceneEmitsOnlyThatVariant(int gear, int variant)
    {
        // A fixed seed keeps the particles the same from run to run.
        var scene = new Scene(new SceneOptions { Store = new MemoryStore(), Seed = 7 });
        var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
        // Scaled time stands still from here on, so only effects that run on unscaled time can
        // emit or age.
        scene.Clock.TimeScale = 0f;
        var copy = scene.Instantiate(GearArt.BuildGearModels()[gear]);
        foreach (var fx in VariantNodes(copy, variant)) fx.SetActive(true);
        host.Seconds(2);
        // Asked again on the copy, as membership is by node reference; the template's own nodes
        // would not match.
        var shown = new HashSet<Node>(VariantNodes(copy, variant));
        var effects = copy.GetScriptsInChildren<ParticleEffect>(includeInactive: true);
        // Four effects per place, shown or hidden: 4 for the one-piece knife, 8 for a pair such as
        // the gloves.
        Assert.Equal(shown.Count == 1 ? 4 : 4 * shown.Count, effects.Count);
        foreach (var pe in effects)
        {
            if (shown.Contains(pe.Node))
            {
                // Still emitting two seconds in, and the particles age although scaled time stands still.
                Assert.True(pe.LiveCount > 0, $"{copy.Name}: shown variant {pe.Node.Name} has no particles");
                Assert.Contains(pe.Live.ToArray(), q => q.Age > 0);
            }
            else Assert.Equal(0, pe.LiveCount);
        }
    }

    [Theory]
    [MemberData(nameof(GearIndices))]
    public void EveryModelIsVisibleAndAboutTwoUnitsAcross(int gear)
    {
        var model = GearArt.BuildGearModels()[gear];
        var meshes = model.GetScriptsInChildren<MeshRenderer>(includeInactive: true);
        Assert.True(meshes.Count >= 3, $"{model.Name}: {meshes.Count} meshes");
        // Starting from the opposite extremes lets the first corner set both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in meshes)
        {
            Assert.True(m.Size.X > 0 && m.Size.Y > 0 && m.Size.Z > 0, $"{model.Name}: flat {m.Shape}");
            // For a detached model, being switched on itself is enough for a mesh's node to pass.
            Assert.True(m.Node.ActiveInHierarchy || m.Node.ActiveSelf, $"{model.Name}: hidden mesh on {m.Node.Name}");
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                // Brings the corners of the unit box through the model matrix, so the bounds
                // include size, turn and place. For round shapes the box may reach a little beyond
                // what is drawn.
                var w = Vector3.Transform(corner, m.ModelMatrix);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var ext = max - min;
        // Only width and height count; depth is left free. Bounds of -0.9 to 1.3 along x give 2.2
        // across with the centre at 0.2, and both pass.
        float across = MathF.Max(ext.X, ext.Y);
        Assert.InRange(across, 1.3f, 2.6f);
        // Centred on the model's origin, so the reveal can put the origin where it wants the gear.
        var centre = (min + max) * 0.5f;
        Assert.InRange(centre.X, -0.35f, 0.35f);
        Assert.InRange(centre.Y, -0.35f, 0.35f);
    }

    [Fact]
    public void EveryGearIndexInTheLevelTablesHasAModelAndEveryPictureNumberAPicture()
    {
        var d = new GameHarness().Data;
        // One index walks both tables, so gameData needs an entry for each level that gameResult
        // has.
        for (int lvl = 0; lvl < d.gameResult.Length; lvl++)
        {
            // The last number of a result row is the gear index, checked against the model names;
            // the cells of gameData hold picture numbers. Either one out of range would point past
            // the end of its art.
            foreach (var board in d.gameResult[lvl])
                foreach (var row in board)
                    Assert.InRange(row[^1], 0, GearArt.Names.Length - 1);
            foreach (var cells in d.gameData[lvl])
                foreach (var pic in cells)
                    Assert.InRange(pic, 0, ItemArt.PictureCount - 1);
        }
    }
}
