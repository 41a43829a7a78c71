/*
 * Scales a node at a constant rate fixed when DoScale runs, with WriteTarget setting the exact end
 * value.
 */
using System.Numerics;

namespace VexTween;

/// <summary>Tweens its node's local scale.</summary>
public sealed class VexTweenScaleDriver : VexTweenDriverBase
{
    Vector3 _target;
    Vector3 _speed;

    internal VexTweenDriverBase DoScale(Vector3 target, float duration)
    {
        tweenDuration = duration;
        _target = target;
        var cur = Node.LocalScale;
        // From 1 to 3 over 0.5 seconds gives 4 per second; no duration means no speed.
        _speed = duration > 0f ? (target - cur) / duration : Vector3.Zero;
        return this;
    }

    protected override void Advance(float dt) => Node.LocalScale += _speed * dt;
    protected override void WriteTarget() => Node.LocalScale = _target;
}
