using System.Numerics;
using Host;
using VexTween;

namespace Korv.CoinTween;

/// <summary>
/// One coin of the fly effect: flies a quadratic curve from its start to a (possibly moving) target,
/// runs its arrival callback, then pops (scales to 2 while fading out) and hides itself, which
/// returns it to the panel's pool.
/// </summary>
public sealed class CoinTween : Script
{
    float tweenTimer;
    float tweenDuration;
    Vector3 startPos;
    Vector3 midPos;
    Node? targetTrans;
    int index;
    // Set in the creation step, before anything reads it.
    public Image image = null!;
    Action? onComplete;
    float accelerate;
    bool landAtOnce;
    Action? _hide;
    /// <summary>The sound of a coin landing, named by the game (content sets it on the coin template).</summary>
    public SoundName landSound;

    static readonly Vector3 PopScale = new(2f, 2f, 2f);
    const float PopSeconds = 0.3f;

    /// <summary>Flying: started and not yet arrived.</summary>
    public bool IsFlying => Node.ActiveInHierarchy && (landAtOnce || tweenTimer < tweenDuration);

    protected override void OnCreate()
    {
        image = Node.GetScript<Image>()!;
        _hide = Hide;
    }

    /// <summary>Starts a flight. A speed factor of -1 flies coin <paramref name="index"/> at 1 + 0.1·index.</summary>
    public void Move(int index, Vector3 startPos, Vector3 midPos, Node targetTrans, float accelerate, Action? onComplete, float tweenDuration)
    {
        this.index = index;
        this.startPos = startPos;
        this.midPos = midPos;
        this.targetTrans = targetTrans;
        this.accelerate = accelerate;
        this.onComplete = onComplete;
        this.tweenDuration = tweenDuration;
        // A flight without time lands on its first frame rather than never (its share would be lost).
        landAtOnce = tweenDuration <= 0f;

        Node.SetActive(true); // runs the creation step of a coin never shown before
        // A pop cut short by an earlier hide must not resume on the reused coin.
        Node.GetScript<VexTweenScaleDriver>()?.Stop();
        Node.GetScript<VexTweenColorDriver>()?.Stop();
        image.Color = Color.White;
        Node.LocalScale = Vector3.One;
        Node.Position = startPos;
        tweenTimer = 0f;
    }

    protected override void OnUpdate()
    {
        if (landAtOnce)
        {
            landAtOnce = false;
            tweenTimer = tweenDuration;
            Node.Position = targetTrans != null ? targetTrans.Position : startPos;
            Arrive();
            return;
        }
        if (tweenTimer == tweenDuration) return;
        var end = targetTrans != null ? targetTrans.Position : startPos;
        Node.Position = GetBezierPos(tweenTimer / tweenDuration, startPos, midPos, end);
        float speed = accelerate == -1f ? 1f + 0.1f * index : accelerate;
        tweenTimer = Math.Clamp(tweenTimer + Time.DeltaTime * speed, 0f, tweenDuration);
        if (tweenTimer == tweenDuration) Arrive();
    }

    void Arrive()
    {
        Scene.Device.Sound.Play(landSound);
        onComplete?.Invoke();
        Node.VexTweenDoScale(PopScale, PopSeconds);
        image.VexTweenDoFade(0f, PopSeconds).OnComplete(_hide!);
    }

    void Hide() => Node.SetActive(false);

    /// <summary>The quadratic Bezier point (1 − t)²·start + 2t(1 − t)·center + t²·end.</summary>
    public static Vector3 GetBezierPos(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }
}
