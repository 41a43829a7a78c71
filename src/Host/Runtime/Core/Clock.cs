namespace Host;

/// <summary>
/// The frame clock. Real time is what the host feeds in (a fixed step headless, the measured frame
/// time on the desktop), capped at <see cref="MaxFrameTime"/> so a stall does not teleport bodies.
/// Scaled time is real time times <see cref="TimeScale"/>; a scale of 0 freezes everything scaled.
/// </summary>
public sealed class Clock
{
    public const float MaxFrameTime = 0.1f;

    float timeScale = 1f;

    /// <summary>Scaled frame time in seconds.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real (unscaled) frame time in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time in seconds since the scene started.</summary>
    public float Time { get; private set; }
    /// <summary>Real time in seconds since the scene started (the host's own clock).</summary>
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * timeScale;
        Time += DeltaTime;
        UnscaledTime += realDelta;
        FrameCount++;
    }
}
