using System.Globalization;

namespace Bench;

/// <summary>One row of a frame table: a kind of frame and what its frames cost.</summary>
internal sealed record FrameSummary(string Name, int Frames, double WallMed, double WallP99, double WallMax, double CpuMed, double CpuP99,
    double CpuMax, double ProcessCpuMed, int Over2Wall, int Over2Cpu, int Over8Wall, int Over8Cpu, double BytesMean, int Allocating, int Gc0);

/// <summary>
/// The tables every frame bench prints from its rows. Every frame is in the first row, and in
/// exactly one of the rows below it: the process's first frame, the level rebuilds (the first build of
/// each template apart), the frames that store a value, play by template and what is on screen (the
/// first level of each template apart from the later ones), and frames held under a page. Times in µs;
/// "over 2 ms" and "over 8 ms" count frames on each clock.
/// </summary>
internal static class FrameReport
{
    public const double Ms2 = 2000, Ms8 = 8000;

    static readonly Seen[] SeenOrder = [Seen.Tap, Seen.Walking, Seen.Board, Seen.Battle, Seen.Panel];

    /// <summary>The kinds of frame, in the order they are printed, each with the test that puts a frame in it.</summary>
    public static List<(string name, Func<FrameRow, bool> has)> Kinds(IReadOnlyList<FrameRow> rows)
    {
        var firstLevel = new Dictionary<byte, int>();
        foreach (var r in rows)
            if (!firstLevel.TryGetValue(r.Template, out int l) || r.Level < l) firstLevel[r.Template] = r.Level;
        var templates = firstLevel.Keys.Order().ToList();
        bool Cold(FrameRow r) => firstLevel.TryGetValue(r.Template, out int l) && r.Level == l;
        static bool Stores(FrameRow r) => r.Stored && (r.Marks & (FrameMark.Rebuild | FrameMark.First)) == 0;

        var kinds = new List<(string, Func<FrameRow, bool>)>
        {
            ("every frame", _ => true),
            (RuledFrames, r => !PanelCollection(r)),
            ("the process's first frame", r => (r.Marks & FrameMark.First) != 0),
        };
        foreach (var t in templates)
            kinds.Add(($"rebuild: template {t}'s first build", r => (r.Marks & (FrameMark.First | FrameMark.Rebuild | FrameMark.FirstBuild)) == (FrameMark.Rebuild | FrameMark.FirstBuild) && r.BuiltTemplate == t));
        foreach (var t in templates)
            kinds.Add(($"rebuild: template {t}, built before", r => (r.Marks & (FrameMark.First | FrameMark.Rebuild | FrameMark.FirstBuild)) == FrameMark.Rebuild && r.BuiltTemplate == t));
        kinds.Add(("  of them: a NEXT that stores the level", r => (r.Marks & (FrameMark.Rebuild | FrameMark.StoredLevel)) == (FrameMark.Rebuild | FrameMark.StoredLevel) && (r.Marks & FrameMark.First) == 0));
        kinds.Add(("  of them: a NEXT into a template built before", r => (r.Marks & (FrameMark.Rebuild | FrameMark.StoredLevel | FrameMark.FirstBuild | FrameMark.First)) == (FrameMark.Rebuild | FrameMark.StoredLevel)));
        kinds.Add(("store: a setting changed on the Settings page", r => Stores(r) && (r.Marks & FrameMark.StoredSetting) != 0));
        kinds.Add(("store: a window move the window memory keeps", r => Stores(r) && (r.Marks & FrameMark.StoredWindow) != 0 && (r.Marks & FrameMark.StoredSetting) == 0));
        kinds.Add(("store: any other stored value", r => Stores(r) && (r.Marks & (FrameMark.StoredSetting | FrameMark.StoredWindow)) == 0));
        kinds.Add((PanelCollections, PanelCollection));
        bool Play(FrameRow r) => (r.Marks & (FrameMark.First | FrameMark.Rebuild | FrameMark.Held)) == 0 && !Stores(r) && !PanelCollection(r);
        foreach (var t in templates)
            foreach (bool cold in new[] { true, false })
                foreach (var seen in SeenOrder)
                {
                    string when = cold ? $"level {firstLevel[t]} (the template's first)" : "later levels";
                    kinds.Add(($"{t} {seen.ToString().ToLowerInvariant()}, {when}", r => Play(r) && r.Template == t && r.Seen == seen && Cold(r) == cold));
                }
        kinds.Add(("held: a page of the pause overlay up", r => (r.Marks & FrameMark.Held) != 0 && !Stores(r) && (r.Marks & FrameMark.First) == 0));
        return kinds;
    }

    /// <summary>The row the 2 ms rule is read from: every frame but the collections a Win/Fail panel waits for.</summary>
    public const string RuledFrames = "every frame but a panel's collection";

    /// <summary>The row of the garbage collections the game takes while a Win/Fail panel waits (outside the 2 ms rule).</summary>
    public const string PanelCollections = "a collection taken while a panel waits";

    /// <summary>
    /// A frame of a panel's wait that carries a collection: the game takes the run's collections there,
    /// where nothing moves, so they are kept out of play's rows and out of the 2 ms rule, but shown.
    /// </summary>
    public static bool PanelCollection(FrameRow r) =>
        r.Seen == Seen.Panel && r.Gc0 > 0 && (r.Marks & (FrameMark.First | FrameMark.Rebuild | FrameMark.Held)) == 0 && !r.Stored;

    public static List<FrameSummary> Summarise(IReadOnlyList<FrameRow> rows, bool keepEmpty = false)
    {
        var list = new List<FrameSummary>();
        foreach (var (name, has) in Kinds(rows))
        {
            var of = rows.Where(has).ToList();
            if (of.Count == 0 && !keepEmpty && !name.StartsWith("store:", StringComparison.Ordinal) && !name.StartsWith("  of them", StringComparison.Ordinal)) continue;
            list.Add(Summary(name, of));
        }
        return list;
    }

    public static FrameSummary Summary(string name, IReadOnlyList<FrameRow> of)
    {
        var wall = of.Select(r => (double)r.WallUs).Order().ToList();
        var cpu = of.Select(r => (double)r.CpuUs).Order().ToList();
        var proc = of.Select(r => (double)r.ProcessCpuUs).Order().ToList();
        return new FrameSummary(name, of.Count, Pct(wall, 0.5), Pct(wall, 0.99), wall.Count == 0 ? 0 : wall[^1], Pct(cpu, 0.5), Pct(cpu, 0.99),
            cpu.Count == 0 ? 0 : cpu[^1], Pct(proc, 0.5), of.Count(r => r.WallUs > Ms2), of.Count(r => r.CpuUs > Ms2), of.Count(r => r.WallUs > Ms8),
            of.Count(r => r.CpuUs > Ms8), of.Count == 0 ? 0 : of.Average(r => (double)r.Bytes), of.Count(r => r.Bytes > 0), of.Sum(r => r.Gc0));
    }

    public static double Pct(IReadOnlyList<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * q) - 1, 0, sorted.Count - 1)];

    public static void Print(TextWriter w, IReadOnlyList<FrameSummary> table)
    {
        int width = Math.Max(20, table.Max(s => s.Name.Length));
        w.WriteLine($"{"frames".PadRight(width)} {"count",6} | {"wall µs: median",15} {"p99",8} {"max",8} | {"game thread CPU µs: median",26} {"p99",8} {"max",8} | {"process CPU med",15} | {">2 ms wall/CPU",14} {">8 ms wall/CPU",14} | {"B/frame mean",12} {"allocating",10} {"gen0 GCs",8}");
        foreach (var s in table)
        {
            if (s.Frames == 0) { w.WriteLine($"{s.Name.PadRight(width)} {0,6} | none"); continue; }
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Name.PadRight(width)} {s.Frames,6} | {s.WallMed,15:F1} {s.WallP99,8:F1} {s.WallMax,8:F1} | {s.CpuMed,26:F1} {s.CpuP99,8:F1} {s.CpuMax,8:F1} | {s.ProcessCpuMed,15:F1} | {$"{s.Over2Wall}/{s.Over2Cpu}",14} {$"{s.Over8Wall}/{s.Over8Cpu}",14} | {s.BytesMean,12:F0} {s.Allocating,10} {s.Gc0,8}"));
        }
    }

    /// <summary>Says what a frame was, in words a reader can find it by in every run ("the rebuild 13→14").</summary>
    public static string Label(FrameRow r)
    {
        var parts = new List<string>();
        if ((r.Marks & FrameMark.First) != 0) parts.Add("the process's first frame");
        else if ((r.Marks & FrameMark.Rebuild) != 0)
            parts.Add((r.Marks & FrameMark.FirstBuild) != 0 ? $"the rebuild {r.Level}→{r.BuiltLevel} (template {r.BuiltTemplate}'s first build)" : $"the rebuild {r.Level}→{r.BuiltLevel} (template {r.BuiltTemplate})");
        else parts.Add($"level {r.Level} (template {r.Template}) {r.Seen.ToString().ToLowerInvariant()}");
        if ((r.Marks & FrameMark.StoredLevel) != 0) parts.Add("stores the level");
        if ((r.Marks & FrameMark.StoredSetting) != 0) parts.Add("stores a setting");
        if ((r.Marks & FrameMark.StoredWindow) != 0) parts.Add("stores the window's placement");
        if ((r.Marks & FrameMark.Copied) != 0) parts.Add("copies a template");
        if ((r.Marks & FrameMark.Pieces) != 0) parts.Add("builds physics pieces");
        if (r.Gc0 > 0) parts.Add($"{r.Gc0} gen-0 collection{(r.Gc0 > 1 ? "s" : "")}{(r.Gc1 > 0 ? $" ({r.Gc1} gen-1)" : "")}");
        if (r.Jitted > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{r.Jitted} methods compiled on the game's thread ({r.JitMs:F1} ms)"));
        return string.Join(", ", parts);
    }

    /// <summary>Every frame over 2 ms on either clock, with what it was (the first <paramref name="limit"/>; the count of the rest).</summary>
    public static void PrintSlow(TextWriter w, IReadOnlyList<FrameRow> rows, int limit = 40)
    {
        var slow = rows.Where(r => r.WallUs > Ms2 || r.CpuUs > Ms2).ToList();
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames over 2 ms: {rows.Count(r => r.WallUs > Ms2)} on the wall clock, {rows.Count(r => r.CpuUs > Ms2)} of the game's thread's CPU; over 8 ms: {rows.Count(r => r.WallUs > Ms8)} wall, {rows.Count(r => r.CpuUs > Ms8)} CPU; of {rows.Count} frames"));
        foreach (var r in slow.Take(limit))
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  #{r.Index,-6} {r.Host,8:F2} s  wall {r.WallUs / 1000,6:F2} ms  CPU {r.CpuUs / 1000,6:F2} ms  process CPU {r.ProcessCpuUs / 1000,6:F2} ms  {Label(r)}"));
        if (slow.Count > limit) w.WriteLine($"  ... and {slow.Count - limit} more (the raw dump, --tsv, has them all)");
    }

    /// <summary>lo–hi of <paramref name="values"/> (one value when they agree to the shown digits).</summary>
    public static string Range(IEnumerable<double> values, string format = "F1")
    {
        var v = values.ToList();
        if (v.Count == 0) return "-";
        string lo = v.Min().ToString(format, CultureInfo.InvariantCulture), hi = v.Max().ToString(format, CultureInfo.InvariantCulture);
        return lo == hi ? lo : $"{lo}–{hi}";
    }

    /// <summary>Several runs' tables side by side: each figure as the range over the runs.</summary>
    public static void PrintRanges(TextWriter w, IReadOnlyList<IReadOnlyList<FrameSummary>> runs)
    {
        var names = new List<string>();
        foreach (var run in runs) foreach (var s in run) if (!names.Contains(s.Name)) names.Add(s.Name);
        int width = Math.Max(20, names.Max(n => n.Length));
        w.WriteLine($"{"frames".PadRight(width)} {"count",11} | {"wall µs median",16} {"max",17} | {"CPU µs median",16} {"p99",16} {"max",17} | {">2 ms wall",10} {">2 ms CPU",10} {">8 ms wall",10} {">8 ms CPU",10} | {"gen0",5}");
        foreach (var name in names)
        {
            var of = runs.Select(r => r.FirstOrDefault(s => s.Name == name)).Where(s => s != null && s.Frames > 0).Select(s => s!).ToList();
            if (of.Count == 0) { w.WriteLine($"{name.PadRight(width)} {"0",11} | none"); continue; }
            w.WriteLine($"{name.PadRight(width)} {Range(of.Select(s => (double)s.Frames), "F0"),11} | {Range(of.Select(s => s.WallMed)),16} {Range(of.Select(s => s.WallMax)),17} | {Range(of.Select(s => s.CpuMed)),16} {Range(of.Select(s => s.CpuP99)),16} {Range(of.Select(s => s.CpuMax)),17} | {Range(of.Select(s => (double)s.Over2Wall), "F0"),10} {Range(of.Select(s => (double)s.Over2Cpu), "F0"),10} {Range(of.Select(s => (double)s.Over8Wall), "F0"),10} {Range(of.Select(s => (double)s.Over8Cpu), "F0"),10} | {Range(of.Select(s => (double)s.Gc0), "F0"),5}");
        }
    }
}
