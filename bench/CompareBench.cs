using System.Globalization;

namespace Bench;

/// <summary>
/// Two sets of raw per-frame dumps side by side (the <c>--tsv</c> folders of two benches, e.g. the tree
/// before a change and after it): for each build found in both and each kind of frame, the frames of
/// all the runs pooled, before → after, on the wall clock and the game's thread's CPU clock, with the
/// time the game's thread spent waiting (wall minus CPU: what it waited for, a disk's flush or a
/// collection on another thread).
/// </summary>
internal static class CompareBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        string? before = null, after = null;
        if (!BenchArgs.Read(args, 0, new(), files: new() { ["--before"] = f => before = f, ["--after"] = f => after = f })) return 2;
        if (before == null || after == null || !Directory.Exists(before) || !Directory.Exists(after))
        {
            Console.Error.WriteLine("error: compare needs --before DIR and --after DIR, each a folder of raw dumps (--tsv DIR of a bench)");
            return 2;
        }
        var a = Load(before);
        var b = Load(after);
        Console.WriteLine($"before: {before}; after: {after}; every run's frames pooled; µs (max in ms); waited = wall − the game's thread's CPU");
        foreach (var build in a.Keys.Intersect(b.Keys).Order(StringComparer.Ordinal))
        {
            var (rowsA, runsA, loadsA) = a[build];
            var (rowsB, runsB, loadsB) = b[build];
            Console.WriteLine();
            Console.WriteLine($"{build} build: {runsA} runs before (load {loadsA}), {runsB} after (load {loadsB})");
            var kindsA = FrameReport.Kinds(rowsA).ToDictionary(k => k.name, k => k.has);
            var kindsB = FrameReport.Kinds(rowsB);
            int width = Math.Max(20, kindsB.Max(k => k.name.Length));
            Console.WriteLine($"  {"frames".PadRight(width)} {"count",13} | {"wall median",17} {"wall max ms",15} | {"CPU median",17} {"CPU max ms",15} | {"waited median",15} {"waited max ms",15}");
            foreach (var (name, has) in kindsB)
            {
                if (!kindsA.TryGetValue(name, out var hasA)) continue;
                var x = rowsA.Where(hasA).ToList();
                var y = rowsB.Where(has).ToList();
                if (x.Count == 0 && y.Count == 0) continue;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name.PadRight(width)} {$"{x.Count} → {y.Count}",13} | {Pair(x, y, r => r.WallUs, 0.5, 1, "F1"),17} {Pair(x, y, r => r.WallUs, 1, 1000, "F2"),15} | {Pair(x, y, r => r.CpuUs, 0.5, 1, "F1"),17} {Pair(x, y, r => r.CpuUs, 1, 1000, "F2"),15} | {Pair(x, y, r => r.WallUs - r.CpuUs, 0.5, 1, "F1"),15} {Pair(x, y, r => r.WallUs - r.CpuUs, 1, 1000, "F2"),15}"));
            }
        }
        return 0;
    }

    /// <summary>The tables of every dump under a folder (its sub-folders too), by build, each figure the range over the runs.</summary>
    public static int Ranges(ReadOnlySpan<string> args)
    {
        string? folder = null;
        if (!BenchArgs.Read(args, 0, new(), files: new() { ["--tsv"] = f => folder = f })) return 2;
        if (folder == null || !Directory.Exists(folder)) { Console.Error.WriteLine("error: ranges needs --tsv DIR, a folder of raw dumps"); return 2; }
        var by = new SortedDictionary<string, List<(List<FrameRow> rows, string load)>>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*.tsv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var comments = new List<string>();
            var rows = FrameTsv.Read(file, comments);
            string build = comments.FirstOrDefault(c => c.StartsWith("build=", StringComparison.Ordinal))?[6..] ?? "unknown";
            string load = comments.FirstOrDefault(c => c.StartsWith("load_start=", StringComparison.Ordinal))?[11..] ?? "?";
            if (!by.TryGetValue(build, out var list)) by[build] = list = new();
            list.Add((rows, load));
        }
        foreach (var (build, runs) in by)
        {
            Console.WriteLine($"{build} build: {runs.Count} runs (load {string.Join('/', runs.Select(r => r.load))}), each figure the range over the runs");
            FrameReport.PrintRanges(Console.Out, runs.Select(r => (IReadOnlyList<FrameSummary>)FrameReport.Summarise(r.rows)).ToList());
            Console.WriteLine();
        }
        return 0;
    }

    static string Pair(List<FrameRow> x, List<FrameRow> y, Func<FrameRow, double> of, double q, double unit, string format)
    {
        static string One(List<FrameRow> rows, Func<FrameRow, double> of, double q, double unit, string format)
        {
            if (rows.Count == 0) return "-";
            var v = rows.Select(of).Order().ToList();
            return (FrameReport.Pct(v, q) / unit).ToString(format, CultureInfo.InvariantCulture);
        }
        return $"{One(x, of, q, unit, format)} → {One(y, of, q, unit, format)}";
    }

    /// <summary>Every dump under <paramref name="folder"/> (its sub-folders too), pooled by the build that wrote it.</summary>
    static Dictionary<string, (List<FrameRow> rows, int runs, string loads)> Load(string folder)
    {
        var by = new Dictionary<string, (List<FrameRow> rows, int runs, List<string> loads)>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, "*.tsv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var comments = new List<string>();
            var rows = FrameTsv.Read(file, comments);
            string build = comments.FirstOrDefault(c => c.StartsWith("build=", StringComparison.Ordinal))?[6..] ?? "unknown";
            string load = comments.FirstOrDefault(c => c.StartsWith("load_start=", StringComparison.Ordinal))?[11..] ?? "?";
            if (!by.TryGetValue(build, out var e)) by[build] = e = (new List<FrameRow>(), 0, new List<string>());
            e.rows.AddRange(rows);
            e.loads.Add(load);
            by[build] = (e.rows, e.runs + 1, e.loads);
        }
        return by.ToDictionary(kv => kv.Key, kv => (kv.Value.rows, kv.Value.runs, string.Join('/', kv.Value.loads)));
    }
}
