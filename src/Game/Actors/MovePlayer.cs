using System.Numerics;
using Host;

/// <summary>
/// The hero controller on the hero's root node: walks the waypoint path (arrival opens the board
/// of the current wave or wins the level), turns joystick input into camera-relative movement,
/// plays the attack, and hands the hero's position to the camera rig every frame.
/// </summary>
public class MovePlayer : Script
{
    /// <summary>Battle bounds on the local position (relative to the hero's parent).</summary>
    public const float MinX = -8.68f, MaxX = 6.92f, MinZ = 18.4f, MaxZ = 102f;
    /// <summary>Longest <see cref="_moveDir"/>, in joystick canvas units.</summary>
    public const float MaxMove = 95f;

    /// <summary>Local Euler angles of the camera while walking; at a stop it tilts 15 degrees further down.</summary>
    public Vector3 ang;
    public Vector3 _moveDir;
    public float MoveSpeed = 0.2f;
    // Set by content as it builds the scene, before the creation step.
    public CameraFollow cf = null!;
    public bool canmove = true;
    public bool canatk = true;
    // Set by content as it builds the scene, before the creation step.
    public Animator animator = null!;
    public bool isattack;
    public bool iscan;
    // Set by content as it builds the scene, before the creation step.
    /// <summary>Attack effect templates by weapon index (0 fire, 1 lightning, 2 frost).</summary>
    public Node[] par = null!;
    public ParticleEffect coinp = null!;
    public Node _maincamera = null!;

    protected override void OnStart()
    {
        MoveCircle._moveCircle._onJoyStickInput2.Add(onInput);
        LevelController._levelController.action.Add(onTeardown);
        cf = Node.GetScript<CameraFollow>()!;
    }

    public void OnJoyStickInput(Vector2 inputDir)
    {
        if (!canmove) return;
        float yaw = _maincamera.LocalEulerAngles.Y;
        var wanted = Vector3.Transform(new Vector3(inputDir.X, 0, inputDir.Y), Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        wanted.Y = 0;
        float f = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        _moveDir = Vector3.Lerp(_moveDir, wanted, f);
        float len = _moveDir.Length();
        if (len > 0.01f && f > 0f)
        {
            var look = Euler.LookRotation(_moveDir, Vector3.UnitY);
            Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(Node.Rotation, look, f));
        }
        if (len > MaxMove) _moveDir *= MaxMove / len;
        if (inputDir.X != 0 && inputDir.Y != 0) iscan = true;
    }

    protected override void OnLateUpdate()
    {
        if (!canmove) return;
        var step = _moveDir * (Time.DeltaTime * MoveSpeed);
        if (step != Vector3.Zero) Node.Translate(step);
        cf.ovec = Node.Position;
        if (!iscan) return;
        // Each snap is a zero-length tween, so it lands at the tween service's next update.
        if (Node.LocalPosition.X > MaxX) Tweens.LocalMoveX(Node, MaxX, 0f);
        if (Node.LocalPosition.X < MinX) Tweens.LocalMoveX(Node, MinX, 0f);
        if (Node.LocalPosition.Z > MaxZ) Tweens.LocalMoveZ(Node, MaxZ, 0f);
        if (Node.LocalPosition.Z < MinZ) Tweens.LocalMoveZ(Node, MinZ, 0f);
    }

    /// <summary>Walks to <paramref name="target"/> at about 33 units per second; arrival opens the next board or wins.</summary>
    public void MoveToWayPoint(Node target)
    {
        float distance = Vector3.Distance(Node.Position, target.Position);
        Tweens.LocalRotate(_maincamera, ang, 1f).SetIgnoreTimeScale(true);
        Tweens.Move(Node, target.Position, distance * 0.03f).SetEase(Ease.Linear).OnComplete(arrive);
    }

    // The walk's, the stop's and the strike's steps, made with the hero (in the frame that copies the
    // level): made at their first use instead, the first walk, stop and attack of every level allocated.
    readonly Action arrive, openBoard, strike, strikeOver, rearm;
    readonly Func<float> getTimeScale;
    readonly Action<float> setTimeScale;
    // The joystick's and the teardown's subscribers, made with the hero too (its start is the first tap's frame).
    readonly Action<Vector2> onInput;
    readonly Action onTeardown;

    public MovePlayer()
    {
        onInput = OnJoyStickInput;
        onTeardown = BeDestory;
        arrive = Arrive;
        getTimeScale = () => Time.TimeScale;
        setTimeScale = v => Time.TimeScale = v;
        openBoard = OpenBoard;
        strike = Strike;
        strikeOver = () => isattack = false;
        rearm = () => canatk = true;
    }

    void Arrive()
    {
        Tweens.LocalRotate(_maincamera, new Vector3(ang.X + Motion.StopTilt(Scene), ang.Y, ang.Z), 1f).SetIgnoreTimeScale(true);
        var ld = LevelData._levelData;
        if (ld.wave == ld.gameData[ld.level].Length)
        {
            canmove = false;
            coinp.Play();
            animator.SetTrigger("win");
            Scene.Device.Sound.Play(SoundCue.Win);
            Tweens.Delay(2f, static () => Win.ShowPanel());
            return;
        }
        Tweens.To(getTimeScale, setTimeScale, 0f, 0.5f)
            .SetIgnoreTimeScale(true)
            .OnComplete(openBoard);
    }

    void OpenBoard()
    {
        Scene.Device.Sound.MusicSoft = true;
        gameImg.ShowPanel();
        var board = gameImg.Board;
        var ld = LevelData._levelData;
        var size = ld.gameSize[ld.level][ld.wave];
        board.setImgs(size[0], size[1], 0f, ld.gameData[ld.level][ld.wave]);
    }

    // An enemy in reach asks for an attack every frame: the strike reads its effect number from here
    // rather than from a closure made at each ask.
    int strikeEffect;

    /// <summary>Starts an attack with the effect of weapon <paramref name="parnum"/>: hit window 0.8 s to 1.2 s, next attack from 1.6 s.</summary>
    public void attack(int parnum)
    {
        if (!canmove || !canatk) return;
        canatk = false;
        animator.SetTrigger("attack2");
        // No second attack can start before this one's strike (rearmed at 1.6 s, struck at 0.8 s).
        strikeEffect = parnum;
        Tweens.Delay(0.1f, strike).SetDelay(0.7f);
        Tweens.Delay(1.6f, rearm);
    }

    void Strike()
    {
        isattack = true;
        Scene.Device.Sound.Play(SoundCue.Strike(strikeEffect));
        var template = par[strikeEffect];
        var fx = Scene.Instantiate(template);
        fx.SetActive(true);
        fx.GetScript<ParticleEffect>()?.Play();
        fx.SetPositionAndRotation(template.Position, template.Rotation);
        Scene.Destroy(fx, 3f);
        Tweens.Delay(0.1f, strikeOver).SetDelay(0.3f);
    }

    /// <summary>
    /// Contact: an enemy body part inside the hero's trigger volume during the hit window dies;
    /// its tag is cleared so later contacts with it are ignored.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        var part = other.Node;
        if (part.Tag != Tags.Enemy || !isattack) return;
        part.Tag = Node.Untagged;
        part.GetScript<enemyBehavior>()!.rootnode.GetScript<EnemyRoot>()!.die();
    }

    /// <summary>Level teardown: stop listening to the joystick and the level controller.</summary>
    public void BeDestory()
    {
        MoveCircle._moveCircle._onJoyStickInput2.Remove(onInput);
        LevelController._levelController.action.Remove(onTeardown);
    }
}
