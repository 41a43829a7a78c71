using Raylib_cs;

namespace Host.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopOptions
{
    /// <summary>The window's size when nothing is remembered and it is not sized from the monitor (<see cref="FitMonitor"/>).</summary>
    public int Width = 1280;
    public int Height = 720;
    /// <summary>The window's title: the app gives its product's name.</summary>
    public required string Title;
    /// <summary>Frame rate cap; 0 runs unlimited (benchmarks).</summary>
    public int TargetFps = 60;
    public bool Resizable = true;
    /// <summary>Picture smoothing (multisampling); chosen when the window is made, so a change applies after a restart.</summary>
    public bool Msaa = true;
    /// <summary>Keep raylib's own log (off by default: it prints a page per start).</summary>
    public bool NativeLog;
    /// <summary>
    /// Width ÷ height of a picture that keeps one shape, with bars where the window differs (a
    /// replay shows its recording's screen); 0, the player's window: the picture fills the window
    /// at whatever shape it has now.
    /// </summary>
    public float Aspect;
    /// <summary>
    /// With nothing remembered, the window is sized from the monitor it opens on
    /// (<see cref="WindowFit.ForMonitor"/>) instead of <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public bool FitMonitor;
    /// <summary>Open at the remembered placement (off when the command line gives a size: it wins for that run).</summary>
    public bool RestoreWindow = true;
    /// <summary>Open the audio device and play the game's sounds.</summary>
    public bool Sound = true;
    /// <summary>The game's sounds and their recipes (null: the window plays none and opens no audio device).</summary>
    public SoundBank? Sounds;
    /// <summary>Where the window's size, position and full-screen state are remembered and read (null: not at all).</summary>
    public ISettings? Settings;
    /// <summary>Pause while the window is not in front (off for timed runs and bots).</summary>
    public bool PauseOnFocusLoss = true;
    /// <summary>The window's icon (the game draws it); null keeps the system's default.</summary>
    public WindowIcon? Icon;
    /// <summary>Draws the icon on a thread of its own while the window opens (taken when <see cref="Icon"/> is null).</summary>
    public Func<WindowIcon>? MakeIcon;
    /// <summary>
    /// The font file every text is drawn in, read on a thread of its own while the window opens:
    /// the game ships one, so the text looks the same on every system (null: the window library's
    /// small built-in font).
    /// </summary>
    public Func<byte[]>? Font;
    /// <summary>
    /// Characters the font's atlas must hold beyond printable ASCII, Latin-1 and a few symbols
    /// (every character of the game's texts in all its languages); null: those only.
    /// </summary>
    public string? FontCharacters;
    /// <summary>The words of the host's pages by key (<see cref="HostControls.Texts"/>); null shows the keys.</summary>
    public Func<string, string>? Texts;
}

/// <summary>An icon's pixels: RGBA bytes, row by row from the top.</summary>
public sealed record WindowIcon(int Width, int Height, byte[] Rgba);

/// <summary>
/// The desktop backend: a window showing one scene. The picture fills the window whatever shape it
/// has now (unless the options keep one shape: a replay's); the scene's screen is
/// that picture.
/// One frame (<see cref="FrameHost.Step"/>): poll input, the host's keys and pages (<see cref="HostControls"/>:
/// pause, help, mute), step the scene unless paused, walk it and the pages' scene into draw lists,
/// draw the scene and the pages over it, capture if asked, present. Escape opens the pause overlay (it no longer closes the window); F11 toggles
/// borderless full screen. Size, position and full screen are remembered (<see cref="WindowMemory"/>).
/// </summary>
public sealed class DesktopHost : FrameHost, IDisposable
{
    readonly float aspect;
    readonly DesktopOptions options;
    readonly WindowMemory? memory;
    Task<short[][]>? sounds;
    PadRumble? rumble;
    bool open;

    public Renderer Renderer { get; }
    public DesktopInput Input { get; } = new();
    public ScreenCapture Capture { get; } = new();
    /// <summary>Where the picture sits in the window this frame.</summary>
    public PictureRect Picture { get; private set; }
    public DesktopSound? Sound { get; private set; }

    /// <summary>Scripted input (a bot in the window), merged with the mouse and keys.</summary>
    public override ScriptedInput Scripted => Input.Scripted;

    /// <summary>
    /// Opens the window. Throws <see cref="DisplayUnavailableException"/> when no window can be
    /// opened; when the X server refuses it only after the probe passed, the process ends with
    /// "cannot open a window: ..." and exit code 2 (see <see cref="WindowCreation"/>).
    /// </summary>
    public DesktopHost(DesktopOptions options)
    {
        var o = options;
        this.options = o;
        if (o.Width < 1 || o.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), "window size must be positive");
        // Work that needs no window runs beside its opening (the window library's own start
        // takes the game's thread for a fifth of a second): the font, the sounds and the icon.
        var font = o.Font != null ? Task.Factory.StartNew(o.Font, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default) : null;
        if (o.Sound && o.Sounds != null) sounds = DesktopSound.RenderInBackground(o.Sounds);
        var madeIcon = o.Icon == null && o.MakeIcon != null
            ? Task.Factory.StartNew(o.MakeIcon, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : null;
        aspect = Math.Max(0f, o.Aspect);
        int width = o.Width, height = o.Height;
        bool remembered = false;
        // The probe's connection stays open until the window has its own, so the X server never
        // sees its last client leave (and resets) just as the window is asked for.
        using (var held = DisplayProbe.Open(out var reason) ?? throw new DisplayUnavailableException(reason!))
        {
            if (o.Settings != null && o.RestoreWindow && WindowMemory.Read(o.Settings) is { } kept)
            {
                (width, height) = WindowMemory.FitScreen(kept, held.ScreenSize);
                remembered = true;
            }
            if (!o.NativeLog) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until it is sized and placed (the monitor is known only once a window exists),
            // a surface of the screen's own density where the system offers one, and frames shown
            // in step with the screen's refresh, against tearing (the frame rate cap stays).
            var flags = ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
            if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (o.Msaa) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            WindowCreation.Open(width, height, o.Title);
        }
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be created");
        open = true;
        if ((o.Icon ?? madeIcon?.GetAwaiter().GetResult()) is { } icon) SetIcon(icon);
        // Escape belongs to the pause overlay.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(o.TargetFps);
        if (o.Settings != null && o.RestoreWindow)
        {
            memory = new WindowMemory(o.Settings);
            memory.Restore();
        }
        // A first start: a window of the monitor's own shape and size, placed on it (and remembered
        // from then on, as any later change is).
        if (o.FitMonitor && !remembered) FitToMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Picture = PictureRect.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), aspect);
        byte[]? ttf = null;
        try { ttf = font?.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: the game's font could not be read ({e.Message}); the text uses the window library's own font");
        }
        Renderer = new Renderer(ttf, characters: o.FontCharacters);
    }

    /// <summary>Sizes the window from the monitor it opened on and centres it there.</summary>
    static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw < 1 || mh < 1) return;
        var (w, h) = WindowFit.ForMonitor(mw, mh);
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    /// <summary>
    /// Gives the window its icon (the window library copies the pixels). macOS shows the bundle's
    /// icon instead; the call does nothing there.
    /// </summary>
    static unsafe void SetIcon(WindowIcon icon)
    {
        if (icon.Width < 1 || icon.Height < 1 || icon.Rgba.Length != icon.Width * icon.Height * 4)
            throw new ArgumentException("the icon's pixels do not match its size", nameof(icon));
        fixed (byte* data = icon.Rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>The size the game's screen will have, before a scene is attached (the picture's size).</summary>
    public (int width, int height) ScreenSize => (Picture.Width, Picture.Height);

    /// <summary>Shows <paramref name="scene"/>: its screen becomes the picture and its capture service this window.</summary>
    public void Attach(Scene scene)
    {
        scene.Screen.Width = Picture.Width;
        scene.Screen.Height = Picture.Height;
        scene.Device.Capture = Capture;
        // The game's vibration plays on the pad (a computer has no motor of its own).
        rumble ??= new PadRumble(Input, scene.Log);
        scene.Device.Haptics = new PadHaptics(rumble);
        var controls = new HostControls(scene) { PauseOnFocusLoss = options.PauseOnFocusLoss, Window = new WindowControls() };
        if (options.Texts != null) controls.Texts = options.Texts;
        AttachScene(scene, controls);
        if (options.Sound && options.Sounds != null)
        {
            Sound ??= new DesktopSound(options.Sounds, scene.Log, options.NativeLog, sounds?.GetAwaiter().GetResult());
            sounds = null; // the device keeps its own copies
            controls.UseSound(Sound);
        }
    }

    /// <summary>
    /// True once the player quit: Quit on the pause overlay, or the window's close button (each
    /// asks first while a level is under way, <see cref="HostControls.RequestQuit"/>).
    /// </summary>
    public override bool CloseRequested => !open || Controls is { QuitRequested: true };

    // The picture follows the window; the devices are polled into the scene's input; F11 is the window's own.
    protected override float TakeInput(Scene scene, out bool active)
    {
        Picture = PictureRect.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), aspect);
        if (scene.Screen.Width != Picture.Width) scene.Screen.Width = Picture.Width;
        if (scene.Screen.Height != Picture.Height) scene.Screen.Height = Picture.Height;
        Input.Poll(scene.Input, Picture);
        rumble?.Tick(Raylib.GetTime());
        // The window's close button: the library says so for one frame and lets the game decline it.
        if (Raylib.WindowShouldClose()) Controls.RequestQuit("quit: the window's close button");
        if (scene.Input.KeyPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        active = scene.Input.Focused && !Raylib.IsWindowMinimized();
        return Raylib.GetFrameTime();
    }

    // Draws the frame with the host's pages over it, takes a capture when one is asked for, presents.
    protected override void ShowFrame(Scene scene)
    {
        ShowPointer();
        // A scene the pages play in place of the game's (an album's slot playing again) is drawn instead of it.
        var shown = Controls.Stage ?? scene;
        Renderer.Prepare(shown, Controls.Pages);
        Raylib.BeginDrawing();
        Renderer.Draw(shown, Picture);
        Capture.BeforePresent(Picture);
        Raylib.EndDrawing();
        memory?.Observe(Raylib.GetTime());
    }

    bool handShown;

    /// <summary>
    /// What the mouse is over shows that it can be clicked: the hand cursor, and the renderer lifts
    /// it; drawn only, nothing of the scene changes.
    /// </summary>
    void ShowPointer()
    {
        var target = Input.MouseOnWindow && Input.MouseUsed ? Controls.PointerTarget(Input.Mouse) : null;
        Renderer.Lifted = target;
        if ((target != null) == handShown) return;
        handShown = target != null;
        Raylib.SetMouseCursor(handShown ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>Runs until the window closes, or for <paramref name="frames"/> frames; returns the frames run.</summary>
    public long Run(long? frames = null)
    {
        long n = 0;
        while ((frames == null || n < frames) && Step()) n++;
        return n;
    }

    /// <summary>Full screen for the Settings page, the same borderless full screen as F11 (kept by <see cref="WindowMemory"/>).</summary>
    sealed class WindowControls : IWindowControls
    {
        public bool FullScreen => WindowMemory.Full();
        public void SetFullScreen(bool on) { if (on != WindowMemory.Full()) Raylib.ToggleBorderlessWindowed(); }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Capture.CancelPending();
        rumble?.Dispose();
        Sound?.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
