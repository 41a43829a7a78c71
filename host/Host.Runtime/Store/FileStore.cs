using System.Globalization;
using System.Security;

namespace Host;

/// <summary>
/// Integers by text key in one human-readable file (layout in <see cref="SaveFormat"/>).
/// Every write replaces the whole file atomically: a temporary file in the same folder is written and
/// flushed to disk, renamed over the real one, and then the folder itself is flushed, so after a crash
/// or a power cut the file holds either the old or the new values, never a mix.
/// Nothing here throws for a file-system reason: a damaged file is set aside and read as defaults, an
/// unwritable folder leaves the values in memory; each is reported once in the log.
/// </summary>
public sealed class FileStore : IIntStore
{
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    readonly string tempPath;
    readonly Lock gate = new();
    bool diskBlocked;   // reading failed for a reason other than damage: never overwrite that file
    bool warnedWrite;
    bool failing;

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Raised only once the write has reached the disk (see <see cref="Durable"/>).</summary>
    public Hook<(string key, int value)> Written { get; } = new();

    /// <summary>
    /// Whether the values in memory are on disk: false after a write that could not be made durable,
    /// true again after the next one that could.
    /// </summary>
    public bool Durable { get; private set; } = true;

    public FileStore(string folder, Log log, string fileName = "save.txt")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName == "." || fileName == "..")
            throw new ArgumentException("The file name must be a plain name without folders.", nameof(fileName));
        this.log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        tempPath = FilePath + ".tmp";
        Load();
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        SaveFormat.ValidateKey(key);
        bool written;
        lock (gate)
        {
            // The same value already on disk needs no new file, but it still counts as a durable write.
            if (Durable && values.TryGetValue(key, out var old) && old == value) written = true;
            else
            {
                values[key] = value;
                written = !diskBlocked && TryWrite();
                if (diskBlocked) Durable = false;
            }
        }
        if (written) Written.Invoke((key, value));
    }

    static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    void Load()
    {
        byte[] data;
        try { data = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // nothing saved yet: defaults
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // It may be a perfectly good save we just cannot read now; writing would destroy it.
            diskBlocked = true;
            Durable = false;
            warnedWrite = true;
            log.Warn($"store: cannot read the save file '{FilePath}' ({e.Message}); the file is left untouched and values are kept in memory only");
            return;
        }

        var reason = SaveFormat.Decode(data, values);
        if (reason == null) return;
        values.Clear();

        string aside = AsidePath();
        try
        {
            File.Move(FilePath, aside);
            TryFlushFolder();
            log.Warn($"store: the save file '{FilePath}' is damaged ({reason}); kept it aside as '{Path.GetFileName(aside)}' and reading defaults");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            diskBlocked = true;
            Durable = false;
            warnedWrite = true;
            log.Warn($"store: the save file '{FilePath}' is damaged ({reason}) and could not be set aside ({e.Message}); reading defaults, the file is left untouched and values are kept in memory only");
        }
    }

    string AsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string path = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = $"{FilePath}.damaged-{stamp}-{n}";
        return path;
    }

    bool TryWrite()
    {
        var bytes = SaveFormat.Encode(values);
        try
        {
            if (!Directory.Exists(Folder))
            {
                Directory.CreateDirectory(Folder);
                var parent = Path.GetDirectoryName(Folder);
                if (parent != null) FolderFlush.Flush(parent);
            }
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            FolderFlush.Flush(Folder);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            TryDelete(tempPath);
            Durable = false;
            failing = true;
            if (!warnedWrite)
            {
                warnedWrite = true;
                log.Warn($"store: cannot write the save file '{FilePath}' ({e.Message}); values are kept in memory only");
            }
            return false;
        }
        if (failing)
        {
            failing = false;
            log.Info($"store: the save file '{FilePath}' is written again");
        }
        Durable = true;
        return true;
    }

    void TryFlushFolder()
    {
        try { FolderFlush.Flush(Folder); }
        catch (IOException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileSystemError(e)) { }
    }
}
