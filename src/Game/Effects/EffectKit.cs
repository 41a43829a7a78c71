using Host;

/// <summary>
/// The particle-effect steps that the gear reveal, the level scripts and the art sheet share: lighting one effect
/// variant of a gear, and letting effects run while the world is frozen.
/// </summary>
public static class EffectKit
{
    /// <summary>
    /// Shows effect variant <paramref name="v"/> of a gear, in either of its two layouts: a gear
    /// whose child 0 carries an effect shows its child v; a gear of parts shows child v of each
    /// part that has children. The variant (and its child effects) runs in unscaled time.
    /// </summary>
    public static void ShowVariant(Node gear, int v)
    {
        if (gear.ChildCount > 0 && HasEffect(gear.GetChild(0)))
        {
            if (v < gear.ChildCount) Show(gear.GetChild(v));
            return;
        }
        for (int i = 0; i < gear.ChildCount; i++)
        {
            var part = gear.GetChild(i);
            if (part.ChildCount > v) Show(part.GetChild(v));
        }
    }

    static void Show(Node n)
    {
        n.SetActive(true);
        RunUnscaled(n, alsoChildren: true);
    }

    static bool HasEffect(Node n) => n.GetScript<ParticleEffect>() != null;

    /// <summary>Plays the effect on <paramref name="n"/>, if it has one.</summary>
    public static void Play(Node n) => n.GetScript<ParticleEffect>()?.Play();

    /// <summary>Lets the effect on <paramref name="n"/> (and on its children) run while the world is frozen.</summary>
    public static void RunUnscaled(Node n, bool alsoChildren)
    {
        var fx = n.GetScript<ParticleEffect>();
        if (fx != null) fx.UnscaledTime = true;
        if (!alsoChildren) return;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var child = n.GetChild(i).GetScript<ParticleEffect>();
            if (child != null) child.UnscaledTime = true;
        }
    }
}
