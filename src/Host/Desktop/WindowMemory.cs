using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Remembers the window's size, position and full-screen state in the player's settings. A change is
/// written once it has settled (<see cref="SettleSeconds"/> after the last change, so dragging an
/// edge does not write every frame); the windowed size and position are kept while full screen,
/// so leaving full screen next time returns to them. What is read back is never trusted beyond
/// the monitor: the size is bounded by the X screen before the window is made
/// (<see cref="FitScreen"/>; a remembered 16384 × 16384 window would take gigabytes and seconds a
/// frame), and once it is open, size and position are clamped to the monitor it opens on (<see cref="Clamp"/>).
/// </summary>
public sealed class WindowMemory
{
    public const double SettleSeconds = 0.5;
    /// <summary>A remembered size below this is not restored (a window too small to find again).</summary>
    public const int MinSize = 120;

    readonly ISettings settings;
    Placement saved, seen;
    double changedAt = -1;

    public readonly record struct Placement(int Width, int Height, int X, int Y, bool Fullscreen, bool HasPosition);

    public WindowMemory(ISettings settings)
    {
        this.settings = settings;
        saved = seen = Read(settings) ?? default;
    }

    /// <summary>The placement last seen (while full screen: the windowed size and position kept from before).</summary>
    public Placement Seen => seen;

    /// <summary>The placement kept in <paramref name="settings"/>, or null when none (or a damaged one) is kept.</summary>
    public static Placement? Read(ISettings settings)
    {
        int w = settings.Get(HostSettings.WindowWidth), h = settings.Get(HostSettings.WindowHeight);
        if (w < MinSize || h < MinSize) return null;
        bool hasPos = settings.IsSet(HostSettings.WindowX) && settings.IsSet(HostSettings.WindowY);
        return new Placement(w, h, settings.Get(HostSettings.WindowX), settings.Get(HostSettings.WindowY),
            settings.Get(HostSettings.WindowFullscreen) != 0, hasPos);
    }

    /// <summary>Keeps the parts of <paramref name="p"/> that differ from <paramref name="before"/>.</summary>
    public static void Write(ISettings settings, Placement p, Placement before)
    {
        if (p.Width != before.Width && p.Width >= MinSize) settings.Set(HostSettings.WindowWidth, p.Width);
        if (p.Height != before.Height && p.Height >= MinSize) settings.Set(HostSettings.WindowHeight, p.Height);
        if (p.HasPosition && (p.X != before.X || !before.HasPosition)) settings.Set(HostSettings.WindowX, p.X);
        if (p.HasPosition && (p.Y != before.Y || !before.HasPosition)) settings.Set(HostSettings.WindowY, p.Y);
        if (p.Fullscreen != before.Fullscreen) settings.Set(HostSettings.WindowFullscreen, p.Fullscreen ? 1 : 0);
    }

    /// <summary>A monitor's place and size in the desktop's pixels.</summary>
    public readonly record struct Monitor(int X, int Y, int Width, int Height);

    /// <summary>The size to make the window at for <paramref name="p"/>: no larger than the X screen (when known).</summary>
    public static (int Width, int Height) FitScreen(Placement p, (int Width, int Height)? screen) =>
        screen is { } s ? (Math.Min(p.Width, s.Width), Math.Min(p.Height, s.Height)) : (p.Width, p.Height);

    /// <summary>
    /// The monitor a remembered placement opens on: the one it covers most, else (it lies on none,
    /// or has no position) <paramref name="fallback"/>, the monitor the window opened on.
    /// </summary>
    public static Monitor OpensOn(Placement p, IReadOnlyList<Monitor> monitors, Monitor fallback)
    {
        if (!p.HasPosition) return fallback;
        long best = 0;
        var on = fallback;
        foreach (var m in monitors)
        {
            long w = Math.Max(0L, (long)Math.Min(p.X + p.Width, m.X + m.Width) - Math.Max(p.X, m.X));
            long h = Math.Max(0L, (long)Math.Min(p.Y + p.Height, m.Y + m.Height) - Math.Max(p.Y, m.Y));
            if (w * h > best) { best = w * h; on = m; }
        }
        return on;
    }

    /// <summary>
    /// <paramref name="p"/> clamped to <paramref name="m"/>: no larger than the monitor, and (with a
    /// position) wholly on it, moved in by the least that takes. A placement without a position keeps none.
    /// </summary>
    public static Placement Clamp(Placement p, Monitor m)
    {
        if (m.Width < 1 || m.Height < 1) return p;
        int w = Math.Min(p.Width, m.Width), h = Math.Min(p.Height, m.Height);
        if (!p.HasPosition) return p with { Width = w, Height = h };
        int x = (int)Math.Clamp((long)p.X, m.X, (long)m.X + m.Width - w);
        int y = (int)Math.Clamp((long)p.Y, m.Y, (long)m.Y + m.Height - h);
        return p with { Width = w, Height = h, X = x, Y = y };
    }

    /// <summary>
    /// After the window opened at the remembered size: clamps it to the monitor it opens on, puts it
    /// back where it was (moved onto that monitor if need be) and in full screen.
    /// </summary>
    public void Restore()
    {
        var p = Read(settings);
        if (p is { } r)
        {
            var monitors = new List<Monitor>();
            int n = Raylib.GetMonitorCount();
            for (int i = 0; i < n; i++) monitors.Add(MonitorAt(i));
            var fit = Clamp(r, OpensOn(r, monitors, MonitorAt(Raylib.GetCurrentMonitor())));
            if (fit.Width != Raylib.GetScreenWidth() || fit.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(fit.Width, fit.Height);
            if (fit.HasPosition) Raylib.SetWindowPosition(fit.X, fit.Y);
            if (r.Fullscreen && !Full()) Raylib.ToggleBorderlessWindowed();
        }
        seen = Current(saved);
    }

    static Monitor MonitorAt(int i)
    {
        var mp = Raylib.GetMonitorPosition(i);
        return new Monitor((int)mp.X, (int)mp.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
    }

    internal static bool Full() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    static Placement Current(Placement last)
    {
        bool full = Full();
        // While full screen or minimised the window's own size says nothing about the windowed one.
        if (full || Raylib.IsWindowMinimized()) return last with { Fullscreen = full };
        var pos = Raylib.GetWindowPosition();
        return new Placement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, false, true);
    }

    /// <summary>Once a frame, with the wall clock in seconds.</summary>
    public void Observe(double now) => Track(Current(seen), now);

    /// <summary>
    /// Takes this frame's placement: a change restarts the settle wait; once the placement has stood
    /// still for <see cref="SettleSeconds"/>, what differs from the stored one is written.
    /// </summary>
    public void Track(Placement cur, double now)
    {
        if (cur != seen) { seen = cur; changedAt = now; }
        if (changedAt >= 0 && now - changedAt >= SettleSeconds)
        {
            changedAt = -1;
            if (seen != saved) { Write(settings, seen, saved); saved = seen; }
        }
    }
}
