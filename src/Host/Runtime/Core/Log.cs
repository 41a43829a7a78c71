namespace Host;

public enum Severity { Info, Warning, Error }

public readonly record struct LogLine(Severity Severity, string Text, double RealTime);

/// <summary>
/// Debug log: every line goes to the optional console writer and into a bounded in-memory sink
/// that tests and the bot read. Lines carry a severity.
/// </summary>
public sealed class Log
{
    readonly LogLine[] ring;
    int start, count;
    long total;
    Func<double> clock;
    bool clockBound;

    /// <summary>Where lines are echoed (null: nowhere). The app points this at the console.</summary>
    public TextWriter? Echo;
    public Hook<LogLine> OnLine { get; } = new();

    public Log(int capacity = 2048, Func<double>? clock = null)
    {
        ring = new LogLine[Math.Max(16, capacity)];
        this.clock = clock ?? (() => 0);
        clockBound = clock != null;
    }

    /// <summary>Stamps lines with this clock unless one was given at construction.</summary>
    internal void BindClock(Func<double> c) { if (!clockBound) { clock = c; clockBound = true; } }

    public long TotalLines => total;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void Info(string text) => Write(Severity.Info, text);
    public void Warn(string text) => Write(Severity.Warning, text);
    public void Error(string text) => Write(Severity.Error, text);

    public void Write(Severity severity, string text)
    {
        var line = new LogLine(severity, text, clock());
        int idx = (start + count) % ring.Length;
        ring[idx] = line;
        if (count < ring.Length) count++; else start = (start + 1) % ring.Length;
        total++;
        if (severity == Severity.Error) ErrorCount++;
        else if (severity == Severity.Warning) WarningCount++;
        if (Echo != null)
        {
            var prefix = severity switch { Severity.Error => "error: ", Severity.Warning => "warning: ", _ => "" };
            Echo.WriteLine(prefix + text);
        }
        OnLine.Invoke(line);
    }

    /// <summary>The retained lines, oldest first.</summary>
    public List<LogLine> Lines()
    {
        var list = new List<LogLine>(count);
        for (int i = 0; i < count; i++) list.Add(ring[(start + i) % ring.Length]);
        return list;
    }

    public bool Contains(string text)
    {
        for (int i = 0; i < count; i++)
            if (ring[(start + i) % ring.Length].Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int CountOf(string exact)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (ring[(start + i) % ring.Length].Text == exact) n++;
        return n;
    }

    public void Clear() { start = 0; count = 0; }
}
