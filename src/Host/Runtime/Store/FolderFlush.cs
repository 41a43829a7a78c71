using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// Flushes a folder's entries to disk, so that a rename into it survives a power cut. .NET has no
/// call for this, so on Linux it is open + fsync + close on the folder; elsewhere it does nothing.
/// </summary>
internal static partial class FolderFlush
{
    const int ORdOnly = 0;
    const int OCloExec = 0x80000; // same value on every Linux architecture we build for
    const int EInval = 22;        // the file system cannot flush folders: nothing more to do

    static volatile bool unavailable;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Throws <see cref="IOException"/> when the folder could not be flushed.</summary>
    public static void Flush(string folder)
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        int fd;
        try { fd = Open(folder, ORdOnly | OCloExec); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return;
        }
        if (fd < 0) throw new IOException($"cannot open the folder to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno != EInval) throw new IOException($"cannot flush the folder (errno {errno})");
            }
        }
        finally { Close(fd); }
    }
}
