using System.Numerics;
using Host;

/// <summary>
/// Makes the start hint breathe while it is shown (it stands still with reduced motion). The pulse ignores the time scale, and it starts
/// again whenever it is not running (a level restart kills every tween).
/// </summary>
public class PulseHint : Script
{
    public Vector3 punch = new(0.12f, 0.12f, 0f);
    public float period = 1.2f;

    Tween pulse;

    protected override void OnUpdate()
    {
        if (Motion.Reduced(Scene))
        {
            // Still, at its own size, for as long as reduced motion is on.
            if (pulse.IsPlaying) pulse.Kill();
            if (Node.LocalScale != Vector3.One) Node.LocalScale = Vector3.One;
            return;
        }
        if (pulse.IsPlaying) return;
        Node.LocalScale = Vector3.One;
        pulse = Tweens.PunchScale(Node, punch, period, 1, 1f).SetLoops(-1).SetIgnoreTimeScale();
    }
}
