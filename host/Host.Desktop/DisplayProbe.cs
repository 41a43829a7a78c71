using System.Runtime.InteropServices;

namespace Host.Desktop;

/// <summary>The window cannot be opened; <see cref="Exception.Message"/> is one line that says why.</summary>
public sealed class DisplayUnavailableException(string reason) : Exception(reason);

/// <summary>
/// Checks that a window can be opened before asking the native library to open one: with no
/// reachable X display or no OpenGL library, window creation kills the process instead of failing.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened, else a one-line reason.</summary>
    public static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null; // other platforms fail politely on their own

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "DISPLAY is not set (no X display; under a headless system run through xvfb-run, or use --headless)";

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 cannot be loaded (install the X11 client library)";
        try
        {
            if (!CanOpen(x11, display)) return $"cannot connect to the X display '{display}'";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "libGL.so.1 cannot be loaded (install an OpenGL driver, e.g. libgl1 and libgl1-mesa-dri)";
        NativeLibrary.Free(gl);
        return null;
    }

    static unsafe bool CanOpen(IntPtr x11, string display)
    {
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return false;
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var openFn = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var closeFn = (delegate* unmanaged<IntPtr, int>)close;
            var d = openFn(name);
            if (d == IntPtr.Zero) return false;
            closeFn(d);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
