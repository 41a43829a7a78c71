namespace Host;

/// <summary>The save folder a game opens, and the one line to tell the player about it (null: nothing to tell; <see cref="Trouble"/>: a warning).</summary>
public readonly record struct SaveFolderChoice(string Folder, string? Line, bool Trouble = false);

/// <summary>
/// Moves the save folder of an earlier build (kept where the Linux rule put it, on every OS) to this
/// OS's own place, once, at the first start that finds it. Nothing is lost whatever happens: the
/// earlier folder is renamed whole when both places are on one disk, which cannot be half done; on
/// different disks it is copied into a hidden folder beside the new place, flushed, renamed into
/// place, and only then removed, so a kill part way leaves either the earlier folder whole (and a
/// leftover copy that the next start throws away and makes again) or the new folder whole.
/// Where both places hold something, the new one wins and the earlier one is left as it is.
/// </summary>
public static class SaveFolderMove
{
    /// <summary>The name of the copy under way, beside the new place.</summary>
    internal static string CopyPath(string newFolder) =>
        Path.Combine(Path.GetDirectoryName(newFolder)!, "." + Path.GetFileName(newFolder) + ".moving");

    /// <summary>
    /// Decides which folder to use and moves the earlier one when it should.
    /// <paramref name="mayMove"/> false (a run that never writes) reads the earlier folder where it is.
    /// <paramref name="saveFileName"/> names the save, whose lock tells whether an earlier game is
    /// still using the folder.
    /// </summary>
    public static SaveFolderChoice Settle(string? earlierFolder, string newFolder, bool mayMove = true, string saveFileName = "save.txt") =>
        Settle(earlierFolder, newFolder, mayMove, saveFileName, copyOnly: false);

    // copyOnly skips the rename (tests of the copy); afterCopy runs between the copy and the rename.
    internal static SaveFolderChoice Settle(string? earlierFolder, string newFolder, bool mayMove, string saveFileName, bool copyOnly, Action? afterCopy = null)
    {
        newFolder = Path.GetFullPath(newFolder);
        if (earlierFolder == null) return new(newFolder, null);
        earlierFolder = Path.GetFullPath(earlierFolder);
        if (SamePath(earlierFolder, newFolder) || !Directory.Exists(earlierFolder)) return new(newFolder, null);

        if (HasEntries(newFolder))
            return new(newFolder, $"store: both {earlierFolder} (an earlier build's) and {newFolder} hold a save folder; using {newFolder}, the earlier one is left as it is");
        if (!mayMove)
            return new(earlierFolder, $"store: reading the earlier build's save folder {earlierFolder} where it is (a game that saves moves it to {newFolder})");

        // An earlier build still playing on it keeps it: the store then refuses it as in use.
        var outcome = SaveLock.TryTake(Path.Combine(earlierFolder, saveFileName + ".lock"), out var held, out _);
        held?.Dispose();
        if (outcome == SaveLock.Outcome.InUse)
            return new(earlierFolder, $"store: another game is using the save folder {earlierFolder}; it is moved to {newFolder} at a later start", true);

        try
        {
            var parent = Path.GetDirectoryName(newFolder)!;
            Directory.CreateDirectory(parent);
            // An empty folder in the way (made by hand, or by an installer) holds nothing to keep.
            if (Directory.Exists(newFolder)) Directory.Delete(newFolder);
            TryDeleteTree(CopyPath(newFolder)); // a copy left by a start that was killed part way
            if (!copyOnly && TryRename(earlierFolder, newFolder))
            {
                FlushQuietly(parent);
                FlushQuietly(Path.GetDirectoryName(earlierFolder)!);
                return new(newFolder, $"store: moved the save folder from {earlierFolder} to {newFolder}");
            }
            CopyThenRemove(earlierFolder, newFolder, afterCopy);
            return new(newFolder, $"store: moved the save folder from {earlierFolder} to {newFolder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteTree(CopyPath(newFolder));
            if (HasEntries(newFolder))
                return new(newFolder, $"store: moved the save folder to {newFolder}, but could not remove {earlierFolder} ({e.Message}); it is left as it is", true);
            return new(earlierFolder, $"store: could not move the save folder {earlierFolder} to {newFolder} ({e.Message}); using it where it is", true);
        }
    }

    static bool TryRename(string from, string to)
    {
        try
        {
            Directory.Move(from, to);
            return true;
        }
        // Another disk (or a file system that cannot rename folders): copied instead.
        catch (IOException) when (Directory.Exists(from) && !Directory.Exists(to)) { return false; }
    }

    static void CopyThenRemove(string from, string to, Action? afterCopy)
    {
        string copy = CopyPath(to);
        CopyTree(from, copy);
        afterCopy?.Invoke();
        Directory.Move(copy, to);
        FolderFlush.Flush(Path.GetDirectoryName(to)!);
        Directory.Delete(from, recursive: true);
        FlushQuietly(Path.GetDirectoryName(from)!);
    }

    /// <summary>Copies the tree with each file flushed to disk, and each folder once its entries are in.</summary>
    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            using (var src = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var dst = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                src.CopyTo(dst);
                dst.Flush(flushToDisk: true);
            }
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(file));
        }
        foreach (var dir in Directory.EnumerateDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        FolderFlush.Flush(to);
    }

    static bool HasEntries(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return false;
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            return entries.MoveNext();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; } // unreadable: not ours to replace
    }

    static bool SamePath(string a, string b) =>
        string.Equals(a.TrimEnd(Path.DirectorySeparatorChar), b.TrimEnd(Path.DirectorySeparatorChar),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    static void FlushQuietly(string folder)
    {
        try { FolderFlush.Flush(folder); }
        catch (IOException) { }
    }

    static void TryDeleteTree(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
