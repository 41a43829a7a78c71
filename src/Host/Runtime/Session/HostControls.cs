using System.Numerics;

namespace Host;

/// <summary>A rectangle in the game's screen frame (pixels, bottom-left origin).</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>The buttons of the pause overlay.</summary>
public enum PauseButton { None = -1, Resume = 0, Quit = 1 }

/// <summary>
/// The player's comforts that sit outside the game: pausing (the window lost focus or was
/// minimised, or Escape opened the pause overlay), the key help overlay (H), the mute toggle
/// (M, kept in the save store) and notices of save trouble. Every host runs it the same way once
/// per frame, after polling input: <see cref="BeginFrame"/> says whether the game's frame runs. A
/// paused game is simply not stepped — its time scale, clock, tweens, bodies and timers stay exactly
/// where they were — while the overlay's own buttons keep working here.
/// </summary>
public sealed class HostControls
{
    readonly Scene scene;
    readonly HostSettingKeys? keys;
    PauseButton pressedOn = PauseButton.None;

    /// <summary>Losing focus pauses (off for timed runs and bots, which must not depend on the window manager).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;
    public bool MenuOpen { get; private set; }
    public bool HelpOpen { get; private set; }
    /// <summary>Paused because the window is not in front (resumes by itself when it is again).</summary>
    public bool FocusPaused { get; private set; }
    public bool Paused => MenuOpen || FocusPaused;
    /// <summary>Quit was chosen on the pause overlay.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>The overlay button that Enter activates (arrow keys move it).</summary>
    public PauseButton Focus { get; private set; } = PauseButton.Resume;
    /// <summary>Game frames held back so far (tests and the bot read it).</summary>
    public long HeldFrames { get; private set; }

    (string Keys, string Action)[]? keyRows, keyRowsGame, keyRowsDeveloper;
    bool keyRowsDeveloperOn;

    /// <summary>The keys the help overlay lists for this scene (the developer's keys only when switched on).</summary>
    public (string Keys, string Action)[] KeyRows
    {
        get
        {
            var d = scene.Device;
            // The game names its keys while it builds its scene, which may come after the host.
            if (keyRows == null || keyRowsGame != d.GameKeyRows || keyRowsDeveloper != d.DeveloperKeyRows || keyRowsDeveloperOn != d.DeveloperKeys)
            {
                (keyRowsGame, keyRowsDeveloper, keyRowsDeveloperOn) = (d.GameKeyRows, d.DeveloperKeyRows, d.DeveloperKeys);
                keyRows = KeyHelp.For(d);
            }
            return keyRows;
        }
    }

    /// <param name="keys">Where the mute switch is kept in the save store (null: it is not remembered).</param>
    public HostControls(Scene scene, HostSettingKeys? keys = null)
    {
        this.scene = scene;
        this.keys = keys;
        if (keys != null) scene.Device.Sound.Muted = scene.Store.GetInt(keys.SoundMuted, 0) != 0;
        if (scene.Store is FileStore fs)
        {
            foreach (var n in fs.Notices) ShowNotice(n.Text);
            fs.Noticed.Add(n => ShowNotice(n.Text));
        }
    }

    // ------------------------------------------------------------ notices

    /// <summary>Seconds a notice stays when nobody taps it (counted while the game runs).</summary>
    public const double NoticeSeconds = 8;

    readonly Queue<string> waiting = new();
    double shownFor, blockFor;
    bool swallowing;

    /// <summary>The notice shown now, in a player's words (save trouble), or null; the next ones wait their turn.</summary>
    public string? Notice { get; private set; }

    /// <summary>
    /// A notice that holds the game: nothing else runs until a tap, a key or its time is up
    /// (a game that may not go on says why before it closes).
    /// </summary>
    public bool Blocking { get; private set; }

    /// <summary>The save is not being written (the store only reads, or its writes fail): a small label says so.</summary>
    public bool NotSaving => scene.Store is FileStore { Saving: false };

    /// <summary>Shows <paramref name="text"/> now, or after the notices before it.</summary>
    public void ShowNotice(string text)
    {
        if (Notice == null) { Notice = text; shownFor = 0; }
        else waiting.Enqueue(text);
    }

    /// <summary>Shows <paramref name="text"/> holding the game, until a tap or a key, or for <paramref name="seconds"/>.</summary>
    public void Block(string text, double seconds)
    {
        if (Notice != null && !Blocking) waiting.Enqueue(Notice);
        Notice = text;
        Blocking = true;
        blockFor = seconds;
        shownFor = 0;
    }

    public void DismissNotice()
    {
        Blocking = false;
        shownFor = 0;
        Notice = waiting.Count > 0 ? waiting.Dequeue() : null;
    }

    /// <summary>A running game's notice: its time, and a tap on it, which it keeps from the game (press to release).</summary>
    void NoticeFrame(InputState input, double frameSeconds)
    {
        bool pressed = input.PointerPressed, held = input.PointerHeld, released = input.PointerReleased;
        if (swallowing)
        {
            Mask(input);
            if (released || !held) swallowing = false;
            return;
        }
        if (Notice == null) return;
        if (pressed && NoticeLayout(scene.Screen).Contains(input.PointerPosition))
        {
            DismissNotice();
            Mask(input);
            swallowing = held && !released;
            return;
        }
        shownFor += frameSeconds;
        if (shownFor >= NoticeSeconds) DismissNotice();
    }

    static void Mask(InputState input) => input.SetPointer(input.PointerPosition, false, false, false);

    public bool Muted => scene.Device.Sound.Muted;

    /// <summary>Switches the sound off or on and keeps the choice in the save store (when the host was given its key).</summary>
    public void SetMuted(bool muted)
    {
        scene.Device.Sound.Muted = muted;
        if (keys != null) scene.Store.SetInt(keys.SoundMuted, muted ? 1 : 0);
        scene.Log.Info(muted ? "sound muted" : "sound on");
    }

    /// <summary>Replaces the sound service (a host's own device), carrying the player's mute choice over.</summary>
    public void UseSound(ISoundService sound)
    {
        sound.Muted = scene.Device.Sound.Muted;
        scene.Device.Sound = sound;
    }

    public void OpenMenu()
    {
        if (MenuOpen) return;
        MenuOpen = true;
        Focus = PauseButton.Resume;
        pressedOn = PauseButton.None;
        scene.Log.Info("paused");
    }

    public void CloseMenu()
    {
        if (!MenuOpen) return;
        MenuOpen = false;
        pressedOn = PauseButton.None;
        scene.Log.Info("resumed");
    }

    public void ToggleHelp() => HelpOpen = !HelpOpen;

    /// <summary>Closes the pause and help overlays (the bot does this when it meets one).</summary>
    public void CloseOverlays()
    {
        HelpOpen = false;
        CloseMenu();
    }

    /// <summary>
    /// Runs the host's keys and the overlay for this frame. <paramref name="windowActive"/>: the window
    /// has focus and is not minimised; <paramref name="frameSeconds"/>: the real time of the frame
    /// (notices time out by it). True when the game's frame should run; when false, the host must
    /// call <see cref="HoldFrame"/> instead of stepping the scene.
    /// </summary>
    public bool BeginFrame(bool windowActive, double frameSeconds = 1.0 / 60)
    {
        var input = scene.Input;
        if (Blocking)
        {
            shownFor += frameSeconds;
            if (input.PointerPressed || input.AnyKeyPressed || shownFor >= blockFor) DismissNotice();
            return false;
        }
        bool away = PauseOnFocusLoss && !windowActive;
        if (away != FocusPaused)
        {
            FocusPaused = away;
            scene.Log.Info(away ? "paused: the window is not in front" : "resumed: the window is in front again");
        }
        if (FocusPaused) return false;

        bool wasOpen = MenuOpen;
        if (input.KeyPressed(Key.M)) SetMuted(!Muted);
        if (input.KeyPressed(Key.H)) ToggleHelp();
        if (input.KeyPressed(Key.Escape))
        {
            if (HelpOpen) HelpOpen = false;
            else if (MenuOpen) CloseMenu();
            else OpenMenu();
        }
        else if (MenuOpen)
        {
            if (input.KeyPressed(Key.Up) || input.KeyPressed(Key.W)) Focus = PauseButton.Resume;
            if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.S)) Focus = PauseButton.Quit;
            if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space)) Activate(Focus);
            else PointerOnMenu(input);
        }
        // The frame that closes the menu is held back too: the click that closed it belongs to the overlay.
        if (wasOpen || MenuOpen) return false;
        NoticeFrame(input, frameSeconds);
        return true;
    }

    /// <summary>A frame the game does not see: its input edges are dropped so they cannot fire later.</summary>
    public void HoldFrame()
    {
        HeldFrames++;
        scene.Input.EndFrame();
    }

    void PointerOnMenu(InputState input)
    {
        var layout = PauseLayout(scene.Screen);
        var hit = layout.Resume.Contains(input.PointerPosition) ? PauseButton.Resume
            : layout.Quit.Contains(input.PointerPosition) ? PauseButton.Quit : PauseButton.None;
        if (input.PointerPressed) { pressedOn = hit; if (hit != PauseButton.None) Focus = hit; }
        if (input.PointerReleased)
        {
            // A click is a press and a release on the same button, as on the game's own buttons.
            if (hit != PauseButton.None && hit == pressedOn) Activate(hit);
            pressedOn = PauseButton.None;
        }
    }

    void Activate(PauseButton b)
    {
        if (b == PauseButton.Resume) CloseMenu();
        else if (b == PauseButton.Quit)
        {
            QuitRequested = true;
            scene.Log.Info("quit from the pause overlay");
        }
    }

    /// <summary>Where the pause overlay's panel and buttons are on a screen of this size.</summary>
    public static (ScreenBox Panel, ScreenBox Resume, ScreenBox Quit) PauseLayout(Screen screen)
    {
        float u = Unit(screen);
        float cx = screen.Width * 0.5f, cy = screen.Height * 0.5f;
        var panel = new ScreenBox(cx - 170 * u, cy - 150 * u, 340 * u, 300 * u);
        var resume = new ScreenBox(cx - 125 * u, cy - 5 * u, 250 * u, 66 * u);
        var quit = new ScreenBox(cx - 125 * u, cy - 95 * u, 250 * u, 66 * u);
        return (panel, resume, quit);
    }

    /// <summary>Where the key help panel with <paramref name="rows"/> rows is on a screen of this size.</summary>
    public static ScreenBox HelpLayout(Screen screen, int rows)
    {
        float u = Unit(screen);
        float h = (80 + rows * 32 + 40) * u;
        return new ScreenBox(screen.Width * 0.5f - 205 * u, screen.Height * 0.5f - h * 0.5f, 410 * u, h);
    }

    /// <summary>
    /// Where a notice is on a screen of this size: a thin band along the bottom edge, where a
    /// portrait game keeps nothing the player needs (the game's own tests check that it does).
    /// </summary>
    public static ScreenBox NoticeLayout(Screen screen)
    {
        float u = Unit(screen);
        float w = MathF.Min(screen.Width - 16 * u, 430 * u);
        return new ScreenBox(screen.Width * 0.5f - w * 0.5f, 6 * u, w, 70 * u);
    }

    /// <summary>Where a notice that holds the game is: a panel in the middle of the screen.</summary>
    public static ScreenBox BlockLayout(Screen screen)
    {
        float u = Unit(screen);
        return new ScreenBox(screen.Width * 0.5f - 190 * u, screen.Height * 0.5f - 80 * u, 380 * u, 160 * u);
    }

    /// <summary>One layout unit: a pixel of the 450 × 800 picture the overlays were laid out on.</summary>
    public static float Unit(Screen screen) => MathF.Max(0.25f, MathF.Min(screen.Width / 450f, screen.Height / 800f));
}

/// <summary>
/// The keys the help overlay lists: the game's own (<see cref="DeviceServices.GameKeyRows"/>), then
/// the host's, then the developer's (<see cref="DeviceServices.DeveloperKeyRows"/>) when they are on.
/// </summary>
public static class KeyHelp
{
    /// <summary>The host's own keys: pause, mute, this help, full screen.</summary>
    public static readonly (string Keys, string Action)[] HostRows =
    [
        ("Esc", "pause: resume or quit"),
        ("M", "sound on / off"),
        ("H", "show / hide these keys"),
        ("F11", "full screen"),
    ];

    /// <summary>The rows to list for <paramref name="device"/>'s game and switches.</summary>
    public static (string Keys, string Action)[] For(DeviceServices device) =>
        [.. device.GameKeyRows, .. HostRows, .. device.DeveloperKeys ? device.DeveloperKeyRows : []];
}
