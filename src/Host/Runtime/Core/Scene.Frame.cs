using System.Diagnostics;

namespace Host;

/// <summary>Where a frame system runs inside <see cref="Scene.Step"/>.</summary>
public enum FramePhase
{
    /// <summary>Step 2: fixed physics steps for the elapsed scaled time.</summary>
    Physics,
    /// <summary>Step 4, before the updates: UI clicks.</summary>
    BeforeUpdate,
    /// <summary>Step 7: animation and particles.</summary>
    AfterLateUpdate,
}

/// <summary>
/// Where a frame system runs among the others of its phase: lower first. Stated here, in one place,
/// so the order never depends on which system a scene happened to reach for first.
/// </summary>
public static class FrameOrder
{
    /// <summary>Physics: the one rigid-body world.</summary>
    public const int Physics = 0;
    /// <summary>Before the updates: UI clicks.</summary>
    public const int Clicks = 0;
    /// <summary>After the late updates, first: canvases are placed where the cameras ended the frame.</summary>
    public const int UiPlacement = 0;
    /// <summary>Particle effects advance (their own seeds; nothing else reads them).</summary>
    public const int Particles = 100;
    /// <summary>Bodies that turned static this frame get a ground's contact room.</summary>
    public const int StaticRoom = 200;
    /// <summary>Animators write this frame's pose.</summary>
    public const int Animation = 300;
    /// <summary>Ragdolls map the pose the animators just wrote onto their bodies, so they come after them.</summary>
    public const int Ragdoll = 400;
}

/// <summary>A host subsystem that runs once per frame at its phase.</summary>
public interface IFrameSystem
{
    void Run(Scene scene);
}

/// <summary>The parts of <see cref="Scene.Step"/> an <see cref="IFrameProbe"/> hears of, in the order they run.</summary>
public enum FrameStage : byte
{
    /// <summary>The virtual pointer applied and the clock advanced.</summary>
    Input,
    /// <summary>One system of <see cref="FramePhase.Physics"/>.</summary>
    Physics,
    /// <summary>The before-first-frame callbacks of the scripts queued to start.</summary>
    Starts,
    /// <summary>One system of <see cref="FramePhase.BeforeUpdate"/>.</summary>
    BeforeUpdate,
    /// <summary>The scripts' updates.</summary>
    Updates,
    /// <summary>The tweens.</summary>
    Tweens,
    /// <summary>The scripts' late updates.</summary>
    LateUpdates,
    /// <summary>One system of <see cref="FramePhase.AfterLateUpdate"/>.</summary>
    AfterLateUpdate,
    /// <summary>The end-of-frame destruction and the input's frame end.</summary>
    Destroys,
}

/// <summary>
/// Told how long each part of a frame took, in <see cref="System.Diagnostics.Stopwatch"/> ticks: a
/// bench's breakdown, without reaching into the scene's lists. While none is set the frame reads
/// no clock at all.
/// </summary>
public interface IFrameProbe
{
    /// <summary>
    /// One part of the frame ran from <paramref name="start"/> to <paramref name="end"/>;
    /// <paramref name="system"/> is the frame system that ran, or null for the scene's own parts.
    /// </summary>
    void Took(FrameStage stage, IFrameSystem? system, long start, long end);
}

// One frame, in its fixed order, and the frame systems that hook into it.
public sealed partial class Scene
{
    readonly List<IFrameSystem> physicsSystems = new();
    readonly List<IFrameSystem> beforeUpdateSystems = new();
    readonly List<IFrameSystem> lateSystems = new();
    readonly Dictionary<IFrameSystem, int> systemOrder = new();
    readonly Dictionary<Type, object> systems = new();
    bool inFrame;

    /// <summary>Hears how long each part of every frame takes (null, the default: no clock is read).</summary>
    public IFrameProbe? Probe { get; set; }

    // ---------------------------------------------------------------- systems

    /// <summary>
    /// This scene's system of type <typeparamref name="T"/>, made by <paramref name="create"/> the first
    /// time and run at <paramref name="phase"/>, at <paramref name="order"/> among that phase's systems
    /// (<see cref="FrameOrder"/>).
    /// </summary>
    public T GetSystem<T>(FramePhase phase, int order, Func<T> create) where T : class, IFrameSystem
    {
        if (systems.TryGetValue(typeof(T), out var o)) return (T)o;
        return AddSystem(phase, order, create());
    }

    /// <summary>
    /// As <see cref="GetSystem{T}(FramePhase, int, Func{T})"/>, the factory given this scene: a static
    /// lambda then makes no closure on the calls (during play) that only find the system.
    /// </summary>
    public T GetSystem<T>(FramePhase phase, int order, Func<Scene, T> create) where T : class, IFrameSystem
    {
        if (systems.TryGetValue(typeof(T), out var o)) return (T)o;
        return AddSystem(phase, order, create(this));
    }

    T AddSystem<T>(FramePhase phase, int order, T sys) where T : class, IFrameSystem
    {
        systems[typeof(T)] = sys;
        systemOrder[sys] = order;
        var list = phase switch
        {
            FramePhase.Physics => physicsSystems,
            FramePhase.BeforeUpdate => beforeUpdateSystems,
            _ => lateSystems,
        };
        // After every system of a lower or the same order.
        int at = list.Count;
        while (at > 0 && systemOrder[list[at - 1]] > order) at--;
        list.Insert(at, sys);
        return sys;
    }

    public T? FindSystem<T>() where T : class => systems.TryGetValue(typeof(T), out var o) ? (T)o : null;

    // ---------------------------------------------------------------- frame

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time. Input must already be set.</summary>
    public void Step(float realDelta)
    {
        if (inFrame) throw new InvalidOperationException("Scene.Step is not re-entrant");
        inFrame = true;
        current = this;
        // Read once, so a probe set or cleared by a script takes effect from the next frame.
        var probe = Probe;
        long t = probe != null ? Stopwatch.GetTimestamp() : 0;
        try
        {
            bool collected = QuietCollections.AtFrameStart();
            Input.Virtual.Apply(Input);
            Clock.Advance(realDelta);
            if (probe != null) t = Heard(probe, FrameStage.Input, t);
            Phase = "physics";
            RunSystems(physicsSystems, FrameStage.Physics, probe, ref t);
            Phase = "start";
            RunStarts();
            if (probe != null) t = Heard(probe, FrameStage.Starts, t);
            Phase = "update";
            RunSystems(beforeUpdateSystems, FrameStage.BeforeUpdate, probe, ref t);
            RunCallbacks(updateList, static s => s.CallOnUpdate(), "update");
            if (probe != null) t = Heard(probe, FrameStage.Updates, t);
            Phase = "tweens";
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            if (probe != null) t = Heard(probe, FrameStage.Tweens, t);
            Phase = "late";
            RunCallbacks(lateList, static s => s.CallOnLateUpdate(), "late update");
            if (probe != null) t = Heard(probe, FrameStage.LateUpdates, t);
            Phase = "animation";
            RunSystems(lateSystems, FrameStage.AfterLateUpdate, probe, ref t);
            Phase = "destroy";
            FlushDestroys();
            Resources.CopyAheadDue(collected);
            Input.EndFrame();
            if (probe != null) Heard(probe, FrameStage.Destroys, t);
        }
        finally
        {
            Phase = "idle";
            inFrame = false;
        }
    }

    static long Heard(IFrameProbe probe, FrameStage stage, long start, IFrameSystem? system = null)
    {
        long end = Stopwatch.GetTimestamp();
        probe.Took(stage, system, start, end);
        return end;
    }

    // Scripts that start during the pass wait for the next frame; one being destroyed gets no more calls.
    void RunCallbacks(List<Script> list, Action<Script> call, string what)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var s = list[i];
            if (s.pendingDestroy || !s.IsActiveAndEnabled || (s.node != null && s.node.pendingDestroy)) continue;
            try { call(s); }
            catch (Exception e) { Report(s, what, e); }
        }
    }

    void RunSystems(List<IFrameSystem> list, FrameStage stage, IFrameProbe? probe, ref long t)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Error($"{list[i].GetType().Name}: {e}"); }
            if (probe != null) t = Heard(probe, stage, t, list[i]);
        }
    }

    void Safe(Script s, Action<Script> call, string what)
    {
        try { call(s); }
        catch (Exception e) { Report(s, what, e); }
    }

    void Report(Script s, string what, Exception e)
    {
        Log.Error($"{s.GetType().Name} on '{s.node?.Name}' failed in {what}: {e}");
        if (RethrowScriptErrors) throw new ScriptException(s, what, e);
    }

    /// <summary>Tests may ask for script exceptions to propagate instead of being logged.</summary>
    public bool RethrowScriptErrors { get; set; }
}
