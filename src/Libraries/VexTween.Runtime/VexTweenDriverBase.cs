using Host;

namespace VexTween;

/// <summary>
/// A constant-speed tween of one property of its node. Each frame the driver adds its step to the
/// property's current value (so changes made by other code meanwhile carry on) and, on the frame the
/// time runs out, writes the target exactly and runs the completion callback once.
/// Drivers stay on their node after a tween and are reused by the next start of the same kind.
/// </summary>
public abstract class VexTweenDriverBase : Script
{
    /// <summary>Seconds left of the running tween; 0 or less means idle.</summary>
    protected float tweenDuration;
    Action? _onComplete;

    /// <summary>A tween is in progress.</summary>
    public bool IsRunning => tweenDuration > 0f;

    /// <summary>Seconds left of the running tween (0 when idle).</summary>
    public float TimeLeft => tweenDuration > 0f ? tweenDuration : 0f;

    /// <summary>Stores the callback run when the tween lands, replacing any earlier one.</summary>
    public VexTweenDriverBase OnComplete(Action completeAction)
    {
        _onComplete = completeAction;
        return this;
    }

    public VexTweenDriverBase ClearCompleteAction()
    {
        _onComplete = null;
        return this;
    }

    /// <summary>Stops the tween where it is, without landing on the target or completing.</summary>
    public VexTweenDriverBase Stop()
    {
        tweenDuration = 0f;
        _onComplete = null;
        return this;
    }

    protected void InvokeCompleteAction() => _onComplete?.Invoke();

    protected override void OnUpdate()
    {
        if (tweenDuration <= 0f) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return; // frozen by the time scale
        Advance(dt);
        tweenDuration -= dt;
        if (tweenDuration <= 0f)
        {
            WriteTarget();
            InvokeCompleteAction();
        }
    }

    /// <summary>Adds speed × <paramref name="dt"/> to the property's current value.</summary>
    protected abstract void Advance(float dt);

    /// <summary>Writes the target exactly (the landing frame).</summary>
    protected abstract void WriteTarget();
}
