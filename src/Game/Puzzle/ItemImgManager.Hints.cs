using System.Numerics;

// The first level's tutorial: a pulsing hint text (still with reduced motion) on every board and, on its first board, a
// pointer that shows the two taps and the submit button in turn.
public partial class ItemImgManager
{
    public const string HintGloves = "Combine gloves and bear into super power gloves";
    public const string HintArmor = "Combine cloth and iron into super armor";
    public const string HintBoots = "Combine shoes and spring into super stretch boots";

    // The key of the hint on show (its words follow the language).
    string? hintKey;

    // setImgs, once the cells are laid out.
    void ShowHints(LevelData data)
    {
        if (data.level != 0) return;
        Hint(GameWords.HintArmor);
        guidetext.Node.SetActive(true);
        var textNode = guidetext.Node;
        Tweens.KillOf(textNode);
        textNode.LocalScale = Vector3.One;
        // With reduced motion the hint stands still.
        if (!Motion.Reduced(Scene))
            Tweens.PunchScale(textNode, new Vector3(0.1f, 0.1f, 0.1f), 4f, 0, 0f).SetLoops(-1).SetIgnoreTimeScale();
        if (data.wave == 0)
        {
            Hint(GameWords.HintGloves);
            guide.SetActive(true);
            guide.Position = Node.GetChild(0).Position;
        }
        if (data.wave == 2) Hint(GameWords.HintBoots);
    }

    void Hint(string key)
    {
        hintKey = key;
        guidetext.Content = GameWording.Of(key);
    }

    /// <summary>Words the hint on show again (the language changed).</summary>
    public void Reword()
    {
        if (hintKey != null && guidetext != null) guidetext.Content = GameWording.Of(hintKey);
    }

    // A pick on the first board moves the pointer on: from cell 0 to cell 3, then to submit.
    void AdvanceGuide(ItemImg c)
    {
        var data = LevelData._levelData;
        if (data.level != 0 || data.wave != 0) return;
        if (c.row == 0 && c.col == 0 && guidenum == 0)
        {
            guidenum = 1;
            guide.Position = Node.GetChild(3).Position;
        }
        if (c.row == 1 && c.col == 1 && guidenum == 1)
        {
            guidenum = 2;
            guide.Position = btn.Node.Position;
        }
    }
}
