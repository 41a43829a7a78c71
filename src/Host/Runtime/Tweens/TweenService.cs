using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Host;

/// <summary>
/// The tween service: moves, rotations, scales, punches, jumps and value tweens, advanced once a
/// frame after the updates (scaled tweens by scaled time, time-scale-ignoring ones by real time).
/// <para>
/// Tweens run in the order they were started. A tween started before <see cref="Update"/> advances
/// in it; one started during it (from a completion) first advances in the next frame. Start values
/// are read when a tween first advances, after its delay. Tweens never stop one another: several on
/// one node and property run side by side, the later-started one writing last.
/// </para>
/// <para>
/// Records are pooled: a dead record leaves the run list only between updates, so a record is never
/// reused while an update is walking past it, and the list keeps start order.
/// </para>
/// </summary>
public sealed partial class TweenService
{
    readonly Scene scene;
    readonly List<TweenRecord> running = new(64);
    readonly Stack<TweenRecord> free = new(64);
    int activeCount;
    int created;
    bool hasDead;
    bool updating;

    internal TweenService(Scene scene) { this.scene = scene; }

    /// <summary>
    /// Makes pooled records up front until the pool holds <paramref name="records"/> in all, so a
    /// game that knows its busiest moment makes no record in the middle of play.
    /// </summary>
    public void Reserve(int records)
    {
        if (running.Capacity < records) running.Capacity = records;
        free.EnsureCapacity(records);
        while (created < records) { free.Push(new TweenRecord(this)); created++; }
    }

    /// <summary>Tweens that have neither ended nor been killed.</summary>
    public int ActiveCount => activeCount;

    /// <summary>Records ever made; stays flat once the pool has warmed up.</summary>
    internal int PoolSize => created;

    // ---------------------------------------------------------------- moves

    public Tween Move(Node n, Vector3 worldTarget, float duration) => StartVector(TweenKind.Move, n, worldTarget, duration);
    public Tween LocalMove(Node n, Vector3 localTarget, float duration) => StartVector(TweenKind.LocalMove, n, localTarget, duration);

    /// <summary>Moves the world x only; y and z keep whatever other code sets meanwhile.</summary>
    public Tween MoveX(Node n, float worldValue, float duration) => StartAxis(TweenKind.MoveAxis, n, 0, worldValue, duration);
    public Tween MoveY(Node n, float worldValue, float duration) => StartAxis(TweenKind.MoveAxis, n, 1, worldValue, duration);
    public Tween MoveZ(Node n, float worldValue, float duration) => StartAxis(TweenKind.MoveAxis, n, 2, worldValue, duration);
    public Tween LocalMoveX(Node n, float localValue, float duration) => StartAxis(TweenKind.LocalMoveAxis, n, 0, localValue, duration);
    public Tween LocalMoveY(Node n, float localValue, float duration) => StartAxis(TweenKind.LocalMoveAxis, n, 1, localValue, duration);
    public Tween LocalMoveZ(Node n, float localValue, float duration) => StartAxis(TweenKind.LocalMoveAxis, n, 2, localValue, duration);

    /// <summary>Moves by a world offset, adding each frame's change to wherever the node is, so several add up.</summary>
    public Tween BlendableMoveBy(Node n, Vector3 worldOffset, float duration) => StartVector(TweenKind.BlendMove, n, worldOffset, duration);
    public Tween BlendableLocalMoveBy(Node n, Vector3 localOffset, float duration) => StartVector(TweenKind.BlendLocalMove, n, localOffset, duration);

    // ---------------------------------------------------------------- rotations and scale

    /// <summary>Turns to a world rotation given as Euler degrees, the short way.</summary>
    public Tween Rotate(Node n, Vector3 worldEuler, float duration) => StartRotation(TweenKind.Rotate, n, Euler.ToQuaternion(worldEuler), duration);
    public Tween Rotate(Node n, Quaternion worldRotation, float duration) => StartRotation(TweenKind.Rotate, n, worldRotation, duration);
    public Tween LocalRotate(Node n, Vector3 localEuler, float duration) => StartRotation(TweenKind.LocalRotate, n, Euler.ToQuaternion(localEuler), duration);
    public Tween LocalRotate(Node n, Quaternion localRotation, float duration) => StartRotation(TweenKind.LocalRotate, n, localRotation, duration);

    /// <summary>
    /// Turns by Euler degrees about the node's own axes, counting whole turns: (0, 0, -720) spins
    /// twice and ends where it began. Changes other code makes to the rotation meanwhile are kept.
    /// </summary>
    public Tween LocalRotateBy(Node n, Vector3 eulerBy, float duration) => StartVector(TweenKind.LocalRotateBy, n, eulerBy, duration);

    public Tween Scale(Node n, Vector3 target, float duration) => StartVector(TweenKind.Scale, n, target, duration);

    /// <summary>
    /// Swings the local scale towards original + <paramref name="punch"/> and back, shrinking each
    /// swing, and ends on the original scale. <paramref name="vibrato"/> is swings per second;
    /// <paramref name="elasticity"/> (0..1) is how far swings go past the original the other way.
    /// </summary>
    public Tween PunchScale(Node n, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var r = Rent(TweenKind.Punch, Require(n), duration);
        r.To = punch;
        r.Count = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * r.Duration));
        r.Power = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        return new Tween(r);
    }

    // ---------------------------------------------------------------- jumps

    /// <summary>Travels to a world target in <paramref name="numJumps"/> hops, each an arc <paramref name="jumpPower"/> high; lands exactly on the target.</summary>
    public Tween Jump(Node n, Vector3 worldTarget, float jumpPower, int numJumps, float duration) => StartJump(TweenKind.Jump, n, worldTarget, jumpPower, numJumps, duration);
    public Tween LocalJump(Node n, Vector3 localTarget, float jumpPower, int numJumps, float duration) => StartJump(TweenKind.LocalJump, n, localTarget, jumpPower, numJumps, duration);

    Tween StartJump(TweenKind kind, Node n, Vector3 target, float power, int jumps, float duration)
    {
        var r = Rent(kind, Require(n), duration);
        r.To = target;
        r.Power = float.IsFinite(power) ? power : 0f;
        r.Count = Math.Max(1, jumps);
        return new Tween(r);
    }

    // ---------------------------------------------------------------- values

    public Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var r = Rent(TweenKind.IntTo, null, duration);
        r.IntGet = getter; r.IntSet = setter; r.ITo = end;
        return new Tween(r);
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var r = Rent(TweenKind.FloatTo, null, duration);
        r.FloatGet = getter; r.FloatSet = setter; r.FTo = end;
        return new Tween(r);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var r = Rent(TweenKind.VectorTo, null, duration);
        r.VecGet = getter; r.VecSet = setter; r.To = end;
        return new Tween(r);
    }

    static readonly Func<int> Zero = static () => 0;
    static readonly Action<int> Ignore = static _ => { };

    /// <summary>A delayed call: an int tween from 0 to 1 that runs <paramref name="done"/> when it ends.</summary>
    public Tween Delay(float seconds, Action done, bool ignoreTimeScale = false) =>
        To(Zero, Ignore, 1, seconds).SetEase(Ease.Linear).SetIgnoreTimeScale(ignoreTimeScale).OnComplete(done);

    // ---------------------------------------------------------------- kills

    /// <summary>Kills every tween of a node (or with <see cref="Tween.SetTarget"/> set to <paramref name="target"/>), without completing any.</summary>
    public int KillOf(object target)
    {
        if (target == null) return 0;
        int killed = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Alive && (ReferenceEquals(r.Node, target) || ReferenceEquals(r.Target, target)))
            {
                Retire(r);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween without completing any. Allowed inside a completion.</summary>
    public int KillAll()
    {
        int killed = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Alive) continue;
            Retire(r);
            killed++;
        }
        return killed;
    }

    internal void Retire(TweenRecord r)
    {
        if (!r.Alive) return;
        r.Release();
        activeCount--;
        hasDead = true;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Advances every running tween: scaled ones by <paramref name="scaledDelta"/>, time-scale-ignoring ones by <paramref name="realDelta"/>.</summary>
    public void Update(float scaledDelta, float realDelta)
    {
        if (updating) return;   // a setter that steps the service again would walk the list twice
        scaledDelta = Seconds(scaledDelta);
        realDelta = Seconds(realDelta);
        if (hasDead) Compact();
        Exception? failure = null;
        updating = true;
        try
        {
            // Only tweens started before this update: one started by a completion waits for the next frame.
            int n = running.Count;
            for (int i = 0; i < n; i++)
            {
                var r = running[i];
                if (!r.Alive) continue;
                try { Advance(r, r.IgnoreTimeScale ? realDelta : scaledDelta); }
                catch (Exception e)
                {
                    Retire(r);
                    scene.Log.Error($"tween failed: {e}");
                    failure ??= e;
                }
            }
        }
        finally
        {
            updating = false;
            if (hasDead) Compact();
        }
        if (failure != null && scene.RethrowScriptErrors) ExceptionDispatchInfo.Throw(failure);
    }

    void Advance(TweenRecord r, float dt)
    {
        var node = r.Node;
        if (node != null && node.IsDestroying) { Retire(r); return; }

        if (!r.Begun)
        {
            if (r.DelayLeft > 0f)
            {
                r.DelayLeft -= dt;
                if (r.DelayLeft > 0f) return;
                dt = -r.DelayLeft;   // the rest of this frame plays
                r.DelayLeft = 0f;
            }
            r.Begun = true;
            Begin(r);
            if (!r.Alive) return;   // a getter may kill
        }

        long wraps;
        if (r.Duration <= 0f) wraps = 1;    // one loop per frame, so endless zero-length loops cannot hang
        else
        {
            r.Elapsed += dt;
            if (r.Elapsed < r.Duration) { Apply(r, r.Elapsed / r.Duration); return; }
            float whole = MathF.Floor(r.Elapsed / r.Duration);
            wraps = whole >= 1e9f ? 1_000_000_000 : (long)whole;
        }

        if (r.Loops >= 0 && r.LoopIndex + wraps >= r.Loops) { Finish(r); return; }

        if (r.Duration <= 0f) Apply(r, 1f);
        else
        {
            r.Elapsed -= wraps * r.Duration;
            if (!(r.Elapsed >= 0f && r.Elapsed < r.Duration)) r.Elapsed = 0f;
        }
        if (r.LoopType == LoopType.Incremental) Shift(r, wraps);
        r.LoopIndex += wraps;
        if (r.Duration > 0f) Apply(r, r.Elapsed / r.Duration);
    }

    void Finish(TweenRecord r)
    {
        r.Elapsed = r.Duration;
        r.LoopIndex = r.Loops - 1;  // Apply mirrors a yoyo whose last loop runs backwards: it ends at its start
        Apply(r, 1f);
        if (!r.Alive) return;   // a setter may kill
        var done = r.Done;
        Retire(r);
        done?.Invoke();
    }

    /// <summary>Reads the start value, once, when the tween first advances.</summary>
    static void Begin(TweenRecord r)
    {
        var n = r.Node;
        switch (r.Kind)
        {
            case TweenKind.Move: case TweenKind.Jump: r.From = n!.Position; break;
            case TweenKind.LocalMove: case TweenKind.LocalJump: r.From = n!.LocalPosition; break;
            case TweenKind.MoveAxis: r.FFrom = Component(n!.Position, r.Axis); break;
            case TweenKind.LocalMoveAxis: r.FFrom = Component(n!.LocalPosition, r.Axis); break;
            case TweenKind.BlendMove: case TweenKind.BlendLocalMove: r.From = Vector3.Zero; r.Last = Vector3.Zero; break;
            case TweenKind.Rotate: r.QFrom = n!.Rotation; break;
            case TweenKind.LocalRotate: r.QFrom = n!.LocalRotation; break;
            case TweenKind.LocalRotateBy:
                r.From = Vector3.Zero; r.Last = Vector3.Zero;
                r.QFrom = n!.LocalRotation; r.QLast = r.QFrom;
                break;
            case TweenKind.Scale: case TweenKind.Punch: r.From = n!.LocalScale; break;
            case TweenKind.IntTo: r.IFrom = r.IntGet!(); break;
            case TweenKind.FloatTo: r.FFrom = r.FloatGet!(); break;
            case TweenKind.VectorTo: r.From = r.VecGet!(); break;
        }
    }

    /// <summary>Writes the value at loop progress <paramref name="t"/> (0..1, before easing and yoyo).</summary>
    static void Apply(TweenRecord r, float t)
    {
        if (r.LoopType == LoopType.Yoyo && (r.LoopIndex & 1) == 1) t = 1f - t;
        float e = Easing.Evaluate(r.Ease, t);
        var n = r.Node;
        switch (r.Kind)
        {
            case TweenKind.Move: n!.Position = Lerp(r.From, r.To, e); break;
            case TweenKind.LocalMove: n!.LocalPosition = Lerp(r.From, r.To, e); break;
            case TweenKind.MoveAxis:
                n!.Position = WithComponent(n.Position, r.Axis, Lerp(r.FFrom, r.FTo, e));
                break;
            case TweenKind.LocalMoveAxis:
                n!.LocalPosition = WithComponent(n.LocalPosition, r.Axis, Lerp(r.FFrom, r.FTo, e));
                break;
            case TweenKind.BlendMove:
            {
                var v = Lerp(r.From, r.To, e);
                n!.Position += v - r.Last;
                r.Last = v;
                break;
            }
            case TweenKind.BlendLocalMove:
            {
                var v = Lerp(r.From, r.To, e);
                n!.LocalPosition += v - r.Last;
                r.Last = v;
                break;
            }
            case TweenKind.Rotate: n!.Rotation = Quaternion.Normalize(Quaternion.Slerp(r.QFrom, r.QTo, e)); break;
            case TweenKind.LocalRotate: n!.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(r.QFrom, r.QTo, e)); break;
            case TweenKind.LocalRotateBy:
            {
                var current = n!.LocalRotation;
                // Someone else turned the node since our last write: carry their change into the base.
                if (current != r.QLast)
                    r.QFrom = Quaternion.Normalize(current * Quaternion.Inverse(Euler.ToQuaternion(r.Last)));
                var angles = Lerp(r.From, r.To, e);
                var q = Quaternion.Normalize(r.QFrom * Euler.ToQuaternion(angles));
                n.LocalRotation = q;
                r.QLast = q;
                r.Last = angles;
                break;
            }
            case TweenKind.Scale: n!.LocalScale = Lerp(r.From, r.To, e); break;
            case TweenKind.Punch: n!.LocalScale = r.From + r.To * PunchWave(e, r.Count, r.Power); break;
            case TweenKind.Jump: n!.Position = Lerp(r.From, r.To, e) + new Vector3(0f, Arc(t, r.Count) * r.Power, 0f); break;
            case TweenKind.LocalJump: n!.LocalPosition = Lerp(r.From, r.To, e) + new Vector3(0f, Arc(t, r.Count) * r.Power, 0f); break;
            case TweenKind.IntTo: r.IntSet!(r.IFrom + (int)Math.Round(((long)r.ITo - r.IFrom) * (double)e)); break;
            case TweenKind.FloatTo: r.FloatSet!(Lerp(r.FFrom, r.FTo, e)); break;
            case TweenKind.VectorTo: r.VecSet!(Lerp(r.From, r.To, e)); break;
        }
    }

    /// <summary>Incremental loops: each new loop starts where the last ended and changes by as much.</summary>
    static void Shift(TweenRecord r, long wraps)
    {
        switch (r.Kind)
        {
            case TweenKind.MoveAxis: case TweenKind.LocalMoveAxis: case TweenKind.FloatTo:
            {
                float d = (r.FTo - r.FFrom) * wraps;
                r.FFrom += d; r.FTo += d;
                break;
            }
            case TweenKind.IntTo:
            {
                long d = ((long)r.ITo - r.IFrom) * wraps;
                r.IFrom = Clamp(r.IFrom + d); r.ITo = Clamp(r.ITo + d);
                break;
            }
            case TweenKind.Rotate: case TweenKind.LocalRotate:
            {
                var step = Quaternion.Normalize(r.QTo * Quaternion.Inverse(r.QFrom));
                long k = Math.Min(wraps, 64);   // beyond that the turn has lost all meaning anyway
                for (long i = 0; i < k; i++) { r.QFrom = r.QTo; r.QTo = Quaternion.Normalize(step * r.QTo); }
                break;
            }
            case TweenKind.Punch:
                break;  // the rest scale is the anchor; a punch only restarts
            default:
            {
                var d = (r.To - r.From) * wraps;
                r.From += d; r.To += d;
                break;
            }
        }
    }

    static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    /// <summary>Height of the hop at time <paramref name="t"/>: a parabola per hop, 1 at each hop's top, 0 at landing.</summary>
    static float Arc(float t, int hops)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        float x = t * hops;
        float f = x - MathF.Floor(x);
        return 4f * f * (1f - f);
    }

    /// <summary>Decaying swings: half-waves alternately towards the punch and (scaled by elasticity) away, 0 at both ends.</summary>
    static float PunchWave(float u, int halfSwings, float elasticity)
    {
        if (!(u > 0f) || u >= 1f) return 0f;
        float x = u * halfSwings;
        int k = (int)x;
        float wave = MathF.Sin(MathF.PI * (x - k));
        float side = (k & 1) == 0 ? 1f : -elasticity;
        return (1f - u) * side * wave;
    }

    // ---------------------------------------------------------------- pool

    TweenRecord Rent(TweenKind kind, Node? node, float duration)
    {
        if (hasDead && !updating) Compact();
        TweenRecord r;
        if (free.Count > 0) r = free.Pop();
        else { r = new TweenRecord(this); created++; }
        r.Reset(kind, node, Seconds(duration));
        running.Add(r);
        activeCount++;
        return r;
    }

    /// <summary>Drops dead records from the run list, keeping the order of the rest, and pools them.</summary>
    void Compact()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Alive) running[w++] = r;
            else free.Push(r);
        }
        running.RemoveRange(w, running.Count - w);
        hasDead = false;
    }

    Tween StartVector(TweenKind kind, Node n, Vector3 end, float duration)
    {
        var r = Rent(kind, Require(n), duration);
        r.To = end;
        return new Tween(r);
    }

    Tween StartAxis(TweenKind kind, Node n, int axis, float end, float duration)
    {
        var r = Rent(kind, Require(n), duration);
        r.Axis = axis;
        r.FTo = end;
        return new Tween(r);
    }

    Tween StartRotation(TweenKind kind, Node n, Quaternion end, float duration)
    {
        var r = Rent(kind, Require(n), duration);
        r.QTo = Quaternion.Normalize(end);
        return new Tween(r);
    }

    static Node Require(Node n)
    {
        ArgumentNullException.ThrowIfNull(n);
        return n;
    }

    /// <summary>Durations, delays and frame times: negative, NaN or infinite count as 0.</summary>
    internal static float Seconds(float s) => float.IsFinite(s) && s > 0f ? s : 0f;

    // Lerps written as a*(1-t) + b*t so t = 1 gives b exactly and the tween lands on its target.
    static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
