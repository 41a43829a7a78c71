using System.Globalization;
using Host;

namespace App;

/// <summary>
/// The Controls page's rows for the game's keys of play: each action's name and keys in the
/// language's words, a new key bound through <see cref="KeyBindings"/> (refused with the reason in
/// words), the bindings kept in the player's settings when the run keeps them.
/// </summary>
public static class PlayKeys
{
    /// <summary>The keys of the actions' names on the page, in <see cref="PlayAction"/>'s order.</summary>
    public static readonly string[] Labels = ["controls.up", "controls.down", "controls.left", "controls.right", "controls.pick", "controls.start"];

    /// <summary>The key of the pad's pick row's name.</summary>
    public const string PadLabel = "controls.pad_pick";

    /// <summary>A pad button's name as the page shows it (its letter; the shoulders LB and RB).</summary>
    public static string PadName(PadButtons b) => b switch
    {
        PadButtons.LeftShoulder => "LB",
        PadButtons.RightShoulder => "RB",
        _ => b.ToString(),
    };

    /// <summary>The refusals' words: a key that keeps its own meaning ({0}), a key another action has ({0}, {1}: that action).</summary>
    public const string Reserved = "controls.reserved", Taken = "controls.taken";

    /// <summary>A key's name as the page shows it: the arrows as arrows, Space and Enter in the language's words.</summary>
    public static string KeyName(Key k, Func<string, string> words) => k switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Space or Key.Enter => words(k.ToString()),
        >= Key.Num0 and <= Key.Num9 => ((int)(k - Key.Num0)).ToString(CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>An action's keys by name: "J", or "↑ / W".</summary>
    public static string Names(KeyBindings keys, PlayAction action, Func<string, string> words)
    {
        var first = keys[action, 0];
        var second = keys[action, 1];
        return second == Key.None ? KeyName(first, words) : KeyName(first, words) + " / " + KeyName(second, words);
    }

    /// <summary>The key list's rows of play for bindings of the player's own (the actions in the game's English words, which the tables word).</summary>
    static (string Keys, string Action)[] Rows(KeyBindings keys, Func<string, string> words)
    {
        string moves = KeyName(keys[PlayAction.Up, 0], words) + " " + KeyName(keys[PlayAction.Down, 0], words) + " "
            + KeyName(keys[PlayAction.Left, 0], words) + " " + KeyName(keys[PlayAction.Right, 0], words);
        if (keys[PlayAction.Up, 1] != Key.None || keys[PlayAction.Down, 1] != Key.None || keys[PlayAction.Left, 1] != Key.None || keys[PlayAction.Right, 1] != Key.None)
            moves += " / " + KeyName(keys[PlayAction.Up, 1], words) + " " + KeyName(keys[PlayAction.Down, 1], words) + " "
                + KeyName(keys[PlayAction.Left, 1], words) + " " + KeyName(keys[PlayAction.Right, 1], words);
        string pick = Names(keys, PlayAction.Pick, words);
        return
        [
            (Names(keys, PlayAction.Start, words), KeyboardPlay.KeyRows[0].Action),
            (moves, KeyboardPlay.KeyRows[1].Action),
            (pick, KeyboardPlay.KeyRows[2].Action),
            (pick, KeyboardPlay.KeyRows[3].Action),
            (moves, KeyboardPlay.KeyRows[4].Action),
        ];
    }

    /// <summary>
    /// Offers the scene's keyboard bindings on the host's Controls page; with <paramref name="keep"/>
    /// every change is kept there (the player's settings.json).
    /// </summary>
    public static void Connect(HostControls controls, Scene scene, ISettings? keep)
    {
        var play = KeyboardPlay.Attach(scene);
        var wording = GameWording.Attach(scene);
        var shown = new string[Labels.Length];
        var padShown = "";
        void Name()
        {
            var words = controls.Texts;
            for (int a = 0; a < shown.Length; a++) shown[a] = Names(play.Keys, (PlayAction)a, words);
            // The key list and the start hint name the keys the player bound (the game's own: its words as they are).
            scene.Device.GameKeyRows = play.Keys.AreDefaults ? KeyboardPlay.KeyRows : Rows(play.Keys, words);
            bool own = play.Keys[PlayAction.Start, 0] == Key.Space && play.Keys[PlayAction.Start, 1] == Key.None;
            foreach (var hint in (string[])[GameWords.StartKeys, GameWords.StartKeysAndPad])
                wording.Override(hint, own ? null : words(hint).Replace(words(nameof(Key.Space)).ToUpperInvariant(), Names(play.Keys, PlayAction.Start, words).ToUpperInvariant(), StringComparison.Ordinal));
        }
        void Changed()
        {
            if (keep != null) play.Keys.Write(keep);
            Name();
            padShown = PadName(play.Keys.PadPick);
        }
        var rows = new BindingRow[Labels.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var action = (PlayAction)i;
            rows[i] = new BindingRow
            {
                Label = Labels[i],
                Shows = () => shown[(int)action],
                Bind = key =>
                {
                    if (play.Keys.Bind(action, key) is not { } no)
                    {
                        Changed();
                        return null;
                    }
                    var words = controls.Texts;
                    return no.Problem == BindProblem.Taken
                        ? string.Format(CultureInfo.InvariantCulture, words(Taken), KeyName(key, words), words(Labels[(int)no.Action]))
                        : string.Format(CultureInfo.InvariantCulture, words(Reserved), KeyName(key, words));
                },
            };
        }
        // The pad's pick: the next button pressed (Start pauses; the D-pad and the stick move).
        var padRow = new BindingRow
        {
            Label = PadLabel,
            Shows = () => padShown,
            Bind = key => null,
            BindPad = button =>
            {
                if (play.Keys.BindPad(button))
                {
                    Changed();
                    return null;
                }
                return string.Format(CultureInfo.InvariantCulture, controls.Texts(Reserved), PadName(button));
            },
        };
        void NamePad() => padShown = PadName(play.Keys.PadPick);
        Name();
        NamePad();
        controls.BindingRows = [.. rows, padRow];
        controls.LanguageChanged.Add(_ => NamePad());
        controls.ResetBindings = () =>
        {
            play.Keys.Reset();
            Changed();
        };
        controls.LanguageChanged.Add(_ => Name());
    }
}
