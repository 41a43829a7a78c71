using System.Runtime.InteropServices;

namespace Host.Desktop;

/// <summary>The window cannot be opened; <see cref="Exception.Message"/> is one line that says why.</summary>
public sealed class DisplayUnavailableException(string reason) : Exception(reason)
{
    /// <summary>The line a program prints for <paramref name="reason"/> (the app and the host print the same one).</summary>
    public static string LineFor(string reason) => $"cannot open a window: {reason}";
}

/// <summary>
/// Checks that a window can be opened before asking the native library to open one: with no
/// reachable X display or no OpenGL library, window creation kills the process instead of failing.
/// <see cref="Open"/> keeps its connection to the display until the window exists: an X server
/// whose last client leaves resets itself, and a window asked for during that reset is refused
/// (which the native library does not survive). The libraries it loads stay loaded: the window
/// library loads the same two straight after. From the moment the X library is loaded, a lost
/// connection ends the game in one line (<see cref="EndInOneLineWhenLost"/>): the server may go
/// away while the window is being made, and Xlib's own handler then prints its two lines.
/// </summary>
public static class DisplayProbe
{
    static IntPtr x11, openDisplay, closeDisplay, defaultScreen, displayWidth, displayHeight;
    static bool glLoaded, handlerSet;
    static string displayName = "";

    /// <summary>The exit code of a game whose X display went away.</summary>
    public const int LostExitCode = 1;

    /// <summary>Null when a window can be opened, else a one-line reason.</summary>
    public static string? Check()
    {
        using var held = Open(out var reason);
        return reason;
    }

    /// <summary>
    /// Connects to the display the window will use and checks the OpenGL library. Null and a
    /// one-line <paramref name="reason"/> when a window cannot be opened; else a connection to
    /// dispose of once the window is created (on other systems than Linux, one that holds nothing).
    /// </summary>
    public static HeldDisplay? Open(out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return new HeldDisplay(IntPtr.Zero); // other platforms fail politely on their own

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set (no X display; under a headless system run through xvfb-run, or use --headless)";
            return null;
        }
        if (x11 == IntPtr.Zero)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            {
                reason = "libX11.so.6 cannot be loaded (install the X11 client library)";
                return null;
            }
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out openDisplay) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out closeDisplay))
            {
                reason = "libX11.so.6 has no XOpenDisplay (a broken X11 client library)";
                return null;
            }
            // The screen's size bounds a remembered window before it is made (optional: without them, no bound).
            if (!NativeLibrary.TryGetExport(lib, "XDefaultScreen", out defaultScreen) || !NativeLibrary.TryGetExport(lib, "XDisplayWidth", out displayWidth)
                || !NativeLibrary.TryGetExport(lib, "XDisplayHeight", out displayHeight))
                defaultScreen = displayWidth = displayHeight = IntPtr.Zero;
            x11 = lib;
        }
        // Before any connection of ours or the window library's exists, so none is lost without the game's one line.
        EndInOneLineWhenLost();
        if (!glLoaded && !NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            reason = "libGL.so.1 cannot be loaded (install an OpenGL driver, e.g. libgl1 and libgl1-mesa-dri)";
            return null;
        }
        glLoaded = true;
        displayName = display;
        var connection = Connect(display);
        if (connection == IntPtr.Zero)
        {
            reason = $"cannot connect to the X display '{display}'";
            return null;
        }
        return new HeldDisplay(connection);
    }

    /// <summary>
    /// From now on a lost X display ends the process with one line on standard error and exit
    /// code <see cref="LostExitCode"/>. Xlib's own handler says it in one line or in two, depending
    /// on how the connection broke. The handler runs on the game's thread inside a window call; the
    /// save's writer may be writing on its own thread, so it is given a moment to finish (saves are
    /// only ever renamed into place whole, so even a cut-off write leaves the last one). Set by
    /// <see cref="Open"/> as soon as the X library is loaded; once is enough.
    /// </summary>
    public static unsafe void EndInOneLineWhenLost()
    {
        if (handlerSet || x11 == IntPtr.Zero || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnConnectionLost);
        handlerSet = true;
    }

    [UnmanagedCallersOnly]
    static int OnConnectionLost(IntPtr display)
    {
        Console.Out.Flush();
        Console.Error.WriteLine($"the connection to the X display '{displayName}' was lost; the game ends");
        Console.Error.Flush();
        FileStore.FinishWrites(TimeSpan.FromSeconds(2));
        // Straight out: the window library cannot be shut down without the server, and exit
        // handlers of the graphics libraries would only reach for it again.
        _exit(LostExitCode);
        return 0;
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int status);

    static unsafe IntPtr Connect(string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)openDisplay)(name); }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    /// <summary>An open connection to the X display; disposing of it closes it.</summary>
    public sealed class HeldDisplay : IDisposable
    {
        IntPtr connection;

        internal HeldDisplay(IntPtr connection) { this.connection = connection; }

        /// <summary>The size of the X screen the window will open on (all its monitors together), or null where it cannot be asked.</summary>
        public unsafe (int Width, int Height)? ScreenSize
        {
            get
            {
                if (connection == IntPtr.Zero || defaultScreen == IntPtr.Zero) return null;
                int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(connection);
                int w = ((delegate* unmanaged<IntPtr, int, int>)displayWidth)(connection, screen);
                int h = ((delegate* unmanaged<IntPtr, int, int>)displayHeight)(connection, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
        }

        public unsafe void Dispose()
        {
            if (connection == IntPtr.Zero) return;
            ((delegate* unmanaged<IntPtr, int>)closeDisplay)(connection);
            connection = IntPtr.Zero;
        }
    }
}
