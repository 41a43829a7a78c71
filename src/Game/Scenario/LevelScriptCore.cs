using Host;

/// <summary>What the shared level-script steps read from the script that owns them (its template fields).</summary>
public interface ILevelScriptParts
{
    Animator Animator { get; }
    ParticleEffect Buff { get; }
    Hook<bool> Action { get; }
    /// <summary>The hero's beat of a wrong answer: the items tried, failing.</summary>
    FailedTry Try { get; }
}

/// <summary>
/// The steps both level scripts share: subscribing and unsubscribing, judging a board payload,
/// walking on, the fall, and the success and failure endings. A level script owns one and
/// delegates to it; only its own <c>doAct</c> (handed in here) differs between the levels.
/// </summary>
public sealed class LevelScriptCore
{
    readonly Script owner;
    readonly ILevelScriptParts parts;
    readonly Action<int> doAct;
    readonly Action<int[]> judgeHandler;
    readonly Action clearHandler;
    readonly Action moveAniHandler;

    public LevelScriptCore(Script owner, ILevelScriptParts parts, Action<int> doAct)
    {
        this.owner = owner;
        this.parts = parts;
        this.doAct = doAct;
        judgeHandler = judge;
        clearHandler = clear;
        moveAniHandler = moveAni;
    }

    Scene Scene => owner.Scene;

    public static ItemImgManager Board => gameImg.Board;

    /// <summary>The creation step: board payloads, the level teardown hook and the walk-start hook, in that order.</summary>
    public void Subscribe()
    {
        Board.action.Add(judgeHandler);
        LevelController._levelController.action.Add(clearHandler);
        owner.Node.GetScript<GameBehavior>()!.action.Add(moveAniHandler);
    }

    /// <summary>Removes the three subscriptions; a second call changes nothing.</summary>
    public void clear()
    {
        Board.action.Remove(judgeHandler);
        LevelController._levelController.action.Remove(clearHandler);
        owner.Node.GetScript<GameBehavior>()?.action.Remove(moveAniHandler);
    }

    /// <summary>The pick whose outcome is playing (the board's payload, read while the outcome starts).</summary>
    int[] payload = [];

    /// <summary>Finds the current board's row for the payload and plays its outcome; plays the buff in every case.</summary>
    public void judge(int[] payload)
    {
        this.payload = payload;
        // The same lookup as the gear reveal's, so both always agree on the row.
        var row = LevelData._levelData.FindRow(payload);
        if (row != null) doAct(row[^2]);
        parts.Buff.Play();
    }

    /// <summary>Equal lengths and equal values position by position; another length writes "What?" and is never equal.</summary>
    public bool IsSame(int[] arr1, int[] arr2)
    {
        if (arr1.Length != arr2.Length)
        {
            Scene.Log.Warn("What?");
            return false;
        }
        for (int i = 0; i < arr1.Length; i++)
            if (arr1[i] != arr2[i]) return false;
        return true;
    }

    /// <summary>The first tap's walk animation.</summary>
    public void moveAni() => parts.Animator.SetTrigger("walk");

    /// <summary>Walking on: the buff keeps playing while the next stop freezes time, and the hero walks to the next waypoint.</summary>
    public void move()
    {
        var buff = parts.Buff;
        EffectKit.RunUnscaled(buff.Node, alsoChildren: true);
        buff.Play();
        parts.Animator.SetTrigger("walk");
        Scene.FindWithTag(Tags.Level)!.GetScript<GameBehavior>()!.move();
    }

    /// <summary>The fall: the hero tips over, and the board's marks are reset.</summary>
    public void down()
    {
        owner.Scene.Device.Sound.Play(SoundCue.Fall);
        var animator = parts.Animator;
        animator.ApplyRootMotion = true;
        animator.Play("falling");
        var boardNode = Board.Node;
        for (int i = 0; i < boardNode.ChildCount; i++)
        {
            var cell = boardNode.GetChild(i).GetScript<ItemImg>();
            if (cell != null) cell.isright = true;
        }
        var lines = NodePlaces.BoardLines(gameImg.Panel.Node);
        for (int i = 0; i < lines.ChildCount; i++)
        {
            var lr = lines.GetChild(i).GetScript<LineRenderer>();
            if (lr == null) continue;
            lr.StartColor = Color.Green;
            lr.EndColor = Color.Green;
        }
    }

    /// <summary>The success ending: hide the outcome's gear, advance the wave, walk on, report.</summary>
    public void Succeed(params ReadOnlySpan<Node?> gear)
    {
        for (int i = 0; i < gear.Length; i++) gear[i]?.SetActive(false);
        LevelData._levelData.wave++;
        move();
        Report();
    }

    /// <summary>The last step of every success ending: tells the <c>action</c> listeners, if any.</summary>
    public void Report()
    {
        var action = parts.Action;
        if (action.Count > 0) action.Invoke(true);
    }

    /// <summary>
    /// A wrong answer's own beat, at the outcome's start: the real items of the pick go on the hero
    /// and fail against <paramref name="obstacle"/> (see <see cref="FailedTry.Play"/>); the outcome's
    /// fall and ending are the level script's, as before.
    /// </summary>
    public void TryFails(Obstacle obstacle, System.Numerics.Vector3 point, float giveWayAt = -1f) =>
        parts.Try.Play(obstacle, payload, point, giveWayAt);

    /// <summary>How long loose pieces take to sink into the ground once they have landed.</summary>
    public const float SinkSeconds = 0.9f;

    /// <summary>
    /// Loose pieces that have landed (the children of <paramref name="pieces"/>) stop being
    /// bodies and sink into the ground, shrinking as they go, so no litter lies about after the
    /// moment they were thrown for.
    /// </summary>
    public void Sink(Node pieces)
    {
        var tweens = Scene.Tweens;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            var piece = pieces.GetChild(i);
            var body = piece.GetScript<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            var collider = piece.GetScript<Collider>();
            if (collider != null) collider.Enabled = false;
            tweens.MoveY(piece, piece.Position.Y - 1.6f, SinkSeconds).SetEase(Ease.InQuad);
            tweens.Scale(piece, piece.LocalScale * 0.3f, SinkSeconds).SetEase(Ease.InQuad);
        }
    }

    /// <summary>The failure ending: the fall now, the Fail panel 2 s later.</summary>
    public void Fail()
    {
        down();
        owner.Scene.Tweens.Delay(2f, static () => global::Fail.ShowPanel());
    }
}
