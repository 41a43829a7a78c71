/*
 * Checks how the level controller picks, stores and rebuilds levels, and how it fits the camera to
 * the screen. Most tests seed a MemoryStore with a level number, start a GameHarness on it, and
 * compare the controller's number, the label, the template and the stored value. The level number
 * counts from 1 and can exceed the number of templates, while Data.level is the template's index
 * from 0. The restart test follows the order of teardown, camera replacement and destruction of
 * the old copy.
 */
using Host;

namespace Game.Tests.LevelFlow;

public class LevelControllerTests
{
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2160, 64f)]
    [InlineData(1536, 2048, 60f)]
    [InlineData(750, 1334, 60f)]
    [InlineData(1000, 1850, 62.4f)]
    public void FieldOfViewFollowsTheScreenRatio(int w, int h, float expected)
    {
        // Compared to one decimal, first from the formula alone and then on the camera of a scene
        // started at that size. Ratios up to about 16:9 give 60; taller screens get more, 62.4 at
        // 1.85 and 64 at 2.
        Assert.Equal(expected, LevelController.FieldOfViewFor(w, h), 1);
        var g = new GameHarness(width: w, height: h);
        Assert.Equal(expected, g.Scene.FindWithTag(Tags.MainCamera)!.GetScript<Camera>()!.FieldOfView, 1);
    }

    [Fact]
    public void FreshInstallPlaysLevelOneAndWritesNothing()
    {
        var store = new MemoryStore();
        var g = new GameHarness(store);
        g.Frames(3);
        Assert.Equal(1, g.Controller.Levelnum);
        Assert.Equal("Level1", g.LevelLabel);
        Assert.Equal(0, g.Data.level);
        Assert.Equal("Level1", g.Controller.Level.Name);
        // Playing level 1 by default must not create the key; only a change of level stores a
        // number.
        Assert.False(store.HasKey("LevelNumber"));
    }

    [Fact]
    public void WinningLevelTwoStoresThreeAndLoadsTemplateOne()
    {
        var store = new MemoryStore();
        // Set before the harness is built, so that the game starts with it.
        store.SetInt("LevelNumber", 2);
        var g = new GameHarness(store);
        g.Frames(2);
        Assert.Equal("Level2", g.Controller.Level.Name);
        Assert.Equal(1, g.Data.level);
        g.Controller.NextLevel();
        g.Frames(2);
        // Level 3 is stored and shown under its own number but played on the first template, so
        // the number and Data.level part ways here.
        Assert.Equal(3, store.GetInt("LevelNumber", 0));
        Assert.Equal("Level3", g.LevelLabel);
        Assert.Equal("Level1", g.Controller.Level.Name);
        Assert.Equal(0, g.Data.level);
        Assert.Equal(0, g.Data.wave);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void StoredNumberBelowOnePlaysLevelOneAndLeavesStoreAlone(int stored)
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", stored);
        var g = new GameHarness(store);
        g.Frames(2);
        Assert.Equal(1, g.Controller.Levelnum);
        Assert.Equal(0, g.Data.level);
        // The default of 99 differs from both stored numbers, so a deleted key would show up too.
        // Starting only corrects the number in play; jumplevel below corrects it and writes the
        // result.
        Assert.Equal(stored, store.GetInt("LevelNumber", 99));
        g.Controller.jumplevel(-3);
        Assert.Equal(1, store.GetInt("LevelNumber", 99));
        Assert.Equal("Level1", g.LevelLabel);
    }

    [Theory]
    [InlineData(LevelController.MaxLevel, LevelController.MaxLevel)]
    [InlineData(int.MaxValue, LevelController.MaxLevel)]    // once wrapped to a negative number on the next win
    [InlineData(LevelController.MaxLevel - 1, LevelController.MaxLevel)]
    public void AtTheHighestLevelNumberTheNextLevelKeepsIt(int stored, int after)
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", stored);
        var g = new GameHarness(store);
        g.Frames(2);
        // A stored number above the maximum is played as the maximum. From MaxLevel - 1 the next
        // level is one up; from the maximum it stays put.
        int played = Math.Min(stored, LevelController.MaxLevel);
        Assert.Equal(played, g.Controller.Levelnum);
        Assert.Equal("Level" + played, g.LevelLabel);
        Assert.Equal(LevelController.TemplateFor(played) - 1, g.Data.level);

        g.Controller.NextLevel();
        g.Frames(2);
        Assert.Equal(after, store.GetInt("LevelNumber", 0));
        Assert.Equal("Level" + after, g.LevelLabel);
        Assert.Equal(LevelController.TemplateFor(after) - 1, g.Data.level);
        // A direct jump is capped as well, and the capped number is what gets stored.
        g.Controller.jumplevel(int.MaxValue);
        Assert.Equal(LevelController.MaxLevel, store.GetInt("LevelNumber", 0));
    }

    /// <summary>
    /// Subscribes to the controller's teardown list when created and, when called, notes which node
    /// holds the tagged camera at that moment. It then unsubscribes, so it leaves no entry behind
    /// in the count the test makes at the end.
    /// </summary>
    sealed class Teardown : Script
    {
        /// <summary>
        /// Static, so it outlives the level copy that carries the script; the test has to empty it
        /// before use.
        /// </summary>
        public static List<string> Seen = new();
        protected override void OnCreate() => LevelController._levelController.action.Add(Clear);
        void Clear()
        {
            // The teardown hook runs first: the old camera still carries its tag.
            Seen.Add("teardown camTag=" + Scene.FindWithTag(Tags.MainCamera)?.Parent?.Name);
            LevelController._levelController.action.Remove(Clear);
        }
    }

    [Fact]
    public void RestartRunsTeardownFirstFindsNewCameraAndNeverCompletesRunningTweens()
    {
        var g = new GameHarness();
        g.Frames(2);
        var oldLevel = g.Controller.Level;
        // The level script and the hero of each copy subscribe; the old copy's must all be gone.
        int perCopy = g.Controller.action.Count;
        // Added after the subscriptions were counted, so perCopy covers the level's own scripts
        // only.
        oldLevel.AddScript<Teardown>();
        Teardown.Seen.Clear();
        bool completed = false;
        // Due at 0.5 s and still running at the restart. The test later runs a full second, so a
        // tween that survived, or was completed when stopped, would set the flag.
        g.Scene.Tweens.Delay(0.5f, () => completed = true);
        g.Data.wave = 2;

        g.Controller.RestartLevel();
        // Checked before any frame runs: the teardown hook is called once, inside RestartLevel
        // itself.
        Assert.Equal(["teardown camTag=Level1"], Teardown.Seen);
        Assert.Equal(0, g.Data.wave);
        var cam = g.Scene.FindWithTag(Tags.MainCamera)!;
        Assert.Same(g.Controller.Level, cam.Parent);   // the new level's camera, while the old copy still exists
        Assert.NotSame(oldLevel, g.Controller.Level);
        // The old copy is destroyed later, not within the call, so for a while both exist and the
        // tag must already lead to the new camera.
        Assert.False(oldLevel.IsDestroyed);
        g.Seconds(1);
        Assert.True(oldLevel.IsDestroyed);
        Assert.False(completed);
        // An equal count shows that the new copy subscribed and the old one's entries are gone;
        // leftovers would grow the list with each restart.
        Assert.Equal(perCopy, g.Controller.action.Count);
    }
}
