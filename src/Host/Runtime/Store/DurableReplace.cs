using System.Runtime.InteropServices;

namespace Host;

/// <summary>
/// Renames a file over another so that the new name survives a power cut once this returns. On
/// Windows the rename is made with write-through (MoveFileEx with MOVEFILE_WRITE_THROUGH), which
/// returns only once the change is on the disk; on Linux and macOS the rename is followed by a flush
/// of the folder (<see cref="FolderFlush"/>).
/// </summary>
internal static partial class DurableReplace
{
    const uint MoveFileReplaceExisting = 0x1;
    const uint MoveFileWriteThrough = 0x8;
    const int ErrorAccessDenied = 5;

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string from, string to, uint flags);

    /// <summary>Replaces <paramref name="target"/> with <paramref name="source"/>; throws as <see cref="File.Move(string, string, bool)"/> does.</summary>
    public static void Replace(string source, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.Move(source, target, overwrite: true);
            FolderFlush.Flush(Path.GetDirectoryName(Path.GetFullPath(target))!);
            return;
        }
        if (MoveFileEx(source, target, MoveFileReplaceExisting | MoveFileWriteThrough)) return;
        int error = Marshal.GetLastPInvokeError();
        string message = $"cannot replace '{target}' ({Marshal.GetPInvokeErrorMessage(error)})";
        // The same exceptions as the runtime's own move, so a write's failure reads the same.
        if (error == ErrorAccessDenied) throw new UnauthorizedAccessException(message);
        throw new IOException(message, unchecked((int)0x80070000) | error);
    }
}
