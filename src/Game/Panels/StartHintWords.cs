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

    protected override void OnCreate()
    {
        text = Node.GetScript<Text>();
        Word();
    }

    protected override void OnUpdate() => Word();

    void Word()
    {
        if (text == null) return;
        var words = Input.Gamepad.Connected ? KeysAndPad : Keys;
        if (!ReferenceEquals(text.Content, words)) text.Content = words;
    }
}
