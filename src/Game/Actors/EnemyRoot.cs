using System.Numerics;
using Host;

/// <summary>
/// One enemy of the battle wave: walks straight at the hero, makes the hero attack when close,
/// and dies 0.8 s later (or at once in the hero's hit window), thrown back as a ragdoll.
/// Layout: child 1 the ragdoll (its child 0 the root-bone body), child 2 the animated model
/// (its child 0 the skinned mesh with the figure's look).
/// </summary>
public class EnemyRoot : Script
{
    /// <summary>Distance of the enemy's own attack.</summary>
    public const float AttackRange = 4f;
    /// <summary>Distance at which the hero strikes.</summary>
    public const float HeroStrikeRange = 7f;
    /// <summary>Chase step per frame (not scaled by the frame time).</summary>
    public const float Step = 0.1f;
    /// <summary>The death push: up, and back along the enemy's forward.</summary>
    public static readonly Vector3 DeathLift = new(0f, 30000f, 0f);
    public const float DeathBackForce = -28000f;

    public bool canmove;
    public bool life = true;
    [NotCopied] public Animator? ani;
    [NotCopied] public Node? player;
    [NotCopied] public Tween t;
    public int parnum;
    public bool isgo;
    public Material? _material;

    Action? resume;
    Action? dieAction;
    Action? battleEnd;
    Action? landed;
    Node? hero;

    /// <summary>Seconds from the blow to the body's thud on the ground.</summary>
    public const float FallSeconds = 0.7f;

    protected override void OnCreate()
    {
        resume = () => canmove = true;
        dieAction = die;
        battleEnd = BattleEnd;
        landed = () => Scene?.Device.Sound.Play(SoundCue.EnemyFall);
    }

    /// <summary>Starts the chase; only the first call counts.</summary>
    public void move(Node player, int num)
    {
        if (isgo) return;
        isgo = true;
        ani = NodePlaces.EnemyModel(Node).GetScript<Animator>();
        canmove = true;
        this.player = player;
        ani?.SetTrigger("walk");
        parnum = num;
    }

    protected override void OnUpdate()
    {
        if (!life || !canmove || player == null) return;
        var me = Node;
        me.Rotation = Euler.LookRotation(player.Position - me.Position, Vector3.UnitY);
        me.Translate(me.Forward * Step);
        if (Vector3.Distance(me.Position, player.Position) < AttackRange)
        {
            canmove = false;
            ani?.SetTrigger("atack");
            Scene.Device.Sound.Play(SoundCue.EnemySwing);
            t = Tweens.Delay(2f, resume!);
        }
        if (Vector3.Distance(me.Position, player.Position) < HeroStrikeRange)
        {
            player.GetScript<MovePlayer>()?.attack(parnum);
            Tweens.Delay(0.8f, dieAction!);
        }
    }

    /// <summary>The death: acts once; the last enemy of the group ends the battle 1.5 s later.</summary>
    public void die()
    {
        if (!life) return;
        life = false;
        Scene.Device.Sound.Play(SoundCue.EnemyHit);
        Scene.Device.Sound.Play(SoundCue.EnemyDeath);
        Tweens.Delay(FallSeconds, landed!);
        var me = Node;
        me.Name = "dada";
        canmove = false;
        t.Kill();
        var body = me.GetScript<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var collider = me.GetScript<Collider>();
        if (collider != null) collider.Enabled = false;
        var look = NodePlaces.EnemySkin(me).GetScript<FigureLook>();
        if (look != null) look.Material = _material;
        me.Layer = 9;
        var ragdoll = NodePlaces.Ragdoll(me).GetScript<RagdollController>();
        if (ragdoll != null)
        {
            ragdoll.State = RagdollController.Dead;
            ragdoll.MappingWeight = 1f;
            ragdoll.PinWeight = 0.4f;
            ragdoll.MuscleWeight = 0.4f;
        }
        NodePlaces.EnemyHips(me).GetScript<Rigidbody>()?.AddForce(DeathLift + me.Forward * DeathBackForce);
        Scene.Destroy(me, 3f);
        var group = me.Parent;
        // An enemy killed while still waiting never got the hero: the group knows it.
        hero ??= player ?? group?.GetScript<enemysBehavior>()?.player;
        if (group != null && group.ChildCount == 1) Tweens.Delay(1.5f, battleEnd!);
        me.SetParent(null, keepWorld: true);
    }

    void BattleEnd()
    {
        LevelData._levelData.wave++;
        if (hero != null)
        {
            var mp = hero.GetScript<MovePlayer>();
            if (mp != null) mp.iscan = false;
        }
        MoveCircle._moveCircle.isCanMove = false;
        Scene.Device.Sound.PlayMusic(MusicCue.Highland);
        if (hero != null)
        {
            Tweens.Rotate(hero, Vector3.Zero, 1f);
            hero.GetScript<CameraFollow>()?.ZoomOutCamera();
        }
        Scene.FindWithTag(Tags.Level)?.GetScript<GameBehavior>()?.move();
    }
}
