namespace Host;

/// <summary>What a row of the Settings page does: a switch, a slider, an action, or one of a few percents (Enter steps round them).</summary>
public enum SettingKind { Toggle, Slider, Action, Choice }

/// <summary>How a row of the Settings page looks: a plain row, a warning (it cannot be undone), a button.</summary>
public enum RowLook { Plain, Warning, Button }

/// <summary>
/// One row of the Settings page as data: which row it is, what kind, the keys of its words and the
/// delegates that read and change its setting. The page is built from the list of these
/// (<see cref="HostControls.SettingsItems"/>), and keys, pad and clicks all act through them, so a new
/// setting is its own property plus one entry in that list (and its words in the game's table).
/// </summary>
public sealed class SettingsItem
{
    public required SettingsRow Row { get; init; }
    public required SettingKind Kind { get; init; }
    /// <summary>The key of the row's name.</summary>
    public required string Label { get; init; }
    /// <summary>The key of a smaller second line under the name, or null.</summary>
    public string? Note { get; init; }
    /// <summary>
    /// When set, the note shows only while this gives two numbers, put into the note's words as
    /// <c>{0}</c> and <c>{1}</c> (a size the window cannot take: the sizes its two parts can).
    /// </summary>
    public Func<(int, int)?>? NoteValue { get; init; }
    /// <summary>A choice: the values offered, in order.</summary>
    public int[] Choices { get; init; } = [];
    /// <summary>An action's value column (its key), or null.</summary>
    public string? Value { get; init; }
    public RowLook Look { get; init; }

    /// <summary>A switch: whether it is on.</summary>
    public Func<bool>? IsOn { get; init; }
    /// <summary>A switch: turns it on or off (and keeps the choice).</summary>
    public Action<bool>? Turn { get; init; }

    /// <summary>A slider: its kept value, 0 to 100; a choice: its kept value.</summary>
    public Func<int>? Get { get; init; }
    /// <summary>A slider or a choice: sets and keeps a value.</summary>
    public Action<int>? Set { get; init; }
    /// <summary>A slider: applies a value while it is dragged, without keeping it.</summary>
    public Action<int>? Preview { get; init; }
    /// <summary>A slider: the step of left and right.</summary>
    public int KeyStep { get; init; } = 10;
    /// <summary>A slider: the step a drag snaps to.</summary>
    public int DragStep { get; init; } = 5;

    /// <summary>An action: what Enter, A or a click on the row does.</summary>
    public Action? Run { get; init; }

    /// <summary>An action that steps through choices: what left (-1) and right (+1) do; null: they do nothing.</summary>
    public Action<int>? Cycle { get; init; }

    /// <summary>Whether the row is offered now (null: always).</summary>
    public Func<bool>? Offered { get; init; }

    /// <summary>Enter, A or a click: a switch flips, an action runs, a choice steps to the next value (round from the last), a slider does nothing.</summary>
    public void Activate()
    {
        switch (Kind)
        {
            case SettingKind.Toggle: Turn!(!IsOn!()); break;
            case SettingKind.Action: Run!(); break;
            case SettingKind.Choice: Set!(Choices[(ChoiceIndex() + 1) % Choices.Length]); break;
        }
    }

    // The offered value at or below the kept one (the first when it is below them all).
    int ChoiceIndex()
    {
        int v = Get!(), at = 0;
        for (int i = 0; i < Choices.Length; i++) if (Choices[i] <= v) at = i;
        return at;
    }

    /// <summary>Left (<paramref name="side"/> below 0) or right: a switch goes off or on, a slider a step down or up, a choice to the value before or after.</summary>
    public void Change(int side)
    {
        switch (Kind)
        {
            case SettingKind.Toggle:
                if (IsOn!() != side > 0) Turn!(side > 0);
                break;
            case SettingKind.Slider:
                Set!((Get!() + side * KeyStep) / KeyStep * KeyStep);
                break;
            case SettingKind.Choice:
                int next = Math.Clamp(ChoiceIndex() + Math.Sign(side), 0, Choices.Length - 1);
                if (Choices[next] != Get!()) Set!(Choices[next]);
                break;
            case SettingKind.Action:
                Cycle?.Invoke(side > 0 ? 1 : -1);
                break;
        }
    }
}
