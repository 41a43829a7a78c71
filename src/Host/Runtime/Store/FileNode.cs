using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Host;

/// <summary>
/// What a path names on disk, asked of the OS without opening it: its kind (a FIFO's open blocks
/// until someone opens the other end, a device's may never end), its identity (device and inode,
/// so two names of one file are told apart from two files), and whether a folder may be written.
/// Linux asks <c>statx</c>, macOS <c>stat</c>; where neither can be asked (Windows, an old C
/// library) a path that is not a folder counts as a regular file and identities are unknown (null),
/// which is what the runtime alone could tell.
/// </summary>
public static unsafe partial class FileNode
{
    /// <summary>The kinds that matter to a reader or writer of files.</summary>
    public enum Kind
    {
        /// <summary>Nothing by that name (a dangling link included).</summary>
        Missing,
        Regular,
        Directory,
        /// <summary>A FIFO, a device or a socket: never opened for a save, a setting or a replay.</summary>
        Special,
    }

    /// <summary>A file's identity: the same two numbers for every name of one file, and only for it.</summary>
    public readonly record struct Id(ulong Device, ulong Inode);

    const int AtFdCwd = -100, AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxIno = 0x100;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000;
    const int WOk = 2, XOk = 1, ROk = 4;
    const int EPerm = 1, ENoSys = 38;

    // Only the fields read here: struct statx is the same on every Linux architecture.
    const int StatxModeAt = 28, StatxInoAt = 32, StatxDevMajorAt = 136, StatxDevMinorAt = 140, StatxSize = 256;
    // macOS's struct stat with 64-bit inodes: st_dev (32 bits) at 0, st_mode at 4, st_ino at 8.
    const int MacModeAt = 4, MacInoAt = 8, MacStatSize = 256;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MacStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MacStatIntel(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int MacFstat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int MacFstatIntel(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Access(string path, int mode);

    // Off once a call found no such function (an old C library): the runtime's own answers then.
    static volatile bool unavailable = OperatingSystem.IsWindows() || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    static bool IntelMac => OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    /// <summary>Whether kinds and identities come from the OS here (false: the runtime's guesses, identities null).</summary>
    public static bool Asked => !unavailable;

    /// <summary>The raw mode and identity of <paramref name="path"/> (links followed); false when it names nothing.</summary>
    static bool TryStat(string path, out int mode, out Id id)
    {
        mode = 0;
        id = default;
        byte* buf = stackalloc byte[StatxSize];
        try
        {
            int r;
            if (OperatingSystem.IsLinux())
            {
                r = Statx(AtFdCwd, path, 0, StatxType | StatxIno, buf);
                if (r != 0)
                {
                    // A kernel (or a sandbox) without the call: the runtime's own answers from now on.
                    if (Marshal.GetLastPInvokeError() is ENoSys or EPerm) unavailable = true;
                    return false;
                }
                mode = *(ushort*)(buf + StatxModeAt);
                id = new Id(((ulong)*(uint*)(buf + StatxDevMajorAt) << 32) | *(uint*)(buf + StatxDevMinorAt), *(ulong*)(buf + StatxInoAt));
                return true;
            }
            r = IntelMac ? MacStatIntel(path, buf) : MacStat(path, buf);
            if (r != 0) return false;
            mode = *(ushort*)(buf + MacModeAt);
            id = new Id((uint)*(int*)buf, *(ulong*)(buf + MacInoAt));
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    /// <summary>What <paramref name="path"/> names, links followed (a dangling link: <see cref="Kind.Missing"/>).</summary>
    public static Kind KindOf(string path)
    {
        if (!unavailable && TryStat(path, out int mode, out _)) return KindOfMode(mode);
        // (TryStat may have found the OS cannot be asked: then the runtime answers.)
        if (!unavailable) return Kind.Missing;
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    static Kind KindOfMode(int mode) => (mode & SIfMt) switch
    {
        SIfReg => Kind.Regular,
        SIfDir => Kind.Directory,
        _ => Kind.Special,
    };

    /// <summary>The identity of the file <paramref name="path"/> names (links followed); null when it names nothing or it cannot be asked.</summary>
    public static Id? IdOf(string path) => !unavailable && TryStat(path, out _, out var id) ? id : null;

    /// <summary>The identity of an open file; null when it cannot be asked.</summary>
    public static Id? IdOf(SafeFileHandle handle)
    {
        if (unavailable || handle.IsInvalid || handle.IsClosed) return null;
        byte* buf = stackalloc byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            if (OperatingSystem.IsLinux())
            {
                if (Statx(fd, "", AtEmptyPath, StatxType | StatxIno, buf) != 0) return null;
                return new Id(((ulong)*(uint*)(buf + StatxDevMajorAt) << 32) | *(uint*)(buf + StatxDevMinorAt), *(ulong*)(buf + StatxInoAt));
            }
            if ((IntelMac ? MacFstatIntel(fd, buf) : MacFstat(fd, buf)) != 0) return null;
            return new Id((uint)*(int*)buf, *(ulong*)(buf + MacInoAt));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Whether this process may make and replace files in <paramref name="folder"/> (the C
    /// library's <c>access</c>, which knows of every rule the OS applies); true where it cannot be asked.
    /// </summary>
    public static bool MayWriteIn(string folder) => Ask(folder, WOk | XOk);

    /// <summary>Whether this process may list and enter <paramref name="folder"/>; true where it cannot be asked.</summary>
    public static bool MayEnter(string folder) => Ask(folder, ROk | XOk);

    static bool Ask(string path, int mode)
    {
        if (unavailable) return true;
        try { return Access(path, mode) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
    }

    /// <summary>A player's words for a kind that is not a regular file ("a named pipe", "a device"...).</summary>
    public static string Describe(string path)
    {
        if (unavailable || !TryStat(path, out int mode, out _)) return "not a regular file";
        return (mode & SIfMt) switch
        {
            0x1000 => "a named pipe (FIFO), not a file",
            0x2000 => "a character device, not a file",
            0x6000 => "a block device, not a file",
            0xC000 => "a socket, not a file",
            SIfDir => "a folder, not a file",
            _ => "not a regular file",
        };
    }
}
