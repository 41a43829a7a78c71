using System.Numerics;

namespace Host;

/// <summary>Keys the game and the desktop layer read.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the pointer, touches and keys did this frame, in screen pixels with the origin at the
/// bottom-left corner. A host fills it before each frame (see <see cref="SetPointer"/> and <see cref="SetKey"/>); scripts read it.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.F12 + 1;
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] pressed = new bool[KeyCount];
    readonly Vector2[] touches = new Vector2[10];

    public bool PointerPressed { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public int TouchCount { get; private set; }
    /// <summary>How far the mouse wheel turned this frame, in notches (away from the player, up, is positive). Only the host's pages read it.</summary>
    public float Wheel { get; private set; }
    /// <summary>The window has focus (hosts report it; headless tests may clear it).</summary>
    public bool Focused { get; set; } = true;

    public Vector2 GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The pointer that keyboard play drives; applied by the scene at the start of each frame.</summary>
    public VirtualPointer Virtual { get; } = new();

    /// <summary>
    /// Called once per game frame when this frame's input is final (after the host's input and the
    /// virtual pointer), before anything of the game reads it; frames a host holds back never get here.
    /// A recorder reads the input here; a replay writes the recorded input over it.
    /// </summary>
    public Action<InputState>? Final;

    public bool KeyPressed(Key k) => pressed[(int)k];
    public bool KeyHeld(Key k) => held[(int)k];

    /// <summary>Any key pressed this frame.</summary>
    public bool AnyKeyPressed { get; private set; }

    /// <summary>The gamepad this frame (<see cref="GamepadState.Disconnected"/> when there is none).</summary>
    public GamepadState Gamepad { get; private set; }

    /// <summary>The connected pad's own name, as its driver gives it (set when a pad comes or goes, not per frame).</summary>
    public string? GamepadName { get; set; }

    /// <summary>Sets this frame's gamepad (made with <see cref="GamepadState.Next"/> from the last one).</summary>
    public void SetGamepad(in GamepadState pad) => Gamepad = pad;

    /// <summary>Sets this frame's pointer. Touch 0 mirrors the pointer while it is held or was pressed this frame.</summary>
    public void SetPointer(Vector2 position, bool pressedThisFrame, bool heldNow, bool releasedThisFrame, bool mirrorAsTouch = true)
    {
        PointerPosition = position;
        PointerPressed = pressedThisFrame;
        PointerHeld = heldNow || pressedThisFrame && !releasedThisFrame;
        PointerReleased = releasedThisFrame;
        if (mirrorAsTouch)
        {
            TouchCount = heldNow || pressedThisFrame ? 1 : 0;
            touches[0] = position;
        }
    }

    /// <summary>Sets this frame's turn of the mouse wheel, in notches.</summary>
    public void SetWheel(float notches) => Wheel = notches;

    public void SetTouches(ReadOnlySpan<Vector2> points)
    {
        TouchCount = Math.Min(points.Length, touches.Length);
        for (int i = 0; i < TouchCount; i++) touches[i] = points[i];
    }

    public void SetKey(Key k, bool pressedThisFrame, bool heldNow)
    {
        pressed[(int)k] = pressedThisFrame;
        held[(int)k] = heldNow || pressedThisFrame;
        if (pressedThisFrame) AnyKeyPressed = true;
    }

    /// <summary>Clears this frame's edges (called by the scene at the end of a frame, and by a host for a frame it holds back).</summary>
    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        AnyKeyPressed = false;
        Wheel = 0;
        Array.Clear(pressed);
        Gamepad = Gamepad.WithoutPresses();
    }

    /// <summary>Clears everything held (the window lost focus, a new scene).</summary>
    public void Reset()
    {
        EndFrame();
        PointerHeld = false;
        TouchCount = 0;
        Array.Clear(held);
        // Still connected, but nothing it held before counts as held any more.
        Gamepad = Gamepad.Connected ? new GamepadState(true, PadButtons.None, PadButtons.None, 0, 0) : GamepadState.Disconnected;
    }
}
