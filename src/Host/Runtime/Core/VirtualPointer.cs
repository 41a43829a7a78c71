using System.Numerics;

namespace Host;

/// <summary>
/// A pointer that code drives, for playing with keys: what it is asked for in one frame is seen by
/// the whole game from the next frame on, exactly as a finger would be (pointer pressed, held,
/// released, and touch 0 at its position), so the game's own tap and touch code runs unchanged.
/// The scene applies it at the start of each frame, after the host's input, in every backend; while
/// it is busy it replaces the real pointer. It costs nothing per frame and allocates nothing.
/// </summary>
public sealed class VirtualPointer
{
    enum Phase { Idle, PressNext, Held, ReleaseNext }

    Phase phase;
    int tapFramesLeft = -1; // -1: held until Release
    Vector2 position;

    /// <summary>A tap or a hold is in progress (or about to start).</summary>
    public bool Busy => phase != Phase.Idle;
    /// <summary>A hold started by <see cref="Hold"/> is in progress.</summary>
    public bool Holding => phase is Phase.PressNext or Phase.Held && tapFramesLeft < 0;
    public Vector2 Position => position;

    /// <summary>
    /// Taps at <paramref name="p"/>: pressed in the next frame, held for <paramref name="holdFrames"/>
    /// frames in all, released in the frame after. Refused (false) while busy.
    /// </summary>
    public bool Tap(Vector2 p, int holdFrames = 2)
    {
        if (Busy) return false;
        position = p;
        tapFramesLeft = Math.Max(1, holdFrames) - 1;
        phase = Phase.PressNext;
        return true;
    }

    /// <summary>Presses at <paramref name="p"/> from the next frame on, or moves the held pointer there.</summary>
    public void Hold(Vector2 p)
    {
        position = p;
        if (phase == Phase.Idle || phase == Phase.ReleaseNext && tapFramesLeft < 0)
        {
            tapFramesLeft = -1;
            phase = phase == Phase.ReleaseNext ? Phase.Held : Phase.PressNext;
        }
    }

    /// <summary>Lets go of a hold: released in the next frame.</summary>
    public void Release()
    {
        if (phase == Phase.Held && tapFramesLeft < 0) phase = Phase.ReleaseNext;
        else if (phase == Phase.PressNext && tapFramesLeft < 0) phase = Phase.Idle; // never seen: nothing to release
    }

    /// <summary>Drops whatever is in progress without a release (a new scene, tests).</summary>
    public void Cancel() { phase = Phase.Idle; tapFramesLeft = -1; }

    internal void Apply(InputState state)
    {
        switch (phase)
        {
            case Phase.Idle:
                return;
            case Phase.PressNext:
                state.SetPointer(position, true, true, false);
                phase = Phase.Held;
                return;
            case Phase.Held:
                if (tapFramesLeft == 0)
                {
                    state.SetPointer(position, false, false, true);
                    phase = Phase.Idle;
                    tapFramesLeft = -1;
                    return;
                }
                state.SetPointer(position, false, true, false);
                if (tapFramesLeft > 0) tapFramesLeft--;
                return;
            case Phase.ReleaseNext:
                state.SetPointer(position, false, false, true);
                phase = Phase.Idle;
                return;
        }
    }
}
