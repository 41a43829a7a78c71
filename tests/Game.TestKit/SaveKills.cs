using System.Globalization;
using Host;

namespace Game.Tests;

/// <summary>
/// Kills the game's own process at random moments while the bot plays and stores (many kills right
/// after a "stored" line, while that value's write is under way, or where the next write is due),
/// hundreds of times in parallel chains, and starts it again each time: the save is never damaged
/// and no value goes back past what the store reported on disk (the bot's "durable" lines, on its
/// error output). A value stored but not yet reported may be lost to a kill.
/// </summary>
public static class SaveKills
{
    sealed record Run(int StartLevel, Dictionary<string, int> LastStored, Dictionary<string, int> LastDurable, int StoredLines, bool ExitedOnItsOwn, string Errors);

    /// <summary>How the kill is timed.</summary>
    enum Aim { AfterStored, BeforeNextWrite, Anywhere }

    /// <summary>
    /// <paramref name="chains"/> save folders side by side, each killed <paramref name="killsPerChain"/>
    /// times in a row; returns how many of the kills left a half-written temporary file.
    /// </summary>
    public static async Task<int> KillingTheGameAnywhereNeverDamagesTheSaveOrLosesALevel(int chains, int killsPerChain, CancellationToken ct)
    {
        int killsInsideAWrite = 0;
        int seed = Environment.TickCount;
        using var root = new ScratchFolder();
        var runs = new Task<(int level, int storedLines)>[chains];
        for (int c = 0; c < chains; c++)
        {
            string folder = Path.Combine(root.Path, $"chain{c}");
            var rng = new Random(seed + c);
            string label = $"seed {seed}, chain {c}";
            runs[c] = Task.Run(() => RunChain(folder, rng, label, killsPerChain, () => Interlocked.Increment(ref killsInsideAWrite), ct), ct);
        }
        var results = await Task.WhenAll(runs);
        // The kills must have landed while the game was saving, not only before its first write.
        Assert.True(results.Sum(r => r.storedLines) > chains * killsPerChain, $"only {results.Sum(r => r.storedLines)} stored lines seen");
        foreach (var (level, _) in results) Assert.True(level > 1, "a chain never got past level 1");
        return killsInsideAWrite;
    }

    static async Task<(int level, int storedLines)> RunChain(string folder, Random rng, string label, int killsPerChain, Action insideAWrite, CancellationToken ct)
    {
        var floor = new Dictionary<string, int> { ["LevelNumber"] = 1, ["CoinNumber"] = 0 };
        int storedLines = 0;
        for (int kill = 0; kill < killsPerChain; kill++)
        {
            // Right after the n-th durable write; or where the next level write is due (the wall time
            // between the two level writes before, as the templates alternate, give or take a few
            // percent); or anywhere (start-up included).
            var aim = (Aim)rng.Next(3);
            int nth = (aim == Aim.BeforeNextWrite ? 3 : 1) + rng.Next(6);
            double delayMs = aim switch
            {
                Aim.AfterStored => rng.Next(3),
                Aim.BeforeNextWrite => 0.97 + 0.05 * rng.NextDouble(),   // times the predicted gap
                _ => rng.Next(0, 600),
            };
            string where = $"{label}, kill {kill} ({aim}, {delayMs:F2} after {(aim == Aim.Anywhere ? "start" : $"stored line {nth}")})";
            var run = await RunAndKill(folder, aim, aim == Aim.Anywhere ? 0 : nth, delayMs, ct);
            var leftovers = Directory.Exists(folder) ? Directory.GetFiles(folder, "save.txt.*.tmp") : [];
            if (leftovers.Length > 0) insideAWrite();
            // Each game removes what the ones killed before it left behind: at most its own is there.
            Assert.True(leftovers.Length <= 1, $"{where}: {string.Join(", ", leftovers)}");
            storedLines += run.StoredLines;
            Assert.False(run.ExitedOnItsOwn, $"{where}: the game stopped before it was killed: {run.Errors}");
            if (run.StartLevel >= 0)
                Assert.True(run.StartLevel >= floor["LevelNumber"], $"{where}: started at level {run.StartLevel} after level {floor["LevelNumber"]} was stored");

            var log = new Log();
            var store = new FileStore(folder, log);
            Assert.True(log.WarningCount == 0, $"{where}: {string.Join(" | ", log.Lines().Select(l => l.Text))}");
            Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder, "*.damaged-*") : []);
            foreach (var (key, value) in run.LastDurable)
            {
                Assert.True(run.LastStored.TryGetValue(key, out var stored) && value <= stored, $"{where}: {key}={value} reported on disk, but not stored");
                floor[key] = Math.Max(floor[key], value);
            }
            foreach (var (key, min) in floor)
            {
                int now = store.GetInt(key, key == "LevelNumber" ? 1 : 0);
                Assert.True(now >= min, $"{where}: {key} reads {now} from the save, but {min} was reported on disk");
                floor[key] = now;
            }
        }
        return (floor["LevelNumber"], storedLines);
    }

    /// <summary>Starts the bot on <paramref name="folder"/> and kills it as <paramref name="aim"/> says.</summary>
    /// <param name="folder">The save folder.</param>
    /// <param name="aim">How the kill is timed.</param>
    /// <param name="killAfter">Stored lines to wait for (level lines for <see cref="Aim.BeforeNextWrite"/>).</param>
    /// <param name="delay">Milliseconds, or for <see cref="Aim.BeforeNextWrite"/> a factor of the predicted gap.</param>
    /// <param name="ct">Ends the wait when the test run is cancelled.</param>
    static async Task<Run> RunAndKill(string folder, Aim aim, int killAfter, double delay, CancellationToken ct)
    {
        using var p = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--data-dir", folder);
        p.StandardInput.Close();
        var errors = p.StandardError.ReadToEndAsync(ct);
        int startLevel = -1, stored = 0;
        var last = new Dictionary<string, int>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var levelWrites = new List<double>();
        bool exited;
        try
        {
            string? line;
            if (killAfter > 0)
            {
                while ((line = await p.StandardOutput.ReadLineAsync(ct)) != null)
                {
                    if (!Note(line, ref startLevel, last, ref stored)) continue;
                    if (line.Contains("key=LevelNumber", StringComparison.Ordinal)) levelWrites.Add(clock.Elapsed.TotalMilliseconds);
                    if ((aim == Aim.BeforeNextWrite ? levelWrites.Count : stored) >= killAfter) break;
                }
            }
            double delayMs = delay;
            if (aim == Aim.BeforeNextWrite)
                delayMs = levelWrites.Count >= 3 ? delay * (levelWrites[^2] - levelWrites[^3]) : 0;
            if (delayMs > 0) SpinUntil(clock, clock.Elapsed.TotalMilliseconds + delayMs);
            exited = p.HasExited;
            if (!exited) p.Kill();
            // What the game printed before it died is still in the pipe.
            while ((line = await p.StandardOutput.ReadLineAsync(ct)) != null)
                Note(line, ref startLevel, last, ref stored);
            await p.WaitForExitAsync(ct);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
        string errorText = await errors;
        // The store's reports of what reached the disk, among the log's lines.
        var durable = new Dictionary<string, int>();
        int noStart = 0, reports = 0;
        foreach (var report in errorText.Split('\n')) Note(report, ref noStart, durable, ref reports, "durable");
        return new Run(startLevel, last, durable, stored, exited, errorText);
    }

    /// <summary>Waits to the millisecond (a timer would round up to its tick).</summary>
    static void SpinUntil(System.Diagnostics.Stopwatch clock, double ms)
    {
        while (clock.Elapsed.TotalMilliseconds < ms)
            if (ms - clock.Elapsed.TotalMilliseconds > 3) Thread.Sleep(1); else Thread.SpinWait(50);
    }

    /// <summary>Reads "&lt;game&gt; &lt;real&gt; stored key=K value=V" (or <paramref name="word"/> for "stored") and "... start level=N ..."; true for a stored line.</summary>
    static bool Note(string line, ref int startLevel, Dictionary<string, int> last, ref int stored, string word = "stored")
    {
        var f = line.Split(' ');
        if (f.Length >= 4 && f[2] == "start" && startLevel < 0 && f[3].StartsWith("level=", StringComparison.Ordinal))
            startLevel = int.Parse(f[3]["level=".Length..], CultureInfo.InvariantCulture);
        if (f.Length != 5 || f[2] != word) return false;
        string key = f[3]["key=".Length..];
        int value = int.Parse(f[4]["value=".Length..], CultureInfo.InvariantCulture);
        if (key is "LevelNumber" or "CoinNumber")
        {
            Assert.True(!last.TryGetValue(key, out var before) || value >= before, $"the game {word} {key}={value} after {before}");
            last[key] = value;
        }
        stored++;
        return true;
    }
}
