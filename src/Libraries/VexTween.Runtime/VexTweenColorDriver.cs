using System.Numerics;
using Host;

namespace VexTween;

/// <summary>
/// Tweens the colour of an image widget. It keeps its own running colour and writes it every frame,
/// so a colour set by other code during the tween is overwritten on the next frame.
/// </summary>
public sealed class VexTweenColorDriver : VexTweenDriverBase
{
    Color _target;
    Vector4 _speed;
    Image? _image;
    Vector4 _nowColor;
    Vector4 _targetColor;

    /// <summary>The image set earlier if still alive, else the one on this node (which fails loudly when missing).</summary>
    Image FindImage()
    {
        if (_image != null && !_image.IsDestroyed) return _image;
        _image = Node.GetScript<Image>()
            ?? throw new InvalidOperationException($"colour tween on '{Node.Name}': the node has no image");
        return _image;
    }

    internal VexTweenDriverBase DoColor(Color target, float duration)
    {
        var image = FindImage();
        tweenDuration = duration;
        _target = target;
        _nowColor = image.Color.ToVector4();
        _targetColor = target.ToVector4();
        _speed = duration > 0f ? (_targetColor - _nowColor) / duration : Vector4.Zero;
        return this;
    }

    internal VexTweenDriverBase DoFade(float targetFade, float duration)
    {
        var c = FindImage().Color;
        return DoColor(new Color(c.R, c.G, c.B, targetFade), duration);
    }

    protected override void Advance(float dt)
    {
        _nowColor += _speed * dt;
        FindImage().Color = Color.FromVector4(_nowColor);
    }

    protected override void WriteTarget() => FindImage().Color = Color.FromVector4(_targetColor);
}
