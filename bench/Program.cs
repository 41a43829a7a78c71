/*
 * Picks a bench by the first command-line word and hands it the remaining words as a span. The int
 * the bench returns becomes the exit code of the process. Option parsing is left to the benches,
 * so this code looks only at the mode word. For two modes it also turns a missing display into a
 * line on standard error and exit code 2, the code an unknown mode gets after the usage text.
 */
using Host.Desktop;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // No mode, or only options: the headless bench.
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) args = ["headless", .. args];
        // There is at least one element by now, since an empty array has become just "headless".
        // `--runs 3` arrives here as `headless --runs 3`, so AsSpan(1) below drops only the mode
        // word; with nothing after the mode it gives an empty span.
        string mode = args[0];
        // The match is exact and case-sensitive: `Play` ends in the default branch.
        switch (mode)
        {
            case "headless":
                return HeadlessBench.Run(args.AsSpan(1));
            // Enters at RunChild instead of Run: a single run inside this process, as the usage
            // text puts it.
            case "headless-run":
                return HeadlessBench.RunChild(args.AsSpan(1));
            case "compare":
                return CompareBench.Run(args.AsSpan(1));
            // Works from one saved --tsv folder, where compare takes two.
            case "ranges":
                return CompareBench.Ranges(args.AsSpan(1));
            case "store":
                return StoreBench.Run(args.AsSpan(1));
            case "starts":
                return StartsBench.Run(args.AsSpan(1));
            // Ends with 2 for bad options or builds, and with 1 when a recording or a replay of it
            // fails.
            case "replay":
                return ReplayBench.Run(args.AsSpan(1));
            // Ends with 2 for a bad option or a missing archive, and with 1 when the build, the
            // unpacking, the publish or a timed start fails.
            case "release":
                return ReleaseStartBench.Run(args.AsSpan(1));
            case "startup":
                return StartupBench.Run(args.AsSpan(1));
            case "empty-window":
                return StartupBench.EmptyWindow(args.AsSpan(1));
            // play and window share one entry point, and only the bare flag differs; true adds the
            // plain drawing loop that is timed beside the game's frames.
            case "play":
                return WindowPlayBench.Run(args.AsSpan(1), bare: false);
            case "window":
                return WindowPlayBench.Run(args.AsSpan(1), bare: true);
            case "window-run":
                return WindowPlayBench.RunChild(args.AsSpan(1));
            case "font":
                // The try covers the whole run, so the exception is caught whenever it is raised;
                // other exception types pass through and end the process.
                try { return FontAtlasBench.Run(args.AsSpan(1)); }
                catch (DisplayUnavailableException e)
                {
                    Console.Error.WriteLine(DisplayUnavailableException.LineFor(e.Message));
                    return 2;
                }
            case "particles":
                // ParticleBench.Run opens its window without a catch of its own, so a display
                // failure surfaces here. Its host is held by a using, so one that was already
                // created is disposed on the way out.
                try { return ParticleBench.Run(args.AsSpan(1)); }
                catch (DisplayUnavailableException e)
                {
                    Console.Error.WriteLine(DisplayUnavailableException.LineFor(e.Message));
                    return 2;
                }
            // Reached only by a first word that is no known mode and does not start with `--`;
            // `--help`, for one, goes to the headless bench instead.
            default:
                // The usage text is written by hand and not derived from the switch, so a new mode
                // or a changed option has to be entered here too. It goes to standard error, which
                // keeps it out of redirected results.
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench [-- headless [--levels N] [--runs N] [--builds jit,release] [--tsv DIR] [--systems] [--processes N] [--starts N]]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- play|window [--levels N] [--runs N] [--builds jit,release] [--tsv DIR] [--msaa 0|1] [--systems] [--shots DIR (window)]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- headless-run|window-run [--levels N] [--tsv FILE] [--systems] [--bare] [--jit-names]   (one run, in this process)");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- compare --before DIR --after DIR   (two benches' --tsv folders, kind by kind)");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- ranges --tsv DIR   (a bench's --tsv folder: its tables again, the range over its runs)");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- particles [--frames N] [--warmup N] [--effects N] [--particles N] [--shot file.png]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- font [--rounds N]   (the font's glyph atlas, base characters and every language's)");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- store");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- replay [--rounds N] [--fresh N] [--builds jit,release]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- startup [--rounds N] [--frames N] [--builds jit,release] [--release PATH] [--dll PATH]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- starts [--runs N] [--parallel N] [--load N] [--frames N]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- release [--runs N] [--archive dist/gearwright-V-linux-x64.tar.gz]");
                // From here on the lines say what a mode measures, after the command forms above;
                // a new mode needs an entry in both blocks.
                Console.Error.WriteLine("  headless   (the default) the bot's play headless, every frame from each process's first, in the JIT and the release build; the game's own process start to end");
                Console.Error.WriteLine("  play       the same in the game's window (450x800, no frame cap): every frame, the first, the rebuilds, the frames that store a value");
                Console.Error.WriteLine("  window     play, with each of the game's frames beside a bare Raylib-cs loop drawing exactly its meshes again");
                Console.Error.WriteLine("  starts     window start-ups, several at once on a loaded machine, each on a virtual display of its own: how each ended, and the save after it");
                Console.Error.WriteLine("  particles  frame time with particle effects shown and hidden, and managed bytes per frame");
                Console.Error.WriteLine("  replay     the size of a recorded minute of play, and how fast it replays: in a fresh process of each build, and warm in this one");
                Console.Error.WriteLine("  startup    the game's window beside the bench's own empty Raylib-cs window: start-up to the first frame and peak working set");
                Console.Error.WriteLine("  store      opening a save file and writes: the game's save, one at the size limit, a huge one");
                Console.Error.WriteLine("  release    start-up of the release build (ReadyToRun) beside dotnet run, the dll and a publish without ReadyToRun");
                Console.Error.WriteLine("  every table names its build (JIT or the release build: ReadyToRun, self-contained) and the load average; play, window, particles and startup need a display (xvfb-run)");
                return 2;
        }
    }
}
