using Host;

namespace Host.Tests.Core;

/// <summary>Templates built ahead, off the caller's thread: each is built once, and a load never gets a half-built one.</summary>
public class ResourcesTests
{
    sealed class Marker : Script
    {
        public int Number;
    }

    static Node Template(string name, int number)
    {
        var root = new Node(name);
        var child = new Node("child");
        child.SetParent(root, false);
        child.AddScript<Marker>().Number = number;
        return root;
    }

    [Fact]
    public void A_load_while_the_template_is_built_ahead_waits_for_that_build_and_gets_it()
    {
        var scene = new Scene();
        using var release = new ManualResetEventSlim(false);
        using var entered = new ManualResetEventSlim(false);
        int builds = 0, builtOn = -1;
        scene.Resources.Register("Slow", () =>
        {
            Interlocked.Increment(ref builds);
            builtOn = Environment.CurrentManagedThreadId;
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
            return Template("slow", 7);
        });
        scene.Resources.BuildAhead();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the build ahead did not start");
        Node? loaded = null;
        var load = new Thread(() => loaded = scene.Resources.Load("Slow"));
        load.Start();
        Assert.False(load.Join(100), "the load did not wait for the build under way");
        release.Set();
        Assert.True(load.Join(TimeSpan.FromSeconds(30)), "the load did not end");
        var t = loaded!;
        Assert.Equal(1, builds);
        Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
        Assert.Same(t, scene.Resources.Load("Slow"));
        Assert.Equal(7, t.GetChild(0).GetScript<Marker>()!.Number);
        Assert.Null(t.Scene);
    }

    [Fact]
    public void Templates_loaded_before_the_build_ahead_are_not_built_again_and_a_failing_builder_fails_the_load()
    {
        var scene = new Scene();
        int firstBuilds = 0, brokenCalls = 0;
        scene.Resources.Register("First", () => { Interlocked.Increment(ref firstBuilds); return Template("first", 1); });
        scene.Resources.Register("Broken", () => { Interlocked.Increment(ref brokenCalls); throw new InvalidOperationException("broken template"); });
        var first = scene.Resources.Load("First");
        scene.Resources.BuildAhead();
        // The ahead thread's failure is not the load's answer: the load runs the builder itself.
        for (int i = 0; i < 3000 && Volatile.Read(ref brokenCalls) == 0; i++) Thread.Sleep(1);
        Assert.Equal(1, brokenCalls);
        var e = Assert.Throws<InvalidOperationException>(() => scene.Resources.Load("Broken"));
        Assert.Equal("broken template", e.Message);
        Assert.Equal(2, brokenCalls);
        Assert.Same(first, scene.Resources.Load("First"));
        Assert.Equal(1, firstBuilds);
    }

    [Fact]
    public void Scenes_that_ask_one_after_another_each_get_their_templates_built_ahead()
    {
        // One thread of the process serves every scene: a second request, made while the first is
        // being built, is kept and built after it, not lost.
        using var release = new ManualResetEventSlim(false);
        using var entered = new ManualResetEventSlim(false);
        var first = new Scene();
        var second = new Scene();
        int secondBuiltOn = -1;
        using var secondBuilt = new ManualResetEventSlim(false);
        first.Resources.Register("Held", () =>
        {
            entered.Set();
            release.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
            return Template("held", 1);
        });
        second.Resources.Register("Other", () =>
        {
            secondBuiltOn = Environment.CurrentManagedThreadId;
            secondBuilt.Set();
            return Template("other", 2);
        });
        first.Resources.BuildAhead();
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the first build ahead did not start");
        second.Resources.BuildAhead();
        release.Set();
        Assert.True(secondBuilt.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the second scene's template was never built ahead");
        Assert.NotEqual(Environment.CurrentManagedThreadId, secondBuiltOn);
        Assert.Equal(2, second.Resources.Load("Other")!.GetChild(0).GetScript<Marker>()!.Number);
        Assert.Equal(1, first.Resources.Load("Held")!.GetChild(0).GetScript<Marker>()!.Number);
    }

    [Fact]
    public void A_copy_asked_ahead_is_made_two_frames_later_and_taken_by_the_next_copy_of_its_template_only()
    {
        var scene = new Scene();
        scene.Resources.Register("T", () => Template("t", 5));
        scene.Resources.Register("Other", () => Template("other", 6));
        var template = scene.Resources.Load("T")!;
        var other = scene.Resources.Load("Other")!;
        scene.Step(1f / 60f);
        long copies = scene.CopiesMade;

        scene.Resources.CopyAhead("T");
        scene.Step(1f / 60f);
        Assert.Equal(copies, scene.CopiesMade); // not in the frame after the ask (the panel's collection falls there)
        scene.Step(1f / 60f);
        Assert.Equal(copies + 1, scene.CopiesMade);

        // Another template's copy is made in its own call, as before.
        scene.Instantiate(other);
        Assert.Equal(copies + 2, scene.CopiesMade);
        // The template's next copy is the one made ahead: no copy in this call, and it is whole and live.
        var first = scene.Instantiate(template);
        Assert.Equal(copies + 2, scene.CopiesMade);
        Assert.Same(scene, first.Scene);
        Assert.Equal(5, first.GetChild(0).GetScript<Marker>()!.Number);
        // It is taken once: the copy after it is made in its call.
        var second = scene.Instantiate(template);
        Assert.Equal(copies + 3, scene.CopiesMade);
        Assert.NotSame(first, second);
        Assert.NotSame(first.GetChild(0), second.GetChild(0));
    }
}
