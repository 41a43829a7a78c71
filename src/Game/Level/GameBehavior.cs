using Host;

/// <summary>
/// On the level node: the first tap (a press off the HUD's buttons, <see cref="Finger.IsFirstTap"/>)
/// sends the hero to waypoint 0 and runs the walk-start hook.
/// Every later walk to the next stop goes through <see cref="move"/>.
/// </summary>
public class GameBehavior : Script
{
    // Set by content as it builds the scene, before the creation step.
    /// <summary>The waypoint path node (it carries <see cref="waysBehavior"/>).</summary>
    public Node ways = null!;
    /// <summary>Walk-start hook, run once at the first tap.</summary>
    public Hook action = new();
    public bool isstart;

    readonly List<Node> hits = new(8);

    protected override void OnCreate() => isstart = false;

    protected override void OnUpdate()
    {
        if (isstart || !Finger.IsFirstTap(Scene, hits)) return;
        move();
        if (action.Count > 0) action.Invoke();
        isstart = true;
    }

    /// <summary>Sends the hero on to the next waypoint.</summary>
    public void move() => ways.GetScript<waysBehavior>()!.MovePlayernode();
}
