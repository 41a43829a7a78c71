namespace Host;

/// <summary>
/// Templates by resource path ("Scenes/Title"). A template is built once, on first load (or ahead,
/// off the game's thread: <see cref="BuildAhead"/>), and kept outside the live scene: it gets no
/// callbacks and no lookup finds it. An unknown path is logged and gives nothing.
/// </summary>
public sealed class Resources
{
    readonly Scene scene;
    readonly Dictionary<string, Func<Node>> builders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Node> built = new(StringComparer.Ordinal);
    // Guards both tables and the path being built ahead; a load of that path waits on it.
    readonly object gate = new();
    string? buildingAhead;
    bool aheadStarted;
    // Copies of templates made ahead (CopyAhead), each waiting for the next Instantiate of its template.
    readonly Dictionary<Node, Node> copiesAhead = new();

    internal Resources(Scene scene) { this.scene = scene; }

    public void Register(string path, Func<Node> build)
    {
        lock (gate) builders[path] = build;
        // The thread that builds ahead is started with the first template of the process, at
        // start-up: started at the level's first tap it took 0.5-2.7 ms of that frame.
        AheadThread.Start();
    }

    public bool Has(string path)
    {
        lock (gate) return builders.ContainsKey(path);
    }

    public Node? Load(string path)
    {
        Func<Node>? b;
        lock (gate)
        {
            while (true)
            {
                if (built.TryGetValue(path, out var t)) return t;
                // Being built ahead: waiting for it beats building it twice.
                if (!string.Equals(buildingAhead, path, StringComparison.Ordinal)) break;
                Monitor.Wait(gate);
            }
            builders.TryGetValue(path, out b);
        }
        if (b == null)
        {
            scene.Log.Error($"resource not found: {path}");
            return null;
        }
        var made = b();
        if (made.Scene != null) throw new InvalidOperationException($"template '{path}' must be a detached tree");
        lock (gate)
        {
            if (built.TryGetValue(path, out var t)) return t;
            built[path] = made;
        }
        return made;
    }

    /// <summary>
    /// Builds every registered template not built yet, one after the other, on a thread of its own,
    /// and copies each once there, the copy thrown away: a template's first build and the first
    /// copy of its script classes (the runtime's first use of their code and of the copier's
    /// reflection) cost a few milliseconds each, which the frame that first loads it would
    /// otherwise pay. The builders must not touch the scene (they make detached trees). Once per
    /// scene; a load meanwhile of the template being built waits for it, and a builder that fails
    /// here is simply run again by the load, on the game's thread, where its error is reported.
    /// </summary>
    public void BuildAhead()
    {
        List<(string path, Func<Node> build)> todo;
        lock (gate)
        {
            // Asked again at every level's first tap: nothing is made then.
            if (aheadStarted) return;
            aheadStarted = true;
            todo = new List<(string path, Func<Node> build)>(builders.Count);
            foreach (var (path, build) in builders)
                if (!built.ContainsKey(path)) todo.Add((path, build));
        }
        if (todo.Count > 0) StartBuilding(todo);
    }

    void StartBuilding(List<(string path, Func<Node> build)> todo) => AheadThread.Post(this, todo);

    /// <summary>
    /// Asks for the next copy of the template at <paramref name="path"/> to be made ahead, at the
    /// end of a later frame (<see cref="CopyAheadDue"/>), for the next
    /// <see cref="Scene.Instantiate(Node, Node?, bool)"/> of that template to take instead of copying
    /// in its own frame (a level's copy is 1-1.6 ms). The game asks where nothing moves and it knows
    /// which template comes next (the panel at a level's end, waiting for its tap). A template is never
    /// changed once built, so the copy made ahead is the copy the later frame would have made.
    /// </summary>
    public void CopyAhead(string path)
    {
        copyWanted = path;
        copyWantedIn = scene.Clock.FrameCount;
    }

    string? copyWanted;
    long copyWantedIn;

    /// <summary>
    /// At the end of each frame: makes the copy asked for by <see cref="CopyAhead"/>, on the game's
    /// thread, two frames after the frame that asked (that frame is still play, and the next one
    /// carries the collection a panel's wait takes) and never in a frame that began with a collection
    /// (<paramref name="collected"/>), so it falls on a frame of the panel's wait of its own. Nothing happens for a template not built yet or already copied ahead.
    /// </summary>
    internal void CopyAheadDue(bool collected)
    {
        if (copyWanted == null || collected || scene.Clock.FrameCount < copyWantedIn + 2) return;
        Node? template;
        lock (gate)
        {
            built.TryGetValue(copyWanted, out template);
            copyWanted = null;
            if (template == null || copiesAhead.ContainsKey(template)) return;
        }
        var made = scene.CopyAheadOf(template);
        lock (gate) copiesAhead[template] = made;
    }

    /// <summary>The copy of <paramref name="template"/> made ahead, taken (null when there is none).</summary>
    internal Node? TakeCopyAhead(Node template)
    {
        lock (gate)
        {
            if (copiesAhead.Count == 0) return null;
            return copiesAhead.Remove(template, out var copy) ? copy : null;
        }
    }

    void BuildAll(List<(string path, Func<Node> build)> todo)
    {
        foreach (var (path, build) in todo)
        {
            lock (gate)
            {
                if (built.ContainsKey(path)) continue;
                buildingAhead = path;
            }
            Node? made = null;
            try
            {
                made = build();
                if (made.Scene != null) made = null;
                else NodeCopier.Copy(made);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { made = null; }
            finally
            {
                lock (gate)
                {
                    if (made != null && !built.ContainsKey(path)) built[path] = made;
                    buildingAhead = null;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>
    /// One thread of the process builds every scene's templates ahead, in the order they were asked
    /// for; it waits, costing nothing, between them.
    /// </summary>
    static class AheadThread
    {
        static readonly object gate = new();
        static readonly Queue<(Resources of, List<(string path, Func<Node> build)> todo)> queue = new();
        static Thread? thread;

        public static void Start()
        {
            lock (gate)
            {
                if (thread != null) return;
                thread = new Thread(Run) { IsBackground = true, Name = "templates ahead", Priority = ThreadPriority.BelowNormal };
                thread.Start();
            }
        }

        public static void Post(Resources of, List<(string path, Func<Node> build)> todo)
        {
            lock (gate)
            {
                queue.Enqueue((of, todo));
                Monitor.Pulse(gate);
            }
            Start();
        }

        static void Run()
        {
            while (true)
            {
                (Resources of, List<(string path, Func<Node> build)> todo) next;
                lock (gate)
                {
                    while (queue.Count == 0) Monitor.Wait(gate);
                    next = queue.Dequeue();
                }
                next.of.BuildAll(next.todo);
            }
        }
    }
}
