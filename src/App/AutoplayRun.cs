using Host;
using Host.Desktop;

namespace App;

/// <summary>Runs the autoplay bot headless (fixed 1/60 s frames) or in the window at normal speed.</summary>
public static class AutoplayRun
{
    /// <summary>
    /// Longest headless run in host seconds before the bot is stopped as stuck: a level takes it
    /// about 30 s, so two minutes for each level asked for and each planned outcome (a wrong one
    /// costs a retry), and never less than an hour. A bot that sees no event at all gives up far
    /// sooner (<see cref="AutoplayBot.StuckAfter"/>).
    /// </summary>
    public static double MaxHeadlessSeconds(int levels, int plannedOutcomes) =>
        Math.Max(3600, 120.0 * ((double)levels + plannedOutcomes));

    public static int Run(AppOptions opts, TextWriter output, TextWriter errors)
    {
        // The bot never touches the player's own save: a fresh folder unless one is given.
        using var temp = opts.DataDir == null ? new ThrowawayFolder("autoplay") : null;
        if (temp != null) opts.DataDir = temp.Path;
        // The bot obeys the save's lock like any game: a folder another game uses is refused.
        var save = GameSession.OpenSave(opts, errors);
        try
        {
            if (opts.Headless) return GameSession.Refused(save.store, errors) ? 2 : Headless(opts, save, output, errors);
            return Window(opts, save, GameSession.Refused(save.store, errors), output, errors);
        }
        finally
        {
            save.store.Dispose();
        }
    }

    static AutoplayBot? Prepare(Scene scene, ScriptedInput input, AppOptions opts, TextWriter output, TextWriter errors, out int planned)
    {
        planned = 0;
        var known = AutoplayPlan.OutcomesOf(LevelData._levelData.gameResult);
        var plan = AutoplayPlan.Parse(opts.Outcomes, known, out var problem);
        if (plan == null) { errors.WriteLine($"error: {problem}"); return null; }
        planned = plan.Outcomes.Count;
        return new AutoplayBot(scene, input, plan, opts.Levels, output, errors);
    }

    static int Headless(AppOptions opts, (Log, FileStore) save, TextWriter output, TextWriter errors)
    {
        var (w, h) = opts.SizeGiven ? (opts.Size.Width, opts.Size.Height) : GameSession.ReferenceScreen;
        opts.ScreenWidth = w;
        opts.ScreenHeight = h;
        var header = ReplayRun.HeaderFor(opts, save.Item2, window: false);
        var scene = GameSession.CreateScene(opts, save);
        var host = new HeadlessHost(scene, 1f / 60f, w, h, SettingKeys.ForHost);
        host.Controls.PauseOnFocusLoss = false;
        GameSession.AddNotices(host.Controls, opts);
        var bot = Prepare(scene, host.Input, opts, output, errors, out int planned);
        if (bot == null) return 2;
        using var recorder = opts.Record == null ? null : ReplayRecorder.Start(opts.Record, scene, header, errors);
        if (opts.Record != null && recorder == null) return 1;
        if (recorder != null && opts.Trace != null && (recorder.Trace = ReplayRun.StateTrace.Open(opts.Trace, scene, save.Item2, errors)) == null) return 1;
        int code = Headless(scene, host, bot, planned, opts, errors);
        if (recorder != null)
        {
            recorder.Close();
            output.WriteLine(ReplayRun.FinalLine(scene, save.Item2, recorder.Frames));
        }
        return code;
    }

    static int Headless(Scene scene, HeadlessHost host, AutoplayBot bot, int planned, AppOptions opts, TextWriter errors)
    {
        double limit = MaxHeadlessSeconds(opts.Levels, planned);
        while (!bot.Done)
        {
            if (scene.Clock.UnscaledTime > limit)
            {
                errors.WriteLine($"error: autoplay did not finish within {limit:F0} s of game play");
                return 1;
            }
            // The bot plays on: a pause or help overlay it meets is closed, as a player would.
            if (host.Controls.Paused || host.Controls.HelpOpen) host.Controls.CloseOverlays();
            bot.Tick();
            if (bot.Done) break;
            host.Step();
        }
        return bot.ExitCode;
    }

    /// <summary>
    /// The bot's events time the shots; "act" is the payload reaching the level script (an
    /// outcome's own time 0, after the gear reveal), heard on the board's hook after the script.
    /// </summary>
    static void WireShots(ShotPlan shots, AutoplayBot bot, Scene scene)
    {
        bot.EventSeen = e => shots.Notify(e, scene.Clock.UnscaledTime);
        LevelScriptCore.Board.action.Add(_ => shots.Notify("act", scene.Clock.UnscaledTime));
    }

    static int ShotsResult(ShotPlan shots, TextWriter errors)
    {
        foreach (var (shot, error) in shots.Failed) errors.WriteLine($"error: shot {shot} failed: {error}");
        foreach (var shot in shots.Waiting) errors.WriteLine($"error: shot {shot} was never taken: the bot saw no event '{shot.Event}' often enough");
        return shots.Taken.Count == shots.Shots.Count ? 0 : 1;
    }

    static int Window(AppOptions opts, (Log, FileStore) save, bool refused, TextWriter output, TextWriter errors)
    {
        DesktopHost window;
        try
        {
            // Pictures on fixed frames need no real-time pace: such a run draws as fast as it can.
            bool unpaced = opts.FixedStep && opts.Shots.Count > 0;
            window = new DesktopHost(new DesktopOptions
            {
                Width = opts.Size.Width, Height = opts.Size.Height, PauseOnFocusLoss = false, TargetFps = unpaced ? 0 : 60,
                Title = GameSession.Product.DisplayName, Sounds = Content.SoundArt.Bank(), Settings = SettingKeys.ForHost,
                MakeIcon = () => GameSession.Icon,
            });
        }
        catch (DisplayUnavailableException e)
        {
            errors.WriteLine(DisplayUnavailableException.LineFor(e.Message));
            return 2;
        }
        using (window)
        {
            (opts.ScreenWidth, opts.ScreenHeight) = window.ScreenSize;
            var header = ReplayRun.HeaderFor(opts, save.Item2, window: true);
            var scene = GameSession.CreateScene(opts, save);
            window.Attach(scene);
            if (opts.FixedStep) window.FixedFrameTime = 1f / 60f;
            if (refused) return GameSession.ShowRefusal(window, null);
            GameSession.AddNotices(window.Controls!, opts);
            var bot = Prepare(scene, window.Scripted, opts, output, errors, out _);
            if (bot == null) return 2;
            using var recorder = opts.Record == null ? null : ReplayRecorder.Start(opts.Record, scene, header, errors);
            if (opts.Record != null && recorder == null) return 1;
            if (recorder != null && opts.Trace != null && (recorder.Trace = ReplayRun.StateTrace.Open(opts.Trace, scene, save.Item2, errors)) == null) return 1;
            int code = Window(opts, scene, window, bot, output, errors);
            if (recorder != null)
            {
                recorder.Close();
                output.WriteLine(ReplayRun.FinalLine(scene, save.Item2, recorder.Frames));
            }
            return code;
        }
    }

    static int Window(AppOptions opts, Scene scene, DesktopHost window, AutoplayBot bot, TextWriter output, TextWriter errors)
    {
        var shots = opts.Shots.Count > 0 ? new ShotPlan(opts.Shots) : null;
        if (shots != null) WireShots(shots, bot, scene);
        while (!bot.Done)
        {
            if (window.Controls is { } c && (c.Paused || c.HelpOpen)) c.CloseOverlays();
            bot.Tick();
            if (bot.Done) break;
            if (shots != null)
            {
                // The frame about to run ends this much later: its own fixed time, else the last one's.
                double frameEnd = scene.Clock.UnscaledTime + (window.FixedFrameTime ?? scene.Clock.UnscaledDeltaTime);
                shots.BeforeFrame(frameEnd, window.Capture, output.WriteLine, () => ShotPlan.Horizon(Ui.MainCamera(scene), scene.Screen));
            }
            if (!window.Step())
            {
                errors.WriteLine("autoplay: the window was closed");
                return 1;
            }
            if (shots != null && shots.Done) return ShotsResult(shots, errors);
        }
        return shots != null ? Math.Max(bot.ExitCode, ShotsResult(shots, errors)) : bot.ExitCode;
    }
}
