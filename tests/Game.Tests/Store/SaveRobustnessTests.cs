using Host;

namespace Game.Tests.Store;

/// <summary>
/// A damaged or cut-off save, one edited by hand, a save folder that cannot be made (it would lie
/// under a file), a save folder that is a file, a save file that is a folder: the game process
/// starts, says what it did in one log line, plays a level with the bot and exits 0. The two
/// folder faults are the default save folder's (XDG_DATA_HOME): named with --data-dir they are a
/// command line the game refuses (the command-line table, WindowSmokeTests).
/// </summary>
public class SaveRobustnessTests
{
    public enum Fault { Garbage, Truncated, Empty, BadChecksum, FolderUnderAFile, FolderIsAFile, SaveIsAFolder }

    /// <summary>Lays the fault out in <paramref name="root"/> and returns the data folder to give the game.</summary>
    static string Prepare(Fault fault, string root)
    {
        string dir = Path.Combine(root, "data");
        string save = Path.Combine(dir, "save.txt");
        switch (fault)
        {
            case Fault.Garbage:
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(save, [0xff, 0x00, 0x13, 0x37, (byte)'\n', 0x80]);
                break;
            case Fault.Truncated:
            case Fault.BadChecksum:
            {
                using var good = new FileStore(dir, new Log());
                good.SetInt("LevelNumber", 7);
                good.SetInt("CoinNumber", 120);
                good.Flush();
                var text = File.ReadAllText(save);
                File.WriteAllText(save, fault == Fault.Truncated ? text[..(text.Length * 2 / 3)] : text.Replace("LevelNumber=7", "LevelNumber=9", StringComparison.Ordinal));
                break;
            }
            case Fault.Empty:
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(save, []);
                break;
            case Fault.FolderUnderAFile:
                // Root in CI ignores permissions, so the folder is made impossible instead: a file is in its way.
                File.WriteAllText(Path.Combine(root, "blocker"), "not a folder");
                return Path.Combine(root, "blocker", "data");
            case Fault.FolderIsAFile:
                File.WriteAllText(dir, "not a folder");
                break;
            case Fault.SaveIsAFolder:
                Directory.CreateDirectory(save);
                break;
        }
        return dir;
    }

    // A wrong checksum used to make the save damaged; it is an edited save now, read as it is.
    [Theory]
    [InlineData(Fault.Garbage, "is damaged", 1)]
    [InlineData(Fault.Truncated, "is damaged", 1)]
    [InlineData(Fault.Empty, "is damaged", 1)]
    [InlineData(Fault.BadChecksum, "was edited outside the game", 9)]
    [InlineData(Fault.SaveIsAFolder, "cannot read the save file", 1)]
    public async Task TheGameSaysWhatItDidInOneLineAndPlays(Fault fault, string said, int level)
    {
        var ct = TestContext.Current.CancellationToken;
        using var root = new ScratchFolder();
        string dir = Prepare(fault, root.Path);

        var (code, stdout, stderr) = await GameProcess.RunAsync(TimeSpan.FromSeconds(60), ct, "--headless", "--autoplay", "--levels", "1", "--data-dir", dir);
        Assert.True(code == 0, $"exit {code}\n{stderr}\n{stdout}");
        var problems = stderr.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 1, $"expected one line about the save, got:\n{stderr}");
        Assert.Contains(said, problems[0]);
        Assert.Contains($"win level={level}", stdout);

        bool writable = fault is Fault.Garbage or Fault.Truncated or Fault.Empty or Fault.BadChecksum;
        if (writable)
        {
            // A damaged file is kept aside (an edited one is not), and the level won is on disk in a sound new file.
            Assert.Equal(fault == Fault.BadChecksum ? 0 : 1, Directory.GetFiles(dir, "save.txt.damaged-*").Length);
            Assert.Contains($"stored key=LevelNumber value={level + 1}", stdout);
            var log = new Log();
            Assert.Equal(level + 1, new FileStore(dir, log).GetInt("LevelNumber", 0));
            Assert.Equal(0, log.WarningCount);
        }
        else Assert.Contains($"unsaved key=LevelNumber value={level + 1}", stdout);

        // What was in the way is left as it was.
        if (fault == Fault.SaveIsAFolder) Assert.True(Directory.Exists(Path.Combine(dir, "save.txt")));
    }

    /// <summary>The default save folder (the bot plays on a fresh one of its own, so a player's run plays here).</summary>
    [Theory]
    [InlineData(Fault.FolderUnderAFile)]
    [InlineData(Fault.FolderIsAFile)]
    public async Task A_default_save_folder_that_cannot_be_used_is_said_in_one_line_and_the_game_plays_unsaved(Fault fault)
    {
        var ct = TestContext.Current.CancellationToken;
        using var root = new ScratchFolder();
        string home = Path.Combine(root.Path, "home");
        if (fault == Fault.FolderUnderAFile) File.WriteAllText(home, "not a folder");
        else
        {
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, "gearwright"), "not a folder");
        }

        var (code, stdout, stderr) = await GameProcess.RunInAsync(home, TimeSpan.FromSeconds(60), ct, "--headless", "--frames", "30", "--press", "5:Space");
        Assert.True(code == 0, $"exit {code}\n{stderr}\n{stdout}");
        var problems = (stdout + stderr).Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 1, $"expected one line about the save, got:\n{stdout}\n{stderr}");
        Assert.Contains("cannot write the save file", problems[0]);
        Assert.Contains("Level1 frames=30", stdout);
        Assert.Equal("not a folder", File.ReadAllText(fault == Fault.FolderUnderAFile ? home : Path.Combine(home, "gearwright")));
    }
}
