using System.Numerics;
using Host;

namespace Game.Tests.Panels;

/// <summary>
/// The screenshot key freezes the game for good (a developer's tool), so it is there only with
/// the developer's keys switched on; without them P is a key like any other that does nothing.
/// </summary>
public sealed class DeveloperKeysTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "gearwright-devkeys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void P_while_the_hero_walks_freezes_and_shoots_only_with_the_developer_keys(bool developerKeys)
    {
        var g = new GameHarness(developerKeys: developerKeys);
        g.Scene.Device.DataPath = Path.Combine(root, "Assets");
        g.Frames(2);
        g.Host.Input.Tap(new Vector2(375, 450));   // the first tap: the hero sets off
        g.Frames(5);
        var hero = g.Scene.FindScript<MovePlayer>()!.Node;

        g.Host.Input.KeyTap(Key.P);
        g.Frames(3);
        var at = hero.Position;
        g.Frames(15);
        float walked = Vector3.Distance(at, hero.Position);
        bool moved = walked > 1f;
        var shots = g.Scene.Log.Lines().Count(l => l.Text.StartsWith("***截图成功:", StringComparison.Ordinal));

        if (developerKeys)
        {
            Assert.Equal(0f, g.Scene.Clock.TimeScale);
            Assert.False(moved, "the screenshot key should freeze the game");
            Assert.True(shots == 1, string.Join("\n", g.Scene.Log.Lines().Select(l => l.Text)));
            Assert.True(Directory.Exists(Path.Combine(root, "Gearwright_Screenshot", "750x1334")));
        }
        else
        {
            Assert.True(g.Scene.Clock.TimeScale == 1f, $"time scale {g.Scene.Clock.TimeScale}, walked {walked}");
            Assert.True(moved, "without the developer keys P must not stop the hero");
            Assert.Equal(0, shots);
            Assert.False(Directory.Exists(Path.Combine(root, "Gearwright_Screenshot")), "P made a screenshot folder");
        }
        // The key help lists P only where it does something.
        Assert.Equal(developerKeys, g.Host.Controls.KeyRows.Any(r => r.Keys == "P"));
        Assert.Equal(0, g.Scene.Log.ErrorCount);
    }
}
