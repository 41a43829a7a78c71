using System.Numerics;
using Host;

namespace Host.Tests;

/// <summary>A scene stepped in frames of 1/16 s, which adds up exactly in floats.</summary>
sealed class TweenRig
{
    public const float Frame = 0.0625f;
    public readonly Scene Scene = new();
    public readonly HeadlessHost Host;
    public TweenService Tweens => Scene.Tweens;

    public TweenRig() { Host = new HeadlessHost(Scene, Frame); }

    public void Frames(int n) => Host.Frames(n);
    public void Seconds(float s) => Host.Frames((int)MathF.Round(s / Frame));
    public Node Node(string name = "n", Node? parent = null) => Scene.CreateNode(name, parent);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot >= 1f - tolerance, $"expected {expected}, got {actual} (|dot| {dot})");
    }
}

/// <summary>Runs a piece of code in its node's update (frame step 4), once or every frame.</summary>
sealed class InUpdate : Script
{
    public Action<TweenService>? Once;
    public Action? Every;
    protected override void OnUpdate()
    {
        Every?.Invoke();
        var once = Once;
        Once = null;
        once?.Invoke(Tweens);
    }
}
