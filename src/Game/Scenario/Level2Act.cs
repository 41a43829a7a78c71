using System.Numerics;
using Host;

/// <summary>
/// The level script of the second template (outcomes 17 to 59): the jump over the river at
/// board 0, the fire floor burn at board 1, the falling stone at board 2 and the battle at
/// board 3. Judging, walking on, the fall and the two endings are the shared steps of
/// <see cref="LevelScriptCore"/>.
/// </summary>
public class Level2Act : Script, ILevelScriptParts
{
    /// <summary>Where both jumps of board 0 land, in the hero's parent's frame.</summary>
    public static readonly Vector3 LandingPoint = new(-0.2777662f, 79.56405f, -18.7f);
    /// <summary>The knock-back of a wrong hat, in world space (a force, not an impulse).</summary>
    public static readonly Vector3 KnockBack = new(0f, 25000f, -28000f);

    // Set by content as it builds the scene, before the creation step.
    public Node fxl = null!, fxr = null!;
    public Node txl = null!, txr = null!;
    public Node fql = null!, fqr = null!, tql = null!, tqr = null!;
    public Node iql = null!, iqr = null!;
    public Node xql = null!, xqr = null!;
    public Node pql = null!, pqr = null!;
    public Node xy = null!, iy = null!, xm = null!;
    public Node im = null!;
    public Node ig = null!;
    public Node xg = null!;
    public Node xd = null!;
    public Node xa = null!;
    public Node id = null!;
    public Node ia = null!;
    public Node pd = null!;
    public Node pa = null!;
    public Node forest = null!;
    public Node lfire = null!, rfire = null!, lice = null!, rice = null!, llit = null!, rlit = null!, lfog = null!, rfog = null!;
    public ParticleEffect wind = null!;
    public Node firefloor = null!;
    public Node stone = null!;
    public Hook<bool> action = new();
    // Set by content as it builds the scene, before the creation step.
    public Node Player = null!;
    public Node Explosionpos = null!;
    public enemysBehavior enemysBehavior = null!;
    public Animator animator = null!;
    public ParticleEffect buff = null!;
    public FailedTry failedTry = null!;
    public Node fireball = null!;
    public Node Crane = null!;

    // The outcomes' timed steps, made once with the script (in the frame that copies the level), so
    // playing an outcome starts its tweens without making a closure; what they act on is kept below.
    readonly Action floated, springOff, sprung, strikeOver, fireballOut, fireballLands, treesBurnDown, stoneBreaks, stoneBroken, sinkStone, knockedDown, battleStarts;
    readonly Node[] struck = new Node[2];
    int struckCount, battleWeapon;
    WeaponKind battleKind;

    public Level2Act()
    {
        floated = () => core.Succeed(fxl, fxr, fxl.Parent, fxr.Parent);
        springOff = () =>
        {
            Scene.Device.Sound.Play(SoundCue.SpringJump);
            Tweens.LocalJump(Player, LandingPoint, 10f, 1, 1.5f).OnComplete(sprung);
        };
        sprung = () =>
        {
            Scene.Device.Sound.Play(SoundCue.JumpLand);
            core.Succeed(txl, txr, txl.Parent, txr.Parent);
        };
        strikeOver = StrikeOver;
        fireballOut = FireballOut;
        fireballLands = FireballLands;
        treesBurnDown = TreesBurnDown;
        stoneBreaks = StoneBreaks;
        stoneBroken = () => core.Succeed(im);
        sinkStone = () => core.Sink(brokenStone);
        knockedDown = KnockedDown;
        battleStarts = BattleStarts;
    }

    // The fire floor's far pieces, the fireball and the broken stone change parents during play:
    // their new parents get the room in the frame that copies the level, so the moves allocate nothing.
    protected override void OnCopied(Script source)
    {
        forest.ReserveChildren(forest.ChildCount + Math.Max(0, firefloor.ChildCount - 6));
        var stoneParent = stone.Parent;
        Node.ReserveChildren(Node.ChildCount + 1 + (stoneParent == Node ? 1 : 0));
        if (stoneParent != null && stoneParent != Node) stoneParent.ReserveChildren(stoneParent.ChildCount + 1);
    }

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
    void down() => core.down();

    /// <summary>Plays the outcome with number <paramref name="num"/>.</summary>
    public void doAct(int num)
    {
        switch (num)
        {
            case 17: Float(); break;
            case 18: SpringJump(); break;
            case 19: case 20:
                // The water, a few steps ahead.
                core.TryFails(Obstacle.River, Player.Position + Player.Forward * 5.5f);
                core.Fail();
                break;
            case 25: case 26: case 27: case 28:
                core.TryFails(Obstacle.Forest, Player.Position);
                core.Fail();
                break;
            case 21: ArmedStrike("punch", iql, iqr); break;
            case 22: ArmedStrike("atack", ig); break;
            case 23: ArmedStrike("punch", xql, xqr); break;
            case 24: ArmedStrike("atack", xg); break;
            case 29: StoneBreak(); break;
            case 30: case 31: case 32: KnockBackFall(); break;
            default:
                if (num >= 33 && num <= 59) Battle(num);
                break;
        }
    }

    // ---------------------------------------------------------------- board 0

    void Float()
    {
        animator.SetTrigger("float");
        Scene.Device.Sound.Play(SoundCue.HeroFloat);
        ShowWithParents(fxl, fxr);
        Tweens.LocalJump(Player, LandingPoint, 15f, 1, 5f)
            .OnComplete(floated);
    }

    void SpringJump()
    {
        animator.SetTrigger("jump");
        ShowWithParents(txl, txr);
        Tweens.Delay(0.5f, springOff);
    }

    static void ShowWithParents(Node left, Node right)
    {
        left.SetActive(true);
        right.SetActive(true);
        left.Parent?.SetActive(true);
        right.Parent?.SetActive(true);
    }

    // ---------------------------------------------------------------- board 1

    void ArmedStrike(string trigger, params ReadOnlySpan<Node> gear)
    {
        Arm(0, gear);
        animator.SetTrigger(trigger);
        Scene.Device.Sound.Play(trigger == "punch" ? SoundCue.GearPunch : SoundCue.GearSwing);
        ffloor();
        gear.CopyTo(struck);
        struckCount = gear.Length;
        Tweens.Delay(3f, strikeOver);
    }

    void StrikeOver()
    {
        movestone();
        forest.SetActive(false);
        for (int i = 0; i < struckCount; i++)
        {
            struck[i].SetActive(false);
            struck[i].GetChild(0).SetActive(false);
        }
        LevelData._levelData.wave++;
        move();
        Player.GetScript<CameraFollow>()!.backOffCamera();
        core.Report();
    }

    /// <summary>The fire floor burn: the fireball lands on the fire floor at 1.1 s and blows the forest over.</summary>
    void ffloor()
    {
        Tweens.Delay(0.6f, fireballOut);
        var landing = NodePlaces.FireLanding(firefloor).Position;
        Tweens.Move(fireball, landing, 0.5f).SetDelay(0.6f).OnComplete(fireballLands);
    }

    void FireballOut()
    {
        fireball.SetActive(true);
        fireball.SetParent(Node, keepWorld: true);
    }

    void FireballLands()
    {
        Scene.Device.Sound.Play(SoundCue.Fireball);
        var rand = Scene.Random;
        for (int i = 0; i < forest.ChildCount; i++)
        {
            var tree = forest.GetChild(i);
            NodePlaces.Unburnt(tree).SetActive(false);
            NodePlaces.Burnt(tree).SetActive(true);
            var trunk = NodePlaces.Trunk(tree);
            var collider = trunk.GetScript<Collider>();
            if (collider != null) collider.Enabled = false;
            var body = trunk.GetScript<Rigidbody>()!;
            body.IsKinematic = false;
            int a1 = rand.Range(3, 8), b1 = rand.Range(0, 2), a2 = rand.Range(3, 8), b2 = rand.Range(0, 2);
            body.AddExplosionForce(1800f, tree.Position + new Vector3(b1 * a1, -8f, b2 * a2), 0f, 1f);
        }
        trees = forest.ChildCount;
        ToppleTrees(NodePlaces.FireLanding(firefloor).Position);
        int count = firefloor.ChildCount;
        for (int i = 0; i < count; i++) firefloor.GetChild(i).GetScript<ParticleEffect>()?.Play();
        // The children past the sixth go to the forest, in order: moving one shifts the ones after
        // it down, so the next to move is always the seventh.
        for (int i = 6; i < count; i++) firefloor.GetChild(6).SetParent(forest, keepWorld: true);
        fireball.SetActive(false);
    }

    // The forest's own trees (the fires that join it later come after them).
    int trees;

    /// <summary>Degrees a blown-over tree comes to lie at (a few short of flat: its crown rests on the ground).</summary>
    public const float ToppledAngle = 84f;
    /// <summary>The fall of a tree, and when the fallen trees burn down to their stumps (before the walk on at 3 s).</summary>
    public const float ToppleSeconds = 0.75f, BurnDownAt = 0.95f, BurnDownSeconds = 0.8f;

    /// <summary>
    /// The blast throws the burning trees over (the shown tree: the loose trunk bodies carry
    /// nothing drawn). Each falls away from the path's middle and from the blast, nearer ones
    /// first, so the way ahead opens; then they burn down to a glow at their foot.
    /// </summary>
    void ToppleTrees(Vector3 blast)
    {
        for (int i = 0; i < trees; i++)
        {
            var tree = forest.GetChild(i);
            var burnt = NodePlaces.Burnt(tree);
            var at = tree.Position;
            var local = tree.LocalPosition;
            // Sideways off the path first, and a little away from the blast.
            var away = at - blast;
            var dir = new Vector3(local.X < 0.5f ? -1f : 1f, 0f, 0.35f * MathF.Sign(away.Z == 0f ? 1f : away.Z));
            dir = Vector3.Normalize(dir);
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            var fallen = Quaternion.CreateFromAxisAngle(axis, ToppledAngle * MathF.PI / 180f);
            float delay = MathF.Min(0.25f, new Vector2(away.X, away.Z).Length() * 0.02f);
            Tweens.LocalRotate(burnt, fallen, ToppleSeconds).SetDelay(delay).SetEase(Ease.InQuad);
        }
        Tweens.Delay(BurnDownAt, treesBurnDown);
    }

    void TreesBurnDown()
    {
        for (int i = 0; i < trees; i++)
            Tweens.Scale(NodePlaces.Burnt(forest.GetChild(i)), new Vector3(0.08f), BurnDownSeconds).SetEase(Ease.InQuad);
    }

    /// <summary>The stone starts to drop after board 1.</summary>
    void movestone() => Tweens.BlendableMoveBy(stone, new Vector3(0f, -70f, 0f), 1.8f);

    // ---------------------------------------------------------------- board 2

    void StoneBreak()
    {
        im.SetActive(true);
        animator.SetTrigger("idle");
        Tweens.Delay(0.15f, stoneBreaks);
    }

    void StoneBreaks()
    {
        Tweens.KillOf(stone);
        stone.SetActive(false);
        Scene.Device.Sound.Play(SoundCue.StoneBreak);
        var broken = NodePlaces.BrokenStone(stone);
        broken.SetActive(true);
        broken.SetParent(stone.Parent, keepWorld: true);
        var rand = Scene.Random;
        var center = stone.Position;
        for (int i = 0; i < broken.ChildCount; i++)
        {
            int a1 = rand.Range(1, 3), b1 = rand.Range(0, 2), a2 = rand.Range(1, 3), b2 = rand.Range(0, 2);
            broken.GetChild(i).GetScript<Rigidbody>()?.AddExplosionForce(1000f, center + new Vector3(b1 * a1, -3f, b2 * a2), 500f, 1f);
        }
        Scene.Destroy(stone, 8f);
        Tweens.Delay(1.2f, stoneBroken);
        brokenStone = broken;
        Tweens.Delay(PiecesSinkAt, sinkStone);
    }

    /// <summary>When the stone's pieces, landed by then, sink into the ground (after the break; the walk on is at 1.2 s).</summary>
    public const float PiecesSinkAt = 2.4f;
    Node brokenStone = null!;

    void KnockBackFall()
    {
        core.TryFails(Obstacle.FallingStone, Player.Position);
        var ragdollNode = NodePlaces.Ragdoll(Player);
        ragdollNode.SetActive(true);
        var ragdoll = ragdollNode.GetScript<RagdollController>()!;
        ragdoll.State = RagdollController.Dead;
        ragdoll.MappingWeight = 1f;
        ragdoll.PinWeight = 0.4f;
        ragdoll.MuscleWeight = 0.4f;
        NodePlaces.HeroTorso(Player).GetScript<Rigidbody>()!.AddForce(KnockBack);
        Tweens.Delay(1.8f, knockedDown);
    }

    void KnockedDown()
    {
        down();
        Fail.ShowPanel();
    }

    // ---------------------------------------------------------------- board 3

    void Battle(int num)
    {
        int k = num - 33;
        int weapon = k % 3;
        int column0 = k / 3 % 3;   // Knife, Gloves, ax
        int column1 = k / 9;       // Bear, Iron, Rope
        battleKind = (WeaponKind)column0;
        switch (column1 * 3 + column0)
        {
            case 0: Arm(weapon, xd); break;
            case 1: Arm(weapon, xql, xqr); break;
            case 2: Arm(weapon, xa); break;
            case 3: Arm(weapon, id); break;
            case 4: Arm(weapon, iql, iqr); break;
            case 5: Arm(weapon, ia); break;
            case 6:
                pd.SetActive(true);
                Crane.SetActive(true);
                startbattle(weapon, pd);
                break;
            case 7: Arm(weapon, pql, pqr); break;
            case 8: Arm(weapon, pa); break;
        }
    }

    /// <summary>Shows the gear nodes, then lights their effect variant <paramref name="weapon"/>.</summary>
    void Arm(int weapon, params ReadOnlySpan<Node> gear)
    {
        for (int i = 0; i < gear.Length; i++) gear[i].SetActive(true);
        for (int i = 0; i < gear.Length; i++) startbattle(weapon, gear[i]);
    }

    /// <summary>Lights effect variant <paramref name="num"/> of a gear node and, on board 3, starts the battle 0.2 s later.</summary>
    void startbattle(int num, Node inode)
    {
        if (LevelData._levelData.wave > 2)
        {
            // Every gear node of one outcome lights the same variant, so one kept weapon serves them all.
            battleWeapon = num;
            Tweens.Delay(0.2f, battleStarts);
        }
        EffectKit.ShowVariant(inode, num);
    }

    void BattleStarts()
    {
        MoveCircle._moveCircle.isCanMove = true;
        Scene.Device.Sound.PlayMusic(MusicCue.HighlandBattle);
        if (Player.GetScript<Rigidbody>() == null) Player.AddScript<Rigidbody>().UseGravity = false;
        Player.GetScript<CameraFollow>()!.battleCamera();
        // How the blows land depends on the weapon's kind: the enemies are told before they run.
        var enemies = enemysBehavior.Node;
        for (int i = 0; i < enemies.ChildCount; i++)
        {
            var enemy = enemies.GetChild(i).GetScript<EnemyRoot>();
            if (enemy != null) enemy.blow = battleKind;
        }
        enemysBehavior.moveEnemy(battleWeapon);
    }
}
