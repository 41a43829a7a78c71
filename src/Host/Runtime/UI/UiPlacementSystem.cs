namespace Host;

/// <summary>
/// Places canvases once a frame, after the late updates, so a screen-space canvas drawn this frame
/// stands in front of where its camera ended up (cameras follow their targets in late update).
/// </summary>
public sealed class UiPlacementSystem : IFrameSystem
{
    public static UiPlacementSystem Of(Scene scene) => scene.GetSystem(FramePhase.AfterLateUpdate, FrameOrder.UiPlacement, static () => new UiPlacementSystem());

    public void Run(Scene scene) => Ui.PlaceCanvases(scene);
}
