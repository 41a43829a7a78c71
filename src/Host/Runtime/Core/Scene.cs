using System.Reflection;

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

/// <summary>A host subsystem that runs once per frame at its phase.</summary>
public interface IFrameSystem
{
    void Run(Scene scene);
}

/// <summary>
/// The live scene: root nodes, scripts and their callbacks, the frame order, and the services
/// scripts use (clock, input, tweens, log, random, store, screen, resources, device).
/// One frame (<see cref="Step"/>): 1 input (set by the host before), 2 physics, 3 before-first-frame,
/// 4 clicks then updates, 5 tweens, 6 late updates, 7 animation and particles, 8 end-of-frame destruction.
/// </summary>
public sealed class Scene
{
    readonly List<Node> roots = new();
    readonly List<Script> pendingStart = new();
    readonly List<Script> updateList = new();
    readonly List<Script> lateList = new();
    readonly List<Node> destroyQueue = new();
    readonly List<Script> scriptDestroyQueue = new();
    readonly List<(Node node, float due)> delayedDestroys = new();
    readonly List<IFrameSystem> physicsSystems = new();
    readonly List<IFrameSystem> beforeUpdateSystems = new();
    readonly List<IFrameSystem> lateSystems = new();
    readonly Dictionary<Type, object> systems = new();
    bool inFrame;
    bool listsDirty;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public TweenService Tweens { get; }
    public Log Log { get; }
    public Rand Random { get; }
    public Resources Resources { get; }
    public Screen Screen { get; } = new();
    public DeviceServices Device { get; }
    public IIntStore Store { get; set; }

    /// <summary>Which step of the frame is running (for diagnostics and tests).</summary>
    public string Phase { get; private set; } = "idle";

    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Log = options.Log ?? new Log(options.LogCapacity);
        Log.BindClock(() => Clock.UnscaledTime);
        Random = new Rand(options.Seed);
        Tweens = new TweenService(this);
        Resources = new Resources(this);
        Device = options.Device ?? new DeviceServices();
        Store = options.Store ?? new MemoryStore();
        UiSystem.Of(this);
        UiPlacementSystem.Of(this);
    }

    // ---------------------------------------------------------------- nodes

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Creates a live node (a root when <paramref name="parent"/> is null).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name);
        if (parent != null)
        {
            if (parent.scene != this) throw new InvalidOperationException("parent is not in this scene");
            n.scene = this;
            parent.AddChildInternal(n);
            n.InheritActive();
        }
        else
        {
            n.scene = this;
            roots.Add(n);
        }
        return n;
    }

    internal void AddRoot(Node n) { if (!roots.Contains(n)) roots.Add(n); }
    internal void RemoveRoot(Node n) => roots.Remove(n);
    internal int RootIndex(Node n) => roots.IndexOf(n);

    /// <summary>
    /// Attaches a detached tree (built by content, fields already set) under <paramref name="parent"/>
    /// or as a root, then runs the creation steps of its active nodes in hierarchy order.
    /// </summary>
    public Node Spawn(Node detachedRoot, Node? parent = null)
    {
        if (detachedRoot.scene != null) throw new InvalidOperationException($"'{detachedRoot.Name}' is already in a scene");
        if (detachedRoot.Parent != null) throw new InvalidOperationException($"'{detachedRoot.Name}' is not a root");
        if (parent != null) detachedRoot.SetParent(parent, keepWorld: false);
        else { SetSceneOf(detachedRoot); if (detachedRoot.ActiveInHierarchy) OnSubtreeActivated(detachedRoot); }
        return detachedRoot;
    }

    void SetSceneOf(Node root)
    {
        root.Walk(n => n.scene = this);
        AddRoot(root);
    }

    /// <summary>
    /// Copies any node (a template, a live node, an inactive one) under <paramref name="parent"/>.
    /// Scripts are deep-copied with references inside the source remapped to the copy and hooks empty;
    /// the copy is attached and active before its creation steps run, during this call.
    /// </summary>
    public Node Instantiate(Node source, Node? parent = null, bool keepSourceLocal = true)
    {
        var copy = NodeCopier.Copy(source);
        copy.SetActive(true);
        if (parent != null)
        {
            copy.SetParent(parent, keepWorld: false);
        }
        else
        {
            SetSceneOf(copy);
            OnSubtreeActivated(copy);
        }
        _ = keepSourceLocal;
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public Node Instantiate(Node source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Node? parent = null)
    {
        var copy = NodeCopier.Copy(source);
        copy.SetActive(true);
        if (parent != null)
        {
            copy.SetParent(parent, keepWorld: false);
            copy.SetPositionAndRotation(position, rotation);
            // creation ran inside SetParent; placement is applied right after, before any frame callback
        }
        else
        {
            copy.LocalPosition = position;
            copy.LocalRotation = rotation;
            SetSceneOf(copy);
            OnSubtreeActivated(copy);
        }
        return copy;
    }

    /// <summary>First live node with the tag that is active in the hierarchy, in hierarchy order.</summary>
    public Node? FindWithTag(string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = FindTag(roots[i], tag);
            if (r != null) return r;
        }
        return null;
    }

    static Node? FindTag(Node n, string tag)
    {
        if (n.destroyed || !n.ActiveInHierarchy) return null;
        if (n.Tag == tag) return n;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var r = FindTag(n.GetChild(i), tag);
            if (r != null) return r;
        }
        return null;
    }

    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live active nodes with the tag, in hierarchy order, allocating nothing once it has grown.</summary>
    public void FindAllWithTag(string tag, List<Node> into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) CollectTag(roots[i], tag, into);
    }

    static void CollectTag(Node n, string tag, List<Node> into)
    {
        if (!n.destroyed && n.ActiveInHierarchy && n.Tag == tag) into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) CollectTag(n.GetChild(i), tag, into);
    }

    /// <summary>First script of a class on an active node of the live scene, in hierarchy order.</summary>
    public T? FindScript<T>() where T : class
    {
        foreach (var r in roots)
        {
            var s = r.GetScriptInChildren<T>(includeInactive: false);
            if (s != null) return s;
        }
        return null;
    }

    public List<T> FindScripts<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetScriptsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Number of live nodes (leak checks read it).</summary>
    public int CountNodes()
    {
        int n = 0;
        foreach (var r in roots) r.Walk(_ => n++);
        return n;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>
    /// Destroys a node at the end of this frame (or after <paramref name="delay"/> seconds of scaled time).
    /// Until then it is still found and drawn but gets no updates; its tweens are killed at once.
    /// </summary>
    public void Destroy(Node? node, float delay = 0f)
    {
        if (node == null || node.destroyed) return;
        if (delay > 0f) { delayedDestroys.Add((node, Clock.Time + delay)); return; }
        if (node.pendingDestroy) return;
        MarkPending(node);
        destroyQueue.Add(node);
    }

    void MarkPending(Node node)
    {
        node.pendingDestroy = true;
        Tweens.KillOf(node);
        for (int i = 0; i < node.ChildCount; i++) MarkPending(node.GetChild(i));
    }

    /// <summary>Removes a script at the end of this frame; it gets no further callbacks.</summary>
    public void Destroy(Script? script)
    {
        if (script == null || script.destroyed || script.pendingDestroy) return;
        script.pendingDestroy = true;
        scriptDestroyQueue.Add(script);
    }

    void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (n, due) = delayedDestroys[i];
            if (n.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (Clock.Time + 1e-6f >= due)
            {
                delayedDestroys.RemoveAt(i);
                if (!n.pendingDestroy) { MarkPending(n); destroyQueue.Add(n); }
            }
        }
        for (int i = 0; i < scriptDestroyQueue.Count; i++)
        {
            var s = scriptDestroyQueue[i];
            if (s.destroyed) continue;
            s.destroyed = true;
            Safe(s, static x => x.CallOnDestroy(), "destroy");
            s.node?.RemoveScriptInternal(s);
            listsDirty = true;
        }
        scriptDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var n = destroyQueue[i];
            if (n.destroyed) continue;
            CallDestroy(n);
            n.DetachForDestroy();
            n.MarkDestroyedRecursive();
            listsDirty = true;
        }
        destroyQueue.Clear();
        if (listsDirty) CompactLists();
    }

    void CallDestroy(Node n)
    {
        for (int i = 0; i < n.ChildCount; i++) CallDestroy(n.GetChild(i));
        var scripts = n.scripts;
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.destroyed) continue;
            s.destroyed = true;
            if (s.created) Safe(s, static x => x.CallOnDestroy(), "destroy");
        }
    }

    void CompactLists()
    {
        updateList.RemoveAll(static s => s.destroyed);
        lateList.RemoveAll(static s => s.destroyed);
        pendingStart.RemoveAll(static s => s.destroyed);
        listsDirty = false;
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void RunCreation(Script s)
    {
        if (s.created || s.destroyed) return;
        s.created = true;
        Safe(s, static x => x.CallOnCreate(), "create");
        if (!s.destroyed && s.node != null && s.node.ActiveInHierarchy) QueueStart(s);
    }

    void QueueStart(Script s)
    {
        if (s.started || s.startQueued) return;
        s.startQueued = true;
        pendingStart.Add(s);
    }

    internal void OnSubtreeActivated(Node root)
    {
        // Collect first: creation steps may reshape the tree.
        var nodes = new List<Node>();
        Collect(root, nodes);
        foreach (var n in nodes)
        {
            if (!n.ActiveInHierarchy || n.destroyed) continue;
            var scripts = n.scripts;
            for (int i = 0; i < scripts.Count; i++)
            {
                var s = scripts[i];
                if (s.destroyed) continue;
                if (!s.created) { RunCreation(s); continue; }
                if (!s.started) QueueStart(s);
                Safe(s, static x => x.CallOnActivated(), "activate");
            }
        }
    }

    internal void OnSubtreeDeactivated(Node root)
    {
        var nodes = new List<Node>();
        Collect(root, nodes);
        foreach (var n in nodes)
        {
            var scripts = n.scripts;
            for (int i = 0; i < scripts.Count; i++)
                if (scripts[i].created && !scripts[i].destroyed) Safe(scripts[i], static x => x.CallOnDeactivated(), "deactivate");
        }
    }

    static void Collect(Node n, List<Node> into)
    {
        into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), into);
    }

    void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var s = pendingStart[i];
            s.startQueued = false;
            if (s.destroyed || s.pendingDestroy || s.started) continue;
            if (s.node == null || !s.node.ActiveInHierarchy)
            {
                continue; // re-queued when its node becomes active
            }
            if (!s.Enabled) { s.startQueued = true; deferredDisabled.Add(s); continue; }
            s.started = true;
            Safe(s, static x => x.CallOnStart(), "start");
            if (s.destroyed) continue;
            var caps = Caps(s.GetType());
            if (caps.update) updateList.Add(s);
            if (caps.late) lateList.Add(s);
        }
        pendingStart.Clear();
        if (deferredDisabled.Count > 0) { pendingStart.AddRange(deferredDisabled); deferredDisabled.Clear(); }
    }

    readonly List<Script> deferredDisabled = new();

    static readonly Dictionary<Type, (bool update, bool late)> capsCache = new();

    static (bool update, bool late) Caps(Type t)
    {
        lock (capsCache)
        {
            if (capsCache.TryGetValue(t, out var c)) return c;
            bool Over(string name)
            {
                for (var cur = t; cur != null && cur != typeof(Script); cur = cur.BaseType)
                    if (cur.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly) != null) return true;
                return false;
            }
            c = (Over("OnUpdate"), Over("OnLateUpdate"));
            capsCache[t] = c;
            return c;
        }
    }

    // ---------------------------------------------------------------- systems

    public T GetSystem<T>(FramePhase phase, Func<T> create) where T : class, IFrameSystem
    {
        if (systems.TryGetValue(typeof(T), out var o)) return (T)o;
        var sys = create();
        systems[typeof(T)] = sys;
        (phase switch
        {
            FramePhase.Physics => physicsSystems,
            FramePhase.BeforeUpdate => beforeUpdateSystems,
            _ => lateSystems,
        }).Add(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : class => systems.TryGetValue(typeof(T), out var o) ? (T)o : null;

    // ---------------------------------------------------------------- frame

    /// <summary>Advances one frame by <paramref name="realDelta"/> seconds of real time. Input must already be set.</summary>
    public void Step(float realDelta)
    {
        if (inFrame) throw new InvalidOperationException("Scene.Step is not re-entrant");
        inFrame = true;
        try
        {
            Input.Virtual.Apply(Input);
            Clock.Advance(realDelta);
            Phase = "physics";
            RunSystems(physicsSystems);
            Phase = "start";
            RunStarts();
            Phase = "update";
            RunSystems(beforeUpdateSystems);
            int n = updateList.Count;
            for (int i = 0; i < n && i < updateList.Count; i++)
            {
                var s = updateList[i];
                if (s.pendingDestroy || !s.IsActiveAndEnabled || (s.node != null && s.node.pendingDestroy)) continue;
                try { s.CallOnUpdate(); }
                catch (Exception e) { Report(s, "update", e); }
            }
            Phase = "tweens";
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            Phase = "late";
            n = lateList.Count;
            for (int i = 0; i < n && i < lateList.Count; i++)
            {
                var s = lateList[i];
                if (s.pendingDestroy || !s.IsActiveAndEnabled || (s.node != null && s.node.pendingDestroy)) continue;
                try { s.CallOnLateUpdate(); }
                catch (Exception e) { Report(s, "late update", e); }
            }
            Phase = "animation";
            RunSystems(lateSystems);
            Phase = "destroy";
            FlushDestroys();
            Input.EndFrame();
        }
        finally
        {
            Phase = "idle";
            inFrame = false;
        }
    }

    void RunSystems(List<IFrameSystem> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Error($"{list[i].GetType().Name}: {e}"); }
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

public sealed class ScriptException(Script script, string phase, Exception inner)
    : Exception($"{script.GetType().Name} failed in {phase}: {inner.Message}", inner);

public sealed class SceneOptions
{
    public int Seed = 12345;
    public int LogCapacity = 2048;
    public Log? Log;
    public DeviceServices? Device;
    public IIntStore? Store;
}

/// <summary>Size of the picture the game draws into, in pixels.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 750;
    public int Height { get; set; } = 1334;
    public System.Numerics.Vector2 Size => new(Width, Height);
}
