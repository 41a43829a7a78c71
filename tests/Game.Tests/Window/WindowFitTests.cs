using Host.Desktop;

namespace Game.Tests.Window;

/// <summary>The first window's size from its monitor: the monitor's orientation, most of it, and never off its edges.</summary>
public sealed class WindowFitTests
{
    public static TheoryData<int, int, int, int> Monitors => new()
    {
        { 1920, 1080, 1344, 756 },   // 16:9: 70 % of its height
        { 2560, 1440, 1792, 1008 },
        { 3840, 2160, 2688, 1512 },
        { 2560, 1080, 1344, 756 },   // 21:9: the same height
        { 1280, 1024, 1152, 648 },   // 5:4: 70 % would be wider than 90 % of it
        { 1024, 768, 922, 518 },
        { 1080, 1920, 756, 1344 },   // portrait: a portrait window, 70 % of its width
        { 800, 1280, 560, 996 },
        { 1, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void A_first_window_takes_the_monitors_orientation_and_most_of_it(int mw, int mh, int w, int h)
    {
        var (fw, fh) = WindowFit.ForMonitor(mw, mh);
        Assert.Equal((w, h), (fw, fh));
        Assert.InRange(fw, 1, Math.Max(1, (int)(mw * 0.9f + 0.5f)));
        Assert.InRange(fh, 1, Math.Max(1, (int)(mh * 0.85f + 0.5f)));
        Assert.Equal(mh > mw, fh > fw);
    }
}
