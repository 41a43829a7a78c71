using App;
using Host;

namespace Game.Tests.Album;

/// <summary>
/// The album lives in paused frames, which a recording leaves out: a run that opens the album in a
/// pause and watches an outcome again records the very frames of the same run without the viewing,
/// prints the same lines and ends on the same hash, and its replay, in a fresh process, repeats them.
/// </summary>
public sealed class AlbumReplayTests
{
    /// <summary>
    /// The bot plays level 1 (a fall at the knives, its retry, the knife break, the jump) while it is
    /// recorded as the app records a run; on the knives' board it pauses, and with
    /// <paramref name="watch"/> opens the album there and watches the push again before it goes on.
    /// Returns the run's output: the stored values and the final line.
    /// </summary>
    static string[] Record(string file, bool watch)
    {
        using var data = new ScratchFolder();
        var opts = new AppOptions { Headless = true, DataDir = data.Path, Record = file, ScreenWidth = 750, ScreenHeight = 1334 };
        var save = GameSession.OpenSave(opts, null);
        try
        {
            var log = new StringWriter { NewLine = "\n" };
            var header = ReplayRun.HeaderFor(opts, save.store, window: false);
            var scene = GameSession.CreateScene(opts, save);
            var host = new HeadlessHost(scene, 1f / 60f, 750, 1334, HostTexts.Of);
            GameSession.Connect(host.Controls, scene);
            ReplayRun.PrintStoreWrites(scene, log);
            using var recorder = ReplayRecorder.Start(opts.Record!, scene, header, TextWriter.Null)!;
            var bot = new AutoplayBot(scene, host.Input, AutoplayPlan.Parse("0,5,0,4,8", null, out _)!, 1, TextWriter.Null);
            bool paused = false;
            void Key(Key k) { host.Input.KeyTap(k); host.Frames(3); }
            for (int i = 0; i < 60 * 60 * 5 && !bot.Done; i++)
            {
                if (!paused && LevelData._levelData.wave == 1 && gameImg.Board.isDrawLine)
                {
                    paused = true;
                    Key(Host.Key.Escape);
                    Assert.True(host.Controls.MenuOpen);
                    if (watch)
                    {
                        Key(Host.Key.Up);
                        Key(Host.Key.Enter);
                        Assert.Equal(MenuPage.Album, host.Controls.Page);
                        // It opens at the knives' sheet; a turn back, and the push is the first found slot.
                        Key(Host.Key.Q);
                        Assert.Equal((0, 0), (host.Controls.AlbumSheetIndex, host.Controls.AlbumFocusIndex));
                        Key(Host.Key.Enter);
                        bool watched = false;
                        for (int f = 0; f < 60 * 60 && host.Controls.Viewing != null; f++)
                        {
                            host.Step();
                            watched |= host.Controls.Page == MenuPage.Watching;
                        }
                        Assert.True(watched, "nothing was watched");
                        Key(Host.Key.Escape);
                        Assert.Equal(MenuPage.Pause, host.Controls.Page);
                    }
                    Key(Host.Key.Escape);
                    Assert.False(host.Controls.MenuOpen);
                }
                bot.Tick();
                if (!bot.Done) host.Step();
            }
            Assert.True(paused && bot.Done && bot.ExitCode == 0, "the bot did not win level 1");
            recorder.Close();
            log.WriteLine(ReplayRun.FinalLine(scene, save.store, recorder.Frames));
            return log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        finally { save.store.Dispose(); }
    }

    static string[] Frames(string file) => File.ReadAllLines(file).SkipWhile(l => l != "frames").ToArray();

    [Fact]
    public void A_run_that_watches_an_outcome_in_a_pause_records_replays_and_ends_as_the_same_run_without_it()
    {
        using var dir = new ScratchFolder();
        string watched = Path.Combine(dir.Path, "watched.replay"), plain = Path.Combine(dir.Path, "plain.replay");
        var withViewing = Record(watched, watch: true);
        var without = Record(plain, watch: false);
        Assert.Contains(withViewing, l => l.Contains("stored key=AlbumL1B1 value=1", StringComparison.Ordinal));
        ReplayKit.SameLog(without, withViewing, "the run with a viewing against the run without");
        Assert.Equal(Frames(plain), Frames(watched));

        using var home = new ScratchFolder();
        var r = ReplayKit.Run(home.Path, "--replay", watched, "--headless");
        Assert.True(r.Exit == 0, r.ToString());
        ReplayKit.SameLog(withViewing, r.Lines, "the replay of the run with a viewing");
    }
}
