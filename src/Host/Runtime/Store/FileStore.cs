using System.Globalization;

namespace Host;

/// <summary>How a <see cref="FileStore"/> shares its save with other processes.</summary>
public enum StoreAccess
{
    /// <summary>No lock: tools and tests that own their folder.</summary>
    Shared,
    /// <summary>
    /// The game: holds the save's lock (<see cref="SaveLock"/>) for its whole life and never writes
    /// without it. When another process holds it, the store reads but never writes (<see cref="FileStore.InUse"/>).
    /// </summary>
    Exclusive,
    /// <summary>Reads the save and never writes, moves or removes anything (playing without saving).</summary>
    ReadOnly,
}

/// <summary>What kind of trouble a <see cref="StoreNotice"/> reports.</summary>
public enum StoreTrouble { Damaged, Edited, OutOfRange, CannotOpen, DanglingLink, CannotWrite, SavedAgain }

/// <summary>What a store's writer did with the values taken up to a point (<see cref="IStoreStatus.Reported"/>).</summary>
/// <param name="Version">The <see cref="IStoreStatus.Version"/> it covers: every value taken up to it.</param>
/// <param name="Saved">True: those values are on disk (the replace is durable); false: the write failed and they are in memory only.</param>
public readonly record struct StoreReport(long Version, bool Saved);

public sealed class FileStoreOptions
{
    public StoreAccess Access = StoreAccess.Shared;
    /// <summary>A save larger than this is not read at all: it is set aside as damaged.</summary>
    public long MaxBytes = FileStore.DefaultMaxBytes;
    /// <summary>How many damaged copies are kept beside the save; older ones are removed.</summary>
    public int KeepDamaged = FileStore.DefaultKeepDamaged;
    /// <summary>Allowed values by key; a value read outside its range is clamped with a warning.</summary>
    public IReadOnlyDictionary<string, (int Min, int Max)>? Ranges;
    /// <summary>How a notice about a save that could not be read ends, in the game's words: what playing on from defaults means.</summary>
    public string FreshStart = "starting from the beginning";
    /// <summary>The key of <see cref="FreshStart"/>'s words in the texts' tables.</summary>
    public string FreshStartKey = PageText.SaveFreshStart;
    /// <summary>Tests only: called on the writer's thread at each stage of a write, so a test can hold the writer there (and kill the process).</summary>
    internal Action<WriterStage>? WriterPause;
}

/// <summary>
/// Integers by text key in one human-readable file (layout in <see cref="SaveFormat"/>).
/// Every write replaces the whole file atomically: a temporary file beside it, named after this
/// process, is written and flushed to disk and renamed over the real one, and the rename is made
/// durable (<see cref="DurableReplace"/>), so after a crash or a power cut the file holds either the old or the new values, never a
/// mix. A save that is a symbolic link is written through it: the temporary file goes beside the
/// link's target and is renamed over the target, so the link stays.
/// The disk work is not the caller's: <see cref="SetInt"/> records the value, hands it to the
/// store's writer thread (<see cref="SaveWriter"/>) and raises <see cref="Written"/> at once; the
/// writer writes as soon as it is woken, taking every change that came meanwhile in one write. A
/// kill can lose what was set since the last write that reached the disk, never more, and never
/// damages the file. What the writer did comes back as a <see cref="Reported"/> event, raised on the
/// thread that calls <see cref="Deliver"/> (the host, once a frame, on the game's thread), so the
/// store's state, its log lines and its notices change only there. <see cref="Flush"/> and
/// <see cref="Dispose"/> wait for the writer.
/// Opening (reading, setting a damaged file aside, taking the lock) is done by the constructor, on
/// the caller's thread. Nothing here throws for a file-system reason: a damaged file is set aside
/// and read as defaults, an unwritable folder leaves the values in memory; each is reported in the
/// log and as a <see cref="StoreNotice"/>.
/// </summary>
public sealed class FileStore : IIntStore, IStoreStatus, IDisposable
{
    /// <summary>1 MB: a real save is a few hundred bytes.</summary>
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeepDamaged = 5;

    /// <summary>The player's words for a save that another game holds.</summary>
    public const string InUseText = "Another copy of the game is using this save";

    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Log log;
    readonly FileStoreOptions options;
    readonly Lock gate = new();
    readonly List<StoreNotice> notices = new();
    readonly List<StoreNotice> raised = new();
    // Null when nothing can ever be written (the save is a link that leads nowhere).
    readonly SaveWriter? writer;
    readonly List<SaveWriter.Outcome> delivering = new();
    bool diskBlocked;   // the save must not be written: it could not be read, another game holds it, or this store only reads
    bool failing;       // the last write failed (or the lock could not be had at the start), as last reported
    bool inDeliver;
    long version;

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>The file really read and written: <see cref="FilePath"/>, or the final target when that is a symbolic link.</summary>
    public string TargetPath { get; private set; }
    public StoreAccess Access => options.Access;

    /// <summary>
    /// Raised inside <see cref="SetInt"/>, on its thread, for a value the store takes to write: not
    /// on a store that may not write, nor while its writes fail (as last reported). Whether it
    /// reached the disk is told later by <see cref="Reported"/>.
    /// </summary>
    public Hook<(string key, int value)> Written { get; } = new();

    /// <summary>The writer's outcomes, oldest first, raised by <see cref="Deliver"/> on its thread.</summary>
    public Hook<StoreReport> Reported { get; } = new();

    /// <summary>How many values this store has taken to write so far (a <see cref="StoreReport"/> covers those up to its own number).</summary>
    public long Version
    {
        get { lock (gate) return version; }
    }

    /// <summary>Raised for each new notice (after the constructor; those of the first read are in <see cref="Notices"/>).</summary>
    public Hook<StoreNotice> Noticed { get; } = new();

    /// <summary>Every notice so far, oldest first.</summary>
    public IReadOnlyList<StoreNotice> Notices
    {
        get { lock (gate) return notices.ToArray(); }
    }

    /// <summary>
    /// Whether the values in memory are on disk, as the writer last reported: false from a set until
    /// the report of its write is delivered, and after a write that failed; true again once a
    /// write of everything set has reached the disk.
    /// </summary>
    public bool Durable { get; private set; } = true;

    /// <summary>Another process held the save's lock when this <see cref="StoreAccess.Exclusive"/> store opened: it reads but never writes.</summary>
    public bool InUse { get; private set; }

    /// <summary>Whether writes are reaching the disk now (false while they fail, and for a store that may not write).</summary>
    public bool Saving
    {
        get { lock (gate) return !diskBlocked && !failing; }
    }

    public FileStore(string folder, Log log, string fileName = "save.txt", FileStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName != Path.GetFileName(fileName) || fileName == "." || fileName == "..")
            throw new ArgumentException("The file name must be a plain name without folders.", nameof(fileName));
        this.log = log;
        this.options = options ?? new FileStoreOptions();
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        TargetPath = FilePath;
        if (!FollowLink())
        {
            Publish();
            return;
        }
        writer = new SaveWriter(TargetPath, $"{TargetPath}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp", this.options.Access, this.options.WriterPause,
            maxBytes: this.options.MaxBytes);
        if (this.options.Access == StoreAccess.Exclusive) OpenLock();
        else if (this.options.Access == StoreAccess.ReadOnly) diskBlocked = true;
        bool edited = Load();
        writer.Seed(values);
        if (!diskBlocked && MayChangeFiles) writer.StartIdle();
        // An edited save is written again at once with a fresh checksum, so its notice is said
        // once, not at every start; a store that may not write leaves it (and says it each time).
        if (edited && !diskBlocked && MayChangeFiles)
        {
            Durable = false;
            writer.Rewrite(++version);
        }
        Publish();
    }

    // An undisposed store that is gone lets its writer finish and end, so its thread does not outlive it.
    ~FileStore() => writer?.Stop(wait: false);

    string TargetFolder => Path.GetDirectoryName(TargetPath)!;
    string TargetName => Path.GetFileName(TargetPath);

    /// <summary>May this store move or remove files beside the save (set a damaged one aside, clean up)?</summary>
    bool MayChangeFiles => options.Access == StoreAccess.Shared || (options.Access == StoreAccess.Exclusive && writer!.HoldsLock);

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>A copy of every value held now, in key order (a replay's header, a run's final state).</summary>
    public SortedDictionary<string, int> Snapshot()
    {
        lock (gate) return new SortedDictionary<string, int>(values, StringComparer.Ordinal);
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>
    /// Records the value and hands it to the writer; the disk is not touched on this thread, and a
    /// key already in the store allocates nothing.
    /// </summary>
    public void SetInt(string key, int value)
    {
        SaveFormat.ValidateKey(key);
        bool written;
        lock (gate)
        {
            if (diskBlocked)
            {
                // A store that may not write reports no write, not even of a value the file already has.
                values[key] = value;
                Durable = false;
                written = false;
            }
            // The same value already on disk needs no new file, but it still counts as a durable write.
            else if (Durable && values.TryGetValue(key, out var old) && old == value) written = true;
            else
            {
                values[key] = value;
                Durable = false;
                writer!.Take(key, value, ++version);
                // While writes fail the value is kept in memory and tried again, but not reported as written.
                written = !failing;
            }
        }
        Publish();
        if (written) Written.Invoke((key, value));
    }

    /// <summary>
    /// Takes <paramref name="key"/> out of the save (the settings that moved to a file of their own);
    /// nothing happens for a key the save does not hold or a store that may not write. No event is
    /// raised: a removal is not one of the game's values.
    /// </summary>
    public void Remove(string key)
    {
        lock (gate)
        {
            if (diskBlocked || !values.Remove(key)) return;
            Durable = false;
            writer!.Remove(key, ++version);
        }
        Publish();
    }

    /// <summary>Whether this store may write its save at all (not read-only, not another game's, not a dangling link).</summary>
    public bool MayWrite
    {
        get { lock (gate) return writer != null && !diskBlocked; }
    }

    /// <summary>The save's writer, whose lock covers the files beside the save (the settings).</summary>
    internal SaveWriter? Writer => writer;

    /// <summary>
    /// Raises what the writer did since the last call, on this thread: a <see cref="Reported"/> for
    /// each outcome (in order), and the notices they bring. The host calls it once a frame on the
    /// game's thread, before the frame runs, so a report arrives at the first frame after its write.
    /// Costs a field read when there is nothing new.
    /// </summary>
    public void Deliver()
    {
        if (writer == null || !writer.HasOutcomes || inDeliver) return;
        inDeliver = true;
        try
        {
            writer.Drain(delivering);
            // The store's state first, then the events: a listener sees it as of the last outcome.
            for (int i = 0; i < delivering.Count; i++) Apply(delivering[i]);
            Publish();
            for (int i = 0; i < delivering.Count; i++) Reported.Invoke(new StoreReport(delivering[i].Version, delivering[i].Error == null));
        }
        finally
        {
            delivering.Clear();
            inDeliver = false;
        }
    }

    void Apply(SaveWriter.Outcome o)
    {
        bool saved = o.Error == null;
        lock (gate)
        {
            if (!saved)
            {
                if (o.InUseNow)
                {
                    InUse = true;
                    diskBlocked = true;
                }
                WriteFailed(o.Error!, o.InUseNow);
            }
            else if (failing)
            {
                failing = false;
                log.Info($"store: the save file '{TargetPath}' is written again");
                Notice(StoreTrouble.SavedAgain, new NoticeText(PageText.SaveSavedAgain, "Progress is saved again"));
            }
            Durable = saved && !diskBlocked && o.Version == version;
        }
    }

    /// <summary>
    /// Waits on this thread until the writer is done with every value set so far, then delivers its
    /// reports here (<see cref="Deliver"/>). For the end of a run, tools and tests: the game's frames never wait.
    /// </summary>
    public void Flush()
    {
        writer?.WaitIdle();
        Deliver();
    }

    /// <summary>
    /// Waits, for at most <paramref name="limit"/>, until the writer of every store of this process
    /// has finished the values it was handed: for an exit that cannot dispose its stores (the
    /// display went away). False when the time ran out first.
    /// </summary>
    public static bool FinishWrites(TimeSpan limit) => SaveWriter.WaitForAll(limit);

    /// <summary>Tests only: waits for the writer like <see cref="Flush"/>, but leaves its reports for <see cref="Deliver"/>.</summary>
    internal void WaitForWriter() => writer?.WaitIdle();

    /// <summary>
    /// Waits for the writer to finish every value set so far, delivers its reports, and lets go of
    /// the save's lock (the OS does that too when the process ends, and a kill loses only the
    /// values not yet written).
    /// </summary>
    public void Dispose()
    {
        writer?.Stop(wait: true);
        Deliver();
        lock (gate)
        {
            writer?.ReleaseLock();
            if (options.Access == StoreAccess.Exclusive) diskBlocked = true;
        }
    }

    static bool IsFileSystemError(Exception e) => SaveWriter.IsFileSystemError(e);

    void Notice(StoreTrouble kind, NoticeText text)
    {
        var n = new StoreNotice(kind, text);
        notices.Add(n);
        raised.Add(n);
    }

    /// <summary>Raises the notices gathered under the gate, outside it.</summary>
    void Publish()
    {
        StoreNotice[] news;
        lock (gate)
        {
            if (raised.Count == 0) return;
            news = raised.ToArray();
            raised.Clear();
        }
        foreach (var n in news) Noticed.Invoke(n);
    }

    /// <summary>
    /// Points <see cref="TargetPath"/> at the final target when the save is a symbolic link. A link
    /// is followed only to a regular file (or a name not made yet: a link that leads nowhere is
    /// reported) in a folder this game may write; a link to anything else (a folder, a FIFO, a
    /// device) or into a folder it may not write is reported, and nothing is ever read, set aside
    /// or written in its place. False when it is not followed.
    /// </summary>
    bool FollowLink()
    {
        FileSystemInfo? target;
        try
        {
            if (new FileInfo(FilePath).LinkTarget == null) return true;
            target = File.ResolveLinkTarget(FilePath, returnFinalTarget: true);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Block($"store: the save file '{FilePath}' is a link that cannot be followed ({e.Message}); the link is left as it is and values are kept in memory only",
                StoreTrouble.DanglingLink, new NoticeText(PageText.SaveLinkBroken, "Your save is a link that cannot be followed; progress is not saved"));
            return false;
        }
        if (target == null) return true;
        TargetPath = target.FullName;
        var kind = FileNode.KindOf(TargetPath);
        if (kind == FileNode.Kind.Missing)
        {
            Block($"store: the save file '{FilePath}' is a link to '{target.FullName}', which does not exist; the link is left as it is and values are kept in memory only",
                StoreTrouble.DanglingLink, new NoticeText(PageText.SaveLinkMissing, "Your save is a link to {0}, which is missing; progress is not saved", target.FullName));
            return false;
        }
        if (kind != FileNode.Kind.Regular)
        {
            Block($"store: the save file '{FilePath}' is a link to '{target.FullName}', which is {FileNode.Describe(TargetPath)}; the link and what it leads to are left as they are and values are kept in memory only",
                StoreTrouble.DanglingLink, new NoticeText(PageText.SaveLinkNotAFile, "Your save is a link to {0}, which is not a file; it is left as it is and progress is not saved", target.FullName));
            return false;
        }
        if (options.Access != StoreAccess.ReadOnly && !FileNode.MayWriteIn(TargetFolder))
        {
            Block($"store: the save file '{FilePath}' is a link into '{TargetFolder}', a folder this game may not write; the link and the file are left as they are and values are kept in memory only",
                StoreTrouble.DanglingLink, new NoticeText(PageText.SaveLink, "Your save is a link into {0}, which this game may not change; it is left as it is and progress is not saved", TargetFolder));
            return false;
        }
        return true;
    }

    /// <summary>Nothing will be written: the save could not be read as it is and writing could destroy it.</summary>
    void Block(string warning, StoreTrouble kind, NoticeText text)
    {
        diskBlocked = true;
        Durable = false;
        log.Warn(warning);
        Notice(kind, text);
    }

    void OpenLock()
    {
        // Without the lock (a read-only folder, a file in its way) nothing can be saved: said now,
        // not at the first write. The store still reads, and tries again before each write.
        var got = writer!.TakeLock(out var error);
        if (got == SaveLock.Outcome.InUse)
        {
            InUse = true;
            diskBlocked = true;
        }
        else if (got != SaveLock.Outcome.Held) WriteFailed(error ?? new IOException("the save cannot be locked"), false);
    }

    /// <summary>Reads the save into the values; true when it was read as edited by hand.</summary>
    bool Load()
    {
        byte[]? data = null;
        long size = 0;
        // A FIFO would hold the open until someone writes into it, a device may never end: neither
        // is opened, nor ever written over.
        if (FileNode.KindOf(TargetPath) == FileNode.Kind.Special)
        {
            Block($"store: the save file '{TargetPath}' is {FileNode.Describe(TargetPath)}; it is not opened, it is left as it is and values are kept in memory only",
                StoreTrouble.CannotOpen, new NoticeText(PageText.SaveNotAFile, "Your save is not a file; it is left as it is and progress is not saved"));
            return false;
        }
        try
        {
            using var fs = new FileStream(TargetPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            size = fs.Length;
            if (size <= options.MaxBytes)
            {
                data = new byte[size];
                fs.ReadExactly(data);
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false; // nothing saved yet: defaults
        }
        catch (Exception e) when (IsFileSystemError(e) || e is EndOfStreamException)
        {
            // It may be a perfectly good save we just cannot read now; writing would destroy it.
            Block($"store: cannot read the save file '{TargetPath}' ({e.Message}); the file is left untouched and values are kept in memory only",
                StoreTrouble.CannotOpen, new NoticeText(PageText.SaveCannotOpen, "Your save could not be opened; it is left as it is and progress is not saved"));
            return false;
        }

        SaveFormat.Result read;
        if (data == null)
            read = new SaveFormat.Result { Verdict = SaveFormat.Verdict.Damaged, Reason = $"it is {size:N0} bytes, more than the {options.MaxBytes:N0} a save may have" };
        else read = SaveFormat.Decode(data, values);

        if (read.Verdict == SaveFormat.Verdict.Damaged) { SetAside(read.Reason!); return false; }
        var clamps = new List<SaveFormat.Clamp>(read.Clamps);
        ApplyRanges(clamps);
        clamps.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var c in clamps)
            log.Warn($"store: '{c.Key}' in the save file is {c.Written}, out of range; using {c.Kept}");
        var corrected = clamps.ConvertAll(static c => new NoticeText(PageText.SaveCorrected, "{0} {1} is now {2}", c.Key, c.Written, c.Kept));
        if (read.Verdict == SaveFormat.Verdict.Edited)
        {
            log.Warn($"store: the save file '{TargetPath}' was edited outside the game ({read.Reason}); its values are used as they are and " +
                (!diskBlocked && MayChangeFiles ? "it is written again with a fresh checksum" : "it is left as it is"));
            Notice(StoreTrouble.Edited, clamps.Count > 0
                ? new NoticeText(PageText.SaveEditedCorrected, "Your save was changed outside the game; it is used as it is ({0})", corrected)
                : new NoticeText(PageText.SaveEdited, "Your save was changed outside the game; it is used as it is"));
            return true;
        }
        if (clamps.Count > 0)
            Notice(StoreTrouble.OutOfRange, new NoticeText(PageText.SaveOutOfRange, "Your save held numbers out of range: {0}", corrected));
        return false;
    }

    void ApplyRanges(List<SaveFormat.Clamp> clamps)
    {
        if (options.Ranges == null) return;
        foreach (var (key, (min, max)) in options.Ranges)
        {
            if (!values.TryGetValue(key, out var v) || (v >= min && v <= max)) continue;
            int kept = Math.Clamp(v, min, max);
            values[key] = kept;
            int i = clamps.FindIndex(c => c.Key == key);
            // A number too large for 32 bits shows as the file wrote it, not as the 32-bit end it was first cut to.
            string written = i >= 0 ? clamps[i].Written : v.ToString(CultureInfo.InvariantCulture);
            if (i >= 0) clamps.RemoveAt(i);
            clamps.Add(new SaveFormat.Clamp(key, written, kept));
        }
    }

    void SetAside(string reason)
    {
        values.Clear();
        if (!MayChangeFiles)
        {
            // This store may not move the file (another game owns it, this one only reads, or the
            // lock cannot be had), so it must never write over it either.
            diskBlocked = true;
            log.Warn($"store: the save file '{TargetPath}' is damaged ({reason}); reading defaults and leaving the file as it is");
            Notice(StoreTrouble.Damaged, new NoticeText(PageText.SaveDamagedLeft, "Your save could not be read; it is left as it is; {0}", FreshStart));
            return;
        }
        string aside = AsidePath();
        try
        {
            File.Move(TargetPath, aside);
            TryFlushFolder();
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            Block($"store: the save file '{TargetPath}' is damaged ({reason}) and could not be set aside ({e.Message}); reading defaults, the file is left untouched and values are kept in memory only",
                StoreTrouble.Damaged, new NoticeText(PageText.SaveDamagedBlocked, "Your save could not be read; it is left as it is and progress is not saved; {0}", FreshStart));
            return;
        }
        log.Warn($"store: the save file '{TargetPath}' is damaged ({reason}); kept it aside as '{Path.GetFileName(aside)}' and reading defaults");
        Notice(StoreTrouble.Damaged, new NoticeText(PageText.SaveDamagedAside, "Your save could not be read; a copy was kept as {0}; {1}", Path.GetFileName(aside), FreshStart));
        PruneDamaged();
    }

    /// <summary>What playing on from defaults means, in the game's words.</summary>
    NoticeText FreshStart => new(options.FreshStartKey, options.FreshStart);

    string AsidePath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string path = $"{TargetPath}.damaged-{stamp}";
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = $"{TargetPath}.damaged-{stamp}-{n}";
        return path;
    }

    /// <summary>Keeps the newest <see cref="FileStoreOptions.KeepDamaged"/> damaged copies (by the time in their names).</summary>
    void PruneDamaged()
    {
        string prefix = TargetName + ".damaged-";
        try
        {
            var copies = new List<(string path, string stamp, int n)>();
            foreach (var path in Directory.EnumerateFiles(TargetFolder, prefix + "*"))
                if (DamagedStamp(Path.GetFileName(path)[prefix.Length..]) is var (stamp, n)) copies.Add((path, stamp, n));
            copies.Sort((a, b) => a.stamp != b.stamp ? string.CompareOrdinal(b.stamp, a.stamp) : b.n.CompareTo(a.n));
            for (int i = Math.Max(0, options.KeepDamaged); i < copies.Count; i++) TryDelete(copies[i].path);
        }
        catch (Exception e) when (IsFileSystemError(e)) { }
    }

    /// <summary>The time and number of a damaged copy's name ("20261224T101500123Z" or "…Z-2"), null for any other name.</summary>
    static (string stamp, int n)? DamagedStamp(string rest)
    {
        const int StampLength = 19; // yyyyMMddTHHmmssfffZ
        if (rest.Length < StampLength || !DateTime.TryParseExact(rest[..StampLength], "yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return null;
        if (rest.Length == StampLength) return (rest, 1);
        if (rest[StampLength] != '-' || !int.TryParse(rest.AsSpan(StampLength + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        return (rest[..StampLength], n);
    }

    /// <summary>Said once per stretch of failing writes (and again when another game takes the save over: <paramref name="news"/>).</summary>
    void WriteFailed(Exception e, bool news)
    {
        if (failing && !news) return;
        failing = true;
        log.Warn($"store: cannot write the save file '{TargetPath}' ({e.Message}); values are kept in memory only");
        Notice(StoreTrouble.CannotWrite, new NoticeText(PageText.SaveCannotWrite, "Progress cannot be saved: {0}",
            InUse ? new NoticeText(PageText.TroubleInUse, InUseText.ToLowerInvariant()) : WriteTroubleWords(e)));
    }

    /// <summary>A write's failure in a player's words.</summary>
    internal static string WriteTrouble(Exception e) => WriteTroubleWords(e).Text;

    /// <summary>A write's failure in a player's words, by key.</summary>
    internal static NoticeText WriteTroubleWords(Exception e)
    {
        var readOnly = new NoticeText(PageText.TroubleReadOnly, "the save folder is read-only");
        var cannotUse = new NoticeText(PageText.TroubleCannotUse, "the save folder cannot be used");
        var full = new NoticeText(PageText.TroubleDiskFull, "the disk is full");
        if (e is UnauthorizedAccessException) return readOnly;
        if (e is FileTooLargeException) return new NoticeText(PageText.TroubleTooLarge, "the file would be larger than the game reads (the last good one is kept)");
        if (e is not IOException) return cannotUse;
        int code = e.HResult;
        if (OperatingSystem.IsWindows())
        {
            // HRESULTs of the Win32 errors: disk full, handle disk full, write protected.
            return (code & 0xFFFF) switch { 112 or 39 => full, 19 => readOnly, _ => cannotUse };
        }
        // errno: ENOSPC (28), EDQUOT (122 on Linux, 69 on macOS), EROFS (30).
        return code switch
        {
            28 => full,
            122 when OperatingSystem.IsLinux() => full,
            69 when OperatingSystem.IsMacOS() => full,
            30 => readOnly,
            _ => cannotUse,
        };
    }

    void TryFlushFolder()
    {
        try { FolderFlush.Flush(TargetFolder); }
        catch (IOException) { }
    }

    static void TryDelete(string path) => SaveWriter.TryDelete(path);
}
