using System.Text;
using Host;

namespace Host.Tests.Store;

/// <summary>
/// What the reader makes of a save a person, an editor or the file system got at: what it keeps,
/// what the notice says, and that the next write leaves a sound file (through a link, the link stays).
/// </summary>
// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class StoreReaderTests
{
    // The game's own ranges (the app passes the same table).
    static readonly Dictionary<string, (int, int)> GameRanges = new()
    {
        ["LevelNumber"] = (1, 1_000_000_000),
        ["CoinNumber"] = (0, int.MaxValue),
    };

    const string Body = "# saved integers, format 1\nCoinNumber=3\nLevelNumber=7\n";

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);
    static string Sum(string body) => $"# crc32 {System.IO.Hashing.Crc32.HashToUInt32(Ascii(body)):x8}\n";
    static string Good(string body = Body) => body + Sum(body);

    /// <summary>A case: the save laid out in a folder, what the store keeps, and what it says.</summary>
    sealed record Case(Action<TempFolder> Arrange, int Level, int Coin, StoreTrouble? Kind = null, string? Notice = null,
        bool Aside = false, bool Saves = true, string Save = "save.txt");

    static void Write(TempFolder d, string text, string name = "save.txt") => File.WriteAllBytes(d[name], Ascii(text));

    static void LinkTo(TempFolder d, string target, string? content = null)
    {
        Directory.CreateDirectory(d["real"]);
        if (content != null) File.WriteAllBytes(Path.Combine(d["real"], "game.sav"), Ascii(content));
        File.CreateSymbolicLink(d["save.txt"], target);
    }

    /// <summary>
    /// A save exactly as an earlier build wrote it, before the checksum came from the runtime's
    /// CRC-32: every kind of line it makes (an empty key, escaped ones, both ends of the range).
    /// </summary>
    internal const string EarlierBuildSave =
        "# saved integers, format 1\n=6\nCoinNumber=1450\nLevelNumber=37\nVibratorEnable=1\na%3Db=2147483647\n" +
        "gearwright.sound.muted=0\ngearwright.sound.volume=70\ngearwright.window.fullscreen=0\ngearwright.window.height=800\n" +
        "gearwright.window.msaa=1\ngearwright.window.width=450\ngearwright.window.x=-12\ngearwright.window.y=60\n" +
        "na%C3%AFve%20%D0%BA%D0%BB%D1%8E%D1%87=-2147483648\n# crc32 a9720a17\n";

    static readonly Dictionary<string, Case> Cases = new()
    {
        // A save an earlier build wrote is the game's own file still, as it is and after an editor's CR LF.
        ["written by an earlier build"] = new(d => Write(d, EarlierBuildSave), 37, 1450),
        ["written by an earlier build, CR LF"] = new(d => Write(d, EarlierBuildSave.Replace("\n", "\r\n")), 37, 1450),

        // What editors do to a file they only open and save: still the game's own file.
        ["CR LF line ends"] = new(d => Write(d, Good().Replace("\n", "\r\n")), 7, 3),
        ["a byte-order mark"] = new(d => File.WriteAllBytes(d["save.txt"], [0xEF, 0xBB, 0xBF, .. Ascii(Good())]), 7, 3),
        ["a byte-order mark and CR LF"] = new(d => File.WriteAllBytes(d["save.txt"], [0xEF, 0xBB, 0xBF, .. Ascii(Good().Replace("\n", "\r\n"))]), 7, 3),
        ["no final line end, checksum right"] = new(d => Write(d, Good()[..^1]), 7, 3),
        ["a blank line after the checksum"] = new(d => Write(d, Good() + "\n"), 7, 3),

        // What a person does: read as it is, and said so.
        ["blank lines between the lines"] = new(d => Write(d, Body.Replace("\n", "\n\n") + Sum(Body)), 7, 3, StoreTrouble.Edited, Edited),
        ["spaces around '='"] = new(d => Write(d, Body.Replace("=", " = ").Replace("LevelNumber = 7", "\tLevelNumber=  12 ") + Sum(Body)), 12, 3, StoreTrouble.Edited, Edited),
        ["edited, checksum line removed"] = new(d => Write(d, Body.Replace("=7", "=12")), 12, 3, StoreTrouble.Edited, Edited),
        ["edited, checksum wrong"] = new(d => Write(d, Good().Replace("=7", "=9")), 9, 3, StoreTrouble.Edited, Edited),
        ["edited, checksum line scribbled"] = new(d => Write(d, Body + "# crc32 my level\n"), 7, 3, StoreTrouble.Edited, Edited),
        ["a line added below the checksum"] = new(d => Write(d, Good() + "CoinNumber2=5\n"), 7, 3, StoreTrouble.Edited, Edited),
        ["edited, CR LF, no checksum"] = new(d => Write(d, Body.Replace("\n", "\r\n")), 7, 3, StoreTrouble.Edited, Edited),
        ["checksum line deleted, no final line end"] = new(d => Write(d, Body.Replace("=7", "=12")[..^1]), 12, 3, StoreTrouble.Edited, Edited),
        ["a '# note' line between the values"] = new(d => Write(d, Body.Replace("CoinNumber=3\n", "CoinNumber=3\n# bought the boots\n") + Sum(Body)), 7, 3, StoreTrouble.Edited, Edited),
        ["'# note' lines above the header and at the end"] = new(d => Write(d, "# mine\n" + Good() + "  # the end\n"), 7, 3, StoreTrouble.Edited, Edited),
        ["a '# note' line the checksum covers"] = new(d => Write(d, Good(Body + "# counted\n")), 7, 3),
        ["a leading '+'"] = new(d => Write(d, Body.Replace("=7", "=+7") + Sum(Body)), 7, 3, StoreTrouble.Edited, Edited),
        ["CR-only line ends"] = new(d => Write(d, Good().Replace("\n", "\r")), 7, 3),
        ["CR-only line ends, no checksum"] = new(d => Write(d, Body.Replace("=7", "=+8").Replace("\n", "\r")), 8, 3, StoreTrouble.Edited, Edited),
        ["one line ended by a lone CR"] = new(d => Write(d, Body.Replace("3\n", "3\r") + Sum(Body)), 7, 3),

        // Numbers out of range are clamped to the nearest end.
        ["level 0 and negative coins"] = new(d => Write(d, Good("# saved integers, format 1\nCoinNumber=-40\nLevelNumber=0\n")), 1, 0,
            StoreTrouble.OutOfRange, "Your save held numbers out of range: CoinNumber -40 is now 0, LevelNumber 0 is now 1"),
        ["level past the highest"] = new(d => Write(d, Good("# saved integers, format 1\nCoinNumber=3\nLevelNumber=2147483647\n")), 1_000_000_000, 3,
            StoreTrouble.OutOfRange, "Your save held numbers out of range: LevelNumber 2147483647 is now 1000000000"),
        ["edited, numbers past 32 bits"] = new(d => Write(d, "# saved integers, format 1\nCoinNumber=-99999999999999999999\nLevelNumber=99999999999\n"), 1_000_000_000, 0,
            StoreTrouble.Edited, Edited + " (CoinNumber -99999999999999999999 is now 0, LevelNumber 99999999999 is now 1000000000)"),

        // Too large to be a save: not read, set aside as damaged.
        ["a file over the size limit"] = new(d =>
        {
            using var fs = File.Create(d["save.txt"]);
            fs.SetLength(FileStore.DefaultMaxBytes + 1);
        }, -1, -1, StoreTrouble.Damaged, Aside: true),

        // Links: read and written through, the link stays; one that leads nowhere is reported and left alone.
        ["a symbolic link"] = new(d => LinkTo(d, Path.Combine("real", "game.sav"), Good()), 7, 3),
        ["a link to a damaged file"] = new(d => LinkTo(d, Path.Combine("real", "game.sav"), "LevelNum"), -1, -1, StoreTrouble.Damaged, Aside: true),
        ["a dangling link"] = new(d => LinkTo(d, Path.Combine("real", "game.sav")), -1, -1, StoreTrouble.DanglingLink,
            "Your save is a link to {real}, which is missing; progress is not saved", Saves: false),
        ["a link in a loop"] = new(d => { File.CreateSymbolicLink(d["other.txt"], "save.txt"); File.CreateSymbolicLink(d["save.txt"], "other.txt"); }, -1, -1,
            StoreTrouble.DanglingLink, "Your save is a link that cannot be followed; progress is not saved", Saves: false),
    };

    const string Edited = "Your save was changed outside the game; it is used as it is";

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EachFileIsReadKeptAndNoticedAsItShouldAndTheNextWriteLeavesItSound(string name)
    {
        var c = Cases[name];
        using var dir = new TempFolder();
        c.Arrange(dir);
        string save = dir["save.txt"];
        string? linkTarget = new FileInfo(save).LinkTarget;
        string real = Path.Combine(dir["real"], "game.sav");
        string target = linkTarget != null && name != "a link in a loop" ? real : save;
        var before = c.Aside ? File.ReadAllBytes(target) : null;
        var log = new Log();

        var opened = new FileStore(dir.Path, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive, Ranges = GameRanges });

        Assert.Equal((c.Level, c.Coin), (opened.GetInt("LevelNumber", -1), opened.GetInt("CoinNumber", -1)));
        var asides = Directory.GetFiles(Path.GetDirectoryName(target)!, Path.GetFileName(target) + ".damaged-*");
        if (c.Kind == null)
        {
            Assert.Empty(opened.Notices);
            Assert.Equal(0, log.WarningCount);
        }
        else
        {
            var notice = Assert.Single(opened.Notices);
            Assert.Equal(c.Kind, notice.Kind);
            string expected = c.Aside
                ? $"Your save could not be read; a copy was kept as {Path.GetFileName(Assert.Single(asides))}; starting from the beginning"
                : c.Notice!.Replace("{real}", real);
            Assert.Equal(expected, notice.Text);
            Assert.True(log.WarningCount >= 1, "the log says nothing");
        }
        if (c.Aside) Assert.Equal(before!.Length, new FileInfo(asides[0]).Length);
        else Assert.Empty(asides);

        // The next write: a sound file the game wrote, in the same place; a link stays the same link.
        opened.SetInt("LevelNumber", 20);
        opened.Flush();
        Assert.Equal(c.Saves, opened.Durable);
        Assert.Equal(c.Saves, opened.Saving);
        Assert.Equal(linkTarget, new FileInfo(save).LinkTarget);
        opened.Dispose();
        if (!c.Saves)
        {
            Assert.False(File.Exists(real));
            return;
        }
        var quiet = new Log();
        var again = new FileStore(dir.Path, quiet);
        Assert.Equal(20, again.GetInt("LevelNumber", -1));
        Assert.Equal(c.Coin, again.GetInt("CoinNumber", -1));
        Assert.Empty(again.Notices);
        Assert.Equal(0, quiet.WarningCount);
        // Only the save (and its lock) where it really is: no temporary file left anywhere.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
        Assert.True(File.Exists(target + ".lock"));
    }

    [Fact]
    public void AHugeFileIsNotReadIntoMemory()
    {
        using var dir = new TempFolder();
        using (var fs = File.Create(dir["save.txt"])) fs.SetLength(3L << 30); // 3 GB, sparse: nothing to read on disk
        var log = new Log();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var store = new FileStore(dir.Path, log);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 256 * 1024, $"opening allocated {allocated:N0} bytes");
        Assert.Contains("more than the 1,048,576 a save may have", log.Lines()[0].Text);
        Assert.Equal(3L << 30, new FileInfo(Assert.Single(Directory.GetFiles(dir.Path, "save.txt.damaged-*"))).Length);
        store.SetInt("LevelNumber", 2);
        store.Flush();
        Assert.True(store.Durable);
        Assert.Equal(2, new FileStore(dir.Path, new Log()).GetInt("LevelNumber", 0));
    }

    [Fact]
    public void OnlyTheNewestDamagedCopiesAreKept()
    {
        using var dir = new TempFolder();
        // Seven older copies, one of them a second copy in the same millisecond, and files that only look alike.
        string[] old =
        [
            "20250101T000000000Z", "20250102T000000000Z", "20250103T000000000Z", "20250103T000000000Z-2",
            "20250104T000000000Z", "20250105T000000000Z", "20250106T000000000Z",
        ];
        foreach (var stamp in old) File.WriteAllText(dir[$"save.txt.damaged-{stamp}"], stamp);
        string[] alike = ["save.txt.damaged-notes", "other.txt.damaged-20240101T000000000Z"];
        foreach (var f in alike) File.WriteAllText(dir[f], "keep me");
        File.WriteAllText(dir["save.txt"], "not a save\n");

        var store = new FileStore(dir.Path, new Log());

        var kept = Directory.GetFiles(dir.Path, "save.txt.damaged-*").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(FileStore.DefaultKeepDamaged + 1, kept.Length); // the five newest and the one that looks alike
        Assert.Contains("save.txt.damaged-notes", kept);
        Assert.Equal(["save.txt.damaged-20250103T000000000Z-2", "save.txt.damaged-20250104T000000000Z", "save.txt.damaged-20250105T000000000Z", "save.txt.damaged-20250106T000000000Z"],
            kept.Where(k => k.StartsWith("save.txt.damaged-2025", StringComparison.Ordinal)));
        Assert.Equal("not a save\n", File.ReadAllText(dir[kept.Single(k => k.StartsWith("save.txt.damaged-20", StringComparison.Ordinal) && !k.StartsWith("save.txt.damaged-2025", StringComparison.Ordinal))]));
        Assert.True(File.Exists(dir["other.txt.damaged-20240101T000000000Z"]));
        Assert.Equal(-1, store.GetInt("LevelNumber", -1));
    }

    [Fact]
    public void AStoreThatOnlyReadsNeverWritesMovesOrLocksAnything()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["save.txt"], "LevelNum");
        var log = new Log();
        var store = new FileStore(dir.Path, log, options: new FileStoreOptions { Access = StoreAccess.ReadOnly });
        int heard = 0;
        store.Written.Add(_ => heard++);

        store.SetInt("LevelNumber", 5);

        Assert.Equal(5, store.GetInt("LevelNumber", 0));
        Assert.False(store.Durable);
        Assert.False(store.Saving);
        Assert.Equal(0, heard);
        Assert.Equal(["save.txt"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        Assert.Equal("LevelNum", File.ReadAllText(dir["save.txt"]));
        Assert.Equal("Your save could not be read; it is left as it is; starting from the beginning", Assert.Single(store.Notices).Text);
        // It holds no lock: the game that owns the save opens it as usual.
        using var owner = new FileStore(dir.Path, new Log(), options: new FileStoreOptions { Access = StoreAccess.Exclusive });
        Assert.False(owner.InUse);
    }

    public static TheoryData<Exception, string> WriteFailures => new()
    {
        { new IOException("No space left on device", 28), "Progress cannot be saved: the disk is full" },
        { new IOException("Read-only file system", 30), "Progress cannot be saved: the save folder is read-only" },
        { new UnauthorizedAccessException("Access to the path is denied."), "Progress cannot be saved: the save folder is read-only" },
        { new IOException("Not a directory", 20), "Progress cannot be saved: the save folder cannot be used" },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void AWriteFailureIsSaidInAPlayersWords(Exception failure, string said)
    {
        if (!OperatingSystem.IsLinux()) return; // the error numbers are Linux's
        Assert.Equal(said, "Progress cannot be saved: " + FileStore.WriteTrouble(failure));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsNoticedOnceAndSoIsItsRecovery()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["save"], "in the way");
        var store = new FileStore(dir["save"], new Log(), options: new FileStoreOptions { Access = StoreAccess.Exclusive });
        var heard = new List<StoreNotice>();
        store.Noticed.Add(heard.Add);
        // Said as the game opens, not only at its first write (which may be a level away).
        var first = Assert.Single(store.Notices);
        Assert.Equal(new StoreNotice(StoreTrouble.CannotWrite, "Progress cannot be saved: the save folder cannot be used"), first);
        Assert.False(store.Saving);

        for (int level = 2; level <= 4; level++) store.SetInt("LevelNumber", level);
        store.Flush();
        Assert.False(store.Saving);
        File.Delete(dir["save"]);
        store.SetInt("LevelNumber", 5);
        store.Flush();
        Assert.True(store.Saving);

        Assert.Equal([new StoreNotice(StoreTrouble.SavedAgain, "Progress is saved again")], heard);
        Assert.Equal([first, .. heard], store.Notices);
        store.Dispose();
        Assert.Equal(5, new FileStore(dir["save"], new Log()).GetInt("LevelNumber", 0));
    }
}
