using System.Numerics;
using Host;

namespace Content;

/// <summary>
/// The album's pieces of the main scene: the small book button in the lower right corner of the Win
/// and Fail panels (clear of NEXT and RETRY, above the band where notices show), and the book's
/// picture, which the host's pause page shows too.
/// </summary>
public static class AlbumContent
{
    /// <summary>Where the book sits on a panel, in the 750 × 1334 canvas's units from its centre.</summary>
    public static readonly Vector2 BookPlace = new(290f, -478f), BookSize = new(104f, 104f);

    static Picture? book;

    /// <summary>A closed book with a gold clasp on a dark round square, as the game's other corner buttons are.</summary>
    public static Picture Book() => LazyInitializer.EnsureInitialized(ref book, DrawBook);

    /// <summary>Adds the book button to a panel (the Win or the Fail panel) as it is built.</summary>
    public static Node AddBook(Node panel)
    {
        var n = Kit.Child(panel, "Book");
        n.AddScript<RectLayout>().SizeDelta = BookSize;
        n.LocalPosition = new Vector3(BookPlace, 0f);
        n.AddScript<Image>().Sprite = Book();
        n.AddScript<Button>();
        n.AddScript<AlbumBookButton>();
        return n;
    }

    static Picture DrawBook()
    {
        var ink = Palette.Outline;
        var p = new Picture("albumBook", 128, 128);
        p.Add(new PictureShape(PictureShapeKind.RoundRect, Palette.Ui, new Vector2(64, 64), new Vector2(118, 118), Roundness: 0.32f, Outline: ink, OutlineWidth: 4));
        // The pages' edge shows to the right of and below the cover.
        p.Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xFFF4D6), new Vector2(70, 60), new Vector2(60, 76), Roundness: 0.12f, Outline: ink, OutlineWidth: 3));
        p.Add(new PictureShape(PictureShapeKind.Line, Color.Hex(0xD9C9A0), Points: [new(52, 27), new(97, 27)], Thickness: 2));
        p.Add(new PictureShape(PictureShapeKind.Line, Color.Hex(0xD9C9A0), Points: [new(97, 30), new(97, 90)], Thickness: 2));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xC8483A), new Vector2(62, 66), new Vector2(58, 76), Roundness: 0.12f, Outline: ink, OutlineWidth: 3));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0x8E2E26), new Vector2(38, 66), new Vector2(10, 76), Roundness: 0.3f));
        // A gold medallion on the cover and a ribbon out of the top.
        p.Add(new PictureShape(PictureShapeKind.Polygon, Palette.Coin, Points: [new(74, 104), new(82, 104), new(82, 118), new(78, 113), new(74, 118)], Outline: ink, OutlineWidth: 2));
        p.Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Coin, new Vector2(66, 70), new Vector2(28, 28), Outline: ink, OutlineWidth: 3));
        p.Add(new PictureShape(PictureShapeKind.Polygon, Palette.Gear, Points: [new(66, 80), new(69, 73), new(76, 73), new(70, 68), new(72, 61), new(66, 65), new(60, 61), new(62, 68), new(56, 73), new(63, 73)]));
        return p;
    }
}
