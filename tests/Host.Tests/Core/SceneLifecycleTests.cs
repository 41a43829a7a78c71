/*
 * Checks when scripts receive their create, start, update, late update and destroy callbacks, how
 * copies of a node tree are made, when destroyed nodes leave the scene, and how lookups and
 * reparenting behave. A test gets its own scene and headless host from NewScene, and time passes
 * only when it steps the host. Recorder scripts append their callbacks to one static list, so a
 * test that compares that list replaces it before making any scripts. Spawner copies a node from
 * inside an update, to show what happens to scripts born in mid-frame.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Core;

/// <summary>Records the order of callbacks across scripts.</summary>
sealed class Recorder : Script
{
    /// <summary>
    /// Static, so entries from different nodes and from copies land in one list, in the order the
    /// callbacks really ran.
    /// </summary>
    public static List<string> Calls = new();
    public string Id = "";
    public Node? Other;
    public Recorder? Peer;
    public Hook Changed = new();
    public int[] Numbers = [1, 2, 3];
    public List<Node> Nodes = new();
    /// <summary>
    /// Runs inside OnCreate and its result is recorded, which shows what a lookup finds at that
    /// very moment. Copying a node carries the delegate over to the copy.
    /// </summary>
    public Func<string>? LookupOnCreate;
    /// <summary>
    /// Private but marked, so a copy takes its value; the unmarked field below keeps its initial 9
    /// in a copy.
    /// </summary>
    [Serialized] int hidden = 7;
    int notCopied = 9;
    public int Hidden => hidden;
    public int NotCopiedValue => notCopied;
    public void SetPrivate(int h, int n) { hidden = h; notCopied = n; }

    /// <summary>
    /// The Id is read at the time of the call: a script whose Id is set after AddScript on an
    /// active node has already recorded ".create".
    /// </summary>
    protected override void OnCreate() { Calls.Add($"{Id}.create"); if (LookupOnCreate != null) Calls.Add($"{Id}.found={LookupOnCreate()}"); }
    protected override void OnStart() => Calls.Add($"{Id}.start");
    protected override void OnUpdate() => Calls.Add($"{Id}.update");
    protected override void OnLateUpdate() => Calls.Add($"{Id}.late");
    protected override void OnDestroy() => Calls.Add($"{Id}.destroy");
}

sealed class Spawner : Script
{
    public Node? Template;
    public Node? Made;
    public bool Once = true;
    protected override void OnUpdate()
    {
        if (!Once) return;
        // Cleared so that later updates return early and the recorded calls come from a single
        // copy.
        Once = false;
        Made = Scene.Instantiate(Template!);
    }
}

public class SceneLifecycleTests
{
    static (Scene scene, HeadlessHost host) NewScene()
    {
        var scene = new Scene();
        return (scene, new HeadlessHost(scene));
    }

    [Fact]
    public void CreationRunsAtOnceOnActiveNodeAndDefersOnInactive()
    {
        var (scene, host) = NewScene();
        Recorder.Calls = new();
        var a = scene.CreateNode("a");
        a.AddScript<Recorder>().Id = "x"; // Id is set after create ran: creation saw ""
        var b = scene.CreateNode("b");
        b.SetActive(false);
        var rb = b.AddScript<Recorder>();
        rb.Id = "b";
        // Only the script on "a" was created; the one on the inactive "b" has recorded nothing,
        // though it was added too.
        Assert.Equal([".create"], Recorder.Calls);
        host.Step();
        Assert.Equal([".create", "x.start", "x.update", "x.late"], Recorder.Calls);
        Recorder.Calls.Clear();
        // Activation runs the postponed creation at once, without a frame. By now Id is set, so
        // the entry reads "b.create".
        b.SetActive(true);
        Assert.Equal(["b.create"], Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        // The order goes by phase, not by script: the pending start comes first, then both
        // updates, then both late updates.
        Assert.Equal(["b.start", "x.update", "b.update", "x.late", "b.late"], Recorder.Calls);
    }

    [Fact]
    public void ScriptCreatedDuringUpdatesStartsNextFrame()
    {
        var (scene, host) = NewScene();
        Recorder.Calls = new();
        // Made with new rather than through the scene, so it isn't live and its script records
        // nothing; the entries below come from the copy.
        var template = new Node("T");
        template.AddScript<Recorder>().Id = "t";
        var sp = scene.CreateNode("spawner").AddScript<Spawner>();
        sp.Template = template;
        host.Step();
        Assert.Equal(["t.create"], Recorder.Calls); // no start or update in the frame that made it
        host.Step();
        Assert.Equal(["t.create", "t.start", "t.update", "t.late"], Recorder.Calls);
    }

    [Fact]
    public void CopyIsAttachedAndActiveBeforeItsCreationStepAndCanLookUpByTag()
    {
        var (scene, _) = NewScene();
        Recorder.Calls = new();
        var template = new Node("T");
        // The template is switched off, yet its copy must come out active: see the
        // ActiveInHierarchy check below.
        template.SetActive(false);
        var inner = new Node("Cam") { Tag = Camera.MainTag };
        inner.SetParent(template, false);
        var r = template.AddScript<Recorder>();
        r.Id = "t";
        // Tag lookups skip inactive nodes and this template is outside the scene, so "Cam" can be
        // found only if the copy is already attached and active when its OnCreate runs.
        r.LookupOnCreate = () => scene.FindWithTag(Camera.MainTag)?.Name ?? "none";
        var parent = scene.CreateNode("parent");
        var copy = scene.Instantiate(template, parent);
        Assert.Equal(["t.create", "t.found=Cam"], Recorder.Calls);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent, copy.Parent);
        Assert.Equal("T", copy.Name);
        Assert.False(template.IsLive);
        Assert.Null(scene.FindWithTag("Nothing"));
    }

    [Fact]
    public void CopyRemapsInnerReferencesKeepsOuterAndEmptiesHooks()
    {
        var (scene, _) = NewScene();
        var outside = scene.CreateNode("outside");
        var template = new Node("T");
        var child = new Node("child");
        child.SetParent(template, false);
        var r1 = template.AddScript<Recorder>();
        var r2 = child.AddScript<Recorder>();
        // Mixes references into the copied tree (child, r2) with one out of it (outside): the
        // first kind must point at the copy's own parts, the second must stay as it is.
        r1.Other = child; r1.Peer = r2; r1.Nodes = [child, outside];
        r2.Other = outside;
        r1.Changed.Add(() => { });
        // Both private fields leave their initial values, 7 and 9, so the copy shows which one was
        // carried over: Hidden gives 70, NotCopiedValue gives 9, not 90.
        r1.SetPrivate(70, 90);

        var copy = scene.Instantiate(template);
        var c1 = copy.GetScript<Recorder>()!;
        var c2 = copy.GetChild(0).GetScript<Recorder>()!;
        Assert.Same(copy.GetChild(0), c1.Other);
        Assert.Same(c2, c1.Peer);
        Assert.Same(copy.GetChild(0), c1.Nodes[0]);
        Assert.Same(outside, c1.Nodes[1]);
        // The list itself must be new as well as its entries remapped, or adding to the copy's
        // list would change the template's.
        Assert.NotSame(r1.Nodes, c1.Nodes);
        Assert.Same(outside, c2.Other);
        // The handler added to the template isn't carried over, while the template keeps its own.
        Assert.Equal(0, c1.Changed.Count);
        Assert.Equal(1, r1.Changed.Count);
        Assert.NotSame(r1.Numbers, c1.Numbers);
        // Equal here compares the elements: the copy has its own array with the same 1, 2, 3.
        Assert.Equal(r1.Numbers, c1.Numbers);
        Assert.Equal(70, c1.Hidden);
        Assert.Equal(9, c1.NotCopiedValue);
    }

    [Fact]
    public void DestroyedNodeStaysFoundUntilFrameEndsThenIsGoneEverywhere()
    {
        var (scene, host) = NewScene();
        Recorder.Calls = new();
        var a = scene.CreateNode("a");
        a.Tag = "Level";
        var r = a.AddScript<Recorder>();
        r.Id = "a";
        var child = scene.CreateNode("child", a);
        // Gets creation, start and a first update over with, so that after the Clear any
        // "a.update" could only come from after the destroy request.
        host.Step();
        Recorder.Calls.Clear();

        // This only files the request: until the next step the node keeps its tag, its child and
        // its place in the scene.
        scene.Destroy(a);
        Assert.Same(a, scene.FindWithTag("Level"));
        Assert.False(a.IsDestroyed);
        Assert.Same(child, a.Find("child"));
        host.Step();
        Assert.DoesNotContain("a.update", Recorder.Calls); // no updates after the request
        Assert.Contains("a.destroy", Recorder.Calls);
        Assert.True(a.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.FindWithTag("Level"));
        Assert.DoesNotContain(a, scene.Roots);
        // Inactive scripts are included so that one merely hidden, not removed, would still be
        // caught.
        Assert.Empty(scene.FindScripts<Recorder>(includeInactive: true));
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var (scene, host) = NewScene();
        var a = scene.CreateNode("a");
        scene.Destroy(a, 0.5f);
        // Total time is 0.4 s here, short of the 0.5 s delay, and 0.6 s after the second call; the
        // 0.1 s margins keep frame rounding from deciding the result.
        host.Seconds(0.4);
        Assert.False(a.IsDestroyed);
        host.Seconds(0.2);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void LookupsByPathIndexAndScriptClass()
    {
        var (scene, _) = NewScene();
        var root = scene.CreateNode("root");
        var coin = scene.CreateNode("Coin", root);
        var num = scene.CreateNode("CoinNum", coin);
        var hidden = scene.CreateNode("hidden", root);
        hidden.SetActive(false);
        var r1 = coin.AddScript<Recorder>();
        var r2 = hidden.AddScript<Recorder>();
        var r3 = num.AddScript<Recorder>();
        Assert.Same(num, root.Find("Coin/CoinNum"));
        Assert.Null(root.Find("Coin/Nope"));
        Assert.Same(hidden, root.GetChild(1));
        Assert.Equal([r1, r3], root.GetScriptsInChildren<Recorder>());
        // The order follows the tree, depth first (Coin, CoinNum, hidden), not the order of
        // adding, in which r2 came before r3.
        Assert.Equal([r1, r3, r2], root.GetScriptsInChildren<Recorder>(includeInactive: true));
        Assert.Same(r1, num.GetScriptInParent<Recorder>() == r3 ? r1 : null);
        // The search starts at the node itself, so num's own script wins over the one on its
        // parent Coin.
        Assert.Same(r3, num.GetScriptInParent<Recorder>());
    }

    [Fact]
    public void ReparentingKeepsWorldPlacement()
    {
        var (scene, _) = NewScene();
        var a = scene.CreateNode("a");
        // The new parent is moved, turned and scaled, so a reparent that kept b's local values
        // would visibly shift it.
        a.LocalPosition = new Vector3(10, 0, 0);
        a.LocalEulerAngles = new Vector3(0, 90, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var b = scene.CreateNode("b");
        b.Position = new Vector3(1, 2, 3);
        b.EulerAngles = new Vector3(10, 20, 30);
        var before = (b.Position, b.Rotation);
        b.SetParent(a, keepWorld: true);
        Near.Assert(before.Position, b.Position);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both pass.
        Assert.True(Quaternion.Dot(before.Rotation, b.Rotation) is > 0.9999f or < -0.9999f);
        b.SetParent(null, keepWorld: true);
        Near.Assert(before.Position, b.Position);
    }
}
