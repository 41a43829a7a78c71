using System.Globalization;

namespace Host;

/// <summary>
/// The player's settings in a file of their own beside the save (<c>settings.json</c>, see
/// <see cref="SettingsFormat"/>), apart from the game's progress, so resetting progress can never
/// touch them and a replay never needs them. It gets the save's care: written whole by replace on
/// a writer thread of its own (a change on the game's thread only records the value), read
/// tolerantly (a damaged file is set aside and the defaults are used, an edited one is used as far as
/// it can be, each with a notice, never a crash). The save's lock covers it: only a game that may
/// write its save writes the settings (with <c>--no-save</c>, or while another copy holds the save,
/// they are read and never written), and the save's writer must hold the lock for a write to happen.
/// </summary>
public sealed class SettingsFile : ISettings, IDisposable
{
    public const string FileName = "settings.json";
    /// <summary>64 KB: a real settings file is a few hundred bytes.</summary>
    public const long MaxBytes = 64 * 1024;

    readonly IReadOnlyList<Setting> declared;
    readonly Log log;
    readonly SettingValues values = new();
    readonly Dictionary<string, string> unknown = new(StringComparer.Ordinal);
    readonly SaveWriter? writer;
    readonly List<SaveWriter.Outcome> delivering = new();
    readonly List<StoreNotice> notices = new();
    long version;
    bool failing;

    public string FilePath { get; }
    public Hook<(Setting setting, int value)> Changed { get; } = new();
    /// <summary>Trouble with the file in a player's words (also in the log, with the details).</summary>
    public Hook<StoreNotice> Noticed { get; } = new();
    /// <summary>Every notice so far, oldest first (those of the opening included).</summary>
    public IReadOnlyList<StoreNotice> Notices => notices;
    /// <summary>Whether the file existed when it was opened (a move from the save then leaves it as it is).</summary>
    public bool Existed { get; }
    /// <summary>Whether changes are written (the save may be written and its lock is this game's).</summary>
    public bool MayWrite => writer != null;

    /// <param name="folder">The save's folder.</param>
    /// <param name="log">Where the details of any trouble go.</param>
    /// <param name="settings">Every setting the file may hold, each declared once.</param>
    /// <param name="save">The save beside it, whose lock covers this file; null or a save that may not be written: read only.</param>
    public SettingsFile(string folder, Log log, IReadOnlyList<Setting> settings, FileStore? save)
    {
        declared = settings;
        this.log = log;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        // As the save: a FIFO, a device or a socket by this name is never opened (it could hold the
        // game before its first frame), nor written over.
        if (FileNode.KindOf(FilePath) == FileNode.Kind.Special)
        {
            log.Warn($"settings: '{FilePath}' is {FileNode.Describe(FilePath)}; it is not opened, it is left as it is and the settings are kept for this run only");
            Notice(StoreTrouble.CannotOpen, new NoticeText(PageText.SettingsNotAFile, "Your settings file is not a file; it is left as it is, the defaults are used and changes are kept for this run only"));
            Existed = true;
            return;
        }
        if (save is { MayWrite: true, Writer: { } owner })
        {
            var temp = $"{FilePath}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp";
            writer = new SaveWriter(FilePath, temp, StoreAccess.Shared, null, Encode, lockOwner: owner, maxBytes: MaxBytes);
        }
        Existed = Load();
        writer?.Seed(values.Snapshot());
    }

    byte[] Encode(SortedDictionary<string, int> image) => SettingsFormat.Encode(declared, image, unknown);

    bool Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return false;
            if (info.Length > MaxBytes)
            {
                SetAside($"it is {info.Length} bytes, larger than a settings file can be");
                return true;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (SaveWriter.IsFileSystemError(e))
        {
            log.Warn($"settings: cannot read '{FilePath}' ({e.Message}); using the defaults");
            Notice(StoreTrouble.CannotOpen, new NoticeText(PageText.SettingsCannotOpen, "Your settings could not be read; the defaults are used"));
            return true;
        }
        var read = SettingsFormat.Decode(bytes, declared);
        if (read.Damaged)
        {
            SetAside(read.Problems[0]);
            return true;
        }
        foreach (var (k, v) in read.Values) values.Load(k, v);
        foreach (var (k, raw) in read.Unknown) unknown[k] = raw;
        if (read.Problems.Count > 0)
        {
            log.Warn($"settings: '{FilePath}' was changed outside the game: {string.Join("; ", read.Problems)}; the next change writes it afresh");
            Notice(StoreTrouble.Edited, new NoticeText(PageText.SettingsEdited, "Your settings file was changed outside the game; {0}", (object?)read.FirstProblem ?? read.Problems[0]));
        }
        return true;
    }

    /// <summary>A file that is not a settings file: set aside (when this game may write) and the defaults used.</summary>
    void SetAside(string why)
    {
        string? aside = null;
        if (writer != null)
        {
            aside = $"{FilePath}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            try { File.Move(FilePath, aside); }
            catch (Exception e) when (SaveWriter.IsFileSystemError(e)) { aside = null; }
        }
        log.Warn($"settings: '{FilePath}' cannot be used ({why}); using the defaults" + (aside != null ? $", the file is kept as '{aside}'" : ""));
        Notice(StoreTrouble.Damaged, aside != null
            ? new NoticeText(PageText.SettingsDamagedKept, "Your settings file could not be read; the defaults are used (the old file is kept beside the save)")
            : new NoticeText(PageText.SettingsDamaged, "Your settings file could not be read; the defaults are used"));
    }

    void Notice(StoreTrouble kind, NoticeText text)
    {
        var n = new StoreNotice(kind, text);
        notices.Add(n);
        Noticed.Invoke(n);
    }

    public int Get(Setting setting) => values.Get(setting);
    public bool IsSet(Setting setting) => values.IsSet(setting);

    public void Set(Setting setting, int value)
    {
        if (!values.TrySet(setting, ref value)) return;
        writer?.Take(setting.Key, value, ++version);
        Changed.Invoke((setting, value));
    }

    /// <summary>
    /// Moves the settings an earlier build kept in the save (keys <paramref name="prefix"/> + a
    /// setting's key, e.g. "product.sound.volume") into this file, once: when the file did not
    /// exist they become its values and are written; then they are taken out of the save. If the
    /// game was killed in between, the file wins the next time and the save only loses them then.
    /// A game that may not write uses them where they are and moves nothing. Returns how many moved.
    /// </summary>
    public int MoveFromSave(FileStore save, string prefix)
    {
        var found = new List<(string saveKey, Setting setting, int value)>();
        foreach (var (k, v) in save.Snapshot())
        {
            if (!k.StartsWith(prefix, StringComparison.Ordinal)) continue;
            for (int i = 0; i < declared.Count; i++)
                if (k.AsSpan(prefix.Length).SequenceEqual(declared[i].Key)) found.Add((k, declared[i], v));
        }
        if (found.Count == 0) return 0;
        if (!Existed) foreach (var (_, s, v) in found) Set(s, v);
        if (writer == null || !save.MayWrite) return 0;
        // The file must be on disk before the save lets go of them.
        Flush();
        if (failing) return 0;
        foreach (var (k, _, _) in found) save.Remove(k);
        log.Info($"settings: {found.Count} settings moved from the save into '{FilePath}'" + (Existed ? " (the file's own values kept)" : ""));
        return found.Count;
    }

    /// <summary>Raises what the writer did since the last call, on this thread (the host calls it once a frame).</summary>
    public void Deliver()
    {
        if (writer == null || !writer.HasOutcomes) return;
        writer.Drain(delivering);
        try
        {
            foreach (var o in delivering)
            {
                if (o.Error != null)
                {
                    if (failing) continue;
                    failing = true;
                    log.Warn($"settings: cannot write '{FilePath}' ({o.Error.Message}); they are kept for this run only");
                    Notice(StoreTrouble.CannotWrite, new NoticeText(PageText.SettingsCannotWrite, "Your settings cannot be saved: {0}", FileStore.WriteTroubleWords(o.Error)));
                }
                else if (failing)
                {
                    failing = false;
                    log.Info($"settings: '{FilePath}' is written again");
                }
            }
        }
        finally { delivering.Clear(); }
    }

    /// <summary>Waits until every change so far is written (or failed), then delivers the outcome here.</summary>
    public void Flush()
    {
        writer?.WaitIdle();
        Deliver();
    }

    /// <summary>Lets the writer finish; call before the save is disposed (its lock covers this file).</summary>
    public void Dispose()
    {
        writer?.Stop(wait: true);
        Deliver();
    }
}
