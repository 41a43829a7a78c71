using System.Numerics;
using Host;

/// <summary>
/// Floating "+N$" labels for money gains. Amounts arriving within 0.2 s of the last label are added
/// up and shown together in the next one. Free labels are the inactive children of this node; a
/// shown label rises under <see cref="moneys"/> and comes back when its move ends.
/// </summary>
public sealed class addMoney : Script
{
    // Set by content as it builds the scene, before the creation step.
    /// <summary>The label template: a node with a text widget.</summary>
    public Node moneynode = null!;
    // Set by content as it builds the scene, before the creation step.
    /// <summary>Parent of labels while they are shown.</summary>
    public Node moneys = null!;
    // The singleton, one per scene (read from the scene this thread works in): set by its creation
    // step, before anyone reaches for it.
    public static addMoney _addmoney
    {
        get => Scene.CurrentSingle<addMoney>()!;
        set => Scene.SetSingleOf(value);
    }
    public bool isover;
    int nownum;

    const float GatherSeconds = 0.2f;
    static readonly Vector3 Rise = new(0f, 150f, 0f);

    Tween gate;
    // Labels in flight with their rise tweens: a kill of every tween (a level restart) would otherwise
    // leave them stranded on screen and out of the pool.
    readonly List<Node> flying = new();
    readonly List<Tween> flyingTweens = new();

    protected override void OnCreate()
    {
        _addmoney = this;
        nownum = 0;
        isover = true;
    }

    /// <summary>Amount waiting to be shown.</summary>
    public int Waiting => nownum;

    public void shownum(int num)
    {
        nownum += num;
        // The gate's delayed call was killed without completing: reopen it rather than stay shut for good.
        if (!isover && !gate.IsValid) isover = true;
        if (nownum < 1 || !isover) return;
        isover = false;
        creatmoney(nownum);
        nownum = 0;
        gate = Tweens.Delay(GatherSeconds, () =>
        {
            isover = true;
            shownum(0);
        });
    }

    public void creatmoney(int num)
    {
        ReclaimStranded();
        Node label;
        if (Node.ChildCount > 0)
        {
            label = Node.GetChild(0);
            label.SetActive(true);
        }
        else label = Scene.Instantiate(moneynode);

        var text = label.GetScript<Text>() ?? label.GetScriptInChildren<Text>(includeInactive: true);
        if (text != null) text.Content = "+" + num.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
        label.SetParent(moneys, keepWorld: true);
        label.LocalPosition = new Vector3(Scene.Random.Range(0, 200) - 100, 0f, 0f);
        label.LocalScale = Vector3.One;
        var move = Tweens.BlendableLocalMoveBy(label, Rise, 1f);
        move.OnComplete(() => ReturnToPool(label));
        flying.Add(label);
        flyingTweens.Add(move);
    }

    void ReturnToPool(Node label)
    {
        int i = flying.IndexOf(label);
        if (i >= 0) { flying.RemoveAt(i); flyingTweens.RemoveAt(i); }
        if (label.IsDestroying) return;
        label.SetParent(Node, keepWorld: true);
        label.SetActive(false);
    }

    void ReclaimStranded()
    {
        for (int i = flying.Count - 1; i >= 0; i--)
            if (!flyingTweens[i].IsValid) ReturnToPool(flying[i]);
    }
}
