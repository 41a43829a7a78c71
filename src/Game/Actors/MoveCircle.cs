using System.Numerics;
using Host;

/// <summary>
/// Floating on-screen joystick: while switched on and held, the ring sits where the finger went
/// down and the knob follows the finger, drawn no further than <see cref="Radius"/> from the ring's
/// centre. Every frame it reports the finger's offset from the press point (not clamped) to its
/// listeners, and (0, 0) while idle.
/// </summary>
public class MoveCircle : Script
{
    // Set by content as it builds the scene, before the creation step.
    /// <summary>The UI canvas root; the ring is child 4 of its child 0.</summary>
    public Node canvas = null!;
    // Set by content as it builds the scene, before the creation step.
    /// <summary>The knob, positioned from the ring's centre; its parent is shown only while in use.</summary>
    public Node _stickRect = null!;
    public int Radius = 50;
    public Hook<Vector2> _onJoyStickInput2 = new();
    // The singleton, one per scene (read from the scene this thread works in): set by its creation
    // step, before anyone reaches for it.
    public static MoveCircle _moveCircle
    {
        get => Scene.CurrentSingle<MoveCircle>()!;
        set => Scene.SetSingleOf(value);
    }
    public bool isCanMove;
    /// <summary>A press is in progress and the ring has been placed.</summary>
    public bool isPrees;

    protected override void OnCreate()
    {
        _moveCircle = this;
        Radius = 50;
        isCanMove = false;
    }

    /// <summary>The ring node.</summary>
    public Node Ring => NodePlaces.JoystickRing(canvas);

    protected override void OnUpdate()
    {
        var ring = Ring;
        var knobParent = _stickRect.Parent!;
        if (!Input.PointerHeld || !isCanMove)
        {
            if (_onJoyStickInput2.Count > 0) _onJoyStickInput2.Invoke(Vector2.Zero);
            Ui.SetAnchoredPosition(_stickRect, Vector2.Zero);
            isPrees = false;
            if (knobParent.ActiveSelf) knobParent.SetActive(false);
            return;
        }
        var screen = Scene.Screen.Size;
        var canvasSize = Ui.Size(canvas);
        var pointer = new Vector3(Input.PointerPosition, 0);
        if (!isPrees)
        {
            isPrees = true;
            Ui.SetAnchoredPosition(ring, ScreenToAnchorPos(pointer, canvasSize, screen));
        }
        if (!knobParent.ActiveSelf) knobParent.SetActive(true);
        var p = ScreenToAnchorPos(pointer, canvasSize, screen);
        Ui.SetAnchoredPosition(_stickRect, p - Ui.GetAnchoredPosition(ring));
        var offset = Ui.GetAnchoredPosition(_stickRect);
        if (offset.Length() > Radius) Ui.SetAnchoredPosition(_stickRect, Vector2.Normalize(offset) * Radius);
        if (_onJoyStickInput2.Count > 0) _onJoyStickInput2.Invoke(offset);
    }

    /// <summary>
    /// A pointer position in screen pixels to canvas units measured from the screen centre
    /// (z is ignored). The screen size is passed in: the host has no global screen.
    /// </summary>
    public static Vector2 ScreenToAnchorPos(Vector3 screenPos, Vector2 canvasSize, Vector2 screenSize)
    {
        float w = screenSize.X, h = screenSize.Y;
        return new Vector2(
            (screenPos.X - w * 0.5f) / w * canvasSize.X,
            (screenPos.Y - h * 0.5f) / h * canvasSize.Y);
    }
}
