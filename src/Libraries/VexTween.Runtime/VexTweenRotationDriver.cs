/*
 * Turns a node at a constant rate in degrees per second. The single-axis starters fill in the
 * other two angles from the node and pass a full target on to Start, which fixes the speed once.
 * Advance then adds to the angles, and WriteTarget sets the exact target, removing any rounding
 * left by the steps.
 */
using System.Numerics;

namespace VexTween;

/// <summary>
/// Tweens its node's world or local Euler angles (degrees). The turn is the plain difference of
/// the angle values: from 350 to 10 it turns through -340 degrees.
/// </summary>
public sealed class VexTweenRotationDriver : VexTweenDriverBase
{
    Vector3 _target;
    Vector3 _speed;
    bool _isLocal;

    Vector3 Current
    {
        get => _isLocal ? Node.LocalEulerAngles : Node.EulerAngles;
        set { if (_isLocal) Node.LocalEulerAngles = value; else Node.EulerAngles = value; }
    }

    internal VexTweenDriverBase DoEuler(Vector3 target, float duration) => Start(target, duration, local: false);
    internal VexTweenDriverBase DoLocalEuler(Vector3 target, float duration) => Start(target, duration, local: true);

    /// <summary>
    /// Y and Z are read at the start and become part of the target, so WriteTarget puts them back
    /// to these values.
    /// </summary>
    internal VexTweenDriverBase DoEulerX(float target, float duration) { var e = Node.EulerAngles; return DoEuler(new Vector3(target, e.Y, e.Z), duration); }
    internal VexTweenDriverBase DoEulerY(float target, float duration) { var e = Node.EulerAngles; return DoEuler(new Vector3(e.X, target, e.Z), duration); }
    internal VexTweenDriverBase DoEulerZ(float target, float duration) { var e = Node.EulerAngles; return DoEuler(new Vector3(e.X, e.Y, target), duration); }

    internal VexTweenDriverBase DoLocalEulerX(float target, float duration) { var e = Node.LocalEulerAngles; return DoLocalEuler(new Vector3(target, e.Y, e.Z), duration); }
    internal VexTweenDriverBase DoLocalEulerY(float target, float duration) { var e = Node.LocalEulerAngles; return DoLocalEuler(new Vector3(e.X, target, e.Z), duration); }
    internal VexTweenDriverBase DoLocalEulerZ(float target, float duration) { var e = Node.LocalEulerAngles; return DoLocalEuler(new Vector3(e.X, e.Y, target), duration); }

    VexTweenDriverBase Start(Vector3 target, float duration, bool local)
    {
        _isLocal = local;
        tweenDuration = duration;
        _target = target;
        // From 350 to 10 over 2 seconds gives -170 degrees per second; a duration of zero or less
        // gives zero speed instead of a division by zero.
        _speed = duration > 0f ? (target - Current) / duration : Vector3.Zero;
        return this;
    }

    protected override void Advance(float dt) => Current += _speed * dt;
    protected override void WriteTarget() => Current = _target;
}
