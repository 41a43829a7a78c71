using Host;

namespace App;

/// <summary>
/// The files a command line names, checked before anything runs: the save folder (<c>--data-dir</c>)
/// must be a folder that is there or can be made, and every output (<c>--record</c>,
/// <c>--trace</c>, <c>--screenshot</c>, each <c>--shot</c>, <c>--art-sheet</c>) must be a file that
/// can be made and is none of the game's own: not the save, its lock, its temporary and damaged
/// copies, nor the settings file and its copies, in the folder given or in the default ones, and
/// not the replay being played. Files are compared by what they really are: every link on the way
/// is followed, and a file that exists is compared by its identity too (a second name of the save,
/// a hard link, is the save). An output that passes is made now (its folder too), so one that
/// cannot be written is refused before the play, not after it; the recording and the trace keep
/// the file opened here.
/// </summary>
public sealed class RunFiles : IDisposable
{
    /// <summary>The recording's file, opened and left as it was until the recording starts.</summary>
    public FileStream? Record { get; private set; }
    public FileStream? Trace { get; private set; }

    readonly List<string> made = new();

    static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Checks and makes the files of <paramref name="opts"/>; null and a one-line <paramref name="problem"/> when one cannot be used.</summary>
    public static RunFiles? Check(AppOptions opts, out string? problem)
    {
        problem = CheckDataDir(opts);
        if (problem != null) return null;
        var outputs = new List<(string option, string path, bool picture)>();
        if (opts.Record != null) outputs.Add(("--record", opts.Record, false));
        if (opts.Trace != null) outputs.Add(("--trace", opts.Trace, false));
        if (opts.Screenshot != null) outputs.Add(("--screenshot", opts.Screenshot, true));
        foreach (var s in opts.Shots) outputs.Add(("--shot", s.File, true));
        if (opts.ArtSheetFile != null) outputs.Add(("--art-sheet", opts.ArtSheetFile, true));
        if (outputs.Count == 0) return new RunFiles();

        foreach (var (option, path, picture) in outputs)
            if (picture && !string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            {
                problem = $"{option} writes a PNG picture; give its file the .png ending ({path})";
                return null;
            }

        var guarded = Guarded(opts);
        var files = new RunFiles();
        try
        {
            foreach (var (option, path, picture) in outputs)
            {
                problem = files.Make(option, path, picture, guarded);
                if (problem != null)
                {
                    files.Dispose();
                    return null;
                }
            }
            return files;
        }
        catch
        {
            files.Dispose();
            throw;
        }
    }

    /// <summary>A file of the game's that no output may be, by its real path (and its identity where it exists).</summary>
    sealed record Guard(string What, string Path, FileNode.Id? Id);

    /// <summary>The files of a save folder no output may write: by path, and the names beside them by their start.</summary>
    sealed record GuardedFolder(string Folder, string[] Starts);

    static (List<Guard> files, List<GuardedFolder> folders) Guarded(AppOptions opts)
    {
        var files = new List<Guard>();
        var folders = new List<GuardedFolder>();
        var saveFolders = new List<string>();
        if (opts.DataDir != null) saveFolders.Add(opts.DataDir);
        saveFolders.Add(StoreLocation.DefaultFolder(GameSession.FolderNames));
        if (StoreLocation.EarlierFolder(GameSession.FolderNames) is { } earlier) saveFolders.Add(earlier);
        foreach (var folder in saveFolders)
        {
            string f = Canonical(folder);
            string save = Path.Combine(f, "save.txt"), settings = Path.Combine(f, SettingsFile.FileName);
            // The store writes through a save that is a link: the real file, its lock and its copies lie beside the target.
            string real = Canonical(save);
            foreach (var (what, p) in new[] { ("the save", save), ("the save", real), ("the save's lock file", real + ".lock"), ("the settings file", settings) })
                files.Add(new Guard(what, p, FileNode.IdOf(p)));
            folders.Add(new GuardedFolder(f, ["save.txt.", SettingsFile.FileName + "."]));
            folders.Add(new GuardedFolder(Path.GetDirectoryName(real)!, [Path.GetFileName(real) + "."]));
        }
        if (opts.Replay != null) files.Add(new Guard("the replay it plays", Canonical(opts.Replay), FileNode.IdOf(opts.Replay)));
        return (files, folders);
    }

    string? Make(string option, string path, bool picture, (List<Guard> files, List<GuardedFolder> folders) guarded)
    {
        var kind = FileNode.KindOf(path);
        if (kind == FileNode.Kind.Directory) return $"{option} {path} is a folder; give it a file name";
        // A FIFO's open waits for a reader, a device's writes go who knows where: neither is a file of the run.
        if (kind == FileNode.Kind.Special) return $"{option} {path} is {FileNode.Describe(path)}; give it a file name";
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && FileNode.KindOf(folder) != FileNode.Kind.Directory)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"{option} {path} cannot be written: its folder cannot be made ({e.Message})";
            }
        }
        string real = Canonical(full);
        var id = FileNode.IdOf(real);
        foreach (var g in guarded.files)
            if (string.Equals(real, g.Path, PathComparison) || (id != null && id == g.Id))
                return $"{option} would write over {g.What} ({g.Path}); give it another name";
        string realFolder = Path.GetDirectoryName(real)!, name = Path.GetFileName(real);
        foreach (var g in guarded.folders)
            if (string.Equals(realFolder, g.Folder, PathComparison))
                foreach (var start in g.Starts)
                    if (name.StartsWith(start, PathComparison))
                        return $"{option} would write over a file of the save ({real}); give it another name";

        bool existed = kind == FileNode.Kind.Regular;
        try
        {
            if (picture)
            {
                // The picture is written at the end by a replace beside it: the name is proved now, and left as it was.
                if (existed) new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
                else
                {
                    new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
                    File.Delete(full);
                }
                return null;
            }
            // Opened without cutting it: the file is emptied only when the recording starts.
            var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            if (!existed) made.Add(full);
            if (option == "--record") Record = stream;
            else Trace = stream;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{option} {path} cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// The path <paramref name="path"/> really names: every link on the way followed, "." and ".."
    /// taken as the OS takes them (after the link before them), as far as the path exists; the rest
    /// is added as it stands.
    /// </summary>
    public static string Canonical(string path) => Canonical(path, 0);

    static string Canonical(string path, int depth)
    {
        string joined = Path.IsPathRooted(path) ? path : Path.Combine(Environment.CurrentDirectory, path);
        string root = Path.GetPathRoot(joined)!;
        var parts = joined[root.Length..].Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        string at = root;
        bool beyond = false; // past where the path still exists on disk: no more links to follow
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..")
            {
                at = Path.GetDirectoryName(at) ?? at;
                continue;
            }
            string next = Path.Combine(at, part);
            string? link = null;
            if (!beyond && depth < 40)
            {
                try { link = new FileInfo(next).LinkTarget; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            if (link != null) at = Canonical(Path.IsPathRooted(link) ? link : Path.Combine(at, link), depth + 1);
            else
            {
                if (!beyond && FileNode.KindOf(next) == FileNode.Kind.Missing) beyond = true;
                at = next;
            }
        }
        return at;
    }

    /// <summary>What <c>--data-dir</c> names must be a folder that is there (and can be entered) or can be made.</summary>
    static string? CheckDataDir(AppOptions opts)
    {
        if (opts.DataDir is not { } dir) return null;
        var kind = FileNode.KindOf(dir);
        if (kind is FileNode.Kind.Regular or FileNode.Kind.Special) return $"--data-dir {dir} is a file, not a folder; give the folder the save is in (or is to go in)";
        if (kind == FileNode.Kind.Directory)
            return FileNode.MayEnter(dir) ? null : $"--data-dir {dir} cannot be opened (no permission to enter it)";
        string? link = null;
        try { link = new FileInfo(dir).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (link != null) return $"--data-dir {dir} is a link to {link}, which is missing";
        // Not there yet: the nearest folder above it must be one this game can make it in.
        string full = Path.GetFullPath(dir);
        string? above = Path.GetDirectoryName(full);
        while (above != null && FileNode.KindOf(above) == FileNode.Kind.Missing) above = Path.GetDirectoryName(above);
        if (above == null) return null;
        if (FileNode.KindOf(above) != FileNode.Kind.Directory) return $"--data-dir {dir} cannot be made: {above} is a file, not a folder";
        if (!FileNode.MayEnter(above) || (!opts.NoSave && !FileNode.MayWriteIn(above)))
            return $"--data-dir {dir} cannot be made: {above} may not be written";
        return null;
    }

    /// <summary>Closes what was opened and removes the files made here that nothing was written into.</summary>
    public void Dispose()
    {
        Record?.Dispose();
        Trace?.Dispose();
        Record = Trace = null;
        foreach (var path in made)
        {
            try
            {
                if (FileNode.KindOf(path) == FileNode.Kind.Regular && new FileInfo(path).Length == 0) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        made.Clear();
    }

    /// <summary>Takes the recording's stream (the run closes it from then on, and the file stays).</summary>
    public FileStream? TakeRecord()
    {
        var s = Record;
        Record = null;
        if (s != null) made.Remove(s.Name);
        return s;
    }

    /// <summary>Takes the trace's stream (the run closes it from then on, and the file stays).</summary>
    public FileStream? TakeTrace()
    {
        var s = Trace;
        Trace = null;
        if (s != null) made.Remove(s.Name);
        return s;
    }
}
