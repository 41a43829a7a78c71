using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>
/// The tests' one set of taps: a press and a release through the host's scripted input, then three
/// frames so the click lands and its first effects show.
/// </summary>
public static class Taps
{
    public static void At(HeadlessHost host, Vector2 point)
    {
        host.Input.Tap(point);
        host.Frames(3);
    }

    /// <summary>Taps the centre of a node on screen, whatever lies on top there.</summary>
    public static void Center(HeadlessHost host, Node node) => At(host, Ui.ScreenCenter(node));

    /// <summary>Taps the centre of a UI node after checking that the hit test finds it (or its button) topmost there, as a player's finger would.</summary>
    public static void Topmost(HeadlessHost host, Scene scene, Node node)
    {
        var hits = new List<Node>();
        var p = Finger.TopmostPoint(scene, node, hits, anywhereOnIt: false);
        Assert.True(p != null, hits.Count == 0 ? $"nothing takes taps at the centre of '{node.Name}'" : $"'{hits[0].Name}' is on top of '{node.Name}'");
        At(host, p.Value);
    }
}
