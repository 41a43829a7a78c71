/*
 * Calls SaveFolderMove.Settle on real folders in a temporary directory and checks the folder it
 * chooses, the line it reports and what is left on disk. MakeEarlier builds the earlier folder and
 * returns a snapshot of its bytes, which AssertHolds later compares with the folder that should
 * hold the save. The last test leaves the move to a separate process, kills it part way, and then
 * calls Settle as the next start would.
 */
using System.Diagnostics;
using Host;

namespace Host.Tests.Store;

/// <summary>The one-time move of an earlier build's save folder to this OS's own place.</summary>
public class SaveFolderMoveTests
{
    /// <summary>An earlier build's save folder: a save at level 7, window settings, and screenshots under Assets.</summary>
    static Dictionary<string, byte[]> MakeEarlier(string folder, int pictures = 3)
    {
        using (var store = new FileStore(folder, new Log()))
        {
            store.SetInt("LevelNumber", 7);
            store.SetInt("CoinNumber", 42);
            store.SetInt("gearwright.window.width", 450);
        }
        Directory.CreateDirectory(Path.Combine(folder, "Assets"));
        // The bytes wrap at 256: the 38th of shot0 is 37 * 7 = 259, stored as 3. Adding i makes
        // neighbouring pictures differ at every position, so a mixed-up copy shows.
        for (int i = 0; i < pictures; i++)
            File.WriteAllBytes(Path.Combine(folder, "Assets", $"shot{i}.png"), Enumerable.Range(0, 2048).Select(b => (byte)(b * 7 + i)).ToArray());
        return Snapshot(folder);
    }

    /// <summary>
    /// Paths are relative to the folder, so snapshots of two places can be compared. Files ending
    /// in .lock are left out, so having opened a store there is no difference.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(p => !p.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(p => Path.GetRelativePath(folder, p), File.ReadAllBytes);

    /// <summary>
    /// Compares names and bytes first, and only then opens the folder as a store, so that opening
    /// it cannot affect the comparison. The level and coins are the ones MakeEarlier wrote, so the
    /// snapshot has to come from there.
    /// </summary>
    static void AssertHolds(Dictionary<string, byte[]> expected, string folder, string where)
    {
        var actual = Snapshot(folder);
        Assert.True(expected.Keys.Order().SequenceEqual(actual.Keys.Order()),
            $"{where}: files {string.Join(", ", actual.Keys.Order())}, expected {string.Join(", ", expected.Keys.Order())}");
        foreach (var (name, bytes) in expected) Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), $"{where}: {name} differs");
        var log = new Log();
        var store = new FileStore(folder, log);
        Assert.Equal(7, store.GetInt("LevelNumber", 0));
        Assert.Equal(42, store.GetInt("CoinNumber", 0));
        Assert.Equal(0, log.WarningCount);
    }

    /// <summary>
    /// copyOnly forces the way used between disks, which folders on one disk do not call for.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // across disks: copied, then the earlier one removed
    public void AnEarlierFolderMovesOnceAndSaysSo(bool copy)
    {
        using var dir = new TempFolder();
        string earlier = dir["home/.local/share/gearwright"], now = dir["home/Library/Application Support/Gearwright"];
        var files = MakeEarlier(earlier);

        var choice = SaveFolderMove.Settle(earlier, now, mayMove: true, "save.txt", copyOnly: copy);
        Assert.Equal(now, choice.Folder);
        Assert.False(choice.Trouble);
        Assert.Equal($"store: moved the save folder from {earlier} to {now}", choice.Line);
        Assert.False(Directory.Exists(earlier));
        // CopyPath is where a copy waits before it is renamed into place; neither way may leave
        // one behind.
        Assert.False(Directory.Exists(SaveFolderMove.CopyPath(now)));
        AssertHolds(files, now, "after the move");

        // The next start has nothing to move and nothing to say.
        var again = SaveFolderMove.Settle(earlier, now);
        Assert.Equal(new SaveFolderChoice(now, null), again);
    }

    [Fact]
    public void WhereBothExistTheNewOneWinsAndTheEarlierIsLeftAlone()
    {
        using var dir = new TempFolder();
        string earlier = dir["old"], now = dir["new"];
        var files = MakeEarlier(earlier);
        // Level 3 here against 7 in the earlier folder shows at the end which save was kept.
        using (var playedOn = new FileStore(now, new Log())) playedOn.SetInt("LevelNumber", 3);

        var choice = SaveFolderMove.Settle(earlier, now);
        Assert.Equal(now, choice.Folder);
        Assert.Contains($"using {now}, the earlier one is left as it is", choice.Line);
        AssertHolds(files, earlier, "the earlier folder");
        Assert.Equal(3, new FileStore(now, new Log()).GetInt("LevelNumber", 0));
    }

    [Fact]
    public void NothingToMoveSaysNothing()
    {
        using var dir = new TempFolder();
        // Three ways to have nothing to move: no earlier folder is known, it does not exist, or
        // both paths are the same.
        Assert.Equal(new SaveFolderChoice(dir["new"], null), SaveFolderMove.Settle(null, dir["new"]));
        Assert.Equal(new SaveFolderChoice(dir["new"], null), SaveFolderMove.Settle(dir["missing"], dir["new"]));
        Assert.Equal(new SaveFolderChoice(dir["same"], null), SaveFolderMove.Settle(dir["same"], dir["same"]));
        Assert.False(Directory.Exists(dir["new"]));
    }

    [Fact]
    public void AnEmptyFolderInTheWayTakesTheMove()
    {
        using var dir = new TempFolder();
        string earlier = dir["old"], now = dir["new"];
        var files = MakeEarlier(earlier);
        // Directory.Move refuses a destination that exists, so even an empty folder is a case of
        // its own. Holding no save, it must not win as a played-on folder does.
        Directory.CreateDirectory(now);
        Assert.Equal(now, SaveFolderMove.Settle(earlier, now).Folder);
        AssertHolds(files, now, "after the move");
    }

    [Fact]
    public void ARunThatNeverWritesReadsTheEarlierFolderWhereItIs()
    {
        using var dir = new TempFolder();
        string earlier = dir["old"], now = dir["new"];
        var files = MakeEarlier(earlier);
        // With mayMove false the save is still found, in the earlier folder, but nothing on disk
        // changes.
        var choice = SaveFolderMove.Settle(earlier, now, mayMove: false);
        Assert.Equal(earlier, choice.Folder);
        Assert.NotNull(choice.Line);
        Assert.False(Directory.Exists(now));
        AssertHolds(files, earlier, "the earlier folder");
    }

    [Fact]
    public void AnEarlierFolderInUseStaysUntilALaterStart()
    {
        using var dir = new TempFolder();
        string earlier = dir["old"], now = dir["new"];
        var files = MakeEarlier(earlier);
        // The exclusive store is open for the whole block, so Settle meets a folder in use.
        // Leaving the block releases it, which lets the second Settle move it.
        using (var playing = new FileStore(earlier, new Log(), options: new FileStoreOptions { Access = StoreAccess.Exclusive }))
        {
            var choice = SaveFolderMove.Settle(earlier, now);
            Assert.Equal(earlier, choice.Folder);
            Assert.True(choice.Trouble);
            Assert.Contains("another game is using the save folder", choice.Line);
            Assert.False(Directory.Exists(now));
        }
        Assert.Equal(now, SaveFolderMove.Settle(earlier, now).Folder);
        AssertHolds(files, now, "after the later start");
    }

    [Fact]
    public void AFailedMoveKeepsUsingTheEarlierFolder()
    {
        using var dir = new TempFolder();
        // A file where the new folder's parent should be: the move cannot be made, whoever runs it.
        string earlier = dir["old"], now = Path.Combine(dir["a-file"], "new");
        var files = MakeEarlier(earlier);
        File.WriteAllText(dir["a-file"], "in the way");
        var choice = SaveFolderMove.Settle(earlier, now);
        // The failure comes back through Trouble and Line, not as an exception, with a folder
        // whose save is still whole.
        Assert.Equal(earlier, choice.Folder);
        Assert.True(choice.Trouble);
        Assert.StartsWith($"store: could not move the save folder {earlier} to {now}", choice.Line);
        AssertHolds(files, earlier, "the earlier folder");
    }

    /// <summary>
    /// The kill needs a process of its own, as the test has to live on to check the folders.
    /// </summary>
    static string MoverPath()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "store-writer", "StoreWriter.dll");
        Assert.True(File.Exists(path), $"the mover is not built next to the tests: {path}");
        return path;
    }

    /// <summary>
    /// Copies across disks killed at random moments, and once at the last moment before the copy is
    /// renamed into place: after each kill the save is whole in one of the two places, and the next
    /// start finishes the move with every file.
    /// </summary>
    [Fact]
    public void AMoveKilledPartWayLosesNothing()
    {
        string mover = MoverPath();
        // The seed goes into the failure messages, so the same delays can be tried again, though
        // where a kill falls still depends on the machine.
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        using var dir = new TempFolder();
        for (int i = 0; i < 12; i++)
        {
            string earlier = dir[$"run{i}/old"], now = dir[$"run{i}/new"];
            var files = MakeEarlier(earlier, pictures: 300);
            // Run 0 waits for the whole copy; the other eleven are killed 0 to 39 ms after the
            // start, as the upper bound of Next is exclusive.
            bool atTheEnd = i == 0;
            int delay = atTheEnd ? 0 : rng.Next(0, 40);
            string where = $"seed {seed}, run {i}, " + (atTheEnd ? "killed once the copy was whole" : $"killed {delay} ms after the start");

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { mover, atTheEnd ? "move-pause" : "move", earlier, now }) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                try
                {
                    string? line;
                    // Waiting for this word keeps the runtime's own start-up out of the delay.
                    // Null means the mover closed its output before saying it.
                    while ((line = p.StandardOutput.ReadLine()) != null && line != "start") { }
                    if (line != "start") Assert.Fail($"{where}: the mover ended early: {p.StandardError.ReadToEnd()}");
                    if (delay > 0) Thread.Sleep(delay);
                    // The mover marks the moment its copy is whole with a file beside the folders.
                    var clock = Stopwatch.StartNew();
                    while (atTheEnd && !File.Exists(dir[$"run{i}/copied"]) && !p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
                }
                finally
                {
                    // Done in finally, so a failed check leaves no mover running. Kill does not
                    // wait for the end; without WaitForExit the checks below could race with a
                    // process still changing files.
                    p.Kill();
                    p.WaitForExit();
                }
            }

            // Whole in one place or the other.
            if (Directory.Exists(now)) AssertHolds(files, now, $"{where}: the new folder");
            else AssertHolds(files, earlier, $"{where}: the earlier folder");
            if (atTheEnd) Assert.True(Directory.Exists(SaveFolderMove.CopyPath(now)), $"{where}: the copy should be waiting");

            // Only the folder is checked, not the line, because a kill that came after a finished
            // move leaves nothing to report.
            var choice = SaveFolderMove.Settle(earlier, now);
            Assert.Equal(now, choice.Folder);
            AssertHolds(files, now, $"{where}: after the next start");
            Assert.False(Directory.Exists(SaveFolderMove.CopyPath(now)), $"{where}: a copy is left over");
        }
    }
}
