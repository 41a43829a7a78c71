namespace Host;

/// <summary>
/// What every host does once a frame, written once: make its scene this thread's current one, take
/// the frame's input (a window polls its devices, a headless host plays its scripted input), let
/// the host's controls have it (pause, help, mute, the pause pages, notices), then either step the
/// scene or hold it still, then whatever the host does with the frame (a window draws and presents
/// it). The headless and the desktop hosts differ only in those two ends.
/// </summary>
public abstract class FrameHost
{
    Scene? scene;
    HostControls? controls;

    /// <summary>The scene this host runs (null until one is attached).</summary>
    public Scene? Scene => scene;

    /// <summary>Pause, help, mute, the pause pages and notices of the attached scene.</summary>
    public HostControls Controls => controls ?? throw new InvalidOperationException("no scene attached");

    /// <summary>Input queued by a bot, a replay's watcher or a test, played into the frames as they come.</summary>
    public abstract ScriptedInput Scripted { get; }

    /// <summary>
    /// When set, every frame advances the game by this many seconds instead of the host's own frame
    /// time (a window's measured one), so a scripted run plays the same way every time.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// True once the host will run no more frames (a window closed, or Quit chosen in it). A headless
    /// host never closes by itself: whoever drives it reads <see cref="HostControls.QuitRequested"/>.
    /// </summary>
    public virtual bool CloseRequested => false;

    /// <summary>Makes <paramref name="attached"/> the scene this host runs, with its controls.</summary>
    protected void AttachScene(Scene attached, HostControls withControls)
    {
        scene = attached;
        controls = withControls;
        attached.MakeCurrent();
    }

    /// <summary>
    /// Fills the scene's input for the frame about to run and returns its real length in seconds
    /// (before <see cref="FixedFrameTime"/> is applied); <paramref name="active"/>: the window has
    /// focus and is not minimised.
    /// </summary>
    protected abstract float TakeInput(Scene frameScene, out bool active);

    /// <summary>What the host does with the frame once it has run or was held (a window draws it).</summary>
    protected virtual void ShowFrame(Scene frameScene) { }

    /// <summary>Runs one frame; false when the host is closing (nothing was run).</summary>
    public bool Step()
    {
        if (CloseRequested) return false;
        var s = scene ?? throw new InvalidOperationException("no scene attached");
        s.MakeCurrent();
        // The save writer's reports and notices, between frames, on the game's thread.
        s.Store.Deliver();
        s.Device.Settings.Deliver();
        float measured = TakeInput(s, out bool active);
        float dt = FixedFrameTime ?? measured;
        if (controls!.BeginFrame(active, dt)) s.Step(dt);
        else controls.HoldFrame();
        ShowFrame(s);
        FrameCount++;
        return true;
    }

    /// <summary>Runs <paramref name="n"/> frames (fewer when the host closes).</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) if (!Step()) return;
    }
}
