/*
 * Moves a layout rectangle's anchored position at constant speed: a start method fixes target and
 * speed, then the base class's update calls Advance each frame and WriteTarget on landing.
 */
using System.Numerics;
using Host;

namespace VexTween;

/// <summary>Tweens the anchored position of its node's layout rectangle.</summary>
public sealed class VexTweenAnchorPosDriver : VexTweenDriverBase
{
    RectLayout? _rectTransform;
    Vector2 _target;
    Vector2 _speed;

    RectLayout Rect()
    {
        if (_rectTransform != null && !_rectTransform.IsDestroyed) return _rectTransform;
        _rectTransform = Node.GetScript<RectLayout>()
            ?? throw new InvalidOperationException($"anchored-position tween on '{Node.Name}': the node has no layout rectangle");
        return _rectTransform;
    }

    internal VexTweenDriverBase DoAnchorPos(Vector2 target, float duration)
    {
        tweenDuration = duration;
        _target = target;
        var cur = Rect().AnchoredPosition;
        // Going from x = 0 to 100 in 0.5 s gives 200 units per second; a zero duration skips the
        // division.
        _speed = duration > 0f ? (target - cur) / duration : Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Y is captured once here, so landing writes that value back even if other code moved Y
    /// meanwhile.
    /// </summary>
    internal VexTweenDriverBase DoAnchorPosX(float targetX, float duration) =>
        DoAnchorPos(new Vector2(targetX, Rect().AnchoredPosition.Y), duration);

    internal VexTweenDriverBase DoAnchorPosY(float targetY, float duration) =>
        DoAnchorPos(new Vector2(Rect().AnchoredPosition.X, targetY), duration);

    protected override void Advance(float dt)
    {
        var r = Rect();
        r.AnchoredPosition += _speed * dt;
    }

    /// <summary>
    /// Removes the last step's overshoot, as Advance receives the whole frame time.
    /// </summary>
    protected override void WriteTarget() => Rect().AnchoredPosition = _target;
}
