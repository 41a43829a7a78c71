using System.Numerics;
using Host;

/// <summary>
/// Where a finger would touch, in one place for everyone who taps for the player (keyboard and pad
/// play, the autoplay bot, the tests): a target is tapped where the hit test finds it, or its
/// button, on top; a level's first tap lands on a bare spot of the world, clear of every button,
/// and only a press off every button is one; and a level is waiting for that first tap until its
/// walk has started.
/// </summary>
public static class Finger
{
    // Its centre first, then other points of it (a guide marker may lie on the centre). Kept arrays,
    // not spans made on the stack: those compile generic helpers at the process's first tap.
    static readonly Vector2[] Around = [new(0, 0), new(0, -0.25f), new(0, 0.25f), new(-0.3f, 0), new(0.3f, 0), new(-0.3f, -0.3f), new(0.3f, -0.3f)];

    // Spots of the world, as fractions of the screen: below the middle first, where the portrait HUD keeps nothing.
    static readonly Vector2[] Spots = [new(0.5f, 0.35f), new(0.5f, 0.55f), new(0.3f, 0.45f)];

    /// <summary>
    /// The point of <paramref name="target"/> where the hit test finds it (or its button) topmost:
    /// its centre, or when <paramref name="anywhereOnIt"/> another point of it; null when something
    /// else is on top everywhere tried. <paramref name="hits"/> is the caller's kept list (no garbage).
    /// </summary>
    public static Vector2? TopmostPoint(Scene scene, Node target, List<Node> hits, bool anywhereOnIt = true)
    {
        var around = Around;
        var c = Ui.ScreenCenter(target);
        var size = anywhereOnIt ? ScreenSize(target) : Vector2.Zero;
        int tries = anywhereOnIt ? around.Length : 1;
        for (int i = 0; i < tries; i++)
        {
            var p = c + around[i] * size;
            Ui.RaycastAll(scene, p, hits);
            if (hits.Count > 0 && Hits(hits[0], target)) return p;
        }
        return null;
    }

    static Vector2 ScreenSize(Node target)
    {
        var (_, _, w, h) = Ui.ScreenRect(target);
        return new Vector2(w, h);
    }

    /// <summary>A tap on <paramref name="hit"/> reaches <paramref name="target"/>: it is the target, or the button that is the target or holds it.</summary>
    public static bool Hits(Node hit, Node target)
    {
        if (hit == target) return true;
        var b = Ui.ButtonOf(hit);
        if (b == null) return false;
        for (var n = target; n != null; n = n.Parent) if (n == b.Node) return true;
        return false;
    }

    /// <summary>A point of the world clear of every button, for a level's first tap; null when none of the spots is clear.</summary>
    public static Vector2? BareSpot(Scene scene, List<Node> hits)
    {
        var spots = Spots;
        var size = scene.Screen.Size;
        for (int i = 0; i < spots.Length; i++)
        {
            var p = spots[i] * size;
            Ui.RaycastAll(scene, p, hits);
            if (hits.Count == 0 || Ui.ButtonOf(hits[0]) == null) return p;
        }
        return null;
    }

    /// <summary>
    /// This frame's press is a level's first tap: any press starts a level except one on a button,
    /// which is pressed for itself (the HUD's switch or its menu button must not set the hero off).
    /// <paramref name="hits"/> is the caller's kept list (no garbage).
    /// </summary>
    public static bool IsFirstTap(Scene scene, List<Node> hits)
    {
        var input = scene.Input;
        if (!input.PointerPressed) return false;
        Ui.RaycastAll(scene, input.PointerPosition, hits);
        return hits.Count == 0 || Ui.ButtonOf(hits[0]) == null;
    }

    /// <summary>The level on screen waits for its first tap (its walk has not started).</summary>
    public static bool WaitingForFirstTap(Scene scene) =>
        scene.FindWithTag(Tags.Level)?.GetScript<GameBehavior>() is { isstart: false };
}
