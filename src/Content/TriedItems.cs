using System.Numerics;
using Host;
using static Content.ItemColors;

namespace Content;

/// <summary>
/// The items a wrong answer puts on the hero as they are, uncombined (<see cref="FailedTry"/>):
/// plain red gloves, teal shoes, bare springs under the feet, a bear-fur hood with ears, a green
/// T-shirt, an iron ingot, balloons on strings in the hand, a wooden stick and a purple hat, each
/// in its picture's colours and a size up (the walk camera sees the hero small), inactive on the
/// bone that wears it and flashing as it is put on; and the beat's bursts: dust from each empty
/// hand, dust on the ground, torn scraps and the grey smoke of gear that has no fire.
/// </summary>
public static class TriedItems
{
    public static FailedTry Dress(Hero.Parts hero)
    {
        var model = hero.Model;
        Node B(string name) => model.FindDescendant(name) ?? throw new InvalidOperationException($"the hero has no bone '{name}'");
        var parts = new List<(Node node, int item)>();
        void Add(Node bone, int item, Action<Node> build, Vector3 flashAt, float flash = 1f, float scale = 1f)
        {
            var n = Kit.Child(bone, FailedTry.PartPrefix + ItemArt.Names[item]);
            n.LocalScale = new Vector3(scale);
            build(n);
            WornGear.Highlight(n, flashAt, flash);
            n.SetActive(false);
            parts.Add((n, item));
        }

        foreach (var (hand, side) in new[] { (B("HandL"), -1f), (B("HandR"), 1f) })
            Add(hand, FailedTry.ItemNumber.Gloves, n => WornGear.Glove(n, side, WornGear.GloveKind.Boxing, 1.25f), new Vector3(0, -0.4f, 0));
        foreach (var foot in new[] { B("FootL"), B("FootR") })
        {
            Add(foot, FailedTry.ItemNumber.Shoes, n => WornGear.Shoe(n, Shoe, Sole), new Vector3(0, -0.1f, 0.14f), scale: Level1Props.BootScale);
            Add(foot, FailedTry.ItemNumber.Spring, BareSpring, new Vector3(0, -0.6f, 0.16f), 0.8f, Level1Props.BootScale);
        }
        var head = B("Head");
        Add(head, FailedTry.ItemNumber.Bear, BearHood, new Vector3(0, 1.0f, 0), 1.2f);
        Add(head, FailedTry.ItemNumber.Hat, PlainHat, new Vector3(0, 1.3f, 0), 1.2f);
        Add(B("Spine"), FailedTry.ItemNumber.Clothing, TShirt, new Vector3(0, 0.8f, 0), 1.4f);
        Add(B("HandL"), FailedTry.ItemNumber.Iron, Ingot, new Vector3(0, -0.5f, 0), scale: 1.35f);
        Add(B("HandL"), FailedTry.ItemNumber.Balloons, HeldBalloons, new Vector3(0, -0.3f, 0), scale: 1.3f);
        Add(B("HandR"), FailedTry.ItemNumber.Woodensticks, Stick, new Vector3(0, 0.8f, 0), 1.1f);

        var fx = Kit.Child(hero.Root, "TriedFx");
        var tried = hero.Root.AddScript<FailedTry>();
        tried.parts = parts.Select(p => p.node).ToArray();
        tried.partItem = parts.Select(p => p.item).ToArray();
        tried.puffs = [Puff(B("HandL")), Puff(B("HandR"))];
        tried.dust = Burst(fx, "Dust", 22, 0.9f, 1.3f, 2.6f, Color.Hex(0xCDB587), Color.Hex(0xE9D9B4, 0f), up: 0.3f, radius: 0.8f);
        tried.shreds = Burst(fx, "Shreds", 18, 0.8f, 0.32f, 5f, Shirt, ShirtDark.WithAlpha(0f), up: 0.4f, radius: 0.4f, gravity: 9f);
        tried.shreds.Shape = ParticleShape.Square;
        tried.smoke = Burst(fx, "Smoke", 16, 1.1f, 0.9f, 1.6f, Color.Hex(0x8A8A90, 0.85f), Color.Hex(0xC8C8CC, 0f), up: 1f, radius: 0.5f, gravity: -1.5f);
        return tried;
    }

    // ---------------------------------------------------------------- the items alone

    /// <summary>A spring strapped under a bare foot: the coil and a thin pad with a strap.</summary>
    static void BareSpring(Node n)
    {
        WornGear.M(n, MeshShape.Cube, Palette.Outline, new Vector3(0.56f, 0.06f, 0.86f), new Vector3(0, -0.18f, 0.14f));
        WornGear.M(n, MeshShape.Cube, SpringDark, new Vector3(0.58f, 0.1f, 0.14f), new Vector3(0, 0.0f, 0.3f));
        WornGear.Coil(n, -0.2f, 5, 0.62f);
    }

    /// <summary>A hood of bear fur over the head (0.95 wide, 0.03 to 0.98 above the head bone): a brown dome, two round ears, the light inner ears.</summary>
    static void BearHood(Node n)
    {
        WornGear.M(n, MeshShape.HemiSphere, ItemColors.Bear, new Vector3(1.22f, 0.62f, 1.22f), new Vector3(0, 0.98f, 0));
        WornGear.M(n, MeshShape.Cylinder, ItemColors.Bear, new Vector3(1.22f, 0.56f, 1.22f), new Vector3(0, 0.72f, 0));
        WornGear.M(n, MeshShape.Cube, ItemColors.Bear, new Vector3(1.14f, 0.7f, 0.3f), new Vector3(0, 0.42f, -0.5f));
        for (int s = -1; s <= 1; s += 2)
        {
            WornGear.M(n, MeshShape.Sphere, ItemColors.Bear, new Vector3(0.46f, 0.46f, 0.28f), new Vector3(s * 0.46f, 1.38f, 0));
            WornGear.M(n, MeshShape.Sphere, BearLight, new Vector3(0.24f, 0.24f, 0.32f), new Vector3(s * 0.46f, 1.38f, 0));
        }
    }

    /// <summary>The hat of the board's picture: a purple crown and brim with a yellow band, on top of the hair.</summary>
    static void PlainHat(Node n)
    {
        WornGear.M(n, MeshShape.Cylinder, Hat, new Vector3(1.7f, 0.1f, 1.7f), new Vector3(0, 1.08f, 0));
        WornGear.M(n, MeshShape.Cylinder, Hat, new Vector3(1.0f, 0.7f, 1.0f), new Vector3(0, 1.45f, 0));
        WornGear.M(n, MeshShape.Cylinder, HatBand, new Vector3(1.04f, 0.18f, 1.04f), new Vector3(0, 1.22f, 0));
    }

    /// <summary>A green T-shirt over the torso (1.25 × 1.3 × 0.72, 0.65 above the spine bone), with short sleeves and a dark collar.</summary>
    static void TShirt(Node n)
    {
        WornGear.M(n, MeshShape.Cube, Shirt, new Vector3(1.38f, 1.12f, 0.84f), new Vector3(0, 0.74f, 0));
        for (int s = -1; s <= 1; s += 2)
            WornGear.M(n, MeshShape.Cube, Shirt, new Vector3(0.56f, 0.46f, 0.56f), new Vector3(s * 0.8f, 1.1f, 0), new Vector3(0, 0, s * 12f));
        WornGear.M(n, MeshShape.Cube, ShirtDark, new Vector3(0.7f, 0.12f, 0.88f), new Vector3(0, 1.28f, 0));
        WornGear.M(n, MeshShape.Cube, ShirtDark, new Vector3(1.4f, 0.1f, 0.86f), new Vector3(0, 0.22f, 0));
    }

    /// <summary>An iron ingot held in the hand: a glossy grey bar with a lighter top.</summary>
    static void Ingot(Node n)
    {
        WornGear.M(n, MeshShape.Cube, ItemColors.Iron, new Vector3(0.78f, 0.36f, 0.5f), new Vector3(0, -0.5f, 0.12f), default, WornGear.Metal);
        WornGear.M(n, MeshShape.Cube, IronLight, new Vector3(0.6f, 0.08f, 0.36f), new Vector3(0, -0.3f, 0.12f), default, WornGear.Metal);
        WornGear.M(n, MeshShape.Cube, IronDark, new Vector3(0.8f, 0.08f, 0.52f), new Vector3(0, -0.68f, 0.12f), default, WornGear.Metal);
    }

    /// <summary>Two balloons on strings held in the hand, floating out beside the hero's head.</summary>
    static void HeldBalloons(Node n)
    {
        var knot = new Vector3(0, -0.35f, 0.1f);
        (Vector3 at, Color c)[] balloons = [(new Vector3(-1.1f, 2.8f, 0.1f), BalloonRed), (new Vector3(-0.2f, 3.6f, 0.3f), BalloonBlue)];
        foreach (var (at, c) in balloons)
        {
            WornGear.Bar(n, knot, at - new Vector3(0, 0.6f, 0), 0.045f, Color.White);
            WornGear.M(n, MeshShape.Sphere, c, new Vector3(1f, 1.18f, 1f), at, default, 0.5f);
            WornGear.M(n, MeshShape.Sphere, Color.White.WithAlpha(0.85f), new Vector3(0.16f, 0.26f, 0.1f), at + new Vector3(0.2f, 0.2f, -0.42f));
        }
    }

    /// <summary>A wooden stick held up and out to the right, as the hero holds his weapons.</summary>
    static void Stick(Node n)
    {
        n.LocalPosition = new Vector3(0.05f, -0.3f, 0.05f);
        n.LocalEulerAngles = new Vector3(20, 0, -35);
        WornGear.M(n, MeshShape.Cylinder, Palette.Wood, new Vector3(0.2f, 2.4f, 0.2f), new Vector3(0, 0.8f, 0));
        WornGear.M(n, MeshShape.Cube, WoodLight, new Vector3(0.05f, 2.0f, 0.21f), new Vector3(0.06f, 0.8f, 0));
        WornGear.M(n, MeshShape.Cylinder, Palette.WoodDark, new Vector3(0.26f, 0.16f, 0.26f), new Vector3(0, 2.0f, 0));
    }

    // ---------------------------------------------------------------- bursts

    /// <summary>The grey dust of "nothing made" puffing from an empty hand.</summary>
    static ParticleEffect Puff(Node hand)
    {
        var n = Kit.Child(hand, "EmptyPuff");
        n.LocalPosition = new Vector3(0, -0.3f, 0);
        var fx = Kit.Burst(n.AddScript<ParticleEffect>(), 14, 0.9f, 1.1f, 2.4f, Color.Hex(0x8E8F96), Color.Hex(0xC4C6CC, 0f), jitter: 0.4f);
        fx.Spread = 1f;
        fx.EmitRadius = 0.25f;
        fx.Gravity = -1f;
        fx.Shape = ParticleShape.Round;
        return fx;
    }

    static ParticleEffect Burst(Node parent, string name, int count, float life, float size, float speed, Color from, Color to, float up, float radius, float gravity = 0f)
    {
        var fx = Kit.Burst(Kit.Child(parent, name).AddScript<ParticleEffect>(), count, life, size, speed, from, to, jitter: 0.4f);
        fx.Direction = Vector3.UnitY;
        fx.Spread = 1f - up * 0.5f;
        fx.EmitRadius = radius;
        fx.Gravity = gravity;
        fx.Shape = ParticleShape.Round;
        fx.WorldSpace = true;
        return fx;
    }
}
