using Host;

/// <summary>
/// The start hint of a level copy: the first tap hides it. It removes itself after that tap, so
/// each level copy (a retry builds a fresh one) hides the hint exactly once.
/// </summary>
public class TapToStart : Script
{
    readonly List<Node> hits = new(8);

    protected override void OnUpdate()
    {
        if (!Finger.IsFirstTap(Scene, hits)) return;
        MainPanel.Panel.GameStart();
        // Play has begun: the other level template is built (and its copy warmed) off this thread
        // now, not in the frame that first needs it. Once per scene.
        Scene.Resources.BuildAhead();
        Scene.Destroy(this);
    }
}
