/*
 * Gives each item material one named colour, usually with a lighter or darker partner for trim and
 * shading. The fields are set once when the class initialises and stay read-only, so callers share
 * the same values and need no set-up call. WornGear imports the names with a static using and
 * paints its meshes from them. Most entries are literal hex values, while a few are taken from
 * Palette and follow it.
 */
using Host;

namespace Content;

/// <summary>
/// The flat colours of the items, shared by the board pictures and the gear models so that a
/// piece of gear shows at a glance which items went into it.
/// </summary>
public static class ItemColors
{
    /// <summary>
    /// The hex digits run red, green, blue, so 0xE8402F is 232, 64, 47. WornGear has a method with
    /// this same name and must write ItemColors.Glove in full.
    /// </summary>
    public static readonly Color Glove = Color.Hex(0xE8402F);
    public static readonly Color GloveLight = Color.Hex(0xFF7A5C);
    public static readonly Color Cuff = Color.Hex(0xF6F1E4);
    public static readonly Color Shoe = Color.Hex(0x16A89E);
    public static readonly Color ShoeLight = Color.Hex(0x5FD3C6);
    public static readonly Color Sole = Color.Hex(0xF7F7F2);
    /// <summary>
    /// WornGear.Coil alternates this pair ring by ring, even rings light and odd rings dark, so the
    /// two must stay distinct for the coil to read.
    /// </summary>
    public static readonly Color Spring = Color.Hex(0x8DB9E8);
    public static readonly Color SpringDark = Color.Hex(0x4F7FB8);
    public static readonly Color Bear = Color.Hex(0xB86E35);
    public static readonly Color BearLight = Color.Hex(0xF2CF9C);
    public static readonly Color Shirt = Color.Hex(0x3CBF5E);
    public static readonly Color ShirtDark = Color.Hex(0x238A40);
    public static readonly Color Iron = Color.Hex(0x8E939C);
    public static readonly Color IronLight = Color.Hex(0xC9CDD4);
    public static readonly Color IronDark = Color.Hex(0x5E636C);
    public static readonly Color BalloonRed = Color.Hex(0xF2475A);
    public static readonly Color BalloonBlue = Color.Hex(0x4FA8F5);
    public static readonly Color Fan = Color.Hex(0x7ED6EE);
    public static readonly Color FanRing = Color.Hex(0x4B6C96);
    /// <summary>
    /// Wood and WoodDark follow Palette but WoodLight is a literal, so a recolour in Palette needs
    /// WoodLight matched by hand.
    /// </summary>
    public static readonly Color Wood = Palette.Wood;
    public static readonly Color WoodLight = Color.Hex(0xC99259);
    public static readonly Color WoodDark = Palette.WoodDark;
    public static readonly Color Flame = Color.Hex(0xFF7A1A);
    public static readonly Color FlameCore = Color.Hex(0xFFD84A);
    public static readonly Color Hat = Color.Hex(0x7A4FC9);
    public static readonly Color HatBand = Color.Hex(0xFFD23F);
    public static readonly Color Blade = Color.Hex(0xE3E9F0);
    public static readonly Color Grip = Color.Hex(0x3A3A46);
    public static readonly Color Battery = Color.Hex(0x33333D);
    public static readonly Color BatteryCap = Color.Hex(0xF2A93B);
    public static readonly Color Rope = Color.Hex(0xDDB170);
    public static readonly Color RopeDark = Color.Hex(0xA87B3E);
    public static readonly Color Fridge = Color.Hex(0xE6F2FA);
    public static readonly Color FridgeShade = Color.Hex(0xB8CFE0);
    public static readonly Color Rock = Color.Hex(0xA69B8C);
    public static readonly Color RockDark = Color.Hex(0x7D7366);
    public static readonly Color Sock = Color.Hex(0xC46BD6);
    public static readonly Color SockLight = Color.Hex(0xF3E4F7);
    public static readonly Color Leaf = Color.Hex(0x62B93F);
    public static readonly Color LeafDark = Color.Hex(0x3D8A26);
    public static readonly Color Cup = Color.Hex(0xF4E3C1);
    public static readonly Color Coffee = Color.Hex(0x7A4A2A);
    /// <summary>
    /// Shares the outline colour of Palette; the helmet's eye slit and breathing holes use it to
    /// look like openings.
    /// </summary>
    public static readonly Color Ink = Palette.Outline;
    public static readonly Color Puff = Color.Hex(0xDADDE3);
}
