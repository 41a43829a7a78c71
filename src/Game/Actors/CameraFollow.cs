using System.Numerics;
using Host;

/// <summary>
/// The camera rig on the hero's node: glides the main camera to a fixed offset from the hero every
/// frame and plays the scripted camera moves, which shift that offset and turn the camera.
/// </summary>
public class CameraFollow : Script
{
    // Set in the creation step, before anything reads it.
    public Node _mainCamera = null!;
    /// <summary>Base offset: camera minus hero at creation.</summary>
    public Vector3 vec;
    /// <summary>Follow target, written by the hero every frame.</summary>
    public Vector3 ovec;
    /// <summary>Extra offset, animated by the camera moves.</summary>
    public Vector3 dvec;
    /// <summary>The camera's world rotation at creation, which the zoom-out returns to.</summary>
    public Quaternion quaternion;
    public Vector3 endpos;
    public Vector3 endag;
    public Vector3 battalag;
    [NotCopied] public Tween moveCamera;
    [NotCopied] public Tween rotateCamera;

    protected override void OnCreate()
    {
        _mainCamera = Scene.FindWithTag(Tags.MainCamera)!;
        vec = _mainCamera.Position - Node.Position;
        quaternion = _mainCamera.Rotation;
        var fwd = _mainCamera.Forward;
        // The smaller zoom-in offset is worked out first and then replaced by the battle offset,
        // so the zoom-in ends at the battle view.
        endpos = fwd * 0.8f - Vector3.UnitZ * 0.4f - Vector3.UnitY * 0.2f;
        endpos = fwd * 0.8f + new Vector3(-1, 0, 0) * 10.15095f + Vector3.UnitY * 7f;
        endag = new Vector3(42.122f, -0.42f, 0);
        battalag = new Vector3(45, 0, 0);
    }

    protected override void OnUpdate()
    {
        var target = ovec + vec + dvec;
        float f = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        if (f <= 0f) return;
        _mainCamera.Position = Vector3.Lerp(_mainCamera.Position, target, f);
    }

    public void ZoomInCamera()
    {
        KillMoves();
        moveCamera = OffsetTo(endpos, 0.4f);
        rotateCamera = Tilt(Euler.ToQuaternion(endag), 0.4f);
    }

    public void ZoomOutCamera()
    {
        KillMoves();
        moveCamera = OffsetTo(Vector3.Zero, 0.4f);
        rotateCamera = Tilt(quaternion, 0.4f);
    }

    public void battleCamera()
    {
        KillMoves();
        float d = BattleDuration(dvec, _mainCamera.Forward);
        moveCamera = OffsetTo(endpos, d);
        rotateCamera = Tilt(Euler.ToQuaternion(battalag), d);
    }

    /// <summary>
    /// (dvec.y × −0.5) ÷ (forward.y × 1.05) + 1 seconds. A camera looking exactly level would
    /// divide by zero (and 0 ÷ 0 gives no number at all), so it takes 1 s; a lowered offset cannot
    /// make it negative.
    /// </summary>
    public static float BattleDuration(Vector3 dvec, Vector3 forward)
    {
        if (MathF.Abs(forward.Y) < 1e-6f) return 1f;
        float d = dvec.Y * -0.5f / (forward.Y * 1.05f) + 1f;
        return float.IsFinite(d) ? Math.Max(0f, d) : 1f;
    }

    /// <summary>Pulls the camera back 18 units against its view (6 with reduced motion), then (from <see cref="goAheadCamera"/>) returns; ignores the time scale.</summary>
    public void backOffCamera()
    {
        KillMoves();
        moveCamera = OffsetTo(_mainCamera.Forward * -Motion.BackOff(Scene), 1.5f).SetDelay(0.5f).SetIgnoreTimeScale(true).OnComplete(goAhead);
    }

    public void goAheadCamera()
    {
        KillMoves();
        moveCamera = OffsetTo(Vector3.Zero, 3f).SetDelay(1.5f).SetIgnoreTimeScale(true);
    }

    // With reduced motion the camera turns at once (a zero-length tween lands at the tween service's
    // next update, as the turn's first step would have), while its glide to the new offset keeps its time.
    Tween Tilt(Quaternion to, float duration) =>
        Tweens.LocalRotate(_mainCamera, to, Motion.Reduced(Scene) ? 0f : duration).SetEase(Ease.OutQuad);

    Tween OffsetTo(Vector3 target, float duration) =>
        Tweens.To(getOffset, setOffset, target, duration).SetEase(Ease.OutQuad).SetTarget(Node);

    // Made with the camera (in the frame that copies the level), so no glide allocates, the first included.
    readonly Func<Vector3> getOffset;
    readonly Action<Vector3> setOffset;
    readonly Action goAhead;

    public CameraFollow()
    {
        getOffset = () => dvec;
        setOffset = v => dvec = v;
        goAhead = goAheadCamera;
    }

    void KillMoves()
    {
        moveCamera.Kill();
        rotateCamera.Kill();
    }
}
