using System.Numerics;

namespace Host;

/// <summary>
/// Everything of one game frame's input that the game can read, once it is final (see
/// <see cref="InputState.Final"/>), with the frame's real time step and the screen size: what a
/// recording keeps per frame and a replay puts back. Keys are bit sets indexed by <see cref="Key"/>.
/// </summary>
public struct InputFrame
{
    /// <summary>The bit sets below hold every key.</summary>
    public const int KeyCount = (int)Key.F12 + 1;

    static readonly Vector2[] NoTouches = [];

    /// <summary>Real seconds the frame advanced the game by.</summary>
    public float Dt;
    public Vector2 Pointer;
    public bool PointerPressed, PointerHeld, PointerReleased;
    /// <summary>The touches, shared between frames while they do not change (never written to).</summary>
    public Vector2[] Touches;
    public ulong KeysPressed, KeysHeld;
    public bool Focused;
    public int ScreenWidth, ScreenHeight;
    /// <summary>The gamepad as the game saw it (<see cref="GamepadState.Disconnected"/>: none).</summary>
    public GamepadState Gamepad;

    /// <summary>The input of a frame before anything happened: nothing pressed, focused, on the given screen.</summary>
    public static InputFrame Initial(int screenWidth, int screenHeight) =>
        new() { Touches = NoTouches, Focused = true, ScreenWidth = screenWidth, ScreenHeight = screenHeight };

    /// <summary>
    /// Reads the final input of the frame; <paramref name="previous"/>'s touch array is reused when
    /// the touches did not change, so a recording allocates nothing on most frames.
    /// </summary>
    public static InputFrame Capture(InputState s, Screen screen, in InputFrame previous)
    {
        var f = new InputFrame
        {
            Pointer = s.PointerPosition,
            PointerPressed = s.PointerPressed,
            PointerHeld = s.PointerHeld,
            PointerReleased = s.PointerReleased,
            Focused = s.Focused,
            ScreenWidth = screen.Width,
            ScreenHeight = screen.Height,
            Gamepad = s.Gamepad,
        };
        for (int k = 1; k < KeyCount; k++)
        {
            if (s.KeyPressed((Key)k)) f.KeysPressed |= 1ul << k;
            if (s.KeyHeld((Key)k)) f.KeysHeld |= 1ul << k;
        }
        var prev = previous.Touches ?? NoTouches;
        bool same = prev.Length == s.TouchCount;
        for (int i = 0; same && i < s.TouchCount; i++) same = Same(prev[i], s.GetTouch(i));
        if (same) f.Touches = prev;
        else
        {
            f.Touches = new Vector2[s.TouchCount];
            for (int i = 0; i < s.TouchCount; i++) f.Touches[i] = s.GetTouch(i);
        }
        return f;
    }

    /// <summary>Writes this frame's input over whatever the host and the virtual pointer put there.</summary>
    public readonly void ApplyTo(InputState s, Screen screen)
    {
        s.EndFrame();
        s.SetPointer(Pointer, PointerPressed, PointerHeld, PointerReleased, mirrorAsTouch: false);
        s.SetTouches(Touches ?? NoTouches);
        for (int k = 1; k < KeyCount; k++)
            s.SetKey((Key)k, (KeysPressed >> k & 1) != 0, (KeysHeld >> k & 1) != 0);
        s.Focused = Focused;
        s.SetGamepad(Gamepad);
        if (screen.Width != ScreenWidth) screen.Width = ScreenWidth;
        if (screen.Height != ScreenHeight) screen.Height = ScreenHeight;
    }

    /// <summary>Bit for bit: a replay must see the very floats the recording saw.</summary>
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    public static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
    public static bool Same(in GamepadState a, in GamepadState b) =>
        a.Connected == b.Connected && a.Held == b.Held && a.Pressed == b.Pressed && Same(a.LeftX, b.LeftX) && Same(a.LeftY, b.LeftY);
}
