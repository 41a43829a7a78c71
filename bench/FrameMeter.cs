using System.Diagnostics;
using System.Runtime.InteropServices;
using Host;

namespace Bench;

/// <summary>
/// Counts every frame of the game's run from the process's first: call <see cref="Begin"/> before the
/// frame's input is decided (the bot's tick) and <see cref="End"/> once the host has run and shown it,
/// so nothing a frame costs falls between two frames. Each frame gets its wall time, the game's
/// thread's CPU time, the whole process's CPU time, the bytes the game's thread allocated, the
/// collections and run-time compiles in it, whether it built a level, copied a template, built physics
/// pieces or stored a value, and (probed) the time of each part of the scene's step. The rows live
/// in native memory made up front: counting a frame allocates nothing, and the rows weigh nothing in
/// the collector's budgets (a few MB of rows on the managed heap turned the run's one young
/// collection into a full one).
/// </summary>
internal sealed unsafe class FrameMeter : IFrameProbe
{
    readonly Scene scene;
    readonly bool probing;
    FrameRow* rows;
    int capacity;
    int count;

    // Read at Begin.
    long t0, c0, p0, b0, jit0, copies0, pieces0;
    int g0, g1, g2, steps0;
    TimeSpan jitTime0;
    Node? level0;
    bool open;
    FrameRow row;

    // Raised inside the frame.
    FrameMark stored;
    readonly HashSet<int> built = new();
    readonly Dictionary<IFrameSystem, double> systemUs = new();
    readonly Dictionary<(byte template, Seen seen), (double[] sums, int frames)> physicsParts = new();

    public FrameMeter(Scene scene, int capacity, bool probe, ISettings? settings)
    {
        this.scene = scene;
        probing = probe;
        this.capacity = capacity;
        rows = (FrameRow*)NativeMemory.AllocZeroed((nuint)capacity, (nuint)sizeof(FrameRow));
        if (probe) scene.Probe = this;
        // The meter's own first use of its list of tuples compiles generic code: done here, not in the
        // process's first frame, which it measures.
        Stored("");
        storedKeys.Clear();
        stored = FrameMark.None;
        scene.Store.Written.Add(w => Stored(w.key));
        settings?.Changed.Add(c => Stored(c.setting.Key));
        if (Level() is { } lc) built.Add(lc.getlevelnum());
    }

    // Room for the keys up front: a store in a frame adds nothing to what the frame allocates.
    readonly List<(int frame, string key)> storedKeys = new(4096);

    void Stored(string key)
    {
        stored |= MarkFor(key);
        if (storedKeys.Count < storedKeys.Capacity) storedKeys.Add((count, key));
    }

    /// <summary>The keys stored in each frame that stored any (by the frame's index).</summary>
    public Dictionary<int, string> StoredKeys() =>
        storedKeys.GroupBy(k => k.frame).ToDictionary(g => g.Key, g => string.Join(',', g.Select(k => k.key)));

    /// <summary>Which kind of value a stored key is, by its name (the game's own two, the player's settings, the window's placement).</summary>
    internal static FrameMark MarkFor(string key) =>
        key == LevelController.LevelKey ? FrameMark.StoredLevel
        : key == "CoinNumber" ? FrameMark.StoredCoins
        : key.Contains("window.", StringComparison.Ordinal) && !key.Contains("msaa", StringComparison.Ordinal) && !key.Contains("fullscreen", StringComparison.Ordinal) ? FrameMark.StoredWindow
        : key.Contains("sound.", StringComparison.Ordinal) || key.Contains("window.", StringComparison.Ordinal) ? FrameMark.StoredSetting
        : FrameMark.StoredOther;

    public ReadOnlySpan<FrameRow> Rows => new(rows, count);

    // When each frame began and ended, in stopwatch ticks (kept only when asked: the compiler's names are matched to frames by them).
    List<(long from, long to)>? spans;

    /// <summary>Keeps each frame's stopwatch span (for <see cref="Span"/>).</summary>
    public void KeepSpans(int capacity) => spans = new(capacity);

    /// <summary>When frame <paramref name="index"/> began and ended, in stopwatch ticks (after <see cref="KeepSpans"/>).</summary>
    public (long from, long to) Span(int index) => spans != null && index < spans.Count ? spans[index] : (0, 0);
    public List<FrameRow> RowList() => [.. Rows];

    /// <summary>The physics library's pair table at its fullest over the run: pairs in it, and its slots.</summary>
    public (int pairs, int slots) PairTable { get; private set; }

    /// <summary>What the scene's own step spent, by frame system, over all frames (probed runs).</summary>
    public IReadOnlyDictionary<IFrameSystem, double> SystemUs => systemUs;

    /// <summary>The physics library's own timings of the last step of each stepping frame, summed by template and what was on screen (probed runs).</summary>
    public IReadOnlyDictionary<(byte template, Seen seen), (double[] sums, int frames)> PhysicsParts => physicsParts;

    LevelController? Level() => scene.Single<LevelController>();

    /// <summary>Before the frame (and the bot's decision in it).</summary>
    public void Begin(Seen seen)
    {
        var lc = Level();
        row = new FrameRow
        {
            Index = count,
            Host = (float)scene.Clock.UnscaledTime,
            Level = lc?.Levelnum ?? 0,
            Template = (byte)(lc?.getlevelnum() ?? 0),
            Seen = seen,
        };
        level0 = lc?.Level;
        steps0 = scene.FindSystem<PhysicsWorld>()?.StepCount ?? 0;
        copies0 = scene.CopiesMade;
        pieces0 = scene.PiecesBuilt;
        stored = FrameMark.None;
        g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
        jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        jitTime0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        // The costlier clocks outside the wall clock's reading.
        p0 = Clocks.ProcessCpuNs();
        c0 = Clocks.ThreadCpuNs();
        b0 = GC.GetAllocatedBytesForCurrentThread();
        open = true;
        t0 = Stopwatch.GetTimestamp();
    }

    /// <summary>The frame was not run after all (the run ends here).</summary>
    public void Cancel() => open = false;

    /// <summary>After the frame was shown; the row, for what the caller adds (the window's draws).</summary>
    public ref FrameRow End()
    {
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        long c1 = Clocks.ThreadCpuNs();
        long p1 = Clocks.ProcessCpuNs();
        if (!open) throw new InvalidOperationException("FrameMeter.End without Begin");
        open = false;
        row.WallUs = (float)((t1 - t0) * 1e6 / Stopwatch.Frequency);
        if (spans != null && spans.Count < spans.Capacity) spans.Add((t0, t1));
        row.CpuUs = (c1 - c0) / 1000f;
        row.ProcessCpuUs = (p1 - p0) / 1000f;
        row.Bytes = b1 - b0;
        row.Gc0 = (byte)(GC.CollectionCount(0) - g0);
        row.Gc1 = (byte)(GC.CollectionCount(1) - g1);
        row.Gc2 = (byte)(GC.CollectionCount(2) - g2);
        row.Jitted = (short)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit0);
        row.JitMs = (float)(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime0).TotalMilliseconds;
        var physics = scene.FindSystem<PhysicsWorld>();
        row.Steps = (short)((physics?.StepCount ?? 0) - steps0);
        row.Bodies = (short)(physics?.BodyCount ?? 0);
        var marks = stored;
        if (row.Index == 0) marks |= FrameMark.First;
        if (scene.CopiesMade != copies0) marks |= FrameMark.Copied;
        if (scene.PiecesBuilt != pieces0) marks |= FrameMark.Pieces;
        if (row.Seen == Seen.Paused) marks |= FrameMark.Held;
        var lc = Level();
        if (lc != null && lc.Level != level0)
        {
            marks |= FrameMark.Rebuild;
            row.BuiltTemplate = (byte)lc.getlevelnum();
            row.BuiltLevel = lc.Levelnum;
            if (built.Add(row.BuiltTemplate)) marks |= FrameMark.FirstBuild;
        }
        row.Marks = marks;
        if (probing && row.Steps > 0 && physics != null) KeepPhysicsParts(physics);
        if (physics != null)
        {
            var info = physics.JitterWorld.DynamicTree.HashSetInfo;
            if (info.Count > PairTable.pairs || info.TotalSize > PairTable.slots)
                PairTable = (Math.Max(info.Count, PairTable.pairs), Math.Max(info.TotalSize, PairTable.slots));
        }
        if (count == capacity)
        {
            capacity *= 2;
            rows = (FrameRow*)NativeMemory.Realloc(rows, (nuint)capacity * (nuint)sizeof(FrameRow));
        }
        rows[count] = row;
        return ref rows[count++];
    }

    void KeepPhysicsParts(PhysicsWorld physics)
    {
        var d = physics.JitterWorld.DebugTimings;
        ref var b = ref CollectionsMarshal.GetValueRefOrAddDefault(physicsParts, (row.Template, row.Seen), out bool existed);
        if (!existed) b = (new double[d.Length], 0);
        for (int i = 0; i < d.Length && i < b.sums.Length; i++) b.sums[i] += d[i];
        b.frames++;
    }

    // The scene's step, part by part (probed runs only).
    public void Took(FrameStage stage, IFrameSystem? system, long start, long end)
    {
        float us = (float)((end - start) * 1e6 / Stopwatch.Frequency);
        row.Stages[(int)stage] += us;
        row.StepUs += us;
        if (system != null) CollectionsMarshal.GetValueRefOrAddDefault(systemUs, system, out _) += us;
    }

    /// <summary>What is on screen before the frame.</summary>
    public static Seen Look(HostControls? controls)
    {
        if (controls is { MenuOpen: true } or { HelpOpen: true }) return Seen.Paused;
        static bool Shown(Script? panel) => panel != null && !panel.IsDestroyed && panel.Node.ActiveInHierarchy;
        if (Shown(Win.Panel) || Shown(Fail.Panel)) return Seen.Panel;
        if (MoveCircle._moveCircle is { isCanMove: true }) return Seen.Battle;
        var g = gameImg.Panel;
        if (Shown(g) && NodePlaces.FindBoard(g.Node) is { isDrawLine: true }) return Seen.Board;
        var behavior = LevelController._levelController.Scene.FindWithTag(Tags.Level)?.GetScript<GameBehavior>();
        return behavior is { isstart: false } ? Seen.Tap : Seen.Walking;
    }
}
