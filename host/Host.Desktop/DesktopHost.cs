using Raylib_cs;

namespace Host.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopOptions
{
    public int Width = 450;
    public int Height = 800;
    public string Title = "Gearwright";
    /// <summary>Frame rate cap; 0 runs unlimited (benchmarks).</summary>
    public int TargetFps = 60;
    public bool Resizable = true;
    public bool Msaa = true;
    /// <summary>Keep raylib's own log (off by default: it prints a page per start).</summary>
    public bool NativeLog;
}

/// <summary>
/// The desktop backend: a window showing one scene. The picture keeps the window's first aspect
/// (portrait), with bars where the window is wider or taller; the scene's screen is that picture.
/// One frame (<see cref="Step"/>): poll input, step the scene, walk it into draw lists, draw,
/// capture if asked, present. Escape closes the window; F11 toggles borderless full screen.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly float aspect;
    bool open;

    public Scene? Scene { get; private set; }
    public Renderer Renderer { get; }
    public DesktopInput Input { get; } = new();
    public ScreenCapture Capture { get; } = new();
    /// <summary>Where the picture sits in the window this frame.</summary>
    public PictureRect Picture { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Scripted input (a bot in the window), merged with the mouse and keys.</summary>
    public ScriptedInput Scripted => Input.Scripted;

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when no window can be opened.</summary>
    public DesktopHost(DesktopOptions? options = null)
    {
        var o = options ?? new DesktopOptions();
        if (o.Width < 1 || o.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), "window size must be positive");
        var reason = DisplayProbe.Check();
        if (reason != null) throw new DisplayUnavailableException(reason);

        if (!o.NativeLog) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (o.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width, o.Height, o.Title);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be created");
        open = true;
        Raylib.SetTargetFPS(o.TargetFps);
        aspect = o.Width / (float)o.Height;
        Picture = PictureRect.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), aspect);
        Renderer = new Renderer();
    }

    /// <summary>The size the game's screen will have, before a scene is attached (the picture's size).</summary>
    public (int width, int height) ScreenSize => (Picture.Width, Picture.Height);

    /// <summary>Shows <paramref name="scene"/>: its screen becomes the picture and its capture service this window.</summary>
    public void Attach(Scene scene)
    {
        Scene = scene;
        scene.Screen.Width = Picture.Width;
        scene.Screen.Height = Picture.Height;
        scene.Device.Capture = Capture;
    }

    /// <summary>
    /// When set, every frame advances the game by this many seconds instead of the measured frame
    /// time, so a scripted run in the window plays the same way every time (reproducible pictures).
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>True once the user closed the window (or pressed Escape).</summary>
    public bool CloseRequested => !open || Raylib.WindowShouldClose();

    /// <summary>Runs one frame; false when the window is closing (nothing was run).</summary>
    public bool Step()
    {
        if (CloseRequested) return false;
        var scene = Scene ?? throw new InvalidOperationException("no scene attached");

        Picture = PictureRect.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), aspect);
        if (scene.Screen.Width != Picture.Width) scene.Screen.Width = Picture.Width;
        if (scene.Screen.Height != Picture.Height) scene.Screen.Height = Picture.Height;

        Input.Poll(scene.Input, Picture);
        if (Input.WasPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        scene.Step(FixedFrameTime ?? Raylib.GetFrameTime());

        Renderer.Prepare(scene);
        Raylib.BeginDrawing();
        Renderer.Draw(scene, Picture);
        Capture.BeforePresent(Picture);
        Raylib.EndDrawing();
        FrameCount++;
        return true;
    }

    /// <summary>Runs until the window closes, or for <paramref name="frames"/> frames; returns the frames run.</summary>
    public long Run(long? frames = null)
    {
        long n = 0;
        while ((frames == null || n < frames) && Step()) n++;
        return n;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Capture.CancelPending();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
