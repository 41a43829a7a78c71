using System.Runtime.CompilerServices;
using Jitter2;

namespace Host;

/// <summary>
/// A numbering of physics bodies, shapes and joints of its own, one per physics world. The physics
/// library numbers everything it makes from one counter the whole process shares, and the numbers
/// order its contact pairs: a world that made its bodies while another scene in the process made
/// some too (a test beside another, an album's throwaway game) would get other numbers than it gets
/// alone, and would play differently from its recording. While a space is entered (only around
/// the library's calls that make things) the counter is the space's, under one process-wide lock;
/// a space starts at 0, where a fresh process starts, so every world numbers as it would alone.
/// </summary>
public sealed class PhysicsIdSpace
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    static extern ref ulong Counter(World? any);

    static readonly Lock Numbering = new();
    static readonly bool available = Probe();

    static bool Probe()
    {
        try { _ = Counter(null); return true; }
        catch (MissingFieldException) { return false; }
    }

    /// <summary>False when the library has no counter by that name any more (the worlds then share its numbering).</summary>
    public static bool Available => available;

    ulong own, outside;
    int depth;

    /// <summary>Puts this space's counter in place until the scope ends (nested entries keep it).</summary>
    public Scope Enter()
    {
        if (!available) return default;
        Numbering.Enter();
        if (depth++ == 0)
        {
            ref ulong c = ref Counter(null);
            outside = c;
            c = own;
        }
        return new Scope(this);
    }

    void Leave()
    {
        if (--depth == 0)
        {
            ref ulong c = ref Counter(null);
            own = c;
            c = outside;
        }
        Numbering.Exit();
    }

    /// <summary>The time this space's numbering is in place.</summary>
    public readonly ref struct Scope
    {
        readonly PhysicsIdSpace? space;
        internal Scope(PhysicsIdSpace space) => this.space = space;
        public void Dispose() => space?.Leave();
    }
}
