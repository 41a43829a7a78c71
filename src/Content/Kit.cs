using System.Numerics;
using Host;

namespace Content;

/// <summary>The node and block steps every content builder uses.</summary>
internal static class Kit
{
    /// <summary>A new node under <paramref name="parent"/>, at its local origin.</summary>
    public static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>
    /// Makes <paramref name="fx"/> a one-shot burst that waits to be played: <paramref name="count"/>
    /// particles at once and none after, each living <paramref name="life"/> seconds and shrinking to
    /// 30 % of <paramref name="size"/>. The speed varies by ± <paramref name="jitter"/> of itself; the
    /// buffer holds at least <paramref name="room"/> particles.
    /// </summary>
    public static ParticleEffect Burst(ParticleEffect fx, int count, float life, float size, float speed, Color from, Color to, float jitter = 0f, int room = 0)
    {
        fx.PlayOnShow = false;
        fx.Loop = false;
        fx.Duration = life;
        fx.Rate = 0f;
        fx.Burst = count;
        fx.MaxParticles = Math.Max(count, room);
        fx.Lifetime = life;
        fx.StartSize = size;
        fx.EndSize = size * 0.3f;
        fx.Speed = speed;
        fx.SpeedJitter = speed * jitter;
        fx.StartColor = from;
        fx.EndColor = to;
        return fx;
    }

    /// <summary>A block drawn on <paramref name="n"/>, offset (and optionally turned) in its local frame.</summary>
    public static MeshRenderer Mesh(Node n, MeshShape shape, Vector3 size, Vector3 offset, Color color, Quaternion? rotation = null)
    {
        var m = n.AddScript<MeshRenderer>();
        m.Shape = shape;
        m.Size = size;
        m.Offset = offset;
        m.Color = color;
        if (rotation is { } q) m.OffsetRotation = q;
        return m;
    }
}
