using System.Globalization;

namespace Host;

/// <summary>
/// One action the Controls page binds: the key of its name, what it is bound to now (in words), and
/// the binding of a new key: null when it was bound, else why not, in words (the page shows it).
/// </summary>
public sealed class BindingRow
{
    public required string Label { get; init; }
    public required Func<string> Shows { get; init; }
    public required Func<Key, string?> Bind { get; init; }
    /// <summary>A row of a pad's button: it takes the next button pressed instead of a key (null: a key's row).</summary>
    public Func<PadButtons, string?>? BindPad { get; init; }
}

public sealed partial class HostControls
{
    IReadOnlyList<BindingRow> bindingRows = [];

    /// <summary>The actions the Controls page binds, top to bottom (the game gives them; none: the page is not offered).</summary>
    public IReadOnlyList<BindingRow> BindingRows
    {
        get => bindingRows;
        set { bindingRows = value ?? []; ControlsFocus = 0; Capturing = -1; }
    }

    /// <summary>Puts the game's own bindings back (the page's "reset to defaults").</summary>
    public Action? ResetBindings { get; set; }

    /// <summary>The Controls page's focus: a binding row, then <see cref="ControlsReset"/>, then <see cref="ControlsBack"/>.</summary>
    public int ControlsFocus { get; private set; }
    public int ControlsReset => bindingRows.Count;
    public int ControlsBack => bindingRows.Count + 1;

    /// <summary>The row waiting for its new key, or -1.</summary>
    public int Capturing { get; private set; } = -1;

    /// <summary>What the page says under its rows now: the key it waits for, or why a key was refused (null: its hint).</summary>
    public string? ControlsLine { get; private set; }

    /// <summary>Shows the Controls page of the open overlay, its first row in focus.</summary>
    public void OpenControls()
    {
        if (!MenuOpen) OpenMenu();
        Page = MenuPage.Controls;
        ControlsFocus = 0;
        Capturing = -1;
        ControlsLine = null;
        ClearPresses();
    }

    void ActivateControls(int index)
    {
        ControlsFocus = Math.Clamp(index, 0, ControlsBack);
        if (ControlsFocus < bindingRows.Count)
        {
            PageSound(scene.Device.PageSounds.Press);
            Capturing = ControlsFocus;
            ControlsLine = string.Format(CultureInfo.InvariantCulture, texts(PageText.ControlsPress), texts(bindingRows[Capturing].Label));
        }
        else if (ControlsFocus == ControlsReset)
        {
            PageSound(scene.Device.PageSounds.Press);
            Capturing = -1;
            ResetBindings?.Invoke();
            ControlsLine = texts(PageText.ControlsWereReset);
        }
        else Back();
    }

    /// <summary>
    /// While a row waits for its key, the first key pressed is offered to it (a pad's row: the first
    /// button); a refused one says why and the row waits on; Esc keeps the key it had. Nothing else
    /// reads the keys or the pad meanwhile.
    /// </summary>
    bool CaptureKey(InputState input)
    {
        if (Capturing < 0) return false;
        if (!MenuOpen || Page != MenuPage.Controls || Capturing >= bindingRows.Count)
        {
            Capturing = -1;
            return false;
        }
        if (input.KeyPressed(Key.Escape))
        {
            Capturing = -1;
            ControlsLine = null;
            PageSound(scene.Device.PageSounds.Back);
            return true;
        }
        var row = bindingRows[Capturing];
        if (row.BindPad != null)
        {
            var pressed = input.Gamepad.Pressed & ~PadButtons.StickDirections;
            if (pressed == PadButtons.None) return true;
            // The lowest button pressed this frame.
            Answer(row.BindPad((PadButtons)((int)pressed & -(int)pressed)));
            return true;
        }
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (!input.KeyPressed(k)) continue;
            Answer(row.Bind(k));
            break;
        }
        return true;
    }

    // A key or button taken ends the wait; a refused one says why, and the row waits on.
    void Answer(string? refusal)
    {
        if (refusal != null)
        {
            ControlsLine = refusal;
            return;
        }
        Capturing = -1;
        ControlsLine = null;
        PageSound(scene.Device.PageSounds.Press);
    }

    void ControlsKeys(in MenuInput menu)
    {
        if (menu.Step != 0) ControlsFocus = Math.Clamp(ControlsFocus + menu.Step, 0, ControlsBack);
        if (menu.Activate) ActivateControls(ControlsFocus);
    }
}
