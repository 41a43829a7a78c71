using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename into it survives a power cut. .NET has no
/// call for this. On Linux it is open + fsync + close on the folder. On macOS fsync only hands the
/// data to the drive, whose cache may still lose it, so it is a full flush (fcntl F_FULLFSYNC),
/// falling back to fsync where the file system refuses that. Windows cannot flush a folder without
/// rights a game does not have: there the rename itself waits for the disk (<see cref="DurableReplace"/>).
/// </summary>
internal static partial class FolderFlush
{
    const int ORdOnly = 0;
    const int OCloExecLinux = 0x80000;   // the same on every Linux architecture we build for
    const int OCloExecMac = 0x1000000;
    const int FFullFsync = 51;           // macOS
    const int EInval = 22;               // the file system cannot flush folders: nothing more to do
    const int ENotSupMac = 45;

    static volatile bool unavailable;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    // fcntl is variadic; F_FULLFSYNC takes no third argument, so the two fixed ones are all there is
    // (they travel in registers on every ABI, Apple's arm64 included).
    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int cmd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Throws <see cref="IOException"/> when the folder could not be flushed.</summary>
    public static void Flush(string folder)
    {
        bool mac = OperatingSystem.IsMacOS();
        if (unavailable || !(OperatingSystem.IsLinux() || mac)) return;
        int fd;
        try { fd = Open(folder, ORdOnly | (mac ? OCloExecMac : OCloExecLinux)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return;
        }
        if (fd < 0) throw new IOException($"cannot open the folder to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (mac && Fcntl(fd, FFullFsync) == 0) return;
            if (Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno != EInval && !(mac && errno == ENotSupMac)) throw new IOException($"cannot flush the folder (errno {errno})");
            }
        }
        finally { Close(fd); }
    }
}
