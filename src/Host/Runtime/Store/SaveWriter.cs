using System.Security;

namespace Host;

/// <summary>Where a test may hold a store's writer (<see cref="FileStoreOptions.WriterPause"/>).</summary>
internal enum WriterStage
{
    /// <summary>Woken, with the values taken, before anything of the write is done.</summary>
    BeforeWrite,
    /// <summary>The temporary file is written and flushed; the save is not yet replaced.</summary>
    BeforeReplace,
}

/// <summary>
/// The disk side of a <see cref="FileStore"/>: one thread of its own, started at the store's first
/// write, that writes the values the game's thread hands it (<see cref="Take"/>). It keeps its own
/// image of the file, so the game's thread never waits for the disk and copies nothing: a set only
/// records the key's new value and wakes the thread. The thread writes as soon as it is woken,
/// taking every change that arrived meanwhile in one write (so changes made during a write go into
/// the next one): a temporary file beside the save, flushed to disk, renamed over the save durably
/// (<see cref="DurableReplace"/>). Each write's outcome waits in a list until the game's thread
/// collects it (<see cref="Drain"/>); nothing here logs or raises events, so the log, the notices and
/// the store's state are only ever touched by the game's thread.
/// It also holds the save's lock (<see cref="SaveLock"/>) for the store, and before every write makes
/// sure the lock still guards the save (its file and folder are still the ones locked): when the
/// store opened without it, or the lock file or the folder was removed or replaced since, it takes
/// the lock again (in a folder made anew if need be) and writes only once it holds it. A write
/// that would give a file larger than the reader takes (<c>maxBytes</c>) is refused: the last good
/// file stays.
/// </summary>
internal sealed class SaveWriter
{
    /// <summary>A write's outcome: the values taken up to <paramref name="Version"/> are on disk, or the write failed with <paramref name="Error"/>.</summary>
    /// <param name="Version">The store's version the write covered.</param>
    /// <param name="Error">Why the write failed; null when it reached the disk.</param>
    /// <param name="InUseNow">This write found the save's lock held by another game (news: said again even while writes already fail).</param>
    internal readonly record struct Outcome(long Version, Exception? Error, bool InUseNow);

    // Every writer whose thread runs, for an exit that cannot dispose its stores (WaitForAll).
    static readonly List<SaveWriter> Running = new();

    readonly object gate = new();
    readonly Dictionary<string, int> changes = new(StringComparer.Ordinal);
    // The file as the writer will write it next; only the writer's thread touches it once it runs.
    readonly SortedDictionary<string, int> image = new(StringComparer.Ordinal);
    readonly List<Outcome> outcomes = new();
    readonly HashSet<string> removals = new(StringComparer.Ordinal);
    readonly string target, temp;
    readonly StoreAccess access;
    readonly Action<WriterStage>? pause;
    readonly Func<SortedDictionary<string, int>, byte[]> encode;
    // A file beside a save (the settings) is covered by the save's lock: its writer writes only
    // while the save's writer holds it (and has it taken again, or checked, before each write),
    // and takes no lock of its own.
    readonly SaveWriter? lockOwner;
    readonly long maxBytes;
    // Taking, checking and letting go of the lock: the save's writer and the files beside it (their
    // own threads) ask for it alike.
    readonly object lockGate = new();
    volatile SaveLock? saveLock;
    volatile bool inUse;   // another game held the lock when this store tried: it never writes again
    bool inUseTold;        // that has been in an outcome (whichever writer found it)
    Thread? thread;
    bool stopping;
    bool cleaned;
    long taken, handled;
    volatile bool hasOutcomes;

    /// <param name="target">The file written.</param>
    /// <param name="temp">The temporary file beside it that is renamed over it.</param>
    /// <param name="access">How the file is shared (an exclusive one is written only under its lock).</param>
    /// <param name="pause">Tests only: called at each stage of a write.</param>
    /// <param name="encode">The file's bytes for the values (the save's format when null).</param>
    /// <param name="lockOwner">The save's writer whose lock covers this file (null: the file's own access decides).</param>
    /// <param name="maxBytes">The largest file the reader takes (0: no limit); a larger one is never written.</param>
    public SaveWriter(string target, string temp, StoreAccess access, Action<WriterStage>? pause,
        Func<SortedDictionary<string, int>, byte[]>? encode = null, SaveWriter? lockOwner = null, long maxBytes = 0)
    {
        this.target = target;
        this.temp = temp;
        this.access = access;
        this.pause = pause;
        this.encode = encode ?? SaveFormat.Encode;
        this.lockOwner = lockOwner;
        this.maxBytes = maxBytes;
    }

    string Folder => Path.GetDirectoryName(target)!;
    string Name => Path.GetFileName(target);

    public bool HoldsLock => saveLock != null;

    /// <summary>Whether outcomes wait for <see cref="Drain"/> (read without the lock: the game's thread asks every frame).</summary>
    public bool HasOutcomes => hasOutcomes;

    /// <summary>The values read from the file: the image the first write starts from. Called before the thread runs.</summary>
    public void Seed(SortedDictionary<string, int> values)
    {
        foreach (var (k, v) in values) image[k] = v;
    }

    /// <summary>
    /// Hands over a key's new value, as the store's <paramref name="version"/>, and wakes the
    /// thread (starting it the first time). Allocates nothing once the key has been seen.
    /// </summary>
    public void Take(string key, int value, long version)
    {
        lock (gate)
        {
            changes[key] = value;
            removals.Remove(key);
            Wake(version);
        }
    }

    /// <summary>Hands over the removal of a key, as the store's <paramref name="version"/>, and wakes the thread.</summary>
    public void Remove(string key, long version)
    {
        lock (gate)
        {
            changes.Remove(key);
            removals.Add(key);
            Wake(version);
        }
    }

    // Under the gate.
    void Wake(long version)
    {
        taken = version;
        StartThread();
        Monitor.PulseAll(gate);
    }

    /// <summary>
    /// Starts the thread with nothing to write yet, so it waits: the store's first write then only
    /// wakes it (starting a thread took a third of a millisecond of the game's first frame).
    /// </summary>
    public void StartIdle()
    {
        lock (gate) StartThread();
    }

    // Under the gate.
    void StartThread()
    {
        if (thread != null) return;
        lock (Running) Running.Add(this);
        thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
        thread.Start();
    }

    /// <summary>
    /// Writes the file again as it stands, as the store's <paramref name="version"/>: a save read as
    /// edited gets its fresh checksum at once, so its notice is not shown again at the next start.
    /// </summary>
    public void Rewrite(long version)
    {
        lock (gate) Wake(version);
    }

    /// <summary>Moves the waiting outcomes into <paramref name="into"/>, oldest first.</summary>
    public void Drain(List<Outcome> into)
    {
        if (!hasOutcomes) return;
        lock (gate)
        {
            for (int i = 0; i < outcomes.Count; i++) into.Add(outcomes[i]);
            outcomes.Clear();
            hasOutcomes = false;
        }
    }

    /// <summary>Waits until every value taken so far has been written (or its write failed); false when <paramref name="until"/> came first.</summary>
    public bool WaitIdle(long until = long.MaxValue)
    {
        lock (gate)
        {
            while (handled != taken && thread != null)
            {
                long left = until == long.MaxValue ? -1 : (until - Environment.TickCount64);
                if (until != long.MaxValue && left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Waits for every running writer of the process to finish what it was handed, for at most <paramref name="limit"/>.</summary>
    public static bool WaitForAll(TimeSpan limit)
    {
        long until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        SaveWriter[] writers;
        lock (Running) writers = Running.ToArray();
        bool all = true;
        foreach (var w in writers) all &= w.WaitIdle(until);
        return all;
    }

    /// <summary>
    /// Lets the thread finish every value taken so far and end; with <paramref name="wait"/>, waits
    /// for it. A later <see cref="Take"/> starts a new thread.
    /// </summary>
    public void Stop(bool wait)
    {
        Thread? t;
        lock (gate)
        {
            t = thread;
            if (t == null) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        // The thread clears both as it ends.
        if (wait) t.Join();
    }

    /// <summary>Lets go of the save's lock (after <see cref="Stop"/>: no write may follow).</summary>
    public void ReleaseLock()
    {
        lock (lockGate)
        {
            saveLock?.Dispose();
            saveLock = null;
        }
    }

    void Run()
    {
        while (true)
        {
            long version;
            lock (gate)
            {
                while (taken == handled && !stopping) Monitor.Wait(gate);
                if (taken == handled)
                {
                    lock (Running) Running.Remove(this);
                    thread = null;
                    stopping = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                version = taken;
                foreach (var (k, v) in changes) image[k] = v;
                changes.Clear();
                foreach (var k in removals) image.Remove(k);
                removals.Clear();
            }
            var outcome = Write(version);
            lock (gate)
            {
                handled = version;
                Post(outcome);
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Queues an outcome for the game's thread. A success after a success (or a failure after a
    /// failure) says all the earlier one did, so it takes its place: the list stays short however
    /// long nobody collects it. News of the lock is never merged away.
    /// </summary>
    void Post(Outcome o)
    {
        if (outcomes.Count > 0 && outcomes[^1] is var last && (last.Error == null) == (o.Error == null) && !last.InUseNow && !o.InUseNow)
            outcomes[^1] = o;
        else outcomes.Add(o);
        hasOutcomes = true;
    }

    Outcome Write(long version)
    {
        try
        {
            pause?.Invoke(WriterStage.BeforeWrite);
            var bytes = encode(image);
            // A file the reader would refuse is never written: the last good one stays.
            if (maxBytes > 0 && bytes.Length > maxBytes)
                throw new FileTooLargeException($"'{target}' would be {bytes.Length:N0} bytes, more than the {maxBytes:N0} it may have");
            var owner = lockOwner ?? this;
            if (owner.access == StoreAccess.Exclusive)
            {
                // Never without the lock, and never in a folder made anew without taking it there;
                // once another game had it, never again in this run.
                var got = owner.TakeLock(out var lockError);
                if (got == SaveLock.Outcome.InUse) throw new IOException(FileStore.InUseText);
                if (got != SaveLock.Outcome.Held) throw lockError ?? new IOException("the save cannot be locked");
            }
            else EnsureFolder(Folder);
            if (lockOwner != null && !cleaned) { RemoveLeftovers(); cleaned = true; }
            // Whatever sits under this process's own temporary name goes (a FIFO there would hold the open).
            File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            pause?.Invoke(WriterStage.BeforeReplace);
            DurableReplace.Replace(temp, target);
            return new Outcome(version, null, false);
        }
        catch (Exception e)
        {
            // Any failure, not only the file system's: this thread must never end the game. The
            // values stay in the image, and the next write tries them again.
            TryDelete(temp);
            // The news of another game goes to the save's store, whose notice says so.
            return new Outcome(version, e, lockOwner == null && TellInUse());
        }
    }

    /// <summary>True once, the first time an outcome says another game holds the save (news, never merged away).</summary>
    bool TellInUse()
    {
        lock (lockGate)
        {
            if (!inUse || inUseTold) return false;
            inUseTold = true;
            return true;
        }
    }

    /// <summary>
    /// Holds the save's lock, taking it (making its folder if need be) when it is not held or no
    /// longer guards the save: the lock file or its folder was removed or replaced since it was
    /// taken. <paramref name="error"/> says why not when it is unavailable.
    /// </summary>
    public SaveLock.Outcome TakeLock(out Exception? error)
    {
        error = null;
        lock (lockGate)
        {
            if (inUse) return SaveLock.Outcome.InUse;
            if (saveLock is { } held)
            {
                if (held.Guards) return SaveLock.Outcome.Held;
                // The name now leads elsewhere: what is held guards nothing, and the lock is taken
                // anew where the name leads (another game may have it by now).
                held.Dispose();
                saveLock = null;
            }
            try { EnsureFolder(Folder); }
            catch (Exception e) when (IsFileSystemError(e))
            {
                error = e;
                return SaveLock.Outcome.Unavailable;
            }
            var outcome = SaveLock.TryTake(target + ".lock", out var taken, out error);
            saveLock = taken;
            if (outcome == SaveLock.Outcome.InUse) inUse = true;
            if (outcome == SaveLock.Outcome.Held) RemoveLeftovers();
            return outcome;
        }
    }

    internal static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    internal static void EnsureFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        Directory.CreateDirectory(folder);
        var parent = Path.GetDirectoryName(folder);
        if (parent != null) FolderFlush.Flush(parent);
    }

    /// <summary>Temporary files of earlier games (killed inside a write): only the lock's holder may remove them.</summary>
    void RemoveLeftovers()
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, Name + ".*tmp"))
                if (path != temp && IsTempName(Path.GetFileName(path.AsSpan()))) TryDelete(path);
        }
        catch (Exception e) when (IsFileSystemError(e)) { }
    }

    /// <summary>"save.txt.tmp" (an older game's) or "save.txt.&lt;pid&gt;-&lt;8 hex digits&gt;.tmp".</summary>
    bool IsTempName(ReadOnlySpan<char> name)
    {
        string own = Name;
        if (!name.StartsWith(own, StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var middle = name[own.Length..^".tmp".Length];
        if (middle.IsEmpty) return true;
        int dash = middle.IndexOf('-');
        if (middle[0] != '.' || dash < 2) return false;
        var pid = middle[1..dash];
        var rand = middle[(dash + 1)..];
        if (pid.ContainsAnyExceptInRange('0', '9') || rand.Length != 8) return false;
        foreach (var c in rand) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileSystemError(e)) { }
    }
}

/// <summary>A write refused because its file would be larger than its reader takes.</summary>
internal sealed class FileTooLargeException(string message) : IOException(message);
