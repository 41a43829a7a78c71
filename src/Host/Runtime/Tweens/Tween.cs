namespace Host;

/// <summary>
/// A handle to a running tween: the pooled record plus the generation it had when the tween
/// started. Once the tween ends, is killed, or its record is reused, the generations differ and
/// every call through this handle does nothing (setters return the handle unchanged, queries give
/// false or 0). The default handle is never valid.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenRecord? record;
    readonly int generation;

    internal Tween(TweenRecord record) { this.record = record; generation = record.Generation; }

    TweenRecord? Live => record != null && record.Alive && record.Generation == generation ? record : null;

    /// <summary>The tween has not ended, been killed or been recycled.</summary>
    public bool IsValid => Live != null;

    /// <summary>The tween is running, its start delay included (tweens have no pause, so this follows <see cref="IsValid"/>).</summary>
    public bool IsPlaying => Live != null;

    /// <summary>Length of one loop in seconds (0 for a stale handle).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played into the current loop, start delay excluded (0 for a stale handle).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    public Tween SetEase(Ease ease)
    {
        var r = Live;
        if (r != null) r.Ease = ease;
        return this;
    }

    /// <summary>Waits this long before the tween reads its start value. Counts real time when the tween ignores the time scale.</summary>
    public Tween SetDelay(float seconds)
    {
        var r = Live;
        if (r != null && !r.Begun) r.DelayLeft = TweenService.Seconds(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1 or any negative: endless, so no completion).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var r = Live;
        if (r != null)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time, so a time scale of 0 does not freeze it.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        var r = Live;
        if (r != null) r.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the last loop ends (never on a kill). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? done)
    {
        var r = Live;
        if (r != null) r.Done = done;
        return this;
    }

    /// <summary>An extra object that <see cref="TweenService.KillOf"/> matches (value tweens have no node).</summary>
    public Tween SetTarget(object? target)
    {
        var r = Live;
        if (r != null) r.Target = target;
        return this;
    }

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Kill()
    {
        var r = Live;
        r?.Owner.Retire(r);
    }

    public bool Equals(Tween other) => ReferenceEquals(record, other.record) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(record, generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
