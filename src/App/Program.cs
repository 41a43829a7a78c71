using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Host;
using Host.Desktop;

namespace App;

public static class Program
{
    const string SizeError = "--size must be WxH, e.g. 450x800";

    public static int Main(string[] args)
    {
        // Before anything is printed: a windowed program on Windows prints to the console it was started from.
        WindowsConsole.Attach();
        // First of all: nothing may be hashed with the runtime's random seed before it is fixed.
        bool seedFixed = HashSeed.Fix();
        // Then: a closed or full standard stream must never end the game (nor an error line abort it).
        SteadyWriter.GuardConsole();
        if (!seedFixed)
            Console.Error.WriteLine("warning: this .NET runtime keeps its hash seed elsewhere; a replay may part from its recording in another process");
        // Compiling ahead runs beside the command line, the save and the window's opening (the
        // window's code too, unless the run is headless).
        GameSession.StartWarmUp(window: Array.IndexOf(args, "--headless") < 0);
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames)" };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames needs a whole number of frames, e.g. --frames 600"),
        };
        var size = new Option<WindowSize>("--size")
        {
            Description = "Window size in pixels for this run (default: the window's remembered size; at a first start it is sized from the monitor, a landscape 16:9 window 70 % of its height, or portrait on a portrait monitor; the bot's window: 450x800)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "With --frames: save the last frame drawn in the window to this PNG file",
            HelpName = "FILE",
        };
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder of the save file (default here: {StoreLocation.DefaultFolder(GameSession.FolderNames)})", HelpName = "DIR" };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the game's random numbers",
            HelpName = "N",
            DefaultValueFactory = _ => 12345,
            CustomParser = r => WholeNumber(r, "--seed needs a whole number, e.g. --seed 12345"),
        };
        var noSave = new Option<bool>("--no-save") { Description = "Play without saving: the save is read but never written (also while another copy of the game uses it)" };
        var deviceModel = new Option<string>("--device-model") { Description = "The device model text the game reads (a model containing \"Pad\" or \"Pod\" hides the vibration button)", DefaultValueFactory = _ => "Desktop" };
        var press = new Option<KeyPress[]>("--press")
        {
            Description = "Press keys at given frames, e.g. 30:Space,400:Right,420:H (demos and screenshots)",
            HelpName = "FRAME:KEY,...",
            CustomParser = ParsePresses,
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays with the right answers, one level after the other, on a fresh save unless --data-dir is given" };
        var levels = new Option<int>("--levels")
        {
            Description = "With --autoplay: stop after this many levels won",
            HelpName = "N",
            DefaultValueFactory = _ => 2,
            CustomParser = r => WholeNumber(r, "--levels needs a whole number of levels, e.g. --levels 5"),
        };
        var outcomes = new Option<string?>("--outcomes")
        {
            Description = "With --autoplay: the outcome to aim for at each board in turn, e.g. 0,5,0,4,8 (after the list: right answers)",
            HelpName = "N,N,...",
        };
        var devKeys = new Option<bool>("--dev-keys") { Description = "Switch on the developer's keys: P saves a screenshot beside the save and freezes the game (for good)" };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "In the window: every frame advances the game by exactly 1/60 s, so a bot's run and its pictures repeat exactly" };
        var shot = new Option<string[]>("--shot")
        {
            Description = "With --autoplay in the window: save the screen SECONDS after the N-th (default first) bot event EVENT " +
                          $"({string.Join(", ", ShotPlan.Events)}); repeatable; the run ends once every shot is saved",
            HelpName = "EVENT[#N]:SECONDS:FILE",
            Arity = ArgumentArity.OneOrMore,
        };
        // Repeatable: each --shot needs its own value.
        shot.Validators.Add(r => { if (r.IdentifierTokenCount > r.Tokens.Count) Problem(r, "--shot needs a value after it: EVENT[#N]:SECONDS:FILE"); });

        var artSheet = new Option<string?>("--art-sheet")
        {
            Description = "Draw a contact sheet of the art in the window and save it: gear (the 26 gear models), worn (the hero wearing each set of gear) or variants (the variants of each item side by side, at play size)",
            HelpName = "KIND:FILE",
        };

        var record = new Option<string?>("--record")
        {
            Description = "Record the run into this file as it plays (headless or in the window), for --replay",
            HelpName = "FILE",
        };
        var replay = new Option<string?>("--replay")
        {
            Description = "Play a recorded run back, headless (as fast as it goes) or in the window (at its pace), on a store made from the recording unless --data-dir is given; ends with the final state's hash",
            HelpName = "FILE",
        };
        var trace = new Option<string?>("--trace")
        {
            Description = "With --record or --replay: write the hash of the game's state after every frame to this file, to find where two runs part",
            HelpName = "FILE",
        };
        var speed = new Option<double>("--speed")
        {
            Description = "With --replay in the window: play this many times faster (e.g. 4, or 0.5 for slower)",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = ParseSpeed,
        };

        var language = new Option<string?>("--language")
        {
            Description = $"The language of the game's texts ({GameLanguages.Codes}); default: the player's choice on the Settings page, at a first start the system's; the bot, headless and timed runs and replays speak English",
            HelpName = "CODE",
        };

        var root = new RootCommand("Gearwright: combine items into gear and get the hero through each level.")
        {
            headless, frames, size, screenshot, dataDir, seed, deviceModel, press, autoplay, levels, outcomes, fixedStep, shot, devKeys,
            noSave, artSheet, record, replay, speed, trace, language,
        };
        Option[] fromRecording = [frames, size, screenshot, seed, deviceModel, press, autoplay, levels, outcomes, fixedStep, shot, devKeys, noSave, artSheet, record];
        root.SetAction(pr =>
        {
            var opts = new AppOptions
            {
                Headless = pr.GetValue(headless),
                Frames = pr.GetValue(frames),
                Size = pr.GetResult(size) is { Implicit: false } ? pr.GetValue(size) : AppOptions.DefaultSize,
                SizeGiven = pr.GetResult(size) is { Implicit: false },
                Screenshot = pr.GetValue(screenshot),
                DataDir = pr.GetValue(dataDir),
                Seed = pr.GetValue(seed),
                DeviceModel = pr.GetValue(deviceModel) ?? "Desktop",
                Presses = pr.GetValue(press) ?? [],
                Autoplay = pr.GetValue(autoplay),
                Levels = pr.GetValue(levels),
                Outcomes = pr.GetValue(outcomes),
                FixedStep = pr.GetValue(fixedStep),
                ShotTexts = pr.GetValue(shot) ?? [],
                NoSave = pr.GetValue(noSave),
                DevKeys = pr.GetValue(devKeys),
                ArtSheet = pr.GetValue(artSheet),
                Record = pr.GetValue(record),
                Replay = pr.GetValue(replay),
                Speed = pr.GetValue(speed),
                Trace = pr.GetValue(trace),
                Language = pr.GetValue(language),
                SpeedGiven = pr.GetResult(speed) is { Implicit: false },
                GivenWithReplay = fromRecording.Where(o => pr.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToArray(),
            };
            var problem = opts.Validate();
            if (problem != null) { Console.Error.WriteLine($"error: {problem}"); return 2; }
            using var files = RunFiles.Check(opts, out problem);
            if (problem != null) { Console.Error.WriteLine($"error: {problem}"); return 2; }
            opts.Files = files;
            return Run(opts);
        });
        // No bundles of one-letter options ("-headless" is no option, not -h and more) and no
        // "@file" arguments (an argument is never a file to read: a FIFO there would hold the start).
        var result = root.Parse(args, new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0 && result.Action is ParseErrorAction)
        {
            Console.Error.WriteLine($"error: {Explain(result)}");
            return 2;
        }
        return result.Invoke();
    }

    // The lines our own parsers wrote; the parser library's own lines are put in a player's words.
    static readonly HashSet<string> OwnProblems = new(StringComparer.Ordinal);

    /// <summary>
    /// Reports a problem in our own words. The text goes into OwnProblems as well as onto the
    /// result, because Explain recognises our lines by comparing messages; a direct AddError would
    /// be replaced by a general sentence.
    /// </summary>
    static void Problem(SymbolResult r, string text)
    {
        OwnProblems.Add(text);
        r.AddError(text);
    }

    /// <summary>The first thing wrong with the command line, in one line and without the parser's type names.</summary>
    static string Explain(ParseResult result)
    {
        // Our own lines win over the library's, even when the library's error stands earlier in
        // the list, as they say what the option expects.
        foreach (var e in result.Errors) if (OwnProblems.Contains(e.Message)) return e.Message;
        // An error may hang on the option or on the argument beneath it; both lead to the same
        // option. Anything else gives null and falls through to the unmatched words.
        var option = result.Errors[0].SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (option != null)
        {
            string name = option.Option.Name;
            // The number of values tells the cases apart: none means the value was left out,
            // otherwise the values are listed. For --seed with the values 1 and 2 the line reads
            // "--seed takes one value but was given 2 (1, 2); give it once".
            if (option.Tokens.Count == 0) return $"{name} needs a value after it (--help says what it takes)";
            return $"{name} takes one value but was given {option.Tokens.Count} ({string.Join(", ", option.Tokens.Select(t => t.Value))}); give it once";
        }
        if (result.UnmatchedTokens.Count > 0)
        {
            // Only the first stray word is named. A leading dash marks it as a mistyped option,
            // anything else as a word that has no place here.
            var word = result.UnmatchedTokens[0];
            return word.StartsWith('-')
                ? $"there is no option {word} (--help lists them)"
                : $"'{word}' is not an option (options start with --; --help lists them)";
        }
        return "the command line cannot be read (--help lists the options)";
    }

    /// <summary>
    /// Parses a whole number that fits an int, with an optional sign and no spaces or separators.
    /// Limits such as "1 or more" are left to Validate. The problem text must start with the
    /// option's name and a space, because the name is cut from it for the range messages.
    /// </summary>
    static int WholeNumber(ArgumentResult r, string problem)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v)) return v;
        // A number too big for int but not for long gets a message about its size: "--seed
        // 3000000000" fails the int parse, passes the long one and gives "--seed 3000000000 is too
        // large (at most 2147483647)". Beyond long the general text stays.
        if (text.Length > 0 && long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
            problem = text.StartsWith('-')
                ? $"{problem[..problem.IndexOf(' ')]} {text} is too small (at least {int.MinValue})"
                : $"{problem[..problem.IndexOf(' ')]} {text} is too large (at most {int.MaxValue})";
        Problem(r, problem);
        // Just a filler: the error added above makes Main return 2 before the action could read
        // it. The other parsers' values after a problem are fillers too.
        return default;
    }

    static WindowSize ParseSize(ArgumentResult r)
    {
        // The form and the limits of 1 to WindowSize.Max are checked in TryParse, so a size out of
        // range gets the same message as a malformed one.
        if (r.Tokens.Count == 1 && WindowSize.TryParse(r.Tokens[0].Value, out var s)) return s;
        Problem(r, SizeError);
        return default;
    }

    const string SpeedError = "--speed needs a number above 0, e.g. --speed 4 (at least 0.01, at most 1000)";

    static double ParseSpeed(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out double v) && v >= AppOptions.MinSpeed && v <= AppOptions.MaxSpeed)
            return v;
        Problem(r, SpeedError);
        return 1;
    }

    const string PressError = "--press must be FRAME:KEY pairs separated by commas, e.g. 30:Space,400:Right";

    /// <summary>
    /// Turns "30:Space,400:Right" into two presses, frame 30 with Space and frame 400 with Right.
    /// Empty pieces are dropped, so a trailing comma does no harm; one bad pair rejects the whole
    /// option.
    /// </summary>
    static KeyPress[] ParsePresses(ArgumentResult r)
    {
        var list = new List<KeyPress>();
        foreach (var token in r.Tokens)
            foreach (var part in token.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var kv = part.Split(':');
                // The frame must be bare digits, which rules out negative ones. Enum.TryParse also
                // takes numbers as enum values, so "30:65" would get through as a key without the
                // int.TryParse test; IsDefined rejects values that are no named key, and None is
                // refused by itself.
                if (kv.Length != 2 || !long.TryParse(kv[0], System.Globalization.NumberStyles.None, null, out long frame)
                    || !Enum.TryParse<Key>(kv[1], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(kv[1], out _))
                {
                    Problem(r, PressError);
                    return [];
                }
                list.Add(new KeyPress(frame, key));
            }
        // Puts the presses in frame order. List.Sort is not stable, so two keys given for the same
        // frame may change places.
        list.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return list.ToArray();
    }

    internal static int Run(AppOptions opts) =>
        opts.Replay != null ? ReplayRun.Run(opts, Console.Out, Console.Error)
        : opts.ArtSheet != null ? App.ArtSheet.Run(opts.ArtSheetKind!, opts.ArtSheetFile!, Console.Out, Console.Error)
        : opts.Autoplay ? AutoplayRun.Run(opts, Console.Out, Console.Error)
        : GameRun.Execute(opts, new PlayMode(), Console.Out, Console.Error);
}

/// <summary>
/// A player's run: until the window closes, or <c>--frames</c> frames (600 headless), with the keys of
/// <c>--press</c> pressed at their frames and the last frame drawn saved by <c>--screenshot</c>.
/// </summary>
sealed class PlayMode : RunMode
{
    long frame;

    // A player's own window play speaks the player's language: kept in the settings, and on a first
    // start the system's. Timed runs (--frames, --press) are pictures and checks: English unless asked.
    public override int Language(GameRun run)
    {
        var opts = run.Options;
        if (opts.Language != null || opts.Headless || opts.Frames != null || opts.Presses.Length > 0 || run.Settings == null) return base.Language(run);
        return GameLanguages.PlayersChoice(run.Settings);
    }

    public override bool KeepsLanguage(GameRun run) => !run.Options.Headless && run.Options.Frames == null && run.Options.Presses.Length == 0;
    bool shotDone;
    string? shotError;

    public override string? RefusalScreenshot(GameRun run) => run.Options.Screenshot;

    public override ReplayHeader WindowHeader(GameRun run, ReplayHeader header)
    {
        // A window reopened at its remembered size: the picture is what a replay must show.
        if (!run.Options.SizeGiven) header.Window = new WindowSize(run.Options.ScreenWidth, run.Options.ScreenHeight);
        return header;
    }

    static long? Limit(AppOptions opts) => opts.Frames is int n ? n : opts.Headless ? 600 : null;

    public override FrameVerdict BeforeFrame(GameRun run)
    {
        var opts = run.Options;
        var limit = Limit(opts);
        if (frame >= limit) return FrameVerdict.Stop;
        foreach (var p in opts.Presses) if (p.Frame == frame) run.Host.Scripted.KeyTap(p.Key);
        if (opts.Screenshot != null && run.Window != null && frame == limit - 1)
            run.Window.Capture.Capture(opts.Screenshot, e => { shotDone = true; shotError = e; });
        frame++;
        return FrameVerdict.Run;
    }

    public override int Finish(GameRun run, int code)
    {
        var opts = run.Options;
        if (Limit(opts) is not long n) return code;
        if (opts.Screenshot != null)
        {
            if (!shotDone) { run.Err.WriteLine($"error: the window closed after {run.Frames} of {n} frames; no screenshot written"); return 1; }
            if (shotError != null) { run.Err.WriteLine($"error: screenshot failed: {shotError}"); return 1; }
            run.Out.WriteLine($"{run.LevelLabel()} frames={run.Frames} screenshot={Path.GetFullPath(opts.Screenshot)}");
        }
        // A recording ends with its final line instead, unless a failed write cut it short.
        else if (run.Recorder is null or { Failed: true }) run.Out.WriteLine($"{run.LevelLabel()} frames={run.Frames}");
        return code;
    }
}

/// <summary>A key pressed at a frame of the run (frames count from 0).</summary>
public readonly record struct KeyPress(long Frame, Key Key);

/// <summary>A window size in pixels, written WxH.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// The largest width or height accepted, itself included.
    /// </summary>
    public const int Max = 16384;

    /// <summary>
    /// Reads "450x800" or "450X800" as width 450 and height 800. Spaces are allowed around the
    /// whole but not inside, and signs are refused, so "450 x 800" and "-1x800" fail, as do
    /// "450x800x2" with its three parts and "0x800". On failure size is 0x0.
    /// </summary>
    public static bool TryParse(string text, out WindowSize size)
    {
        size = default;
        var p = text.Trim().Split('x', 'X');
        if (p.Length != 2) return false;
        if (!int.TryParse(p[0], System.Globalization.NumberStyles.None, null, out int w) ||
            !int.TryParse(p[1], System.Globalization.NumberStyles.None, null, out int h)) return false;
        if (w < 1 || h < 1 || w > Max || h > Max) return false;
        size = new WindowSize(w, h);
        return true;
    }

    /// <summary>
    /// Writes the form that TryParse reads, so a valid size survives being written and read back.
    /// </summary>
    public override string ToString() => $"{Width}x{Height}";
}

public sealed class AppOptions
{
    public bool Headless;
    public int? Frames;
    /// <summary>The window of a run that names none and has none to remember (the bot's; a player's first window is sized from the monitor).</summary>
    public static readonly WindowSize DefaultSize = new(450, 800);
    public WindowSize Size = DefaultSize;
    /// <summary>--size was on the command line (headless runs keep the game's reference screen otherwise).</summary>
    public bool SizeGiven;
    public string? Screenshot;
    public string? DataDir;
    public int Seed = 12345;
    /// <summary>The device model text (haptics rules read it).</summary>
    public string DeviceModel = "Desktop";
    /// <summary>Keys pressed at given frames (--press).</summary>
    public KeyPress[] Presses = [];
    public bool Autoplay;
    /// <summary>Levels the bot must win before it exits.</summary>
    public int Levels = 2;
    /// <summary>The bot's planned outcome numbers, as given ("0,5,0,4,8").</summary>
    public string? Outcomes;
    /// <summary>The window runs on fixed 1/60 s frames instead of the measured frame time.</summary>
    public bool FixedStep;
    /// <summary>The --shot values as given; <see cref="Validate"/> parses them into <see cref="Shots"/>.</summary>
    public string[] ShotTexts = [];
    public List<ShotPlan.Shot> Shots = new();
    /// <summary>Read the save but never write it (--no-save).</summary>
    public bool NoSave;
    /// <summary>The developer's keys are on (--dev-keys): P saves a screenshot and freezes the game.</summary>
    public bool DevKeys;
    /// <summary>Record the run into this file (--record).</summary>
    public string? Record;
    /// <summary>Play this recording back (--replay).</summary>
    public string? Replay;
    /// <summary>How many times faster a replay plays in the window (--speed), from <see cref="MinSpeed"/> to <see cref="MaxSpeed"/>.</summary>
    public double Speed = 1;
    /// <summary>The slowest replay: a frame's longest step then takes 10 s, so the window is never held longer.</summary>
    public const double MinSpeed = 0.01;
    public const double MaxSpeed = 1000;
    public bool SpeedGiven;
    /// <summary>The options given that a replay takes from its recording instead.</summary>
    public string[] GivenWithReplay = [];
    /// <summary>The keys keyboard play maps (a replay's, from its header); null: the player's, from the settings.</summary>
    public KeyBindings? Keys;
    /// <summary>The language asked for (--language), by its code; null: the run's own choice (see <see cref="RunMode.Language"/>).</summary>
    public string? Language;
    /// <summary>Write the state's hash after every frame here (--trace, with --record or --replay).</summary>
    public string? Trace;
    /// <summary>The files the command line names, checked and made before the run (<see cref="RunFiles.Check"/>); null when not checked (tools and tests).</summary>
    public RunFiles? Files;
    /// <summary>--art-sheet as given ("gear:docs/art-gear.png"); <see cref="Validate"/> splits it.</summary>
    public string? ArtSheet;
    public string? ArtSheetKind, ArtSheetFile;
    /// <summary>The screen the game sees while it builds the first level.</summary>
    public int ScreenWidth = GameSession.ReferenceScreen.Width, ScreenHeight = GameSession.ReferenceScreen.Height;

    /// <summary>Null when the options fit together, else the one-line problem.</summary>
    public string? Validate()
    {
        if (Frames is < 0) return "--frames must be 0 or more";
        if (Language != null && GameLanguages.IndexOf(Language) < 0) return $"--language must be one of {GameLanguages.Codes} (it was '{Language}')";
        if (Replay != null)
        {
            if (string.IsNullOrWhiteSpace(Replay)) return "--replay needs a file name";
            if (GivenWithReplay.Length > 0)
                return $"{GivenWithReplay[0]} does not go with --replay (the recording decides the run; only --headless, --data-dir, --speed and --trace go with it)";
            if (Headless && SpeedGiven) return "--speed is for the window; a headless replay runs as fast as it can";
        }
        else if (SpeedGiven) return "--speed needs --replay";
        if (Record != null && string.IsNullOrWhiteSpace(Record)) return "--record needs a file name";
        if (Trace != null && Record == null && Replay == null) return "--trace needs --record or --replay";
        if (Trace != null && string.IsNullOrWhiteSpace(Trace)) return "--trace needs a file name";
        if (Record != null && ArtSheet != null) return "--record does not go with --art-sheet (a sheet is not a game)";
        if (DataDir != null && string.IsNullOrWhiteSpace(DataDir)) return "--data-dir needs a folder name (it was empty)";
        if (ArtSheet != null)
        {
            int colon = ArtSheet.IndexOf(':');
            ArtSheetKind = colon > 0 ? ArtSheet[..colon] : null;
            ArtSheetFile = colon > 0 ? ArtSheet[(colon + 1)..] : null;
            if (ArtSheetKind == null || !App.ArtSheet.Kinds.Contains(ArtSheetKind) || string.IsNullOrWhiteSpace(ArtSheetFile))
                return $"--art-sheet must be KIND:FILE with KIND one of {string.Join(", ", App.ArtSheet.Kinds)}, e.g. gear:docs/art-gear.png";
            if (Headless || Autoplay || Frames != null) return "--art-sheet draws in the window on its own; drop --headless, --autoplay and --frames";
        }
        if (!Autoplay && (Outcomes != null || Levels != 2)) return "--levels and --outcomes need --autoplay";
        if (Autoplay && Levels < 1) return "--levels must be 1 or more";
        if (Autoplay && AutoplayPlan.Parse(Outcomes, null, out var badOutcomes) == null) return badOutcomes;
        if (Autoplay && Frames != null) return "--frames does not go with --autoplay (the bot stops by itself)";
        if (Screenshot != null)
        {
            if (Headless) return "--screenshot needs the window; drop --headless";
            if (Frames is not > 0) return "--screenshot needs --frames N (N of 1 or more)";
            if (string.IsNullOrWhiteSpace(Screenshot)) return "--screenshot needs a file name";
        }
        if (ShotTexts.Length > 0)
        {
            if (!Autoplay) return "--shot needs --autoplay (the shots are timed from the bot's events)";
            if (Headless) return "--shot needs the window; drop --headless";
            Shots.Clear();
            foreach (var text in ShotTexts)
            {
                var s = ShotPlan.Parse(text, out var problem);
                if (s == null) return problem;
                Shots.Add(s);
            }
        }
        return null;
    }
}
