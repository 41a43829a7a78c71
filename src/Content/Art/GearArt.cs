using System.Numerics;
using Host;
using static Content.ItemColors;

namespace Content;

/// <summary>Effect variants every gear model carries, by child index.</summary>
public enum EffectKind { Fire = 0, Lightning = 1, Frost = 2, Spare = 3 }

/// <summary>
/// The 26 gear models by gear index (25: "nothing made"). Each template is named "NN Name" with its
/// two-digit index, so the names order the same under ordinal and culture comparison. Effect
/// variants (0 fire, 1 lightning, 2 frost, 3 spare) are inactive children, in one of two layouts:
/// single pieces keep them as children 0-3 of the model itself, with the visible parts after them;
/// pairs (gloves, boots) have one part per hand or foot, each holding its own effects as
/// children 0-3 and its meshes on its own node.
/// Models face the camera (-z), about 1.5-2 units across, built from the item pictures' colours.
/// </summary>
public static class GearArt
{
    /// <summary>
    /// The position in this array is the gear index, and it has to agree with the case numbers in
    /// Build. The array's length drives BuildGearModels, so a name appended without its own case
    /// would reach the default branch and come out as a second question mark.
    /// </summary>
    public static readonly string[] Names =
    [
        "Powergloves", "Powerboots", "Springboots", "Springgloves", "armor", "Bearclothes", "Ironboots", "Irongloves",
        "Springclothes", "Buoyancyshoes", "Buoyancygloves", "IronRod", "Powerstick", "Ironhelmet", "Bearhat", "Bearknife",
        "Knife", "OrdinaryBoxingGloves", "ax", "Bearax", "IronKnife", "Ironax", "ropeKnife", "ropegloves", "ropeax", "Nothing",
    ];

    /// <summary>
    /// AddEffects casts 0 up to this count to EffectKind, so it has to equal the number of kinds. A
    /// higher value would not fail: the extra numbers fall into Effect's default branch and repeat
    /// the white ring.
    /// </summary>
    public const int EffectCount = 4;

    /// <summary>
    /// Taken from WornGear rather than set here, so a change of gloss there reaches these models as
    /// well.
    /// </summary>
    const float Metal = WornGear.Metal, Sheen = WornGear.Sheen;

    /// <summary>Gloves and boots are built at hand size and shown a little larger, to match single pieces.</summary>
    const float PairScale = 1.2f;

    /// <summary>
    /// The list comes back in gear order, so list[i] is the model of gear i. Each call builds a new
    /// set of nodes; nothing is cached here.
    /// </summary>
    public static List<Node> BuildGearModels()
    {
        var list = new List<Node>(Names.Length);
        for (int i = 0; i < Names.Length; i++)
        {
            var root = new Node($"{i:00} {Names[i]}");
            Build(i, root);
            list.Add(root);
        }
        return list;
    }

    /// <summary>
    /// Fills an empty root with the model of one gear. Gears of a family share a builder and differ
    /// by the enum value passed, so an edit to a builder's common meshes changes several gears:
    /// Knife alone serves 15, 16, 20 and 22.
    /// </summary>
    static void Build(int gear, Node root)
    {
        switch (gear)
        {
            case 0: Gloves(root, GloveKind.Power); break;
            case 1: Boots(root, BootKind.Power); break;
            case 2: Boots(root, BootKind.Spring); break;
            case 3: Gloves(root, GloveKind.Spring); break;
            case 4: Clothes(root, ClothesKind.Armor); break;
            case 5: Clothes(root, ClothesKind.Bear); break;
            case 6: Boots(root, BootKind.Iron); break;
            case 7: Gloves(root, GloveKind.Iron); break;
            case 8: Clothes(root, ClothesKind.Spring); break;
            case 9: Boots(root, BootKind.Buoyancy); break;
            case 10: Gloves(root, GloveKind.Buoyancy); break;
            case 11: Stick(root, false); break;
            case 12: Stick(root, true); break;
            case 13: IronHelmet(root); break;
            case 14: BearHat(root); break;
            case 15: Knife(root, Trim.Bear); break;
            case 16: Knife(root, Trim.None); break;
            case 17: Gloves(root, GloveKind.Boxing); break;
            case 18: Axe(root, Trim.None); break;
            case 19: Axe(root, Trim.Bear); break;
            case 20: Knife(root, Trim.Iron); break;
            case 21: Axe(root, Trim.Iron); break;
            case 22: Knife(root, Trim.Rope); break;
            case 23: Gloves(root, GloveKind.Rope); break;
            case 24: Axe(root, Trim.Rope); break;
            // Takes 25, the last entry of Names, and would take any other number without a case.
            default: Nothing(root); break;
        }
    }

    // ---------------------------------------------------------------- effects

    /// <summary>
    /// One effect variant: an inactive node whose particles start when it is shown. The reveal runs
    /// while the time scale is 0, so effects run on real time; they loop for as long as they are shown.
    /// </summary>
    static Node Effect(string name, EffectKind kind)
    {
        var fx = new Node(name);
        // Switched off before the emitter goes on, so all four variants start hidden and it is
        // left to whoever activates one to start it.
        fx.SetActive(false);
        var pe = fx.AddScript<ParticleEffect>();
        // The settings common to all kinds come first, and a case may override them, as fire does
        // with WorldSpace. What a case leaves out, such as Gravity for lightning or SpeedJitter
        // for the spare, keeps ParticleEffect's own default.
        pe.PlayOnShow = true;
        pe.UnscaledTime = true;
        pe.Loop = true;
        pe.Duration = 1f;
        pe.WorldSpace = false;
        switch (kind)
        {
            case EffectKind.Fire:
                // Licks of flame rising off the gear: orange to red to dark.
                pe.Rate = 30; pe.Burst = 6; pe.Lifetime = 0.6f;
                // A narrow spread around straight up keeps the flames a column, where the other
                // kinds use a spread of 1. Taking Rate as particles per second, 30 × 0.6 gives
                // about 18 alive plus the burst of 6, well inside the cap of 48; check that sum
                // when raising rate or lifetime.
                pe.Speed = 1.0f; pe.SpeedJitter = 0.3f; pe.Direction = Vector3.UnitY; pe.Spread = 0.15f;
                // Gravity counts downwards, so the negative value speeds the flames up as they
                // rise, while frost's 0.6 makes its flakes sink.
                pe.EmitRadius = 0.35f; pe.Gravity = -1.5f;
                pe.StartSize = 0.24f; pe.EndSize = 0.05f;
                // The end colour has alpha 0, here and in the other kinds, so particles fade out
                // instead of vanishing at the end of their life.
                pe.StartColor = Color.Hex(0xFF8A1F); pe.EndColor = Color.Hex(0x7A1405, 0f);
                pe.Shape = ParticleShape.Round; pe.MaxParticles = 48;
                // Overrides the false set above: flames already in the air stay where they are and
                // do not turn or move along with the gear.
                pe.WorldSpace = true;
                break;
            case EffectKind.Lightning:
                // Short bright sparks snapping out in every direction.
                pe.Rate = 28; pe.Burst = 10; pe.Lifetime = 0.22f;
                pe.Speed = 3.2f; pe.SpeedJitter = 1.2f; pe.Spread = 1f;
                pe.EmitRadius = 0.3f;
                pe.StartSize = 0.18f; pe.EndSize = 0.05f;
                pe.StartColor = Color.Hex(0xFFE52E); pe.EndColor = Color.Hex(0xFFFFFF, 0f);
                pe.Shape = ParticleShape.Square; pe.MaxParticles = 32;
                break;
            case EffectKind.Frost:
                // Slow pale flakes drifting down around the gear.
                pe.Rate = 18; pe.Burst = 8; pe.Lifetime = 1.1f;
                // The longest-lived kind: 1.1 is more than the Duration of 1, so flakes of one
                // loop are still alive when the next begins. The cap of 40 has to leave room for
                // that overlap.
                pe.Speed = 0.5f; pe.SpeedJitter = 0.2f; pe.Spread = 1f;
                pe.EmitRadius = 0.45f; pe.Gravity = 0.6f;
                pe.StartSize = 0.18f; pe.EndSize = 0.05f;
                pe.StartColor = Color.Hex(0xB8E6FF); pe.EndColor = Color.Hex(0x4FA8F5, 0f);
                pe.Shape = ParticleShape.Round; pe.MaxParticles = 40;
                break;
            // Also the branch for any value outside the enum, so Effect returns a playable node
            // for every number.
            default:
                // Spare: a quick ring of white light, like the buff.
                pe.Rate = 4; pe.Burst = 16; pe.Lifetime = 0.5f;
                pe.Speed = 1.6f; pe.Spread = 1f;
                pe.StartSize = 0.14f; pe.EndSize = 0.02f;
                pe.StartColor = Color.White; pe.EndColor = Palette.Coin.WithAlpha(0f);
                pe.Shape = ParticleShape.Square; pe.MaxParticles = 32;
                break;
        }
        // Still without a parent; AddEffects attaches and places it.
        return fx;
    }

    /// <summary>Adds the four effect variants as the next children of <paramref name="host"/>, at <paramref name="at"/>.</summary>
    static void AddEffects(Node host, Vector3 at)
    {
        // The host must have no children yet: then fx0 to fx3 land at indices 0 to 3 and the child
        // index equals the EffectKind. A part added earlier would shift them, and index 0 would no
        // longer be fire.
        for (int v = 0; v < EffectCount; v++)
        {
            var fx = Effect("fx" + v, (EffectKind)v);
            fx.SetParent(host, false);
            // Set after parenting, so the offset counts in the host's space. On a glove, scaled by
            // 1.2, the offset of 0.1 comes to 0.12 in the model.
            fx.LocalPosition = at;
        }
    }

    // ---------------------------------------------------------------- gloves (pair: parts hold their effects)

    enum GloveKind { Power, Spring, Iron, Buoyancy, Boxing, Rope }

    /// <summary>
    /// A pair of gloves, each a mitten with its thumb turned in and a cuff, in its material's look
    /// (<see cref="MaterialLook"/>): the plain boxing glove red with a white cuff; power all gold
    /// and glowing, spiked knuckles and rays of light; iron a square dark gauntlet of plates and
    /// rivets; rope a red mitten wound in thick tan rope from the cuff up, the pair tied; spring and
    /// buoyancy the plain glove on a coil or under a balloon.
    /// </summary>
    static void Gloves(Node root, GloveKind kind)
    {
        float lift = kind == GloveKind.Buoyancy ? -0.4f : kind == GloveKind.Spring ? 0.15f : 0f;
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1 : 1;
            // Power gloves stand a little closer: their rays reach further out.
            float apart = kind == GloveKind.Power ? 0.42f : 0.5f;
            var hand = Part(root, side == 0 ? "LeftGlove" : "RightGlove", new Vector3(apart * sx, lift, 0), new Vector3(0, 0, -10 * sx));
            hand.LocalScale = new Vector3(PairScale);
            AddEffects(hand, new Vector3(0, 0.1f, 0));
            switch (kind)
            {
                case GloveKind.Iron:
                    // Square: a block of a fist with a block thumb, overlapping plates, rivets, a flared cuff.
                    M(hand, MeshShape.Cube, IronDark, new Vector3(0.6f, 0.62f, 0.5f), new Vector3(0, 0.12f, 0), default, Metal);
                    M(hand, MeshShape.Cube, IronDark, new Vector3(0.24f, 0.34f, 0.26f), new Vector3(-0.32f * sx, 0.02f, -0.04f), new Vector3(0, 0, 25 * sx), Metal);
                    for (int k = 0; k < 3; k++)
                        M(hand, MeshShape.Cube, k == 1 ? IronLight : ItemColors.Iron, new Vector3(0.64f, 0.13f, 0.54f), new Vector3(0, 0.34f - k * 0.15f, -0.01f), new Vector3(-6, 0, 0), Metal);
                    MaterialLook.Rivets(hand, new Vector3(-0.22f, 0.34f, -0.29f), new Vector3(0.22f, 0.34f, -0.29f), 3, 0.09f);
                    MaterialLook.Rivets(hand, new Vector3(-0.22f, 0.04f, -0.29f), new Vector3(0.22f, 0.04f, -0.29f), 3, 0.09f);
                    M(hand, MeshShape.Cylinder, ItemColors.Iron, new Vector3(0.64f, 0.34f, 0.58f), new Vector3(0, -0.32f, 0), default, Metal);
                    M(hand, MeshShape.Cylinder, IronLight, new Vector3(0.76f, 0.07f, 0.68f), new Vector3(0, -0.48f, 0), default, Metal);
                    break;
                case GloveKind.Power:
                {
                    // All gold, glowing at the knuckles, three spikes and a ring of rays.
                    M(hand, MeshShape.Sphere, MaterialLook.Gold, new Vector3(0.6f, 0.7f, 0.5f), new Vector3(0, 0.12f, 0), default, 0.8f);
                    M(hand, MeshShape.Sphere, MaterialLook.Gold, new Vector3(0.22f, 0.36f, 0.24f), new Vector3(-0.28f * sx, 0.0f, -0.06f), new Vector3(0, 0, 35 * sx), 0.8f);
                    MaterialLook.Glowing(hand, MeshShape.Cylinder, new Vector3(0.64f, 0.14f, 0.54f), new Vector3(0, 0.26f, 0), Quaternion.Identity);
                    for (int k = 0; k < 3; k++)
                        M(hand, MeshShape.Cone, Palette.Coin, new Vector3(0.14f, 0.34f, 0.14f), new Vector3(-0.2f + k * 0.2f, 0.56f, -0.12f), new Vector3(-20, 0, 0), Metal);
                    M(hand, MeshShape.Cylinder, Palette.Gear, new Vector3(0.7f, 0.32f, 0.6f), new Vector3(0, -0.3f, 0), default, 0.8f);
                    MaterialLook.Glowing(hand, MeshShape.Cylinder, new Vector3(0.74f, 0.07f, 0.64f), new Vector3(0, -0.18f, 0), Quaternion.Identity);
                    MaterialLook.Rays(hand, new Vector3(0, 0.12f, 0), 0.42f, 0.27f, 7, Quaternion.Identity, 0.2f);
                    break;
                }
                default:
                {
                    // A spring glove's cuff is the spring's steel blue.
                    Color cuff = kind switch { GloveKind.Rope => ItemColors.Rope, GloveKind.Spring => SpringDark, _ => Cuff };
                    M(hand, MeshShape.Sphere, Glove, new Vector3(0.56f, 0.66f, 0.46f), new Vector3(0, 0.12f, 0));
                    M(hand, MeshShape.Sphere, Glove, new Vector3(0.22f, 0.36f, 0.24f), new Vector3(-0.26f * sx, 0.0f, -0.06f), new Vector3(0, 0, 35 * sx));
                    M(hand, MeshShape.Cylinder, cuff, new Vector3(0.5f, 0.24f, 0.42f), new Vector3(0, -0.3f, 0));
                    M(hand, MeshShape.Sphere, GloveLight, new Vector3(0.16f, 0.2f, 0.06f), new Vector3(0.1f * sx, 0.26f, -0.2f));
                    break;
                }
            }
            switch (kind)
            {
                case GloveKind.Spring:
                    Coil(hand, new Vector3(0, -0.46f, 0), 5, 0.44f, -1);
                    break;
                case GloveKind.Buoyancy:
                    Balloon(hand, new Vector3(0, 0.4f, 0), 0.42f, side == 0 ? BalloonRed : BalloonBlue, 1.3f);
                    break;
                case GloveKind.Boxing:
                    M(hand, MeshShape.Cube, FridgeShade, new Vector3(0.3f, 0.04f, 0.02f), new Vector3(0, -0.3f, -0.21f));
                    break;
                case GloveKind.Rope:
                    // Wound from below the cuff to the knuckles, with a loose end hanging out.
                    MaterialLook.RopeWound(hand, new Vector3(0, -0.5f, 0), new Vector3(0, 0.26f, 0), 0.33f, 6);
                    WornGear.Bar(hand, new Vector3(0.26f * sx, -0.3f, -0.1f), new Vector3(0.5f * sx, -0.66f, -0.14f), 0.1f, ItemColors.Rope);
                    MaterialLook.RopeLoop(hand, new Vector3(0.52f * sx, -0.76f, -0.14f), 0.12f, 0.09f, Quaternion.Identity);
                    break;
            }
        }
        if (kind == GloveKind.Rope)
        {
            // The rope tying the pair; no children, so it is not taken for a hand.
            var tie = Part(root, "Tie", new Vector3(0, -0.36f, 0.05f));
            M(tie, MeshShape.Capsule, ItemColors.Rope, new Vector3(0.1f, 0.56f, 0.1f), Vector3.Zero, new Vector3(0, 0, 90));
        }
    }

    // ---------------------------------------------------------------- boots (pair: parts hold their effects)

    enum BootKind { Power, Spring, Iron, Buoyancy }

    /// <summary>
    /// A pair of boots, seen from the side, each kind its own shape: spring boots are laced high
    /// tops on a coil; iron boots square, heavy, dark and riveted on a thick sole; floating shoes
    /// low slippers with a curled-up toe, a balloon tied on; power boots all gold and glowing, with
    /// rays of light.
    /// </summary>
    static void Boots(Node root, BootKind kind)
    {
        float lift = kind == BootKind.Spring ? 0.2f : kind == BootKind.Buoyancy ? -0.35f : 0f;
        for (int side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1 : 1;
            // Side view, toes to the right and turned a little towards the camera.
            var foot = Part(root, side == 0 ? "LeftBoot" : "RightBoot", new Vector3(0.5f * sx - 0.06f, lift, side == 0 ? 0.15f : -0.15f), new Vector3(0, 25, 0));
            foot.LocalScale = new Vector3(PairScale);
            AddEffects(foot, new Vector3(0, 0, 0));
            switch (kind)
            {
                case BootKind.Spring:
                    // A high top: the shaft, in the spring's blue, reaches up the shin, laced across.
                    M(foot, MeshShape.Cube, Sole, new Vector3(0.8f, 0.12f, 0.36f), new Vector3(0.04f, -0.22f, 0));
                    M(foot, MeshShape.Cube, SpringDark, new Vector3(0.4f, 0.78f, 0.34f), new Vector3(-0.14f, 0.2f, 0));
                    M(foot, MeshShape.Sphere, Shoe, new Vector3(0.6f, 0.32f, 0.32f), new Vector3(0.14f, -0.1f, 0));
                    M(foot, MeshShape.Cube, Spring, new Vector3(0.44f, 0.08f, 0.38f), new Vector3(-0.14f, 0.6f, 0));
                    for (int k = 0; k < 4; k++)
                        M(foot, MeshShape.Cube, Ink, new Vector3(0.3f, 0.035f, 0.02f), new Vector3(-0.1f, 0.44f - k * 0.14f, -0.18f), new Vector3(0, 0, k % 2 == 0 ? 14 : -14));
                    Coil(foot, new Vector3(0.0f, -0.34f, 0), 4, 0.34f, -1);
                    break;
                case BootKind.Iron:
                    // Square and heavy: a block toe, a thick dark sole, plates and rivets.
                    M(foot, MeshShape.Cube, Ink, new Vector3(1.0f, 0.24f, 0.42f), new Vector3(0.1f, -0.26f, 0), default, Sheen);
                    M(foot, MeshShape.Cube, IronDark, new Vector3(0.42f, 0.5f, 0.36f), new Vector3(-0.15f, 0.06f, 0), default, Metal);
                    M(foot, MeshShape.Cube, IronDark, new Vector3(0.56f, 0.3f, 0.38f), new Vector3(0.26f, -0.08f, 0), default, Metal);
                    M(foot, MeshShape.Cube, ItemColors.Iron, new Vector3(0.46f, 0.1f, 0.4f), new Vector3(0.2f, 0.06f, 0), new Vector3(0, 0, -8), Metal);
                    M(foot, MeshShape.Cube, ItemColors.Iron, new Vector3(0.46f, 0.1f, 0.4f), new Vector3(-0.15f, 0.3f, 0), default, Metal);
                    MaterialLook.Rivets(foot, new Vector3(-0.28f, 0.18f, -0.2f), new Vector3(-0.02f, 0.18f, -0.2f), 2, 0.08f);
                    MaterialLook.Rivets(foot, new Vector3(0.06f, -0.06f, -0.2f), new Vector3(0.34f, -0.06f, -0.2f), 2, 0.08f);
                    break;
                case BootKind.Buoyancy:
                    // A low slipper: a flat sole, a shallow upper and a toe curling up to a point.
                    M(foot, MeshShape.Cube, Sole, new Vector3(0.78f, 0.08f, 0.32f), new Vector3(0.0f, -0.24f, 0));
                    M(foot, MeshShape.Sphere, ShoeLight, new Vector3(0.66f, 0.24f, 0.32f), new Vector3(0.0f, -0.14f, 0));
                    M(foot, MeshShape.Cone, ShoeLight, new Vector3(0.2f, 0.34f, 0.2f), new Vector3(0.42f, -0.06f, 0), new Vector3(0, 0, -50));
                    M(foot, MeshShape.Sphere, Shoe, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0.52f, 0.06f, 0));
                    M(foot, MeshShape.Cube, Shoe, new Vector3(0.5f, 0.05f, 0.34f), new Vector3(-0.06f, -0.04f, 0));
                    Balloon(foot, new Vector3(-0.18f, -0.02f, 0), 0.8f, side == 0 ? BalloonRed : BalloonBlue);
                    break;
                default:
                    // Power: the boot all gold and glowing at the toe, rays of light round it.
                    M(foot, MeshShape.Cube, Palette.Gear, new Vector3(0.82f, 0.12f, 0.38f), new Vector3(0.04f, -0.22f, 0), default, 0.8f);
                    M(foot, MeshShape.Cube, MaterialLook.Gold, new Vector3(0.4f, 0.5f, 0.34f), new Vector3(-0.15f, 0.06f, 0), default, 0.8f);
                    M(foot, MeshShape.Sphere, MaterialLook.Gold, new Vector3(0.62f, 0.32f, 0.32f), new Vector3(0.12f, -0.1f, 0), default, 0.8f);
                    MaterialLook.Glowing(foot, MeshShape.Sphere, new Vector3(0.3f, 0.24f, 0.34f), new Vector3(0.32f, -0.1f, 0), Quaternion.Identity);
                    MaterialLook.Glowing(foot, MeshShape.Cylinder, new Vector3(0.44f, 0.1f, 0.38f), new Vector3(-0.15f, 0.3f, 0), Quaternion.Identity);
                    MaterialLook.Rays(foot, new Vector3(0, 0, 0), 0.42f, 0.26f, 7, Quaternion.Identity, 0.3f);
                    // A little gold wing at the heel.
                    M(foot, MeshShape.Cone, Palette.Coin, new Vector3(0.3f, 0.5f, 0.06f), new Vector3(-0.42f, 0.3f, 0), new Vector3(0, 0, 40), 0.8f);
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- single pieces (effects are the model's children 0-3)

    enum ClothesKind { Armor, Bear, Spring }

    static void Clothes(Node root, ClothesKind kind)
    {
        AddEffects(root, Vector3.Zero);
        var body = Part(root, "Shirt", Vector3.Zero);
        Color c = kind switch { ClothesKind.Armor => ItemColors.Iron, ClothesKind.Bear => Bear, _ => Shirt };
        Color dark = kind switch { ClothesKind.Armor => IronDark, ClothesKind.Bear => Shirt, _ => ShirtDark };
        float g = kind == ClothesKind.Armor ? Sheen : 0f;
        M(body, MeshShape.Cube, c, new Vector3(0.82f, 0.96f, 0.34f), new Vector3(0, -0.08f, 0), default, g);
        M(body, MeshShape.Cube, c, new Vector3(0.42f, 0.3f, 0.3f), new Vector3(-0.54f, 0.22f, 0), new Vector3(0, 0, 35), g);
        M(body, MeshShape.Cube, c, new Vector3(0.42f, 0.3f, 0.3f), new Vector3(0.54f, 0.22f, 0), new Vector3(0, 0, -35), g);
        M(body, MeshShape.Sphere, dark, new Vector3(0.3f, 0.14f, 0.06f), new Vector3(0, 0.38f, -0.17f), default, g);
        switch (kind)
        {
            case ClothesKind.Armor:
                M(body, MeshShape.Cube, IronLight, new Vector3(0.6f, 0.5f, 0.06f), new Vector3(0, 0.06f, -0.19f), default, Metal);
                // Rounded plates standing high over the shoulders.
                M(body, MeshShape.Sphere, IronLight, new Vector3(0.6f, 0.42f, 0.46f), new Vector3(-0.5f, 0.46f, 0), new Vector3(0, 0, 20), Metal);
                M(body, MeshShape.Sphere, IronLight, new Vector3(0.6f, 0.42f, 0.46f), new Vector3(0.5f, 0.46f, 0), new Vector3(0, 0, -20), Metal);
                M(body, MeshShape.Cube, IronDark, new Vector3(0.7f, 0.36f, 0.36f), new Vector3(0, -0.66f, 0), default, Metal);
                M(body, MeshShape.Cube, IronDark, new Vector3(0.86f, 0.1f, 0.38f), new Vector3(0, -0.42f, 0), default, Metal);
                M(body, MeshShape.Cube, Shirt, new Vector3(0.14f, 0.12f, 0.03f), new Vector3(0, -0.42f, -0.2f));
                for (int k = 0; k < 4; k++)
                    M(body, MeshShape.Sphere, IronDark, new Vector3(0.05f, 0.05f, 0.03f), new Vector3(k < 2 ? -0.24f : 0.24f, k % 2 == 0 ? 0.26f : -0.14f, -0.22f), default, Metal);
                break;
            case ClothesKind.Bear:
                M(body, MeshShape.Cube, Shirt, new Vector3(0.1f, 0.32f, 0.32f), new Vector3(-0.72f, 0.09f, 0), new Vector3(0, 0, 35));
                M(body, MeshShape.Cube, Shirt, new Vector3(0.1f, 0.32f, 0.32f), new Vector3(0.72f, 0.09f, 0), new Vector3(0, 0, -35));
                // A fur hood up behind the collar with the bear's round ears on top.
                M(body, MeshShape.HemiSphere, MaterialLook.FurDark, new Vector3(0.66f, 0.44f, 0.3f), new Vector3(0, 0.42f, 0.06f));
                for (int k = -1; k <= 1; k += 2)
                {
                    M(body, MeshShape.Sphere, Bear, new Vector3(0.32f, 0.32f, 0.18f), new Vector3(k * 0.28f, 0.74f, 0.02f));
                    M(body, MeshShape.Sphere, BearLight, new Vector3(0.16f, 0.16f, 0.06f), new Vector3(k * 0.28f, 0.74f, -0.07f));
                }
                M(body, MeshShape.Sphere, BearLight, new Vector3(0.34f, 0.24f, 0.08f), new Vector3(0, -0.08f, -0.18f));
                M(body, MeshShape.Sphere, Ink, new Vector3(0.12f, 0.08f, 0.05f), new Vector3(0, -0.04f, -0.22f));
                M(body, MeshShape.Sphere, Ink, new Vector3(0.07f, 0.08f, 0.04f), new Vector3(-0.13f, 0.14f, -0.18f));
                M(body, MeshShape.Sphere, Ink, new Vector3(0.07f, 0.08f, 0.04f), new Vector3(0.13f, 0.14f, -0.18f));
                break;
            case ClothesKind.Spring:
                // The shirt stands on two springs under its hem (the bear shirt's ears stand up
                // over it, the armour's plates round over its shoulders).
                Coil(body, new Vector3(-0.26f, -0.6f, 0), 4, 0.32f, -1);
                Coil(body, new Vector3(0.26f, -0.6f, 0), 4, 0.32f, -1);
                M(body, MeshShape.Cube, Spring, new Vector3(0.86f, 0.08f, 0.36f), new Vector3(0, -0.5f, 0));
                M(body, MeshShape.Cube, SpringDark, new Vector3(0.05f, 0.5f, 0.04f), new Vector3(0, 0.0f, -0.18f), new Vector3(0, 0, 0));
                for (int k = 0; k < 4; k++)
                    M(body, MeshShape.Cube, SpringDark, new Vector3(0.24f, 0.04f, 0.04f), new Vector3(0, 0.18f - k * 0.12f, -0.18f), new Vector3(0, 0, k % 2 == 0 ? 18 : -18));
                break;
        }
    }

    /// <summary>
    /// The iron rod: a bar of glossy iron with heavy riveted caps and a leather grip in the middle.
    /// The power stick: a wooden club thickening to a head ringed with gold studs, a fur grip.
    /// </summary>
    static void Stick(Node root, bool power)
    {
        AddEffects(root, power ? new Vector3(0, 0.5f, 0) : Vector3.Zero);
        var body = Part(root, power ? "Powerstick" : "IronRod", power ? new Vector3(0, -0.15f, 0) : Vector3.Zero, new Vector3(0, 0, power ? -15 : -40));
        if (!power)
        {
            M(body, MeshShape.Cylinder, IronDark, new Vector3(0.18f, 1.5f, 0.18f), Vector3.Zero, default, Metal);
            foreach (float y in new[] { 0.66f, -0.66f })
            {
                M(body, MeshShape.Cylinder, IronDark, new Vector3(0.3f, 0.26f, 0.3f), new Vector3(0, y, 0), default, Metal);
                M(body, MeshShape.Cylinder, IronLight, new Vector3(0.34f, 0.06f, 0.34f), new Vector3(0, y - MathF.Sign(y) * 0.14f, 0), default, Metal);
                M(body, MeshShape.Sphere, IronLight, new Vector3(0.07f, 0.07f, 0.05f), new Vector3(-0.08f, y, -0.15f), default, Metal);
                M(body, MeshShape.Sphere, IronLight, new Vector3(0.07f, 0.07f, 0.05f), new Vector3(0.08f, y, -0.15f), default, Metal);
            }
            M(body, MeshShape.Cylinder, WoodDark, new Vector3(0.2f, 0.36f, 0.2f), Vector3.Zero);
            for (int k = 0; k < 3; k++)
                M(body, MeshShape.Cylinder, Ink, new Vector3(0.21f, 0.03f, 0.21f), new Vector3(0, -0.12f + k * 0.12f, 0), new Vector3(0, 0, 12));
        }
        else
        {
            // Power: a club of gold, its head glowing and spiked, rays of light round it.
            M(body, MeshShape.Cylinder, MaterialLook.Gold, new Vector3(0.16f, 0.9f, 0.16f), new Vector3(0, -0.2f, 0), default, 0.8f);
            M(body, MeshShape.Cylinder, MaterialLook.Gold, new Vector3(0.26f, 0.6f, 0.26f), new Vector3(0, 0.45f, 0), default, 0.8f);
            MaterialLook.Glowing(body, MeshShape.Sphere, new Vector3(0.46f, 0.5f, 0.46f), new Vector3(0, 0.86f, 0), Quaternion.Identity);
            M(body, MeshShape.Cylinder, Palette.Gear, new Vector3(0.22f, 0.3f, 0.22f), new Vector3(0, -0.52f, 0), default, 0.8f);
            foreach (float y in new[] { 0.2f, 0.6f })
                M(body, MeshShape.Cylinder, Palette.Gear, new Vector3(0.34f, 0.08f, 0.34f), new Vector3(0, y, 0), default, 0.8f);
            for (int k = 0; k < 5; k++)
            {
                float a = (k - 2) * 0.62f;
                M(body, MeshShape.Cone, Palette.Coin, new Vector3(0.1f, 0.22f, 0.1f), new Vector3(MathF.Sin(a) * 0.27f, 0.9f + MathF.Cos(a) * 0.27f, -0.05f), new Vector3(0, 0, -a * 57.3f), Metal);
            }
            MaterialLook.Rays(body, new Vector3(0, 0.86f, 0), 0.36f, 0.26f, 8, Quaternion.Identity, 0.2f);
        }
    }

    /// <summary>
    /// A knight's helmet, not a pot: a tall glossy dome down over the cheeks, a visor with a dark
    /// eye slit and breathing holes, a nose guard, rivets round the rim and a red crest.
    /// </summary>
    static void IronHelmet(Node root)
    {
        AddEffects(root, Vector3.Zero);
        var body = Part(root, "Helmet", new Vector3(0, -0.1f, 0), new Vector3(-8, 0, 0));
        // A hemisphere is placed by the middle of its height: 0.3 - 0.25 = 0.05, which is where
        // the cylinder below ends (-0.26 + 0.31). Changing the height of either means moving it
        // too, or a gap opens; the dark ring at 0.05 covers the seam.
        M(body, MeshShape.HemiSphere, ItemColors.Iron, new Vector3(1.0f, 0.5f, 1.0f), new Vector3(0, 0.3f, 0), default, Metal);
        M(body, MeshShape.Cylinder, ItemColors.Iron, new Vector3(1.0f, 0.62f, 1.0f), new Vector3(0, -0.26f, 0), default, Metal);
        M(body, MeshShape.Cylinder, IronDark, new Vector3(1.06f, 0.08f, 1.06f), new Vector3(0, 0.05f, 0), default, Metal);
        M(body, MeshShape.Cylinder, IronDark, new Vector3(1.06f, 0.08f, 1.06f), new Vector3(0, -0.56f, 0), default, Metal);
        // The visor: a plate over the face, the eye slit across it, breathing holes below.
        M(body, MeshShape.Cube, IronLight, new Vector3(0.74f, 0.5f, 0.1f), new Vector3(0, -0.2f, -0.5f), default, Metal);
        // The visor's front is at z = -0.55, so the slit at -0.56 lies just proud of it. The nose
        // guard has the same z but is 0.01 deeper, which lets it pass in front of the slit.
        M(body, MeshShape.Cube, Ink, new Vector3(0.62f, 0.1f, 0.04f), new Vector3(0, -0.1f, -0.56f));
        M(body, MeshShape.Cube, IronDark, new Vector3(0.08f, 0.34f, 0.05f), new Vector3(0, -0.26f, -0.56f), default, Metal);
        // k is the side (-1 or 1) and j the hole, which gives two holes each side of the nose
        // guard, at x = ±0.14 and ±0.23.
        for (int k = -1; k <= 1; k += 2)
            for (int j = 0; j < 2; j++)
                M(body, MeshShape.Sphere, Ink, new Vector3(0.05f, 0.05f, 0.03f), new Vector3(k * (0.14f + j * 0.09f), -0.33f, -0.56f));
        for (int k = -3; k <= 3; k++)
        {
            // Seven rivets on an arc of radius 0.51, just outside the helmet's radius of 0.5.
            // Minus cosine puts k = 0 at the front, and the angles stop at ±1.26 radians, about 72
            // degrees, so the rivets are on the side the camera sees.
            float a = k * 0.42f;
            M(body, MeshShape.Sphere, IronDark, new Vector3(0.07f, 0.07f, 0.07f), new Vector3(MathF.Sin(a) * 0.51f, -0.48f, -MathF.Cos(a) * 0.51f), default, Metal);
        }
        // A painted glint: a flat white sphere on the dome, there whatever the lighting does.
        M(body, MeshShape.Sphere, Color.White.WithAlpha(0.9f), new Vector3(0.18f, 0.1f, 0.05f), new Vector3(-0.2f, 0.4f, -0.34f), new Vector3(0, 0, 30));
        // The crest: a gold ridge with a red plume.
        M(body, MeshShape.Cube, Palette.Gear, new Vector3(0.1f, 0.1f, 0.86f), new Vector3(0, 0.56f, 0.02f), default, 0.8f);
        for (int k = 0; k < 3; k++)
            M(body, MeshShape.Sphere, Color.Hex(0xE03A3A), new Vector3(0.18f, 0.34f - k * 0.04f, 0.34f), new Vector3(0, 0.74f - k * 0.05f, -0.26f + k * 0.28f), new Vector3(20 + k * 10, 0, 0));
    }

    /// <summary>
    /// A brimmed hat whose crown is a bear's head: ears on top, eyes and muzzle on the front. The
    /// dome sits on the crown by the same sum as the helmet's, 0.36 - 0.15 = 0.21 = -0.04 + 0.25.
    /// </summary>
    static void BearHat(Node root)
    {
        AddEffects(root, Vector3.Zero);
        var body = Part(root, "Hat", new Vector3(0, -0.15f, 0), new Vector3(-12, 0, 0));
        M(body, MeshShape.Cylinder, Hat, new Vector3(1.4f, 0.08f, 1.4f), new Vector3(0, -0.3f, 0));
        M(body, MeshShape.Cylinder, Bear, new Vector3(0.82f, 0.5f, 0.82f), new Vector3(0, -0.04f, 0));
        M(body, MeshShape.HemiSphere, Bear, new Vector3(0.82f, 0.3f, 0.82f), new Vector3(0, 0.36f, 0));
        M(body, MeshShape.Cylinder, HatBand, new Vector3(0.86f, 0.12f, 0.86f), new Vector3(0, -0.2f, 0));
        // Each pass makes one side's ear, inner ear and eye; s flips x, so the face stays
        // symmetrical.
        for (int s = -1; s <= 1; s += 2)
        {
            M(body, MeshShape.Sphere, Bear, new Vector3(0.3f, 0.3f, 0.18f), new Vector3(0.34f * s, 0.52f, 0));
            M(body, MeshShape.Sphere, BearLight, new Vector3(0.15f, 0.15f, 0.06f), new Vector3(0.34f * s, 0.52f, -0.08f));
            M(body, MeshShape.Sphere, Ink, new Vector3(0.08f, 0.1f, 0.04f), new Vector3(0.15f * s, 0.16f, -0.4f));
        }
        M(body, MeshShape.Sphere, BearLight, new Vector3(0.3f, 0.2f, 0.1f), new Vector3(0, 0.0f, -0.41f));
        M(body, MeshShape.Sphere, Ink, new Vector3(0.1f, 0.07f, 0.05f), new Vector3(0, 0.04f, -0.46f));
    }

    /// <summary>
    /// Shared by Knife and Axe. Iron changes the shape of the blade or head itself; the other trims
    /// keep the steel one and alter the grip or haft and what hangs at its end.
    /// </summary>
    enum Trim { None, Bear, Iron, Rope }

    /// <summary>
    /// A knife in its material's look: plain, a slim bright blade on a wooden grip with brass
    /// pins; bear, the slim blade on a fat fur grip ending in a bear's head with its ears; iron, a
    /// broad, thick, dark blade with a toothed back and rivets on a dark iron grip; rope, the slim
    /// blade on a grip wound in thick tan rope ending in a big loop.
    /// </summary>
    static void Knife(Node root, Trim trim)
    {
        AddEffects(root, new Vector3(0.25f, 0.2f, 0));
        var body = Part(root, "Knife", new Vector3(-0.05f, 0, 0), new Vector3(0, 0, 35));
        bool iron = trim == Trim.Iron;
        Color blade = iron ? IronDark : Blade;
        float w = iron ? 0.44f : 0.24f, t = iron ? 0.12f : 0.04f;
        M(body, MeshShape.Cube, blade, new Vector3(0.8f, w, t), new Vector3(0.25f, 0, 0), default, Metal);
        M(body, MeshShape.Cone, blade, new Vector3(w, 0.34f, t), new Vector3(0.82f, 0, 0), new Vector3(0, 0, -90), Metal);
        if (iron)
        {
            // The edge bright, the back toothed, rivets down the middle.
            M(body, MeshShape.Cube, IronLight, new Vector3(0.86f, 0.05f, t + 0.01f), new Vector3(0.27f, -w * 0.45f, 0), default, Metal);
            for (int k = 0; k < 4; k++)
                M(body, MeshShape.Cube, IronDark, new Vector3(0.1f, 0.1f, t), new Vector3(0.02f + k * 0.18f, w * 0.5f, 0), new Vector3(0, 0, 45), Metal);
            MaterialLook.Rivets(body, new Vector3(0.0f, 0.04f, -t * 0.6f), new Vector3(0.48f, 0.04f, -t * 0.6f), 3, 0.08f);
        }
        else
        {
            M(body, MeshShape.Cube, Color.White, new Vector3(0.8f, 0.04f, t + 0.01f), new Vector3(0.25f, -w * 0.42f, 0), default, Metal);
            M(body, MeshShape.Cube, Color.Hex(0xAAB6C4), new Vector3(0.7f, 0.03f, t + 0.01f), new Vector3(0.22f, w * 0.12f, 0), default, Metal);
        }
        M(body, MeshShape.Cube, iron ? ItemColors.Iron : IronDark, new Vector3(iron ? 0.12f : 0.07f, w + (iron ? 0.24f : 0.14f), 0.14f), new Vector3(-0.17f, 0, 0), default, Metal);
        switch (trim)
        {
            case Trim.None:
                M(body, MeshShape.Capsule, Wood, new Vector3(0.17f, 0.5f, 0.13f), new Vector3(-0.44f, 0, 0), new Vector3(0, 0, 90));
                M(body, MeshShape.Cube, WoodLight, new Vector3(0.34f, 0.03f, 0.14f), new Vector3(-0.44f, 0.04f, 0));
                M(body, MeshShape.Sphere, Palette.Coin, new Vector3(0.05f, 0.05f, 0.03f), new Vector3(-0.34f, -0.02f, -0.07f), default, Metal);
                M(body, MeshShape.Sphere, Palette.Coin, new Vector3(0.05f, 0.05f, 0.03f), new Vector3(-0.54f, -0.02f, -0.07f), default, Metal);
                break;
            case Trim.Iron:
                M(body, MeshShape.Cube, IronDark, new Vector3(0.5f, 0.2f, 0.16f), new Vector3(-0.46f, 0, 0), default, Metal);
                foreach (float x in new[] { -0.32f, -0.46f, -0.6f })
                    M(body, MeshShape.Cube, ItemColors.Iron, new Vector3(0.05f, 0.24f, 0.2f), new Vector3(x, 0, 0), default, Metal);
                M(body, MeshShape.Cube, IronDark, new Vector3(0.18f, 0.26f, 0.22f), new Vector3(-0.76f, 0, 0), new Vector3(45, 0, 0), Metal);
                break;
            case Trim.Bear:
                MaterialLook.Fur(body, new Vector3(-0.22f, 0, 0), new Vector3(-0.64f, 0, 0), 0.15f);
                MaterialLook.BearHead(body, new Vector3(-0.9f, 0, 0), 0.48f, Euler.ToQuaternion(new Vector3(0, 0, -35)));
                break;
            case Trim.Rope:
                MaterialLook.RopeWound(body, new Vector3(-0.2f, 0, 0), new Vector3(-0.7f, 0, 0), 0.13f, 5);
                MaterialLook.RopeLoop(body, new Vector3(-0.96f, 0, 0), 0.24f, 0.13f, Quaternion.Identity);
                WornGear.Bar(body, new Vector3(-0.22f, -0.08f, 0), new Vector3(-0.3f, -0.42f, 0), 0.07f, ItemColors.Rope);
                break;
        }
    }

    /// <summary>
    /// An axe in its material's look: plain, a wooden haft and one bright bit; bear, a fur-wrapped
    /// haft ending in a bear's head, a fur collar under the bit; iron, a heavy double bit of dark
    /// riveted iron on an iron-banded haft; rope, a haft wound in tan rope nearly all its length,
    /// the head lashed on, a loop at the end.
    /// </summary>
    static void Axe(Node root, Trim trim)
    {
        AddEffects(root, new Vector3(-0.2f, 0.45f, 0));
        var body = Part(root, "Axe", new Vector3(0.05f, -0.05f, 0), new Vector3(0, 0, -25));
        bool iron = trim == Trim.Iron;
        Color handle = iron ? IronDark : Wood;
        M(body, MeshShape.Cylinder, handle, new Vector3(0.14f, 1.5f, 0.14f), Vector3.Zero, default, iron ? Metal : 0f);
        if (trim == Trim.None) M(body, MeshShape.Cube, WoodLight, new Vector3(0.03f, 1.2f, 0.02f), new Vector3(-0.03f, -0.05f, -0.07f));
        // Steel: one bright bit. Iron: a heavy double bit of dark riveted iron on an iron-banded haft.
        Color head = iron ? IronDark : ItemColors.Iron;
        float bw = iron ? 0.62f : 0.5f, bh = iron ? 0.9f : 0.72f;
        M(body, MeshShape.Cube, iron ? IronDark : ItemColors.Iron, new Vector3(0.34f, 0.26f, 0.16f), new Vector3(-0.1f, 0.58f, 0), default, Metal);
        AxeBlade(body, -1, head, bw, bh);
        switch (trim)
        {
            case Trim.Iron:
                AxeBlade(body, 1, head, bw, bh);
                M(body, MeshShape.Cube, ItemColors.Iron, new Vector3(0.28f, 0.36f, 0.22f), new Vector3(0, 0.58f, 0), default, Metal);
                for (int k = 0; k < 4; k++)
                    M(body, MeshShape.Sphere, IronLight, new Vector3(0.08f, 0.08f, 0.05f), new Vector3(k % 2 == 0 ? -0.07f : 0.07f, 0.58f + (k < 2 ? 0.1f : -0.1f), -0.12f), default, Metal);
                foreach (float y in new[] { -0.5f, -0.1f, 0.3f })
                    M(body, MeshShape.Cylinder, ItemColors.Iron, new Vector3(0.22f, 0.08f, 0.22f), new Vector3(0, y, 0), default, Metal);
                M(body, MeshShape.Cube, IronDark, new Vector3(0.22f, 0.2f, 0.22f), new Vector3(0, -0.8f, 0), new Vector3(0, 45, 0), Metal);
                break;
            case Trim.Bear:
                M(body, MeshShape.Cube, IronDark, new Vector3(0.14f, 0.2f, 0.18f), new Vector3(0.12f, 0.58f, 0), default, Metal);
                MaterialLook.Fur(body, new Vector3(0, 0.38f, 0), new Vector3(0, 0.22f, 0), 0.13f);
                MaterialLook.Fur(body, new Vector3(0, -0.2f, 0), new Vector3(0, -0.7f, 0), 0.12f);
                MaterialLook.BearHead(body, new Vector3(0, -0.92f, 0), 0.4f, Euler.ToQuaternion(new Vector3(0, 0, 25)));
                break;
            case Trim.Rope:
                M(body, MeshShape.Cube, IronDark, new Vector3(0.14f, 0.2f, 0.18f), new Vector3(0.12f, 0.58f, 0), default, Metal);
                MaterialLook.RopeWound(body, new Vector3(0, 0.46f, 0), new Vector3(0, -0.68f, 0), 0.13f, 8);
                MaterialLook.RopeWound(body, new Vector3(0, 0.76f, 0), new Vector3(0, 0.66f, 0), 0.2f, 1);
                MaterialLook.RopeLoop(body, new Vector3(0, -1.0f, 0), 0.28f, 0.14f, Quaternion.Identity);
                break;
            default:
                M(body, MeshShape.Cube, IronDark, new Vector3(0.14f, 0.2f, 0.18f), new Vector3(0.12f, 0.58f, 0), default, Metal);
                break;
        }
    }

    /// <summary>
    /// Draws one blade; side is -1 or 1 and multiplies every x offset and the wedge's angle, so
    /// both sides come out as mirror images.
    /// </summary>
    static void AxeBlade(Node body, float side, Color head, float bw, float bh)
    {
        float x = side * 0.2f;
        // A flattened cone with its tip in the handle makes the wedge; the oval closes it with a curved edge.
        M(body, MeshShape.Cone, head, new Vector3(bh * 0.9f, 0.36f, 0.1f), new Vector3(x + side * 0.06f, 0.58f, 0), new Vector3(0, 0, side * 90), Metal);
        // The cutting edge is a larger, thinner disc behind the head's own, so just its rim shows.
        // For steel, with bw = 0.5, it reaches 0.58 from the haft against the head's 0.535. The
        // head colour also chooses the edge: ItemColors.Iron gives white and any other IronLight,
        // so recolouring the steel head would change its edge too.
        M(body, MeshShape.Cylinder, head == ItemColors.Iron ? Color.White : IronLight, new Vector3(bw * 0.5f + 0.05f, 0.04f, bh + 0.05f), new Vector3(x + side * (bw * 0.5f - 0.02f), 0.58f, 0.02f), new Vector3(90, 0, 0), Metal);
        M(body, MeshShape.Cylinder, head, new Vector3(bw * 0.5f, 0.1f, bh), new Vector3(x + side * (bw * 0.5f - 0.04f), 0.58f, 0), new Vector3(90, 0, 0), Metal);
    }

    /// <summary>
    /// "Nothing was made": a dull grey puff of dust, as if the items fizzled, a few crumbs falling
    /// out of it, and in front a big question mark, dark with a white rim so it reads on any
    /// background.
    /// </summary>
    static void Nothing(Node root)
    {
        AddEffects(root, Vector3.Zero);
        // The puff is set back at z = 0.2 and the mark forward at -0.45, which keeps the question
        // mark clear of the dust.
        var body = Part(root, "Puff", new Vector3(0, -0.1f, 0.2f));
        Color dust = Color.Hex(0xA8A9AE), dustDark = Color.Hex(0x85878E);
        M(body, MeshShape.Sphere, dust, new Vector3(0.8f, 0.62f, 0.6f), new Vector3(0, 0.05f, 0));
        M(body, MeshShape.Sphere, dust, new Vector3(0.56f, 0.46f, 0.5f), new Vector3(-0.5f, -0.08f, 0.05f));
        M(body, MeshShape.Sphere, dust, new Vector3(0.56f, 0.46f, 0.5f), new Vector3(0.5f, -0.08f, 0.05f));
        M(body, MeshShape.Sphere, dustDark, new Vector3(1.3f, 0.32f, 0.5f), new Vector3(0, -0.24f, 0.1f));
        // Crumbs spaced 0.28 apart, odd ones 0.14 lower, each turned differently so the row does
        // not look regular.
        for (int k = 0; k < 4; k++)
            M(body, MeshShape.Cube, dustDark, new Vector3(0.1f, 0.1f, 0.1f), new Vector3(-0.42f + k * 0.28f, -0.56f - (k % 2) * 0.14f, -0.1f), new Vector3(20 * k, 35, 10 * k));
        // The question mark: an arc of beads, a short stem and the dot, each on a white bead a
        // size larger just behind it.
        var mark = Part(root, "Mark", new Vector3(0, 0.12f, -0.45f));
        void Bead(Vector3 at, Vector3 size)
        {
            M(mark, MeshShape.Sphere, Ink, size, at);
            // 0.1 wider and higher than the dark bead, so a white rim of 0.05 shows all round; +z
            // is away from the camera, which puts it behind.
            M(mark, MeshShape.Sphere, Color.White, size + new Vector3(0.1f, 0.1f, 0f), at + new Vector3(0, 0, 0.05f));
        }
        for (int k = 0; k < 10; k++)
        {
            // The arc runs from 170 degrees at the left over the top and down to -91, in steps of
            // 29. The last bead lands at about (-0.01, -0.04), where it meets the top of the stem
            // at y = 0; the dot is then set lower, with a gap.
            float a = (170 - k * 29) * MathF.PI / 180f;
            Bead(new Vector3(MathF.Cos(a) * 0.4f, 0.36f + MathF.Sin(a) * 0.4f, 0), new Vector3(0.26f, 0.26f, 0.14f));
        }
        Bead(new Vector3(0.02f, -0.2f, 0), new Vector3(0.25f, 0.4f, 0.14f));
        Bead(new Vector3(0.02f, -0.7f, 0), new Vector3(0.3f, 0.3f, 0.14f));
    }

    // ---------------------------------------------------------------- shared bits

    /// <summary>A coil seen from the front: flat discs tilted alternately, so the edge zigzags.</summary>
    static void Coil(Node n, Vector3 top, int turns, float width, float dir)
    {
        // Discs are 0.1 apart from top, upwards for dir = 1 and downwards for -1. An untilted,
        // slightly smaller disc closes the end, so four turns give five discs and a length of 0.4.
        for (int k = 0; k < turns; k++)
            M(n, MeshShape.Cylinder, k % 2 == 0 ? Spring : SpringDark, new Vector3(width, 0.05f, width * 0.9f), top + new Vector3(0, dir * k * 0.1f, 0), new Vector3(0, 0, k % 2 == 0 ? 14 : -14));
        M(n, MeshShape.Cylinder, SpringDark, new Vector3(width * 0.9f, 0.05f, width * 0.8f), top + new Vector3(0, dir * turns * 0.1f, 0));
    }

    static void Balloon(Node n, Vector3 anchor, float height, Color c, float size = 1f)
    {
        M(n, MeshShape.Cylinder, Ink, new Vector3(0.02f, height, 0.02f), anchor + new Vector3(0, height * 0.5f, 0));
        M(n, MeshShape.Cone, c, new Vector3(0.1f, 0.08f, 0.1f) * size, anchor + new Vector3(0, height + 0.02f, 0));
        M(n, MeshShape.Sphere, c, new Vector3(0.4f, 0.48f, 0.4f) * size, anchor + new Vector3(0, height + 0.28f * size, 0));
        M(n, MeshShape.Sphere, Color.White, new Vector3(0.08f, 0.12f, 0.04f) * size, anchor + new Vector3(-0.09f * size, height + 0.38f * size, -0.18f * size));
    }

    /// <summary>
    /// Adds a named child with its own position and turn in degrees, which the meshes put on it
    /// share. Children take their index from the order of calls, so for single pieces this comes
    /// after AddEffects.
    /// </summary>
    static Node Part(Node parent, string name, Vector3 pos, Vector3 euler = default)
    {
        var n = Kit.Child(parent, name);
        n.LocalPosition = pos;
        n.LocalEulerAngles = euler;
        return n;
    }

    /// <summary>
    /// Passes straight on to WornGear.M, so these models get their meshes from the same place as
    /// worn gear. Size applies along the mesh's own axes before the turn, at is its middle, and
    /// leaving out gloss gives a matte surface.
    /// </summary>
    static MeshRenderer M(Node n, MeshShape shape, Color c, Vector3 size, Vector3 at, Vector3 euler = default, float gloss = 0f) =>
        WornGear.M(n, shape, c, size, at, euler, gloss);
}
