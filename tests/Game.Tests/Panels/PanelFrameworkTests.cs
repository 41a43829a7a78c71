/*
 * Tests the panel base class and the registry that finds panels by class, using small node trees
 * with no game content. Fixture builds a root with a UIManager and hangs panels under it; nothing
 * runs until Spawn puts the tree into a scene, so flags and active states have to be set before
 * that. The registry is reached through static calls, which is why several tests are about which
 * registry answers when two exist, or when none does. The remaining tests follow Show and Hide
 * through their callbacks, arguments and creation step.
 */
using Host;
using Qor;

namespace Game.Tests.Panels;

/// <summary>
/// Opens up protected members of UIPanel so the tests can read the stored arguments and fire the
/// show callback, which Show does not do by itself.
/// </summary>
public class ProbePanel : UIPanel
{
    public object[]? LastArgs => Args;
    public object? LastHideArg => hideArg;
    public void FireShow() => InvokeShowAction();
}

public class OtherPanel : UIPanel { }

/// <summary>
/// Exists to show that a panel registered under a subclass is not found through its base class.
/// </summary>
public class DerivedProbePanel : ProbePanel { }

/// <summary>Fetches a panel from its own creation step, before the registry's creation step has run.</summary>
public class EarlyPanelUser : Script
{
    /// <summary>
    /// Static because the test needs the result of a creation step that runs inside Spawn; the test
    /// clears it first so an old value can't pass.
    /// </summary>
    public static OtherPanel? Seen;
    protected override void OnCreate() => Seen = UIManager.GetPanel<OtherPanel>();
}

public class PanelFrameworkTests
{
    sealed class Fixture
    {
        public readonly Scene Scene = new();
        public readonly Node Root = new("UI");

        public Fixture() => Root.AddScript<UIManager>();

        /// <summary>
        /// Adds a panel under the root, or under the given parent. The node is switched off after
        /// the script is added but before Spawn, so the scene first meets the panel as inactive.
        /// </summary>
        public T Panel<T>(string name, bool active = true, Node? parent = null, bool register = true) where T : UIPanel, new()
        {
            var n = new Node(name);
            n.SetParent(parent ?? Root, keepWorld: false);
            var p = n.AddScript<T>();
            p.addToUIManager = register;
            if (!active) n.SetActive(false);
            return p;
        }

        public Fixture Spawn() { Scene.Spawn(Root); return this; }
    }

    [Fact]
    public void TheLaterPanelOfAClassWinsAndEveryPanelGetsItsShownState()
    {
        var f = new Fixture();
        var first = f.Panel<ProbePanel>("A");
        var hidden = f.Panel<ProbePanel>("B", active: false);
        var unlisted = f.Panel<OtherPanel>("C", active: false, register: false);
        var inner = f.Panel<OtherPanel>("D", active: true, parent: hidden.Node, register: false);
        f.Spawn();

        // A and B share a class, and B comes later among the children, so B replaces A in the
        // lookup even though B is inactive.
        Assert.Same(hidden, UIManager.GetPanel<ProbePanel>());
        Assert.True(first.isShowIng);
        Assert.False(hidden.isShowIng);
        Assert.False(unlisted.isShowIng);
        Assert.False(inner.isShowIng);      // its own flag is on, but an ancestor is off
        // C and D are the OtherPanel instances here and both opted out of registration, yet their
        // shown state was still set above.
        Assert.Throws<KeyNotFoundException>(UIManager.GetPanel<OtherPanel>);
    }

    [Fact]
    public void PanelsAreFoundUnderTheirExactClassOnly()
    {
        var f = new Fixture();
        var derived = f.Panel<DerivedProbePanel>("A");
        f.Spawn();
        Assert.Same(derived, UIManager.GetPanel<DerivedProbePanel>());
        Assert.Throws<KeyNotFoundException>(UIManager.GetPanel<ProbePanel>);
    }

    [Fact]
    public void ASecondRegistryRegistersNothingWhileTheFirstLives()
    {
        var f = new Fixture();
        f.Panel<ProbePanel>("A");
        var second = new Node("UI2");
        second.AddScript<UIManager>();
        var other = new Node("Other");
        other.SetParent(second, false);
        other.AddScript<OtherPanel>();
        f.Spawn();
        f.Scene.Spawn(second);

        Assert.NotNull(UIManager.GetPanel<ProbePanel>());
        // The second registry is already spawned, but its panel stays unknown while the first one
        // is alive.
        Assert.Throws<KeyNotFoundException>(UIManager.GetPanel<OtherPanel>);

        // Once the first registry is gone, the next lookup finds the second one and files its panels.
        f.Scene.Destroy(f.Root);
        f.Scene.Step(1 / 60f);
        Assert.Same(other.GetScript<OtherPanel>(), UIManager.GetPanel<OtherPanel>());
        Assert.Throws<KeyNotFoundException>(UIManager.GetPanel<ProbePanel>);
    }

    [Fact]
    public void ARegistryOfANewSceneTakesOverFromOneOfAnAbandonedScene()
    {
        var old = new Fixture();
        old.Panel<ProbePanel>("A");
        old.Spawn();
        var fresh = new Fixture();
        var current = fresh.Panel<ProbePanel>("A");
        fresh.Spawn();
        // The old scene is never destroyed, so its registry is still alive; the newly spawned one
        // has to win all the same.
        Assert.Same(current, UIManager.GetPanel<ProbePanel>());
    }

    [Fact]
    public void PanelsCanBeFetchedBeforeTheRegistrysOwnCreationStep()
    {
        var f = new Fixture();
        var panel = f.Panel<OtherPanel>("A");
        var main = new Node("Main");
        var early = new Node("Early");
        early.SetParent(main, false);
        early.AddScript<EarlyPanelUser>();
        f.Root.SetParent(main, false);
        EarlyPanelUser.Seen = null;
        // The lookup runs from a creation step, before a registry has announced itself, so the
        // scene to search must be named beforehand.
        UIManager.UseScene(f.Scene);
        // Early comes before the registry's root among the children of Main, so its creation step
        // runs first.
        f.Scene.Spawn(main);
        Assert.Same(panel, EarlyPanelUser.Seen);
    }

    [Fact]
    public void NoRegistryMakesTheLookupFail()
    {
        var scene = new Scene();
        UIManager.UseScene(scene);
        Assert.Throws<InvalidOperationException>(UIManager.GetPanel<ProbePanel>);
    }

    [Fact]
    public void ShowClearsTheCallbacksSoTheyAreChainedOntoIt()
    {
        var f = new Fixture();
        var p = f.Panel<ProbePanel>("A", active: false);
        f.Spawn();
        var seen = new List<object?>();

        p.OnPanelHide(seen.Add);
        p.Show([]);
        p.Hide("lost");
        Assert.Empty(seen);                     // registered before Show: cleared by it

        // Show returns the panel after clearing the callbacks, so one chained here survives until
        // the next Show.
        p.Show([]).OnPanelHide(seen.Add);
        p.Hide("x");
        p.Hide("y");                            // stays registered: runs again with the latest argument
        Assert.Equal(["x", "y"], seen);
        Assert.Equal("y", p.LastHideArg);
        Assert.False(p.Node.ActiveSelf);
        Assert.False(p.isShowIng);

        UIManager.ShowPanel<ProbePanel>();
        Assert.True(p.Node.ActiveSelf);
        Assert.Null(p.GetOnPanelHideAction);
        p.OnPanelHide(seen.Add);
        UIManager.HidePanel<ProbePanel>();
        // HidePanel takes no argument here, so the callback receives null as a third entry.
        Assert.Equal(["x", "y", null], seen);
    }

    [Fact]
    public void TheShowCallbackRunsOnlyWhenThePanelFiresIt()
    {
        var f = new Fixture();
        var p = f.Panel<ProbePanel>("A");
        f.Spawn();
        int shown = 0;
        p.Show([]).OnPanelShow(() => shown++);
        p.Hide(null);
        p.Show([]);
        Assert.Equal(0, shown);
        p.OnPanelShow(() => shown++);
        p.FireShow();
        p.FireShow();
        // The callback from the first Show was cleared by the second. The one added afterwards
        // runs once per FireShow, giving 2.
        Assert.Equal(2, shown);
    }

    [Fact]
    public void ArgumentsAreKeptFromTheLastShowThatHadAny()
    {
        var f = new Fixture();
        var p = f.Panel<ProbePanel>("A");
        f.Spawn();
        object a = "a", b = 2;
        p.Show([a, b]);
        p.Show([]);
        // The empty list of the second Show does not overwrite a and b.
        Assert.Equal([a, b], p.LastArgs);
    }

    [Fact]
    public void ShowWithoutAnArgumentListFailsBeforeAnythingChanges()
    {
        var f = new Fixture();
        var p = f.Panel<ProbePanel>("A", active: false);
        f.Spawn();
        p.Show(["kept"]).OnPanelHide(_ => { });
        var callback = p.GetOnPanelHideAction;
        p.Node.SetActive(false);
        // The hidden state is set by hand rather than through Hide, so no callback runs and the
        // later checks can tell whether the failed Show touched anything.
        p.isShowIng = false;

        Assert.Throws<ArgumentNullException>(() => p.Show(null!));
        Assert.False(p.isShowIng);
        Assert.False(p.Node.ActiveSelf);
        Assert.Same(callback, p.GetOnPanelHideAction);
        Assert.Equal(["kept"], p.LastArgs);
    }

    [Fact]
    public void AFirstShowRunsTheCreationStepOfAnInactivePanel()
    {
        var f = new Fixture();
        var layout = new Node("A");
        layout.SetParent(f.Root, false);
        var rect = layout.AddScript<RectLayout>();
        var p = layout.AddScript<ProbePanel>();
        layout.SetActive(false);
        f.Spawn();
        Assert.False(p.IsCreated);
        // Spawn skips the creation step of an inactive panel, so panelRect is not filled until the
        // first Show activates the node.
        Assert.Null(p.panelRect);
        UIManager.ShowPanel<ProbePanel>();
        Assert.True(p.IsCreated);
        Assert.Same(rect, p.panelRect);
        Assert.True(p.isShowIng);
    }
}
