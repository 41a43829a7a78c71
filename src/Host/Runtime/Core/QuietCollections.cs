namespace Host;

/// <summary>
/// The runtime's garbage collections, taken when the game says nothing moves (a panel waiting for
/// a tap) rather than wherever an allocation runs out of room. A level's rebuild and its copies
/// allocate about a megabyte, so left alone a collection falls on a rebuild or on play every dozen
/// levels or so. The game calls <see cref="Request"/> at such a moment; the next frame (of any
/// scene) starts with a collection of the young generations if at least <see cref="Allowance"/>
/// bytes were allocated since the last one (the first quiet moment always takes one), so the
/// runtime's own budget is never used up between two quiet moments. A collection that comes uninvited all the same (a runtime with a smaller
/// budget) halves the allowance. The collector is the process's: so is this state.
/// </summary>
public static class QuietCollections
{
    const long Smallest = 1 << 20;

    /// <summary>Bytes allocated since the last collection past which a quiet moment takes one.</summary>
    public static long Allowance { get; private set; } = 4 << 20;

    /// <summary>Collections taken at quiet moments so far.</summary>
    public static int Taken => taken;

    /// <summary>Collections that came between quiet moments since the first was asked for (each halved the allowance).</summary>
    public static int Uninvited => uninvited;

    static int taken, uninvited;
    static volatile bool requested;
    static bool watching;
    static int seenCount;
    static long allocatedAtLast;

    /// <summary>Asks for a collection at the start of the next frame, if one is due.</summary>
    public static void Request() => requested = true;

    /// <summary>First thing in every frame: takes a collection asked for, and notices one that came uninvited; true when it took one.</summary>
    internal static bool AtFrameStart()
    {
        if (watching && GC.CollectionCount(0) != seenCount)
        {
            uninvited++;
            Allowance = Math.Max(Smallest, Allowance / 2);
            Settle();
        }
        if (!requested) return false;
        requested = false;
        // The first quiet moment always collects: what start-up and the first level left is not counted.
        if (watching && GC.GetTotalAllocatedBytes(false) - allocatedAtLast < Allowance) return false;
        watching = true;
        // The second generation too would be a full collection: the young ones hold what a level leaves.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        taken++;
        Settle();
        return true;
    }

    static void Settle()
    {
        seenCount = GC.CollectionCount(0);
        allocatedAtLast = GC.GetTotalAllocatedBytes(false);
    }
}
