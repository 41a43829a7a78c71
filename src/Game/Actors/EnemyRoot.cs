using System.Numerics;
using Host;

/// <summary>
/// One enemy of the battle wave: runs straight at the hero (kicking up dust), makes the hero
/// attack when close, and dies 0.8 s later (or at once in the hero's hit window), thrown back as
/// a ragdoll: the blow shows the weapon's effect on it (burnt, shocked or frozen, in a look of
/// its own colour darkened or chilled, never a grey lump) and the weapon's kind in how it flies
/// (a punch throws it furthest, an axe highest, a knife slashes it).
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

    // Set by content as it builds the enemy, before the creation step (each may be left empty).
    /// <summary>The dead look for each weapon effect (fire, lightning, frost); the one of the chase's weapon becomes <see cref="_material"/>.</summary>
    public Material[] deathLooks = [];
    /// <summary>Dust kicked up at the feet while running.</summary>
    public ParticleEffect? chaseDust;
    /// <summary>What each weapon effect does to the body it hits (fire, lightning, frost), played at the blow.</summary>
    public ParticleEffect[] hitEffects = [];
    /// <summary>The slash a knife's blow leaves across the body.</summary>
    public ParticleEffect? slash;
    /// <summary>
    /// The model's bones whose blocks the run exaggerates, in this order: hips, spine, head, left
    /// arm, right arm, left leg, right leg (empty: the plain walk).
    /// </summary>
    public Node[] runBones = [];

    /// <summary>The kind of weapon the hero fights with, told by the level script as the battle starts.</summary>
    public WeaponKind blow;

    /// <summary>How each kind of weapon throws an enemy it kills, as factors on the death push: lift, push back.</summary>
    public static (float lift, float back) Throw(WeaponKind kind) => kind switch
    {
        WeaponKind.Gloves => (0.8f, 1.45f),
        WeaponKind.Axe => (1.35f, 1.0f),
        _ => (1f, 1f),
    };

    Action? resume;
    Action? dieAction;
    Action? battleEnd;
    Action? landed;
    Node? hero;

    /// <summary>Seconds from the blow to the body's thud on the ground.</summary>
    public const float FallSeconds = 0.7f;

    // The run drawn over the walk: each block of the run bones, its bone and its resting placement.
    MeshRenderer[] runMeshes = [];
    int[] runBoneOf = [];
    Vector3[] restOffset = [];
    Quaternion[] restTurn = [];
    bool runDrawn;

    protected override void OnCreate()
    {
        var meshes = new List<MeshRenderer>();
        var boneOf = new List<int>();
        for (int b = 0; b < runBones.Length; b++)
        {
            var scripts = runBones[b].Scripts;
            for (int i = 0; i < scripts.Count; i++)
                if (scripts[i] is MeshRenderer m) { meshes.Add(m); boneOf.Add(b); }
        }
        runMeshes = meshes.ToArray();
        runBoneOf = boneOf.ToArray();
        restOffset = new Vector3[runMeshes.Length];
        restTurn = new Quaternion[runMeshes.Length];
        for (int i = 0; i < runMeshes.Length; i++)
        {
            restOffset[i] = runMeshes[i].Offset;
            restTurn[i] = runMeshes[i].OffsetRotation;
        }
        resume = Resume;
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
        if (num >= 0 && num < deathLooks.Length) _material = deathLooks[num];
        chaseDust?.Play();
    }

    void Resume()
    {
        canmove = true;
        if (life) chaseDust?.Play();
    }

    protected override void OnUpdate()
    {
        DrawRun(life && canmove && player != null && ani != null && ani.CurrentState == "walk");
        if (!life || !canmove || player == null) return;
        var me = Node;
        me.Rotation = Euler.LookRotation(player.Position - me.Position, Vector3.UnitY);
        me.Translate(me.Forward * Step);
        if (Vector3.Distance(me.Position, player.Position) < AttackRange)
        {
            canmove = false;
            chaseDust?.Stop();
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

    /// <summary>The walk's cycle (its clip's length), which the drawn run keeps step with.</summary>
    public const float StrideSeconds = 0.7f;
    /// <summary>What the run adds to the walk, in degrees: the lean, the arms' and the legs' swing; and its bob in units.</summary>
    public const float RunLean = 16f, RunArms = 30f, RunLegs = 20f, RunBob = 0.16f;

    /// <summary>
    /// Draws the chase as a run: the blocks lean further in, pump their fists harder, stride
    /// longer and bob on every step, by moving the blocks on their bones. The bones themselves
    /// (and the hit parts that follow them) keep the walk's pose, so who is hit when stays as it was.
    /// </summary>
    void DrawRun(bool running)
    {
        if (runMeshes.Length == 0 || (!running && !runDrawn)) return;
        runDrawn = running;
        float phase = running ? ani!.StateTime * MathF.Tau / StrideSeconds : 0f;
        float c = MathF.Cos(phase), bob = running ? RunBob * MathF.Abs(MathF.Sin(phase)) : 0f;
        var lean = running ? Euler.ToQuaternion(new Vector3(RunLean, 0, 0)) : Quaternion.Identity;
        for (int i = 0; i < runMeshes.Length; i++)
        {
            int b = runBoneOf[i];
            var bone = runBones[b];
            var turn = Quaternion.Identity;
            var shift = Vector3.Zero;
            if (running)
            {
                switch (b)
                {
                    case 1: turn = lean; break;
                    case 3: turn = Euler.ToQuaternion(new Vector3(RunArms * c, 0, 0)); break;
                    case 4: turn = Euler.ToQuaternion(new Vector3(-RunArms * c, 0, 0)); break;
                    case 5: turn = Euler.ToQuaternion(new Vector3(-RunLegs * c, 0, 0)); break;
                    case 6: turn = Euler.ToQuaternion(new Vector3(RunLegs * c, 0, 0)); break;
                }
                // The head and the arms go with the leaning body: their joints' move, in their own frame.
                if (b is 2 or 3 or 4)
                {
                    var joint = bone.LocalPosition;
                    shift = Vector3.Transform(Vector3.Transform(joint, lean) - joint, Quaternion.Inverse(bone.LocalRotation));
                }
                shift += Vector3.Transform(new Vector3(0, bob, 0), Quaternion.Inverse(bone.Rotation) * Node.Rotation);
            }
            var m = runMeshes[i];
            m.Offset = Vector3.Transform(restOffset[i], turn) + shift;
            m.OffsetRotation = turn * restTurn[i];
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
        chaseDust?.Stop();
        if (parnum >= 0 && parnum < hitEffects.Length) hitEffects[parnum].Play();
        if (blow == WeaponKind.Knife) slash?.Play();
        me.Layer = 9;
        var ragdoll = NodePlaces.Ragdoll(me).GetScript<RagdollController>();
        if (ragdoll != null)
        {
            ragdoll.State = RagdollController.Dead;
            ragdoll.MappingWeight = 1f;
            ragdoll.PinWeight = 0.4f;
            ragdoll.MuscleWeight = 0.4f;
        }
        var (lift, back) = Throw(blow);
        NodePlaces.EnemyHips(me).GetScript<Rigidbody>()?.AddForce(DeathLift * lift + me.Forward * (DeathBackForce * back));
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
