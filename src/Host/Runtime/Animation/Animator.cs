using System.Numerics;

namespace Host;

/// <summary>A named state of an animator: a clip and whether it loops.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, bool Loop);

/// <summary>
/// Plays clips on the bones below its node (found by name among the descendants, looked up once).
/// <list type="bullet">
/// <item>A trigger (<see cref="SetTrigger"/>) cross-fades into the state of the same name from any
/// state, itself included, and is used up at once; an unknown name is ignored.</item>
/// <item>Looping states loop; a one-shot state entered by a trigger returns to
/// <see cref="DefaultState"/> (cross-fading) when it ends; a state entered by <see cref="Play"/>
/// starts at once and, if one-shot, holds its last frame.</item>
/// <item>Time is the scaled frame time × <see cref="Speed"/> (a time scale of 0 freezes the pose).</item>
/// <item>Root motion: with <see cref="ApplyRootMotion"/> on, the position keys of the clip's root bone
/// move <see cref="RootMotionNode"/> (default: this node, the model) by their change each frame and the
/// bone keeps its rest position; nodes above the model are never touched.</item>
/// </list>
/// Runs in frame step 7, after the late updates.
/// </summary>
public sealed class Animator : Script
{
    public bool ApplyRootMotion;
    public float Speed = 1f;
    public string DefaultState = "idle";
    /// <summary>The node root motion moves; null: the animator's own node.</summary>
    public Node? RootMotionNode;
    /// <summary>Cross-fade time of triggers and of the return to the default state, in seconds.</summary>
    public float CrossFade = 0.15f;

    [Serialized] List<AnimatorState> states = new();

    // Runtime (not copied): bone slots and the pose buffers.
    Dictionary<string, int>? slotOf;
    Node?[] bones = [];
    Quaternion[] restRot = [];
    Vector3[] restPos = [];
    Quaternion[] fromRot = [];
    Vector3[] fromPos = [];
    bool[] touched = [];
    int[][] bindings = [];      // per state: slot → track index (-1: not animated)
    int[] trackCounts = [];
    int boundStates = -1;
    int current = -1;
    float time;
    float fadeTime, fadeLength;
    bool held;

    public IReadOnlyList<AnimatorState> States => states;
    public string CurrentState => current >= 0 ? states[current].Name : "";
    /// <summary>Seconds (× <see cref="Speed"/>) since the current state was entered.</summary>
    public float StateTime => time;
    /// <summary>True while a cross-fade is blending into the current state.</summary>
    public bool IsFading => fadeLength > 0f && fadeTime < fadeLength;

    protected override void OnCreate() => AnimationSystem.Of(Scene).Add(this);
    protected override void OnDestroy() => node?.scene?.FindSystem<AnimationSystem>()?.Remove(this);

    public void AddState(string name, AnimationClip clip, bool loop)
    {
        int i = IndexOf(name);
        var s = new AnimatorState(name, clip, loop);
        if (i >= 0) states[i] = s; else states.Add(s);
        boundStates = -1;
    }

    public bool HasState(string name) => IndexOf(name) >= 0;

    public void SetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        Enter(i, CrossFade, hold: false);
    }

    /// <summary>Starts a state at once; a one-shot state holds its last frame.</summary>
    public void Play(string stateName)
    {
        int i = IndexOf(stateName);
        if (i < 0) { node?.scene?.Log.Warn($"Animator on '{node.Name}': no state '{stateName}'"); return; }
        Enter(i, 0f, hold: true);
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return i;
        return -1;
    }

    void Enter(int index, float fade, bool hold)
    {
        Bind();
        if (current >= 0 && fade > 0f)
        {
            // Blend from the pose on screen now, so a fade during a fade never pops.
            for (int s = 0; s < bones.Length; s++)
            {
                var b = bones[s];
                if (b == null) continue;
                fromRot[s] = b.LocalRotation;
                fromPos[s] = b.LocalPosition;
            }
            fadeTime = 0f;
            fadeLength = fade;
        }
        else fadeLength = 0f;
        current = index;
        time = 0f;
        held = hold;
        var map = bindings[index];
        for (int s = 0; s < map.Length; s++) if (map[s] >= 0) touched[s] = true;
    }

    void Bind()
    {
        if (boundStates == states.Count && bindings.Length == states.Count && BindingsFresh()) return;
        if (slotOf == null)
        {
            slotOf = new Dictionary<string, int>();
            var found = new List<Node?>();
            // First match in hierarchy order among the descendants, inactive ones included.
            void Walk(Node n)
            {
                for (int i = 0; i < n.ChildCount; i++)
                {
                    var c = n.GetChild(i);
                    if (!slotOf.ContainsKey(c.Name)) { slotOf[c.Name] = found.Count; found.Add(c); }
                    Walk(c);
                }
            }
            Walk(Node);
            bones = found.ToArray();
            int count = bones.Length;
            restRot = new Quaternion[count];
            restPos = new Vector3[count];
            fromRot = new Quaternion[count];
            fromPos = new Vector3[count];
            touched = new bool[count];
            for (int i = 0; i < count; i++) { restRot[i] = bones[i]!.LocalRotation; restPos[i] = bones[i]!.LocalPosition; }
        }
        bindings = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip.tracks;
            var map = new int[bones.Length];
            // A plain loop: the runtime's vectorised fill is generic code compiled at its first use.
            for (int i = 0; i < map.Length; i++) map[i] = -1;
            for (int k = 0; k < tracks.Count; k++) if (slotOf.TryGetValue(tracks[k].Bone, out var slot) && map[slot] < 0) map[slot] = k;
            bindings[s] = map;
        }
        trackCounts = new int[states.Count];
        for (int s = 0; s < states.Count; s++) trackCounts[s] = states[s].Clip.tracks.Count;
        boundStates = states.Count;
    }

    bool BindingsFresh()
    {
        if (trackCounts.Length != states.Count) return false;
        return TrackCountsMatch();
    }

    bool TrackCountsMatch()
    {
        for (int s = 0; s < states.Count; s++) if (trackCounts[s] != states[s].Clip.tracks.Count) return false;
        return true;
    }

    /// <summary>Advances and applies the pose; called by <see cref="AnimationSystem"/>.</summary>
    internal void Advance(float dt)
    {
        if (states.Count == 0) return;
        Bind();
        if (current < 0)
        {
            int d = IndexOf(DefaultState);
            Enter(d >= 0 ? d : 0, 0f, hold: false);
        }
        dt *= Speed;
        if (!float.IsFinite(dt)) dt = 0f;
        var state = states[current];
        var clip = state.Clip;
        float before = time;
        time += dt;
        if (fadeLength > 0f) fadeTime += dt;

        if (!state.Loop && !held && time >= clip.Length)
        {
            int d = IndexOf(DefaultState);
            if (d >= 0 && d != current)
            {
                ApplyRoot(state, before, clip.Length);
                Enter(d, CrossFade, hold: false);
                state = states[current];
                clip = state.Clip;
                before = 0f;
            }
        }

        float w = fadeLength > 0f ? Math.Clamp(fadeTime / fadeLength, 0f, 1f) : 1f;
        if (w >= 1f) fadeLength = 0f;
        float ct = clip.ClipTime(time, state.Loop);
        var map = bindings[current];
        int rootTrack = ApplyRootMotion ? clip.RootTrack() : -1;

        // Slots this state does not animate go back to rest (blended while fading).
        for (int s = 0; s < bones.Length; s++)
        {
            if (!touched[s]) continue;
            var b = bones[s];
            if (b == null || b.IsDestroyed) continue;
            var r = restRot[s];
            var p = restPos[s];
            int track = map[s];
            if (track >= 0)
            {
                var tr = clip.tracks[track];
                if (tr.HasRotation) r = Euler.ToQuaternion(AnimationClip.Sample(tr.RotTimes, tr.Rots, ct));
                if (tr.HasPosition && track != rootTrack) p = AnimationClip.Sample(tr.PosTimes, tr.Positions, ct);
            }
            if (w < 1f)
            {
                r = Quaternion.Slerp(fromRot[s], r, w);
                p = Vector3.Lerp(fromPos[s], p, w);
            }
            b.LocalRotation = r;
            b.LocalPosition = p;
        }
        if (rootTrack >= 0) ApplyRoot(state, before, time);
    }

    /// <summary>Moves the root-motion node by the root bone's key change between two state times.</summary>
    void ApplyRoot(AnimatorState state, float from, float to)
    {
        if (!ApplyRootMotion || to == from) return;
        var clip = state.Clip;
        int rt = clip.RootTrack();
        if (rt < 0) return;
        var tr = clip.tracks[rt];
        Vector3 delta;
        if (state.Loop && clip.Length > 0f)
        {
            int wraps = (int)MathF.Floor(to / clip.Length) - (int)MathF.Floor(from / clip.Length);
            var a = AnimationClip.Sample(tr.PosTimes, tr.Positions, clip.ClipTime(from, true));
            var b = AnimationClip.Sample(tr.PosTimes, tr.Positions, clip.ClipTime(to, true));
            var cycle = AnimationClip.Sample(tr.PosTimes, tr.Positions, clip.Length) - AnimationClip.Sample(tr.PosTimes, tr.Positions, 0f);
            delta = b - a + cycle * wraps;
        }
        else
        {
            delta = AnimationClip.Sample(tr.PosTimes, tr.Positions, clip.ClipTime(to, false))
                  - AnimationClip.Sample(tr.PosTimes, tr.Positions, clip.ClipTime(from, false));
        }
        if (delta == Vector3.Zero) return;
        Node? bone = slotOf != null && slotOf.TryGetValue(tr.Bone, out var slot) ? bones[slot] : null;
        var target = RootMotionNode ?? Node;
        // Key deltas are in the root bone's parent frame; bring them to the target's parent frame.
        var frame = bone?.Parent ?? target;
        var world = Vector3.TransformNormal(delta, frame.WorldMatrix);
        var local = world;
        if (target.Parent != null && Matrix4x4.Invert(target.Parent.WorldMatrix, out var inv)) local = Vector3.TransformNormal(world, inv);
        target.LocalPosition += local;
    }
}
