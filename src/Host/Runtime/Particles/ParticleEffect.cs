using System.Numerics;

namespace Host;

public enum ParticleShape { Square, Round }

/// <summary>One live particle as the renderer draws it: a camera-facing billboard at a world position.</summary>
public struct Particle
{
    public Vector3 Position;
    public float Size;
    public Color Color;
    public float Age;
    public float Life;
}

/// <summary>
/// A particle emitter: a burst at each (re)start of its cycle plus a steady rate while emitting,
/// particles flying from the node along <see cref="Direction"/> (in the node's frame) within a cone,
/// under their own gravity, with size and colour going from start to end over their life.
/// <list type="bullet">
/// <item><see cref="PlayOnShow"/>: starts when created on an active node and whenever its node becomes
/// active in the hierarchy again; hiding the node stops it and clears its particles.</item>
/// <item>Scaled time by default; <see cref="UnscaledTime"/> makes it run on real time (it keeps going
/// while the time scale is 0).</item>
/// <item>A fixed buffer of <see cref="MaxParticles"/>; emission past it is dropped. Its own seeded
/// random numbers, so effects never disturb the game's draws and runs repeat.</item>
/// </list>
/// Updated in frame step 7.
/// </summary>
public sealed class ParticleEffect : Script
{
    public bool PlayOnShow = true;
    public bool UnscaledTime;
    /// <summary>Emission repeats every <see cref="Duration"/> seconds (with its burst) until stopped.</summary>
    public bool Loop;
    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration = 1f;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 10f;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int Burst;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;
    /// <summary>Start speed in units/s.</summary>
    public float Speed = 2f;
    /// <summary>Start speed varies uniformly by ± this many units/s.</summary>
    public float SpeedJitter;
    /// <summary>Emission direction in the node's frame.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Cone around <see cref="Direction"/>: 0 straight, 0.5 a hemisphere, 1 every direction.</summary>
    public float Spread;
    /// <summary>Particles spawn within a sphere of this radius around the node.</summary>
    public float EmitRadius;
    /// <summary>Downward acceleration of the particles in units/s² (negative floats up).</summary>
    public float Gravity;
    public float StartSize = 0.3f;
    public float EndSize = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>True: particles stay where they were emitted; false: they move with the node.</summary>
    public bool WorldSpace = true;
    public int MaxParticles = 64;
    public ParticleShape Shape;
    /// <summary>Random seed; 0 derives one from the node's name and the effect's creation order.</summary>
    public int Seed;

    Particle[] live = [];
    Vector3[] pos = [];   // world or node-local positions
    Vector3[] vel = [];
    int count;
    bool emitting;
    float elapsed;
    float emitDebt;
    uint rng;

    public bool IsEmitting => emitting;
    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => emitting || playPending || count > 0;
    public int LiveCount => count;
    /// <summary>Live particles with world positions, valid until the next update.</summary>
    public ReadOnlySpan<Particle> Live => new(live, 0, count);

    protected override void OnCreate()
    {
        int serial = ParticleSystemService.Of(Scene).Add(this);
        rng = Seed != 0 ? (uint)Seed : Hash(Node.Name) ^ ((uint)serial * 0x9E3779B9u);
        if (rng == 0) rng = 0x6D2B79F5u;
        Allocate();
        // Start at this frame's particle update, so settings made right after adding the
        // effect (burst, loop) apply to its first cycle.
        if (PlayOnShow) playPending = true;
    }

    bool playPending;

    // A copy gets its particle buffers in the frame that makes it, not when it is first shown.
    protected override void OnCopied(Script source) => Allocate();

    protected override void OnActivated() { if (PlayOnShow) playPending = true; }
    protected override void OnDeactivated() { Stop(); Clear(); }
    protected override void OnDestroy() => node?.scene?.FindSystem<ParticleSystemService>()?.Remove(this);

    /// <summary>(Re)starts emission from the beginning of a cycle, emitting the burst at once.</summary>
    public void Play()
    {
        playPending = false;
        Allocate();
        emitting = true;
        elapsed = 0f;
        emitDebt = 0f;
        EmitBurst();
        Refresh();
    }

    /// <summary>Stops emitting; particles in flight live out their life.</summary>
    public void Stop() { emitting = false; playPending = false; }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    void Allocate()
    {
        int n = Math.Max(0, MaxParticles);
        if (live.Length == n) return;
        Array.Resize(ref live, n);
        Array.Resize(ref pos, n);
        Array.Resize(ref vel, n);
        count = Math.Min(count, n);
    }

    internal void Advance(float scaledDelta, float realDelta)
    {
        if (playPending) Play();
        // An effect at rest has nothing to move or emit: most of a level's effects, most frames
        // (its node's placement is not even worked out for it).
        if (count == 0 && !emitting) return;
        float dt = UnscaledTime ? realDelta : scaledDelta;
        if (!(dt > 0f)) { Refresh(); return; }

        var g = new Vector3(0f, -Gravity, 0f);
        if (!WorldSpace) g = Node.InverseTransformDirection(g);
        // The same steps as one particle at a time, with the arrays and the step's pull in locals.
        var gdt = g * dt;
        var lv = live;
        var ps = pos;
        var vs = vel;
        int n = Math.Min(count, Math.Min(lv.Length, Math.Min(ps.Length, vs.Length)));
        for (int i = 0; i < n; i++)
        {
            ref var p = ref lv[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last one takes this place and is moved next.
                n--;
                p = lv[n];
                ps[i] = ps[n];
                vs[i] = vs[n];
                i--;
                continue;
            }
            ref var v = ref vs[i];
            v += gdt;
            ps[i] += v * dt;
        }
        count = n;

        if (emitting)
        {
            float end = elapsed + dt;
            float active = Loop ? dt : MathF.Max(0f, MathF.Min(end, Duration) - elapsed);
            emitDebt += Rate * active;
            elapsed = end;
            while (emitDebt >= 1f) { Emit(); emitDebt -= 1f; }
            if (elapsed >= Duration && Duration > 0f)
            {
                if (Loop)
                {
                    while (elapsed >= Duration) { elapsed -= Duration; EmitBurst(); }
                }
                else emitting = false;
            }
            else if (Duration <= 0f && !Loop) emitting = false;
        }
        Refresh();
    }

    void EmitBurst() { for (int i = 0; i < Burst; i++) Emit(); }

    void Emit()
    {
        if (count >= live.Length) return;
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        dir = Cone(dir, Math.Clamp(Spread, 0f, 1f) * MathF.PI);
        float speed = Speed + (Next() * 2f - 1f) * SpeedJitter;
        var offset = EmitRadius > 0f ? Cone(Vector3.UnitY, MathF.PI) * (EmitRadius * MathF.Cbrt(Next())) : Vector3.Zero;
        int i = count++;
        if (WorldSpace)
        {
            var rot = Node.Rotation;
            pos[i] = Node.Position + Vector3.Transform(offset, rot);
            vel[i] = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            pos[i] = offset;
            vel[i] = dir * speed;
        }
        live[i] = new Particle { Age = 0f, Life = MathF.Max(Lifetime, 1e-3f) };
    }

    /// <summary>Random unit vector within <paramref name="halfAngle"/> of <paramref name="axis"/>.</summary>
    Vector3 Cone(Vector3 axis, float halfAngle)
    {
        if (halfAngle <= 0f) return axis;
        float cosMax = MathF.Cos(halfAngle);
        float z = 1f - Next() * (1f - cosMax);
        float phi = Next() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var t = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var b = Vector3.Cross(axis, t);
        return t * (r * MathF.Cos(phi)) + b * (r * MathF.Sin(phi)) + axis * z;
    }

    void Refresh()
    {
        if (count == 0) return;
        bool world = WorldSpace;
        var m = world ? Matrix4x4.Identity : Node.WorldMatrix;
        float size0 = StartSize, sizeSpan = EndSize - StartSize;
        var c0 = StartColor.ToVector4();
        var c1 = EndColor.ToVector4();
        var lv = live;
        var ps = pos;
        int n = Math.Min(count, Math.Min(lv.Length, ps.Length));
        for (int i = 0; i < n; i++)
        {
            ref var p = ref lv[i];
            float t = p.Age / p.Life;
            p.Position = world ? ps[i] : Vector3.Transform(ps[i], m);
            p.Size = size0 + sizeSpan * t;
            p.Color = Color.FromVector4(Vector4.Lerp(c0, c1, t));
        }
    }

    float Next()
    {
        // xorshift32
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    static uint Hash(string s)
    {
        uint h = 2166136261u;
        foreach (char c in s) { h ^= c; h *= 16777619u; }
        return h;
    }
}
