namespace Host;

/// <summary>
/// The live scene: root nodes, scripts and their callbacks, the frame order, and the services
/// scripts use (clock, input, tweens, log, random, store, screen, resources, device).
/// One frame (<see cref="Step"/>): 1 input (set by the host before), 2 physics, 3 before-first-frame,
/// 4 clicks then updates, 5 tweens, 6 late updates, 7 animation and particles, 8 end-of-frame destruction.
/// <para>One concern per file: nodes and copies here, the queries by tag and by script class
/// (Scene.Queries.cs), the lifecycle scheduler with destruction (Scene.Lifecycle.cs) and the frame
/// with its systems (Scene.Frame.cs).</para>
/// </summary>
public sealed partial class Scene
{
    readonly List<Node> roots = new();

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public TweenService Tweens { get; }
    public Log Log { get; }
    public Rand Random { get; }
    public Resources Resources { get; }
    public Screen Screen { get; } = new();
    public DeviceServices Device { get; }
    public IIntStore Store { get; set; }

    /// <summary>Node trees this scene copied so far (the bench and the allocation tests tell copying frames by it).</summary>
    public long CopiesMade { get; private set; }

    /// <summary>
    /// Physics bodies this scene's world made, gave new shapes or jointed so far. Like
    /// <see cref="CopiesMade"/>, it tells the frames that copy pieces into the physics world, which
    /// allocate what the physics library needs for them.
    /// </summary>
    public long PiecesBuilt { get; private set; }

    internal void CountPieceBuilt() => PiecesBuilt++;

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
        treeVersion++;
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

    internal void AddRoot(Node n) { treeVersion++; if (!roots.Contains(n)) roots.Add(n); }
    internal void RemoveRoot(Node n) { treeVersion++; roots.Remove(n); }
    internal int RootIndex(Node n) => roots.IndexOf(n);

    /// <summary>
    /// Attaches a detached tree (built by content, fields already set) under <paramref name="parent"/>
    /// or as a root, then runs the creation steps of its active nodes in hierarchy order.
    /// </summary>
    public Node Spawn(Node detachedRoot, Node? parent = null)
    {
        if (detachedRoot.scene != null) throw new InvalidOperationException($"'{detachedRoot.Name}' is already in a scene");
        if (detachedRoot.Parent != null) throw new InvalidOperationException($"'{detachedRoot.Name}' is not a root");
        current = this;
        if (parent != null) detachedRoot.SetParent(parent, keepWorld: false);
        else { SetSceneOf(detachedRoot); if (detachedRoot.ActiveInHierarchy) OnSubtreeActivated(detachedRoot); }
        return detachedRoot;
    }

    Node CopyOf(Node source)
    {
        CopiesMade++;
        return NodeCopier.Copy(source);
    }

    /// <summary>A copy of a template made ahead (<see cref="Resources.CopyAhead"/>): counted as a copy in the frame that makes it.</summary>
    internal Node CopyAheadOf(Node template) => CopyOf(template);

    void SetSceneOf(Node root)
    {
        root.Walk(n => { if (n.scene != this) TagJoined(n.Tag); n.scene = this; });
        treeVersion++;
        AddRoot(root);
    }

    /// <summary>
    /// Copies any node (a template, a live node, an inactive one) under <paramref name="parent"/>.
    /// Scripts are deep-copied with references inside the source remapped to the copy and hooks empty;
    /// the copy is attached and active before its creation steps run, during this call.
    /// </summary>
    public Node Instantiate(Node source, Node? parent = null, bool keepSourceLocal = true)
    {
        current = this;
        var copy = Resources.TakeCopyAhead(source) ?? CopyOf(source);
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
        ReserveStartRoom();
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public Node Instantiate(Node source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Node? parent = null)
    {
        current = this;
        var copy = Resources.TakeCopyAhead(source) ?? CopyOf(source);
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
        ReserveStartRoom();
        return copy;
    }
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

/// <summary>Size of the picture the game draws into, in pixels (the host sets it; a plain scene starts at 1280 × 720).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>The size the host's pages are drawn at over their own unit (1: as laid out; the player's text size, as far as the screen takes it).</summary>
    public float UiScale { get; set; } = 1f;
    public System.Numerics.Vector2 Size => new(Width, Height);
}
