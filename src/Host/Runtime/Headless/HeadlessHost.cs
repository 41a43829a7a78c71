using System.Numerics;

namespace Host;

/// <summary>
/// Runs a scene without a window: fixed frame time, scripted input, real time = the sum of the
/// steps (never the wall clock), so a run is reproducible. Pause, help and mute run as on the
/// desktop (<see cref="FrameHost.Controls"/>); the window's focus is <see cref="InputState.Focused"/>.
/// </summary>
public sealed class HeadlessHost : FrameHost
{
    /// <summary>The scene this host runs.</summary>
    public new Scene Scene => base.Scene!;
    /// <summary>The seconds every frame advances (unless <see cref="FrameHost.FixedFrameTime"/> is set).</summary>
    public float FrameTime { get; set; }
    public ScriptedInput Input { get; } = new();
    public override ScriptedInput Scripted => Input;

    /// <param name="scene">The scene to run.</param>
    /// <param name="frameTime">The seconds every frame advances.</param>
    /// <param name="width">The screen's width in pixels (null keeps the scene's).</param>
    /// <param name="height">The screen's height in pixels (null keeps the scene's).</param>
    /// <param name="texts">The words of the host's pages by key (<see cref="HostControls.Texts"/>); null shows the keys.</param>
    public HeadlessHost(Scene scene, float frameTime = 1f / 60f, int? width = null, int? height = null,
        Func<string, string>? texts = null)
    {
        FrameTime = frameTime;
        if (width is int w) scene.Screen.Width = w;
        if (height is int h) scene.Screen.Height = h;
        scene.Device.Capture ??= new BlankCapture(scene);
        var controls = new HostControls(scene);
        if (texts != null) controls.Texts = texts;
        AttachScene(scene, controls);
    }

    // Scripted input first; then the frame runs (or is held) as on the desktop.
    protected override float TakeInput(Scene frameScene, out bool active)
    {
        Input.Apply(frameScene.Input);
        active = frameScene.Input.Focused;
        return FrameTime;
    }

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
    // One queued frame: a kind and its point or key, so queuing a tap or a move allocates nothing
    // once the queue has grown (a bot may steer every frame); Enqueue still takes any action.
    enum Kind : byte { Idle, Press, Hold, Release, ReleaseHere, Move, KeyDown, KeyHeld, KeyUp, Custom }

    readonly record struct Frame(Kind Kind, Vector2 Point, Key Key, Action<InputState>? Custom);

    readonly Queue<Frame> frames = new();
    Vector2 position;
    bool held;
    readonly HashSet<Key> heldKeys = new();
    bool padScripted, padConnected;
    PadButtons padHeld;
    Vector2 padStick;

    public int Pending => frames.Count;
    public bool Active => frames.Count > 0 || held || heldKeys.Count > 0 || padConnected;
    public Vector2 Position => position;
    public bool Held => held;

    /// <summary>Press at <paramref name="p"/> now and release <paramref name="holdFrames"/> frames later.</summary>
    public void Tap(Vector2 p, int holdFrames = 2)
    {
        frames.Enqueue(new Frame(Kind.Press, p, default, null));
        for (int i = 1; i < holdFrames; i++) frames.Enqueue(new Frame(Kind.Hold, p, default, null));
        frames.Enqueue(new Frame(Kind.ReleaseHere, p, default, null));
    }

    public void Press(Vector2 p) => frames.Enqueue(new Frame(Kind.Press, p, default, null));
    public void MoveTo(Vector2 p) => frames.Enqueue(new Frame(Kind.Move, p, default, null));
    public void Release() => frames.Enqueue(new Frame(Kind.Release, default, default, null));
    public void Idle(int frames = 1) { for (int i = 0; i < frames; i++) this.frames.Enqueue(default); }

    public void KeyTap(Key k, int holdFrames = 2)
    {
        frames.Enqueue(new Frame(Kind.KeyDown, default, k, null));
        for (int i = 1; i < holdFrames; i++) frames.Enqueue(new Frame(Kind.KeyHeld, default, k, null));
        frames.Enqueue(new Frame(Kind.KeyUp, default, k, null));
    }

    public void KeyDown(Key k) => frames.Enqueue(new Frame(Kind.KeyDown, default, k, null));
    public void KeyUp(Key k) => frames.Enqueue(new Frame(Kind.KeyUp, default, k, null));

    /// <summary>Plugs a gamepad in (or pulls it out: everything it held lets go) in the next frame.</summary>
    public void PadConnect(bool connected = true) => Enqueue(_ =>
    {
        padScripted = true;
        padConnected = connected;
        if (!connected) { padHeld = PadButtons.None; padStick = Vector2.Zero; }
    });

    /// <summary>Holds <paramref name="b"/> down from the next frame on (plugging the pad in if it was not).</summary>
    public void PadDown(PadButtons b) => Enqueue(_ => { padScripted = padConnected = true; padHeld |= b; });
    public void PadUp(PadButtons b) => Enqueue(_ => padHeld &= ~b);

    /// <summary>Presses <paramref name="b"/> and lets go of it <paramref name="holdFrames"/> frames later.</summary>
    public void PadTap(PadButtons b, int holdFrames = 2)
    {
        PadDown(b);
        Idle(Math.Max(1, holdFrames) - 1);
        PadUp(b);
    }

    /// <summary>Puts the left stick at <paramref name="stick"/> (x right, y up, each −1 to 1) from the next frame on.</summary>
    public void PadStick(Vector2 stick) => Enqueue(_ => { padScripted = padConnected = true; padStick = stick; });

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> (up positive) in the next frame.</summary>
    public void Wheel(float notches) => Enqueue(s => s.SetWheel(notches));

    public void Enqueue(Action<InputState> frame) => frames.Enqueue(new Frame(Kind.Custom, default, default, frame));

    public void Clear() { frames.Clear(); }

    /// <summary>
    /// Uses up one frame of the queue without showing it to any game: a bot that only watches (a
    /// replay plays the recorded input instead) keeps the pace it had when its input was played.
    /// </summary>
    public void Discard(InputState scratch) => Apply(scratch);

    internal void Apply(InputState state)
    {
        // Continuous state first (held pointer, held keys), then this frame's scripted edges.
        state.SetPointer(position, false, held, false);
        foreach (var k in heldKeys) state.SetKey(k, false, true);
        if (frames.Count > 0)
        {
            var f = frames.Dequeue();
            switch (f.Kind)
            {
                case Kind.Press: position = f.Point; held = true; state.SetPointer(f.Point, true, true, false); break;
                case Kind.Hold: state.SetPointer(f.Point, false, true, false); break;
                case Kind.ReleaseHere: held = false; state.SetPointer(f.Point, false, false, true); break;
                case Kind.Release: held = false; state.SetPointer(position, false, false, true); break;
                case Kind.Move: position = f.Point; state.SetPointer(f.Point, false, held, false); break;
                case Kind.KeyDown: heldKeys.Add(f.Key); state.SetKey(f.Key, true, true); break;
                case Kind.KeyHeld: state.SetKey(f.Key, false, true); break;
                case Kind.KeyUp: heldKeys.Remove(f.Key); state.SetKey(f.Key, false, false); break;
                case Kind.Custom: f.Custom!(state); break;
            }
        }
        // A scripted pad is made like a real one, from last frame's state, so its presses are edges.
        if (padScripted) state.SetGamepad(GamepadState.Next(state.Gamepad, padConnected, padHeld, padStick.X, padStick.Y));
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
