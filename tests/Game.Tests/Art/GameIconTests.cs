using Content;

namespace Game.Tests.Art;

/// <summary>The game's icon, drawn into pixels for the window, the desktop entry and the macOS bundle.</summary>
public class GameIconTests
{
    static (byte r, byte g, byte b, byte a) At(byte[] rgba, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    static (byte, byte, byte) Rgb(Host.Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // Every size the releases use: the same picture, transparent outside its rounded tile, the hero's
    // blue in the hub, the gear's gold on the body, the tile's blue between the teeth.
    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void TheIconIsAGearOnATileAtEverySize(int size)
    {
        var px = GameIcon.Rgba(size);
        Assert.Equal(size * size * 4, px.Length);
        Assert.Equal(0, At(px, size, 0, 0).a);            // a rounded corner: see-through
        Assert.Equal(0, At(px, size, size - 1, size - 1).a);
        var hub = At(px, size, size / 2, size / 2);
        Assert.Equal((255, Rgb(Palette.Hero)), (hub.a, (hub.r, hub.g, hub.b)));
        // Halfway out on the gear's body, left of the hub: gold, lit from above a little less than its top.
        var body = At(px, size, size / 2 - (int)(size * 0.21f), size / 2);
        Assert.Equal(255, body.a);
        Assert.True(body.r > 200 && body.g > 120 && body.b < 80, $"the gear's body is {body}");
        // Near the edge, mid-height: the tile (opaque, dark blue), outside every tooth.
        var tile = At(px, size, (int)(size * 0.06f), size / 2);
        Assert.Equal(255, tile.a);
        Assert.True(tile.b > tile.r && tile.b < 120, $"the tile is {tile}");
    }
}
