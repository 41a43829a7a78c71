/*
 * Parses the command line with System.CommandLine, copies the values into an AppOptions and runs
 * the game for a set number of frames. Main turns parse errors into exit code 2 itself and
 * otherwise lets the parsed action call Run, whose return value becomes the process's exit code.
 * Run builds the scene, steps it through a HeadlessHost and prints one line with the level label
 * and the frame count.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using Host;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames)" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save file (default: $XDG_DATA_HOME/gearwright or ~/.local/share/gearwright)" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers", DefaultValueFactory = _ => 12345 };

        var root = new RootCommand("Gearwright: combine items into gear and get the hero through each level.")
        {
            headless, frames, dataDir, seed,
        };
        root.SetAction(pr =>
        {
            var opts = new AppOptions
            {
                Headless = pr.GetValue(headless),
                Frames = pr.GetValue(frames),
                DataDir = pr.GetValue(dataDir),
                Seed = pr.GetValue(seed),
            };
            // An omitted --frames is null, which this pattern does not match, so it passes on to
            // the default in Run.
            if (opts.Frames is < 0) { Console.Error.WriteLine("error: --frames must be 0 or more"); return 2; }
            return Run(opts);
        });
        var result = root.Parse(args);
        // Only the parse-error action is handled here; another action, such as the one for --help,
        // goes on to Invoke.
        if (result.Errors.Count > 0 && result.Action is ParseErrorAction)
        {
            Console.Error.WriteLine($"error: {result.Errors[0].Message}");
            return 2;
        }
        return result.Invoke();
    }

    internal static int Run(AppOptions opts)
    {
        var scene = GameSession.CreateScene(opts, Console.Out);
        if (!opts.Headless)
        {
            Console.Error.WriteLine("error: the window is not available in this build; use --headless");
            return 2;
        }
        var host = new HeadlessHost(scene);
        int n = opts.Frames ?? 600;
        host.Frames(n);
        // A missing controller, level node or Text script makes the label "?" rather than stopping
        // the run.
        var label = LevelController._levelController?.Levelnode?.GetChild(0).GetScript<Text>()?.Content ?? "?";
        Console.WriteLine($"{label} frames={n}");
        return 0;
    }
}

public sealed class AppOptions
{
    public bool Headless;
    public int? Frames;
    public string? DataDir;
    public int Seed = 12345;
}
