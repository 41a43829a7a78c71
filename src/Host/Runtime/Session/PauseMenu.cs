namespace Host;

/// <summary>The pages of the pause overlay: the album's are the album, a slot of it playing again, and the reset's second question.</summary>
public enum MenuPage { Pause, Settings, ConfirmReset, ConfirmQuit, Credits, Album, Watching, ConfirmAlbum, Controls }

/// <summary>The rows of the Settings page, top to bottom.</summary>
public enum SettingsRow { None = -1, Sound = 0, Volume, Music, Effects, FullScreen, Smoothing, TextSize, ReducedMotion, Language, Keys, Controls, Reset, Back }

/// <summary>The two buttons of the reset question.</summary>
public enum ConfirmButton { None = -1, Reset = 0, Cancel = 1 }

/// <summary>The two buttons of the quit question (it starts on Cancel).</summary>
public enum QuitButton { None = -1, Quit = 0, Cancel = 1 }

/// <summary>How a line of the credits page looks: the game's own name, a shipped part's name, a line about it, a gap.</summary>
public enum CreditLook { Title, Name, Line, Gap }

/// <summary>One line of the credits page.</summary>
public readonly record struct CreditLine(string Text, CreditLook Look);

/// <summary>What the host's window can change for the Settings page (the headless host keeps it in the settings only).</summary>
public interface IWindowControls
{
    bool FullScreen { get; }
    void SetFullScreen(bool on);
}

/// <summary>A window that is only a model: its full-screen flag goes straight to the settings (headless hosts).</summary>
public sealed class StoredWindow(ISettings settings) : IWindowControls
{
    public bool FullScreen => settings.Get(HostSettings.WindowFullscreen) != 0;
    public void SetFullScreen(bool on) => settings.Set(HostSettings.WindowFullscreen, on ? 1 : 0);
}

/// <summary>
/// The pause pages' reading of one frame of input, a pure step over keys and the gamepad value:
/// up and down (arrows, W/S, D-pad, stick) move the focus, left and right (arrows, A/D, D-pad,
/// stick) change a value, Enter, Space or the pad's A activate, Backspace or B go back, Escape
/// goes back (or opens the overlay), Start opens or closes it.
/// </summary>
public readonly record struct MenuInput(int Step, int Side, bool Activate, bool Back, bool Escape, bool Start)
{
    public static MenuInput Read(InputState input)
    {
        var pad = input.Gamepad;
        bool up = input.KeyPressed(Key.Up) || input.KeyPressed(Key.W) || pad.WasPressed(PadButtons.Up | PadButtons.StickUp);
        bool down = input.KeyPressed(Key.Down) || input.KeyPressed(Key.S) || pad.WasPressed(PadButtons.Down | PadButtons.StickDown);
        bool left = input.KeyPressed(Key.Left) || input.KeyPressed(Key.A) || pad.WasPressed(PadButtons.Left | PadButtons.StickLeft);
        bool right = input.KeyPressed(Key.Right) || input.KeyPressed(Key.D) || pad.WasPressed(PadButtons.Right | PadButtons.StickRight);
        return new MenuInput(
            (down ? 1 : 0) - (up ? 1 : 0),
            (right ? 1 : 0) - (left ? 1 : 0),
            input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || pad.WasPressed(PadButtons.A),
            input.KeyPressed(Key.Backspace) || pad.WasPressed(PadButtons.B),
            input.KeyPressed(Key.Escape),
            pad.WasPressed(PadButtons.Start));
    }
}

/// <summary>
/// Where the pause pages' boxes are on a screen of a given size, in the game's screen frame, so
/// headless tests click the same rectangles the desktop draws. One unit is a pixel of the
/// 450 × 800 window the game opens with (<see cref="HostControls.Unit"/>).
/// </summary>
public static class MenuLayout
{
    public const int SettingsRows = (int)SettingsRow.Back + 1;
    // The rows share the same height of the page however many there are, from under the title to
    // over the hint, with 3 units between them (the page's height is what HostControls.PagesFit
    // fits into the window: 660 units take 120 % on a 1280 × 720 window, 105 % on 450 × 800).
    const float RowSpan = 510, RowPitch = RowSpan / (SettingsRows - 1), RowHeight = RowPitch - 3, RowWidth = 340;

    public static ScreenBox SettingsPanel(Screen screen)
    {
        float u = HostControls.Unit(screen);
        return new ScreenBox(screen.Width * 0.5f - 200 * u, screen.Height * 0.5f - 330 * u, 400 * u, 660 * u);
    }

    /// <summary>The box of one row of the Settings page (the whole row takes a click).</summary>
    public static ScreenBox SettingsRowBox(Screen screen, SettingsRow row) => RowBox(screen, (int)row);

    /// <summary>The box of the Controls page's row <paramref name="index"/> (its rows sit where the Settings page's do).</summary>
    public static ScreenBox ControlsRowBox(Screen screen, int index) => RowBox(screen, index);

    static ScreenBox RowBox(Screen screen, int index)
    {
        float u = HostControls.Unit(screen);
        float top = screen.Height * 0.5f + 264 * u - index * RowPitch * u;
        return new ScreenBox(screen.Width * 0.5f - RowWidth * 0.5f * u, top - RowHeight * u, RowWidth * u, RowHeight * u);
    }

    /// <summary>The volume slider's track inside its row: a press or a drag on it sets the volume by where it is.</summary>
    public static ScreenBox VolumeTrack(Screen screen) => SliderTrack(screen, SettingsRow.Volume);

    /// <summary>The volume (0 to 100, in steps of 5) for a pointer at <paramref name="x"/> on the track.</summary>
    public static int VolumeAt(Screen screen, float x) => SliderAt(VolumeTrack(screen), x, 5);

    /// <summary>The track of a slider's row, between its name and its value.</summary>
    public static ScreenBox SliderTrack(Screen screen, SettingsRow row)
    {
        float u = HostControls.Unit(screen);
        var box = SettingsRowBox(screen, row);
        return new ScreenBox(box.X + 124 * u, box.Y, 120 * u, box.Height);
    }

    /// <summary>The value (0 to 100, in steps of <paramref name="step"/>) for a pointer at <paramref name="x"/> on <paramref name="track"/>.</summary>
    public static int SliderAt(ScreenBox track, float x, int step)
    {
        float f = track.Width > 0 ? Math.Clamp((x - track.X) / track.Width, 0f, 1f) : 0f;
        step = Math.Max(1, step);
        return (int)MathF.Round(f * (100f / step)) * step;
    }

    /// <summary>The link to the credits page, at the foot of the pause page's panel under its three buttons.</summary>
    public static ScreenBox CreditsLink(Screen screen)
    {
        float u = HostControls.Unit(screen);
        return new ScreenBox(screen.Width * 0.5f - 125 * u, screen.Height * 0.5f - 188 * u, 250 * u, 44 * u);
    }

    /// <summary>How many lines the credits page shows at once.</summary>
    public const int CreditsLines = 16;
    const float CreditsPitch = 26;

    /// <summary>The credits page's panel (the Settings page's size).</summary>
    public static ScreenBox CreditsPanel(Screen screen) => SettingsPanel(screen);

    /// <summary>The box of the <paramref name="i"/>-th line shown on the credits page, from the top.</summary>
    public static ScreenBox CreditsLine(Screen screen, int i)
    {
        float u = HostControls.Unit(screen);
        var panel = CreditsPanel(screen);
        float top = panel.Y + panel.Height - 78 * u - i * CreditsPitch * u;
        return new ScreenBox(panel.X + 22 * u, top - CreditsPitch * u, panel.Width - 52 * u, CreditsPitch * u);
    }

    /// <summary>The credits page's Back button, under its lines.</summary>
    public static ScreenBox CreditsBack(Screen screen)
    {
        float u = HostControls.Unit(screen);
        var panel = CreditsPanel(screen);
        return new ScreenBox(panel.Center.X - 110 * u, panel.Y + 48 * u, 220 * u, 54 * u);
    }

    public static (ScreenBox Panel, ScreenBox Reset, ScreenBox Cancel) ConfirmLayout(Screen screen)
    {
        float u = HostControls.Unit(screen);
        float cx = screen.Width * 0.5f, cy = screen.Height * 0.5f;
        var panel = new ScreenBox(cx - 190 * u, cy - 150 * u, 380 * u, 300 * u);
        var reset = new ScreenBox(cx - 165 * u, cy - 120 * u, 150 * u, 66 * u);
        var cancel = new ScreenBox(cx + 15 * u, cy - 120 * u, 150 * u, 66 * u);
        return (panel, reset, cancel);
    }
}
