namespace Host.Desktop;

/// <summary>
/// The size of a first window, from the monitor it opens on. The picture fills any window, so the
/// window takes the monitor's own orientation: on a landscape monitor a 16:9 window 70 % of its
/// height (room left for a task bar and the title bar, and the shape of most monitors, so full
/// screen later changes little); on a portrait one a 9:16 window 70 % of its width. Either way it
/// is never wider than 90 % or taller than 85 % of the monitor.
/// </summary>
public static class WindowFit
{
    const float Share = 0.7f, MaxWidth = 0.9f, MaxHeight = 0.85f, Wide = 16f / 9f;

    /// <summary>The window's width and height for a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>.</summary>
    public static (int Width, int Height) ForMonitor(int monitorWidth, int monitorHeight)
    {
        float mw = Math.Max(1, monitorWidth), mh = Math.Max(1, monitorHeight);
        bool portrait = mh > mw;
        float aspect = portrait ? 1f / Wide : Wide;
        float h = portrait ? mw * Share / aspect : mh * Share;
        float w = h * aspect;
        float fit = MathF.Min(1f, MathF.Min(mw * MaxWidth / w, mh * MaxHeight / h));
        return (Math.Max(1, (int)MathF.Round(w * fit)), Math.Max(1, (int)MathF.Round(h * fit)));
    }
}
