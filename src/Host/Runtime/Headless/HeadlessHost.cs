using System.Numerics;

namespace Host;

/// <summary>
/// Runs a scene without a window: fixed frame time, scripted input, real time = the sum of the
/// steps (never the wall clock), so a run is reproducible.
/// </summary>
public sealed class HeadlessHost
{
    public Scene Scene { get; }
    public float FrameTime { get; set; }
    public ScriptedInput Input { get; } = new();
    /// <summary>Pause, help and mute, run as on the desktop; the window's focus is <see cref="InputState.Focused"/>.</summary>
    public HostControls Controls { get; }

    /// <param name="width">The screen's width in pixels (null keeps the scene's).</param>
    /// <param name="height">The screen's height in pixels (null keeps the scene's).</param>
    /// <param name="settingKeys">Where the host's own settings (the mute switch) are kept in the save store; null: not remembered.</param>
    public HeadlessHost(Scene scene, float frameTime = 1f / 60f, int? width = null, int? height = null, HostSettingKeys? settingKeys = null)
    {
        Scene = scene;
        FrameTime = frameTime;
        if (width is int w) scene.Screen.Width = w;
        if (height is int h) scene.Screen.Height = h;
        scene.Device.Capture ??= new BlankCapture(scene);
        Controls = new HostControls(scene, settingKeys);
    }

    /// <summary>Steps one frame: scripted input first, then the host's keys, then the scene's frame unless paused.</summary>
    public void Step()
    {
        Input.Apply(Scene.Input);
        if (Controls.BeginFrame(Scene.Input.Focused, FrameTime)) Scene.Step(FrameTime);
        else Controls.HoldFrame();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Step(); }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(double seconds)
    {
        int n = (int)Math.Round(seconds / FrameTime);
        Frames(Math.Max(0, n));
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/> of real time.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 30)
    {
        int n = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}

/// <summary>
/// Input queued by tests and bots, applied one frame at a time. A tap is a press (with touch 0 at
/// the point) in one frame and a release in a later one.
/// </summary>
public sealed class ScriptedInput
{
    readonly Queue<Action<InputState>> frames = new();
    Vector2 position;
    bool held;
    readonly HashSet<Key> heldKeys = new();

    public int Pending => frames.Count;
    public bool Active => frames.Count > 0 || held || heldKeys.Count > 0;
    public Vector2 Position => position;
    public bool Held => held;

    /// <summary>Press at <paramref name="p"/> now and release <paramref name="holdFrames"/> frames later.</summary>
    public void Tap(Vector2 p, int holdFrames = 2)
    {
        Enqueue(s => { position = p; held = true; s.SetPointer(p, true, true, false); });
        for (int i = 1; i < holdFrames; i++) Enqueue(s => s.SetPointer(p, false, true, false));
        Enqueue(s => { held = false; s.SetPointer(p, false, false, true); });
    }

    public void Press(Vector2 p) => Enqueue(s => { position = p; held = true; s.SetPointer(p, true, true, false); });
    public void MoveTo(Vector2 p) => Enqueue(s => { position = p; s.SetPointer(p, false, held, false); });
    public void Release() => Enqueue(s => { held = false; s.SetPointer(position, false, false, true); });
    public void Idle(int frames = 1) { for (int i = 0; i < frames; i++) Enqueue(_ => { }); }

    public void KeyTap(Key k, int holdFrames = 2)
    {
        Enqueue(s => { heldKeys.Add(k); s.SetKey(k, true, true); });
        for (int i = 1; i < holdFrames; i++) Enqueue(s => s.SetKey(k, false, true));
        Enqueue(s => { heldKeys.Remove(k); s.SetKey(k, false, false); });
    }

    public void KeyDown(Key k) => Enqueue(s => { heldKeys.Add(k); s.SetKey(k, true, true); });
    public void KeyUp(Key k) => Enqueue(s => { heldKeys.Remove(k); s.SetKey(k, false, false); });

    public void Enqueue(Action<InputState> frame) => frames.Enqueue(frame);

    public void Clear() { frames.Clear(); }

    internal void Apply(InputState state)
    {
        // Continuous state first (held pointer, held keys), then this frame's scripted edges.
        state.SetPointer(position, false, held, false);
        foreach (var k in heldKeys) state.SetKey(k, false, true);
        if (frames.Count > 0) frames.Dequeue()(state);
    }
}

/// <summary>Headless capture: writes a blank PNG of the screen size so folder and count rules can be tested.</summary>
public sealed class BlankCapture(Scene scene) : IScreenCapture
{
    public void Capture(string path, Action<string?>? done = null)
    {
        try
        {
            Png.WriteSolid(path, scene.Screen.Width, scene.Screen.Height, 0xFF202020);
            done?.Invoke(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done?.Invoke(e.Message);
        }
    }
}
