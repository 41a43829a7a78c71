using System.Numerics;

namespace Host;

/// <summary>A rectangle in the game's screen frame (pixels, bottom-left origin).</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>The buttons of the pause overlay, top to bottom.</summary>
public enum PauseButton { None = -1, Resume = 0, Settings = 1, Quit = 2 }

/// <summary>
/// The player's comforts that sit outside the game: pausing (the window lost focus or was
/// minimised, or Escape or the pad's Start opened the pause overlay), the overlay's Settings page
/// (sound, volume, full screen, picture smoothing, the key list, resetting progress), the key help
/// overlay (H), the mute toggle (M, kept in the save store) and notices of save trouble. Every host runs it the same way once
/// per frame, after polling input: <see cref="BeginFrame"/> says whether the game's frame runs. A
/// paused game is simply not stepped — its time scale, clock, tweens, bodies and timers stay exactly
/// where they were — while the overlay's own buttons keep working here.
/// </summary>
public sealed class HostControls
{
    readonly Scene scene;
    readonly HostSettingKeys keys;
    /// <summary>Where the settings are kept: the save store when the host was given its keys, else memory only.</summary>
    readonly IIntStore settings;
    PauseButton pressedOn = PauseButton.None;
    SettingsRow rowPressed = SettingsRow.None;
    ConfirmButton confirmPressed = ConfirmButton.None;
    bool draggingVolume;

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
    /// <summary>The page of the pause overlay that is shown while <see cref="MenuOpen"/>.</summary>
    public MenuPage Page { get; private set; }
    /// <summary>The Settings page's row that Enter (or A) activates.</summary>
    public SettingsRow SettingsFocus { get; private set; } = SettingsRow.Sound;
    /// <summary>The reset question's button that Enter activates (it starts on Cancel).</summary>
    public ConfirmButton ConfirmFocus { get; private set; } = ConfirmButton.Cancel;

    /// <summary>The full-screen switch of the host's window (headless: a model kept in the store).</summary>
    public IWindowControls Window { get; set; }

    /// <summary>
    /// Resets the player's progress; the game gives it. Called once the player
    /// confirmed, after the overlay closed; the row is offered only when it is set.
    /// </summary>
    public Action? ResetProgress { get; set; }

    /// <summary>The two lines under the reset question, saying what goes back (the game words them).</summary>
    public (string First, string Second) ResetQuestion { get; set; } = ("Your progress goes back", "to the start. Settings are kept.");
    /// <summary>Game frames held back so far (tests and the bot read it).</summary>
    public long HeldFrames { get; private set; }

    (string Keys, string Action)[]? keyRows, keyRowsGame, keyRowsDeveloper;
    bool keyRowsDeveloperOn, keyRowsPad;

    /// <summary>The keys the help overlay lists for this scene (the developer's keys only when switched on; the pad's buttons while one is connected).</summary>
    public (string Keys, string Action)[] KeyRows
    {
        get
        {
            var d = scene.Device;
            // The game names its keys while it builds its scene, which may come after the host.
            bool pad = scene.Input.Gamepad.Connected;
            if (keyRows == null || keyRowsGame != d.GameKeyRows || keyRowsDeveloper != d.DeveloperKeyRows || keyRowsDeveloperOn != d.DeveloperKeys || keyRowsPad != pad)
            {
                (keyRowsGame, keyRowsDeveloper, keyRowsDeveloperOn, keyRowsPad) = (d.GameKeyRows, d.DeveloperKeyRows, d.DeveloperKeys, pad);
                keyRows = KeyHelp.For(d, pad);
            }
            return keyRows;
        }
    }

    /// <param name="scene">The scene whose pages and frames these controls run.</param>
    /// <param name="keys">Where the player's settings are kept in the save store (null: they last for this run only).</param>
    public HostControls(Scene scene, HostSettingKeys? keys = null)
    {
        this.scene = scene;
        this.keys = keys ?? HostSettingKeys.InMemory;
        settings = keys != null ? scene.Store : new MemoryStore();
        Window = new StoredWindow(settings, this.keys.WindowFullscreen);
        scene.Device.Sound.Muted = settings.GetInt(this.keys.SoundMuted, 0) != 0;
        scene.Device.Sound.Volume = Volume / 100f;
        if (scene.Store is IStoreStatus fs)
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
    public bool NotSaving => scene.Store is IStoreStatus { Saving: false };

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
        settings.SetInt(keys.SoundMuted, muted ? 1 : 0);
        scene.Log.Info(muted ? "sound muted" : "sound on");
    }

    /// <summary>The sound volume in percent (0 to 100; 100 when never set).</summary>
    public int Volume => Math.Clamp(settings.GetInt(keys.SoundVolume, 100), 0, 100);

    /// <summary>The volume playing now, 0 to 1 (while the slider is dragged it runs ahead of the stored one).</summary>
    public float SoundVolume => scene.Device.Sound.Volume;

    /// <summary>Sets the volume (clamped to 0 to 100) at once and keeps it in the save store.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        scene.Device.Sound.Volume = percent / 100f;
        if (percent != Volume) settings.SetInt(keys.SoundVolume, percent);
    }

    /// <summary>Picture smoothing (multisampling) as chosen for the next window (on when never set).</summary>
    public bool Smoothing => settings.GetInt(keys.WindowMsaa, 1) != 0;

    /// <summary>Keeps the smoothing choice; the window makes it when it opens, so it applies after a restart.</summary>
    public void SetSmoothing(bool on)
    {
        settings.SetInt(keys.WindowMsaa, on ? 1 : 0);
        scene.Log.Info(on ? "picture smoothing on (after a restart)" : "picture smoothing off (after a restart)");
    }

    public bool FullScreen => Window.FullScreen;

    public void SetFullScreen(bool on)
    {
        if (on == Window.FullScreen) return;
        Window.SetFullScreen(on);
        scene.Log.Info(on ? "full screen" : "windowed");
    }

    /// <summary>Replaces the sound service (a host's own device), carrying the player's mute and volume choices over.</summary>
    public void UseSound(ISoundService sound)
    {
        sound.Muted = scene.Device.Sound.Muted;
        sound.Volume = scene.Device.Sound.Volume;
        scene.Device.Sound = sound;
    }

    public void OpenMenu()
    {
        if (MenuOpen) return;
        MenuOpen = true;
        Page = MenuPage.Pause;
        Focus = PauseButton.Resume;
        ClearPresses();
        scene.Log.Info("paused");
    }

    public void CloseMenu()
    {
        if (!MenuOpen) return;
        if (draggingVolume) SetVolume(Volume);
        MenuOpen = false;
        Page = MenuPage.Pause;
        HelpOpen = false;
        ClearPresses();
        scene.Log.Info("resumed");
    }

    void ClearPresses()
    {
        pressedOn = PauseButton.None;
        rowPressed = SettingsRow.None;
        confirmPressed = ConfirmButton.None;
        draggingVolume = false;
    }

    /// <summary>Shows the Settings page of the open overlay.</summary>
    public void OpenSettings()
    {
        if (!MenuOpen) OpenMenu();
        Page = MenuPage.Settings;
        SettingsFocus = SettingsRow.Sound;
        ClearPresses();
    }

    /// <summary>One page back: the reset question to Settings, Settings to the pause page, the pause page closes.</summary>
    public void Back()
    {
        if (!MenuOpen) return;
        switch (Page)
        {
            case MenuPage.ConfirmReset: Page = MenuPage.Settings; SettingsFocus = SettingsRow.Reset; break;
            case MenuPage.Settings: Page = MenuPage.Pause; Focus = PauseButton.Settings; break;
            default: CloseMenu(); return;
        }
        ClearPresses();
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
            if (input.PointerPressed || input.AnyKeyPressed || input.Gamepad.Pressed != PadButtons.None || shownFor >= blockFor) DismissNotice();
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
        var menu = MenuInput.Read(input);
        if (menu.Start)
        {
            if (MenuOpen) CloseMenu();
            else OpenMenu();
        }
        else if (menu.Escape || MenuOpen && menu.Back)
        {
            if (HelpOpen) HelpOpen = false;
            else if (MenuOpen) Back();
            else if (menu.Escape) OpenMenu();
        }
        else if (MenuOpen && HelpOpen)
        {
            // The key list opened from the Settings page: Enter, A or a tap closes it again.
            if (menu.Activate || input.PointerPressed) HelpOpen = false;
        }
        else if (MenuOpen) MenuFrame(input, menu);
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

    void MenuFrame(InputState input, in MenuInput menu)
    {
        switch (Page)
        {
            case MenuPage.Pause:
                if (menu.Step != 0) Focus = (PauseButton)Math.Clamp((int)Focus + menu.Step, 0, (int)PauseButton.Quit);
                if (menu.Activate) Activate(Focus);
                else PointerOnPause(input);
                break;
            case MenuPage.Settings:
                if (menu.Step != 0) SettingsFocus = NextRow(SettingsFocus, menu.Step);
                if (menu.Side != 0) Change(SettingsFocus, menu.Side);
                if (menu.Activate) Activate(SettingsFocus);
                else PointerOnSettings(input);
                break;
            case MenuPage.ConfirmReset:
                if (menu.Side != 0 || menu.Step != 0) ConfirmFocus = menu.Side + menu.Step < 0 ? ConfirmButton.Reset : ConfirmButton.Cancel;
                if (menu.Activate) Activate(ConfirmFocus);
                else PointerOnConfirm(input);
                break;
        }
    }

    /// <summary>A click is a press and a release on the same button, as on the game's own buttons.</summary>
    static bool Click<T>(InputState input, T hit, ref T pressed, T none) where T : struct, Enum
    {
        if (input.PointerPressed) pressed = hit;
        if (!input.PointerReleased) return false;
        var eq = EqualityComparer<T>.Default;
        bool click = !eq.Equals(hit, none) && eq.Equals(hit, pressed);
        pressed = none;
        return click;
    }

    void PointerOnPause(InputState input)
    {
        var layout = PauseLayout(scene.Screen);
        var p = input.PointerPosition;
        var hit = layout.Resume.Contains(p) ? PauseButton.Resume
            : layout.Settings.Contains(p) ? PauseButton.Settings
            : layout.Quit.Contains(p) ? PauseButton.Quit : PauseButton.None;
        if (input.PointerPressed && hit != PauseButton.None) Focus = hit;
        if (Click(input, hit, ref pressedOn, PauseButton.None)) Activate(hit);
    }

    void Activate(PauseButton b)
    {
        if (b == PauseButton.Resume) CloseMenu();
        else if (b == PauseButton.Settings) OpenSettings();
        else if (b == PauseButton.Quit)
        {
            QuitRequested = true;
            scene.Log.Info("quit from the pause overlay");
        }
    }

    /// <summary>The Settings page's rows that are offered (reset progress only when the game gives a way to do it).</summary>
    public bool Offers(SettingsRow row) => row != SettingsRow.None && (row != SettingsRow.Reset || ResetProgress != null);

    SettingsRow NextRow(SettingsRow from, int step)
    {
        int r = (int)from;
        for (int i = 0; i < MenuLayout.SettingsRows; i++)
        {
            int next = Math.Clamp(r + step, 0, MenuLayout.SettingsRows - 1);
            if (next == r) break;
            r = next;
            if (Offers((SettingsRow)r)) return (SettingsRow)r;
        }
        return from;
    }

    void Change(SettingsRow row, int side)
    {
        switch (row)
        {
            case SettingsRow.Volume: SetVolume((Volume + side * 10) / 10 * 10); break;
            case SettingsRow.Sound: if (Muted != side < 0) SetMuted(side < 0); break;
            case SettingsRow.FullScreen: SetFullScreen(side > 0); break;
            case SettingsRow.Smoothing: if (Smoothing != side > 0) SetSmoothing(side > 0); break;
        }
    }

    void Activate(SettingsRow row)
    {
        switch (row)
        {
            case SettingsRow.Sound: SetMuted(!Muted); break;
            case SettingsRow.FullScreen: SetFullScreen(!FullScreen); break;
            case SettingsRow.Smoothing: SetSmoothing(!Smoothing); break;
            case SettingsRow.Keys: HelpOpen = true; break;
            case SettingsRow.Reset:
                if (ResetProgress == null) break;
                Page = MenuPage.ConfirmReset;
                ConfirmFocus = ConfirmButton.Cancel;
                ClearPresses();
                break;
            case SettingsRow.Back: Back(); break;
        }
    }

    void PointerOnSettings(InputState input)
    {
        var screen = scene.Screen;
        var p = input.PointerPosition;
        if (draggingVolume)
        {
            // The slider follows the pointer while it is held and keeps the value where it lets go.
            scene.Device.Sound.Volume = MenuLayout.VolumeAt(screen, p.X) / 100f;
            if (input.PointerReleased || !input.PointerHeld)
            {
                draggingVolume = false;
                SetVolume(MenuLayout.VolumeAt(screen, p.X));
            }
            return;
        }
        var hit = SettingsRow.None;
        for (int i = 0; i < MenuLayout.SettingsRows; i++)
            if (Offers((SettingsRow)i) && MenuLayout.SettingsRowBox(screen, (SettingsRow)i).Contains(p)) { hit = (SettingsRow)i; break; }
        if (input.PointerPressed && hit != SettingsRow.None)
        {
            SettingsFocus = hit;
            if (hit == SettingsRow.Volume && MenuLayout.VolumeTrack(screen).Contains(p))
            {
                draggingVolume = true;
                scene.Device.Sound.Volume = MenuLayout.VolumeAt(screen, p.X) / 100f;
                if (input.PointerReleased) { draggingVolume = false; SetVolume(MenuLayout.VolumeAt(screen, p.X)); }
                return;
            }
        }
        if (Click(input, hit, ref rowPressed, SettingsRow.None) && hit != SettingsRow.Volume) Activate(hit);
    }

    void Activate(ConfirmButton b)
    {
        if (b == ConfirmButton.Cancel) { Back(); return; }
        if (b != ConfirmButton.Reset || ResetProgress == null) return;
        var reset = ResetProgress;
        CloseMenu();
        scene.Log.Info("progress reset: back to the start");
        reset();
    }

    void PointerOnConfirm(InputState input)
    {
        var (_, reset, cancel) = MenuLayout.ConfirmLayout(scene.Screen);
        var p = input.PointerPosition;
        var hit = reset.Contains(p) ? ConfirmButton.Reset : cancel.Contains(p) ? ConfirmButton.Cancel : ConfirmButton.None;
        if (input.PointerPressed && hit != ConfirmButton.None) ConfirmFocus = hit;
        if (Click(input, hit, ref confirmPressed, ConfirmButton.None)) Activate(hit);
    }

    /// <summary>
    /// Where a tap leads one page out of the overlay as it is now: Resume on the pause page, Back on
    /// the Settings page, Cancel on the reset question (a bot meeting the overlay taps here until it is gone).
    /// </summary>
    public System.Numerics.Vector2 WayOut => Page switch
    {
        MenuPage.Settings => MenuLayout.SettingsRowBox(scene.Screen, SettingsRow.Back).Center,
        MenuPage.ConfirmReset => MenuLayout.ConfirmLayout(scene.Screen).Cancel.Center,
        _ => PauseLayout(scene.Screen).Resume.Center,
    };

    /// <summary>Where the pause overlay's panel and buttons are on a screen of this size.</summary>
    public static (ScreenBox Panel, ScreenBox Resume, ScreenBox Settings, ScreenBox Quit) PauseLayout(Screen screen)
    {
        float u = Unit(screen);
        float cx = screen.Width * 0.5f, cy = screen.Height * 0.5f;
        var panel = new ScreenBox(cx - 170 * u, cy - 190 * u, 340 * u, 380 * u);
        var resume = new ScreenBox(cx - 125 * u, cy + 40 * u, 250 * u, 66 * u);
        var settings = new ScreenBox(cx - 125 * u, cy - 40 * u, 250 * u, 66 * u);
        var quit = new ScreenBox(cx - 125 * u, cy - 120 * u, 250 * u, 66 * u);
        return (panel, resume, settings, quit);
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
        ("Esc", "pause menu and settings"),
        ("M", "sound on / off"),
        ("H", "show / hide these keys"),
        ("F11", "full screen"),
    ];

    /// <summary>The host's own gamepad buttons, listed while a pad is connected.</summary>
    public static readonly (string Keys, string Action)[] HostPadRows =
    [
        ("Pad Start", "pause"),
        ("Pad B", "back on the pause pages"),
    ];

    /// <summary>The rows to list for <paramref name="device"/>'s game and switches, with the pad's buttons while one is connected.</summary>
    public static (string Keys, string Action)[] For(DeviceServices device, bool gamepad = false) =>
        [.. device.GameKeyRows, .. HostRows, .. gamepad ? [.. device.GamePadRows, .. HostPadRows] : Array.Empty<(string, string)>(),
         .. device.DeveloperKeys ? device.DeveloperKeyRows : []];
}
