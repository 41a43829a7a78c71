using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>One measured run in a fresh process: its frames (from the raw dump), the facts it wrote beside them, what it printed.</summary>
internal sealed record ChildRun(Build Build, int Number, List<FrameRow> Rows, Dictionary<string, string> Facts, string Output)
{
    public string Fact(string key) => Facts.GetValueOrDefault(key, "?");
}

/// <summary>
/// Runs a measuring mode of the bench in fresh processes: <c>runs</c> rounds, each round one process of
/// every build in turn (so the machine's drift hits the builds alike), each writing its raw dump, which
/// is read back here.
/// </summary>
internal static class ChildRuns
{
    public static List<ChildRun>? Of(List<Build> builds, int runs, string mode, string[] args, string folder)
    {
        var all = new List<ChildRun>();
        for (int r = 1; r <= runs; r++)
            foreach (var b in builds)
            {
                string file = Path.Combine(folder, $"{mode}-{b.Key}-{r}.tsv");
                var (code, output, errors) = Exec(b.BenchChild([mode, .. args, "--tsv", file]));
                if (code != 0)
                {
                    Console.Error.WriteLine($"error: {mode} in the {b.Key} build, run {r}, ended with {code}: {errors.Trim()}");
                    return null;
                }
                var comments = new List<string>();
                var rows = FrameTsv.Read(file, comments);
                all.Add(new ChildRun(b, r, rows, Facts(comments), output));
            }
        return all;
    }

    public static (int code, string output, string errors) Exec(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    static Dictionary<string, string> Facts(List<string> comments)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in comments)
        {
            int eq = c.IndexOf('=');
            if (eq > 0) d[c[..eq]] = c[(eq + 1)..];
        }
        return d;
    }

    /// <summary>The range over <paramref name="runs"/> of a number they wrote beside their frames.</summary>
    public static string Range(IEnumerable<ChildRun> runs, string key, string format) =>
        FrameReport.Range(runs.Where(r => r.Facts.ContainsKey(key)).Select(r => double.Parse(r.Facts[key], CultureInfo.InvariantCulture)), format);

    /// <summary>The facts every run writes first: its build, when, the load.</summary>
    public static List<string> Head(string load0) =>
    [
        "build=" + Build.ThisKey, "described=" + Build.DescribeThis(), "date=" + DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        "load_start=" + load0.Split(' ')[0], "load_end=" + Clocks.Load().Split(' ')[0],
    ];

    /// <summary>
    /// The tables of child runs: each build's first run's own tables, then for each build the range
    /// of every figure over its runs and each run's slow frames, then what <paramref name="more"/>
    /// prints of the mode's own for that build.
    /// </summary>
    public static void PrintTables(List<Build> builds, List<ChildRun> done, int runs, Action<List<ChildRun>> more)
    {
        foreach (var b in builds)
        {
            Console.WriteLine($"=== {b.Name}: the first run's own tables ===");
            Console.Write(done.First(c => c.Build == b).Output);
            Console.WriteLine();
        }
        foreach (var b in builds)
        {
            var of = done.Where(c => c.Build == b).ToList();
            Console.WriteLine($"=== {b.Name}: {runs} run(s), each figure the range over the runs ===");
            FrameReport.PrintRanges(Console.Out, of.Select(c => (IReadOnlyList<FrameSummary>)FrameReport.Summarise(c.Rows)).ToList());
            Console.WriteLine();
            foreach (var c in of) Console.WriteLine(SlowLine(c));
            more(of);
            Console.WriteLine();
        }
    }

    /// <summary>
    /// One run's frames over 2 ms in one line, and which frames went over 8 ms: every one that was
    /// more than play (the first frame, a rebuild, a store, a collection, code compiled on the game's
    /// thread) by name, the plain play frames counted by what was on screen.
    /// </summary>
    public static string SlowLine(ChildRun run)
    {
        var rows = run.Rows;
        var over8 = rows.Where(r => r.WallUs > FrameReport.Ms8 || r.CpuUs > FrameReport.Ms8).ToList();
        static bool Named(FrameRow r) => (r.Marks & (FrameMark.First | FrameMark.Rebuild)) != 0 || r.Stored || r.Gc0 > 0 || r.JitMs >= 1;
        var named = over8.Where(Named).Select(r => string.Create(CultureInfo.InvariantCulture, $"{FrameReport.Label(r)} ({r.WallUs / 1000:F1} ms wall, {r.CpuUs / 1000:F1} CPU)")).ToList();
        var plain = over8.Where(r => !Named(r)).GroupBy(r => $"{r.Template} {r.Seen.ToString().ToLowerInvariant()}").OrderBy(g => g.Key)
            .Select(g => $"{g.Key} {g.Count()}").ToList();
        string list = named.Count == 0 ? "none named" : string.Join("; ", named);
        if (plain.Count > 0) list += $"; and {over8.Count - named.Count} plain play frames ({string.Join(", ", plain)}; of them over 8 ms of CPU: {over8.Count(r => !Named(r) && r.CpuUs > FrameReport.Ms8)})";
        return $"run {run.Number} (load {run.Fact("load_start")}–{run.Fact("load_end")}): over 2 ms {rows.Count(r => r.WallUs > FrameReport.Ms2)} wall / {rows.Count(r => r.CpuUs > FrameReport.Ms2)} CPU of {rows.Count} frames; over 8 ms ({over8.Count}): {list}";
    }
}
