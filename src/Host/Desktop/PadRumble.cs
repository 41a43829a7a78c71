using System.Runtime.InteropServices;

namespace Host.Desktop;

/// <summary>
/// The motors of the gamepad the window reads. The window library's own pad vibration call does
/// nothing in the desktop build we ship (it only logs that the platform lacks it), so the rumble
/// goes through each system's own way: on Windows the XInput pad (xinput1_4, else xinput9_1_0),
/// on Linux the pad's event device with a force-feedback rumble effect (found by the name the
/// window library reports for it); macOS offers no plain call for it, so a pad there stays still.
/// Whatever fails (no such library, a device the player may not open, a pad without motors)
/// leaves the pad still and says so once in the log; the game plays on.
/// </summary>
internal sealed unsafe partial class PadRumble(DesktopInput input, Log log) : IPadMotors, IDisposable
{
    bool warned;
    // Windows: when the motors are to stop (XInput runs them until told otherwise).
    double stopAt = -1;
    // Linux: the pad's event device and the effect uploaded to it.
    int device = -1;
    short effect = -1;
    string? deviceFor;

    public bool Ready => input.PadIndex >= 0;

    public void Rumble(float low, float high, float seconds)
    {
        low = Math.Clamp(low, 0f, 1f);
        high = Math.Clamp(high, 0f, 1f);
        seconds = Math.Clamp(seconds, 0f, 60f);
        try
        {
            bool done = OperatingSystem.IsWindows() ? XInputRumble(low, high, seconds)
                : OperatingSystem.IsLinux() ? EventRumble(low, high, seconds)
                : false;
            if (!done) Unavailable();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Unavailable(e.Message);
        }
    }

    /// <summary>Once a frame, with the wall clock in seconds: stops a rumble whose time is up (Windows).</summary>
    public void Tick(double now)
    {
        if (stopAt < 0 || now < stopAt) return;
        stopAt = -1;
        if (OperatingSystem.IsWindows()) XInputSet(0, 0);
    }

    void Unavailable(string? why = null)
    {
        if (warned) return;
        warned = true;
        log.Info($"the gamepad cannot rumble here ({why ?? (OperatingSystem.IsMacOS() ? "this system offers no call for it" : "its motors are out of reach")}); it stays still");
    }

    // ------------------------------------------------------------------ Windows: XInput

    static nint xinput = -1;
    static delegate* unmanaged<int, byte*, int> getState;
    static delegate* unmanaged<int, ushort*, int> setState;
    int xinputPad = -1;

    static bool LoadXInput()
    {
        if (xinput == -1)
        {
            xinput = 0;
            foreach (var name in (string[])["xinput1_4.dll", "xinput9_1_0.dll"])
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "XInputGetState", out var get) && NativeLibrary.TryGetExport(lib, "XInputSetState", out var set))
                {
                    getState = (delegate* unmanaged<int, byte*, int>)get;
                    setState = (delegate* unmanaged<int, ushort*, int>)set;
                    xinput = lib;
                    break;
                }
            }
        }
        return xinput != 0;
    }

    bool XInputRumble(float low, float high, float seconds)
    {
        if (!LoadXInput()) return false;
        // The first pad XInput reports connected: the window reads the first connected pad too.
        byte* state = stackalloc byte[16];
        xinputPad = -1;
        for (int i = 0; i < 4 && xinputPad < 0; i++) if (getState(i, state) == 0) xinputPad = i;
        if (xinputPad < 0) return false;
        XInputSet((ushort)(low * 65535f), (ushort)(high * 65535f));
        stopAt = seconds > 0f ? Raylib_cs.Raylib.GetTime() + seconds : -1;
        return true;
    }

    void XInputSet(ushort left, ushort right)
    {
        if (xinputPad < 0 || setState == null) return;
        ushort* v = stackalloc ushort[2];
        v[0] = left;
        v[1] = right;
        setState(xinputPad, v);
    }

    // ------------------------------------------------------------------ Linux: the event device's force feedback

    const int OpenReadWrite = 2, OpenCloseOnExec = 0x80000;
    const ushort FfRumble = 0x50, EvFf = 0x15;
    // _IOW('E', 0x80, struct ff_effect) and _IOW('E', 0x81, int) for a 64-bit kernel's 48-byte ff_effect.
    const uint UploadEffect = 0x40304580, RemoveEffect = 0x40044581;

    bool EventRumble(float low, float high, float seconds)
    {
        if (!OpenDevice()) return false;
        // struct ff_effect: type, id, direction, trigger, replay (length, delay), then the rumble's two magnitudes at 16.
        byte* e = stackalloc byte[48];
        new Span<byte>(e, 48).Clear();
        *(ushort*)e = FfRumble;
        *(short*)(e + 2) = effect;
        *(ushort*)(e + 10) = (ushort)Math.Min(65535f, seconds * 1000f);
        *(ushort*)(e + 16) = (ushort)(low * 65535f);
        *(ushort*)(e + 18) = (ushort)(high * 65535f);
        if (Ioctl(device, UploadEffect, e) < 0)
        {
            // The effect may have gone with a replugged pad: once more as a new one.
            *(short*)(e + 2) = -1;
            if (Ioctl(device, UploadEffect, e) < 0) return false;
        }
        effect = *(short*)(e + 2);
        // struct input_event: a time (16 bytes), then type, code and value: play the effect once.
        byte* ev = stackalloc byte[24];
        new Span<byte>(ev, 24).Clear();
        *(ushort*)(ev + 16) = EvFf;
        *(ushort*)(ev + 18) = (ushort)effect;
        *(int*)(ev + 20) = seconds > 0f ? 1 : 0;
        return Write(device, ev, 24) == 24;
    }

    /// <summary>Opens the event device whose name is the pad's (once per pad).</summary>
    bool OpenDevice()
    {
        var name = input.PadName;
        if (name == null) return false;
        if (device >= 0 && deviceFor == name) return true;
        CloseDevice();
        deviceFor = name;
        const string root = "/sys/class/input";
        if (!Directory.Exists(root)) return false;
        foreach (var dir in Directory.GetDirectories(root, "event*"))
        {
            string? devName = null;
            try { devName = File.ReadAllText(Path.Combine(dir, "device", "name")).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (devName != name) continue;
            int fd = Open("/dev/input/" + Path.GetFileName(dir), OpenReadWrite | OpenCloseOnExec);
            if (fd < 0) continue;
            device = fd;
            effect = -1;
            return true;
        }
        return false;
    }

    void CloseDevice()
    {
        if (device < 0) return;
        if (effect >= 0) IoctlInt(device, RemoveEffect, effect);
        Close(device);
        device = -1;
        effect = -1;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsLinux()) CloseDevice();
        else if (OperatingSystem.IsWindows() && stopAt >= 0) XInputSet(0, 0);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int Ioctl(int fd, nuint request, byte* argument);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int IoctlInt(int fd, nuint request, nint argument);
}
