namespace Host;

/// <summary>
/// Multicast callback list. Subscribers are appended and removed by delegate equality (same target
/// and method), so <c>hook.Remove(Handler)</c> undoes <c>hook.Add(Handler)</c>. An invocation runs over
/// the list as it was when the call began: a subscriber may add or remove subscribers, itself included.
/// Invoking with no subscribers does nothing. The list is copy-on-write, so invoking never allocates.
/// </summary>
public abstract class HookBase<TDelegate> where TDelegate : Delegate
{
    static readonly TDelegate[] Empty = [];
    protected TDelegate[] items = Empty;

    public int Count => items.Length;

    public void Add(TDelegate? d)
    {
        if (d == null) return;
        var next = new TDelegate[items.Length + 1];
        Array.Copy(items, next, items.Length);
        next[^1] = d;
        items = next;
    }

    /// <summary>Removes the last entry equal to <paramref name="d"/>; removing an absent entry does nothing.</summary>
    public bool Remove(TDelegate? d)
    {
        if (d == null) return false;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (!items[i].Equals(d)) continue;
            if (items.Length == 1) { items = Empty; return true; }
            var next = new TDelegate[items.Length - 1];
            Array.Copy(items, 0, next, 0, i);
            Array.Copy(items, i + 1, next, i, items.Length - i - 1);
            items = next;
            return true;
        }
        return false;
    }

    public void Clear() => items = Empty;

    public bool Contains(TDelegate d) => Array.IndexOf(items, d) >= 0;
}

public sealed class Hook : HookBase<Action>
{
    public void Invoke()
    {
        var snapshot = items;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }
}

public sealed class Hook<T> : HookBase<Action<T>>
{
    public void Invoke(T value)
    {
        var snapshot = items;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }
}
