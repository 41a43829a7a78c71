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

    public static int Run(AppOptions opts, TextWriter output, TextWriter errors) => GameRun.Execute(opts, new BotMode(), output, errors);

    /// <summary>
    /// The bot's events time the shots; "act" is the payload reaching the level script (an
    /// outcome's own time 0, after the gear reveal), heard on the board's hook after the script.
    /// </summary>
    internal static void WireShots(ShotPlan shots, AutoplayBot bot, Scene scene)
    {
        bot.EventSeen = e => shots.Notify(e, scene.Clock.UnscaledTime);
        LevelScriptCore.Board.action.Add(_ => shots.Notify("act", scene.Clock.UnscaledTime));
    }

    internal static int ShotsResult(ShotPlan shots, TextWriter errors)
    {
        foreach (var (shot, error) in shots.Failed) errors.WriteLine($"error: shot {shot} failed: {error}");
        foreach (var shot in shots.Waiting) errors.WriteLine($"error: shot {shot} was never taken: the bot saw no event '{shot.Event}' often enough");
        return shots.Taken.Count == shots.Shots.Count ? 0 : 1;
    }
}

/// <summary>
/// The autoplay bot's run: it plays on a fresh save (unless <c>--data-dir</c> names one), closes any
/// pause or help overlay it meets as a player would, and ends when it has won its levels; headless
/// within <see cref="AutoplayRun.MaxHeadlessSeconds"/> of game play, in the window with the shots of
/// <c>--shot</c> taken at their events.
/// </summary>
sealed class BotMode : RunMode
{
    ThrowawayFolder? temp;
    AutoplayBot bot = null!;
    ShotPlan? shots;
    double limit;

    public override bool OffersReset => false;
    public override bool PrintsStoreWrites => false;
    public override bool PauseOnFocusLoss(GameRun run) => false;
    public override TextWriter SaveEcho(GameRun run) => run.Err;

    public override int? Prepare(GameRun run)
    {
        // The bot never touches the player's own save: a fresh folder unless one is given.
        if (run.Options.DataDir == null)
        {
            temp = new ThrowawayFolder("autoplay");
            run.Options.DataDir = temp.Path;
        }
        return null;
    }

    public override Host.Desktop.DesktopOptions WindowOptions(GameRun run)
    {
        var opts = run.Options;
        // Pictures on fixed frames need no real-time pace: such a run draws as fast as it can.
        bool unpaced = opts.FixedStep && opts.Shots.Count > 0;
        return new Host.Desktop.DesktopOptions
        {
            // The bot's window opens at its size and remembers nothing of where it was.
            Width = opts.Size.Width, Height = opts.Size.Height, PauseOnFocusLoss = false, TargetFps = unpaced ? 0 : 60, RestoreWindow = false,
            Title = GameSession.Product.DisplayName, Sounds = Content.SoundArt.Bank(), Settings = run.Settings,
            MakeIcon = () => GameSession.Icon, Font = Content.GameFont.Ttf, FontCharacters = GameSession.FontCharacters, Texts = HostTexts.Of,
        };
    }

    public override int? Start(GameRun run)
    {
        var opts = run.Options;
        var known = AutoplayPlan.OutcomesOf(run.Scene.Single<LevelData>()!.gameResult);
        var plan = AutoplayPlan.Parse(opts.Outcomes, known, out var problem);
        if (plan == null) { run.Err.WriteLine($"error: {problem}"); return 2; }
        limit = AutoplayRun.MaxHeadlessSeconds(opts.Levels, plan.Outcomes.Count);
        bot = new AutoplayBot(run.Scene, run.Host.Scripted, plan, opts.Levels, run.Out, run.Err);
        if (run.Window != null && opts.Shots.Count > 0)
        {
            shots = new ShotPlan(opts.Shots);
            AutoplayRun.WireShots(shots, bot, run.Scene);
        }
        return null;
    }

    public override FrameVerdict BeforeFrame(GameRun run)
    {
        var scene = run.Scene;
        if (run.Window == null && scene.Clock.UnscaledTime > limit)
        {
            run.Err.WriteLine($"error: autoplay did not finish within {limit:F0} s of game play");
            stuck = true;
            return FrameVerdict.Stop;
        }
        // The bot plays on: a pause or help overlay it meets is closed, as a player would.
        var c = run.Host.Controls;
        if (c.Paused || c.HelpOpen) c.CloseOverlays();
        bot.Tick();
        if (bot.Done) return FrameVerdict.Stop;
        if (shots != null)
        {
            // The frame about to run ends this much later: its own fixed time, else the last one's.
            double frameEnd = scene.Clock.UnscaledTime + (run.Host.FixedFrameTime ?? scene.Clock.UnscaledDeltaTime);
            shots.BeforeFrame(frameEnd, run.Window!.Capture, run.Out.WriteLine,
                () => ShotPlan.Horizon(Ui.MainCamera(scene), scene.Screen) + ShotPlan.FarSurfaces(scene, UpwardLight(run.Window!.Renderer)));
        }
        return FrameVerdict.Run;
    }

    /// <summary>The light on a face turned to the sky: the ambient term and the sun's share on it.</summary>
    static System.Numerics.Vector3 UpwardLight(Renderer r)
    {
        float sun = MathF.Max(0f, -System.Numerics.Vector3.Normalize(r.LightDirection).Y);
        return r.Ambient + r.LightColor * sun;
    }

    bool stuck;

    public override int? AfterFrame(GameRun run) => shots is { Done: true } ? AutoplayRun.ShotsResult(shots, run.Err) : null;

    public override int HostClosed(GameRun run)
    {
        run.Err.WriteLine("autoplay: the window was closed");
        return 1;
    }

    public override int Finish(GameRun run, int code)
    {
        if (stuck) return 1;
        if (code != 0 || bot == null) return code;
        if (shots is { Done: true }) return code;
        return shots != null ? Math.Max(bot.ExitCode, AutoplayRun.ShotsResult(shots, run.Err)) : bot.ExitCode;
    }

    public override void Dispose() => temp?.Dispose();
}
