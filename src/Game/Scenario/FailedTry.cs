using System.Numerics;
using Host;

/// <summary>
/// On the hero: the beat every wrong answer shares. A wrong pick makes no gear, so the real items
/// among the picks go on the hero as they are (the gloves without the bear, the shoes without the
/// spring) as the outcome starts, each flashing as it is put on, and then fail against the
/// obstacle while the fall plays: gloves slide down the boulder, the knives tear a shirt off,
/// shoes skid at the ledge, springs spring off on their own, balloons slip away into the sky, gear
/// without fire only smokes at the trees, and the falling stone knocks a hat flat. Where no real
/// item was picked, dust puffs from the empty hands. The beat adds nothing to the outcome's
/// timeline: it plays alongside the fall the level script starts.
/// <para>Content builds the parts: each inactive on the bone that wears it, named
/// <see cref="PartPrefix"/> and the item's picture name, its picture number in <see cref="partItem"/>.</para>
/// </summary>
public class FailedTry : Script
{
    /// <summary>The first part of every tried item's node name.</summary>
    public const string PartPrefix = "Tried";

    // Set by content as it builds the hero, before the creation step.
    /// <summary>Every part of every item that can be tried, on its bone, inactive.</summary>
    public Node[] parts = [];
    /// <summary>The picture number of each part's item.</summary>
    public int[] partItem = [];
    /// <summary>The dust that puffs from each empty hand.</summary>
    public ParticleEffect[] puffs = [];
    /// <summary>One-shot bursts placed where they play: dust on the ground, torn scraps, the smoke of gear without fire.</summary>
    public ParticleEffect dust = null!, shreds = null!, smoke = null!;

    /// <summary>When the items give way, from the outcome's start (the fall starts at 0 or, for the knives, at 0.5 s).</summary>
    public const float PuffAt = 0.2f, SlideAt = 0.3f, SkidAt = 0.35f, FizzleAt = 0.25f, FloatAt = 0.15f, SpringOffAt = 0.2f;

    // The steps, made with the script (in the frame that copies the level) so a failure makes no closure.
    readonly Action giveWay, settle, puff;
    readonly Node[] shown = new Node[MaxShown];
    const int MaxShown = 16;
    int shownCount;
    Obstacle obstacle;
    Vector3 at;

    public FailedTry()
    {
        giveWay = GiveWay;
        settle = Settle;
        puff = Puff;
    }

    // Parts that fall off go to the hero's parent: it gets their room in the frame that copies the level.
    protected override void OnCopied(Script source) => Node.Parent?.ReserveChildren(Node.Parent.ChildCount + parts.Length);

    /// <summary>The parts of picture number <paramref name="item"/>'s item.</summary>
    public int PartCount(int item)
    {
        int n = 0;
        for (int i = 0; i < partItem.Length; i++) if (partItem[i] == item) n++;
        return n;
    }

    /// <summary>
    /// Starts the beat for a wrong <paramref name="payload"/> against <paramref name="kind"/>, whose
    /// telling point (the boulder's face at its foot, the ledge's foot, the water, the hero's own
    /// spot) is <paramref name="obstaclePoint"/>; <paramref name="giveWayAt"/> is when the items give
    /// way (the knives' hit), or a negative number for the obstacle's own moment.
    /// </summary>
    public void Play(Obstacle kind, int[] payload, Vector3 obstaclePoint, float giveWayAt = -1f)
    {
        obstacle = kind;
        at = obstaclePoint;
        shownCount = 0;
        for (int i = 0; i < parts.Length && shownCount < MaxShown; i++)
        {
            if (Array.IndexOf(payload, partItem[i]) < 0) continue;
            parts[i].SetActive(true);
            shown[shownCount++] = parts[i];
        }
        if (shownCount == 0)
        {
            // As the empty hands reach out.
            Tweens.Delay(PuffAt, puff);
            return;
        }
        float when = giveWayAt >= 0f ? giveWayAt : kind switch
        {
            Obstacle.Stone => SlideAt,
            Obstacle.Ledge => SkidAt,
            Obstacle.Forest => FizzleAt,
            Obstacle.FallingStone => 0.05f,
            _ => FloatAt,
        };
        Tweens.Delay(when, giveWay);
    }

    void Puff()
    {
        for (int i = 0; i < puffs.Length; i++) puffs[i].Play();
    }

    static bool Floats(int item) => item == ItemNumber.Balloons;
    static bool Springs(int item) => item == ItemNumber.Spring;

    int ItemOf(Node part)
    {
        for (int i = 0; i < parts.Length; i++) if (parts[i] == part) return partItem[i];
        return -1;
    }

    void GiveWay()
    {
        var hero = Node;
        var parent = hero.Parent!;
        var back = -hero.Forward;
        switch (obstacle)
        {
            case Obstacle.Forest:
                Burst(smoke, Centre());
                break;
            case Obstacle.Ledge:
                // The soles skid: dust kicks up at the feet.
                Burst(dust, hero.Position + hero.Forward * 0.4f);
                break;
            case Obstacle.Knives:
            case Obstacle.FallingStone:
                // Scraps in the colour of what was torn or knocked away.
                var look = shown[0].GetScript<MeshRenderer>();
                if (look != null)
                {
                    shreds.StartColor = look.Color;
                    shreds.EndColor = look.Color.WithAlpha(0f);
                }
                Burst(shreds, Centre());
                break;
        }
        for (int i = 0; i < shownCount; i++)
        {
            var part = shown[i];
            int item = ItemOf(part);
            var p = part.Position;
            float side = Vector3.Dot(p - hero.Position, hero.Right) < 0f ? -1f : 1f;
            if (Floats(item))
            {
                // Let go of: up and away on the wind.
                Detach(part, parent);
                Tweens.Move(part, p + new Vector3(side * 3f, 16f, 0f) + hero.Forward * 4f, 3f).SetEase(Ease.InSine);
                continue;
            }
            if (Springs(item))
            {
                // A spring without its shoe springs off on its own, out to the side.
                Detach(part, parent);
                // Towards the obstacle (the ledge's foot, the water), off to the side.
                var toward = at - hero.Position;
                toward.Y = 0f;
                var land = new Vector3(p.X, at.Y, p.Z) + toward * 0.85f + hero.Right * (side * 1.6f);
                Tweens.Jump(part, land, 2.2f, 2, 0.8f);
                Tweens.LocalRotateBy(part, new Vector3(0f, 0f, side * 200f), 0.8f);
                continue;
            }
            switch (obstacle)
            {
                case Obstacle.Stone:
                    // Pressed against the boulder, it slides down its face to the foot.
                    Detach(part, parent);
                    var face = new Vector3(p.X, p.Y, at.Z);
                    Tweens.Move(part, face, 0.12f).SetEase(Ease.OutQuad);
                    Tweens.MoveY(part, at.Y + 0.35f, 0.6f).SetDelay(0.12f).SetEase(Ease.InQuad);
                    Tweens.LocalRotateBy(part, new Vector3(side * 25f, 0f, side * 70f), 0.7f);
                    break;
                case Obstacle.Knives:
                    // Torn off by the knives and thrown back behind the hero.
                    Detach(part, parent);
                    var behind = new Vector3(p.X, hero.Position.Y + 0.2f, p.Z) + back * 3f + hero.Right * (side * 1.2f);
                    Tweens.Jump(part, behind, 1.4f, 1, 0.75f);
                    Tweens.LocalRotateBy(part, new Vector3(300f, 0f, side * 120f), 0.75f);
                    break;
                case Obstacle.FallingStone:
                    // Knocked off, it drops by the stone's edge, squashed flat, as the hero is thrown back.
                    Detach(part, parent);
                    var s = part.LocalScale;
                    part.LocalScale = new Vector3(s.X * 1.25f, s.Y * 0.35f, s.Z * 1.25f);
                    var drop = new Vector3(at.X, at.Y + 0.1f, at.Z) + hero.Right * 2.2f - hero.Forward * 0.6f + hero.Right * (i * 0.8f);
                    Tweens.Jump(part, drop, 0.8f, 1, 0.45f);
                    Tweens.LocalRotateBy(part, new Vector3(0f, 90f, 0f), 0.45f);
                    break;
                default:
                    // Skidding shoes and gear without fire stay on the hero as he falls.
                    continue;
            }
        }
        Tweens.Delay(0.9f, settle);
    }

    // Whatever came off comes to rest on the ground (not above it, not in it), what slid down the
    // boulder in a little dust; a spring that went into the water sinks.
    void Settle()
    {
        var c = Vector3.Zero;
        int down = 0;
        for (int i = 0; i < shownCount; i++)
        {
            var part = shown[i];
            if (part.Parent != Node.Parent || Floats(ItemOf(part))) continue;
            if (obstacle == Obstacle.River) Tweens.MoveY(part, at.Y - 1.5f, 0.6f);
            else Tweens.MoveY(part, part.Position.Y + at.Y - LowestPoint(part), 0.1f);
            c += part.Position;
            down++;
        }
        if (down > 0 && obstacle == Obstacle.Stone) Burst(dust, c / down);
    }

    /// <summary>
    /// The world height of the lowest point drawn by the meshes on <paramref name="n"/> itself
    /// (boxes by their corners, round shapes as the ellipsoids they fill).
    /// </summary>
    public static float LowestPoint(Node n)
    {
        float low = float.MaxValue;
        var scripts = n.Scripts;
        for (int s = 0; s < scripts.Count; s++)
        {
            if (scripts[s] is not MeshRenderer m) continue;
            var w = m.ModelMatrix;
            float y;
            if (m.Shape == MeshShape.Cube)
            {
                y = float.MaxValue;
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
                    y = MathF.Min(y, Vector3.Transform(corner, w).Y);
                }
            }
            else y = w.M42 - 0.5f * MathF.Sqrt(w.M12 * w.M12 + w.M22 * w.M22 + w.M32 * w.M32);
            low = MathF.Min(low, y);
        }
        return low == float.MaxValue ? n.Position.Y : low;
    }

    static void Detach(Node part, Node parent) => part.SetParent(parent, keepWorld: true);

    Vector3 Centre()
    {
        var c = Vector3.Zero;
        for (int i = 0; i < shownCount; i++) c += shown[i].Position;
        return c / shownCount;
    }

    static void Burst(ParticleEffect fx, Vector3 where)
    {
        fx.Node.Position = where;
        fx.Play();
    }

    /// <summary>The picture numbers of the items that can be tried on their own.</summary>
    public static class ItemNumber
    {
        public const int Gloves = 0, Shoes = 1, Spring = 2, Bear = 3, Clothing = 4, Iron = 5, Balloons = 6, Woodensticks = 8, Hat = 10;
    }
}
