/*
 * Holds the shared colours, each set once from a hex value; scene and scenery builders use them
 * directly or derive shades and transparency from them, so one edit here recolours several
 * unrelated things.
 */
using Host;

namespace Content;

/// <summary>The one palette every piece of content draws from.</summary>
public static class Palette
{
    public static readonly Color Sand = Color.Hex(0xE9C98B);
    /// <summary>
    /// Foliage and ground patches are scaled from this, from 0.6 for a grove's first tree to 1.1
    /// for a light tuft, so they shift together.
    /// </summary>
    public static readonly Color Grass = Color.Hex(0x8CC63F);
    public static readonly Color SkyTop = Color.Hex(0x6CB8EA);
    public static readonly Color SkyBottom = Color.Hex(0xD8EEF9);
    public static readonly Color Stone = Color.Hex(0x9A9A9E);
    public static readonly Color StoneDark = Color.Hex(0x6E6E74);
    public static readonly Color Wood = Color.Hex(0x9B6A3C);
    public static readonly Color WoodDark = Color.Hex(0x6B4423);
    public static readonly Color Hero = Color.Hex(0x2F7DF6);
    public static readonly Color HeroLight = Color.Hex(0xFFD9B3);
    public static readonly Color Gear = Color.Hex(0xFFB020);
    public static readonly Color Fire = Color.Hex(0xFF5A1F);
    public static readonly Color Enemy = Color.Hex(0xD6336C);
    public static readonly Color Dead = Color.Hex(0x7A7A7A);
    public static readonly Color Coin = Color.Hex(0xFFD23F);
    /// <summary>
    /// Also draws the faces' eyes and mouths and, at 0.6 alpha, dims the screen behind the win and
    /// fail panels.
    /// </summary>
    public static readonly Color Outline = Color.Hex(0x2B2B33);
    public static readonly Color Ui = Color.Hex(0x23324A);
    public static readonly Color UiAccent = Color.Hex(0x35C46A);
    // Props of the first level: bright blades and iron gear.
    public static readonly Color Steel = Color.Hex(0xE6F0FA);
    public static readonly Color SteelEdge = Color.Hex(0xFFFFFF);
    public static readonly Color Iron = Color.Hex(0x7D8794);
}
