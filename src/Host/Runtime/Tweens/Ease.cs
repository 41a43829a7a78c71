namespace Host;

/// <summary>How a tween's progress maps onto its value. The default is <see cref="OutQuad"/>.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InSine, OutSine, InOutSine, InBack, OutBack, InOutBack }

/// <summary>What happens at the end of each loop of a looping tween.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again, and so on.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended, by the same change.</summary>
    Incremental,
}

/// <summary>
/// Easing curves over t in [0, 1]. Every curve gives exactly 0 at 0 and exactly 1 at 1, so a tween
/// lands on its end value; the back curves leave [0, 1] in between (overshoot).
/// </summary>
public static class Easing
{
    const float Back = 1.70158f;
    const float Back1 = Back + 1f;
    const float BackInOut = Back * 1.525f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;   // NaN lands here too
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => OutQuad(t),
            Ease.InOutQuad => InOutQuad(t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => OutCubic(t),
            Ease.InOutCubic => InOutCubic(t),
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            _ => OutQuad(t),
        };
    }

    public static float Linear(float t) => t;
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => t * (2f - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) { float u = 1f - t; return 1f - u * u * u; }
    public static float InOutCubic(float t) { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
    public static float InSine(float t) => 1f - MathF.Cos(t * HalfPi);
    public static float OutSine(float t) => MathF.Sin(t * HalfPi);
    public static float InOutSine(float t) => 0.5f * (1f - MathF.Cos(MathF.PI * t));
    public static float InBack(float t) => t * t * (Back1 * t - Back);
    public static float OutBack(float t) { float u = t - 1f; return 1f + u * u * (Back1 * u + Back); }

    public static float InOutBack(float t)
    {
        const float k = BackInOut + 1f;
        if (t < 0.5f) { float a = 2f * t; return 0.5f * a * a * (k * a - BackInOut); }
        float b = 2f * t - 2f;
        return 0.5f * (b * b * (k * b + BackInOut) + 2f);
    }
}
