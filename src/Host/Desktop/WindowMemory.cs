using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Remembers the window's size, position and full-screen state in the player's settings. A change is
/// written once it has settled (<see cref="SettleSeconds"/> after the last change, so dragging an
/// edge does not write every frame); the windowed size and position are kept while full screen,
/// so leaving full screen next time returns to them.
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

    /// <summary>After the window opened at the remembered size: puts it back where it was (if that is still on a monitor) and in full screen.</summary>
    public void Restore()
    {
        var p = Read(settings);
        if (p is { } r)
        {
            if (r.HasPosition && OnSomeMonitor(r)) Raylib.SetWindowPosition(r.X, r.Y);
            if (r.Fullscreen && !Full()) Raylib.ToggleBorderlessWindowed();
        }
        seen = Current(saved);
    }

    static bool OnSomeMonitor(Placement p)
    {
        // At least a corner's worth of the title bar must be on a monitor, else the window is lost off screen.
        const int margin = 48;
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var mp = Raylib.GetMonitorPosition(i);
            int mx = (int)mp.X, my = (int)mp.Y, mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (p.X + p.Width - margin > mx && p.X + margin < mx + mw && p.Y >= my - margin && p.Y + margin < my + mh) return true;
        }
        return false;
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
