using System.Runtime.InteropServices;
using System.Text;

namespace XDisplay;

/// <summary>
/// A test's own connection to an X display, to act on a game's window as a player's desktop would:
/// find the window, move the pointer and press its buttons (the XTEST extension: real input events,
/// as a mouse gives them), ask the window to close as a title bar's close button does, read what
/// is on the screen, and see which cursor shows (XFIXES).
/// </summary>
public sealed unsafe partial class XClient : IDisposable
{
    readonly nint display;
    readonly nint root;

    XClient(nint display)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
    }

    /// <summary>Connects to <paramref name="name"/> (":3"); throws when no server answers.</summary>
    public static XClient Open(string name)
    {
        var d = XOpenDisplay(name);
        if (d == 0) throw new InvalidOperationException($"cannot connect to the X display {name}");
        return new XClient(d);
    }

    /// <summary>A viewable top-level window of process <paramref name="pid"/>, waited for up to <paramref name="timeout"/>; 0 when none came.</summary>
    public nint WaitForWindow(int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        do
        {
            var w = FindWindow(pid);
            if (w != 0) return w;
            Thread.Sleep(50);
        } while (DateTime.UtcNow < until);
        return 0;
    }

    nint FindWindow(int pid)
    {
        if (XQueryTree(display, root, out _, out _, out var children, out uint n) == 0) return 0;
        byte* attrs = stackalloc byte[256];
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var w = children[i];
                if (XGetWindowAttributes(display, w, attrs) == 0) continue;
                // XWindowAttributes.map_state: IsViewable (2), at byte 92 on a 64-bit system.
                if (*(int*)(attrs + 92) != 2) continue;
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, 6 /* CARDINAL */, out _, out int format, out nuint items, out _, out var data) != 0 || data == 0) continue;
                // A 32-bit property comes as longs.
                long owner = format == 32 && items == 1 ? *(long*)data : -1;
                XFree(data);
                if (owner == pid) return w;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree((nint)children);
        }
    }

    /// <summary>Where the window's top-left corner is on the screen.</summary>
    public (int X, int Y) Origin(nint window)
    {
        XTranslateCoordinates(display, window, root, 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size(nint window)
    {
        byte* attrs = stackalloc byte[256];
        XGetWindowAttributes(display, window, attrs);
        // x, y, width, height: four ints at the start.
        return (*(int*)(attrs + 8), *(int*)(attrs + 12));
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of the screen, as a mouse does.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>A click of the left button where the pointer is: pressed for <paramref name="held"/> (a game reads the button once a frame), then released.</summary>
    public void Click(TimeSpan? held = null)
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, 0);
        Thread.Sleep(held ?? TimeSpan.FromMilliseconds(120));
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Asks the window to close as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public void RequestClose(nint window)
    {
        var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, then the data.
        byte* e = stackalloc byte[192];
        new Span<byte>(e, 192).Clear();
        *(int*)e = 33;                       // ClientMessage
        *(int*)(e + 16) = 1;                 // send_event
        *(nint*)(e + 24) = display;
        *(nint*)(e + 32) = window;
        *(nint*)(e + 40) = protocols;        // message_type
        *(int*)(e + 48) = 32;                // format
        *(nint*)(e + 56) = delete;           // data.l[0]
        *(nint*)(e + 64) = 0;                // data.l[1]: CurrentTime
        XSendEvent(display, window, 0, 0, e);
        XSync(display, 0);
    }

    /// <summary>The screen's pixels in a rectangle, as RGB bytes row by row from the top.</summary>
    public byte[] Grab(int x, int y, int width, int height)
    {
        var image = XGetImage(display, root, x, y, (uint)width, (uint)height, ~0ul, 2 /* ZPixmap */);
        if (image == 0) throw new InvalidOperationException("the screen could not be read");
        try
        {
            byte* img = (byte*)image;
            byte* data = *(byte**)(img + 16);
            int stride = *(int*)(img + 44), bpp = *(int*)(img + 48);
            if (bpp != 32) throw new InvalidOperationException($"a screen of {bpp} bits a pixel is not read here");
            var rgb = new byte[width * height * 3];
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    byte* p = data + row * stride + col * 4;
                    int o = (row * width + col) * 3;
                    // A 24-bit TrueColor screen keeps blue, green, red in the low three bytes.
                    rgb[o] = p[2];
                    rgb[o + 1] = p[1];
                    rgb[o + 2] = p[0];
                }
            return rgb;
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function.
            var destroy = (delegate* unmanaged<nint, int>)(*(nint*)((byte*)image + 96));
            destroy(image);
        }
    }

    /// <summary>The cursor showing now, as its size, hot spot and pixels (two cursors of one look give equal texts).</summary>
    public string Cursor()
    {
        var c = XFixesGetCursorImage(display);
        if (c == 0) throw new InvalidOperationException("the cursor could not be read");
        try
        {
            byte* p = (byte*)c;
            int w = *(ushort*)(p + 4), h = *(ushort*)(p + 6), hx = *(ushort*)(p + 8), hy = *(ushort*)(p + 10);
            ulong* pixels = *(ulong**)(p + 24);
            var sb = new StringBuilder($"{w}x{h}@{hx},{hy}:");
            ulong hash = 14695981039346656037ul;
            for (int i = 0; i < w * h; i++) { hash ^= pixels[i] & 0xFFFFFFFF; hash *= 1099511628211ul; }
            sb.Append(hash.ToString("x16"));
            return sb.ToString();
        }
        finally { XFree(c); }
    }

    public void Dispose() => XCloseDisplay(display);

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6", Xfixes = "libXfixes.so.3";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);
    [LibraryImport(X11)] private static partial int XGetWindowAttributes(nint display, nint window, byte* attributes);
    [LibraryImport(X11)] private static partial int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11)] private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
    [LibraryImport(X11)] private static partial int XSync(nint display, int discard);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XSendEvent(nint display, nint window, int propagate, long mask, byte* ev);
    [LibraryImport(X11)] private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    [LibraryImport(Xfixes)] private static partial nint XFixesGetCursorImage(nint display);
}
