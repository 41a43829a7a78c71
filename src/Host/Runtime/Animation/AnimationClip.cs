using System.Numerics;

namespace Host;

/// <summary>
/// Key-framed local rotations (Euler degrees, in the world's z-x-y convention) and local positions
/// of named bones, made in code. Between keys the Euler angles and positions are interpolated
/// linearly, so a key step of more than 180° spins the long way as written. Before the first key a
/// track holds its first key, after the last key its last one.
/// </summary>
public sealed class AnimationClip
{
    public string Name;
    /// <summary>Length in seconds; grows to cover the last key added.</summary>
    public float Length;
    public bool Loop;
    /// <summary>Bone whose position keys are the root motion; null: the first bone given position keys.</summary>
    public string? RootBone;

    internal readonly List<Track> tracks = new();

    public AnimationClip(string name = "clip", float length = 0f, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    internal sealed class Track(string bone)
    {
        public readonly string Bone = bone;
        public float[] RotTimes = [];
        public Vector3[] Rots = [];
        public float[] PosTimes = [];
        public Vector3[] Positions = [];
        public bool HasRotation => RotTimes.Length > 0;
        public bool HasPosition => PosTimes.Length > 0;
    }

    /// <summary>Bones this clip animates, in the order they were first keyed.</summary>
    public IEnumerable<string> Bones { get { foreach (var t in tracks) yield return t.Bone; } }

    public AnimationClip AddRotationKeys(string bone, params (float time, Vector3 euler)[] keys)
    {
        var t = TrackFor(bone);
        Merge(ref t.RotTimes, ref t.Rots, keys);
        return this;
    }

    public AnimationClip AddPositionKeys(string bone, params (float time, Vector3 pos)[] keys)
    {
        var t = TrackFor(bone);
        Merge(ref t.PosTimes, ref t.Positions, keys);
        return this;
    }

    Track TrackFor(string bone)
    {
        foreach (var t in tracks) if (t.Bone == bone) return t;
        var n = new Track(bone);
        tracks.Add(n);
        return n;
    }

    void Merge(ref float[] times, ref Vector3[] values, (float time, Vector3 v)[] keys)
    {
        var list = new List<(float t, Vector3 v)>(times.Length + keys.Length);
        for (int i = 0; i < times.Length; i++) list.Add((times[i], values[i]));
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.time)) continue;
            int same = list.FindIndex(e => e.t == k.time);
            if (same >= 0) list[same] = (k.time, k.v); else list.Add((k.time, k.v));
        }
        list.Sort(static (a, b) => a.t.CompareTo(b.t));
        times = new float[list.Count];
        values = new Vector3[list.Count];
        for (int i = 0; i < list.Count; i++) { times[i] = list[i].t; values[i] = list[i].v; }
        if (list.Count > 0) Length = MathF.Max(Length, list[^1].t);
    }

    /// <summary>Index of the root-motion track, or -1.</summary>
    internal int RootTrack()
    {
        for (int i = 0; i < tracks.Count; i++)
            if (RootBone != null ? tracks[i].Bone == RootBone : tracks[i].HasPosition) return tracks[i].HasPosition ? i : -1;
        return -1;
    }

    /// <summary>Clip time for a state time: wrapped when looping, clamped otherwise.</summary>
    internal float ClipTime(float t, bool loop)
    {
        if (Length <= 0f) return 0f;
        if (loop)
        {
            t %= Length;
            return t < 0f ? t + Length : t;
        }
        return Math.Clamp(t, 0f, Length);
    }

    internal static Vector3 Sample(float[] times, Vector3[] values, float t)
    {
        int n = times.Length;
        if (t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        float u = span > 0f ? (t - times[lo]) / span : 1f;
        return Vector3.Lerp(values[lo], values[hi], u);
    }
}
