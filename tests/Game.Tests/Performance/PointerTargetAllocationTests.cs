using System.Numerics;
using Host;

namespace Game.Tests.Performance;

/// <summary>
/// The window asks every frame what the mouse is over (for its hand cursor and its lift): that
/// question allocates nothing, over the game, over a board and over a page, so a window's frame of
/// play stays at 0 B.
/// </summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class PointerTargetAllocationTests
{
    [Fact]
    public void Asking_what_the_pointer_is_over_allocates_nothing()
    {
        var f = new FlowPlay();
        f.TapWorld();
        f.WaitBoard();
        var c = f.Host.Controls;
        var size = f.Scene.Screen.Size;
        Vector2[] points = [.. Enumerable.Range(0, 64).Select(i => size * new Vector2((i % 8 + 0.5f) / 8f, (i / 8 + 0.5f) / 8f))];
        long Ask()
        {
            foreach (var p in points) c.PointerTarget(p);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 10; k++) foreach (var p in points) c.PointerTarget(p);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, Ask());
        f.Host.Input.KeyTap(Key.Escape);
        f.G.Frames(3);
        Assert.True(c.MenuOpen);
        Assert.Equal(0, Ask());
    }
}
