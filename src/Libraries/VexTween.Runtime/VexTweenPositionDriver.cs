/*
 * Moves a node at constant speed: a start call stores the target, the choice of space and a speed
 * worked out from the present position, Advance adds speed times dt, and WriteTarget sets the
 * exact target.
 */
using System.Numerics;

namespace VexTween;

/// <summary>Tweens its node's world or local position.</summary>
public sealed class VexTweenPositionDriver : VexTweenDriverBase
{
    Vector3 _target;
    Vector3 _speed;
    bool _isLocal;

    Vector3 Current
    {
        get => _isLocal ? Node.LocalPosition : Node.Position;
        set { if (_isLocal) Node.LocalPosition = value; else Node.Position = value; }
    }

    internal VexTweenDriverBase DoMove(Vector3 target, float duration) => Start(target, duration, local: false);
    internal VexTweenDriverBase DoLocalMove(Vector3 target, float duration) => Start(target, duration, local: true);

    VexTweenDriverBase Start(Vector3 target, float duration, bool local)
    {
        // Must come before the speed is worked out, because Current picks world or local by this
        // flag.
        _isLocal = local;
        tweenDuration = duration;
        _target = target;
        _speed = duration > 0f ? (target - Current) / duration : Vector3.Zero;
        return this;
    }

    protected override void Advance(float dt) => Current += _speed * dt;
    protected override void WriteTarget() => Current = _target;
}
