using Host.Desktop;

namespace Game.Tests.Window;

/// <summary>
/// The mipmap chain the window builds itself instead of asking the driver: the levels the driver
/// would expect (down to 1 × 1, sizes halved and rounded down), each the average of the pixels it
/// covers, so a picture seen small keeps its colours and its edges' transparency.
/// </summary>
public class MipChainTests
{
    public static TheoryData<int, int, int[]> Sizes => new()
    {
        { 1, 1, [1, 1] },
        { 64, 64, [64, 64, 32, 32, 16, 16, 8, 8, 4, 4, 2, 2, 1, 1] },
        { 256, 96, [256, 96, 128, 48, 64, 24, 32, 12, 16, 6, 8, 3, 4, 1, 2, 1, 1, 1] },
        { 5, 3, [5, 3, 2, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheChainHasEveryLevelDownToOnePixel(int w, int h, int[] levels)
    {
        Assert.Equal(levels.Length / 2, MipChain.LevelCount(w, h));
        int bytes = 0;
        for (int i = 0; i < levels.Length; i += 2) bytes += levels[i] * levels[i + 1] * 4;
        Assert.Equal(bytes, MipChain.ChainBytes(w, h));
    }

    [Fact]
    public void EachLevelIsTheAverageOfTheOneAbove()
    {
        // 4 × 2: a left half opaque red, a right half clear; the 2 × 1 level keeps them apart,
        // the 1 × 1 level is their even mix.
        byte[] top =
        [
            255, 0, 0, 255,  255, 0, 0, 255,  0, 0, 0, 0,  0, 0, 0, 0,
            255, 0, 0, 255,  255, 0, 0, 255,  0, 0, 0, 0,  0, 0, 0, 0,
        ];
        var chain = new byte[MipChain.ChainBytes(4, 2)];
        MipChain.Build(top, 4, 2, chain);
        Assert.Equal(top, chain[..32]);
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0 }, chain[32..40]);
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, chain[40..44]);
    }

    [Fact]
    public void AnOddSizeIsSampledInsideItsPixelsAndAFlatColourStaysFlat()
    {
        const int w = 7, h = 5;
        var top = new byte[w * h * 4];
        for (int i = 0; i < top.Length; i += 4) { top[i] = 10; top[i + 1] = 200; top[i + 2] = 77; top[i + 3] = 255; }
        var chain = new byte[MipChain.ChainBytes(w, h)];
        MipChain.Build(top, w, h, chain);
        for (int i = 0; i < chain.Length; i += 4) Assert.Equal(new byte[] { 10, 200, 77, 255 }, chain[i..(i + 4)]);
    }

    [Fact]
    public void PixelsThatDoNotMatchTheSizeAreRefused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, new byte[MipChain.ChainBytes(2, 2)]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[4]));
    }
}
