/*
 * Builds vector pictures as ordered lists of coloured shapes, in picture units with y up; a later
 * shape paints over an earlier one, so the order of the Add calls is the layering. For the item
 * pictures, ItemPictures runs BuildPictures, which makes one Picture per number and has Draw pass
 * it to the matching Pic method. The Pic methods compose shapes from the small helpers at the end,
 * and Union, Rotated, Scaled and Moved combine or transform them. The finished item array is the
 * shared state, while the cell, button, icon and joystick methods build new pictures at each call.
 */
using System.Numerics;
using Host;
using static Content.ItemColors;

namespace Content;

/// <summary>The board's pictures: 20 item pictures by picture number, cell backgrounds, guide marker, buttons.</summary>
public static class ItemArt
{
    /// <summary>
    /// Names, Draw and the array from BuildPictures all go by this count. A further picture needs a
    /// name at its index and its own case in Draw, because Draw's default would otherwise draw it
    /// as the cup.
    /// </summary>
    public const int PictureCount = 20;

    /// <summary>Names of the pictures by picture number; 16-19 are the decoys that never make gear.</summary>
    public static readonly string[] Names =
    [
        "Gloves", "Shoes", "Spring", "Bear", "Clothing", "Iron", "Balloons", "Fan", "Woodensticks", "Torch",
        "Hat", "Knife", "Battery", "ax", "Rope", "Refrigerator", "Rock", "Sock", "Leaf", "Cup",
    ];

    /// <summary>Picture numbers of the decoys.</summary>
    public static readonly int[] Decoys = [16, 17, 18, 19];

    /// <summary>Outline width in picture units: about 3 px when a 128-unit picture fills a 90 px cell.</summary>
    const float Ow = 5f;

    /// <summary>
    /// Null until the first call of ItemPictures. Threads that race on that call may each run the
    /// builder, but a single array is published and all of them get that one. Since callers share
    /// it, a change to a picture or a slot would show up everywhere.
    /// </summary>
    static Picture[]? pictures;

    /// <summary>Item pictures indexed by picture number (0-15 the items, 16-19 the decoys). Built once (games on several threads share one set).</summary>
    public static Picture[] ItemPictures() => LazyInitializer.EnsureInitialized(ref pictures, BuildPictures);

    /// <summary>
    /// Runs without a lock, which works because it touches only its own new array and pictures and
    /// reads constant tables.
    /// </summary>
    static Picture[] BuildPictures()
    {
        // Filled completely before it is returned, so the published array has no empty slots and
        // no half-drawn pictures.
        var list = new Picture[PictureCount];
        for (int i = 0; i < PictureCount; i++)
        {
            // Names must hold at least PictureCount entries, or this index throws.
            var p = new Picture(Names[i]);
            Draw(i, p);
            list[i] = p;
        }
        return list;
    }

    /// <summary>
    /// Adds the shapes of picture number i to p, which should arrive empty: PicAxe transforms
    /// everything already in the list.
    /// </summary>
    static void Draw(int i, Picture p)
    {
        switch (i)
        {
            case 0: PicGloves(p); break;
            case 1: PicShoes(p); break;
            case 2: PicSpring(p); break;
            case 3: PicBear(p); break;
            case 4: PicClothing(p); break;
            case 5: PicIron(p); break;
            case 6: PicBalloons(p); break;
            case 7: PicFan(p); break;
            case 8: PicWoodensticks(p); break;
            case 9: PicTorch(p); break;
            case 10: PicHat(p); break;
            case 11: PicKnife(p); break;
            case 12: PicBattery(p); break;
            case 13: PicAxe(p); break;
            case 14: PicRope(p); break;
            case 15: PicRefrigerator(p); break;
            case 16: PicRock(p); break;
            case 17: PicSock(p); break;
            case 18: PicLeaf(p); break;
            // Takes 19, and would also take any number outside 0-18 without an error.
            default: PicCup(p); break;
        }
    }

    // ---- items ----

    static void PicGloves(Picture p)
    {
        // Thumb and hand share one outline; the cuff sits on top with its own.
        Union(p,
            Ell(Glove, 34, 68, 24, 44, -30),
            RR(Glove, 70, 72, 58, 70, 0.9f));
        // The highlight follows the Union because Union's second pass repaints the fills and would
        // cover anything drawn before it.
        p.Add(Ell(GloveLight, 58, 88, 16, 24, -20, false));
        p.Add(Ln(Ink, 3, false, V(50, 62), V(60, 54)));
        p.Add(RR(Cuff, 70, 30, 56, 22, 0.35f));
        p.Add(Ln(ItemColors.FridgeShade, 3, false, V(48, 30), V(92, 30)));
    }

    static void PicShoes(Picture p)
    {
        Union(p,
            RR(Shoe, 40, 58, 46, 56, 0.45f),
            Ell(Shoe, 78, 46, 74, 40));
        p.Add(Ell(Ink, 34, 84, 26, 8, 0, false));
        p.Add(Ln(Sole, 5, false, V(54, 72), V(64, 64)));
        p.Add(Ln(Sole, 5, false, V(62, 78), V(72, 68)));
        p.Add(Ln(ShoeLight, 6, false, V(30, 48), V(58, 58)));
        // The sole spans y 20 to 36 and the upper reaches down to 26, so drawing the sole later
        // hides the upper's rounded bottom edge.
        p.Add(RR(Sole, 66, 28, 104, 16, 0.9f));
        p.Add(Ln(ItemColors.FridgeShade, 3, false, V(24, 25), V(108, 25)));
    }

    static void PicSpring(Picture p)
    {
        // Ten points of a zigzag: even ones at x 34, odd ones at x 94, climbing evenly from y 24
        // to y 104.
        var pts = new Vector2[10];
        for (int k = 0; k < pts.Length; k++)
            pts[k] = V(k % 2 == 0 ? 34 : 94, 24 + k * 80f / (pts.Length - 1));
        p.Add(RR(SpringDark, 64, 16, 72, 10, 0.8f));
        p.Add(RR(SpringDark, 64, 112, 72, 10, 0.8f));
        // Drawn after the two end plates, so the wire's ends lie over them.
        p.Add(Ln(Spring, 9, true, pts));
        // Highlights on the front strands make the zigzag read as a coil.
        for (int k = 0; k + 1 < pts.Length; k += 2)
            p.Add(Ln(Color.White.WithAlpha(0.7f), 3, false, Vector2.Lerp(pts[k], pts[k + 1], 0.3f), Vector2.Lerp(pts[k], pts[k + 1], 0.6f)));
    }

    static void PicBear(Picture p)
    {
        // The ears come before the head, which then covers their lower inner parts and makes them
        // look attached behind it.
        p.Add(Ell(Bear, 32, 96, 36, 36));
        p.Add(Ell(Bear, 96, 96, 36, 36));
        p.Add(Ell(BearLight, 32, 96, 16, 16, 0, false));
        p.Add(Ell(BearLight, 96, 96, 16, 16, 0, false));
        p.Add(Ell(Bear, 64, 60, 92, 82));
        p.Add(Ell(BearLight, 64, 46, 44, 32, 0, false));
        p.Add(Ell(Ink, 64, 54, 18, 12, 0, false));
        p.Add(Ell(Ink, 44, 70, 10, 12, 0, false));
        p.Add(Ell(Ink, 84, 70, 10, 12, 0, false));
        p.Add(Ln(Ink, 3, false, V(64, 50), V(64, 42)));
        p.Add(Ln(Ink, 3, false, V(56, 40), V(64, 42), V(72, 40)));
    }

    static void PicClothing(Picture p)
    {
        // The sleeves mirror each other about x = 64 (30 and 98, turned by 35 and -35). Union
        // merges them with the body, so no outline shows at the shoulders.
        Union(p,
            RR(Shirt, 30, 82, 40, 26, 0.3f, 35),
            RR(Shirt, 98, 82, 40, 26, 0.3f, -35),
            RR(Shirt, 64, 58, 60, 76, 0.12f));
        p.Add(Ell(ShirtDark, 64, 96, 26, 16, 0, false));
        p.Add(Ln(ShirtDark, 3, false, V(42, 76), V(44, 24)));
        p.Add(Ln(ShirtDark, 3, false, V(86, 76), V(84, 24)));
        p.Add(Ln(ShirtDark, 3, false, V(54, 96), V(64, 88), V(74, 96)));
    }

    static void PicIron(Picture p)
    {
        p.Add(Poly(IronLight, true, V(38, 74), V(90, 74), V(80, 92), V(48, 92)));
        p.Add(Poly(Iron, true, V(16, 34), V(112, 34), V(90, 74), V(38, 74)));
        p.Add(Poly(IronDark, false, V(92, 70), V(108, 38), V(112, 34), V(90, 74)));
        p.Add(RR(IronDark, 64, 52, 30, 14, 0.4f, 0, false));
        p.Add(Ln(Color.White.WithAlpha(0.8f), 4, false, V(44, 86), V(62, 86)));
    }

    static void PicBalloons(Picture p)
    {
        // Strings, then knots, then balloons: each layer hides the end of the one before. The red
        // knot's tip at y 56 lies under its balloon, whose lowest part is near y 53.
        p.Add(Ln(Ink, 3, false, V(44, 52), V(56, 30), V(62, 12)));
        p.Add(Ln(Ink, 3, false, V(86, 58), V(74, 32), V(66, 12)));
        p.Add(Poly(BalloonRed, true, V(44, 56), V(38, 48), V(50, 48)));
        p.Add(Poly(BalloonBlue, true, V(86, 62), V(80, 54), V(92, 54)));
        p.Add(Ell(BalloonRed, 44, 82, 48, 58, 12));
        p.Add(Ell(BalloonBlue, 86, 88, 46, 56, -12));
        p.Add(Ell(Color.White.WithAlpha(0.8f), 34, 92, 10, 16, 20, false));
        p.Add(Ell(Color.White.WithAlpha(0.8f), 76, 98, 10, 16, 10, false));
    }

    static void PicFan(Picture p)
    {
        p.Add(Ell(ItemColors.Iron, 64, 64, 108, 108, 0, false));
        p.Add(Ell(Color.Hex(0xDDF3FA), 64, 64, 100, 100, 0, false));
        for (int k = 0; k < 3; k++)
        {
            // The blades sit a third of a turn apart, starting straight up: k = 0 gives 90° and a
            // centre at (64, 88), k = 1 gives 210° and about (43.2, 52).
            float a = (90 + k * 120) * MathF.PI / 180f;
            var c = new Vector2(64, 64) + 24 * new Vector2(MathF.Cos(a), MathF.Sin(a));
            // An ellipse's long side is its local y, so a turn of k * 120 would point the blade
            // straight out from the hub. The extra -20 slants all three the same way.
            p.Add(Ell(Fan, c.X, c.Y, 30, 48, k * 120 - 20));
        }
        p.Add(Ell(FanRing, 64, 64, 22, 22));
        p.Add(Ell(Color.White, 61, 67, 6, 6, 0, false));
        // The rim comes last, so it frames everything inside it.
        p.Add(Rg(FanRing, 64, 64, 110, 10));
    }

    static void PicWoodensticks(Picture p)
    {
        // The stick is turned by its own rotation argument, but a line has only points, so its
        // grain line is laid out level and turned through Rotated with the same pivot and angle.
        // The two angles must be changed together.
        p.Add(RR(Wood, 64, 64, 116, 18, 0.6f, 45));
        p.Add(Rotated(Ln(WoodLight, 3, false, V(18, 67), V(100, 67)), V(64, 64), 45));
        p.Add(RR(WoodLight, 64, 64, 116, 18, 0.6f, -45));
        p.Add(Rotated(Ln(Color.Hex(0xE5B97F), 3, false, V(18, 67), V(100, 67)), V(64, 64), -45));
        p.Add(Ell(WoodDark, 64, 64, 12, 12, 0, false));
    }

    static void PicTorch(Picture p)
    {
        Union(p,
            Ell(Flame, 64, 88, 48, 48),
            Poly(Flame, true, V(42, 96), V(86, 96), V(70, 121), V(60, 114)));
        Union(p,
            Ell(FlameCore, 64, 84, 24, 26, 0, false),
            Poly(FlameCore, false, V(53, 88), V(75, 88), V(64, 106)));
        // Drawn after the flame so that the handle's top and the dark band at y 66 cover the
        // flame's lower end.
        p.Add(Poly(Wood, true, V(58, 8), V(70, 8), V(78, 64), V(50, 64)));
        p.Add(Ln(WoodLight, 3, false, V(58, 14), V(55, 58)));
        p.Add(RR(IronDark, 64, 66, 38, 12, 0.3f));
    }

    static void PicHat(Picture p)
    {
        // The brim goes first. The crown's lower edge is at 68 - 28 = 40, the brim's centre line,
        // so the crown hides the back half of the brim's middle and seems to stand on it.
        p.Add(Ell(Hat, 64, 40, 116, 28));
        p.Add(RR(Hat, 64, 68, 64, 56, 0.55f));
        p.Add(RR(HatBand, 64, 50, 64, 12, 0, 0, false));
        p.Add(Ln(Color.White.WithAlpha(0.6f), 4, false, V(44, 64), V(46, 84)));
    }

    static void PicKnife(Picture p)
    {
        // The knife is laid out level along x, then each part is turned by the same Tilt about the
        // same pivot. A part added without that turn would come loose from the rest.
        var pivot = V(64, 64);
        const float Tilt = 40;
        p.Add(Rotated(Poly(Blade, true, V(56, 54), V(82, 54), V(108, 59), V(124, 70), V(108, 74), V(56, 74)), pivot, Tilt));
        p.Add(Rotated(Ln(Color.Hex(0xAAB6C4), 3, false, V(62, 69), V(108, 69)), pivot, Tilt));
        p.Add(Rotated(RR(Grip, 30, 64, 46, 18, 0.6f), pivot, Tilt));
        // Spans x 51 to 59 before the turn, covering the joint between the grip, which ends at 53,
        // and the blade, which starts at 56.
        p.Add(Rotated(RR(Iron, 55, 64, 8, 28, 0.3f), pivot, Tilt));
        p.Add(Rotated(Ell(IronLight, 22, 64, 6, 6, 0, false), pivot, Tilt));
        p.Add(Rotated(Ell(IronLight, 38, 64, 6, 6, 0, false), pivot, Tilt));
    }

    static void PicBattery(Picture p)
    {
        p.Add(RR(IronLight, 114, 64, 12, 22, 0.3f));
        p.Add(RR(Battery, 50, 64, 76, 52, 0.2f));
        // The cap starts at x 80 and the body ends at 88, so the later cap covers the body's
        // rounded end and its outline.
        p.Add(RR(BatteryCap, 94, 64, 28, 52, 0.2f));
        // + at the cap end, − at the other.
        p.Add(RR(Ink, 94, 64, 16, 5, 0, 0, false));
        p.Add(RR(Ink, 94, 64, 5, 16, 0, 0, false));
        p.Add(RR(Color.White, 30, 64, 16, 5, 0, 0, false));
        p.Add(Ln(Color.White.WithAlpha(0.35f), 4, false, V(24, 82), V(72, 82)));
    }

    static void PicAxe(Picture p)
    {
        var pivot = V(64, 64);
        const float Tilt = -30;
        p.Add(Rotated(RR(Wood, 72, 60, 14, 108, 0.6f), pivot, Tilt));
        p.Add(Rotated(Ln(WoodLight, 3, false, V(69, 14), V(69, 96)), pivot, Tilt));
        // A narrow neck flaring into a wide blade with a curved edge.
        var head = new[]
        {
            RR(Iron, 60, 96, 30, 20, 0.2f),
            Poly(Iron, true, V(50, 82), V(50, 110), V(28, 124), V(18, 96), V(28, 68)),
            Ell(Iron, 24, 96, 18, 58),
        };
        // The parts are turned before Union sees them, so that the outlined pass and the plain
        // pass get the same geometry and stay aligned.
        for (int i = 0; i < head.Length; i++) head[i] = Rotated(head[i], pivot, Tilt);
        Union(p, head);
        p.Add(Rotated(Ln(IronLight, 5, false, V(22, 78), V(19, 96), V(22, 114)), pivot, Tilt));
        p.Add(Rotated(RR(IronDark, 76, 96, 16, 24, 0.3f), pivot, Tilt));
        // Tilted, the axe is longer than the picture: shrink it a little and settle it lower.
        for (int i = 0; i < p.Shapes.Count; i++) p.Shapes[i] = Moved(Scaled(p.Shapes[i], pivot, 0.84f), V(4, -8));
    }

    static void PicRope(Picture p)
    {
        p.Add(Ln(Rope, 13, true, V(94, 34), V(112, 14)));
        // The outer coil comes first and the inner one is laid on top; the strand strokes that
        // follow must come after both.
        p.Add(Rg(Rope, 60, 68, 104, 19));
        p.Add(Rg(Rope, 60, 68, 62, 17));
        // Short diagonal strokes give the twisted strands.
        for (int ring = 0; ring < 2; ring++)
        {
            // The middle of each band, taking the ring's size as its outer diameter: 104/2 - 19/2
            // = 42.5 and 62/2 - 17/2 = 22.5. Change these along with the rings above.
            float r = ring == 0 ? 42.5f : 22.5f;
            // Fewer strokes on the smaller ring keep their spacing about alike: 2π * 42.5 / 14 is
            // about 19 units, and 2π * 22.5 / 8 about 18.
            int n = ring == 0 ? 14 : 8;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                var c = new Vector2(60, 68) + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
                var t = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                var nrm = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Each stroke reaches 4 units either way across the band and 3 along it, so it is
                // 10 long and leans the same way all round. For the outer ring at k = 0 it runs
                // from (98.5, 65) to (106.5, 71).
                p.Add(Ln(RopeDark, 3, false, c - 4 * nrm - 3 * t, c + 4 * nrm + 3 * t));
            }
        }
        p.Add(Ln(RopeDark, 3, false, V(103, 28), V(109, 26)));
    }

    static void PicRefrigerator(Picture p)
    {
        p.Add(RR(Fridge, 64, 64, 66, 114, 0.14f));
        p.Add(RR(FridgeShade, 90, 64, 10, 110, 0f, 0, false));
        // The line between the two doors; each door has its own handle, centred at y 98 and y 64.
        p.Add(Ln(Ink, 4, false, V(32, 84), V(96, 84)));
        p.Add(RR(IronDark, 42, 98, 6, 18, 0.6f, 0, false));
        p.Add(RR(IronDark, 42, 64, 6, 28, 0.6f, 0, false));
        p.Add(RR(Ink, 44, 6, 10, 6, 0.2f, 0, false));
        p.Add(RR(Ink, 84, 6, 10, 6, 0.2f, 0, false));
    }

    // ---- decoys: plain, each a shape that no item has ----

    static void PicRock(Picture p)
    {
        Union(p,
            Ell(Rock, 52, 50, 78, 58),
            Ell(Rock, 82, 52, 58, 48),
            Ell(Rock, 62, 70, 58, 44, 10));
        p.Add(Ell(Color.Hex(0xC7BEB1), 52, 76, 20, 10, 15, false));
        p.Add(Ell(RockDark, 84, 42, 14, 8, -10, false));
        p.Add(Ell(RockDark, 40, 40, 8, 6, 0, false));
    }

    static void PicSock(Picture p)
    {
        Union(p,
            RR(Sock, 52, 76, 38, 70, 0.3f),
            RR(Sock, 72, 38, 68, 34, 1f),
            Ell(Sock, 52, 44, 38, 40));
        p.Add(RR(SockLight, 52, 104, 38, 16, 0.2f));
        p.Add(Ln(SockLight, 5, false, V(36, 82), V(68, 82)));
        p.Add(Ell(Color.Hex(0x9A4AAE), 40, 34, 16, 18, 0, false));
        p.Add(Ell(Color.Hex(0x9A4AAE), 96, 38, 14, 20, 0, false));
    }

    static void PicLeaf(Picture p)
    {
        p.Add(Ln(LeafDark, 5, true, V(30, 30), V(14, 14)));
        // One side fills indices 0 to 11 going up, the other fills 23 down to 12. Read in order,
        // the points then go once round the leaf without the edge crossing itself.
        var pts = new Vector2[24];
        // A lens from two arcs, pointing up-right.
        for (int k = 0; k < 12; k++)
        {
            float t = k / 11f;
            var axis = Vector2.Lerp(V(28, 28), V(108, 108), t);
            // Sine is zero at both ends and greatest in the middle, so the sides meet in points at
            // (28, 28) and (108, 108) and stand almost 34 units from the axis halfway.
            float bulge = MathF.Sin(t * MathF.PI) * 34;
            pts[k] = axis + bulge * Vector2.Normalize(V(1, -1));
            pts[23 - k] = axis + bulge * Vector2.Normalize(V(-1, 1));
        }
        p.Add(Poly(Leaf, true, pts));
        p.Add(Ln(LeafDark, 4, false, V(30, 30), V(100, 100)));
        for (int k = 1; k <= 3; k++)
        {
            // The veins branch at a quarter, half and three quarters of the midrib: (47.5, 47.5),
            // (65, 65) and (82.5, 82.5). The two offsets mirror each other across the diagonal.
            var b = Vector2.Lerp(V(30, 30), V(100, 100), k / 4f);
            p.Add(Ln(LeafDark, 3, false, b, b + V(16, -4)));
            p.Add(Ln(LeafDark, 3, false, b, b + V(-4, 16)));
        }
    }

    static void PicCup(Picture p)
    {
        p.Add(Ell(Color.Hex(0xE0C9A0), 60, 18, 100, 16));
        // The handle is a whole ring, drawn before the body. The body's right side is at about x
        // 89 at this height, so it hides the left half and leaves a handle.
        p.Add(Rg(Cup, 90, 64, 40, 10));
        p.Add(Poly(Cup, true, V(28, 94), V(92, 94), V(86, 26), V(34, 26)));
        p.Add(Ell(Coffee, 60, 92, 60, 10, 0, false));
        p.Add(RR(BalloonRed, 60, 58, 58, 10, 0, 0, false));
        p.Add(Ln(Color.Hex(0xB0B8C4), 3, false, V(50, 104), V(46, 112), V(52, 120)));
        p.Add(Ln(Color.Hex(0xB0B8C4), 3, false, V(68, 104), V(64, 112), V(70, 120)));
    }

    // ---- board furniture ----

    /// <summary>Cell backgrounds: 0 not picked, 1 picked.</summary>
    /// <summary>
    /// The cell's backgrounds: 0 not picked, 1 picked. A picked cell says so by more than its amber: a
    /// frame three times as thick and a dark badge with a white tick in its top right corner, so it
    /// reads apart from its neighbours in any colour vision (and greyed, the board's tint, by light).
    /// The picked one is drawn at the cell's own shape (200 × 140 canvas units), so the badge stays round.
    /// </summary>
    public static Picture[] CellBackgrounds() =>
    [
        new Picture("cell")
            .Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xFFF7E8), new Vector2(64, 64), new Vector2(120, 120), Roundness: 0.25f, Outline: Palette.Outline, OutlineWidth: 4)),
        new Picture("cellPicked", 200, 140)
            .Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xE8A020), new Vector2(100, 67), new Vector2(170, 110), Roundness: 0.25f, Outline: Palette.Outline, OutlineWidth: 12))
            .Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xFFD23F), new Vector2(100, 73), new Vector2(170, 110), Roundness: 0.25f, Outline: Palette.Outline, OutlineWidth: 12))
            .Add(new PictureShape(PictureShapeKind.Ellipse, Palette.Outline, new Vector2(174, 112), new Vector2(38, 38), Outline: Color.White, OutlineWidth: 3))
            .Add(new PictureShape(PictureShapeKind.Line, Color.White, Points: [new(164, 113), new(171, 105), new(185, 120)], Thickness: 5)),
    ];

    /// <summary>A white arrow pointing down at the cell to tap.</summary>
    public static Picture GuideMarker() =>
        new Picture("guide")
            .Add(RR(Color.White, 64, 92, 30, 52, 0.3f))
            .Add(Poly(Color.White, true, V(64, 8), V(108, 64), V(20, 64)))
            .Add(RR(Color.White, 64, 80, 30, 40, 0f, 0, false));

    /// <summary>
    /// Two equal round rectangles, the front one 8 units higher, leave a strip of the scaled colour
    /// showing below as a raised edge. Together they span y 4 to 92 of the 96, which leaves a
    /// margin of 4 for the outline.
    /// </summary>
    public static Picture Button(Color fill) =>
        new Picture("button", 256, 96)
            .Add(new PictureShape(PictureShapeKind.RoundRect, fill.Scale(0.7f), new Vector2(128, 44), new Vector2(244, 80), Roundness: 0.5f, Outline: Palette.Outline, OutlineWidth: 4))
            .Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(128, 52), new Vector2(244, 80), Roundness: 0.5f, Outline: Palette.Outline, OutlineWidth: 4))
            .Add(Ln(Color.White.WithAlpha(0.45f), 6, false, V(40, 78), V(216, 78)));

    // ---- HUD and panel icons ----

    /// <summary>A pointing hand with a tap ring: "tap to start".</summary>
    public static Picture StartHint() =>
        new Picture("startHint")
            .Add(Rg(Color.White, 54, 100, 44, 6))
            .Add(Union(new Picture(""),
                RR(HeroLight, 54, 82, 18, 44, 1f),
                RR(HeroLight, 66, 40, 54, 50, 0.45f),
                RR(HeroLight, 76, 62, 16, 24, 1f),
                RR(HeroLight, 90, 58, 14, 22, 1f),
                RR(HeroLight, 38, 54, 14, 26, 1f, 35)))
            .Add(Ln(Color.Hex(0xD9A77A), 3, false, V(70, 52), V(70, 62)))
            .Add(Ln(Color.Hex(0xD9A77A), 3, false, V(84, 50), V(84, 58)));

    /// <summary>A gold coin with a stamped star.</summary>
    public static Picture Coin() =>
        new Picture("coin")
            .Add(Ell(Color.Hex(0xD99A1E), 64, 60, 108, 108))
            .Add(Ell(Palette.Coin, 64, 66, 104, 104, 0, false))
            .Add(Rg(Color.Hex(0xE8A820), 64, 66, 78, 6))
            .Add(Star(Color.Hex(0xFFF2A8), V(64, 66), 24, 10))
            .Add(Ln(Color.White.WithAlpha(0.7f), 5, false, V(32, 86), V(42, 98)));

    /// <summary>A happy face (win).</summary>
    public static Picture Smile() =>
        new Picture("smile")
            .Add(Ell(Palette.Coin, 64, 64, 112, 112))
            .Add(Ell(Ink, 44, 76, 12, 18, 0, false))
            .Add(Ell(Ink, 84, 76, 12, 18, 0, false))
            .Add(Ln(Ink, 6, false, V(34, 54), V(46, 40), V(64, 34), V(82, 40), V(94, 54)))
            .Add(Ell(Color.Hex(0xFF8A7A), 30, 56, 14, 8, 0, false))
            .Add(Ell(Color.Hex(0xFF8A7A), 98, 56, 14, 8, 0, false));

    /// <summary>A crying face (fail).</summary>
    public static Picture Cry() =>
        new Picture("cry")
            .Add(Ell(Color.Hex(0x9FC4F2), 64, 64, 112, 112))
            .Add(Ln(Ink, 5, false, V(34, 78), V(44, 72), V(54, 78)))
            .Add(Ln(Ink, 5, false, V(74, 78), V(84, 72), V(94, 78)))
            .Add(Ln(Ink, 6, false, V(40, 34), V(52, 44), V(64, 46), V(76, 44), V(88, 34)))
            .Add(Ell(BalloonBlue, 40, 56, 12, 22, 0, false))
            .Add(Ell(BalloonBlue, 88, 56, 12, 22, 0, false));

    /// <summary>Vibration on: a phone with shake marks.</summary>
    public static Picture SettingsOn() => Phone("vibrationOn", true);

    /// <summary>Vibration off: the phone without shake marks, crossed out.</summary>
    public static Picture SettingsOff() => Phone("vibrationOff", false);

    /// <summary>
    /// Shared by both vibration icons, so the phone's shape stays the same when the setting flips;
    /// only the body colour and the marks depend on the flag.
    /// </summary>
    static Picture Phone(string name, bool on)
    {
        var p = new Picture(name)
            .Add(RR(on ? Palette.UiAccent : Palette.Dead, 64, 64, 48, 84, 0.25f))
            .Add(RR(Color.Hex(0xEAF4FA), 64, 68, 36, 60, 0.1f, 0, false))
            .Add(Ell(Ink, 64, 30, 8, 8, 0, false));
        if (on)
        {
            // The two zigzags mirror each other about x = 64 (28 with 100, 22 with 106) and clear
            // the body, which spans x 40 to 88.
            p.Add(Ln(Ink, 5, false, V(28, 84), V(22, 74), V(28, 64), V(22, 54), V(28, 44)));
            p.Add(Ln(Ink, 5, false, V(100, 84), V(106, 74), V(100, 64), V(106, 54), V(100, 44)));
        }
        else
        {
            // Added last and outlined, so the stroke stays readable where it crosses the phone.
            p.Add(Ln(Palette.Enemy, 9, true, V(22, 22), V(106, 106)));
        }
        return p;
    }

    /// <summary>The joystick's base: a soft translucent ring.</summary>
    public static Picture JoystickRing() =>
        new Picture("joystickRing", 256, 256)
            .Add(Ell(Color.White.WithAlpha(0.18f), 128, 128, 236, 236, 0, false))
            .Add(Rg(Color.White.WithAlpha(0.8f), 128, 128, 240, 12));

    /// <summary>The joystick's knob.</summary>
    public static Picture JoystickKnob() =>
        new Picture("joystickKnob")
            .Add(Ell(Color.White.WithAlpha(0.9f), 64, 64, 100, 100))
            .Add(Ell(Color.Hex(0xD8EEF9), 64, 60, 70, 70, 0, false));

    static readonly Color HeroLight = Palette.HeroLight;

    // ---- shape helpers (picture units, y up) ----

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The outline flag sets colour and width together, so a shape has both or neither. It comes
    /// after rot, so a call that turns the outline off by position must also give the rotation, as
    /// in "0, false".
    /// </summary>
    static PictureShape RR(Color c, float x, float y, float w, float h, float round, float rot = 0, bool outline = true) =>
        new(PictureShapeKind.RoundRect, c, V(x, y), V(w, h), rot, round, Outline: outline ? Ink : null, OutlineWidth: outline ? Ow : 0);

    static PictureShape Ell(Color c, float x, float y, float w, float h, float rot = 0, bool outline = true) =>
        new(PictureShapeKind.Ellipse, c, V(x, y), V(w, h), rot, Outline: outline ? Ink : null, OutlineWidth: outline ? Ow : 0);

    /// <summary>
    /// Shapes made from points set no centre or size here. Scaled, Moved and Rotated test Points to
    /// tell the two sorts apart.
    /// </summary>
    static PictureShape Poly(Color c, bool outline, params Vector2[] pts) =>
        new(PictureShapeKind.Polygon, c, Points: pts, Outline: outline ? Ink : null, OutlineWidth: outline ? Ow : 0);

    static PictureShape Ln(Color c, float thickness, bool outline, params Vector2[] pts) =>
        new(PictureShapeKind.Line, c, Points: pts, Thickness: thickness, Outline: outline ? Ink : null, OutlineWidth: outline ? Ow : 0);

    /// <summary>
    /// Has no outline switch, unlike the other helpers: a ring is always edged in Ink.
    /// </summary>
    static PictureShape Rg(Color c, float x, float y, float diameter, float thickness) =>
        new(PictureShapeKind.Ring, c, V(x, y), V(diameter, diameter), Thickness: thickness, Outline: Ink, OutlineWidth: Ow);

    /// <summary>
    /// A five-pointed star without an outline; outer and inner are the radii of the tips and of the
    /// notches.
    /// </summary>
    static PictureShape Star(Color c, Vector2 centre, float outer, float inner)
    {
        // Drawn as a fan from the centre, which a star allows as long as the centre comes first.
        var pts = new Vector2[12];
        pts[0] = centre;
        // Eleven rim points for ten corners: k = 10 comes back to the angle of k = 0, which closes
        // the last wedge of the fan.
        for (int k = 0; k < 11; k++)
        {
            // Starts straight up and steps 36° counter-clockwise, tips and notches by turns. The
            // coin's star, at (64, 66) with radii 24 and 10, begins with a tip at (64, 90) and
            // then a notch near (58.1, 74.1).
            float a = MathF.PI / 2 + k * MathF.PI / 5;
            float r = k % 2 == 0 ? outer : inner;
            pts[k + 1] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return new PictureShape(PictureShapeKind.Polygon, c, Points: pts);
    }

    /// <summary>
    /// Several shapes of one colour under a single outline: every part is drawn outlined, then every
    /// part again without, which covers the seams inside the silhouette.
    /// </summary>
    static Picture Union(Picture p, params PictureShape[] parts)
    {
        // The two loops must stay apart. In a single loop, the outline of a later part would be
        // painted over the fill of an earlier one and the seam would show. Each part therefore
        // adds two shapes to p.
        for (int i = 0; i < parts.Length; i++) p.Add(parts[i]);
        for (int i = 0; i < parts.Length; i++) p.Add(parts[i] with { Outline = null, OutlineWidth = 0 });
        return p;
    }

    /// <summary>
    /// Appends another picture's shapes in their order, so that a Union can sit in the middle of a
    /// chain of Add calls, as in StartHint. The other picture's name and size are not carried over.
    /// </summary>
    static Picture Add(this Picture p, Picture shapes)
    {
        for (int i = 0; i < shapes.Shapes.Count; i++) p.Add(shapes.Shapes[i]);
        return p;
    }

    /// <summary>
    /// Shrinks or grows a shape about the pivot. OutlineWidth is left alone, so the scaled axe
    /// keeps the same outline as the other items. With pivot (64, 64) and k = 0.84, a point at (64,
    /// 114) goes to (64, 106).
    /// </summary>
    static PictureShape Scaled(PictureShape s, Vector2 pivot, float k)
    {
        if (s.Points == null) return s with { Center = pivot + (s.Center - pivot) * k, Size = s.Size * k };
        // A new array, here and in Moved and Rotated: writing into the old one would also change
        // the shape passed in, since a with-copy shares its Points.
        var pts = new Vector2[s.Points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = pivot + (s.Points[i] - pivot) * k;
        return s with { Points = pts, Thickness = s.Thickness * k };
    }

    /// <summary>
    /// PicAxe calls this after Scaled, so its offset of (4, -8) is in final picture units and is
    /// not shrunk.
    /// </summary>
    static PictureShape Moved(PictureShape s, Vector2 d)
    {
        if (s.Points == null) return s with { Center = s.Center + d };
        var pts = new Vector2[s.Points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = s.Points[i] + d;
        return s with { Points = pts };
    }

    /// <summary>The shape turned by <paramref name="deg"/> (counter-clockwise) about <paramref name="pivot"/>.</summary>
    static PictureShape Rotated(PictureShape s, Vector2 pivot, float deg)
    {
        float a = deg * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        // Turns the offset from the pivot, then adds the pivot back. The end of a stick's grain
        // line, (18, 67), turned by 45 about (64, 64), has the offset (-46, 3) and lands near
        // (29.4, 33.6).
        Vector2 Turn(Vector2 q) { var d = q - pivot; return pivot + new Vector2(d.X * ca - d.Y * sa, d.X * sa + d.Y * ca); }
        if (s.Points != null)
        {
            var pts = new Vector2[s.Points.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Turn(s.Points[i]);
            return s with { Points = pts };
        }
        // Moving the centre alone would carry the shape round the pivot but leave it upright, so
        // the angle is added to its own rotation too.
        return s with { Center = Turn(s.Center), Rotation = s.Rotation + deg };
    }

    /// <summary>
    /// Colour from hue, saturation and value, with hue as a fraction of the full circle: 0 is red,
    /// 1/3 green, 0.5 cyan. Hue does not wrap: below 0 or above 1 it stays red.
    /// </summary>
    internal static Color Hsv(float h, float s, float v)
    {
        // Each channel is a ramp over the hue that goes past 0 and 1, and the clamp below cuts it
        // flat. At h = 0 these give 2, 0 and -2, clamped to 1, 0, 0.
        float r = MathF.Abs(h * 6 - 3) - 1, g = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        r = Math.Clamp(r, 0, 1); g = Math.Clamp(g, 0, 1); b = Math.Clamp(b, 0, 1);
        // Saturation blends each channel from white towards the pure hue, then v scales the
        // result. Red with s = 0.5 and v = 1 gives (1, 0.5, 0.5), and s = 0 gives a grey of
        // brightness v.
        return new Color(((r - 1) * s + 1) * v, ((g - 1) * s + 1) * v, ((b - 1) * s + 1) * v);
    }
}
