using System.Reflection;

namespace Host;

/// <summary>
/// A numbering of physics bodies of its own for a scene played beside another in one process. The
/// physics library numbers every body and shape from one counter the whole process shares, and the
/// numbers order its contact pairs: a second scene that makes bodies between a game's frames would
/// give the game's next bodies other numbers than they get without it, and the game would play
/// differently from its recording. Between <see cref="Enter"/> and <see cref="Leave"/> the counter
/// is this space's; outside them it is as the rest of the process left it.
/// </summary>
public sealed class PhysicsIdSpace
{
    static readonly FieldInfo? Counter = typeof(Jitter2.World).GetField("_idCounter", BindingFlags.Static | BindingFlags.NonPublic);

    /// <summary>False when the library has no counter by that name any more (the scenes then share its numbering).</summary>
    public static bool Available => Counter != null;

    object? own, outside;
    bool inside;

    /// <summary>A space that starts numbering where the process's counter stands now.</summary>
    public PhysicsIdSpace() => own = Counter?.GetValue(null);

    /// <summary>Puts this space's counter in place (the process's is kept aside).</summary>
    public void Enter()
    {
        if (Counter == null || inside) return;
        inside = true;
        outside = Counter.GetValue(null);
        Counter.SetValue(null, own);
    }

    /// <summary>Keeps this space's counter and puts the process's back.</summary>
    public void Leave()
    {
        if (Counter == null || !inside) return;
        inside = false;
        own = Counter.GetValue(null);
        Counter.SetValue(null, outside);
    }
}
