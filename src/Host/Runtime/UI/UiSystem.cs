using System.Numerics;

namespace Host;

/// <summary>
/// Dispatches button clicks at the start of the update phase. A click is a press and a release over
/// the same interactable button, with that button's element topmost. Canvases are placed once a
/// frame, after the late updates (<see cref="UiPlacementSystem"/>); the hit test places the canvases
/// it looks through itself, so a camera that moved since then is still honoured.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly List<Node> hits = new();
    internal readonly List<Node> scratchCanvases = new();
    internal readonly List<Canvas> liveCanvases = new();
    // The outermost canvas of each active branch, in hierarchy order, kept while the scene's tree
    // and its canvases stay as they were (the hit test asked for them with a walk of every node).
    internal readonly List<Node> canvasRoots = new();
    internal int canvasesChanged;
    internal int rootsAtTree = -1, rootsAtCanvases = -1;
    Button? pressed;

    public static UiSystem Of(Scene scene) => scene.GetSystem(FramePhase.BeforeUpdate, FrameOrder.Clicks, static () => new UiSystem());

    public void Run(Scene scene)
    {
        var input = scene.Input;
        if (input.PointerPressed)
        {
            var b = TopButton(scene, input.PointerPosition);
            pressed = b != null && Clickable(b) ? b : null;
        }
        if (input.PointerReleased)
        {
            var b = pressed;
            pressed = null;
            if (b != null && Clickable(b) && TopButton(scene, input.PointerPosition) == b)
                b.OnClick.Invoke();
        }
        else if (!input.PointerHeld && !input.PointerPressed) pressed = null;
    }

    /// <summary>Forgets the press in progress: its release clicks nothing (what it was pressed on has gone from view).</summary>
    public void CancelPress() => pressed = null;

    // A button on its way out (destroyed at the end of this frame) still covers what is below it,
    // but takes no more callbacks, clicks included.
    static bool Clickable(Button b) =>
        b.Interactable && b.IsActiveAndEnabled && !b.pendingDestroy && !b.Node.IsDestroying;

    Button? TopButton(Scene scene, Vector2 p)
    {
        Ui.RaycastAll(scene, p, hits);
        return hits.Count == 0 ? null : Ui.ButtonOf(hits[0]);
    }
}
