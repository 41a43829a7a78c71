/*
 * Plays whole games with a bot and checks that the static lookups answer for the scene that ran
 * last. BotGame ties a harness, its store and a bot together, and Alone runs such a game to its
 * end as the reference. The interleaved and threaded tests compare the bot's lines and a hash of
 * the final state with that reference, so a leak shows even where no lookup is caught naming the
 * wrong scene. The remaining tests change the current scene by hand, through MakeCurrent or by
 * stepping a scene.
 */
using System.Text;
using App;
using Host;
using Qor;
using Vibration;

namespace Game.Tests.Architecture;

/// <summary>
/// The game reaches its singletons through static members, yet every scene keeps its own: two
/// games in one process, stepped in turn on one thread or side by side on two, never see each
/// other's level tables, controller, purse, joystick, panels or vibration switch.
/// </summary>
public sealed class SceneSingletonsTests
{
    /// <summary>A bot playing right answers on a game of its own, its lines kept.</summary>
    sealed class BotGame
    {
        public readonly GameHarness G;
        public readonly AutoplayBot Bot;
        public readonly StringWriter Lines = new();

        public BotGame(int startLevel, int seed, int levels)
        {
            var store = new MemoryStore();
            // The level must be in the store before the harness is built on it, so that the game
            // starts there.
            store.SetInt(LevelController.LevelKey, startLevel);
            G = new GameHarness(store, seed: seed);
            Bot = new AutoplayBot(G.Scene, G.Host.Input, AutoplayPlan.RightAnswers, levels, Lines);
        }

        /// <summary>One frame: the bot's decision, then the host's step; false once the bot is done.</summary>
        public bool Frame()
        {
            // Done is asked twice because the tick itself can finish the bot; the host then takes
            // no further step.
            if (Bot.Done) return false;
            Bot.Tick();
            if (Bot.Done) return false;
            G.Host.Step();
            return true;
        }

        /// <summary>
        /// The cast relies on the harness keeping the MemoryStore from the constructor. Stored
        /// values go into the hash, so a key written to the other game's store changes it.
        /// </summary>
        public ulong Hash() => FinalState.Hash(FinalState.Describe(G.Scene, ((MemoryStore)G.Store).Values));
    }

    /// <summary>
    /// Builds everything anew from its arguments, so equal arguments must give equal lines and an
    /// equal hash; the comparisons lean on that.
    /// </summary>
    static (string lines, ulong hash) Alone(int startLevel, int seed, int levels)
    {
        var g = new BotGame(startLevel, seed, levels);
        while (g.Frame()) { }
        return (g.Lines.ToString(), g.Hash());
    }

    [Fact]
    public void Two_games_stepped_in_turn_on_one_thread_each_see_only_their_own_singletons()
    {
        var a = new BotGame(startLevel: 1, seed: 11, levels: 2);
        var b = new BotGame(startLevel: 6, seed: 22, levels: 1);
        Assert.NotSame(a.G.Controller, b.G.Controller);

        int frames = 0;
        bool aOn = true, bOn = true;
        while (aOn || bOn)
        {
            // The assignment in the condition clears the flag at the first false, so a finished
            // game is not stepped again and the lookups are checked only after a frame that ran.
            if (aOn && (aOn = a.Frame()))
            {
                // Right after a's frame every static lookup names a's objects.
                Assert.Same(a.G.Scene, LevelController._levelController.Scene);
                Assert.Same(a.G.Scene, LevelData._levelData.Scene);
                Assert.Same(a.G.Scene, CoinController._CoinController.Scene);
                Assert.Same(a.G.Scene, MoveCircle._moveCircle.Scene);
                Assert.Same(a.G.Scene, addMoney._addmoney.Scene);
                Assert.Same(a.G.Scene, UIManager.GetPanel<Win>().Scene);
                Assert.Same(a.G.Scene, VibratorManager.BoundScene);
            }
            if (bOn && (bOn = b.Frame()))
            {
                Assert.Same(b.G.Scene, LevelController._levelController.Scene);
                Assert.Same(b.G.Scene, gameImg.Panel.Scene);
                // No instance is acceptable here: null falls back to b's own scene and passes, so
                // only an instance from another scene fails.
                Assert.Same(b.G.Scene, ProgressReset._progressReset?.Scene ?? b.G.Scene);
            }
            Assert.True(++frames < 60 * 600, "the two games did not finish");
        }

        // Each game played exactly as it does alone: neither moved the other's cursors, panels or clocks.
        var soloA = Alone(1, 11, 2);
        var soloB = Alone(6, 22, 1);
        Assert.Equal(soloA.lines, a.Lines.ToString());
        Assert.Equal(soloB.lines, b.Lines.ToString());
        Assert.Equal(soloA.hash, a.Hash());
        Assert.Equal(soloB.hash, b.Hash());
        // The stored level moves on by one per level played: 1 + 2 = 3 for a, 6 + 1 = 7 for b.
        Assert.Equal(3, a.G.Store.GetInt(LevelController.LevelKey, 0));
        Assert.Equal(7, b.G.Store.GetInt(LevelController.LevelKey, 0));
    }

    [Fact]
    public void The_vibration_switch_and_its_listeners_are_kept_per_scene()
    {
        var a = new GameHarness();
        var b = new GameHarness();
        a.Scene.MakeCurrent();
        VibratorManager.VibratorEnable = false;
        int aListeners = VibratorManager.ListenerCount;
        b.Scene.MakeCurrent();
        Assert.True(VibratorManager.VibratorEnable, "b's switch was turned off with a's");
        // The default of 1 also covers a store where the key was never written; for a below, 0 can
        // only come from a written value.
        Assert.Equal(1, b.Store.GetInt("VibratorEnable", 1));
        a.Scene.MakeCurrent();
        Assert.False(VibratorManager.VibratorEnable);
        Assert.Equal(0, a.Store.GetInt("VibratorEnable", 1));
        Assert.Equal(aListeners, VibratorManager.ListenerCount);
    }

    [Fact]
    public void Games_side_by_side_on_several_threads_play_as_each_does_alone()
    {
        (int start, int seed)[] games = [(1, 3), (2, 4), (5, 5), (8, 6)];
        var expected = games.Select(x => Alone(x.start, x.seed, 2)).ToArray();
        var got = new (string lines, ulong hash)[games.Length];
        // Each thread fills its own slot of the array, and the joins come before the first read,
        // so no lock is needed.
        var threads = games.Select((x, i) => new Thread(() => got[i] = Alone(x.start, x.seed, 2))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int i = 0; i < games.Length; i++)
        {
            Assert.Equal(expected[i].lines, got[i].lines);
            Assert.Equal(expected[i].hash, got[i].hash);
        }
    }

    [Fact]
    public void A_scene_with_no_game_in_it_finds_no_singleton_of_another()
    {
        var g = new GameHarness();
        Assert.NotNull(LevelController._levelController);
        var empty = new Scene();
        // After this step the lookups ask the empty scene: FindPanel gives null where GetPanel
        // throws. One frame of the game below brings its own controller back.
        empty.Step(1f / 60f);
        Assert.Null(LevelController._levelController);
        Assert.Null(UIManager.FindPanel<Win>());
        Assert.Throws<InvalidOperationException>(() => UIManager.GetPanel<Win>());
        g.Frames(1);
        Assert.Same(g.Controller, LevelController._levelController);
    }
}
