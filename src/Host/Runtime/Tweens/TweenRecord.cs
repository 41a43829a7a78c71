using System.Numerics;

namespace Host;

internal enum TweenKind : byte
{
    Move, LocalMove, MoveAxis, LocalMoveAxis, BlendMove, BlendLocalMove,
    Rotate, LocalRotate, LocalRotateBy, Scale, Punch, Jump, LocalJump,
    IntTo, FloatTo, VectorTo,
}

/// <summary>
/// One pooled tween. The service keeps these in start order and reuses dead ones; the generation
/// goes up whenever a tween ends, so handles to the old tween go stale.
/// </summary>
internal sealed class TweenRecord(TweenService owner)
{
    public readonly TweenService Owner = owner;
    public int Generation;
    public bool Alive;
    public bool Begun;          // start value read (delay over)

    public TweenKind Kind;
    public Node? Node;
    public object? Target;
    public Action? Done;

    public float Duration;
    public float DelayLeft;
    public float Elapsed;       // into the current loop
    public long LoopIndex;      // current loop, from 0
    public int Loops;           // total plays; -1 endless
    public LoopType LoopType;
    public Ease Ease;
    public bool IgnoreTimeScale;

    // Start and end values; which ones a kind uses is up to the kind.
    public Vector3 From, To, Last;
    public Quaternion QFrom, QTo, QLast;
    public float FFrom, FTo;
    public int IFrom, ITo;
    public int Axis;            // single-axis moves: 0 x, 1 y, 2 z
    public int Count;           // jumps; punch half-swings
    public float Power;         // jump height; punch elasticity

    public Func<int>? IntGet; public Action<int>? IntSet;
    public Func<float>? FloatGet; public Action<float>? FloatSet;
    public Func<Vector3>? VecGet; public Action<Vector3>? VecSet;

    public void Reset(TweenKind kind, Node? node, float duration)
    {
        Kind = kind; Node = node; Target = null; Done = null;
        Duration = duration; DelayLeft = 0f; Elapsed = 0f; LoopIndex = 0; Loops = 1;
        LoopType = LoopType.Restart; Ease = Ease.OutQuad; IgnoreTimeScale = false;
        Begun = false; Alive = true;
        From = To = Last = default;
        QFrom = QTo = QLast = Quaternion.Identity;
        FFrom = FTo = 0f; IFrom = ITo = 0; Axis = 0; Count = 0; Power = 0f;
    }

    /// <summary>Drops every reference so a dead record keeps no node or closure alive.</summary>
    public void Release()
    {
        Alive = false;
        Generation++;
        Node = null; Target = null; Done = null;
        IntGet = null; IntSet = null; FloatGet = null; FloatSet = null; VecGet = null; VecSet = null;
    }
}
