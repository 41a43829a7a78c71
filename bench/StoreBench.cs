using System.Diagnostics;
using System.Globalization;
using Host;

namespace Bench;

/// <summary>
/// The save file's cost: opening a store on a file (time, managed bytes, peak working set) and a
/// run of writes after it, for the game's own small save, a key-heavy file at the size limit and a
/// huge valid file of millions of keys. Each write is timed on the game's thread from the set to
/// its return, with the bytes that thread allocated for it, and on the store's writer thread from
/// the moment it takes the value to the durable replace (waited for before the next set, as the
/// game's writes are seconds apart). Each case runs in a process of its own, so the working set
/// is that case's alone.
/// </summary>
internal static class StoreBench
{
    static readonly (string Name, int Keys, int Writes, string What)[] Cases =
    [
        ("game", 0, 200, "the game's own save (9 keys)"),
        ("limit", 70_000, 20, "70,000 keys (just under 1 MB)"),
        ("huge", 3_300_000, 200, "3,300,000 keys (about 55 MB)"),
    ];

    public static int Run(ReadOnlySpan<string> args)
    {
        if (args.Length == 3 && args[0] == "--case") return RunCase(args[1], args[2]);
        if (args.Length != 0) { Console.Error.WriteLine("error: store takes no options"); return 2; }

        Console.WriteLine($"save file: open the game's store (exclusive) on the file, then writes one after the other; {DateTime.Now:yyyy-MM-dd HH:mm}; load average {Clocks.Load()}");
        Console.WriteLine($"each case a process of this build: {Build.DescribeThis()}");
        Console.WriteLine("set: the game's thread from SetInt to its return (the first write; median / p95 / max of the rest, µs) and the bytes it allocated (the first write; the mean of the rest)");
        Console.WriteLine("wake: from the set to the writer's thread starting the write; write: from there to the durable replace (median / p95 / max of the writes after the first)");
        Console.WriteLine();
        Console.WriteLine($"{"file",-32} {"bytes",12} {"open ms",8} {"open MB",8} {"writes",6} {"first µs",9} {"set µs med/p95/max",22} {"set B first/rest",16} {"wake µs med/p95/max",22} {"write µs med/p95/max",22} {"peak MB",8}  outcome");
        foreach (var (name, keys, _, what) in Cases)
        {
            // The file is made here, so the measuring process's working set is the store's own.
            string dir = Path.Combine(Path.GetTempPath(), "gearwright-store-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                MakeSave(dir, keys);
                using var p = Process.Start(Child("store", "--case", name, dir))!;
                string line = p.StandardOutput.ReadToEnd().TrimEnd();
                p.WaitForExit();
                if (p.ExitCode != 0 || line.Length == 0)
                {
                    Console.Error.WriteLine($"error: the case '{name}' ended with {p.ExitCode} and printed {(line.Length == 0 ? "nothing" : line)}");
                    return 1;
                }
                Console.WriteLine($"{what,-32} {line}");
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        return 0;
    }

    /// <summary>
    /// This bench again in a child process, started the way this one was: through the dotnet host
    /// with the bench's dll, or (under <c>dotnet run</c>, a published build) as the bench's own executable.
    /// </summary>
    static ProcessStartInfo Child(params string[] args)
    {
        string host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(StoreBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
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
        var (_, _, writes, _) = Cases.First(c => c.Name == name);
        long size = new FileInfo(Path.Combine(dir, "save.txt")).Length;
        var log = new Log();
        long a0 = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();
        // The writer's thread stamps the moment it starts each write.
        long started = 0;
        using var store = new FileStore(dir, log, options: new FileStoreOptions
        {
            Access = StoreAccess.Exclusive,
            WriterPause = stage => { if (stage == WriterStage.BeforeWrite) Volatile.Write(ref started, Stopwatch.GetTimestamp()); },
        });
        double openMs = clock.Elapsed.TotalMilliseconds;
        long a1 = GC.GetTotalAllocatedBytes(true);

        var set = new double[writes];
        var wake = new double[writes];
        var write = new double[writes];
        long firstBytes = 0, restBytes = 0;
        bool durable = true;
        for (int i = 0; i < writes; i++)
        {
            // A new value each time, so every set is a write.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            store.SetInt("LevelNumber", 8 + i);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (i == 0) firstBytes = bytes;
            else restBytes += bytes;
            store.Flush();
            long t2 = Stopwatch.GetTimestamp();
            durable &= store.Durable;
            long begun = Volatile.Read(ref started);
            set[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            wake[i] = Stopwatch.GetElapsedTime(t0, begun).TotalMicroseconds;
            write[i] = Stopwatch.GetElapsedTime(begun, t2).TotalMicroseconds;
        }
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;

        string outcome = (log.WarningCount == 0 ? "read" : "set aside") + (durable ? "" : ", a write failed");
        Console.WriteLine($"{size,12:N0} {openMs,8:F1} {(a1 - a0) / 1e6,8:F1} {writes,6} {set[0],9:F0} {Spread(set),22} {$"{firstBytes:N0} / {restBytes / (writes - 1.0):N0}",16} {Spread(wake),22} {Spread(write),22} {peak / 1e6,8:F0}  {outcome}");
        return 0;
    }

    /// <summary>Median, 95th percentile and maximum of the writes after the first (which includes the JIT, shown on its own).</summary>
    static string Spread(double[] samples)
    {
        var s = samples.AsSpan(1).ToArray();
        Array.Sort(s);
        double At(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        return string.Create(CultureInfo.InvariantCulture, $"{At(0.5):F0} / {At(0.95):F0} / {s[^1]:F0}");
    }
}
