using System.Numerics;

namespace Host;

/// <summary>A rectangle in the game's screen frame (pixels, bottom-left origin).</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>The buttons of the pause overlay, top to bottom (the credits' link at its foot), and the album's entry in its corner.</summary>
public enum PauseButton { None = -1, Resume = 0, Settings = 1, Quit = 2, Credits = 3, Album = 4 }

/// <summary>
/// The player's comforts that sit outside the game: pausing (the window lost focus or was
/// minimised, or Escape or the pad's Start opened the pause overlay), the overlay's Settings page
/// (sound, volume, full screen, picture smoothing, the key list, resetting progress), the key help
/// overlay (H), the mute toggle (M, kept in the player's settings) and notices of save trouble. Every host
/// runs it the same way once per frame, after polling input: <see cref="BeginFrame"/> says whether
/// the game's frame runs. A paused game is simply not stepped — its time scale, clock, tweens,
/// bodies and timers stay exactly where they were — while the pages keep working: they are widgets
/// of a scene of their own (<see cref="Pages"/>, with its own clock), stepped here every frame, and
/// their words come from the game (<see cref="Texts"/>).
/// </summary>
public sealed partial class HostControls
{
    readonly Scene scene;
    /// <summary>The player's settings: the scene's (the app's settings file; a plain scene's last for the run).</summary>
    readonly ISettings settings;
    readonly SettingsItem[] settingsItems;
    readonly HostPages pages;
    Func<string, string> texts = PageText.Keys;
    (string First, string Second)? resetQuestion;

    /// <summary>Whose the press in progress is (see <see cref="TakePointer"/>).</summary>
    enum Owner { None, Game, Pages }
    Owner pointerOwner;
    SettingsItem? dragging;
    int dragValue;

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
    /// <summary>The quit question's button that Enter activates (it starts on Cancel).</summary>
    public QuitButton QuitFocus { get; private set; } = QuitButton.Cancel;

    /// <summary>
    /// Whether quitting now would lose something (the game gives it: a level under way starts
    /// again next time): then Quit, and the window's close button, ask first. Null: they never ask.
    /// </summary>
    public Func<bool>? QuitAsks { get; set; }
    // The quit question came from the pause page (Cancel goes back there) or from the window's close button (Cancel resumes).
    bool quitFromPause;

    /// <summary>The credits page's lines, top to bottom (the game gives them: its name, what it ships and their licences).</summary>
    public IReadOnlyList<CreditLine> Credits { get; set; } = [];

    /// <summary>The first line the credits page shows (it scrolls by the wheel, the keys and the pad).</summary>
    public int CreditsTop { get; private set; }

    /// <summary>The full-screen switch of the host's window (headless: a model kept in the settings).</summary>
    public IWindowControls Window { get; set; }

    /// <summary>
    /// Resets the player's progress; the game gives it. Called once the player
    /// confirmed, after the overlay closed; the row is offered only when it is set.
    /// </summary>
    public Action? ResetProgress { get; set; }

    /// <summary>
    /// The words of every page, by key (<see cref="PageText"/>): the game gives them. A host given
    /// none shows the keys themselves.
    /// </summary>
    public Func<string, string> Texts
    {
        get => texts;
        set => texts = value ?? PageText.Keys;
    }

    /// <summary>The two lines under the reset question, saying what goes back (the game words them; until then, its table's).</summary>
    public (string First, string Second) ResetQuestion
    {
        get => resetQuestion ?? (texts(PageText.ResetLine1), texts(PageText.ResetLine2));
        set => resetQuestion = value;
    }

    /// <summary>Game frames held back so far (tests and the bot read it).</summary>
    public long HeldFrames { get; private set; }

    /// <summary>The pages' scene (its own clock and input): a window draws its canvas over the game's picture.</summary>
    public Scene Pages => pages.Scene;

    /// <summary>The Settings page's rows, top to bottom: what each is and does (the page is built from them).</summary>
    public IReadOnlyList<SettingsItem> SettingsItems => settingsItems;

    internal Screen GameScreen => scene.Screen;

    (string Keys, string Action)[]? keyRows, keyRowsGame, keyRowsDeveloper;
    bool keyRowsDeveloperOn, keyRowsPad;
    Func<string, string>? keyRowsWords;

    /// <summary>The keys the help overlay lists for this scene (the developer's keys only when switched on; the pad's buttons while one is connected).</summary>
    public (string Keys, string Action)[] KeyRows
    {
        get
        {
            var d = scene.Device;
            // The game names its keys while it builds its scene, which may come after the host.
            bool pad = scene.Input.Gamepad.Connected;
            if (keyRows == null || keyRowsGame != d.GameKeyRows || keyRowsDeveloper != d.DeveloperKeyRows || keyRowsDeveloperOn != d.DeveloperKeys
                || keyRowsPad != pad || !ReferenceEquals(keyRowsWords, texts))
            {
                (keyRowsGame, keyRowsDeveloper, keyRowsDeveloperOn, keyRowsPad, keyRowsWords) = (d.GameKeyRows, d.DeveloperKeyRows, d.DeveloperKeys, pad, texts);
                keyRows = KeyHelp.For(d, pad, texts);
            }
            return keyRows;
        }
    }

    /// <param name="scene">The scene whose pages and frames these controls run; its <see cref="DeviceServices.Settings"/> keep the player's settings.</param>
    public HostControls(Scene scene)
    {
        settingsItems = SettingsRows();
        pages = new HostPages(this, scene.Log);
        this.scene = scene;
        settings = scene.Device.Settings;
        Window = new StoredWindow(settings);
        scene.Device.OpenMenu = OpenMenu;
        if (ReadSetting(HostSettings.KeysTipShown) == 0) tipLeft = KeysTipSeconds;
        scene.Device.Sound.Muted = ReadSetting(HostSettings.SoundMuted) != 0;
        scene.Device.Sound.Volume = Volume / 100f;
        scene.Device.Sound.MusicVolume = MusicVolume / 100f;
        scene.Device.Sound.EffectsVolume = EffectsVolume / 100f;
        if (scene.Store is IStoreStatus fs)
        {
            foreach (var n in fs.Notices) ShowNotice(n);
            fs.Noticed.Add(ShowNotice);
        }
    }

    /// <summary>The Settings page, row by row, top to bottom: a new setting is one more entry here.</summary>
    SettingsItem[] SettingsRows() =>
        [
            new() { Row = SettingsRow.Sound, Kind = SettingKind.Toggle, Label = PageText.Sound, IsOn = () => !Muted, Turn = on => SetMuted(!on) },
            new()
            {
                Row = SettingsRow.Volume, Kind = SettingKind.Slider, Label = PageText.Volume,
                Get = () => Volume, Set = SetVolume, Preview = v => scene.Device.Sound.Volume = v / 100f,
            },
            new()
            {
                Row = SettingsRow.Music, Kind = SettingKind.Slider, Label = PageText.MusicVolume,
                Get = () => MusicVolume, Set = SetMusicVolume, Preview = v => scene.Device.Sound.MusicVolume = v / 100f,
            },
            new()
            {
                Row = SettingsRow.Effects, Kind = SettingKind.Slider, Label = PageText.EffectsVolume,
                Get = () => EffectsVolume, Set = SetEffectsVolume, Preview = v => scene.Device.Sound.EffectsVolume = v / 100f,
            },
            new() { Row = SettingsRow.FullScreen, Kind = SettingKind.Toggle, Label = PageText.FullScreen, IsOn = () => FullScreen, Turn = SetFullScreen },
            new()
            {
                Row = SettingsRow.Smoothing, Kind = SettingKind.Toggle, Label = PageText.Smoothing, Note = PageText.SmoothingNote,
                IsOn = () => Smoothing, Turn = SetSmoothing,
            },
            new()
            {
                Row = SettingsRow.TextSize, Kind = SettingKind.Choice, Label = PageText.TextSize, Note = PageText.TextSizeFits,
                NoteValue = TextSizeFallback, Choices = HostSettings.TextSizes, Get = () => ReadSetting(HostSettings.TextSize),
                Set = v => KeepSetting(HostSettings.TextSize, v), Offered = () => !Held(HostSettings.TextSize),
            },
            new()
            {
                Row = SettingsRow.ReducedMotion, Kind = SettingKind.Toggle, Label = PageText.ReducedMotion,
                IsOn = () => ReadSetting(HostSettings.ReducedMotion) != 0, Turn = on => KeepSetting(HostSettings.ReducedMotion, on ? 1 : 0),
                Offered = () => !Held(HostSettings.ReducedMotion),
            },
            new()
            {
                Row = SettingsRow.Language, Kind = SettingKind.Action, Label = PageText.Language, Value = PageText.LanguageName,
                Run = () => StepLanguage(1), Cycle = StepLanguage, Offered = () => Languages.Count > 1,
            },
            new() { Row = SettingsRow.Keys, Kind = SettingKind.Action, Label = PageText.KeysRow, Value = PageText.KeysRowValue, Run = () => HelpOpen = true },
            new()
            {
                Row = SettingsRow.Controls, Kind = SettingKind.Action, Label = PageText.ControlsRow, Value = PageText.ControlsRowValue,
                Run = OpenControls, Offered = () => bindingRows.Count > 0,
            },
            new()
            {
                Row = SettingsRow.Reset, Kind = SettingKind.Action, Label = PageText.ResetRow, Value = PageText.ResetRowValue, Look = RowLook.Warning,
                Run = AskReset, Offered = () => ResetProgress != null,
            },
            new() { Row = SettingsRow.Back, Kind = SettingKind.Action, Label = PageText.Back, Look = RowLook.Button, Run = Back },
        ];

    // ------------------------------------------------------------ settings storage

    // Every setting is read and kept through these two.
    int ReadSetting(Setting setting) => settings.Get(setting);

    // A recording or a replay holds what decides how it plays: its row is not offered then.
    bool Held(Setting setting) => settings is HeldSettings h && h.Holds(setting);

    void KeepSetting(Setting setting, int value) => settings.Set(setting, value);

    // ------------------------------------------------------------ notices

    /// <summary>Seconds of running play the first start shows that H lists the keys.</summary>
    public const double KeysTipSeconds = 6;
    // Seconds of the tip still to show; 0 once it has been.
    double tipLeft;

    /// <summary>The first start's tip that H lists the keys is up (it shows once, for <see cref="KeysTipSeconds"/> of play, and goes at H).</summary>
    public bool KeysTip => tipLeft > 0 && !HelpOpen && !Paused && !Blocking && Notice == null;

    /// <summary>Seconds a notice stays when nobody taps it (counted while the game runs).</summary>
    public const double NoticeSeconds = 8;

    // A notice waiting or shown: its fixed words, or its key and values (worded in the language of the moment).
    readonly Queue<(string? Text, NoticeText? Words)> waiting = new();
    (string? Text, NoticeText? Words) shown;
    string? shownWords;
    Func<string, string>? shownIn;
    double shownFor, blockFor;

    /// <summary>
    /// The notice shown now, in a player's words (save trouble), or null; the next ones wait their turn.
    /// A keyed notice speaks the language of the moment: changing it rewords the notice on screen.
    /// </summary>
    public string? Notice
    {
        get
        {
            if (shown.Words == null) return shown.Text;
            if (shownWords == null || !ReferenceEquals(shownIn, texts))
            {
                shownIn = texts;
                shownWords = shown.Words.In(texts);
            }
            return shownWords;
        }
    }

    void Show((string? Text, NoticeText? Words) notice)
    {
        shown = notice;
        shownWords = null;
        shownIn = null;
    }

    /// <summary>
    /// A notice that holds the game: nothing else runs until a tap, a key or its time is up
    /// (a game that may not go on says why before it closes).
    /// </summary>
    public bool Blocking { get; private set; }

    /// <summary>The save is not being written (the store only reads, or its writes fail): a small label says so.</summary>
    public bool NotSaving => scene.Store is IStoreStatus { Saving: false };

    /// <summary>Shows <paramref name="text"/> now, or after the notices before it.</summary>
    public void ShowNotice(string text) => ShowNotice((text, null));

    /// <summary>Shows <paramref name="words"/> in the pages' language (<see cref="Texts"/>), now or after the notices before it.</summary>
    public void ShowNotice(NoticeText words) => ShowNotice((null, words));

    /// <summary>Shows the store's <paramref name="notice"/> in the pages' language, its English when it has no key.</summary>
    public void ShowNotice(StoreNotice notice) => ShowNotice(notice.Words is { } words ? (null, words) : (notice.Text, null));

    void ShowNotice((string? Text, NoticeText? Words) notice)
    {
        if (Notice == null) { Show(notice); shownFor = 0; }
        else waiting.Enqueue(notice);
    }

    /// <summary>Shows <paramref name="text"/> holding the game, until a tap or a key, or for <paramref name="seconds"/>.</summary>
    public void Block(string text, double seconds)
    {
        if (Notice != null && !Blocking) waiting.Enqueue(shown);
        Show((text, null));
        Blocking = true;
        blockFor = seconds;
        shownFor = 0;
    }

    public void DismissNotice()
    {
        Blocking = false;
        shownFor = 0;
        Show(waiting.Count > 0 ? waiting.Dequeue() : default);
    }

    // ------------------------------------------------------------ settings

    public bool Muted => scene.Device.Sound.Muted;

    /// <summary>Switches the sound off or on and keeps the choice in the player's settings.</summary>
    public void SetMuted(bool muted)
    {
        scene.Device.Sound.Muted = muted;
        KeepSetting(HostSettings.SoundMuted, muted ? 1 : 0);
        scene.Log.Info(muted ? "sound muted" : "sound on");
    }

    /// <summary>The sound volume in percent (0 to 100; 100 when never set).</summary>
    public int Volume => ReadSetting(HostSettings.SoundVolume);

    /// <summary>The volume playing now, 0 to 1 (while the slider is dragged it runs ahead of the stored one).</summary>
    public float SoundVolume => scene.Device.Sound.Volume;

    /// <summary>Sets the volume (clamped to 0 to 100) at once and keeps it in the player's settings.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        scene.Device.Sound.Volume = percent / 100f;
        if (percent != Volume) KeepSetting(HostSettings.SoundVolume, percent);
    }

    /// <summary>The music's volume in percent, under the sound volume (100 when never set).</summary>
    public int MusicVolume => ReadSetting(HostSettings.MusicVolume);

    /// <summary>Sets the music's volume (clamped to 0 to 100) at once and keeps it.</summary>
    public void SetMusicVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        scene.Device.Sound.MusicVolume = percent / 100f;
        if (percent != MusicVolume) KeepSetting(HostSettings.MusicVolume, percent);
    }

    /// <summary>The effects' volume in percent, under the sound volume (100 when never set).</summary>
    public int EffectsVolume => ReadSetting(HostSettings.EffectsVolume);

    /// <summary>Sets the effects' volume (clamped to 0 to 100) at once and keeps it; the next effect plays at it.</summary>
    public void SetEffectsVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        scene.Device.Sound.EffectsVolume = percent / 100f;
        if (percent != EffectsVolume) KeepSetting(HostSettings.EffectsVolume, percent);
    }

    /// <summary>Picture smoothing (multisampling) as chosen for the next window (on when never set).</summary>
    public bool Smoothing => ReadSetting(HostSettings.WindowMsaa) != 0;

    /// <summary>Keeps the smoothing choice; the window makes it when it opens, so it applies after a restart.</summary>
    public void SetSmoothing(bool on)
    {
        KeepSetting(HostSettings.WindowMsaa, on ? 1 : 0);
        scene.Log.Info(on ? "picture smoothing on (after a restart)" : "picture smoothing off (after a restart)");
    }

    public bool FullScreen => Window.FullScreen;

    public void SetFullScreen(bool on)
    {
        if (on == Window.FullScreen) return;
        Window.SetFullScreen(on);
        scene.Log.Info(on ? "full screen" : "windowed");
    }

    /// <summary>Replaces the sound service (a host's own device), carrying the player's mute and volume choices and the music's state over.</summary>
    public void UseSound(ISoundService sound)
    {
        var was = scene.Device.Sound;
        sound.Muted = was.Muted;
        sound.Volume = was.Volume;
        sound.MusicVolume = was.MusicVolume;
        sound.EffectsVolume = was.EffectsVolume;
        sound.MusicHeld = was.MusicHeld;
        sound.MusicSoft = was.MusicSoft;
        if (was is RecordingSound { MusicNow: { Name: not null } music }) sound.PlayMusic(music);
        scene.Device.Sound = sound;
    }

    /// <summary>A sound of the pages (the game names them; an unnamed one is silence).</summary>
    void PageSound(SoundName cue)
    {
        if (cue.Name != null) scene.Device.Sound.Play(cue);
    }

    // ------------------------------------------------------------ pages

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
        StopViewing();
        MenuOpen = false;
        Page = MenuPage.Pause;
        quitFromPause = false;
        HelpOpen = false;
        ClearPresses();
        scene.Log.Info("resumed");
    }

    /// <summary>A page changed under the pointer: the press on it clicks nothing, and a slider let go of plays its kept value.</summary>
    void ClearPresses()
    {
        pages.CancelPress();
        if (dragging is { } slider)
        {
            dragging = null;
            slider.Preview!(slider.Get!());
        }
    }

    /// <summary>Shows the Settings page of the open overlay.</summary>
    public void OpenSettings()
    {
        if (!MenuOpen) OpenMenu();
        Page = MenuPage.Settings;
        SettingsFocus = SettingsRow.Sound;
        ClearPresses();
    }

    /// <summary>
    /// One page back: the reset question to Settings, Settings and the credits to the pause page,
    /// the quit question to where it was asked from (the pause page, or the game), the pause page
    /// closes; the album's pages go back as <see cref="OpenAlbum"/> says.
    /// </summary>
    public void Back()
    {
        if (!MenuOpen) return;
        PageSound(scene.Device.PageSounds.Back);
        if (AlbumBack())
        {
            ClearPresses();
            return;
        }
        switch (Page)
        {
            case MenuPage.ConfirmReset: Page = MenuPage.Settings; SettingsFocus = SettingsRow.Reset; break;
            case MenuPage.Settings: Page = MenuPage.Pause; Focus = PauseButton.Settings; break;
            case MenuPage.Credits: Page = MenuPage.Pause; Focus = PauseButton.Credits; break;
            case MenuPage.Controls: Page = MenuPage.Settings; SettingsFocus = SettingsRow.Controls; Capturing = -1; break;
            case MenuPage.ConfirmQuit when quitFromPause: Page = MenuPage.Pause; Focus = PauseButton.Quit; quitFromPause = false; break;
            default: CloseMenu(); return;
        }
        ClearPresses();
    }

    /// <summary>Shows the credits page of the open overlay, from its first line.</summary>
    public void OpenCredits()
    {
        if (!MenuOpen) OpenMenu();
        Page = MenuPage.Credits;
        CreditsTop = 0;
        ClearPresses();
    }

    /// <summary>How many of the credits' lines the page shows at once.</summary>
    public const int CreditsShown = MenuLayout.CreditsLines;

    /// <summary>Scrolls the credits page by <paramref name="lines"/> (down when positive), never past its ends.</summary>
    public void ScrollCredits(int lines) =>
        CreditsTop = Math.Clamp(CreditsTop + lines, 0, Math.Max(0, Credits.Count - CreditsShown));

    /// <summary>
    /// Quit, as the pause page's Quit and the window's close button ask for it: at once at the
    /// start screen or on a panel, but while a level is under way (<see cref="QuitAsks"/>) only
    /// after the quit question says yes; asked while that question is up (a second close), it
    /// quits. Nothing is saved or changed by quitting: progress already saved stays as it is.
    /// </summary>
    public void RequestQuit(string why = "quit from the pause overlay")
    {
        if (QuitRequested) return;
        bool asked = MenuOpen && Page == MenuPage.ConfirmQuit;
        if (!asked && !Blocking && QuitAsks?.Invoke() == true)
        {
            quitFromPause = MenuOpen && Page == MenuPage.Pause;
            if (!MenuOpen) OpenMenu();
            HelpOpen = false;
            Page = MenuPage.ConfirmQuit;
            QuitFocus = QuitButton.Cancel;
            ClearPresses();
            return;
        }
        QuitRequested = true;
        scene.Log.Info(why);
    }

    public void ToggleHelp() => HelpOpen = !HelpOpen;

    /// <summary>Closes the pause and help overlays (the bot does this when it meets one).</summary>
    public void CloseOverlays()
    {
        HelpOpen = false;
        CloseMenu();
    }

    // ------------------------------------------------------------ the frame

    /// <summary>
    /// Runs the host's keys and the pages for this frame. <paramref name="windowActive"/>: the window
    /// has focus and is not minimised; <paramref name="frameSeconds"/>: the real time of the frame
    /// (notices time out by it, the pages' clock runs by it). True when the game's frame should run;
    /// when false, the host must call <see cref="HoldFrame"/> instead of stepping the scene.
    /// </summary>
    public bool BeginFrame(bool windowActive, double frameSeconds = 1.0 / 60)
    {
        var input = scene.Input;
        // The window coming back comes first: the click that brings it to the front is the game's.
        if (!Blocking) FollowFocus(windowActive);
        // A press lands on what the player saw: the pages as the last frame left them.
        pages.Sync();
        bool pagesPointer = TakePointer(input);
        bool gameMayRun = HostKeys(input, frameSeconds, out bool wasOpen);
        pages.Sync();
        if (pagesPointer) PointerOnPage();
        pages.Step((float)frameSeconds);
        bool noticeTapped = ActOnClick();
        AlbumFrame(frameSeconds);
        pages.Sync();
        // The music fades out while the game stands still or the window is at the back, and comes back with it.
        bool hold = MenuOpen || FocusPaused || !windowActive;
        if (scene.Device.Sound.MusicHeld != hold) scene.Device.Sound.MusicHeld = hold;
        // The frame that closes the menu is held back too: the click that closed it belongs to the overlay.
        if (!gameMayRun || wasOpen || MenuOpen) return false;
        if (KeysTip)
        {
            // Kept as shown the first time it is seen, so it shows once even if the game ends now
            // (not where nothing can be saved: the folder's trouble is told once already, and the tip may show again).
            if (tipLeft == KeysTipSeconds && !NotSaving) KeepSetting(HostSettings.KeysTipShown, 1);
            tipLeft = Math.Max(0, tipLeft - frameSeconds);
        }
        if (Notice != null && !noticeTapped && !pagesPointer)
        {
            shownFor += frameSeconds;
            if (shownFor >= NoticeSeconds) DismissNotice();
        }
        return true;
    }

    /// <summary>A frame the game does not see: its input edges are dropped so they cannot fire later.</summary>
    public void HoldFrame()
    {
        HeldFrames++;
        scene.Input.EndFrame();
    }

    /// <summary>
    /// Where the pointer goes this frame, the one rule for it. A press that lands on a widget of the
    /// pages — a page that is up (with the veil under it, which covers the whole picture), a notice, the
    /// key list — is the pages': from that press to its release they see the pointer, and the game
    /// sees it let go. Any other press is the game's, and the pages see only where the pointer is, so
    /// a press of the game's never becomes a click on a page that comes up under it. Returns whether
    /// the pages have the pointer this frame.
    /// </summary>
    bool TakePointer(InputState input)
    {
        var p = input.PointerPosition;
        bool pressed = input.PointerPressed, held = input.PointerHeld, released = input.PointerReleased;
        if (pressed) pointerOwner = pages.At(p).Covered ? Owner.Pages : Owner.Game;
        bool taken = pointerOwner == Owner.Pages;
        if (taken)
        {
            pages.Input.SetPointer(p, pressed, held, released);
            input.SetPointer(p, false, false, false);
        }
        else pages.Input.SetPointer(p, false, false, false);
        if (released || !held) pointerOwner = Owner.None;
        return taken;
    }

    /// <summary>
    /// The host's keys (M, H, Escape, the pad's Start) and the pages' keys and pad, read through
    /// <see cref="MenuInput"/>; false when the game's frame is held whatever the pointer does
    /// (a blocking notice, the window not in front).
    /// </summary>
    bool HostKeys(InputState input, double frameSeconds, out bool wasOpen)
    {
        wasOpen = MenuOpen;
        if (Blocking)
        {
            shownFor += frameSeconds;
            if (input.AnyKeyPressed || input.Gamepad.Pressed != PadButtons.None || shownFor >= blockFor) DismissNotice();
            return false;
        }
        if (FocusPaused) return false;
        // A row of the Controls page waiting for its key takes every key first (M and H too: it refuses them).
        if (CaptureKey(input)) return true;

        if (input.KeyPressed(Key.M)) SetMuted(!Muted);
        if (input.KeyPressed(Key.H))
        {
            ToggleHelp();
            tipLeft = 0;
        }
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
            // The key list opened from the Settings page: Enter or A closes it again (a tap too: its veil's click).
            if (menu.Activate) HelpOpen = false;
        }
        else if (MenuOpen) MenuKeys(menu, input);
        if (MenuOpen && !HelpOpen && Page == MenuPage.Credits) WheelCredits(input.Wheel);
        return true;
    }

    // A touchpad turns the wheel by fractions of a notch: they add up to lines.
    float wheelRest;

    void WheelCredits(float notches)
    {
        if (notches == 0f) return;
        wheelRest -= notches * 3f;
        int lines = (int)wheelRest;
        wheelRest -= lines;
        if (lines != 0) ScrollCredits(lines);
    }

    /// <summary>Pauses while the window is not in front (focus lost or minimised), and goes on when it is again.</summary>
    void FollowFocus(bool windowActive)
    {
        bool away = PauseOnFocusLoss && !windowActive;
        if (away == FocusPaused) return;
        FocusPaused = away;
        scene.Log.Info(away ? "paused: the window is not in front" : "resumed: the window is in front again");
    }

    void MenuKeys(in MenuInput menu, InputState input)
    {
        var (focus, row, confirm) = (Focus, SettingsFocus, ConfirmFocus);
        MenuKeysOnPage(menu, input);
        // A soft tick where the keys moved the highlight or a value (after the change, so a new effects volume is heard at once).
        if (focus != Focus || row != SettingsFocus || confirm != ConfirmFocus
            || Page == MenuPage.Settings && menu.Side != 0 && Item(SettingsFocus)?.Kind is SettingKind.Slider or SettingKind.Toggle)
            PageSound(scene.Device.PageSounds.Move);
    }

    void MenuKeysOnPage(in MenuInput menu, InputState input)
    {
        switch (Page)
        {
            case MenuPage.Pause:
                // The album's entry sits in the corner above Resume: up from Resume, and down from it back to Resume.
                if (menu.Step < 0 && Focus == PauseButton.Resume && Album != null) Focus = PauseButton.Album;
                else if (menu.Step > 0 && Focus == PauseButton.Album) Focus = PauseButton.Resume;
                else if (menu.Step != 0 && Focus != PauseButton.Album) Focus = (PauseButton)Math.Clamp((int)Focus + menu.Step, 0, (int)PauseButton.Credits);
                if (menu.Activate) Activate(Focus);
                break;
            case MenuPage.Credits:
                if (menu.Step != 0) ScrollCredits(menu.Step);
                if (menu.Activate) Back();
                break;
            case MenuPage.ConfirmQuit:
                if (menu.Side != 0 || menu.Step != 0) QuitFocus = menu.Side + menu.Step < 0 ? QuitButton.Quit : QuitButton.Cancel;
                if (menu.Activate) Activate(QuitFocus);
                break;
            case MenuPage.Settings:
                if (menu.Step != 0) SettingsFocus = NextRow(SettingsFocus, menu.Step);
                if (menu.Side != 0) Item(SettingsFocus)?.Change(menu.Side);
                if (menu.Activate) Activate(SettingsFocus);
                break;
            case MenuPage.ConfirmReset:
                if (menu.Side != 0 || menu.Step != 0) ConfirmFocus = menu.Side + menu.Step < 0 ? ConfirmButton.Reset : ConfirmButton.Cancel;
                if (menu.Activate) Activate(ConfirmFocus);
                break;
            case MenuPage.Controls:
                ControlsKeys(menu);
                break;
            default:
                AlbumKeys(menu, input);
                break;
        }
    }

    /// <summary>
    /// The pages' pointer on a page that is up: a press moves the focus to the button it lands on (as
    /// the keys would), and one on a slider's track drags it, the setting sounding at once and kept
    /// where it lets go. Clicks are the pages' scene's own, acted on in <see cref="ActOnClick"/>.
    /// </summary>
    void PointerOnPage()
    {
        var pointer = pages.Input;
        bool pageUp = MenuOpen && !HelpOpen && !FocusPaused && !Blocking;
        if (pointer.PointerPressed && pageUp)
        {
            var hit = pages.At(pointer.PointerPosition);
            switch (hit.Target)
            {
                case PageTarget.Pause: Focus = (PauseButton)hit.Index; break;
                case PageTarget.Confirm: ConfirmFocus = (ConfirmButton)hit.Index; break;
                case PageTarget.Album: AlbumFocusIndex = hit.Index; break;
                case PageTarget.ClearAlbum: ClearFocus = (AlbumClearButton)hit.Index; break;
                case PageTarget.QuitQuestion: QuitFocus = (QuitButton)hit.Index; break;
                case PageTarget.Controls: ControlsFocus = hit.Index; break;
                case PageTarget.Settings:
                    SettingsFocus = (SettingsRow)hit.Index;
                    if (hit.OnTrack && Item(SettingsFocus) is { Kind: SettingKind.Slider } slider) dragging = slider;
                    break;
            }
        }
        if (dragging is not { } item) return;
        if (!pageUp || Page != MenuPage.Settings)
        {
            ClearPresses();
            return;
        }
        dragValue = MenuLayout.SliderAt(MenuLayout.SliderTrack(scene.Screen, item.Row), pointer.PointerPosition.X, item.DragStep);
        item.Preview!(dragValue);
        if (pointer.PointerReleased || !pointer.PointerHeld)
        {
            dragging = null;
            item.Set!(dragValue);
        }
    }

    /// <summary>What the pages' last click does; true when it closed the notice.</summary>
    bool ActOnClick()
    {
        var (target, index) = pages.TakeClick();
        switch (target)
        {
            case PageTarget.Veil:
                // The veil is what a tap meets around a blocking notice and around the key list over a page.
                if (Blocking) DismissNotice();
                else if (MenuOpen && HelpOpen) HelpOpen = false;
                break;
            case PageTarget.Notice:
                DismissNotice();
                return true;
            case PageTarget.Help: HelpOpen = false; break;
            case PageTarget.Pause: Activate((PauseButton)index); break;
            case PageTarget.Settings: Activate((SettingsRow)index); break;
            case PageTarget.Controls: ActivateControls(index); break;
            case PageTarget.Confirm: Activate((ConfirmButton)index); break;
            case PageTarget.Album: ActivateAlbum(index); break;
            case PageTarget.Viewing: if (Page == MenuPage.Watching) Back(); break;
            case PageTarget.ClearAlbum: Activate((AlbumClearButton)index); break;
            case PageTarget.QuitQuestion: Activate((QuitButton)index); break;
            case PageTarget.CreditsBack: Back(); break;
        }
        return false;
    }

    readonly List<Node> pointed = new(16);

    /// <summary>
    /// What the pointer at <paramref name="point"/> (the game's screen frame) would click, for the
    /// window to show it: a button of a page that is up (or of a notice), else, where no page
    /// covers the point, the game's button or picture there; null over nothing clickable, the veil
    /// round a page, or the key list (a tap anywhere on it only closes it). Reads and changes
    /// nothing of either scene's nodes, so a recording's hash does not depend on where the pointer rests.
    /// </summary>
    public Node? PointerTarget(System.Numerics.Vector2 point)
    {
        var hit = pages.At(point);
        if (hit.Covered)
            return hit.Target is PageTarget.Pause or PageTarget.Settings or PageTarget.Confirm or PageTarget.QuitQuestion or PageTarget.CreditsBack
                or PageTarget.Album or PageTarget.Viewing or PageTarget.ClearAlbum or PageTarget.Notice ? hit.Button : null;
        if (Paused || Blocking) return null;
        return Ui.ClickableAt(scene, point, pointed);
    }

    /// <summary>The value a slider's row shows: where it is dragged to, else its kept one.</summary>
    internal int SliderShown(SettingsItem item) => dragging == item ? dragValue : item.Get!();

    void Activate(PauseButton b)
    {
        PageSound(scene.Device.PageSounds.Press);
        if (b == PauseButton.Resume) CloseMenu();
        else if (b == PauseButton.Settings) OpenSettings();
        else if (b == PauseButton.Quit) RequestQuit();
        else if (b == PauseButton.Credits) OpenCredits();
        else if (b == PauseButton.Album) OpenAlbum();
    }

    void Activate(QuitButton b)
    {
        if (b == QuitButton.Cancel) Back();
        else if (b == QuitButton.Quit) RequestQuit();
    }

    SettingsItem? Item(SettingsRow row)
    {
        for (int i = 0; i < settingsItems.Length; i++) if (settingsItems[i].Row == row) return settingsItems[i];
        return null;
    }

    /// <summary>The Settings page's rows that are offered (reset progress only when the game gives a way to do it).</summary>
    public bool Offers(SettingsRow row) => Item(row) is { } item && (item.Offered?.Invoke() ?? true);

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

    void Activate(SettingsRow row)
    {
        if (!Offers(row)) return;
        var item = Item(row)!;
        // Back makes its own sound (as Escape does).
        if (item.Kind != SettingKind.Slider && row != SettingsRow.Back) PageSound(scene.Device.PageSounds.Press);
        item.Activate();
    }

    /// <summary>Reset progress asks first: the question, its answer on Cancel.</summary>
    void AskReset()
    {
        if (ResetProgress == null) return;
        Page = MenuPage.ConfirmReset;
        ConfirmFocus = ConfirmButton.Cancel;
        ClearPresses();
    }

    void Activate(ConfirmButton b)
    {
        if (b == ConfirmButton.Cancel) { Back(); return; }
        PageSound(scene.Device.PageSounds.Press);
        if (b != ConfirmButton.Reset || ResetProgress == null) return;
        if (ResetProgressAndAlbum != null && Album != null)
        {
            // A second question: what the album holds is the player's too.
            Page = MenuPage.ConfirmAlbum;
            ClearFocus = AlbumClearButton.Keep;
            ClearPresses();
            return;
        }
        var reset = ResetProgress;
        CloseMenu();
        scene.Log.Info("progress reset: back to the start");
        reset();
    }

    /// <summary>
    /// Where a tap leads one page out of the overlay as it is now: the key list while it is up (a tap
    /// on it closes it), else Resume on the pause page, Back on the Settings page and the album, Cancel
    /// on the reset question, Keep on the album's question, the bar's button over a slot playing again
    /// (a bot meeting the overlay taps here until it is gone).
    /// </summary>
    public System.Numerics.Vector2 WayOut => HelpOpen ? HelpLayout(scene.Screen, KeyRows.Length).Center : AlbumWayOut ?? Page switch
    {
        MenuPage.Settings => MenuLayout.SettingsRowBox(scene.Screen, SettingsRow.Back).Center,
        MenuPage.ConfirmReset => MenuLayout.ConfirmLayout(scene.Screen).Cancel.Center,
        MenuPage.ConfirmQuit => MenuLayout.ConfirmLayout(scene.Screen).Cancel.Center,
        MenuPage.Credits => MenuLayout.CreditsBack(scene.Screen).Center,
        MenuPage.Controls => MenuLayout.ControlsRowBox(scene.Screen, ControlsBack).Center,
        _ => PauseLayout(scene.Screen).Resume.Center,
    };

    /// <summary>Where the pause overlay's panel and buttons are on a screen of this size (the credits' link: <see cref="MenuLayout.CreditsLink"/>).</summary>
    public static (ScreenBox Panel, ScreenBox Resume, ScreenBox Settings, ScreenBox Quit) PauseLayout(Screen screen)
    {
        float u = Unit(screen);
        float cx = screen.Width * 0.5f, cy = screen.Height * 0.5f;
        var panel = new ScreenBox(cx - 170 * u, cy - 240 * u, 340 * u, 430 * u);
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

    /// <summary>One layout unit: a pixel of the 450 × 800 picture the overlays were laid out on, at the pages' size (<see cref="Screen.UiScale"/>).</summary>
    public static float Unit(Screen screen) => BaseUnit(screen) * screen.UiScale;

    /// <summary>One layout unit at 100 %: the album's sheets fill the screen as they are and take no larger size.</summary>
    public static float BaseUnit(Screen screen) => MathF.Max(0.25f, MathF.Min(screen.Width / 450f, screen.Height / 800f));

    /// <summary>The tallest and the widest of the pages that take the text size, in units at 100 % (the Settings page, with its frame).</summary>
    const float LargestPageW = 412f, LargestPageH = 666f;

    /// <summary>The largest size (1 = 100 %) at which every page that takes the text size fits <paramref name="screen"/>, never under 1.</summary>
    public static float PagesFit(Screen screen)
    {
        float u = BaseUnit(screen);
        return MathF.Max(1f, MathF.Min(screen.Width / (LargestPageW * u), screen.Height / (LargestPageH * u)));
    }

    /// <summary>The text size chosen on the Settings page (1 = 100 %).</summary>
    public float ChosenTextScale => ReadSetting(HostSettings.TextSize) / 100f;

    /// <summary>
    /// The size the pages are drawn at on <paramref name="screen"/> (1 = 100 %; the host hands it to the
    /// pages' and the game's screens as <see cref="Screen.UiScale"/>): the chosen one, or the largest
    /// that fits, rounded down to a step of 5 %.
    /// </summary>
    public float PagesScale(Screen screen) => InUse(PagesFit(screen)) / 100f;

    /// <summary>The size the game's own layout takes, in percent: the chosen one or the largest it fits (<see cref="DeviceServices.LayoutFit"/>), in steps of 5.</summary>
    public int GameTextSize => InUse(scene.Device.LayoutFit);

    int InUse(float fits)
    {
        int chosen = ReadSetting(HostSettings.TextSize);
        if (chosen / 100f <= fits + 0.001f) return chosen;
        return Math.Clamp((int)MathF.Floor(fits * 100f / 5f + 0.001f) * 5, 100, chosen);
    }

    /// <summary>The sizes the game and the pages take, in percent, when either is less than the chosen text size; null when the window takes it whole.</summary>
    public (int Game, int Pages)? TextSizeFallback()
    {
        int chosen = ReadSetting(HostSettings.TextSize), game = GameTextSize, pages = InUse(PagesFit(scene.Screen));
        return game < chosen || pages < chosen ? (game, pages) : null;
    }
}

/// <summary>
/// The keys the help overlay lists: the game's own (<see cref="DeviceServices.GameKeyRows"/>), then
/// the host's, then the developer's (<see cref="DeviceServices.DeveloperKeyRows"/>) when they are on.
/// </summary>
public static class KeyHelp
{
    /// <summary>The host's own keys: pause, mute, this help, full screen (the keys of their words, <see cref="PageText"/>).</summary>
    public static readonly (string Keys, string Action)[] HostRows =
    [
        (PageText.EscKey, PageText.EscAction),
        (PageText.MuteKey, PageText.MuteAction),
        (PageText.HelpKey, PageText.HelpAction),
        (PageText.FullScreenKey, PageText.FullScreenAction),
    ];

    /// <summary>The host's own gamepad buttons, listed while a pad is connected (the keys of their words).</summary>
    public static readonly (string Keys, string Action)[] HostPadRows =
    [
        (PageText.PadStartKey, PageText.PadStartAction),
        (PageText.PadBackKey, PageText.PadBackAction),
    ];

    /// <summary>
    /// The rows to list for <paramref name="device"/>'s game and switches, with the pad's buttons while
    /// one is connected, in the words of <paramref name="texts"/> (none: their keys; the game's rows are
    /// named in its first language, and a table words them by those names).
    /// </summary>
    public static (string Keys, string Action)[] For(DeviceServices device, bool gamepad = false, Func<string, string>? texts = null)
    {
        var words = texts ?? PageText.Keys;
        // The game names its rows in its first language; a table of another words them by those names.
        return [.. Worded(device.GameKeyRows, words), .. Worded(HostRows, words), .. gamepad ? [.. Worded(device.GamePadRows, words), .. Worded(HostPadRows, words)] : Array.Empty<(string, string)>(),
            .. device.DeveloperKeys ? Worded(device.DeveloperKeyRows, words) : []];
    }

    static (string Keys, string Action)[] Worded((string Keys, string Action)[] rows, Func<string, string> words)
    {
        var worded = new (string Keys, string Action)[rows.Length];
        for (int i = 0; i < rows.Length; i++) worded[i] = (words(rows[i].Keys), words(rows[i].Action));
        return worded;
    }
}
