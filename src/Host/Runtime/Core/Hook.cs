namespace Host;

/// <summary>
/// Multicast callback list. Subscribers are appended and removed by delegate equality (same target
/// and method), so <c>hook.Remove(Handler)</c> undoes <c>hook.Add(Handler)</c>. An invocation runs over
/// the list as it was when the call began: a subscriber may add or remove subscribers, itself included.
/// Invoking with no subscribers does nothing, and invoking never allocates. Outside an invocation the
/// list changes in place (growing by doubling), so subscribing and unsubscribing again and again
/// allocates nothing once it has grown; during one, a change writes a fresh array of the same room,
/// leaving the invocation's snapshot as it was.
/// </summary>
public abstract class HookBase<TDelegate> where TDelegate : Delegate
{
    static readonly TDelegate[] Empty = [];
    // Room for a few from the start: a hook made in a copying frame takes its first subscribers later without allocating.
    protected TDelegate[] items = new TDelegate[4];
    protected int count;
    protected int invoking;

    public int Count => count;

    public void Add(TDelegate? d)
    {
        if (d == null) return;
        if (invoking > 0 || count == items.Length) Replace(Math.Max(items.Length, count == items.Length ? Math.Max(4, count * 2) : 0));
        items[count++] = d;
    }

    /// <summary>Removes the last entry equal to <paramref name="d"/>; removing an absent entry does nothing.</summary>
    public bool Remove(TDelegate? d)
    {
        if (d == null) return false;
        for (int i = count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(d)) continue;
            if (invoking > 0) Replace(items.Length);
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return true;
        }
        return false;
    }

    public void Clear()
    {
        if (invoking > 0) items = Empty;
        else Array.Clear(items, 0, count);
        count = 0;
    }

    public bool Contains(TDelegate d) => Array.IndexOf(items, d, 0, count) >= 0;

    // A fresh array with the subscribers so far: the old one may be an invocation's snapshot.
    void Replace(int room)
    {
        var next = new TDelegate[room];
        Array.Copy(items, next, count);
        items = next;
    }
}

public sealed class Hook : HookBase<Action>
{
    public void Invoke()
    {
        if (count == 0) return;
        var snapshot = items;
        int n = count;
        invoking++;
        try { for (int i = 0; i < n; i++) snapshot[i](); }
        finally { invoking--; }
    }
}

public sealed class Hook<T> : HookBase<Action<T>>
{
    public void Invoke(T value)
    {
        if (count == 0) return;
        var snapshot = items;
        int n = count;
        invoking++;
        try { for (int i = 0; i < n; i++) snapshot[i](value); }
        finally { invoking--; }
    }
}
