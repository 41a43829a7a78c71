using System.Diagnostics;
using Host;

namespace Host.Tests.Store;

/// <summary>
/// Kills a child process that writes to a file store in a tight loop, at random moments and many
/// times over, and checks after every kill that the file is sound and never went back past what
/// was reported durable; and kills it while its store's writer is held between a set and its write.
/// </summary>
public class StoreCrashTests
{
    const int Chains = 10;        // separate folders, run side by side
    const int KillsPerChain = 9;  // kills in a row on the same folder

    static string WriterPath()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "store-writer", "StoreWriter.dll");
        Assert.True(File.Exists(path), $"the writer is not built next to the tests: {path}");
        return path;
    }

    sealed record Run(int Start, int LastDurable, int DurableLines, bool ExitedOnItsOwn, string Errors);

    [Fact]
    public async Task AKilledWriterNeverLeavesADamagedOrOlderFile()
    {
        var ct = TestContext.Current.CancellationToken;
        string writer = WriterPath();
        int seed = Environment.TickCount;
        using var root = new TempFolder();

        var chains = new Task<int>[Chains];
        for (int c = 0; c < Chains; c++)
        {
            string folder = Path.Combine(root.Path, $"chain{c}");
            var rng = new Random(seed + c);
            string label = $"seed {seed}, chain {c}";
            chains[c] = Task.Run(() => RunChain(writer, folder, rng, label, ct), ct);
        }
        var finalLevels = await Task.WhenAll(chains);
        foreach (var level in finalLevels) Assert.True(level > 0, "a chain never got a single write to disk");
    }

    static async Task<int> RunChain(string writer, string folder, Random rng, string label, CancellationToken ct)
    {
        int before = 0;
        for (int kill = 0; kill < KillsPerChain; kill++)
        {
            // Mostly kill somewhere in the steady write loop; sometimes during the very first write.
            bool early = rng.Next(4) == 0;
            int delayMs = early ? rng.Next(3) : rng.Next(1, 40);
            var run = await RunAndKill(writer, folder, early, delayMs, ct);
            string where = $"{label}, kill {kill} ({(early ? "early" : "in the loop")}, {delayMs} ms)";

            Assert.False(run.ExitedOnItsOwn, $"{where}: the writer stopped before it was killed: {run.Errors}");
            Assert.Equal(before, run.Start);

            var log = new Log();
            var store = new FileStore(folder, log);
            Assert.True(log.WarningCount == 0, $"{where}: {string.Join(" | ", log.Lines().Select(l => l.Text))}");
            Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
            // Each writer removes the temporary files of the ones killed before it: at most its own is left.
            Assert.True(Directory.GetFiles(folder, "*.tmp").Length <= 1, $"{where}: {string.Join(", ", Directory.GetFiles(folder, "*.tmp"))}");

            int level = store.GetInt("LevelNumber", 0);
            int coin = store.GetInt("CoinNumber", 0);
            // The last reported write is on disk; at most one more finished before the kill landed.
            int floor = Math.Max(before, run.LastDurable);
            Assert.True(level >= floor && level <= floor + 1,
                $"{where}: level {level} read back, {run.LastDurable} reported durable, {before} before the run");
            // The two keys are written one after the other, so the file is one of two snapshots.
            Assert.True(coin == level * 3 || coin == (level - 1) * 3, $"{where}: coin {coin} with level {level}");
            before = level;
        }
        return before;
    }

    /// <summary>Where the child's store's writer is held when it is killed.</summary>
    public static TheoryData<string> HeldStages => ["before-write", "before-replace"];

    [Theory]
    [MemberData(nameof(HeldStages))]
    public async Task AKillBetweenASetAndItsWriteLeavesTheLastDurableValuesWhole(string stage)
    {
        var ct = TestContext.Current.CancellationToken;
        using var root = new TempFolder();
        int durable = 0;
        for (int round = 0; round < 3; round++)
        {
            string where = $"{stage}, round {round}";
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { WriterPath(), "hold", stage, root.Path }) psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            var errors = child.StandardError.ReadToEndAsync(ct);
            var lines = new List<string>();
            try
            {
                // The level the game was told is stored, with the writer held before it reached the file.
                string? line;
                while ((!lines.Contains("held") || !lines.Contains($"set {durable + 2}")) && (line = await child.StandardOutput.ReadLineAsync(ct)) != null)
                    lines.Add(line);
                if (!lines.Contains("held")) Assert.Fail($"{where}: the writer was never held: {string.Join(" | ", lines)} {await errors}");
                child.Kill();
                await child.WaitForExitAsync(ct);
            }
            finally
            {
                if (!child.HasExited) child.Kill();
            }
            // "held" comes from the writer's thread, so it may come before the set's own line.
            Assert.True(lines.Remove("held"));
            Assert.Equal([$"set {durable + 1}", $"durable {durable + 1}", $"set {durable + 2}"], lines);
            durable++;

            // Half a write may be beside the save (its own temporary file, flushed but never renamed); the save is the last durable one.
            var temps = Directory.GetFiles(root.Path, "*.tmp");
            if (stage == "before-write") Assert.Empty(temps);
            else Assert.Contains($"LevelNumber={durable + 1}\n", File.ReadAllText(Assert.Single(temps)));
            var log = new Log();
            using (var store = new FileStore(root.Path, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive }))
            {
                Assert.True(log.WarningCount == 0, $"{where}: {string.Join(" | ", log.Lines().Select(l => l.Text))}");
                Assert.Empty(store.Notices);
                Assert.Equal((durable, durable * 3), (store.GetInt("LevelNumber", 0), store.GetInt("CoinNumber", 0)));
                Assert.Empty(Directory.GetFiles(root.Path, "*.tmp")); // the lock's holder cleans up after the killed one
            }
            Assert.Empty(Directory.GetFiles(root.Path, "*.damaged-*"));
        }
    }

    [Fact]
    public async Task TheLockOfAKilledWriterIsFreeAtOnce()
    {
        var ct = TestContext.Current.CancellationToken;
        using var root = new TempFolder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WriterPath());
        psi.ArgumentList.Add(root.Path);
        using var writer = Process.Start(psi)!;
        try
        {
            string? line;
            while ((line = await writer.StandardOutput.ReadLineAsync(ct)) != null && !line.StartsWith("durable ", StringComparison.Ordinal)) { }
            Assert.NotNull(line);

            // While it writes, a second store on the folder only reads, and never writes.
            var log = new Log();
            using (var second = new FileStore(root.Path, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive }))
            {
                Assert.True(second.InUse);
                Assert.True(second.GetInt("LevelNumber", 0) > 0);
                second.SetInt("LevelNumber", -5);
                Assert.False(second.Durable);
            }

            writer.Kill();
            await writer.WaitForExitAsync(ct);
            using var third = new FileStore(root.Path, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive });
            Assert.False(third.InUse);
            int level = third.GetInt("LevelNumber", 0);
            Assert.True(level > 0);
            third.SetInt("LevelNumber", level + 1);
            third.Flush();
            Assert.True(third.Durable);
            Assert.Equal(0, log.WarningCount);
        }
        finally
        {
            if (!writer.HasExited) writer.Kill();
        }
    }

    static async Task<Run> RunAndKill(string writer, string folder, bool early, int delayMs, CancellationToken ct)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(folder);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
        var errors = process.StandardError.ReadToEndAsync(ct);
        int start = -1, lastDurable = 0, durableLines = 0;
        bool exited;
        try
        {
            // Read up to the moment to kill: the "start" line, or the first durable write.
            string? line;
            while ((line = await process.StandardOutput.ReadLineAsync(ct)) != null)
            {
                if (Note(line, ref start, ref lastDurable, ref durableLines) == (early ? "start" : "durable")) break;
            }
            if (delayMs > 0) await Task.Delay(delayMs, ct);
            exited = process.HasExited;
            if (!exited) process.Kill();
            // Everything the writer printed before it died is still in the pipe.
            while ((line = await process.StandardOutput.ReadLineAsync(ct)) != null)
                Note(line, ref start, ref lastDurable, ref durableLines);
            await process.WaitForExitAsync(ct);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
        return new Run(start, lastDurable, durableLines, exited, await errors);
    }

    static string? Note(string line, ref int start, ref int lastDurable, ref int durableLines)
    {
        var parts = line.Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[1], out var n)) return null;
        if (parts[0] == "start") { start = n; return "start"; }
        if (parts[0] == "durable")
        {
            Assert.True(n > lastDurable, $"the writer reported {n} after {lastDurable}");
            lastDurable = n;
            durableLines++;
            return "durable";
        }
        return null;
    }
}
