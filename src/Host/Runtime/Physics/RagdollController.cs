using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// The physics figure of a character, driving its visible model.
/// <para>
/// Layout: every child of this node that carries a <see cref="Rigidbody"/> is a bone (a collider or
/// two, a mass, no mesh: the physics figure is never drawn). A bone maps onto the descendant of
/// <see cref="Figure"/> (the visible model's root) with the same name; its node origin is the joint
/// pivot and its frame is the figure bone's frame. A bone is jointed to the bone of the nearest
/// mapped ancestor of its figure bone (ball socket with cone and twist limits, see <see cref="RagdollBone"/>).
/// </para>
/// <list type="bullet">
/// <item><see cref="Alive"/>: the bones are kinematic and follow the animated figure each frame, so
/// contacts and triggers see the figure's parts where they are drawn. The figure shows its animation.</item>
/// <item><see cref="Dead"/>: the bones are jointed dynamic bodies. Each fixed step the pin weight pulls
/// each bone towards its animated world pose (letting go over <see cref="PinRelease"/> seconds, so a
/// dead figure reaches the ground) and the muscle weight turns each joint towards its animated local
/// rotation. The mapping weight blends the visible figure from its animation to the bodies.</item>
/// <item><see cref="Frozen"/>: the bones are kinematic where they are; the figure keeps the held pose.</item>
/// </list>
/// Bodies of a hidden ragdoll do not simulate (the physics world drops them); when shown again the
/// joints are rebuilt from the bones' placement. Mapping runs in frame step 7, after the animators.
/// </summary>
public sealed class RagdollController : Script
{
    public const int Alive = 0, Dead = 1, Frozen = 2;
    public const float DefaultSwing = 50f, DefaultTwist = 25f;

    /// <summary>Pin stiffness (1/s²) and damping (1/s) at weight 1.</summary>
    public const float PinStiffness = 60f, PinDamping = 10f;
    /// <summary>Muscle stiffness (1/s²) and damping (1/s) at weight 1, on each joint's relative rotation.</summary>
    public const float MuscleStiffness = 220f, MuscleDamping = 16f;

    /// <summary>Root of the visible model whose bones (matched by name) this ragdoll drives.</summary>
    public Node? Figure;
    /// <summary>0: the figure shows its animation; 1: it shows the bodies.</summary>
    public float MappingWeight = 1f;
    /// <summary>Pull of each body towards its animated world pose while dead.</summary>
    public float PinWeight = 1f;
    /// <summary>Drive of each joint towards its animated local rotation while dead.</summary>
    public float MuscleWeight = 1f;
    /// <summary>Seconds after death over which the pin fades to nothing; 0 or less: the pin holds.</summary>
    public float PinRelease = 0.35f;

    [Serialized] int state;

    sealed class Bone
    {
        public Node Body = null!;
        public Rigidbody Rb = null!;
        public RagdollBone? Settings;
        public Node? FigureBone;
        public int Parent = -1;
        public int Depth;
        public Vector3 AnimPos;
        public Quaternion AnimRot = Quaternion.Identity;
        public Vector3 AnimLocalPos;
        public Quaternion AnimLocalRot = Quaternion.Identity;
        public Vector3 WrittenLocalPos;
        public Quaternion WrittenLocalRot;
        public bool Wrote;
        public bool HasAnim;
        public RigidBody? JointParent, JointSelf;
        public BallSocket? Socket;
        public ConeLimit? Cone;
        public TwistAngle? TwistLimit;
    }

    Bone[] bones = [];
    Node? builtFor;
    int builtChildCount = -1;
    float deadTime;
    bool jointsBuilt;

    /// <summary>Alive 0, dead 1, frozen 2. Other values are ignored (with a warning).</summary>
    public int State
    {
        get => state;
        set
        {
            if (value is < Alive or > Frozen)
            {
                node?.scene?.Log.Warn($"RagdollController on '{node.Name}': no state {value}");
                return;
            }
            if (value == state) return;
            int old = state;
            state = value;
            if (created && node != null && node.ActiveInHierarchy) Apply(old);
        }
    }

    /// <summary>Seconds of scaled time spent in the dead state so far.</summary>
    public float DeadTime => deadTime;

    /// <summary>Number of bones (children with a rigid body).</summary>
    public int BoneCount { get { EnsureBuilt(); return bones.Length; } }

    /// <summary>The body of bone <paramref name="i"/> in joint order (parents before children).</summary>
    public Node BoneNode(int i) { EnsureBuilt(); return bones[i].Body; }

    /// <summary>The figure bone that bone <paramref name="i"/> drives, or null when unmatched.</summary>
    public Node? FigureBoneOf(int i) { EnsureBuilt(); return bones[i].FigureBone; }

    /// <summary>Whether the dead state's joints are in place in the physics world.</summary>
    public bool HasJoints => jointsBuilt;

    protected override void OnCreate()
    {
        RagdollSystem.Of(Scene).Add(this);
        EnsureBuilt();
        Apply(Alive);
    }

    protected override void OnActivated() => Apply(state == Dead ? Frozen : state);

    protected override void OnDeactivated()
    {
        // The physics world drops hidden bodies, and Jitter their joints with them.
        ForgetJoints();
    }

    protected override void OnDestroy()
    {
        RemoveJoints();
        node?.scene?.FindSystem<RagdollSystem>()?.Remove(this);
    }

    // ---------------------------------------------------------------- set-up

    void EnsureBuilt()
    {
        if (node == null) return;
        if (builtFor == Figure && builtChildCount == node.ChildCount) return;
        Build();
    }

    void Build()
    {
        RemoveJoints();
        builtFor = Figure;
        builtChildCount = Node.ChildCount;
        var list = new List<Bone>();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            var rb = c.GetScript<Rigidbody>();
            if (rb == null) continue;
            var b = new Bone { Body = c, Rb = rb, Settings = c.GetScript<RagdollBone>() };
            if (Figure != null) b.FigureBone = Figure.FindDescendant(c.Name);
            list.Add(b);
        }
        // Depth under the figure orders parents before children (stable for equal depths).
        foreach (var b in list)
        {
            int d = 0;
            if (b.FigureBone != null) for (var p = b.FigureBone.Parent; p != null && p != Figure; p = p.Parent) d++;
            b.Depth = d;
        }
        // An insertion sort: stable, so equal depths keep the list's order.
        for (int i = 1; i < list.Count; i++)
        {
            var b = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].Depth > b.Depth; j--) list[j + 1] = list[j];
            list[j + 1] = b;
        }
        var sorted = list.ToArray();
        for (int i = 0; i < sorted.Length; i++)
        {
            var fb = sorted[i].FigureBone;
            if (fb == null) continue;
            for (var p = fb.Parent; p != null && p != Figure; p = p.Parent)
            {
                int k = Array.FindIndex(sorted, x => x.FigureBone == p);
                if (k >= 0) { sorted[i].Parent = k; break; }
            }
        }
        bones = sorted;
    }


    // ---------------------------------------------------------------- states

    void Apply(int from)
    {
        EnsureBuilt();
        var world = PhysicsWorld.Of(Scene);
        switch (state)
        {
            case Alive:
                RemoveJoints();
                SnapToFigure();
                for (int i = 0; i < bones.Length; i++) bones[i].Rb.IsKinematic = true;
                break;
            case Frozen:
                RemoveJoints();
                for (int i = 0; i < bones.Length; i++) bones[i].Rb.IsKinematic = true;
                break;
            case Dead:
                // Coming from the animation, the bodies start where the figure is drawn, at rest.
                if (from == Alive) SnapToFigure();
                for (int i = 0; i < bones.Length; i++)
                {
                    var b = bones[i];
                    b.Rb.IsKinematic = false;
                    if (from == Alive) b.Rb.Stop();
                    world.BodyOf(b.Rb);
                }
                deadTime = 0f;
                BuildJoints(world);
                break;
        }
    }

    /// <summary>Puts every bone at its figure bone's world placement (as drawn now).</summary>
    void SnapToFigure()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.FigureBone == null) continue;
            b.Body.SetPositionAndRotation(b.FigureBone.Position, b.FigureBone.Rotation);
            b.AnimPos = b.FigureBone.Position;
            b.AnimRot = b.FigureBone.Rotation;
            b.HasAnim = true;
        }
    }

    void BuildJoints(PhysicsWorld world)
    {
        RemoveJoints();
        if (node == null || !Node.ActiveInHierarchy) return;
        var jw = world.JitterWorld;
        using var numbered = world.Ids.Enter();
        bool any = false;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.Parent < 0) continue;
            var ja = world.BodyOf(bones[b.Parent].Rb);
            var jb = world.BodyOf(b.Rb);
            if (ja == null || jb == null || ja == jb) continue;
            JVector anchor = b.Body.Position;
            var axisLocal = b.Settings?.Axis ?? -Vector3.UnitY;
            if (axisLocal.LengthSquared() < 1e-8f) axisLocal = -Vector3.UnitY;
            JVector axis = Vector3.Normalize(b.Body.TransformDirection(axisLocal));
            float swing = b.Settings?.Swing ?? DefaultSwing;
            float twist = b.Settings?.Twist ?? DefaultTwist;
            b.Socket = jw.CreateConstraint<BallSocket>(ja, jb);
            b.Socket.Initialize(anchor);
            b.Cone = jw.CreateConstraint<ConeLimit>(ja, jb);
            b.Cone.Initialize(axis, AngularLimit.FromDegree(0f, MathF.Max(swing, 0.5f)));
            b.TwistLimit = jw.CreateConstraint<TwistAngle>(ja, jb);
            b.TwistLimit.Initialize(axis, axis, AngularLimit.FromDegree(-MathF.Abs(twist), MathF.Abs(twist)));
            b.JointParent = ja;
            b.JointSelf = jb;
            any = true;
            Scene.CountPieceBuilt();
        }
        jointsBuilt = any || bones.Length > 0;
    }

    void RemoveJoints()
    {
        var world = node?.scene?.FindSystem<PhysicsWorld>();
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (world != null)
            {
                var jw = world.JitterWorld;
                if (b.Socket is { IsValid: true } s) jw.Remove(s);
                if (b.Cone is { IsValid: true } c) jw.Remove(c);
                if (b.TwistLimit is { IsValid: true } t) jw.Remove(t);
            }
            b.Socket = null; b.Cone = null; b.TwistLimit = null;
            b.JointParent = b.JointSelf = null;
        }
        jointsBuilt = false;
    }

    void ForgetJoints()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            b.Socket = null; b.Cone = null; b.TwistLimit = null;
            b.JointParent = b.JointSelf = null;
        }
        jointsBuilt = false;
    }

    /// <summary>True when a bone's body was replaced or dropped since the joints were made.</summary>
    bool JointsStale(PhysicsWorld world)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.Parent < 0) continue;
            var j = b.Rb.entry?.J;
            var jp = bones[b.Parent].Rb.entry?.J;
            if (j == null || jp == null) return true;
            if (b.JointSelf != j || b.JointParent != jp) return true;
            if (b.Socket is not { IsValid: true }) return true;
        }
        _ = world;
        return false;
    }

    // ---------------------------------------------------------------- per fixed step (dead)

    /// <summary>Pin and muscle drives; called by <see cref="RagdollSystem"/> at the start of each Jitter step.</summary>
    internal void Drive(PhysicsWorld world, float dt)
    {
        if (state != Dead || node == null || !IsActiveAndEnabled || Node.IsDestroying) return;
        if (!jointsBuilt || JointsStale(world)) BuildJoints(world);
        deadTime += dt;
        float pin = MathF.Max(PinWeight, 0f);
        if (PinRelease > 0f) pin *= MathF.Max(0f, 1f - deadTime / PinRelease);
        float muscle = MathF.Max(MuscleWeight, 0f);
        if (pin <= 0f && muscle <= 0f) return;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (!b.HasAnim) continue;
            var j = b.Rb.entry?.J;
            if (j == null || j.MotionType != MotionType.Dynamic || !j.IsActive) continue;
            if (pin > 0f)
            {
                var com = b.Rb.entry!.Com;
                Vector3 target = b.AnimPos + Vector3.Transform(com, b.AnimRot);
                Vector3 pos = j.Position;
                Vector3 v = j.Velocity;
                j.Velocity = v + (PinStiffness * (target - pos) - PinDamping * v) * (pin * dt);
                Quaternion rot = j.Orientation;
                Vector3 w = j.AngularVelocity;
                var err = AxisAngle(b.AnimRot * Quaternion.Inverse(rot));
                j.AngularVelocity = w + (PinStiffness * err - PinDamping * w) * (pin * dt);
            }
            if (muscle > 0f && b.Parent >= 0)
            {
                var p = bones[b.Parent];
                var jp = p.Rb.entry?.J;
                if (jp == null || !p.HasAnim) continue;
                Quaternion rp = jp.Orientation;
                Quaternion rc = j.Orientation;
                // Wanted child rotation: the parent body's rotation times the animated local rotation.
                var wanted = rp * (Quaternion.Inverse(p.AnimRot) * b.AnimRot);
                var err = AxisAngle(Quaternion.Normalize(wanted) * Quaternion.Inverse(rc));
                Vector3 wc = j.AngularVelocity;
                Vector3 wp = jp.AngularVelocity;
                var dw = (MuscleStiffness * err - MuscleDamping * (wc - wp)) * (muscle * dt);
                float mc = MathF.Max(b.Rb.Mass, 1e-4f), mp = MathF.Max(p.Rb.Mass, 1e-4f);
                j.AngularVelocity = wc + dw * (mp / (mc + mp));
                if (jp.MotionType == MotionType.Dynamic) jp.AngularVelocity = wp - dw * (mc / (mc + mp));
            }
        }
    }

    /// <summary>Rotation vector (axis × angle in radians, shortest way) of a quaternion.</summary>
    static Vector3 AxisAngle(Quaternion q)
    {
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        if (s < 1e-6f) return v * 2f;
        float angle = 2f * MathF.Atan2(s, q.W);
        return v * (angle / s);
    }

    // ---------------------------------------------------------------- per frame (after animation)

    /// <summary>Reads the animated pose and maps the bodies onto the figure; called by <see cref="RagdollSystem"/>.</summary>
    internal void Map()
    {
        if (node == null || !IsActiveAndEnabled || Node.IsDestroying) return;
        EnsureBuilt();
        if (Figure == null || Figure.IsDestroyed) return;
        // Bones the animator did not write this frame still hold last frame's mapped pose: put
        // their animated values back so the pose read below is the animation's own.
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var fb = b.FigureBone;
            if (!b.Wrote || fb == null) continue;
            b.Wrote = false;
            if (fb.LocalRotation == b.WrittenLocalRot) fb.LocalRotation = b.AnimLocalRot;
            if (b.Parent < 0 && fb.LocalPosition == b.WrittenLocalPos) fb.LocalPosition = b.AnimLocalPos;
        }
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var fb = b.FigureBone;
            if (fb == null) continue;
            b.AnimPos = fb.Position;
            b.AnimRot = fb.Rotation;
            b.AnimLocalPos = fb.LocalPosition;
            b.AnimLocalRot = fb.LocalRotation;
            b.HasAnim = true;
        }
        if (state == Alive)
        {
            for (int i = 0; i < bones.Length; i++)
            {
                var b = bones[i];
                if (b.FigureBone == null) continue;
                if (b.Body.Position != b.AnimPos || b.Body.Rotation != b.AnimRot) b.Body.SetPositionAndRotation(b.AnimPos, b.AnimRot);
            }
            return;
        }
        float w = Math.Clamp(MappingWeight, 0f, 1f);
        if (!(w > 0f)) return;
        // Parents first, so each child blends against its parent's mapped placement.
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var fb = b.FigureBone;
            if (fb == null) continue;
            fb.Rotation = Quaternion.Slerp(b.AnimRot, b.Body.Rotation, w);
            if (b.Parent < 0) fb.Position = Vector3.Lerp(b.AnimPos, b.Body.Position, w);
            b.WrittenLocalRot = fb.LocalRotation;
            b.WrittenLocalPos = fb.LocalPosition;
            b.Wrote = true;
        }
    }
}
