using System.Globalization;
using System.Text;
using Host;

/// <summary>The keyboard's actions of play, each bound to up to two keys.</summary>
public enum PlayAction { Up, Down, Left, Right, Pick, Start }

/// <summary>
/// Which keys do which action of play (<see cref="PlayAction"/>), two at most each: by default the
/// arrows and WASD step and push, Enter and Space pick, Space gives the first tap, as the game has
/// always played. A binding is kept in the player's settings (one setting a slot, the key's number);
/// the window's own keys (Esc, F11), the host's (M, H) and the developer's (P) are never bound, and
/// a key already bound to another action is refused (Pick and Start share Space by default, and may).
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;
    static readonly PlayAction[] Actions = Enum.GetValues<PlayAction>();
    static readonly Key[,] DefaultKeys =
    {
        { Key.Up, Key.W }, { Key.Down, Key.S }, { Key.Left, Key.A }, { Key.Right, Key.D }, { Key.Enter, Key.Space }, { Key.Space, Key.None },
    };

    /// <summary>Keys that keep their own meaning whatever is bound: the window's, the host's and the developer's.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F11, Key.M, Key.H, Key.P];

    /// <summary>The pad's button that picks and gives the first tap: A unless the player chose another.</summary>
    public static readonly Setting PadPickSetting = Setting.Number("pad.pick", (int)PadButtons.A, 0, (int)PadButtons.RightShoulder);

    /// <summary>The buttons the pad's pick may have: the face buttons, Back and the shoulders (Start pauses; the D-pad and the stick move).</summary>
    public static readonly PadButtons[] PadChoices = [PadButtons.A, PadButtons.B, PadButtons.X, PadButtons.Y, PadButtons.Back, PadButtons.LeftShoulder, PadButtons.RightShoulder];

    /// <summary>The settings the bindings are kept in, action by action, slot by slot ("keys.up", "keys.up.2"), and the pad's pick.</summary>
    public static readonly IReadOnlyList<Setting> Settings = [.. MakeSettings(), PadPickSetting];

    readonly Key[,] keys = (Key[,])DefaultKeys.Clone();

    /// <summary>The pad's button that picks and gives the first tap.</summary>
    public PadButtons PadPick { get; private set; } = PadButtons.A;

    /// <summary>Binds the pad's pick to <paramref name="button"/>, or says why not (Start, the D-pad and the stick keep their meaning).</summary>
    public bool BindPad(PadButtons button)
    {
        if (Array.IndexOf(PadChoices, button) < 0) return false;
        PadPick = button;
        return true;
    }

    static Setting[] MakeSettings()
    {
        var list = new Setting[Actions.Length * Slots];
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
            {
                string name = "keys." + a.ToString().ToLowerInvariant() + (s == 0 ? "" : "." + (s + 1).ToString(CultureInfo.InvariantCulture));
                list[(int)a * Slots + s] = Setting.Number(name, (int)DefaultKeys[(int)a, s], 0, (int)Key.F12);
            }
        return list;
    }

    /// <summary>The game's own bindings.</summary>
    public static KeyBindings Defaults() => new();

    public Key this[PlayAction action, int slot] => keys[(int)action, slot];

    /// <summary>Whether the bindings are the game's own.</summary>
    public bool AreDefaults
    {
        get
        {
            foreach (var a in Actions)
                for (int s = 0; s < Slots; s++)
                    if (keys[(int)a, s] != DefaultKeys[(int)a, s]) return false;
            return PadPick == PadButtons.A;
        }
    }

    /// <summary>Whether a key of <paramref name="action"/> went down this frame.</summary>
    public bool Pressed(InputState input, PlayAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)action, s];
            if (k != Key.None && input.KeyPressed(k)) return true;
        }
        return false;
    }

    /// <summary>Whether a key of <paramref name="action"/> is held.</summary>
    public bool Held(InputState input, PlayAction action)
    {
        for (int s = 0; s < Slots; s++)
        {
            var k = keys[(int)action, s];
            if (k != Key.None && input.KeyHeld(k)) return true;
        }
        return false;
    }

    /// <summary>Why <paramref name="key"/> cannot do <paramref name="action"/>, or null when it can.</summary>
    public BindRefusal? Refusal(PlayAction action, Key key)
    {
        if (key == Key.None) return new BindRefusal(BindProblem.NoKey, key, action);
        if (Array.IndexOf(Reserved, key) >= 0) return new BindRefusal(BindProblem.Reserved, key, action);
        foreach (var other in Actions)
        {
            if (other == action || SharesKeys(action, other)) continue;
            for (int s = 0; s < Slots; s++)
                if (keys[(int)other, s] == key) return new BindRefusal(BindProblem.Taken, key, other);
        }
        return null;
    }

    // Picking and the first tap are one press of the same key by default: they may share one.
    static bool SharesKeys(PlayAction a, PlayAction b) =>
        (a == PlayAction.Pick && b == PlayAction.Start) || (a == PlayAction.Start && b == PlayAction.Pick);

    /// <summary>Binds <paramref name="key"/> alone to <paramref name="action"/> (its other key goes), or says why it cannot.</summary>
    public BindRefusal? Bind(PlayAction action, Key key)
    {
        if (Refusal(action, key) is { } no) return no;
        keys[(int)action, 0] = key;
        for (int s = 1; s < Slots; s++) keys[(int)action, s] = Key.None;
        return null;
    }

    /// <summary>Back to the game's own bindings.</summary>
    public void Reset()
    {
        Array.Copy(DefaultKeys, keys, DefaultKeys.Length);
        PadPick = PadButtons.A;
    }

    /// <summary>The bindings kept in <paramref name="settings"/> (a damaged or clashing set reads as the game's own).</summary>
    public static KeyBindings Read(ISettings settings)
    {
        var b = new KeyBindings();
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                b.keys[(int)a, s] = (Key)settings.Get(Settings[(int)a * Slots + s]);
        if (!b.BindPad((PadButtons)settings.Get(PadPickSetting))) b.PadPick = PadButtons.A;
        return b.Valid() ? b : new KeyBindings { PadPick = b.PadPick };
    }

    /// <summary>Keeps the bindings in <paramref name="settings"/>.</summary>
    public void Write(ISettings settings)
    {
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                settings.Set(Settings[(int)a * Slots + s], (int)keys[(int)a, s]);
        settings.Set(PadPickSetting, (int)PadPick);
    }

    // Every action has a key, none reserved, none shared but Pick's with Start's.
    bool Valid()
    {
        foreach (var a in Actions)
        {
            if (keys[(int)a, 0] == Key.None && keys[(int)a, 1] == Key.None) return false;
            for (int s = 0; s < Slots; s++)
            {
                var k = keys[(int)a, s];
                if (k == Key.None) continue;
                if (!Enum.IsDefined(k) || Array.IndexOf(Reserved, k) >= 0) return false;
                foreach (var other in Actions)
                    if (other != a && !SharesKeys(a, other) && (keys[(int)other, 0] == k || keys[(int)other, 1] == k)) return false;
            }
        }
        return true;
    }

    /// <summary>The bindings as a replay's header line keeps them: "up=Up,W down=Down,S ...".</summary>
    public override string ToString()
    {
        var b = new StringBuilder();
        foreach (var a in Actions)
        {
            if (b.Length > 0) b.Append(' ');
            b.Append(a.ToString().ToLowerInvariant()).Append('=').Append(keys[(int)a, 0]);
            for (int s = 1; s < Slots; s++) if (keys[(int)a, s] != Key.None) b.Append(',').Append(keys[(int)a, s]);
        }
        if (PadPick != PadButtons.A) b.Append(" pad=").Append(PadPick);
        return b.ToString();
    }

    /// <summary>Reads <see cref="ToString"/>'s form; null when it is not a whole, valid set of bindings.</summary>
    public static KeyBindings? Parse(string text)
    {
        var b = new KeyBindings();
        var seen = new HashSet<PlayAction>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (part.StartsWith("pad=", StringComparison.Ordinal))
            {
                if (!Enum.TryParse<PadButtons>(part[4..], ignoreCase: false, out var button) || int.TryParse(part[4..], out _) || !b.BindPad(button)) return null;
                continue;
            }
            if (eq <= 0 || !Enum.TryParse<PlayAction>(part[..eq], ignoreCase: true, out var a) || !Enum.IsDefined(a) || !seen.Add(a)) return null;
            var names = part[(eq + 1)..].Split(',');
            if (names.Length is 0 or > Slots) return null;
            for (int s = 0; s < Slots; s++)
            {
                if (s >= names.Length) { b.keys[(int)a, s] = Key.None; continue; }
                if (!Enum.TryParse<Key>(names[s], ignoreCase: false, out var k) || int.TryParse(names[s], out _) || !Enum.IsDefined(k)) return null;
                b.keys[(int)a, s] = k;
            }
        }
        return seen.Count == Actions.Length && b.Valid() ? b : null;
    }
}

/// <summary>Why a key cannot be bound: none was pressed, it is the window's or host's own, or another action has it.</summary>
public enum BindProblem { NoKey, Reserved, Taken }

/// <summary>A refused binding: the problem, the key, and the action it concerns (for <see cref="BindProblem.Taken"/>, the one that has the key).</summary>
public readonly record struct BindRefusal(BindProblem Problem, Key Key, PlayAction Action);
