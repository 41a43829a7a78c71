using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// Plays a throwaway scene before the game's own: boxes, balls and capsules fall onto a floor and
/// onto each other, past a trigger and a kinematic body moved by code, for a second of fixed steps.
/// The physics library compiles its contact code at the first contact of a process, 12–50 ms in
/// one frame, which the player met as a stutter when the first body landed; here it is paid before
/// the first frame. Two of the bodies are then jointed as a ragdoll's bones are (socket, swing and
/// twist limits) for a few steps: the library's joint code, generic over each joint's data, was
/// compiled when the first figure fell, 3–4 ms in that frame. Its world numbers what it makes in a
/// space of its own (<see cref="PhysicsIdSpace"/>), so the game's bodies get the ids (and the pair
/// order) they would have had without it.
/// </summary>
public static class PhysicsWarmup
{
    static int done;
    static Thread? early;

    /// <summary>
    /// Starts the warm-up on a thread of its own, so it runs while the window opens; <see cref="Run"/>
    /// then waits for it. Nothing else may make a physics world or a scene until <see cref="Run"/> returns.
    /// </summary>
    public static void Start()
    {
        if (Volatile.Read(ref done) != 0 || early != null) return;
        early = new Thread(Run) { IsBackground = true, Name = "physics warm-up" };
        early.Start();
    }

    /// <summary>Runs once per process (or waits for the run <see cref="Start"/> began), before the game's own physics world is made.</summary>
    public static void Run()
    {
        if (early is { } started && started != Thread.CurrentThread) { started.Join(); return; }
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        var scene = new Scene();
        try
        {
            var host = new HeadlessHost(scene, 1f / 60f);
            scene.CreateNode("floor").AddScript<BoxCollider>().Size = new Vector3(20, 1, 20);
            var trigger = scene.CreateNode("trigger");
            trigger.Position = new Vector3(0, 2, 0);
            var t = trigger.AddScript<BoxCollider>();
            t.Size = new Vector3(6, 2, 6);
            t.IsTrigger = true;
            var mover = scene.CreateNode("mover");
            mover.Position = new Vector3(3, 1.5f, 0);
            mover.AddScript<SphereCollider>().Radius = 0.5f;
            mover.AddScript<Rigidbody>().IsKinematic = true;
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var n = scene.CreateNode("body" + i);
                n.Position = new Vector3((i % 3) * 0.6f - 0.6f, 2f + i * 1.1f, (i % 2) * 0.4f);
                n.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, 0);
                switch (i % 3)
                {
                    case 0: n.AddScript<BoxCollider>().Size = Vector3.One; break;
                    case 1: n.AddScript<SphereCollider>().Radius = 0.5f; break;
                    default: n.AddScript<CapsuleCollider>(); break;
                }
                bodies.Add(n.AddScript<Rigidbody>());
            }
            for (int f = 0; f < 60; f++)
            {
                mover.Position += new Vector3(-0.05f, 0, 0);
                host.Step();
            }
            var world = PhysicsWorld.Of(scene);
            if (world.BodyOf(bodies[0]) is { } a && world.BodyOf(bodies[1]) is { } b)
            {
                var jw = world.JitterWorld;
                BallSocket socket;
                ConeLimit cone;
                TwistAngle twist;
                using (world.Ids.Enter())
                {
                    socket = jw.CreateConstraint<BallSocket>(a, b);
                    cone = jw.CreateConstraint<ConeLimit>(a, b);
                    twist = jw.CreateConstraint<TwistAngle>(a, b);
                }
                socket.Initialize(a.Position);
                cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 50f));
                twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-25f, 25f));
                for (int f = 0; f < 10; f++) host.Step();
                jw.Remove(socket);
                jw.Remove(cone);
                jw.Remove(twist);
                host.Step();
            }
        }
        finally
        {
            if (PhysicsWorld.Of(scene).JitterWorld is IDisposable d) d.Dispose();
        }
    }
}
