namespace Host;

/// <summary>
/// Advances every particle effect of a scene in frame step 7, in creation order. The renderer reads
/// <see cref="Effects"/> and draws each effect's <see cref="ParticleEffect.Live"/> particles.
/// </summary>
public sealed class ParticleSystemService : IFrameSystem
{
    readonly List<ParticleEffect> effects = new(256);   // a level's effects register as they are first shown, during play
    int created;
    bool dirty;

    public static ParticleSystemService Of(Scene scene) => scene.GetSystem(FramePhase.AfterLateUpdate, FrameOrder.Particles, static () => new ParticleSystemService());

    public IReadOnlyList<ParticleEffect> Effects => effects;

    /// <summary>Registers an effect and returns its creation number (seeds its random numbers).</summary>
    internal int Add(ParticleEffect e)
    {
        if (!effects.Contains(e)) effects.Add(e);
        return ++created;
    }

    internal void Remove(ParticleEffect e) => dirty = true;

    // Made with the system, not at the first removal (a lambda's cached delegate is made at its first use).
    readonly Predicate<ParticleEffect> isGone = static e => e.IsDestroyed;

    public void Run(Scene scene)
    {
        if (dirty) { effects.RemoveAll(isGone); dirty = false; }
        float dt = scene.Clock.DeltaTime, real = scene.Clock.UnscaledDeltaTime;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.IsActiveAndEnabled || e.pendingDestroy || e.Node.IsDestroying) continue;
            e.Advance(dt, real);
        }
    }
}
