using Host;

/// <summary>
/// The start hint in a desktop player's words: a click or Space starts the level, and so does a
/// pad's A while one is connected (the words follow a pad plugged in or pulled out).
/// </summary>
public class StartHintWords : Script
{
    public const string Keys = "CLICK OR PRESS SPACE\nTO START";
    public const string KeysAndPad = "CLICK, SPACE OR PAD A\nTO START";

    Text? text;
    // The words of both hints in the scene's language, taken again when it changes.
    string keys = Keys, keysAndPad = KeysAndPad;
    int version = -1;

    protected override void OnCreate()
    {
        text = Node.GetScript<Text>();
        Word();
    }

    protected override void OnUpdate() => Word();

    void Word()
    {
        if (text == null) return;
        int v = GameWording.CurrentVersion;
        if (v != version)
        {
            version = v;
            (keys, keysAndPad) = (GameWording.Of(GameWords.StartKeys), GameWording.Of(GameWords.StartKeysAndPad));
        }
        var words = Input.Gamepad.Connected ? keysAndPad : keys;
        if (!ReferenceEquals(text.Content, words)) text.Content = words;
    }
}
