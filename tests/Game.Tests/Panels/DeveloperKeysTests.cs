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

    /// <summary>Writes a file where the window would write its picture.</summary>
    sealed class FileCapture : IScreenCapture
    {
        public void Capture(string path, Action<string?>? done = null)
        {
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            done?.Invoke(null);
        }
    }

    /// <summary>
    /// Two runs of the same seed each press P once into one folder: the second keeps the first's
    /// picture beside its own and counts both (its names came from the game's seeded numbers, so
    /// every run wrote over the one before and still counted it as new).
    /// </summary>
    [Fact]
    public void Shots_of_runs_with_the_same_seed_never_replace_each_other_and_are_counted_as_they_are()
    {
        var counts = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            var g = new GameHarness(developerKeys: true);
            g.Scene.Device.DataPath = Path.Combine(root, "Assets");
            g.Scene.Device.Capture = new FileCapture();
            g.Frames(2);
            g.Host.Input.KeyTap(Key.P);
            g.Frames(2);
            var line = Assert.Single(g.Scene.Log.Lines(), l => l.Text.StartsWith("***截图成功:", StringComparison.Ordinal)).Text;
            counts.Add(line[(line.LastIndexOf("该尺寸数量", StringComparison.Ordinal) + "该尺寸数量".Length)..]);
        }
        var shots = Directory.GetFiles(Path.Combine(root, "Gearwright_Screenshot", "750x1334"), "*.png");
        Assert.Equal(2, shots.Length);
        Assert.Equal(["1", "2"], counts);
    }
}
