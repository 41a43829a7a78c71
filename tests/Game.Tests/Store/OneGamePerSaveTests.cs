using Host;

namespace Game.Tests.Store;

/// <summary>
/// Two copies of the game on one save folder, as processes: the second is refused in one line
/// (exit 2) or, with --no-save, plays without writing; the first one's save is untouched; and a
/// killed first copy leaves the save free for the next one at once.
/// </summary>
public class OneGamePerSaveTests
{
    const string Refusal = "error: another copy of the game is using this save";

    /// <summary>Reads <paramref name="p"/>'s output (or its error output) until a line contains <paramref name="text"/>; the lines read.</summary>
    static async Task<List<string>> ReadUntil(System.Diagnostics.Process p, string text, CancellationToken ct, bool errors = false)
    {
        var lines = new List<string>();
        var from = errors ? p.StandardError : p.StandardOutput;
        string? line;
        while ((line = await from.ReadLineAsync(ct)) != null)
        {
            lines.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return lines;
        }
        Assert.Fail($"the first game ended before it printed '{text}':\n{string.Join('\n', lines)}\n{await (errors ? p.StandardOutput : p.StandardError).ReadToEndAsync(ct)}");
        return lines;
    }

    static int LastLevel(IEnumerable<string> lines, string word) =>
        lines.Where(l => l.Contains($" {word} key=LevelNumber value=", StringComparison.Ordinal))
            .Select(l => int.Parse(l[(l.LastIndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();

    [Fact]
    public async Task A_second_copy_is_refused_or_plays_unsaved_and_the_first_ones_save_is_untouched()
    {
        var ct = TestContext.Current.CancellationToken;
        using var root = new ScratchFolder();
        using (var s = new FileStore(root.Path, new Log()))
        {
            s.SetInt("LevelNumber", 22);
            s.SetInt("CoinNumber", 40);
        }
        string save = Path.Combine(root.Path, "save.txt");
        var before = File.ReadAllBytes(save);

        // The first copy sits at level 22, waiting for its first tap, for as long as the test needs.
        using var first = GameProcess.Start("--headless", "--frames", "100000000", "--data-dir", root.Path);
        try
        {
            await ReadUntil(first, "analytics initialised", ct); // its save is open (and locked) by now

            foreach (var args in new[] { new[] { "--headless", "--autoplay", "--levels", "1" }, ["--headless", "--frames", "10"] })
            {
                var (code, stdout, stderr) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), ct, [.. args, "--data-dir", root.Path]);
                Assert.True(code == 2, $"{string.Join(' ', args)}: exit {code}\n{stdout}\n{stderr}");
                var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith(Refusal, line);
                Assert.Contains(save, line);
                Assert.DoesNotContain("stored", stdout);
            }

            var unsaved = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), ct, "--headless", "--autoplay", "--levels", "1", "--no-save", "--data-dir", root.Path);
            Assert.True(unsaved.code == 0, $"exit {unsaved.code}\n{unsaved.stdout}\n{unsaved.stderr}");
            Assert.Contains("start level=22", unsaved.stdout);   // it plays on from the first copy's level...
            Assert.Contains("win level=22", unsaved.stdout);
            Assert.Contains("unsaved key=LevelNumber value=23", unsaved.stdout);
            Assert.DoesNotContain("stored key=", unsaved.stdout); // ...and writes none of it

            Assert.Equal(before, File.ReadAllBytes(save));
            Assert.False(first.HasExited, "the first copy stopped");
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Empty(Directory.GetFiles(root.Path, "*.tmp"));
    }

    [Fact]
    public async Task Killing_the_first_copy_frees_the_save_for_the_next_at_once()
    {
        var ct = TestContext.Current.CancellationToken;
        using var root = new ScratchFolder();
        using var first = GameProcess.Start("--headless", "--autoplay", "--levels", "100000", "--data-dir", root.Path);
        int lastStored, lastDurable;
        try
        {
            // Level 4 is on disk: the store said so (on the error output, where the bot puts it).
            var reports = await ReadUntil(first, "durable key=LevelNumber value=4", ct, errors: true);
            first.Kill(); // SIGKILL: no clean-up of its own
            await first.WaitForExitAsync(ct);
            var lines = (await first.StandardOutput.ReadToEndAsync(ct)).Split('\n');
            reports.AddRange((await first.StandardError.ReadToEndAsync(ct)).Split('\n'));
            lastStored = LastLevel(lines, "stored");
            lastDurable = LastLevel(reports, "durable");
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }

        // Straight after the kill: no stale lock keeps the next game out, and it goes on from the first's level.
        var (code, stdout, stderr) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), ct, "--headless", "--autoplay", "--levels", "1", "--data-dir", root.Path);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var start = stdout.Split('\n').First(l => l.Contains(" start level=", StringComparison.Ordinal));
        int level = int.Parse(start.Split(' ')[3]["level=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // Never before what was reported on disk; at most the level set last, or one more whose write beat its line.
        Assert.True(lastDurable >= 4 && lastStored >= lastDurable, $"{lastDurable} reported on disk, {lastStored} stored");
        Assert.True(level >= lastDurable && level <= lastStored + 1, $"started at {level}, {lastDurable} was reported on disk last and {lastStored} stored");
        Assert.Contains($"stored key=LevelNumber value={level + 1}", stdout);
        Assert.DoesNotContain("warning", stderr);
    }
}
