namespace Host;

/// <summary>Persistent integers by text key.</summary>
public interface IIntStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
    /// <summary>
    /// Raised after a write has been made durable. A store that keeps values in memory only raises
    /// it after every write; a file store raises it only once the value has reached the disk.
    /// </summary>
    Hook<(string key, int value)> Written { get; }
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
