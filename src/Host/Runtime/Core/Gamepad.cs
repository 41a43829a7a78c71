using System.Numerics;

namespace Host;

/// <summary>
/// Gamepad buttons as flags, named by where they sit on the pad: A is the bottom face button,
/// B the right one, X the left one, Y the top one; Start and Back the two small ones in the middle.
/// The four <c>Stick…</c> flags are not buttons: they are the left stick held well over in one
/// direction (see <see cref="GamepadState.Next"/>), so the stick can step a highlight like the D-pad.
/// </summary>
[Flags]
public enum PadButtons : ushort
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    Up = 1 << 6,
    Down = 1 << 7,
    Left = 1 << 8,
    Right = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
    StickUp = 1 << 12,
    StickDown = 1 << 13,
    StickLeft = 1 << 14,
    StickRight = 1 << 15,

    /// <summary>The D-pad's four buttons.</summary>
    Dpad = Up | Down | Left | Right,
    /// <summary>The four directions the left stick can be held in.</summary>
    StickDirections = StickUp | StickDown | StickLeft | StickRight,
}

/// <summary>
/// What the gamepad did in one frame, as the scene saw it: a small plain value (buttons as flags,
/// the left stick as two floats) so a frame's gamepad can be stored and played back as it stands.
/// The host makes one per frame with <see cref="Next"/> from the previous one and the pad's raw
/// state; <see cref="InputState.Gamepad"/> carries it; the game's mapping reads nothing else.
/// <para>
/// Stick axes run from −1 to 1 in the game's screen frame: x to the right, y <b>up</b>.
/// A removed pad is <see cref="Disconnected"/>: nothing held, stick centred.
/// </para>
/// </summary>
public readonly record struct GamepadState(bool Connected, PadButtons Held, PadButtons Pressed, float LeftX, float LeftY)
{
    /// <summary>No pad (or a pad just removed): nothing held, nothing pressed.</summary>
    public static readonly GamepadState Disconnected = default;

    /// <summary>The stick counts as held in a direction past this push along it, and lets go below <see cref="StickStepOff"/>.</summary>
    public const float StickStepOn = 0.6f;
    public const float StickStepOff = 0.35f;

    public Vector2 Stick => new(LeftX, LeftY);

    /// <summary>All of <paramref name="b"/> held (for a single button: it is held).</summary>
    public bool IsHeld(PadButtons b) => b != PadButtons.None && (Held & b) == b;
    /// <summary>Any of <paramref name="b"/> went down this frame.</summary>
    public bool WasPressed(PadButtons b) => (Pressed & b) != 0;

    /// <summary>
    /// This frame's state from the previous frame's and the pad's raw readings: presses are the
    /// flags held now and not before; the stick's direction flags come on past
    /// <see cref="StickStepOn"/> along the stick's main axis and go off once the stick is back
    /// under <see cref="StickStepOff"/> (so a thumb resting near the line cannot flicker a step).
    /// A pad that is not connected gives <see cref="Disconnected"/>, whatever it last reported.
    /// </summary>
    public static GamepadState Next(in GamepadState before, bool connected, PadButtons buttons, float leftX, float leftY)
    {
        if (!connected) return Disconnected;
        leftX = Clamp(leftX);
        leftY = Clamp(leftY);
        buttons &= ~PadButtons.StickDirections;
        buttons |= StickDirection(before.Held & PadButtons.StickDirections, leftX, leftY);
        return new GamepadState(true, buttons, buttons & ~before.Held, leftX, leftY);
    }

    static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    static PadButtons StickDirection(PadButtons before, float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (before != PadButtons.None && MathF.Max(ax, ay) >= StickStepOff)
        {
            // Held on: keep the direction while the stick stays over that way.
            bool still = before switch
            {
                PadButtons.StickRight => x >= StickStepOff,
                PadButtons.StickLeft => x <= -StickStepOff,
                PadButtons.StickUp => y >= StickStepOff,
                PadButtons.StickDown => y <= -StickStepOff,
                _ => false,
            };
            if (still) return before;
        }
        if (MathF.Max(ax, ay) < StickStepOn) return PadButtons.None;
        if (ax >= ay) return x > 0 ? PadButtons.StickRight : PadButtons.StickLeft;
        return y > 0 ? PadButtons.StickUp : PadButtons.StickDown;
    }

    /// <summary>This state with its presses dropped (a frame the game did not see keeps what is held only).</summary>
    public GamepadState WithoutPresses() => this with { Pressed = PadButtons.None };
}
