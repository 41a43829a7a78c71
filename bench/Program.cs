/*
 * Chooses a benchmark by the first argument, passes it the remaining ones and returns its result
 * as the process exit code. A command line without a mode is first rewritten to name the headless
 * one, so the switch always has a word to look at. The modes that share the display handler are
 * grouped in one case, and an unknown word prints the usage text.
 */
using Host.Desktop;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // No mode, or only options: the headless bench.
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) args = ["headless", .. args];
        // Safe to index, as an empty command line has become "headless" by now; "--levels 3" has
        // become "headless --levels 3".
        string mode = args[0];
        switch (mode)
        {
            case "headless":
                // The slice drops the mode, so a benchmark sees only its own options; with none
                // given it is an empty span.
                return HeadlessBench.Run(args.AsSpan(1));
            case "store":
                return StoreBench.Run(args.AsSpan(1));
            case "starts":
                return StartsBench.Run(args.AsSpan(1));
            // Gives 2 for a bad option and 1 when a recorded run or its replay ends with a nonzero
            // code.
            case "replay":
                return ReplayBench.Run(args.AsSpan(1));
            // This mode runs dotnet and tar as child processes and looks for the repository in the
            // folders above the bench, so it depends on all three.
            case "release":
                return ReleaseStartBench.Run(args.AsSpan(1));
            case "startup":
                return StartupBench.Run(args.AsSpan(1));
            // Shares a class with startup but opens through its own entry method; the usage text
            // below does not list it.
            case "empty-window":
                return StartupBench.EmptyWindow(args.AsSpan(1));
            case "window":
            case "particles":
            case "play":
                try
                {
                    // The discard arm stands for "particles" alone, because the case labels above
                    // admit just three words. A mode added to those labels without an arm of its
                    // own would run ParticleBench. Note that "play" goes to WindowPlayBench.
                    return mode switch
                    {
                        "window" => WindowBench.Run(args.AsSpan(1)),
                        "play" => WindowPlayBench.Run(args.AsSpan(1)),
                        _ => ParticleBench.Run(args.AsSpan(1)),
                    };
                }
                catch (DisplayUnavailableException e)
                {
                    // A missing display becomes one line on the error stream and exit code 2,
                    // instead of an unhandled exception.
                    Console.Error.WriteLine(DisplayUnavailableException.LineFor(e.Message));
                    return 2;
                }
            // Matching is exact, so "Window" ends up here, while anything starting with "--" has
            // already gone to the headless bench.
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench [-- headless [--levels N] [--warmup N] [--starts N]]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- window [--frames N] [--warmup N] [--meshes N]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- play [--levels N] [--warmup N] [--width W] [--height H]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- particles [--frames N] [--warmup N] [--effects N] [--particles N] [--shot file.png]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- store");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- replay [--rounds N]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- startup [--rounds N] [--frames N]");
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- starts [--runs N] [--parallel N] [--load N] [--frames N]");
                // Without --archive, the path is built under dist from the version in App.csproj,
                // and the run stops with 2 if that archive does not exist.
                Console.Error.WriteLine("       dotnet run -c Release --project bench -- release [--runs N] [--archive dist/gearwright-V-linux-x64.tar.gz]");
                Console.Error.WriteLine("  headless   (the default) the bot's play of both templates: update cost and bytes per frame, rebuild, start-up, working set");
                Console.Error.WriteLine("  window     frame time of the renderer beside a bare loop drawing the same meshes (540x960, unlimited fps)");
                Console.Error.WriteLine("  starts     window start-ups, several at once on a loaded machine, each on a virtual display of its own: how each ended, and the save after it");
                Console.Error.WriteLine("  play       the game's own frame time in the window (450x800) while the bot plays, by template and state");
                Console.Error.WriteLine("  particles  frame time with particle effects shown and hidden, and managed bytes per frame");
                Console.Error.WriteLine("  replay     the size of a recorded minute of play and how fast a recording replays headless");
                Console.Error.WriteLine("  startup    the game's window beside an empty Raylib-cs window: start-up to the first frame and peak working set");
                Console.Error.WriteLine("  store      opening a save file and one write: the game's save, one at the size limit, a huge one");
                Console.Error.WriteLine("  release    start-up of the release build (ReadyToRun) beside dotnet run, the dll and a publish without ReadyToRun");
                return 2;
        }
    }
}
