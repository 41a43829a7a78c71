using System.Diagnostics;
using System.Globalization;
using Host;

namespace Bench;

/// <summary>
/// The save file's cost: opening a store on a file (time, managed bytes, peak working set) and one
/// write after it, for the game's own small save, a key-heavy file at the size limit and a huge
/// valid file of millions of keys. Each case runs in a process of its own, so the working set is
/// that case's alone.
/// </summary>
internal static class StoreBench
{
    static readonly (string Name, int Keys, string What)[] Cases =
    [
        ("game", 0, "the game's own save (9 keys)"),
        ("limit", 70_000, "70,000 keys (just under 1 MB)"),
        ("huge", 3_300_000, "3,300,000 keys (about 55 MB)"),
    ];

    public static int Run(ReadOnlySpan<string> args)
    {
        if (args.Length == 3 && args[0] == "--case") return RunCase(args[1], args[2]);
        if (args.Length != 0) { Console.Error.WriteLine("error: store takes no options"); return 2; }

        Console.WriteLine($"save file: open the game's store (exclusive) on the file, then one write; .NET {Environment.Version}; {DateTime.Now:yyyy-MM-dd}");
        Console.WriteLine();
        Console.WriteLine($"{"file",-32} {"bytes",12} {"open ms",9} {"open MB alloc",14} {"write ms",9} {"write MB alloc",15} {"peak MB",8}  outcome");
        foreach (var (name, keys, what) in Cases)
        {
            // The file is made here, so the measuring process's working set is the store's own.
            string dir = Path.Combine(Path.GetTempPath(), "gearwright-store-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                MakeSave(dir, keys);
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(typeof(StoreBench).Assembly.Location);
                foreach (var a in new[] { "store", "--case", name, dir }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                string line = p.StandardOutput.ReadToEnd().TrimEnd();
                p.WaitForExit();
                Console.WriteLine($"{what,-32} {line}");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return 0;
    }

    static void MakeSave(string dir, int keys)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["CoinNumber"] = 120, ["LevelNumber"] = 7, ["VibratorEnable"] = 1,
            ["gearwright.sound.muted"] = 0, ["gearwright.window.width"] = 450, ["gearwright.window.height"] = 800,
            ["gearwright.window.x"] = 100, ["gearwright.window.y"] = 60, ["gearwright.window.fullscreen"] = 0,
        };
        for (int i = 0; i < keys; i++) values["k" + i.ToString("D7", CultureInfo.InvariantCulture)] = i;
        File.WriteAllBytes(Path.Combine(dir, "save.txt"), SaveFormat.Encode(values));
    }

    static int RunCase(string name, string dir)
    {
        _ = Cases.First(c => c.Name == name);
        long size = new FileInfo(Path.Combine(dir, "save.txt")).Length;
        var log = new Log();
        long a0 = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();
        using var store = new FileStore(dir, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive });
        double openMs = clock.Elapsed.TotalMilliseconds;
        long a1 = GC.GetTotalAllocatedBytes(true);
        clock.Restart();
        store.SetInt("LevelNumber", 8);
        double writeMs = clock.Elapsed.TotalMilliseconds;
        long a2 = GC.GetTotalAllocatedBytes(true);
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;

        string outcome = log.WarningCount == 0 ? "read" : "set aside";
        Console.WriteLine($"{size,12:N0} {openMs,9:F1} {(a1 - a0) / 1e6,14:F1} {writeMs,9:F1} {(a2 - a1) / 1e6,15:F1} {peak / 1e6,8:F0}  {outcome}");
        return 0;
    }
}
