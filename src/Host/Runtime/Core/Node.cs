using System.Numerics;

namespace Host;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, ordered children, local placement and
/// the scripts attached to it. World placement is derived from the parents and cached until a
/// local value up the chain changes.
/// </summary>
public sealed class Node
{
    public const string Untagged = "Untagged";

    public string Name;
    public int Layer;

    /// <summary>The node's tag (<see cref="Scene.FindWithTag"/> finds nodes by it).</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (string.Equals(tag, value, StringComparison.Ordinal)) return;
            if (scene != null && !destroyed) { scene.TagLeft(tag); scene.TagJoined(value); }
            tag = value;
            TreeChanged();
        }
    }
    string tag = Untagged;

    internal Scene? scene;          // set while the node is part of a live scene
    internal bool pendingDestroy;   // destroy requested; still present until the frame ends
    internal bool destroyed;
    internal readonly List<Script> scripts = new(2);
    readonly List<Node> children = new(0);
    Node? parent;
    bool activeSelf = true;
    bool activeInHierarchy = true;

    // The scene's answers to tag queries hold while its tree stays as it was.
    void TreeChanged() { if (scene != null) scene.treeVersion++; }

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    // A dirty node's descendants are all dirty too: a change stops walking down at the first node
    // already dirty, so many changes under one ancestor in a frame (a figure's bones) cost one walk.
    bool worldDirty = true;
    int transformVersion;

    /// <summary>
    /// Moves on after any change of this node's placement or an ancestor's since it was last read,
    /// and only then: two equal readings mean the world placement was not touched in between
    /// (physics reads it to tell nodes moved by code). Reading it brings the world placement up to date.
    /// </summary>
    public int TransformVersion { get { UpdateWorld(); return transformVersion; } }

    public Node(string name = "Node") { Name = name; }

    // ---------------------------------------------------------------- tree

    public Node? Parent => parent;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public IReadOnlyList<Node> Children => children;

    /// <summary>Makes room for <paramref name="count"/> children, so nodes moved here later (during play) allocate nothing.</summary>
    public void ReserveChildren(int count)
    {
        if (children.Capacity < count) children.Capacity = count;
    }
    public Scene? Scene => scene;
    /// <summary>True while the node belongs to the live scene (templates and detached trees are not live).</summary>
    public bool IsLive => scene != null && !destroyed;
    public bool IsDestroyed => destroyed;
    /// <summary>Destroy was requested this frame (or earlier, with a delay that has run out).</summary>
    public bool IsDestroying => pendingDestroy || destroyed;

    public int SiblingIndex => parent == null ? (scene?.RootIndex(this) ?? 0) : parent.children.IndexOf(this);

    public Node Root
    {
        get { var n = this; while (n.parent != null) n = n.parent; return n; }
    }

    /// <summary>Descendant by a path of child names separated by '/', e.g. "Panel/Title/Label".</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                var seg = path.AsSpan(start, end - start);
                Node? next = null;
                foreach (var c in cur.children)
                    if (!c.destroyed && seg.SequenceEqual(c.Name)) { next = c; break; }
                cur = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    /// <summary>The first descendant (depth-first, pre-order) with this name, or null.</summary>
    public Node? FindDescendant(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.destroyed) continue;
            if (c.Name == name) return c;
            var r = c.FindDescendant(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Moves the node under <paramref name="newParent"/> (null: a root of its scene), as its last child.</summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (newParent == parent && newParent != null) { MoveToLast(); return; }
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldScene = scene;
        TreeChanged();
        if (parent != null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(this);
        parent = newParent;
        var newScene = newParent != null ? newParent.scene : oldScene;
        if (newParent != null) newParent.children.Add(this);
        else newScene?.AddRoot(this);

        if (keepWorld)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                localPosition = Vector3.Transform(wp, inv);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();

        bool wasActive = activeInHierarchy && oldScene != null;
        if (newScene != oldScene) SetSceneRecursive(newScene);
        TreeChanged();
        RefreshActive(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void MoveToLast()
    {
        if (parent == null) return;
        TreeChanged();
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    internal void AddChildInternal(Node child) { children.Add(child); child.parent = this; child.MarkDirty(); TreeChanged(); }

    void SetSceneRecursive(Scene? s)
    {
        if (scene != s && !destroyed) { scene?.TagLeft(tag); s?.TagJoined(tag); }
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    // ---------------------------------------------------------------- active flags

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive(activeInHierarchy);
    }

    void RefreshActive(bool wasActive)
    {
        bool now = activeSelf && (parent == null || parent.activeInHierarchy);
        TreeChanged();
        PropagateActive(now);
        if (scene == null || destroyed || now == wasActive) return;
        if (now) scene.OnSubtreeActivated(this);
        else scene.OnSubtreeDeactivated(this);
    }

    internal void InheritActive()
    {
        TreeChanged();
        PropagateActive(activeSelf && (parent == null || parent.activeInHierarchy));
    }

    void PropagateActive(bool parentChainActive)
    {
        activeInHierarchy = parentChainActive;
        foreach (var c in children)
            c.PropagateActive(parentChainActive && c.activeSelf);
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Matrix4x4 WorldMatrix { get { UpdateWorld(); return worldMatrix; } }
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 Position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (rotation ignored).</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return lossyScale; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation together (one dirty walk).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localRotation = rotation;
            localPosition = position;
        }
        else
        {
            // The same values the two setters give, one after the other: the parent does not move.
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(position, inv);
        }
        MarkDirty();
    }

    /// <summary>Moves the node by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position = Position + worldOffset;

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = LocalMatrix;
        if (parent == null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldMatrix = local * parent.worldMatrix;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
        transformVersion++;
    }

    // ---------------------------------------------------------------- scripts

    public IReadOnlyList<Script> Scripts => scripts;

    /// <summary>Attaches a new script. Its creation step runs at once when the node is live and active.</summary>
    public T AddScript<T>() where T : Script, new()
    {
        var s = new T();
        AttachScript(s);
        return s;
    }

    public Script AddScript(Type type)
    {
        var s = (Script)Activator.CreateInstance(type)!;
        AttachScript(s);
        return s;
    }

    internal void AttachScript(Script s)
    {
        s.node = this;
        scripts.Add(s);
        if (scene != null && activeInHierarchy && !destroyed) scene.RunCreation(s);
    }

    public T? GetScript<T>() where T : class
    {
        foreach (var s in scripts)
            if (!s.destroyed && s is T t) return t;
        return null;
    }

    public bool TryGetScript<T>(out T script) where T : class
    {
        var s = GetScript<T>();
        script = s!;
        return s != null;
    }

    public void GetScripts<T>(List<T> into) where T : class
    {
        foreach (var s in scripts)
            if (!s.destroyed && s is T t) into.Add(t);
    }

    /// <summary>Scripts of a class on this node and its descendants in hierarchy (depth-first, pre-order) order.</summary>
    public List<T> GetScriptsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (destroyed) return;
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var s in scripts)
            if (!s.destroyed && s is T t) list.Add(t);
        foreach (var c in children) c.CollectInChildren(list, includeInactive);
    }

    public T? GetScriptInChildren<T>(bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return null;
        var own = GetScript<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var r = c.GetScriptInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The first script of a class on this node or the nearest ancestor that has one.</summary>
    public T? GetScriptInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
        {
            var s = n.GetScript<T>();
            if (s != null) return s;
        }
        return null;
    }

    /// <summary>Depth-first pre-order walk of this node and its descendants.</summary>
    public void Walk(Action<Node> visit)
    {
        visit(this);
        for (int i = 0; i < children.Count; i++) children[i].Walk(visit);
    }

    internal void MarkDestroyedRecursive()
    {
        TreeChanged();
        if (!destroyed) scene?.TagLeft(tag);
        destroyed = true;
        pendingDestroy = true;
        foreach (var s in scripts) s.destroyed = true;
        foreach (var c in children) c.MarkDestroyedRecursive();
    }

    internal void DetachForDestroy()
    {
        TreeChanged();
        if (parent != null) { parent.children.Remove(this); parent = null; }
        else scene?.RemoveRoot(this);
    }

    internal void RemoveScriptInternal(Script s) => scripts.Remove(s);

    public override string ToString() => Name;
}
