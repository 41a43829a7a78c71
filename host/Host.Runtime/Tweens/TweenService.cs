namespace Host;

/// <summary>
/// The tween service: moves, rotations, scales, punches, jumps and value tweens of nodes, updated
/// once a frame after the updates. (Placeholder surface; the full service lives beside it.)
/// </summary>
public sealed partial class TweenService
{
    readonly Scene scene;
    internal TweenService(Scene scene) { this.scene = scene; }

    /// <summary>Advances every running tween: scaled ones by <paramref name="scaledDelta"/>, time-scale-ignoring ones by <paramref name="realDelta"/>.</summary>
    public void Update(float scaledDelta, float realDelta) { _ = scene; _ = scaledDelta; _ = realDelta; }

    /// <summary>Kills every tween of <paramref name="node"/> without completing it.</summary>
    public int KillOf(Node node) { _ = node; return 0; }

    /// <summary>Kills every tween without completing any.</summary>
    public int KillAll() => 0;
}
