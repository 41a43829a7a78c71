/*
 * Reads the private collections of a Jitter world and its bodies by reflection, to check that they
 * have their room before play needs it. The first test asks JitterPresizing which fields it
 * couldn't find; the next two inspect a real world and real bodies, one made by hand and two
 * through a scene's frame. The last gives the helpers that word the problems a class with the
 * wrong fields.
 */
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Host.Tests.Physics;

/// <summary>
/// Jitter's contact bookkeeping is sized up front through its private fields. A Jitter update that
/// renames one must fail here, loudly, rather than quietly bring back allocations in play.
/// </summary>
public class PhysicsPresizingTests
{
    [Fact]
    public void Every_private_field_the_presizing_needs_is_there_with_the_expected_type()
    {
        // Missing holds one text per field that doesn't fit, so the failure message tells which
        // ones to look at.
        Assert.True(JitterPresizing.Missing.Count == 0,
            "Jitter changed under the presizing; update JitterPresizing for: " + string.Join("; ", JitterPresizing.Missing));
    }

    [Fact]
    public void The_presizing_takes_effect_on_the_world_and_on_new_bodies()
    {
        var scene = new Scene();
        var world = PhysicsWorld.Of(scene).JitterWorld;
        const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
        var pool = (Stack<Arbiter>)typeof(World).GetField("arbiterPool", Private)!.GetValue(world)!;
        // Counts arbiters already in the pool, since mere capacity would still leave each one to
        // be allocated on first contact. The two lists below only need capacity.
        Assert.True(pool.Count >= 256, $"the arbiter pool holds {pool.Count}");
        foreach (var name in new[] { "dispatchArbiters", "retiredArbiters" })
            Assert.True(((List<Arbiter>)typeof(World).GetField(name, Private)!.GetValue(world)!).Capacity >= 256, name);

        // Created on the Jitter world itself, not through a collider, so the sizing has to be
        // called by hand on the next line.
        var body = world.CreateRigidBody();
        JitterPresizing.Body(body);
        var connections = (List<RigidBody>)typeof(RigidBody).GetField("InternalConnections", Private)!.GetValue(body)!;
        Assert.True(connections.Capacity >= JitterPresizing.BodyContacts);
        // With the fields all there the physics says nothing about them.
        Assert.DoesNotContain(scene.Log.Lines(), l => l.Text.Contains("presizing"));
    }

    [Fact]
    public void A_ground_has_room_for_many_contacts_after_its_frame_and_a_piece_set_loose_in_the_same_frame_has_a_bodys()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1f / 60f);
        var ground = scene.CreateNode("ground").AddScript<BoxCollider>();
        var piece = scene.CreateNode("piece");
        var pieceBox = piece.AddScript<BoxCollider>();   // a static body first, as a knife's piece gets its box
        piece.AddScript<Rigidbody>();                    // and then its rigidbody, in the same frame
        // Both colliders have been added and the piece has its rigidbody by the time this frame
        // runs, so each body's room can follow what it has become.
        host.Step();

        static int Room(Collider c)
        {
            var body = c.shape!.RigidBody!;
            var contacts = (HashSet<Arbiter>)typeof(RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(body)!;
            // Asking for zero changes nothing and returns the set's present capacity.
            return contacts.EnsureCapacity(0);
        }
        Assert.True(Room(ground) >= JitterPresizing.StaticBodyContacts, $"the ground has room for {Room(ground)} contacts");
        // The upper bound matters as much as the lower one: a set given a ground's room while the
        // piece was still static would keep it, because capacity doesn't shrink by itself.
        Assert.True(Room(pieceBox) < JitterPresizing.StaticBodyContacts, $"the piece has room for {Room(pieceBox)} contacts, a ground's");
        Assert.True(Room(pieceBox) >= JitterPresizing.BodyContacts, $"the piece has room for {Room(pieceBox)} contacts");
    }

    /// <summary>
    /// Fails the check in two ways: arbiterPool is absent under that name, and dispatchArbiters
    /// exists but holds ints. ToString reads both fields so that they count as used.
    /// </summary>
    sealed class RenamedWorld { Stack<Arbiter>? arbiterStack = null; List<int>? dispatchArbiters = null; public override string ToString() => $"{arbiterStack}{dispatchArbiters}"; }

    [Fact]
    public void A_renamed_or_retyped_field_is_named_and_gives_one_warning_line()
    {
        // Null means the field is there with the expected type.
        Assert.Null(JitterPresizing.Problem(typeof(World), "arbiterPool", typeof(Stack<Arbiter>)));
        Assert.Equal("RenamedWorld.arbiterPool is gone", JitterPresizing.Problem(typeof(RenamedWorld), "arbiterPool", typeof(Stack<Arbiter>)));
        // Type arguments are written with their runtime names, so int shows up as Int32.
        Assert.Equal("RenamedWorld.dispatchArbiters is a List<Int32>, not a List<Arbiter>",
            JitterPresizing.Problem(typeof(RenamedWorld), "dispatchArbiters", typeof(List<Arbiter>)));

        // No problems give null, hence no log line at all.
        Assert.Null(JitterPresizing.WarningFor([]));
        // Several problems are joined with "; " into one line, so the log gets a single warning
        // however many fields are gone.
        var line = JitterPresizing.WarningFor(["World.arbiterPool is gone", "RigidBody.InternalContacts is gone"])!;
        Assert.DoesNotContain('\n', line);
        Assert.Contains("World.arbiterPool is gone; RigidBody.InternalContacts is gone", line);
        Assert.StartsWith("physics: ", line);
    }
}
