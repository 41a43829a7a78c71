using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// One game per save: an exclusive lock on a lock file beside the save, held by an open file for as
/// long as the store lives. It is an OS lock, not a marker file, so the OS lets go of it however the
/// process ends (a kill or a crash included) and a stale lock never keeps the next game out. The
/// file itself stays (removing it would race with a game that is opening it).
/// The lock is the runtime's <see cref="FileShare.None"/>: a share mode on Windows, an
/// <c>flock</c> on Linux and macOS. On Linux the flock is also taken here directly, so the
/// runtime's switch that turns its own file locking off cannot let two games write one save.
/// An OS lock guards a file, not a name: once the lock file (or its folder) is removed or replaced,
/// the name leads to another file that anyone may lock. So the lock keeps the identity of the file
/// it locked and of its folder, and <see cref="Guards"/> tells whether the names still lead there.
/// </summary>
internal sealed partial class SaveLock : IDisposable
{
    public enum Outcome
    {
        Held,
        /// <summary>Another process holds it.</summary>
        InUse,
        /// <summary>The lock file cannot be made or opened (the folder is read-only, not a folder...).</summary>
        Unavailable,
    }

    const int LockEx = 2, LockNb = 4;  // flock's operations, the same on every Linux architecture
    const int EWouldBlock = 11;        // EAGAIN on Linux

    readonly FileStream stream;
    readonly string path, folder;
    readonly FileNode.Id? fileId, folderId;

    SaveLock(FileStream stream, string path)
    {
        this.stream = stream;
        this.path = path;
        folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        fileId = FileNode.IdOf(stream.SafeFileHandle);
        folderId = FileNode.IdOf(folder);
        // Where identities cannot be asked (or make no sense), the lock guards as it always did.
        if (fileId is not { Inode: not 0 } || FileNode.IdOf(path) != fileId) fileId = null;
    }

    /// <summary>
    /// Whether the lock still guards the save: its path names the very file locked, in the very
    /// folder it was taken in. False once either was removed, renamed or replaced (the lock then
    /// holds a file nobody else will ever open, and another game could lock the new one).
    /// </summary>
    public bool Guards => fileId == null || (FileNode.IdOf(path) == fileId && FileNode.IdOf(folder) == folderId);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    /// <summary>Tries to take the lock on <paramref name="path"/>; <paramref name="error"/> says why not when it is unavailable.</summary>
    public static Outcome TryTake(string path, out SaveLock? held, out Exception? error)
    {
        held = null;
        error = null;
        // A FIFO or a device by that name would hold the open (or do worse): it is no lock file.
        if (FileNode.KindOf(path) is FileNode.Kind.Special or FileNode.Kind.Directory)
        {
            error = new IOException($"the lock file '{path}' is {FileNode.Describe(path)}");
            return Outcome.Unavailable;
        }
        FileStream fs;
        try { fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (IsSharingViolation(e)) { return Outcome.InUse; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            error = e;
            return Outcome.Unavailable;
        }
        if (OperatingSystem.IsLinux() && !FlockLinux(fs, out var outcome, out error))
        {
            fs.Dispose();
            return outcome;
        }
        held = new SaveLock(fs, path);
        return Outcome.Held;
    }

    static bool FlockLinux(FileStream fs, out Outcome outcome, out Exception? error)
    {
        outcome = Outcome.Held;
        error = null;
        int r;
        try { r = Flock((int)fs.SafeFileHandle.DangerousGetHandle(), LockEx | LockNb); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no libc to ask: the runtime's own lock is all there is
        }
        if (r == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == EWouldBlock) { outcome = Outcome.InUse; return false; }
        outcome = Outcome.Unavailable;
        error = new IOException($"cannot lock the file (errno {errno})");
        return false;
    }

    /// <summary>The runtime's "used by another process": EWOULDBLOCK from flock on Linux (11) and macOS (35), a sharing or lock violation on Windows.</summary>
    static bool IsSharingViolation(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream.Dispose();
}
