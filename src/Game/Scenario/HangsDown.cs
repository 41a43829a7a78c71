using System.Numerics;
using Host;

/// <summary>
/// On something that hangs on a rope (the grappling hook held by its line): each frame it turns
/// to hang straight down under its holder, facing the way the hero faces, whatever the holding
/// hand does (held up in a cheer, it would otherwise point up through the finish's banner).
/// </summary>
public class HangsDown : Script
{
    protected override void OnLateUpdate()
    {
        var n = Node;
        var holder = n.Parent;
        if (holder == null) return;
        var forward = holder.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        n.Rotation = Euler.LookRotation(forward, Vector3.UnitY);
    }
}
