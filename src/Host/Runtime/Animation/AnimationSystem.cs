namespace Host;

/// <summary>Advances every animator of a scene in frame step 7 (after the late updates), in creation order.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    readonly List<Animator> animators = new();
    bool dirty;

    public static AnimationSystem Of(Scene scene) => scene.GetSystem(FramePhase.AfterLateUpdate, FrameOrder.Animation, static () => new AnimationSystem());

    public IReadOnlyList<Animator> Animators => animators;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => dirty = true;

    // Made with the system, not at the first removal (a lambda's cached delegate is made at its first use).
    readonly Predicate<Animator> isGone = static a => a.IsDestroyed;

    public void Run(Scene scene)
    {
        if (dirty) { animators.RemoveAll(isGone); dirty = false; }
        float dt = scene.Clock.DeltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsActiveAndEnabled || a.pendingDestroy || a.Node.IsDestroying) continue;
            a.Advance(dt);
        }
    }
}
