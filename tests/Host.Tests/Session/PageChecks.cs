using System.Numerics;

namespace Host.Tests.Session;

/// <summary>What the pages' tests check of any page: the screens they are laid out on, and that a widget fills the box its clicks use.</summary>
static class PageChecks
{
    public static TheoryData<int, int> Screens => new() { { 450, 800 }, { 1280, 720 }, { 750, 1334 }, { 400, 900 } };

    /// <summary>The topmost widget of the pages' scene under <paramref name="p"/>, or null.</summary>
    public static Node? TopOf(Scene pages, Vector2 p)
    {
        var hits = Ui.RaycastAll(pages, p);
        return hits.Count > 0 ? hits[0] : null;
    }

    public static void AssertFills(Node? widget, ScreenBox box, string what)
    {
        Assert.True(widget != null, $"nothing of the pages under {what}");
        var (x, y, w, h) = Ui.ScreenRect(widget!);
        const float Slack = 0.01f;
        Assert.True(MathF.Abs(x - box.X) < Slack && MathF.Abs(y - box.Y) < Slack && MathF.Abs(w - box.Width) < Slack && MathF.Abs(h - box.Height) < Slack,
            $"{what}: the widget is at ({x}, {y}, {w} × {h}), its box at {box}");
    }
}
