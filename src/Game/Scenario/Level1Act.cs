using System.Numerics;
using Host;

/// <summary>
/// The level script of the first template (outcomes 0 to 16): judges each board payload and plays
/// the outcome its result row names. The shared steps live in <see cref="LevelScriptCore"/>.
/// <list type="bullet">
/// <item>0: power gloves push the stone's halves apart; the hero walks on and the knives set off.</item>
/// <item>4: armour: the knives break and their pieces are blown away from the hero.</item>
/// <item>5 to 7: the knives stick in the hero, who falls.</item>
/// <item>8: spring boots jump the hero onto the ledge; the next stop is the finish.</item>
/// <item>1 to 3, 9 to 16: the hero falls at once.</item>
/// </list>
/// </summary>
public class Level1Act : Script, ILevelScriptParts
{
    public Hook<bool> action = new();
    // Set by content as it builds the scene, before the creation step.
    public Node Player = null!;
    public Node Explosionpos = null!;
    public Node Stone = null!;
    public KnifeBehaviour knifeBehaviour = null!;
    public Node jumppos = null!;
    public Animator animator = null!;
    public Node ql1 = null!, ql2 = null!, ql3 = null!, qr1 = null!, qr2 = null!, qr3 = null!;
    public Node y1 = null!, y2 = null!, y3 = null!;
    public Node xl1 = null!, xl2 = null!, xl3 = null!, xr1 = null!, xr2 = null!, xr3 = null!;
    public ParticleEffect buff = null!;
    public FailedTry failedTry = null!;

    // The outcomes' timed steps, made once with the script (in the frame that copies the level), so
    // playing an outcome starts its tweens without making a closure; what they act on is kept below.
    readonly Action shove, pushed, knivesGiveWay, knifeBreakOver, sinkPieces, hideKnives, stickAndFall, jumpOff, landed;
    Node pushRight = null!, pushLeft = null!, springL = null!, springR = null!;

    public Level1Act()
    {
        shove = Shove;
        pushed = Pushed;
        knivesGiveWay = KnivesGiveWay;
        knifeBreakOver = KnifeBreakOver;
        hideKnives = HideKnifeNodeChildren;
        sinkPieces = SinkPieces;
        stickAndFall = StickAndFall;
        jumpOff = JumpOff;
        landed = Landed;
    }

    // Stuck knives become the hero's children: the hero gets their room in the frame that copies the level.
    protected override void OnCopied(Script source) => Player.ReserveChildren(Player.ChildCount + knifeBehaviour.Node.ChildCount);

    Animator ILevelScriptParts.Animator => animator;
    ParticleEffect ILevelScriptParts.Buff => buff;
    Hook<bool> ILevelScriptParts.Action => action;
    FailedTry ILevelScriptParts.Try => failedTry;

    /// <summary>The steps both level scripts share, held here; made in the creation step.</summary>
    LevelScriptCore core = null!;

    protected override void OnCreate()
    {
        core = new LevelScriptCore(this, this, doAct);
        core.Subscribe();
    }

    public bool IsSame(int[] arr1, int[] arr2) => core.IsSame(arr1, arr2);

    void move() => core.move();

    /// <summary>Plays the outcome with number <paramref name="num"/>.</summary>
    public void doAct(int num)
    {
        switch (num)
        {
            case 0: Push(); break;
            case 4: KnifeBreak(); break;
            case 5: case 6:
                core.TryFails(Obstacle.Knives, Player.Position, giveWayAt: 0.5f);
                KnivesStick(hitAtOnce: false);
                break;
            case 7:
                core.TryFails(Obstacle.Knives, Player.Position, giveWayAt: 0f);
                KnivesStick(hitAtOnce: true);
                break;
            case 8: Jump(); break;
            case >= 1 and <= 3:
                // The boulder's face towards the hero, at its foot.
                core.TryFails(Obstacle.Stone, Stone.Position - new Vector3(0f, 0f, StoneFaceDepth));
                core.Fail();
                break;
            case >= 9 and <= 16:
                // The foot of the ledge's wall, ahead of the hero.
                core.TryFails(Obstacle.Ledge, new Vector3(Player.Position.X, Player.Position.Y, jumppos.Position.Z - LedgeEdgeBack));
                core.Fail();
                break;
            // Other numbers belong to the other level's script.
        }
    }

    /// <summary>How far the stone's face stands in front of its centre, and the ledge's edge in front of the landing point.</summary>
    const float StoneFaceDepth = 1.1f, LedgeEdgeBack = 6.5f;

    /// <summary>Outcome 0: the push. The 2 s move of the left half ends it; the extra half-second shove adds to both halves.</summary>
    void Push()
    {
        animator.SetTrigger("push");
        Scene.Device.Sound.Play(SoundCue.StonePush);
        pushRight = NodePlaces.Half(Stone, 0);
        pushLeft = NodePlaces.Half(Stone, 1);
        Tweens.BlendableLocalMoveBy(pushRight, new Vector3(0.14f, 0, 0), 2f);
        ql1.SetActive(true);
        qr1.SetActive(true);
        Tweens.Delay(1f, shove);
        Tweens.BlendableLocalMoveBy(pushLeft, new Vector3(-0.14f, 0, 0), 2f).OnComplete(pushed);
    }

    void Shove()
    {
        Tweens.BlendableLocalMoveBy(pushRight, new Vector3(0.08f, 0, 0), 0.5f);
        Tweens.BlendableLocalMoveBy(pushLeft, new Vector3(-0.08f, 0, 0), 0.5f);
    }

    void Pushed()
    {
        ql1.SetActive(false);
        qr1.SetActive(false);
        LevelData._levelData.wave++;
        move();
        // The knives set off as the hero walks to the next stop, where the standstill holds them in mid-air.
        knifeBehaviour.moveknife(Explosionpos);
        core.Report();
    }

    /// <summary>Outcome 4: the armour takes the knives; they break at 0.5 s and the hero walks on at 1.5 s.</summary>
    void KnifeBreak()
    {
        y1.SetActive(true);
        animator.SetTrigger("idle");
        Tweens.Delay(0.5f, knivesGiveWay);
    }

    void KnivesGiveWay()
    {
        BreakKnives();
        Tweens.Delay(1f, knifeBreakOver);
        Tweens.Delay(PiecesSinkAt, sinkPieces);
        Tweens.Delay(8f, hideKnives);
    }

    /// <summary>When the knife pieces, landed by then, sink into the ground (after the break; the walk on is at 1 s).</summary>
    public const float PiecesSinkAt = 1.3f;

    void SinkPieces()
    {
        var knives = knifeBehaviour.Node;
        for (int i = 0; i < knives.ChildCount; i++) core.Sink(knives.GetChild(i));
    }

    void KnifeBreakOver()
    {
        y1.SetActive(false);
        LevelData._levelData.wave++;
        Player.GetScript<CameraFollow>()!.backOffCamera();
        move();
        core.Report();
    }

    /// <summary>
    /// Every knife, last first, gives way to its broken version: the pieces get a box and a loose
    /// body each and are blown away from the hero. The broken versions go to the end of the knife
    /// node's children, behind the loop.
    /// </summary>
    void BreakKnives()
    {
        Scene.Device.Sound.Play(SoundCue.KnifeBreak);
        var knives = knifeBehaviour.Node;
        var centre = Player.Position;
        for (int i = knives.ChildCount - 1; i >= 0; i--)
        {
            var knife = knives.GetChild(i);
            var broken = NodePlaces.BrokenKnife(knife);
            broken.SetActive(true);
            broken.SetParent(knives, keepWorld: true);
            Scene.Destroy(knife);
            for (int p = 0; p < broken.ChildCount; p++)
            {
                var piece = broken.GetChild(p);
                piece.AddScript<BoxCollider>();
                var body = piece.AddScript<Rigidbody>();
                body.IsKinematic = false;
                body.AddExplosionForce(400f, centre, 80f, 100f);
            }
            Tweens.KillOf(knife);
        }
    }

    void HideKnifeNodeChildren()
    {
        var knives = knifeBehaviour.Node;
        for (int i = 0; i < knives.ChildCount; i++) knives.GetChild(i).SetActive(false);
    }

    /// <summary>Outcomes 5 to 7: the knives stick in the hero (7 at once, 5 and 6 at 0.5 s); the fall starts at 0.5 s.</summary>
    void KnivesStick(bool hitAtOnce)
    {
        animator.SetTrigger("idle");
        if (hitAtOnce) knifeHit();
        Tweens.Delay(0.5f, stickAndFall);
    }

    void StickAndFall()
    {
        knifeHit();
        core.Fail();
    }

    /// <summary>The knives go under the hero, keeping their place; their flights go on carrying them in depth.</summary>
    void knifeHit()
    {
        var knives = knifeBehaviour.Node;
        for (int i = knives.ChildCount - 1; i >= 0; i--)
            knives.GetChild(i).SetParent(Player, keepWorld: true);
    }

    /// <summary>Outcome 8: the spring boots; the hero jumps to the ledge at 0.5 s and lands at 2 s.</summary>
    void Jump()
    {
        animator.SetTrigger("jump");
        springL = xl1.Parent!;
        springR = xr1.Parent!;
        springL.SetActive(true);
        springR.SetActive(true);
        xl3.SetActive(true);
        xr3.SetActive(true);
        Tweens.Delay(0.5f, jumpOff);
    }

    void JumpOff()
    {
        Scene.Device.Sound.Play(SoundCue.SpringJump);
        Tweens.Jump(Player, jumppos.Position, 10f, 1, 1.5f).OnComplete(landed);
    }

    void Landed()
    {
        Scene.Device.Sound.Play(SoundCue.JumpLand);
        core.Succeed(springL, springR, xl3, xr3);
    }
}
