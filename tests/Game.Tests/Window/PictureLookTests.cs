/*
 * Checks the comparer that decides whether two pictures look the same. Card builds a fresh picture
 * on each call, so a match has to come from comparing contents, not references. One test changes
 * just the name and expects equality; the other changes one drawn property per case and expects a
 * difference.
 */
using System.Numerics;
using Host;
using Host.Desktop;

namespace Game.Tests.Window;

/// <summary>
/// Pictures built alike (the same button picture for each place it stands) share one texture in
/// the window; pictures that differ in anything that is drawn must not.
/// </summary>
public class PictureLookTests
{
    /// <summary>
    /// Arguments left out give the baseline card, so a caller departs from it only in what it
    /// passes.
    /// </summary>
    static Picture Card(Color fill, Vector2[]? points = null, int width = 128)
    {
        var p = new Picture("card", width, 128);
        p.Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(64, 64), new Vector2(120, 120), Roundness: 0.2f, Outline: Color.Black, OutlineWidth: 3));
        p.Add(new PictureShape(PictureShapeKind.Polygon, Color.White, Points: points ?? [new(10, 10), new(60, 100), new(110, 10)]));
        return p;
    }

    [Fact]
    public void PicturesBuiltAlikeLookTheSameEvenUnderOtherNames()
    {
        var a = Card(new Color(1, 0, 0));
        var b = Card(new Color(1, 0, 0));
        b.Name = "another card";
        Assert.True(SameLook.Instance.Equals(a, b));
        // Equal pictures must hash alike, or a hash lookup would miss the match.
        Assert.Equal(SameLook.Instance.GetHashCode(a), SameLook.Instance.GetHashCode(b));
    }

    public static TheoryData<string> Differences => new() { "fill", "a point", "size", "shape order", "one shape more" };

    [Theory]
    [MemberData(nameof(Differences))]
    public void PicturesThatDrawDifferentlyDoNotShare(string difference)
    {
        var a = Card(new Color(1, 0, 0));
        // The point case moves one corner from y = 100 to 101, so small differences must count
        // too.
        var b = difference switch
        {
            "fill" => Card(new Color(0, 0, 1)),
            "a point" => Card(new Color(1, 0, 0), [new(10, 10), new(60, 101), new(110, 10)]),
            "size" => Card(new Color(1, 0, 0), width: 130),
            "shape order" => Reversed(Card(new Color(1, 0, 0))),
            _ => Card(new Color(1, 0, 0)).Add(new PictureShape(PictureShapeKind.Ellipse, Color.Black, new Vector2(64, 64), new Vector2(8, 8))),
        };
        Assert.False(SameLook.Instance.Equals(a, b));
    }

    static Picture Reversed(Picture p)
    {
        p.Shapes.Reverse();
        return p;
    }
}
