using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Host;

/// <summary>
/// Sizes Jitter's contact bookkeeping up front, so play never pauses to grow it, and starts its
/// pair table small, so an almost empty world does not scan 16,384 slots a step. Jitter 2.13 has no
/// public capacity settings, so this reaches into its private fields by name. The fields are looked
/// up once, with the types this code expects; any that a Jitter update renamed or retyped is listed
/// in <see cref="Missing"/> (a test fails on it, and the physics logs one warning at start) instead
/// of being skipped without a word.
/// </summary>
static class JitterPresizing
{
    // Jitter grows its contact bookkeeping when a step has more contacts than ever before: new
    // arbiters when its pool is empty, and its arbiter tables. A fight of many ragdolls starts more
    // contacts at once than Jitter's defaults hold, so these are sized once, up front, instead.
    const int PrefilledArbiters = 256, ArbitersPerShard = 32, SleepingIslands = 256;
    // A new Jitter body starts with empty contact and connection sets that grow (allocate) with its
    // first few contacts, in the middle of play; sized when the body is made.
    public const int BodyContacts = 16, StaticBodyContacts = 128;

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly List<string> missing = new();

    static readonly FieldInfo? ArbiterPool = Find(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    static readonly FieldInfo? Arbiters = Find(typeof(World), "arbiters", null);
    static readonly FieldInfo? ArbiterShards = Arbiters == null ? null : Find(Arbiters.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));
    static readonly FieldInfo? SleepingIslandStack = Find(typeof(World), "inactivateIslands", typeof(Stack<(Island, bool)>));
    // New and ended contacts of one step, listed for their events.
    static readonly FieldInfo?[] EventLists =
        [Find(typeof(World), "dispatchArbiters", typeof(List<Arbiter>)), Find(typeof(World), "retiredArbiters", typeof(List<Arbiter>))];
    // Contacts begun or broken within a step wait in two bags that start with room for four.
    static readonly (FieldInfo? Bag, FieldInfo? Items)[] Bags = [BagOf("deferredArbiters"), BagOf("brokenArbiters")];
    // Bodies that come to rest against one another join one island: the island that takes them
    // grows its body set (a new array in the middle of play, the frame after pieces were set loose).
    // The pool Jitter takes islands from is filled up front with islands that have the room.
    const int PrefilledIslands = 256, IslandBodies = 32;
    static readonly FieldInfo? IslandPool = Find(typeof(World), "islandPool", typeof(Stack<Island>));
    static readonly FieldInfo? IslandBodySet = Find(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
    // The broad phase lists the proxies that moved in a step in a bag that starts with room for
    // sixteen, and keeps freed tree nodes on a stack: both grew the first time many pieces moved or
    // went, in the middle of play.
    const int MovedProxies = 256, FreeTreeNodes = 1024;
    static readonly (FieldInfo? Bag, FieldInfo? Items) MovedProxyBag = BagOf(typeof(DynamicTree), "movedProxies");
    static readonly FieldInfo? FreeNodes = Find(typeof(DynamicTree), "freeNodes", typeof(Stack<int>));
    // Splitting an island searches it from both bodies with the library's own per-thread queues and
    // lists, made small at their first use; sized up front for the thread that steps the world.
    const int IslandSearch = 256;
    static readonly PropertyInfo?[] IslandSearchLists = Array.ConvertAll(
        ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"], static n => FindStatic("Jitter2.Collision.IslandHelper", n));
    static readonly FieldInfo? BodyContactSet = Find(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    static readonly FieldInfo? BodyConnections = Find(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));

    // Jitter keeps the broad phase's potential pairs in an open-addressed table of at least 16,384
    // slots (a constant, with no setting) and scans every slot each step: 16–20 µs of an empty
    // world's step. The game's scenes hold a few dozen pairs, so the table starts at 1,024 slots; it
    // still grows by itself when more than half fill (to its usual size, kept from then on), so a
    // crowded scene loses only the saving.
    public const int PairSlots = 1024;
    static readonly FieldInfo? PairTable = Find(typeof(DynamicTree), "potentialPairs", null, BindingFlags.Public);
    static readonly FieldInfo? PairTableSlots = PairTable == null ? null : Find(PairTable.FieldType, "Slots", typeof(Array), BindingFlags.Public);

    /// <summary>The private fields this needs and did not find as expected ("World.arbiterPool is gone"); empty when all is well.</summary>
    public static IReadOnlyList<string> Missing => missing;

    static FieldInfo? Find(Type owner, string name, Type? expected, BindingFlags also = 0)
    {
        if (Problem(owner, name, expected, also) is string p) { missing.Add(p); return null; }
        return owner.GetField(name, Flags | also);
    }

    static PropertyInfo? FindStatic(string typeName, string name)
    {
        var p = typeof(World).Assembly.GetType(typeName)?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
        if (p == null) missing.Add($"{typeName.Split('.')[^1]}.{name} is gone");
        return p;
    }

    /// <summary>Null when <paramref name="owner"/> has the private field <paramref name="name"/> of a type that fits <paramref name="expected"/>, else what is wrong.</summary>
    internal static string? Problem(Type owner, string name, Type? expected, BindingFlags also = 0)
    {
        var f = owner.GetField(name, Flags | also);
        if (f == null) return $"{owner.Name}.{name} is gone";
        if (expected != null && !expected.IsAssignableFrom(f.FieldType)) return $"{owner.Name}.{name} is a {Named(f.FieldType)}, not a {Named(expected)}";
        return null;
    }

    static string Named(Type t) => t.IsArray ? Named(t.GetElementType()!) + "[]"
        : t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(", ", Array.ConvertAll(t.GetGenericArguments(), Named))}>" : t.Name;

    static (FieldInfo?, FieldInfo?) BagOf(string name) => BagOf(typeof(World), name);

    static (FieldInfo?, FieldInfo?) BagOf(Type owner, string name)
    {
        var bag = Find(owner, name, null);
        if (bag == null) return (null, null);
        var items = bag.FieldType.GetField("array", Flags);
        if (items == null || !items.FieldType.IsArray) { missing.Add($"{owner.Name}.{name} holds no array field 'array'"); items = null; }
        return (bag, items);
    }

    static void Grow((FieldInfo? Bag, FieldInfo? Items) field, object owner, int room)
    {
        var (bagField, items) = field;
        if (bagField == null || items == null) return;
        var bag = bagField.GetValue(owner);
        if (items.GetValue(bag) is Array old && old.Length < room)
        {
            var grown = Array.CreateInstance(old.GetType().GetElementType()!, room);
            Array.Copy(old, grown, old.Length);
            items.SetValue(bag, grown);
        }
    }

    public static void World(World w)
    {
        if (ArbiterPool?.GetValue(w) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(PrefilledArbiters);
            while (pool.Count < PrefilledArbiters) pool.Push(new Arbiter());
        }
        if (ArbiterShards?.GetValue(Arbiters!.GetValue(w)) is Dictionary<ArbiterKey, Arbiter>[] shards)
            for (int i = 0; i < shards.Length; i++) shards[i]?.EnsureCapacity(ArbitersPerShard);
        if (SleepingIslandStack?.GetValue(w) is Stack<(Island, bool)> sleeping) sleeping.EnsureCapacity(SleepingIslands);
        if (IslandPool?.GetValue(w) is Stack<Island> islands && IslandBodySet != null)
        {
            islands.EnsureCapacity(PrefilledIslands);
            while (islands.Count < PrefilledIslands)
            {
                var island = new Island();
                (IslandBodySet.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
        }
        foreach (var f in EventLists)
            if (f?.GetValue(w) is List<Arbiter> list) list.EnsureCapacity(PrefilledArbiters);
        foreach (var bag in Bags) Grow(bag, w, PrefilledArbiters);
        Grow(MovedProxyBag, w.DynamicTree, MovedProxies);
        if (FreeNodes?.GetValue(w.DynamicTree) is Stack<int> free) free.EnsureCapacity(FreeTreeNodes);
        foreach (var list in IslandSearchLists)
        {
            switch (list?.GetValue(null))
            {
                case Queue<RigidBody> q: q.EnsureCapacity(IslandSearch); break;
                case List<RigidBody> l when l.Capacity < IslandSearch: l.Capacity = IslandSearch; break;
            }
        }
    }

    /// <summary>Starts a new world's pair table at <see cref="PairSlots"/> slots (only while it is still empty).</summary>
    public static void ShrinkPairTable(World w)
    {
        if (PairTable == null || PairTableSlots == null) return;
        var table = PairTable.GetValue(w.DynamicTree);
        if (PairTableSlots.GetValue(table) is Array old && old.Length > PairSlots && w.DynamicTree.HashSetInfo.Count == 0)
            PairTableSlots.SetValue(table, Array.CreateInstance(old.GetType().GetElementType()!, PairSlots));
    }

    public static void Body(RigidBody j, int contactCount = BodyContacts)
    {
        if (BodyContactSet?.GetValue(j) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(contactCount);
        if (BodyConnections?.GetValue(j) is List<RigidBody> connections && connections.Capacity < BodyContacts) connections.Capacity = BodyContacts;
    }

    static int warned;

    /// <summary>Says once per run, in one line, that the presizing is (partly) off and why.</summary>
    public static void WarnOnceIfMissing(Log log)
    {
        if (WarningFor(missing) is not string line || Interlocked.Exchange(ref warned, 1) != 0) return;
        log.Warn(line);
    }

    /// <summary>The one warning line for <paramref name="problems"/>, or null when there are none.</summary>
    internal static string? WarningFor(IReadOnlyList<string> problems) => problems.Count == 0 ? null
        : $"physics: Jitter's contact presizing is off for what this Jitter build changed ({string.Join("; ", problems)}); play goes on, but frames may allocate while contacts grow";
}
