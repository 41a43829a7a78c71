using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Desktop;

namespace App;

/// <summary>
/// Recording a run (--record) and playing a replay back (--replay), headless or in the window. Both
/// end with the same final line: the frames played and the hash of the final state.
/// </summary>
public static class ReplayRun
{
    // Settings live in a file of their own and never enter a run's hash; a save an earlier build
    // wrote may still hold them under their old names (a run that may not write moves nothing).
    static bool GameKey(string key) => !GameSettings.IsEarlierSettingKey(key);

    /// <summary>The game's store values (settings an earlier build kept in the save left out), in key order.</summary>
    public static SortedDictionary<string, int> GameValues(FileStore store)
    {
        var all = store.Snapshot();
        foreach (var k in all.Keys.Where(k => !GameKey(k)).ToList()) all.Remove(k);
        return all;
    }

    /// <summary>The last line of a recorded run and of its replay: they agree when the replay repeated the run.</summary>
    public static string FinalLine(Scene scene, FileStore store, long frames) =>
        string.Create(CultureInfo.InvariantCulture, $"final frames={frames} hash={FinalState.Hash(FinalState.Describe(scene, GameValues(store))):x16}");

    /// <summary>What decides the run about to start; call after the store is open and before the scene is made.</summary>
    public static ReplayHeader HeaderFor(AppOptions opts, FileStore store, bool window, ISettings? settings = null) => new()
    {
        ReducedMotion = settings != null && settings.Get(HostSettings.ReducedMotion) != 0,
        TextSize = settings?.Get(HostSettings.TextSize) ?? HostSettings.TextSize.Default,
        Seed = opts.Seed,
        FixedStep = !window || opts.FixedStep,
        Window = window ? opts.Size : new WindowSize(opts.ScreenWidth, opts.ScreenHeight),
        ScreenWidth = opts.ScreenWidth,
        ScreenHeight = opts.ScreenHeight,
        DeviceModel = opts.DeviceModel,
        DevKeys = opts.DevKeys,
        Store = store.Snapshot(),
        AutoplayLevels = opts.Autoplay ? opts.Levels : null,
        AutoplayOutcomes = opts.Autoplay ? opts.Outcomes : null,
    };

    /// <summary>
    /// A run without the bot prints the store's writes as the bot would, so its log and its replay's
    /// can be compared line by line.
    /// </summary>
    public static void PrintStoreWrites(Scene scene, TextWriter output) =>
        scene.Store.Written.Add(w =>
        {
            if (GameKey(w.key))
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene.Clock.Time:F3} {scene.Clock.UnscaledTime:F3} stored key={w.key} value={w.value}"));
        });

    /// <summary>
    /// --trace: the hash of the state after every game frame, one line each ("FRAME HASH"), so two
    /// runs of one recording that end apart can be told where they parted. A write that fails (a
    /// full disk) ends the trace there with one line; the game plays on.
    /// </summary>
    public sealed class StateTrace
    {
        readonly Scene scene;
        readonly FileStore store;
        readonly StreamWriter file;
        readonly string path;
        readonly TextWriter errors;
        long frames;
        bool started, closed;

        /// <summary>The trace stopped before the run's end: a write failed (said in one line).</summary>
        public bool Failed { get; private set; }

        StateTrace(Scene scene, FileStore store, StreamWriter file, string path, TextWriter errors)
        {
            this.scene = scene;
            this.store = store;
            this.file = file;
            this.path = path;
            this.errors = errors;
            scene.Input.Final += OnFinal;
        }

        /// <summary>
        /// Null without --trace; a line on <paramref name="errors"/> and null when the file cannot be
        /// made. <paramref name="opened"/>: the file the command line's check opened for it (emptied here).
        /// </summary>
        public static StateTrace? Open(string? path, Scene scene, FileStore store, TextWriter errors, Stream? opened = null)
        {
            if (path == null) return null;
            try
            {
                if (opened != null) opened.SetLength(0);
                var stream = opened ?? new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                return new StateTrace(scene, store, new StreamWriter(stream) { NewLine = "\n" }, path, errors);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"error: cannot write the trace {path}: {e.Message}");
                return null;
            }
        }

        void OnFinal(InputState _)
        {
            // A frame is about to start: the one before it is over.
            if (started) Write();
            started = true;
        }

        void Write()
        {
            if (Failed) return;
            try { file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{++frames} {FinalState.Hash(FinalState.Describe(scene, GameValues(store))):x16}")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Stop(e); }
        }

        void Stop(Exception e)
        {
            Failed = true;
            scene.Input.Final -= OnFinal;
            try { file.Dispose(); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException) { }
            errors.WriteLine($"error: the trace {path} stopped at frame {frames} ({e.Message}); the game plays on");
        }

        public void Close()
        {
            if (closed) return;
            closed = true;
            if (Failed) return;
            scene.Input.Final -= OnFinal;
            if (started) Write();
            if (Failed) return;
            try { file.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Stop(e); }
        }
    }

    // ------------------------------------------------------------------ playing back

    /// <summary>
    /// Puts the recorded input of each game frame in place, frame after frame, read from the file as
    /// it goes (one frame ahead, so the next frame's time step is known before it runs).
    /// </summary>
    sealed class Player
    {
        readonly ReplayReader reader;
        readonly Scene scene;
        readonly ScriptedInput? botInput;
        readonly InputState scratch = new();
        InputFrame next;
        bool hasNext;
        public long Index;
        /// <summary>Why the file stopped playing before its end (it changed while it played), or null.</summary>
        public string? Problem;

        public Player(Scene scene, ReplayReader reader, ScriptedInput? botInput)
        {
            this.scene = scene;
            this.reader = reader;
            this.botInput = botInput;
            Advance();
            scene.Input.Final += OnFinal;
        }

        public bool Done => !hasNext;
        public float NextDt => next.Dt;

        void Advance()
        {
            try { hasNext = reader.Next(out next); }
            catch (ReplayFileException e)
            {
                hasNext = false;
                Problem = e.Message;
            }
        }

        void OnFinal(InputState input)
        {
            if (Done) return;
            next.ApplyTo(input, scene.Screen);
            Index++;
            Advance();
            // The watching bot's own taps go nowhere, at the pace they went into the recorded game.
            botInput?.Discard(scratch);
        }
    }

    public static int Run(AppOptions opts, TextWriter output, TextWriter errors) => GameRun.Execute(opts, new ReplayMode(), output, errors);

    /// <summary>
    /// A replay's run: the recording decides the options; the game plays on a store made from its
    /// header in a throwaway folder (unless <c>--data-dir</c> is given), with the watching bot (or the
    /// store's writes printed in its place) and the recorded input put in place frame after frame;
    /// headless as fast as it goes, in the window at the recorded pace (<c>--speed</c>).
    /// </summary>
    sealed class ReplayMode : RunMode
    {
        ReplayReader replay = null!;
        ThrowawayFolder? temp;
        AutoplayBot? bot;
        Player player = null!;
        StateTrace? trace;
        readonly Stopwatch clock = new();
        double due;
        bool ticked;
        long before;

        public override bool OffersReset => false;
        public override bool ShowsRefusal => false;
        public override bool PrintsStoreWrites => false;
        public override bool PauseOnFocusLoss(GameRun run) => false;
        public override TextWriter SaveEcho(GameRun run) => run.Err;
        public override (int Width, int Height) HeadlessScreen(AppOptions opts) => (opts.ScreenWidth, opts.ScreenHeight);
        // Every frame is as long as the recording says (set before each one).
        public override float? FixedFrameTime(GameRun run) => null;

        public override int? Prepare(GameRun run)
        {
            var opts = run.Options;
            try { replay = ReplayReader.Open(opts.Replay!); }
            catch (ReplayFileException e)
            {
                run.Err.WriteLine($"error: {e.Message}");
                return 2;
            }
            var h = replay.Header;
            if (h.Cpu != null && h.Cpu != ReplayFile.Cpu)
                run.Err.WriteLine($"replay: recorded on a processor of kind {h.Cpu} and played on one of kind {ReplayFile.Cpu}, which rounds some arithmetic differently; the run may part from the recording");
            opts.Seed = h.Seed;
            opts.DeviceModel = h.DeviceModel;
            opts.DevKeys = h.DevKeys;
            opts.Keys = h.Keys ?? KeyBindings.Defaults();
            opts.ScreenWidth = h.ScreenWidth;
            opts.ScreenHeight = h.ScreenHeight;
            run.HoldForRun(h.ReducedMotion, h.TextSize);
            // A replay never touches the player's save: it plays on a store made from the header.
            if (opts.DataDir == null)
            {
                temp = new ThrowawayFolder("replay");
                Directory.CreateDirectory(temp.Path);
                using (var seed = new FileStore(temp.Path, new Log(16)))
                    foreach (var (k, v) in h.Store) seed.SetInt(k, v);
                opts.DataDir = temp.Path;
            }
            return null;
        }

        public override Host.Desktop.DesktopOptions WindowOptions(GameRun run)
        {
            var h = replay.Header;
            // The recorded window, when it holds the recorded picture; else a window just the picture's size.
            var size = PictureRect.Fit(h.Window.Width, h.Window.Height, h.ScreenWidth / (float)h.ScreenHeight) is { } p
                       && p.Width == h.ScreenWidth && p.Height == h.ScreenHeight
                ? h.Window : new WindowSize(h.ScreenWidth, h.ScreenHeight);
            return new Host.Desktop.DesktopOptions
            {
                Width = size.Width,
                Height = size.Height,
                Aspect = h.ScreenWidth / (float)h.ScreenHeight,
                RestoreWindow = false,
                PauseOnFocusLoss = false,
                Title = GameSession.Product.DisplayName,
                Sounds = Content.SoundArt.Bank(),
                Settings = run.Settings,
                // The replay keeps the recorded pace itself (--speed).
                TargetFps = 0,
                Font = Content.GameFont.Ttf,
                FontCharacters = GameSession.FontCharacters,
                Texts = HostTexts.Of,
            };
        }

        public override int? Start(GameRun run)
        {
            var opts = run.Options;
            var botInput = new ScriptedInput();
            try { bot = Watcher(replay, run.Scene, botInput, run.Out, run.Err); }
            catch (ReplayFileException e) { run.Err.WriteLine($"error: {opts.Replay}: {e.Message}"); return 2; }
            if (bot == null) PrintStoreWrites(run.Scene, run.Out);
            player = new Player(run.Scene, replay, bot != null ? botInput : null);
            // A recorded click on the HUD's menu button opened a pause whose frames were never
            // recorded: played back, it opens nothing (Escape still pauses the replay's window).
            run.Scene.Device.OpenMenu = null;
            trace = StateTrace.Open(opts.Trace, run.Scene, run.Store!, run.Err, opts.Files?.TakeTrace());
            if (opts.Trace != null && trace == null) return 1;
            clock.Start();
            return null;
        }

        public override FrameVerdict BeforeFrame(GameRun run)
        {
            if (player.Done) return FrameVerdict.Stop;
            // In the window a paused frame is not the next game frame: the bot waits for that one.
            if (!ticked && bot is { Done: false }) bot.Tick();
            ticked = true;
            run.Host.FixedFrameTime = player.NextDt;
            before = player.Index;
            return FrameVerdict.Run;
        }

        public override int? AfterFrame(GameRun run)
        {
            if (run.Window == null)
            {
                ticked = false;
                return null;
            }
            // The wall clock only paces the window; the game sees the recorded steps.
            double now = clock.Elapsed.TotalSeconds;
            if (player.Index == before)
            {
                // Paused: nothing of the replay moves; the pace starts again from the resume.
                due = now;
                Thread.Sleep(15);
                return null;
            }
            ticked = false;
            // Each step is at most ReplayFile.MaxStep and the speed at least MinSpeed: a wait is bounded.
            due += run.Host.FixedFrameTime!.Value / run.Options.Speed;
            if (due - now > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(due - now, ReplayFile.MaxStep / AppOptions.MinSpeed)));
            else if (now - due > 0.25) due = now; // a slow machine plays on rather than racing to catch up
            return null;
        }

        public override int HostClosed(GameRun run)
        {
            run.Err.WriteLine($"replay: the window was closed after {player.Index} of {replay.FrameCount} frames");
            return 1;
        }

        public override int Finish(GameRun run, int code)
        {
            if (code != 0) return code;
            if (player.Problem != null)
            {
                trace?.Close();
                run.Err.WriteLine($"error: {player.Problem}; {player.Index} of {replay.FrameCount} frames were played");
                return 2;
            }
            if (bot is { Done: false }) bot.Tick();
            trace?.Close();
            run.Out.WriteLine(FinalLine(run.Scene, run.Store!, player.Index));
            if (trace is { Failed: true }) return 1;
            if (replay.CutOff)
                run.Err.WriteLine($"replay: the recording was cut off (it has no end line); its {player.Index} whole frames were played");
            return 0;
        }

        public override void Dispose()
        {
            replay?.Dispose();
            temp?.Dispose();
        }
    }

    static AutoplayBot? Watcher(ReplayReader replay, Scene scene, ScriptedInput input, TextWriter output, TextWriter errors)
    {
        var h = replay.Header;
        if (h.AutoplayLevels is not int levels) return null;
        var plan = AutoplayPlan.Parse(h.AutoplayOutcomes, AutoplayPlan.OutcomesOf(scene.Single<LevelData>()!.gameResult), out var problem)
            ?? throw new ReplayFileException($"{problem} (in the replay's autoplay line)");
        return new AutoplayBot(scene, input, plan, levels, output, errors);
    }
}
