using Host.Desktop;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "window":
                try
                {
                    return WindowBench.Run(args.AsSpan(1));
                }
                catch (DisplayUnavailableException e)
                {
                    Console.Error.WriteLine($"cannot open a window: {e.Message}");
                    return 2;
                }
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- window [--frames N] [--warmup N] [--meshes N]");
                Console.Error.WriteLine("  window   frame time of the renderer beside a bare loop drawing the same meshes (540x960, unlimited fps)");
                return 2;
        }
    }
}
