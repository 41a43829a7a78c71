using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Reads the mouse, touches and keys from the window once per frame into an <see cref="InputState"/>,
/// in the game's frame: pixels of the picture rectangle, origin at its bottom-left corner.
/// Scripted input (a bot playing in the window) is applied over the real input while it is active.
/// </summary>
public sealed class DesktopInput
{
    static readonly (KeyboardKey ray, Key key)[] Map = BuildMap();
    static readonly Key[] FromRay = BuildReverse();

    readonly bool[] pressedNow = new bool[(int)Key.F12 + 1];
    readonly bool[] heldNow = new bool[(int)Key.F12 + 1];
    readonly Vector2[] touches = new Vector2[10];
    bool wasFocused = true;
    static readonly (GamepadButton ray, PadButtons pad)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Back),
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
    ];
    const int MaxPads = 4;
    int padIndex = -1;

    /// <summary>Where the mouse is, in the game's frame (whatever a bot or the keyboard's pointer does).</summary>
    public Vector2 Mouse { get; private set; }

    /// <summary>The mouse is over the window.</summary>
    public bool MouseOnWindow { get; private set; }

    /// <summary>The mouse has moved (or pressed) since the window opened.</summary>
    public bool MouseUsed { get; private set; }
    bool mouseSeen;
    Vector2 firstMouse;

    /// <summary>The window library's number of the pad read now, or −1 while none is connected.</summary>
    public int PadIndex => padIndex;

    /// <summary>The name the window library gives the pad read now (null while none is connected).</summary>
    public string? PadName { get; private set; }

    /// <summary>Input queued by a bot or a test; merged with the real input.</summary>
    public ScriptedInput Scripted { get; } = new();

    /// <summary>Keys pressed this frame, kept for the host's own shortcuts (F11).</summary>
    public bool WasPressed(Key k) => pressedNow[(int)k];

    public static Key ToKey(KeyboardKey k) => (uint)k < (uint)FromRay.Length ? FromRay[(int)k] : Key.None;

    /// <summary>Fills <paramref name="state"/> for this frame. <paramref name="picture"/> is in window pixels (top-left origin).</summary>
    public void Poll(InputState state, PictureRect picture)
    {
        bool focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused) state.Reset(); // released keys and buttons are not seen while unfocused
        wasFocused = focused;
        state.Focused = focused;

        // Mouse in window pixels; the framebuffer may be larger than the window on high-density screens.
        float kx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float ky = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        var m = Raylib.GetMousePosition();
        var p = picture.ToGame(new Vector2(m.X * kx, m.Y * ky));
        if (!MouseUsed)
        {
            // A pointer that rests where the window happened to open is not the player pointing. The
            // window library reads the pointer only with the first events (until then it says 0, 0),
            // and the comparison is on the screen: the window is sized and placed after it opens,
            // which moves a resting pointer within it.
            var onScreen = m + Raylib.GetWindowPosition();
            if (!mouseSeen && m != Vector2.Zero) { mouseSeen = true; firstMouse = onScreen; }
            MouseUsed = mouseSeen && onScreen != firstMouse || Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        Mouse = p;
        MouseOnWindow = Raylib.IsCursorOnScreen();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.SetPointer(p, pressed, held, released, mirrorAsTouch: true);
        state.SetWheel(Raylib.GetMouseWheelMove());

        int tc = Raylib.GetTouchPointCount();
        if (tc > 0)
        {
            tc = Math.Min(tc, touches.Length);
            for (int i = 0; i < tc; i++)
            {
                var t = Raylib.GetTouchPosition(i);
                touches[i] = picture.ToGame(new Vector2(t.X * kx, t.Y * ky));
            }
            state.SetTouches(touches.AsSpan(0, tc));
        }

        // The key queue keeps a press and release that both fall inside one frame.
        Array.Clear(pressedNow);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = ToKey((KeyboardKey)k);
            if (key != Key.None) pressedNow[(int)key] = true;
        }
        // Two keys may map to one (both Enter keys): held if either is down.
        Array.Clear(heldNow);
        for (int i = 0; i < Map.Length; i++)
            if (Raylib.IsKeyDown(Map[i].ray)) heldNow[(int)Map[i].key] = true;
        for (int k = 1; k < heldNow.Length; k++) state.SetKey((Key)k, pressedNow[k], heldNow[k]);

        PollGamepad(state);

        if (Scripted.Active) Scripted.Apply(state);
    }

    /// <summary>
    /// The first connected pad, looked for again every frame, so one plugged in or pulled out
    /// mid-game is noticed at once. Its name is read only when the pad in use changes.
    /// </summary>
    void PollGamepad(InputState state)
    {
        int found = -1;
        if (padIndex >= 0 && Raylib.IsGamepadAvailable(padIndex)) found = padIndex;
        else for (int i = 0; i < MaxPads; i++) if (Raylib.IsGamepadAvailable(i)) { found = i; break; }
        if (found != padIndex)
        {
            padIndex = found;
            state.GamepadName = PadName = found >= 0 ? Raylib.GetGamepadName_(found) : null;
        }
        if (found < 0)
        {
            state.SetGamepad(GamepadState.Next(state.Gamepad, false, PadButtons.None, 0, 0));
            return;
        }
        var held = PadButtons.None;
        for (int i = 0; i < PadMap.Length; i++)
            if (Raylib.IsGamepadButtonDown(found, PadMap[i].ray)) held |= PadMap[i].pad;
        float x = Raylib.GetGamepadAxisMovement(found, GamepadAxis.LeftX);
        // The pad's y grows downwards; the game's screen frame grows upwards.
        float y = -Raylib.GetGamepadAxisMovement(found, GamepadAxis.LeftY);
        state.SetGamepad(GamepadState.Next(state.Gamepad, true, held, x, y));
    }

    static (KeyboardKey, Key)[] BuildMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Num0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        return list.ToArray();
    }

    static Key[] BuildReverse()
    {
        int max = 0;
        foreach (var (ray, _) in Map) max = Math.Max(max, (int)ray);
        var r = new Key[max + 1];
        foreach (var (ray, key) in Map) r[(int)ray] = key;
        return r;
    }
}
