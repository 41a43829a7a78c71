using Host;
using Host.Desktop;

namespace App;

/// <summary>
/// One run of the game, whatever drives it: it opens the save (or is refused it), builds the shipped
/// scene on a host (headless or the window), connects the host's controls, starts the recording and
/// its trace when asked, runs the frames, and ends with the run's closing lines; the save is closed
/// (its writer finished, its lock let go) and the window too, whatever happened. What differs from
/// one way of running to the next (a player, <c>--press</c>, the bot, a replay, the art sheet) is a
/// <see cref="RunMode"/>: it is asked before anything opens, after the scene exists, before each
/// frame and at the end.
/// </summary>
public sealed class GameRun
{
    public AppOptions Options { get; }
    public TextWriter Out { get; }
    public TextWriter Err { get; }
    /// <summary>The run's save (null for a mode that plays no game).</summary>
    public FileStore? Store { get; private set; }
    /// <summary>The player's settings beside the save (null for a mode that plays no game).</summary>
    public SettingsFile? Settings { get; private set; }
    /// <summary>
    /// The settings the scene reads: <see cref="Settings"/>, with what decides how the run plays
    /// (reduced motion, the text size) held at the values a recording's header names.
    /// </summary>
    public ISettings? SceneSettings => Settings == null ? null : held == null ? Settings : new HeldSettings(Settings, held);
    Dictionary<Setting, int>? held;

    /// <summary>Holds reduced motion and the text size at these values for the whole run (a replay: its header's).</summary>
    public void HoldForRun(bool reducedMotion, int textSize) =>
        held = new() { [HostSettings.ReducedMotion] = reducedMotion ? 1 : 0, [HostSettings.TextSize] = textSize };
    public Scene Scene { get; private set; } = null!;
    public FrameHost Host { get; private set; } = null!;
    /// <summary>The window, when the run has one.</summary>
    public DesktopHost? Window { get; private set; }
    public ReplayRecorder? Recorder { get; private set; }
    /// <summary>The frames the host ran (held ones included).</summary>
    public long Frames { get; private set; }

    GameRun(AppOptions options, TextWriter output, TextWriter errors)
    {
        Options = options;
        Out = output;
        Err = errors;
    }

    /// <summary>Runs the game as <paramref name="mode"/> says; returns the process's exit code.</summary>
    public static int Execute(AppOptions options, RunMode mode, TextWriter output, TextWriter errors)
    {
        var run = new GameRun(options, output, errors);
        try { return run.Execute(mode); }
        finally
        {
            run.Window?.Dispose();
            // After the window: a normal end waits for the writers before the save's lock goes
            // (it covers the settings too).
            run.Settings?.Dispose();
            run.Store?.Dispose();
            mode.Dispose();
        }
    }

    int Execute(RunMode mode)
    {
        if (mode.Prepare(this) is int early) return early;
        var opts = Options;
        (Log log, FileStore store)? save = null;
        bool refused = false;
        if (mode.PlaysTheGame)
        {
            save = GameSession.OpenSave(opts, mode.SaveEcho(this));
            Store = save.Value.store;
            Settings = GameSession.OpenSettings(save.Value.log, Store);
            refused = GameSession.Refused(Store, Err);
            if (refused && opts.Headless) return 2;
            // A recording keeps what it starts with, so its replay plays the same way; a change on
            // the Settings page is kept for the next run.
            if (opts.Record != null && held == null)
                HoldForRun(Settings.Get(HostSettings.ReducedMotion) != 0, Settings.Get(HostSettings.TextSize));
        }

        ReplayHeader? header = null;
        if (opts.Headless)
        {
            var (w, h) = mode.HeadlessScreen(opts);
            (opts.ScreenWidth, opts.ScreenHeight) = (w, h);
            if (Store != null) header = ReplayRun.HeaderFor(opts, Store, window: false, SceneSettings);
            header?.Keys = GameSession.BindingsFor(opts, Settings);
            Scene = mode.BuildScene(this, save);
            Host = new HeadlessHost(Scene, 1f / 60f, w, h, HostTexts.Of);
        }
        else
        {
            try { Window = new DesktopHost(mode.WindowOptions(this)); }
            catch (DisplayUnavailableException e)
            {
                Err.WriteLine(DisplayUnavailableException.LineFor(e.Message));
                return 2;
            }
            // The game reads the screen size while it builds its first level, so it is known first.
            (opts.ScreenWidth, opts.ScreenHeight) = Window.ScreenSize;
            if (Store != null) header = mode.WindowHeader(this, ReplayRun.HeaderFor(opts, Store, window: true, SceneSettings));
            header?.Keys = GameSession.BindingsFor(opts, Settings);
            Scene = mode.BuildScene(this, save);
            Window.Attach(Scene);
            Host = Window;
            if (refused)
            {
                if (!mode.ShowsRefusal) return 2;
                // The refusal in the player's words, the game behind it too (the run stops there, so nothing is kept).
                int language = mode.PlaysTheGame ? mode.Language(this) : 0;
                if (mode.PlaysTheGame) GameSession.Speak(Host.Controls, Scene, language, keep: false);
                return GameSession.ShowRefusal(Window, mode.RefusalScreenshot(this), language);
            }
        }
        Host.FixedFrameTime = mode.FixedFrameTime(this);
        Host.Controls.PauseOnFocusLoss = mode.PauseOnFocusLoss(this);
        if (mode.OffersReset) GameSession.Connect(Host.Controls, Scene, Window == null ? null : Window.Renderer.Snapshot, Window?.Sound);
        else Host.Controls.Credits = CreditsText.Lines();
        // The language first: the run's own notices are in its words.
        if (mode.PlaysTheGame) GameSession.Speak(Host.Controls, Scene, mode.Language(this), mode.KeepsLanguage(this));
        if (mode.PlaysTheGame) GameSession.AddNotices(Host.Controls, opts, Settings);
        // A player's runs offer the keys of play on the Controls page (kept when the run keeps the language).
        if (mode.OffersReset) PlayKeys.Connect(Host.Controls, Scene, mode.KeepsLanguage(this) ? Settings : null);

        if (mode.Start(this) is int refusedToStart) return refusedToStart;
        if (opts.Record != null && header != null)
        {
            Recorder = ReplayRecorder.Start(opts.Record, Scene, header, Err, opts.Files?.TakeRecord());
            if (Recorder == null) return 1;
            if (mode.PrintsStoreWrites) ReplayRun.PrintStoreWrites(Scene, Out);
            if (opts.Trace != null && (Recorder.Trace = ReplayRun.StateTrace.Open(opts.Trace, Scene, Store!, Err, opts.Files?.TakeTrace())) == null)
            {
                Recorder.Close();
                return 1;
            }
        }

        int code = 0;
        while (true)
        {
            if (mode.BeforeFrame(this) is FrameVerdict.Stop) break;
            if (!Host.Step())
            {
                code = mode.HostClosed(this);
                break;
            }
            Frames++;
            if (mode.AfterFrame(this) is int stop) { code = stop; break; }
        }
        code = mode.Finish(this, code);
        if (Recorder != null)
        {
            Recorder.Close();
            // A recording cut short by a failed write does not end where the run did: no final line to compare.
            if (!Recorder.Failed) Out.WriteLine(ReplayRun.FinalLine(Scene, Store!, Recorder.Frames));
            if ((Recorder.Failed || Recorder.Trace is { Failed: true }) && code == 0) code = 1;
        }
        return code;
    }

    /// <summary>The level label the HUD shows ("Level3"), or "?" before the game has one.</summary>
    public string LevelLabel() =>
        NodePlaces.LevelLabel(Scene.Single<LevelController>()?.Levelnode)?.Content ?? "?";
}

/// <summary>What a mode says before a frame: run it, or end the run here.</summary>
public enum FrameVerdict { Run, Stop }

/// <summary>
/// One way of running the game, asked by <see cref="GameRun"/> at each of its steps. The defaults are
/// a player's: the save echoes to standard output (to standard error while recording, so the
/// recording's output is only its events), the reference screen headless, the window at
/// <c>--size</c> or its remembered placement.
/// </summary>
public abstract class RunMode : IDisposable
{
    /// <summary>False for a mode that shows no game (the art sheet): no save is opened, no controls are connected.</summary>
    public virtual bool PlaysTheGame => true;

    /// <summary>Whether the Settings page offers to reset progress (a player's runs; never a bot's or a replay's).</summary>
    public virtual bool OffersReset => PlaysTheGame;

    /// <summary>Before anything opens (a replay reads its file and takes its options from it); an exit code ends the run.</summary>
    public virtual int? Prepare(GameRun run) => null;

    /// <summary>Where the save's log lines go.</summary>
    public virtual TextWriter SaveEcho(GameRun run) => run.Options.Record != null ? run.Err : run.Out;

    /// <summary>The headless screen: <c>--size</c> when given, else the game's reference screen.</summary>
    public virtual (int Width, int Height) HeadlessScreen(AppOptions opts) =>
        opts.SizeGiven ? (opts.Size.Width, opts.Size.Height) : GameSession.ReferenceScreen;

    /// <summary>How the window opens.</summary>
    public virtual DesktopOptions WindowOptions(GameRun run) => GameSession.WindowOptions(run.Options, run.Settings);

    /// <summary>The recording's header of a window run (the window's own size, once it is open).</summary>
    public virtual ReplayHeader WindowHeader(GameRun run, ReplayHeader header) => header;

    /// <summary>The scene to run: the shipped game, unless the mode shows something else.</summary>
    public virtual Scene BuildScene(GameRun run, (Log log, FileStore store)? save) => GameSession.CreateScene(run.Options, save!.Value, run.SceneSettings);

    /// <summary>A game refused its save says why in the window before it ends (a replay just ends).</summary>
    public virtual bool ShowsRefusal => true;

    /// <summary>A file for the refusal's first frame in the window (<c>--screenshot</c>), or null.</summary>
    public virtual string? RefusalScreenshot(GameRun run) => null;

    /// <summary>Every frame's fixed length, or null for the host's own (a window's measured one).</summary>
    public virtual float? FixedFrameTime(GameRun run) => run.Options.FixedStep ? 1f / 60f : null;

    /// <summary>Whether a window in the back pauses the game (never for timed runs and bots).</summary>
    public virtual bool PauseOnFocusLoss(GameRun run) => !run.Options.Headless && run.Options.Frames == null;

    /// <summary>The language the run speaks (its place in <see cref="GameLanguages.All"/>): <c>--language</c>, else English.</summary>
    public virtual int Language(GameRun run) => run.Options.Language is { } code ? Math.Max(0, GameLanguages.IndexOf(code)) : 0;

    /// <summary>Whether a language chosen on the Settings page is kept in the player's settings (a player's runs).</summary>
    public virtual bool KeepsLanguage(GameRun run) => false;

    /// <summary>A recording without a bot prints the store's writes as the bot would, so it can be compared with its replay.</summary>
    public virtual bool PrintsStoreWrites => true;

    /// <summary>After the scene, the host and its controls exist, before the recording starts; an exit code ends the run.</summary>
    public virtual int? Start(GameRun run) => null;

    /// <summary>Before each frame: queue its input, or stop.</summary>
    public abstract FrameVerdict BeforeFrame(GameRun run);

    /// <summary>After each frame that ran; an exit code ends the run.</summary>
    public virtual int? AfterFrame(GameRun run) => null;

    /// <summary>The host closed (the window was closed, Quit chosen) before the mode was done: the exit code.</summary>
    public virtual int HostClosed(GameRun run) => 0;

    /// <summary>After the last frame: the mode's closing lines; returns the exit code (given the one so far).</summary>
    public virtual int Finish(GameRun run, int code) => code;

    /// <summary>Lets go of what the mode made (a throwaway folder).</summary>
    public virtual void Dispose() { }
}
