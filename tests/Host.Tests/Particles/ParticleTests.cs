/*
 * Steps particle effects in a headless scene and checks when they play, how their particles age
 * and move, how many fit, and that their randomness and memory use stay contained. Effect builds a
 * node outside the scene, fills in the fields and only then spawns it, so creation sees the final
 * settings. Times are given in frames of 1/60 s, the host's default, so 30 frames are half a
 * second. Particles are read back through Live and LiveCount after a step.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Particles;

// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class ParticleTests
{
    static (Scene scene, HeadlessHost host) NewScene()
    {
        var scene = new Scene();
        return (scene, new HeadlessHost(scene));
    }

    /// <summary>
    /// Gives a burst of 5 with no steady emission, living 1 s at speed 1. The setup callback runs
    /// after these values and can replace them; with active false the effect enters the scene
    /// hidden.
    /// </summary>
    static ParticleEffect Effect(Scene scene, Node? parent = null, bool active = true, Action<ParticleEffect>? setup = null)
    {
        // Built detached so the fields are set before creation, as content does.
        var n = new Node("fx");
        n.SetActive(active);
        var e = n.AddScript<ParticleEffect>();
        e.Burst = 5; e.Rate = 0; e.Lifetime = 1; e.Speed = 1;
        setup?.Invoke(e);
        scene.Spawn(n, parent);
        return e;
    }

    [Fact]
    public void PlaysWhenShownAndHidingClears()
    {
        // Settings made right after adding an effect apply to its first cycle.
        var (s0, h0) = NewScene();
        var late = s0.CreateNode("late").AddScript<ParticleEffect>();
        // The node is already live here, so the burst of 7 shows that settings are read at the
        // first particle update and not when the script is added.
        late.Burst = 7; late.Lifetime = 5;
        h0.Step();
        Assert.Equal(7, late.LiveCount);

        var (scene, host) = NewScene();
        var shown = Effect(scene);
        Assert.True(shown.IsPlaying);
        host.Step();
        Assert.Equal(5, shown.LiveCount); // the burst comes with the first particle update

        var hidden = Effect(scene, active: false);
        Assert.False(hidden.IsPlaying);
        hidden.Node.SetActive(true);
        Assert.True(hidden.IsPlaying);
        // Ten frames are about 0.17 s, well within the 1 s lifetime, so the zero count after
        // hiding comes from clearing and not from old age.
        host.Frames(10);
        hidden.Node.SetActive(false);
        Assert.False(hidden.IsPlaying);
        Assert.Equal(0, hidden.LiveCount);
        hidden.Node.SetActive(true); // shown again: plays again
        host.Step();
        Assert.Equal(5, hidden.LiveCount);

        var manual = Effect(scene, setup: e => e.PlayOnShow = false);
        Assert.False(manual.IsPlaying);
        manual.Play();
        // Play emits the burst at once: no step lies between the call and this count.
        Assert.Equal(5, manual.LiveCount);

        // A parent being shown counts too.
        var group = scene.CreateNode("group");
        group.SetActive(false);
        var child = Effect(scene, group);
        Assert.False(child.IsPlaying);
        group.SetActive(true);
        Assert.True(child.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeScaleZeroFreezesScaledEffectsButNotUnscaledOnes(bool unscaled)
    {
        var (scene, host) = NewScene();
        // Looping keeps emission going, so a count that stands still can only be due to the time
        // scale.
        var e = Effect(scene, setup: x => { x.UnscaledTime = unscaled; x.Rate = 20; x.Loop = true; });
        host.Frames(6);
        scene.Clock.TimeScale = 0f;
        float age = e.Live[0].Age;
        int n = e.LiveCount;
        // Another 0.5 s on top of the first 0.1 s stays below the 1 s lifetime, so no particle
        // dies and the count can only stay or grow.
        host.Frames(30);
        if (unscaled)
        {
            Assert.True(e.LiveCount > n, "keeps emitting");
            // An unscaled burst particle ages by about 0.5 s meanwhile, which clears the 0.4
            // margin.
            Assert.Contains(e.Live.ToArray(), p => p.Age > age + 0.4f);
        }
        else
        {
            Assert.Equal(n, e.LiveCount);
            // Compared exactly, as a frozen particle must not age at all.
            Assert.Equal(age, e.Live[0].Age);
        }
    }

    [Fact]
    public void ParticlesChangeOverLifeAndEmissionEndsAfterDuration()
    {
        var (scene, host) = NewScene();
        var e = Effect(scene, setup: x =>
        {
            x.Burst = 1; x.Rate = 10; x.Duration = 1; x.Lifetime = 1; x.Speed = 3; x.Gravity = 0;
            x.StartSize = 1; x.EndSize = 0; x.StartColor = new Color(1, 0, 0, 1); x.EndColor = new Color(0, 0, 1, 0);
            x.Node.Position = new Vector3(0, 2, 0);
        });
        host.Frames(30);
        // The burst particle is half-way through its life.
        var oldest = e.Live.ToArray().MaxBy(p => p.Age);
        // 30 frames of 1/60 s give age 0.5 of a lifetime of 1, so size (1 to 0), red (1 to 0) and
        // blue (0 to 1) all stand at 0.5.
        Assert.Equal(0.5f, oldest.Age, 0.01f);
        Assert.Equal(0.5f, oldest.Size, 0.01f);
        Assert.Equal(0.5f, oldest.Color.R, 0.01f);
        Assert.Equal(0.5f, oldest.Color.B, 0.01f);
        // The tolerance is just over one frame's travel, 3 / 60 = 0.05, so the frame in which the
        // burst appears doesn't matter.
        Near.Assert(new Vector3(0, 2 + 1.5f, 0), oldest.Position, 0.06f); // 3 units/s straight up
        host.Frames(31);
        // After 61 frames the 1 s duration is over and emission has ended, but particles emitted
        // late are still alive, so the effect counts as playing.
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        host.Frames(61);
        // At 122 frames, about 2.03 s, even a particle born at the end of the duration has
        // outlived its 1 s, and the effect stops by itself.
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.LiveCount);
    }

    [Fact]
    public void BufferIsFixedAndLocalSpaceParticlesFollowTheNode()
    {
        var (scene, host) = NewScene();
        var big = Effect(scene, setup: x => { x.Burst = 100; x.MaxParticles = 16; });
        host.Step();
        // A burst of 100 fills the 16 places and the rest are dropped; the buffer doesn't grow.
        Assert.Equal(16, big.LiveCount);

        var local = Effect(scene, setup: x => { x.WorldSpace = false; x.Speed = 0; x.Burst = 1; });
        var world = Effect(scene, setup: x => { x.Speed = 0; x.Burst = 1; });
        // Both effects must have emitted before their nodes move, or the particles would simply be
        // born at the new place.
        host.Step();
        host.Step();
        local.Node.Position = new Vector3(4, 0, 0);
        world.Node.Position = new Vector3(4, 0, 0);
        host.Step();
        // Position is reported in world space for both kinds: the local particle has moved with
        // its node, the world one stayed where it was born.
        Near.Assert(new Vector3(4, 0, 0), local.Live[0].Position);
        Near.Assert(Vector3.Zero, world.Live[0].Position);
    }

    [Fact]
    public void RandomnessIsRepeatableAndLeavesTheScenesDrawsAlone()
    {
        // Returns the sum of all particle positions and the scene's next random number, which
        // reveals whether the effects used up any of the scene's draws.
        static (Vector3 sum, float draw) Run(bool withEffects)
        {
            var (scene, host) = NewScene();
            var list = new List<ParticleEffect>();
            if (withEffects)
                for (int i = 0; i < 3; i++)
                    list.Add(Effect(scene, setup: x => { x.Spread = 0.5f; x.SpeedJitter = 1; x.Rate = 30; x.Loop = true; x.EmitRadius = 0.5f; }));
            host.Frames(20);
            var sum = Vector3.Zero;
            foreach (var e in list) foreach (var p in e.Live) sum += p.Position;
            return (sum, scene.Random.Range(0f, 1f));
        }
        var a = Run(true);
        // The tuples are compared exactly: two runs must agree to the last bit.
        Assert.Equal(a, Run(true));
        Assert.Equal(Run(false).draw, a.draw);
        // Guards the first check: with no particles the sums would be zero and agree for nothing.
        Assert.NotEqual(Vector3.Zero, a.sum);
    }

    [Fact]
    public void UpdatingAllocatesNothingPerFrame()
    {
        var (scene, host) = NewScene();
        // The 0.5 s duration with looping makes cycles restart, so repeated bursts are part of
        // what is measured.
        Effect(scene, setup: x => { x.Rate = 60; x.Loop = true; x.Spread = 0.3f; x.Burst = 3; x.Duration = 0.5f; });
        Effect(scene, setup: x => { x.Rate = 30; x.Loop = true; x.WorldSpace = false; x.UnscaledTime = true; });
        // Warm-up: first-use allocations must happen before the counter is read.
        host.Frames(5);
        var system = ParticleSystemService.Of(scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the particle service directly rather than stepping the host, so the rest of the
        // frame doesn't enter the count.
        for (int i = 0; i < 1000; i++) system.Run(scene);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
