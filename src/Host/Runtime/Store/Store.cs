namespace Host;

/// <summary>Persistent integers by text key.</summary>
public interface IIntStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>
    /// Raised inside <see cref="SetInt"/>, in the order of the sets, for every value the store
    /// keeps (a store that may not write raises nothing). A store that keeps values in memory only
    /// has then done all it does; a store on disk says later whether the value reached the disk
    /// (<see cref="IStoreStatus.Reported"/>).
    /// </summary>
    Hook<(string key, int value)> Written { get; }
    /// <summary>
    /// Raises, on the calling thread, what the store has to say since the last call (a file store's
    /// write reports and notices). The host calls it once a frame on the game's thread.
    /// </summary>
    void Deliver() { }
}

/// <summary>What a store that writes to a disk says about its writes, on the thread that calls <see cref="IIntStore.Deliver"/>.</summary>
public interface IStoreStatus
{
    /// <summary>Every notice so far, oldest first.</summary>
    IReadOnlyList<StoreNotice> Notices { get; }
    /// <summary>Raised for each new notice (those of the store's opening are in <see cref="Notices"/> already).</summary>
    Hook<StoreNotice> Noticed { get; }
    /// <summary>Whether writes are reaching the disk (false while they fail, and for a store that may not write).</summary>
    bool Saving { get; }
    /// <summary>Whether every value set is on disk, as last reported.</summary>
    bool Durable { get; }
    /// <summary>How many values the store has taken to write; read inside <see cref="IIntStore.Written"/>, the number of that value.</summary>
    long Version { get; }
    /// <summary>The writes' outcomes: the values up to a version are on disk, or their write failed.</summary>
    Hook<StoreReport> Reported { get; }
}

/// <summary>A store that lives in memory only (tests, and a start-up fallback).</summary>
public sealed class MemoryStore : IIntStore
{
    readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    public Hook<(string key, int value)> Written { get; } = new();
    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) { values[key] = value; Written.Invoke((key, value)); }
    public IReadOnlyDictionary<string, int> Values => values;
}
