/*
 * Plays the game headless with an automatic player and checks the event lines it prints, its exit
 * code and the values left in the store. Bot builds or takes over a harness, parses the planned
 * outcomes and creates the player on that harness's scene and input; Run then alternates one
 * player tick with one host step until the player is done. Tests that need a special starting
 * point bring the harness there first and then pass it to Bot. Events drops the clock stamps for
 * tests about what happened, while the repeat and recorded-log tests compare the full text. The
 * last class goes through the command-line entry instead, to check where saves are written.
 */
using System.Globalization;
using App;
using Host;

namespace Game.Tests.Replay;

public class BotTests
{
    /// <summary>
    /// A harness passed in is used in whatever state it is, so the caller can open a menu or start
    /// a board first; without one the game is fresh. Null outcomes are accepted and leave the bot
    /// to play right answers. The levels argument counts wins, so a failed try does not use one up.
    /// </summary>
    static (AutoplayBot bot, StringWriter output, GameHarness g) Bot(string? outcomes = null, int levels = 2, GameHarness? g = null)
    {
        g ??= new GameHarness();
        var output = new StringWriter();
        var plan = AutoplayPlan.Parse(outcomes, AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem);
        // Parse returns a null plan when it reports a problem, so a bad list fails here with its
        // message before the plan is used below.
        Assert.Null(problem);
        var bot = new AutoplayBot(g.Scene, g.Host.Input, plan!, levels, output);
        return (bot, output, g);
    }

    /// <summary>
    /// The limit is in host time at 60 steps a second, not wall time: 300 s gives at most 18,000
    /// rounds.
    /// </summary>
    static void Run(AutoplayBot bot, HeadlessHost host, double maxSeconds = 300)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !bot.Done; i++)
        {
            bot.Tick();
            // The tick may be the one that finishes, and then the host is not stepped again.
            if (!bot.Done) host.Step();
        }
        Assert.True(bot.Done, "the bot did not finish");
    }

    /// <summary>The events without their two clock stamps.</summary>
    static List<string> Events(StringWriter w) =>
        w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => string.Join(' ', l.Split(' ').Skip(2))).ToList();

    public static TheoryData<string> OverlayPages => new() { "pause", "settings", "key list", "reset question" };

    /// <summary>Taking over from a player who left the overlay on any page, the bot taps its way out and plays on.</summary>
    [Theory]
    [MemberData(nameof(OverlayPages))]
    public void TakesOverFromAnyPageOfThePauseOverlay(string page)
    {
        var g = new GameHarness();
        ProgressReset.Attach(g.Scene);
        GameSession.Connect(g.Host.Controls, g.Scene);
        var c = g.Host.Controls;
        // The three frames let the overlay act on one key before the next arrives. This function
        // hides the Key type inside the method, hence Host.Key for the values.
        void Key(Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }
        Key(Host.Key.Escape);
        // Each page other than "pause" is reached through settings, the second entry of the pause
        // page, so "settings" needs no further keys.
        if (page != "pause") { Key(Host.Key.Down); Key(Host.Key.Enter); }
        // The enum value serves as the number of Down presses, so SettingsRow must keep the order
        // of the rows on screen, with the first row selected on opening.
        if (page == "key list") { for (int i = 0; i < (int)SettingsRow.Keys; i++) Key(Host.Key.Down); Key(Host.Key.Enter); Assert.True(c.HelpOpen); }
        if (page == "reset question") { for (int i = 0; i < (int)SettingsRow.Reset; i++) Key(Host.Key.Down); Key(Host.Key.Enter); Assert.Equal(MenuPage.ConfirmReset, c.Page); }
        Assert.True(c.MenuOpen);

        var (bot, output, _) = Bot(levels: 1, g: g);
        bot.Controls = c;
        Run(bot, g.Host);
        Assert.Equal(0, bot.ExitCode);
        Assert.Contains("win level=1", Events(output));
        // It left by the way out, never by resetting anything.
        Assert.Equal(2, g.Store.GetInt("LevelNumber", 0));
    }

    [Fact]
    public void PlaysBothTemplatesWithRightAnswersAndStopsAfterTheLevelsWon()
    {
        var (bot, output, g) = Bot();
        Run(bot, g.Host);
        Assert.Equal(0, bot.ExitCode);
        var e = Events(output);
        // Waves count from 0 but the boards in the album keys from 1, so wave=0 of level 1 stores
        // AlbumL1B1.
        string[] expected =
        [
            "start level=1 template=1", "stored key=CoinNumber value=0",
            // Each outcome found for the first time is stored in its board's mask at its gear's reveal.
            "board level=1 wave=0", "submit payload=0,3", "outcome n=0", "stored key=AlbumL1B1 value=1",
            "board level=1 wave=1", "submit payload=4,5", "outcome n=4", "stored key=AlbumL1B2 value=1",
            "board level=1 wave=2", "submit payload=1,2", "outcome n=8", "stored key=AlbumL1B3 value=1",
            "win level=1", "stored key=LevelNumber value=2",
            "start level=2 template=2",
            "board level=2 wave=0", "submit payload=1,6", "outcome n=17", "stored key=AlbumL2B1 value=1",
            "board level=2 wave=1", "submit payload=0,5,9", "outcome n=21", "stored key=AlbumL2B2 value=1",
            "board level=2 wave=2", "submit payload=10,5", "outcome n=29", "stored key=AlbumL2B3 value=1",
            "board level=2 wave=3", "submit payload=11,3,9", "outcome n=33", "stored key=AlbumL2B4 value=1",
            "win level=2", "stored key=LevelNumber value=3",
        ];
        Assert.Equal(expected, e);
        Assert.Equal(3, g.Store.GetInt("LevelNumber", 0));
        // --shot accepts exactly the events the bot reports.
        Assert.All(e, line => Assert.Contains(line.Split(' ')[0], AutoplayBot.EventNames));
    }

    [Fact]
    public void EveryLineCarriesTheHostClockSoARunRepeatsExactly()
    {
        // Each run gets its own harness, so the second starts from the same fresh state as the
        // first.
        var (bot1, out1, g1) = Bot(levels: 1);
        Run(bot1, g1.Host);
        var (bot2, out2, g2) = Bot(levels: 1);
        Run(bot2, g2.Host);
        Assert.Equal(out1.ToString(), out2.ToString());

        double lastReal = -1;
        foreach (var line in out1.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split(' ');
            // The first field is game time and the second host time. The invariant culture is
            // needed to read "0.908" where the local decimal sign is a comma.
            double game = double.Parse(f[0], CultureInfo.InvariantCulture), real = double.Parse(f[1], CultureInfo.InvariantCulture);
            Assert.True(game <= real + 1e-9, line);   // time stands still while a board is up
            Assert.True(real >= lastReal, line);
            lastReal = real;
            // Field 2 is the event name, so field 3 is its first key=value pair.
            Assert.Contains('=', f[3]);
        }
        Assert.True(lastReal < g1.Scene.Clock.UnscaledTime + 1e-6);
    }

    [Fact]
    public void PlannedOutcomesPlayOneBoardEachAndAFailIsRetried()
    {
        // The plan is used up one entry per board, across retries: 0 passes, 5 fails the second
        // board, and the retry starts again at wave 0, taking 0, 4 and 8.
        var (bot, output, g) = Bot(outcomes: "0,5,0,4,8", levels: 1);
        Run(bot, g.Host);
        Assert.Equal(0, bot.ExitCode);
        // Stored lines are left out because they depend on what was found before: the second
        // outcome 0 stores nothing new.
        var e = Events(output).Where(l => !l.StartsWith("stored", StringComparison.Ordinal)).ToList();
        string[] expected =
        [
            "start level=1 template=1",
            "board level=1 wave=0", "submit payload=0,3", "outcome n=0",
            "board level=1 wave=1", "submit payload=4,17", "outcome n=5",
            "fail level=1",
            "start level=1 template=1",
            "board level=1 wave=0", "submit payload=0,3", "outcome n=0",
            "board level=1 wave=1", "submit payload=4,5", "outcome n=4",
            "board level=1 wave=2", "submit payload=1,2", "outcome n=8",
            "win level=1",
        ];
        Assert.Equal(expected, e);
    }

    // A whole run with a fail, its retry and both templates, clocks included, as the bot printed it
    // when it was recorded: any change to when the bot taps shows up here as a changed line.
    const string RecordedRun = """
0.000 0.000 start level=1 template=1
0.017 0.017 stored key=CoinNumber value=0
0.908 1.233 board level=1 wave=0
0.908 1.733 submit payload=0,3
0.908 1.733 outcome n=0
0.908 2.783 stored key=AlbumL1B1 value=1
3.950 7.400 board level=1 wave=1
3.950 7.900 submit payload=4,17
3.950 7.900 outcome n=5
3.950 8.950 stored key=AlbumL1B2 value=2
6.467 12.717 fail level=1
6.717 12.967 start level=1 template=1
7.625 14.200 board level=1 wave=0
7.625 14.700 submit payload=0,3
7.625 14.700 outcome n=0
10.667 20.367 board level=1 wave=1
10.667 20.867 submit payload=4,5
10.667 20.867 outcome n=4
10.667 21.917 stored key=AlbumL1B2 value=3
13.209 26.033 board level=1 wave=2
13.209 26.533 submit payload=1,2
13.209 26.533 outcome n=8
13.209 27.583 stored key=AlbumL1B3 value=1
18.025 33.650 win level=1
19.075 34.700 stored key=LevelNumber value=2
19.075 34.700 start level=2 template=2
20.067 36.017 board level=2 wave=0
20.067 36.517 submit payload=1,6
20.067 36.517 outcome n=17
20.067 37.567 stored key=AlbumL2B1 value=1
25.875 44.950 board level=2 wave=1
25.875 45.700 submit payload=0,5,9
25.875 45.700 outcome n=21
25.875 46.750 stored key=AlbumL2B2 value=1
30.184 52.633 board level=2 wave=2
30.184 53.133 submit payload=10,5
30.184 53.133 outcome n=29
30.184 54.183 stored key=AlbumL2B3 value=1
32.242 57.817 board level=2 wave=3
32.242 58.567 submit payload=11,3,9
32.242 58.567 outcome n=33
32.242 59.617 stored key=AlbumL2B4 value=1
38.625 67.250 win level=2
39.675 68.300 stored key=LevelNumber value=3
""";

    [Fact]
    public void AFixedRunPrintsTheRecordedLogByteForByte()
    {
        // The five entries are spent when level 1 is won, so level 2 is played with right answers.
        // In the log AlbumL1B2 goes from 2 after outcome 5 to 3 after outcome 4, as each outcome
        // adds its own bit.
        var (bot, output, g) = Bot(outcomes: "0,5,0,4,8", levels: 2);
        // Starting with the current state gives the comparison in the loop a last entry from the
        // first round on.
        var states = new List<AutoplayState> { bot.State };
        for (int i = 0; i < 300 * 60 && !bot.Done; i++)
        {
            bot.Tick();
            if (!bot.Done) g.Host.Step();
            // Read once per round and added only on a change, so a state that lasts many frames is
            // listed once.
            if (bot.State != states[^1]) states.Add(bot.State);
        }
        Assert.Equal(0, bot.ExitCode);
        // The states it went through name what it did: a board's four steps, the fail and its retry,
        // the battle of level 2, the last NEXT and the stored level.
        AutoplayState[] board = [AutoplayState.Picking, AutoplayState.Submitting, AutoplayState.Submitted, AutoplayState.Looking];
        // Each board begins from Looking and ends in it. Two boards before the fail, three in the
        // retry and four in level 2 match the nine board lines of the log.
        AutoplayState[] expected =
        [
            AutoplayState.Looking, .. board, .. board, AutoplayState.Failed, AutoplayState.Looking,
            .. board, .. board, .. board, AutoplayState.Won, AutoplayState.Looking,
            .. board, .. board, .. board, AutoplayState.Picking, AutoplayState.Submitting, AutoplayState.Submitted, AutoplayState.Looking,
            AutoplayState.Steering, AutoplayState.Looking, AutoplayState.Finishing, AutoplayState.Done,
        ];
        Assert.Equal(expected, states);
        // The raw string takes its line breaks from the source file and has none after its last
        // line, so both sides are normalised and one is added.
        Assert.Equal(RecordedRun.ReplaceLineEndings("\n") + "\n", output.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void AnOutcomeTheBoardCannotMakeStopsTheBotWithCode2()
    {
        // Only the harness of this call is used; its bot is replaced before any tick by one with
        // an error writer the test can read.
        var (bot, _, g) = Bot(outcomes: "0,17");
        var errors = new StringWriter();
        var plan = AutoplayPlan.Parse("0,17", AutoplayPlan.OutcomesOf(g.Data.gameResult), out _)!;
        bot = new AutoplayBot(g.Scene, g.Host.Input, plan, 2, new StringWriter(), errors);
        Run(bot, g.Host);
        Assert.Equal(2, bot.ExitCode);
        // Outcome 17 passes Parse because a board of level 2 has it, so it is refused only when
        // its turn comes. The 0 is played on board 0 first, and the message counts boards from 0
        // too.
        Assert.Contains("planned outcome 17 cannot be made on board 1 of level 1", errors.ToString());
    }

    /// <summary>
    /// An empty entry counts as a bad number, while -1 reads as a number and is refused because no
    /// board has it.
    /// </summary>
    [Theory]
    [InlineData("0,5,x", "'x' is not a number")]
    [InlineData("0,,4", "'' is not a number")]
    [InlineData("1.5", "'1.5' is not a number")]
    [InlineData("60", "no board of the game has outcome 60")]
    [InlineData("-1", "no board of the game has outcome -1")]
    public void ABadOutcomeListIsRefusedBeforePlay(string text, string message)
    {
        var g = new GameHarness();
        Assert.Null(AutoplayPlan.Parse(text, AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem));
        Assert.Contains(message, problem);
    }

    [Fact]
    public void TakesOverHalfWayThroughABoardAndFromTheFailPanel()
    {
        var f = new FlowPlay();
        f.Host.Frames(2);
        f.TapWorld();
        f.WaitBoard();
        f.TapUi(f.Cell(1, 16));   // a wrong pick in column 1: the bot replaces it
        var (bot, output, _) = Bot(levels: 1, g: f.G);
        Run(bot, f.Host);
        Assert.Equal(0, bot.ExitCode);
        // The same payload as in an untouched run shows that the wrong pick was not submitted.
        Assert.Contains("submit payload=0,3", Events(output));

        var f2 = new FlowPlay();
        f2.Host.Frames(2);
        f2.TapWorld();
        f2.WaitBoard();
        f2.Submit(f2.Row(outcome: 1));
        // The bot must start with the panel already up, so the test waits up to 5 s for it.
        Assert.True(f2.Host.Until(() => FlowPlay.Shown(Fail.Panel), 5));
        var (bot2, output2, _) = Bot(levels: 1, g: f2.G);
        Run(bot2, f2.Host);
        Assert.Equal(0, bot2.ExitCode);
        // The bot reports the fail it finds, though it did not play that board, and no start line
        // comes before it.
        Assert.Equal("fail level=1", Events(output2)[0]);
    }

    /// <summary>A cut-down form of the soak lane's 300 levels, the real command line end to end.</summary>
    [Fact]
    public void Thirty_levels_headless_finish_with_exit_0() => Soaks.LevelsHeadlessFinishWithExit0(30);
}

/// <summary>The bot's save when the command line names none: XDG_DATA_HOME is the process's, so this runs alone.</summary>
[Collection(nameof(ProcessWideCollection))]
public class BotSaveFolderTests
{
    [Fact]
    public void TheCommandLineBotPlaysOnAFreshSaveAndNeverTouchesThePlayers()
    {
        // The random part of the name keeps runs from sharing a folder, which the checks for an
        // empty home rely on.
        var home = Path.Combine(Path.GetTempPath(), "gearwright-bot-test-" + Guid.NewGuid().ToString("N"));
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Directory.CreateDirectory(home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var output = new StringWriter();
            int rc = AutoplayRun.Run(new AppOptions { Headless = true, Autoplay = true, Levels = 1 }, output, new StringWriter());
            Assert.Equal(0, rc);
            Assert.Contains("stored key=LevelNumber value=2", output.ToString());
            // The level was stored during the run, yet nothing appeared under the home folder.
            Assert.Empty(Directory.GetFileSystemEntries(home));

            // With --data-dir the bot keeps its save there.
            var dir = Path.Combine(home, "bot");
            rc = AutoplayRun.Run(new AppOptions { Headless = true, Autoplay = true, Levels = 1, DataDir = dir }, new StringWriter(), new StringWriter());
            Assert.Equal(0, rc);
            // A new store reads the value back from disk, so the save must have been written by
            // the time the run returned.
            Assert.Equal(2, new FileStore(dir, new Log()).GetInt("LevelNumber", 0));
            // The one entry is the "bot" folder named above; a save at the default place would add
            // another.
            Assert.Single(Directory.GetFileSystemEntries(home));

            // Outcome 4 belongs to the second board of level 1 but comes first in this plan, so
            // the first board cannot make it and code 2 reaches the caller.
            rc = AutoplayRun.Run(new AppOptions { Headless = true, Autoplay = true, Outcomes = "4" }, new StringWriter(), new StringWriter());
            Assert.Equal(2, rc);
        }
        finally
        {
            // The old value may be null, which removes the variable again. Being in the finally
            // block, this also runs after a failed check, so later tests see the environment as it
            // was.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            Directory.Delete(home, recursive: true);
        }
    }
}
