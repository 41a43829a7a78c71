using System.Runtime.CompilerServices;

namespace Host;

// The scene a thread is working in, and the game's one-per-scene objects.
//
// A game reaches its singletons through static members (the level tables, the panel registry, ...),
// but two scenes may live in one process (a second game state beside the player's, tests side by
// side on several threads), and neither may see the other's. So what a static singleton holds is
// kept per scene, and the static member reads it from the scene this thread is working in: the one
// whose frame it steps or last stepped, whose tree it spawns or copies into, or that a host or a test
// made current. Every entry point that runs scripts sets it, so a script never sees another scene's
// singletons, even when one thread steps two scenes in turn.
public sealed partial class Scene
{
    [ThreadStatic] static Scene? current;

    object?[] singles = new object?[SingleSlots.Initial];

    /// <summary>
    /// The scene this thread works in now: the one whose frame it steps or stepped last, whose tree it
    /// spawned or copied into last, or that <see cref="MakeCurrent"/> named; null before any.
    /// </summary>
    public static Scene? Current => current;

    /// <summary>Makes this the scene that static singleton lookups on this thread read from.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Makes <paramref name="scene"/> current again (null too): a host that steps a scene of its own
    /// between the game's frames leaves the thread working in the scene it found.
    /// </summary>
    public static void RestoreCurrent(Scene? scene) => current = scene;

    /// <summary>This scene's one object of type <typeparamref name="T"/>, or null when none was set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? Single<T>() where T : class
    {
        int i = SingleSlot<T>.Index;
        var a = singles;
        return i < a.Length ? Unsafe.As<T?>(a[i]) : null;
    }

    /// <summary>Sets (or, with null, clears) this scene's one object of type <typeparamref name="T"/>.</summary>
    public void SetSingle<T>(T? value) where T : class
    {
        int i = SingleSlot<T>.Index;
        if (i >= singles.Length)
        {
            if (value == null) return;
            Array.Resize(ref singles, Math.Max(i + 1, singles.Length * 2));
        }
        singles[i] = value;
    }

    /// <summary>The current scene's (<see cref="Current"/>) one object of type <typeparamref name="T"/>, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? CurrentSingle<T>() where T : class => current?.Single<T>();

    /// <summary>
    /// Sets the one object of <paramref name="value"/>'s type in the scene it belongs to (a script's
    /// own scene), or clears it in <paramref name="orScene"/> (the current scene when null).
    /// </summary>
    public static void SetSingleOf<T>(T? value, Scene? orScene = null) where T : Script
    {
        var scene = value?.node?.scene ?? orScene ?? current;
        scene?.SetSingle(value);
    }
}

// One slot number per singleton type, handed out at the type's first use, the same in every scene.
static class SingleSlots
{
    public const int Initial = 16;
    static int next = -1;
    public static int Take() => Interlocked.Increment(ref next);
}

static class SingleSlot<T> where T : class
{
    public static readonly int Index = SingleSlots.Take();
}
