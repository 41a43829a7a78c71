using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Bench;

/// <summary>What was on screen as a frame began.</summary>
internal enum Seen : byte { Tap, Walking, Board, Battle, Panel, Paused }

/// <summary>What a frame did beside its play.</summary>
[Flags]
internal enum FrameMark : ushort
{
    None = 0,
    /// <summary>The process's first frame.</summary>
    First = 1,
    /// <summary>The frame built the next level (a NEXT, a RETRY or a reset).</summary>
    Rebuild = 2,
    /// <summary>A rebuild that built its template for the first time in this process.</summary>
    FirstBuild = 4,
    /// <summary>A template was copied (a board's cells, a gear, an effect): such frames allocate.</summary>
    Copied = 8,
    /// <summary>Pieces were built into the physics world.</summary>
    Pieces = 16,
    /// <summary>The game's frame was held (a page of the pause overlay was up): only the pages ran.</summary>
    Held = 32,
    StoredLevel = 64,
    StoredCoins = 128,
    /// <summary>A player's setting was stored (sound, volume, smoothing, full screen).</summary>
    StoredSetting = 256,
    /// <summary>The window's placement was stored (the window memory, after a move or a resize settled).</summary>
    StoredWindow = 512,
    StoredOther = 1024,
}

/// <summary>The parts of <see cref="Host.Scene.Step"/>, in µs, when the frame was probed.</summary>
[InlineArray(Count)]
internal struct Stages
{
    public const int Count = 9;
    float first;
}

/// <summary>One frame as the benches count it: from before the bot's decision to after the frame was shown.</summary>
internal struct FrameRow
{
    public int Index;
    /// <summary>The host's clock (seconds) as the frame began.</summary>
    public float Host;
    public int Level;
    public byte Template;
    /// <summary>The template and the level number the frame built (rebuild frames only), else 0.</summary>
    public byte BuiltTemplate;
    public int BuiltLevel;
    public Seen Seen;
    public FrameMark Marks;
    public float WallUs, CpuUs, ProcessCpuUs;
    public long Bytes;
    public byte Gc0, Gc1, Gc2;
    public short Jitted;
    public float JitMs;
    public short Steps, Bodies;
    /// <summary>The scene's own step (<see cref="Host.Scene.Step"/>), when probed; 0 otherwise.</summary>
    public float StepUs;
    public Stages Stages;
    // The window's frames only.
    public short Draws, Culled;
    /// <summary>The bare loop's replay of this frame's draws, beside it (the window comparison only).</summary>
    public float BareWallUs, BareCpuUs, BareProcessCpuUs;

    public readonly bool Stored => (Marks & (FrameMark.StoredLevel | FrameMark.StoredCoins | FrameMark.StoredSetting | FrameMark.StoredWindow | FrameMark.StoredOther)) != 0;
}

/// <summary>The raw per-frame dump: one line per frame, tab-separated, a header line naming the columns.</summary>
internal static class FrameTsv
{
    static readonly string[] StageNames = ["input", "physics", "starts", "clicks", "updates", "tweens", "late", "after_late", "destroys"];
    static readonly (FrameMark mark, string word)[] MarkWords =
    [
        (FrameMark.First, "first"), (FrameMark.Rebuild, "rebuild"), (FrameMark.FirstBuild, "first-build"), (FrameMark.Copied, "copied"),
        (FrameMark.Pieces, "pieces"), (FrameMark.Held, "held"), (FrameMark.StoredLevel, "stored-level"), (FrameMark.StoredCoins, "stored-coins"),
        (FrameMark.StoredSetting, "stored-setting"), (FrameMark.StoredWindow, "stored-window"), (FrameMark.StoredOther, "stored-other"),
    ];

    static readonly string Header = string.Join('\t',
        (string[])["frame", "host_s", "level", "template", "built_template", "built_level", "seen", "marks", "wall_us", "cpu_us", "process_cpu_us", "bytes",
            "gc0", "gc1", "gc2", "jitted", "jit_ms", "physics_steps", "bodies", "step_us", .. StageNames.Select(n => "stage_" + n + "_us"),
            "draws", "culled", "bare_wall_us", "bare_cpu_us", "bare_process_cpu_us", "stored"]);

    public static void Write(string path, IReadOnlyList<FrameRow> rows, IEnumerable<string> comments, IReadOnlyDictionary<int, string>? storedKeys = null)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        foreach (var c in comments) w.WriteLine("# " + c);
        w.WriteLine(Header);
        var sb = new StringBuilder(256);
        var inv = CultureInfo.InvariantCulture;
        foreach (var r in rows)
        {
            sb.Clear();
            sb.Append(inv, $"{r.Index}\t{r.Host:F4}\t{r.Level}\t{r.Template}\t{r.BuiltTemplate}\t{r.BuiltLevel}\t{r.Seen.ToString().ToLowerInvariant()}\t{Marks(r.Marks)}\t");
            sb.Append(inv, $"{r.WallUs:F1}\t{r.CpuUs:F1}\t{r.ProcessCpuUs:F1}\t{r.Bytes}\t{r.Gc0}\t{r.Gc1}\t{r.Gc2}\t{r.Jitted}\t{r.JitMs:F2}\t{r.Steps}\t{r.Bodies}\t{r.StepUs:F1}");
            for (int i = 0; i < Stages.Count; i++) sb.Append(inv, $"\t{r.Stages[i]:F1}");
            sb.Append(inv, $"\t{r.Draws}\t{r.Culled}\t{r.BareWallUs:F1}\t{r.BareCpuUs:F1}\t{r.BareProcessCpuUs:F1}\t");
            sb.Append(storedKeys != null && storedKeys.TryGetValue(r.Index, out var keys) ? keys : "-");
            w.WriteLine(sb);
        }
    }

    static string Marks(FrameMark m)
    {
        if (m == FrameMark.None) return "-";
        var words = new List<string>();
        foreach (var (mark, word) in MarkWords) if ((m & mark) != 0) words.Add(word);
        return string.Join(',', words);
    }

    /// <summary>Reads a dump <see cref="Write"/> made (columns found by their names); the comment lines come back apart.</summary>
    public static List<FrameRow> Read(string path, List<string>? comments = null)
    {
        var rows = new List<FrameRow>();
        Dictionary<string, int>? at = null;
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith('#')) { comments?.Add(line[1..].Trim()); continue; }
            var f = line.Split('\t');
            if (at == null)
            {
                at = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < f.Length; i++) at[f[i]] = i;
                continue;
            }
            string S(string name) => at.TryGetValue(name, out int i) && i < f.Length ? f[i] : "0";
            float F(string name) => float.Parse(S(name), NumberStyles.Float, inv);
            int I(string name) => int.Parse(S(name), NumberStyles.Integer, inv);
            var r = new FrameRow
            {
                Index = I("frame"), Host = F("host_s"), Level = I("level"), Template = (byte)I("template"), BuiltTemplate = (byte)I("built_template"), BuiltLevel = I("built_level"),
                Seen = Enum.Parse<Seen>(S("seen"), ignoreCase: true), WallUs = F("wall_us"), CpuUs = F("cpu_us"), ProcessCpuUs = F("process_cpu_us"),
                Bytes = long.Parse(S("bytes"), inv), Gc0 = (byte)I("gc0"), Gc1 = (byte)I("gc1"), Gc2 = (byte)I("gc2"), Jitted = (short)I("jitted"),
                JitMs = F("jit_ms"), Steps = (short)I("physics_steps"), Bodies = (short)I("bodies"), StepUs = F("step_us"),
                Draws = (short)I("draws"), Culled = (short)I("culled"), BareWallUs = F("bare_wall_us"), BareCpuUs = F("bare_cpu_us"), BareProcessCpuUs = F("bare_process_cpu_us"),
            };
            for (int i = 0; i < Stages.Count; i++) r.Stages[i] = F("stage_" + StageNames[i] + "_us");
            string marks = S("marks");
            if (marks != "-")
                foreach (var word in marks.Split(','))
                    foreach (var (mark, w) in MarkWords) if (w == word) r.Marks |= mark;
            rows.Add(r);
        }
        return rows;
    }

    public static string StageName(int i) => StageNames[i];
}
