namespace Host;

/// <summary>
/// Marks a non-public field that a copy of a node carries over (public fields always are).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Marks a public field that a copy must not carry over (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Behaviour attached to one node. Callback order for one script:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, at once when attached to an active live node, else when the node first becomes active
/// (for a copy: during the copy call, after the whole copy is attached and active).</item>
/// <item><see cref="OnStart"/>: once, before its first update (in the frame after creation when created during updates).</item>
/// <item><see cref="OnUpdate"/> then <see cref="OnLateUpdate"/>: every frame while enabled and active in the hierarchy.</item>
/// <item><see cref="OnDestroy"/>: when its node (or the script) is removed at the end of a frame.</item>
/// </list>
/// <see cref="OnActivated"/>/<see cref="OnDeactivated"/> follow the node's active-in-hierarchy flag after creation.
/// All callbacks run on the main thread.
/// </summary>
public abstract class Script
{
    internal Node? node;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal bool inUpdateList;
    bool enabled = true;

    /// <summary>The node this script is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException("script is not attached");
    public Scene Scene => node?.scene ?? throw new InvalidOperationException("script is not in a live scene");

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public bool IsDestroyed => destroyed;
    public bool IsCreated => created;

    /// <summary>Active and enabled: receives frame callbacks.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && node != null && node.ActiveInHierarchy;

    // Shortcuts to the scene's services, so scripts read like plain game code.
    protected Clock Time => Scene.Clock;
    protected InputState Input => Scene.Input;
    protected TweenService Tweens => Scene.Tweens;
    protected Log Log => Scene.Log;

    protected virtual void OnCreate() { }
    internal void CallOnCreate() => OnCreate();
    protected virtual void OnStart() { }
    internal void CallOnStart() => OnStart();
    protected virtual void OnUpdate() { }
    internal void CallOnUpdate() => OnUpdate();
    protected virtual void OnLateUpdate() { }
    internal void CallOnLateUpdate() => OnLateUpdate();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();
    protected virtual void OnActivated() { }
    internal void CallOnActivated() => OnActivated();
    protected virtual void OnDeactivated() { }
    internal void CallOnDeactivated() => OnDeactivated();

    /// <summary>
    /// Trigger stay: called each fixed physics step on every script of a node whose trigger collider
    /// overlaps <paramref name="other"/> (a collider of another node, with or without a body). Runs
    /// after the physics step, so it may move, reparent or destroy things.
    /// </summary>
    protected virtual void OnTriggerStay(Collider other) { }
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);

    /// <summary>Called on the new copy after its fields were copied from <paramref name="source"/>, before its creation step.</summary>
    protected virtual void OnCopied(Script source) { }
    internal void CallOnCopied(Script source) => OnCopied(source);

}
