using Host;
using Host.Desktop;

namespace App;

/// <summary>Runs the autoplay bot headless (fixed 1/60 s frames) or in the window at normal speed.</summary>
public static class AutoplayRun
{
    /// <summary>Longest headless run in host seconds before the bot is stopped as stuck.</summary>
    public const double MaxHeadlessSeconds = 3600;

    public static int Run(AppOptions opts, TextWriter output, TextWriter errors)
    {
        // The bot never touches the player's own save: a fresh folder unless one is given.
        string? temp = null;
        if (opts.DataDir == null)
        {
            temp = Path.Combine(Path.GetTempPath(), "gearwright-autoplay-" + Guid.NewGuid().ToString("N"));
            opts.DataDir = temp;
        }
        try
        {
            return opts.Headless ? Headless(opts, output, errors) : Window(opts, output, errors);
        }
        finally
        {
            if (temp != null)
            {
                try { Directory.Delete(temp, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    static AutoplayBot? Prepare(Scene scene, ScriptedInput input, AppOptions opts, TextWriter output, TextWriter errors)
    {
        var known = AutoplayPlan.OutcomesOf(LevelData._levelData.gameResult);
        var plan = AutoplayPlan.Parse(opts.Outcomes, known, out var problem);
        if (plan == null) { errors.WriteLine($"error: {problem}"); return null; }
        return new AutoplayBot(scene, input, plan, opts.Levels, output, errors);
    }

    static int Headless(AppOptions opts, TextWriter output, TextWriter errors)
    {
        var (w, h) = opts.SizeGiven ? (opts.Size.Width, opts.Size.Height) : (750, 1334);
        opts.ScreenWidth = w;
        opts.ScreenHeight = h;
        var scene = GameSession.CreateScene(opts, errors);
        var host = new HeadlessHost(scene, 1f / 60f, w, h);
        host.Controls.PauseOnFocusLoss = false;
        var bot = Prepare(scene, host.Input, opts, output, errors);
        if (bot == null) return 2;
        while (!bot.Done)
        {
            if (scene.Clock.UnscaledTime > MaxHeadlessSeconds)
            {
                errors.WriteLine($"error: autoplay did not finish within {MaxHeadlessSeconds:F0} s of game play");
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

    static int Window(AppOptions opts, TextWriter output, TextWriter errors)
    {
        DesktopHost window;
        try
        {
            // Pictures on fixed frames need no real-time pace: such a run draws as fast as it can.
            bool unpaced = opts.FixedStep && opts.Shots.Count > 0;
            window = new DesktopHost(new DesktopOptions { Width = opts.Size.Width, Height = opts.Size.Height, PauseOnFocusLoss = false, TargetFps = unpaced ? 0 : 60 });
        }
        catch (DisplayUnavailableException e)
        {
            errors.WriteLine($"cannot open a window: {e.Message}");
            return 2;
        }
        using (window)
        {
            (opts.ScreenWidth, opts.ScreenHeight) = window.ScreenSize;
            var scene = GameSession.CreateScene(opts, errors);
            window.Attach(scene);
            if (opts.FixedStep) window.FixedFrameTime = 1f / 60f;
            var bot = Prepare(scene, window.Scripted, opts, output, errors);
            if (bot == null) return 2;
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
}
