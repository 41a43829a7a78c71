using Host;

/// <summary>The waypoint path: its children (each marked by <see cref="wayBehavior"/>) in child order.</summary>
public class waysBehavior : Script
{
    // Set by content as it builds the scene, before the creation step.
    /// <summary>The hero's node (it carries <see cref="MovePlayer"/>).</summary>
    public Node playNode = null!;
    /// <summary>Index of the waypoint the hero was last sent to.</summary>
    public int waypointnum = -1;

    protected override void OnCreate() => waypointnum = -1;

    /// <summary>Sends the hero to the next waypoint.</summary>
    public void MovePlayernode()
    {
        waypointnum++;
        // A template with too few waypoints would otherwise throw inside a tween completion and
        // leave the hero standing with no board and no panel; say so instead.
        if (waypointnum >= Node.ChildCount)
        {
            Log.Error($"waypoint {waypointnum} does not exist: '{Node.Name}' has {Node.ChildCount}");
            return;
        }
        playNode.GetScript<MovePlayer>()!.MoveToWayPoint(Node.GetChild(waypointnum));
    }
}
