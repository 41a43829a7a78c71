using System.Numerics;
using Host;

/// <summary>
/// What the player asked of the game in one frame, whatever they used: steps of the highlight,
/// a pick (a tap on the highlighted thing), the first tap of a level, and the push on the battle's
/// joystick (x right, y up, length 0 to 1 of the joystick's radius).
/// </summary>
public readonly record struct PlayInput(int StepX, int StepY, bool Pick, bool Start, Vector2 Push)
{
    public bool Any => StepX != 0 || StepY != 0 || Pick || Start;
}

/// <summary>
/// The pure steps from this frame's keys and gamepad to <see cref="PlayInput"/>. They read only
/// the frame's input (the gamepad through its <see cref="GamepadState"/> value), so a recorded
/// frame maps to the same play again, and headless tests play with a scripted pad as with keys.
/// </summary>
public static class PlayMapping
{
    /// <summary>The stick does nothing this close to the centre (a fraction of its full travel, measured round).</summary>
    public const float DeadZone = 0.2f;

    static readonly KeyBindings Defaults = KeyBindings.Defaults();

    /// <summary>
    /// The keys of <paramref name="keys"/> (none given: the game's own, arrows or WASD step and push,
    /// Space or Enter pick, Space gives the first tap).
    /// </summary>
    public static PlayInput FromKeys(InputState input, KeyBindings? keys = null)
    {
        var k = keys ?? Defaults;
        int sx = (k.Pressed(input, PlayAction.Right) ? 1 : 0) - (k.Pressed(input, PlayAction.Left) ? 1 : 0);
        int sy = (k.Pressed(input, PlayAction.Up) ? 1 : 0) - (k.Pressed(input, PlayAction.Down) ? 1 : 0);
        bool start = k.Pressed(input, PlayAction.Start);
        bool pick = k.Pressed(input, PlayAction.Pick);
        float x = (k.Held(input, PlayAction.Right) ? 1 : 0) - (k.Held(input, PlayAction.Left) ? 1 : 0);
        float y = (k.Held(input, PlayAction.Up) ? 1 : 0) - (k.Held(input, PlayAction.Down) ? 1 : 0);
        return new PlayInput(sx, sy, pick, start, Full(x, y));
    }

    /// <summary>
    /// The D-pad or the left stick step the highlight; A picks and gives the first tap; the D-pad
    /// held pushes the joystick all the way, else the stick pushes it in proportion
    /// (<see cref="StickPush"/>). A pad that is not connected asks nothing.
    /// </summary>
    public static PlayInput FromPad(in GamepadState pad, KeyBindings? keys = null)
    {
        if (!pad.Connected) return default;
        var pick = (keys ?? Defaults).PadPick;
        int sx = (pad.WasPressed(PadButtons.Right | PadButtons.StickRight) ? 1 : 0) - (pad.WasPressed(PadButtons.Left | PadButtons.StickLeft) ? 1 : 0);
        int sy = (pad.WasPressed(PadButtons.Up | PadButtons.StickUp) ? 1 : 0) - (pad.WasPressed(PadButtons.Down | PadButtons.StickDown) ? 1 : 0);
        bool a = pad.WasPressed(pick);
        float dx = (pad.IsHeld(PadButtons.Right) ? 1 : 0) - (pad.IsHeld(PadButtons.Left) ? 1 : 0);
        float dy = (pad.IsHeld(PadButtons.Up) ? 1 : 0) - (pad.IsHeld(PadButtons.Down) ? 1 : 0);
        var push = dx != 0 || dy != 0 ? Full(dx, dy) : StickPush(pad.Stick);
        return new PlayInput(sx, sy, a, a, push);
    }

    /// <summary>Both at once: steps add up, either picks, and the keys' push wins over the pad's.</summary>
    public static PlayInput Merge(in PlayInput keys, in PlayInput pad) => new(
        Math.Clamp(keys.StepX + pad.StepX, -1, 1), Math.Clamp(keys.StepY + pad.StepY, -1, 1),
        keys.Pick || pad.Pick, keys.Start || pad.Start, keys.Push != Vector2.Zero ? keys.Push : pad.Push);

    /// <summary>This frame's play from the keys (bound as <paramref name="keys"/> says) and the gamepad.</summary>
    public static PlayInput Read(InputState input, KeyBindings? keys = null) => Merge(FromKeys(input, keys), FromPad(input.Gamepad, keys));

    /// <summary>
    /// The stick's push: nothing inside the round dead zone, then in proportion to how far the
    /// stick is past it, up to 1 at full travel, in the stick's own direction. The zone is round,
    /// not per axis, so a push a little off an axis keeps its small component (the hero's battle
    /// bounds come on only for a push with both components non-zero).
    /// </summary>
    public static Vector2 StickPush(Vector2 stick)
    {
        float m = stick.Length();
        if (!(m > DeadZone)) return Vector2.Zero;
        float k = MathF.Min(1f, (m - DeadZone) / (1f - DeadZone));
        return stick / m * k;
    }

    static Vector2 Full(float x, float y) => x == 0 && y == 0 ? Vector2.Zero : Vector2.Normalize(new Vector2(x, y));

}
