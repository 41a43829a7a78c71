using System.Reflection;

namespace Host;

// The lifecycle scheduler: creation and first-frame steps, activation, and destruction at the end of the frame.
public sealed partial class Scene
{
    readonly List<Script> pendingStart = new();
    readonly List<Script> updateList = new();
    readonly List<Script> lateList = new();
    readonly List<Node> destroyQueue = new();
    readonly List<Script> scriptDestroyQueue = new();
    readonly List<(Node node, float due)> delayedDestroys = new();
    bool listsDirty;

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
        current = this;
        Safe(s, static x => x.CallOnCreate(), "create");
        if (!s.destroyed && s.node != null && s.node.ActiveInHierarchy) QueueStart(s);
    }

    // A copy's scripts join the update lists when they start, in the next frame (the first tap's,
    // for a level): the lists get the room for them now, in the frame that copies, and a script type
    // met for the first time has its callbacks looked up now too.
    void ReserveStartRoom()
    {
        updateList.EnsureCapacity(updateList.Count + pendingStart.Count);
        lateList.EnsureCapacity(lateList.Count + pendingStart.Count);
        for (int i = 0; i < pendingStart.Count; i++) Caps(pendingStart[i].GetType());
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
        current = this;
        var nodes = RentWalk();
        try
        {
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
        finally { ReturnWalk(nodes); }
    }

    internal void OnSubtreeDeactivated(Node root)
    {
        var nodes = RentWalk();
        try
        {
            Collect(root, nodes);
            foreach (var n in nodes)
            {
                var scripts = n.scripts;
                for (int i = 0; i < scripts.Count; i++)
                    if (scripts[i].created && !scripts[i].destroyed) Safe(scripts[i], static x => x.CallOnDeactivated(), "deactivate");
            }
        }
        finally { ReturnWalk(nodes); }
    }

    // The node lists of the (de)activation walks are kept for reuse, so showing or hiding a node
    // allocates nothing once they have grown; a walk started inside another's callbacks takes its own.
    readonly Stack<List<Node>> walkLists = new();

    List<Node> RentWalk() => walkLists.Count > 0 ? walkLists.Pop() : new List<Node>(64);

    void ReturnWalk(List<Node> nodes)
    {
        nodes.Clear();
        walkLists.Push(nodes);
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
}
