/*
 * Runs FileStore on real temporary folders, and StoreLocation mostly on made-up environments. A
 * typical store test lays out a folder, opens a store, calls SetInt and Flush, then checks the
 * events, the flags and the file, often through a second store on the same folder. Flush has to
 * come before a look at the written file, since SetInt alone does not promise that the value is
 * there. WithSum and Damaged build the files that the stores are given to read.
 */
using System.Text;
using Host;

namespace Host.Tests.Store;

/// <summary>A fresh folder under the temp path, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run side by side out of each other's folders. The shared parent
    /// stays behind, as Dispose deletes only this path.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gw-store-tests", Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Only joins the two parts: nothing is created or checked, so a test can also use it to name
    /// an entry that must not exist.
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // An IOException, such as a file still held open on Windows, leaves the folder behind
        // instead of failing the test; another kind of exception still surfaces.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Several stores in a test often share one Log, so WarningCount is a running total: still 1 after
/// a reopening means that the reopening added no warning.
/// </summary>
public class FileStoreTests
{
    /// <summary>
    /// Appends a checksum line that matches the body: CRC-32 over all its bytes, the last line feed
    /// included, as eight lower-case hex digits. The body has to be ASCII, because Encoding.ASCII
    /// turns other characters into '?'.
    /// </summary>
    static byte[] WithSum(string body)
    {
        var bytes = Encoding.ASCII.GetBytes(body);
        return [.. bytes, .. Encoding.ASCII.GetBytes($"# crc32 {System.IO.Hashing.Crc32.HashToUInt32(bytes):x8}\n")];
    }

    const string GoodBody = "# saved integers, format 1\nCoinNumber=3\nLevelNumber=7\n";

    [Fact]
    public void ValuesRoundTripAcrossInstancesInASortedReadableFile()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new FileStore(dir.Path, log);
        var heard = new List<(string, int)>();
        store.Written.Add(w => heard.Add(w));

        // Keys that would break a naive key=value file, plus the game's own keys.
        var values = new Dictionary<string, int>
        {
            ["LevelNumber"] = 7, ["CoinNumber"] = -120, ["VibratorEnable"] = 0,
            ["a=b"] = 1, ["two\nlines"] = 2, ["# crc32 00000000"] = 3, ["%41"] = 4, ["naïve ключ"] = 5,
            [""] = 6, ["max"] = int.MaxValue, ["min"] = int.MinValue,
        };
        // Set in an order that is not sorted, so the order found in the file has to come from the
        // store.
        foreach (var (k, v) in values) store.SetInt(k, v);
        store.SetInt("LevelNumber", 8);
        values["LevelNumber"] = 8;
        store.Flush();

        Assert.True(store.Durable);
        // Eleven keys are set once and LevelNumber a second time, which makes 12 events: Written
        // counts calls, not distinct keys.
        Assert.Equal(values.Count + 1, heard.Count);
        Assert.Equal(("LevelNumber", 8), heard[^1]);
        // The single entry also shows that a store opened without options leaves no lock file.
        Assert.Equal(["save.txt"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName)); // no temp file left

        var again = new FileStore(dir.Path, log);
        foreach (var (k, v) in values)
        {
            Assert.True(again.HasKey(k), k);
            // The default 12345 is none of the stored values, so a lost key cannot pass for a
            // found one.
            Assert.Equal(v, again.GetInt(k, 12345));
        }
        Assert.False(again.HasKey("Missing"));
        Assert.Equal(0, log.WarningCount);

        var lines = File.ReadAllLines(dir["save.txt"]);
        Assert.Equal("# saved integers, format 1", lines[0]);
        Assert.StartsWith("# crc32 ", lines[^1]);
        // Drops the header and the checksum line, which leaves one line for each key.
        var body = lines[1..^1];
        Assert.Equal(values.Count, body.Length); // no key spilled onto another line
        // An escaped key holds a '%', so the filter removes five of the eleven: a=b, the one with
        // a line feed, the one that looks like a checksum line, %41 and the non-ASCII one. Of the
        // six left, the empty key sorts first, and ordinal order puts upper case before lower.
        var plain = body.Where(l => !l.Contains('%')).Select(l => l[..l.IndexOf('=')]).ToArray();
        Assert.Equal(["", "CoinNumber", "LevelNumber", "VibratorEnable", "max", "min"], plain); // ordinal key order
        Assert.Contains("LevelNumber=8", body);
        Assert.Contains("CoinNumber=-120", body);
    }

    /// <summary>
    /// The expected text is a fixed literal, so a format change made in reader and writer alike
    /// fails here, where a round trip would still pass. One comparison covers key order, escapes,
    /// line ends and the checksum.
    /// </summary>
    [Fact]
    public void TheFileIsWrittenByteForByteAsAnEarlierBuildWroteIt()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path, new Log());
        foreach (var (k, v) in new (string, int)[]
        {
            ("LevelNumber", 37), ("CoinNumber", 1450), ("VibratorEnable", 1), ("gearwright.sound.muted", 0), ("gearwright.sound.volume", 70),
            ("gearwright.window.width", 450), ("gearwright.window.height", 800), ("gearwright.window.x", -12), ("gearwright.window.y", 60),
            ("gearwright.window.fullscreen", 0), ("gearwright.window.msaa", 1), ("naïve ключ", int.MinValue), ("a=b", int.MaxValue), ("", 6),
        })
            store.SetInt(k, v);
        store.Flush();
        Assert.Equal(StoreReaderTests.EarlierBuildSave, File.ReadAllText(dir["save.txt"]));
    }

    [Fact]
    public void WritingTheSameValueAgainStillReportsAWrite()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path, new Log());
        int heard = 0;
        store.Written.Add(_ => heard++);
        store.SetInt("VibratorEnable", 1);
        store.SetInt("VibratorEnable", 1);
        // Read before Flush, so the listener must have been called by the time SetInt returns.
        Assert.Equal(2, heard);
        store.Flush();
        Assert.Equal(1, new FileStore(dir.Path, new Log()).GetInt("VibratorEnable", 0));

        // Once it is on disk, the same value again is reported but needs no write of its own.
        long written = store.Version;
        // Written goes from 2 to 3 while Version stays put, so the two count different things:
        // calls to SetInt, and changes that need the disk. Durable still holds below without
        // another Flush.
        store.SetInt("VibratorEnable", 1);
        Assert.Equal(3, heard);
        Assert.Equal(written, store.Version);
        Assert.True(store.Durable);
    }

    [Fact]
    public void MissingFolderMeansDefaultsAndTheFirstWriteCreatesIt()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "a", "b");
        var log = new Log();
        var store = new FileStore(folder, log);
        Assert.Equal(1, store.GetInt("LevelNumber", 1));
        // GetInt gave its default, 1, which alone could not be told from a stored 1; HasKey
        // settles that nothing was read.
        Assert.False(store.HasKey("LevelNumber"));
        Assert.False(Directory.Exists(folder)); // reading creates nothing

        store.SetInt("LevelNumber", 2);
        store.Flush();
        Assert.True(store.Durable);
        Assert.Equal(2, new FileStore(folder, log).GetInt("LevelNumber", 1));
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void TheLocksHolderRemovesTheTemporaryFilesOfKilledGamesAndNothingElse()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir["save.txt"], WithSum(GoodBody));
        string[] leftovers = ["save.txt.tmp", "save.txt.4242-0badf00d.tmp", "save.txt.7-12345678.tmp"]; // an older game's name, and two killed games'
        // Near misses for the clean-up pattern: text after .tmp, another base name, a letter where
        // the other names have a number, and the lock file. A looser pattern would delete one of
        // them.
        string[] others = ["save.txt.tmp.keep", "notes.tmp", "save.txt.x-12345678.tmp", "save.txt.lock"];
        foreach (var f in leftovers.Concat(others)) File.WriteAllText(dir[f], "half a fi");
        var log = new Log();

        // Without the lock nothing is removed: a leftover may be another game's write in flight.
        foreach (var access in new[] { StoreAccess.Shared, StoreAccess.ReadOnly })
        {
            // Disposed at the end of each round, so both stores are closed before the exclusive
            // one opens.
            using var quiet = new FileStore(dir.Path, log, options: new FileStoreOptions { Access = access });
            Assert.All(leftovers, f => Assert.True(File.Exists(dir[f]), f));
        }

        using var store = new FileStore(dir.Path, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive });
        // No value has been set yet, so the removal must happen while the store is being opened.
        Assert.All(leftovers, f => Assert.False(File.Exists(dir[f]), f));
        Assert.All(others, f => Assert.True(File.Exists(dir[f]), f));
        // The 7 comes from GoodBody: the clean-up left the save itself whole.
        Assert.Equal(7, store.GetInt("LevelNumber", 0));
        store.SetInt("LevelNumber", 8);
        store.Flush();
        Assert.True(store.Durable);
        // Opened while the exclusive store is still open: its lock does not stop a store with
        // default options from reading.
        Assert.Equal(8, new FileStore(dir.Path, log).GetInt("LevelNumber", 0));
        Assert.Equal(0, log.WarningCount);
        // The store's own temporary file is gone after the write as well.
        Assert.Empty(Directory.GetFiles(dir.Path, $"save.txt.{Environment.ProcessId}-*.tmp"));
    }

    [Fact]
    public void AKeyThatIsNotValidTextIsRefused()
    {
        using var dir = new TempFolder();
        var store = new FileStore(dir.Path, new Log());
        // A lone high surrogate has no UTF-8 form, so it could not be escaped and read back as the
        // same key. Assert.Throws wants the exact type, which is why null, with its derived
        // exception, has a line of its own.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\ud800", 1));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        // Both keys were refused before anything reached the folder.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    // A wrong or missing checksum line, and a number too large for 32 bits, used to make a file
    // damaged; they are read now (see ToleratedCases), and so is a lone carriage return, which ends
    // a line as an old editor's line end (StoreReaderTests); these still are damaged.
    public static TheoryData<string> DamagedCases =>
    [
        "empty", "cut mid-line", "cut inside the checksum line", "garbage bytes", "zero-filled",
        "key line without '='", "value not a number", "repeated key", "no header", "newer format",
        "edited, with a line that does not parse", "blank lines only",
    ];

    /// <summary>
    /// Builds the bytes for one name in DamagedCases; an unknown name throws, so a case added only
    /// to that list fails. Where WithSum is used the checksum is right, and only the content can
    /// make the file damaged. The two cuts shorten a good file: the first keeps 8 letters of the
    /// key and ends in "LevelNum", the second loses the line feed and the last four hex digits.
    /// IndexOf can serve as a byte offset because the body is ASCII.
    /// </summary>
    static byte[] Damaged(string name)
    {
        var good = WithSum(GoodBody);
        return name switch
        {
            "empty" => [],
            "cut mid-line" => good[..(GoodBody.IndexOf("LevelNumber", StringComparison.Ordinal) + 8)],
            "cut inside the checksum line" => good[..^5],
            "garbage bytes" => [0x9c, 0x00, 0xff, 0x41, 0x3d, 0x31, 0x0a, 0xe2, 0x82, 0x0a],
            "zero-filled" => new byte[good.Length],
            "key line without '='" => WithSum("# saved integers, format 1\nCoinNumber=3\nLevelNumber 7\n"),
            "value not a number" => WithSum("# saved integers, format 1\nLevelNumber=7x\n"),
            "repeated key" => WithSum("# saved integers, format 1\nLevelNumber=7\nLevelNumber=8\n"),
            "no header" => WithSum("CoinNumber=3\nLevelNumber=7\n"),
            "newer format" => WithSum("# saved integers, format 2\nLevelNumber=7\n"),
            "edited, with a line that does not parse" => Encoding.ASCII.GetBytes(GoodBody + "Level Number 8\n"),
            "blank lines only" => Encoding.ASCII.GetBytes("\n  \n\t\n"),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void ADamagedFileIsKeptAsideReportedOnceAndReadAsDefaults(string damage)
    {
        using var dir = new TempFolder();
        var bytes = Damaged(damage);
        File.WriteAllBytes(dir["save.txt"], bytes);
        var log = new Log();

        var store = new FileStore(dir.Path, log);

        Assert.Equal(-1, store.GetInt("LevelNumber", -1));
        Assert.False(store.HasKey("CoinNumber"));
        Assert.Equal(1, log.WarningCount);
        Assert.Contains("damaged", log.Lines()[0].Text);
        // Nothing has been written yet: opening alone moved the bad file out of the way.
        Assert.False(File.Exists(dir["save.txt"]));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "save.txt.damaged-*"));
        // Compared byte for byte, so the copy must be the file as it was found and not a repaired
        // or re-encoded one.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), log.Lines()[0].Text);
        var notice = Assert.Single(store.Notices);
        // The copy's name differs from run to run, so the expected text is built from the name
        // found on disk.
        Assert.Equal(new StoreNotice(StoreTrouble.Damaged, $"Your save could not be read; a copy was kept as {Path.GetFileName(aside)}; starting from the beginning"), notice);

        // Play goes on: the next write makes a sound file again, and the set-aside copy stays.
        store.SetInt("LevelNumber", 2);
        store.Flush();
        Assert.True(store.Durable);
        var reopened = new FileStore(dir.Path, log);
        Assert.Equal(2, reopened.GetInt("LevelNumber", -1));
        // Still the one warning from the first opening: the rewritten file reads cleanly, and the
        // old copy beside it is not reported again.
        Assert.Equal(1, log.WarningCount);
        Assert.Single(Directory.GetFiles(dir.Path, "save.txt.damaged-*"));
    }

    [Fact]
    public void TwoDamagedFilesInARowAreBothKept()
    {
        using var dir = new TempFolder();
        var log = new Log();
        File.WriteAllBytes(dir["save.txt"], Damaged("empty"));
        // Opening is enough to set the file aside, so the store is not kept. The next opening may
        // come within the same millisecond, and its copy must then get another name instead of
        // replacing this one.
        _ = new FileStore(dir.Path, log);
        File.WriteAllBytes(dir["save.txt"], Damaged("garbage bytes"));
        _ = new FileStore(dir.Path, log);
        Assert.Equal(2, Directory.GetFiles(dir.Path, "save.txt.damaged-*").Length);
        Assert.Equal(2, log.WarningCount);
    }

    public static TheoryData<string> BlockedCases => ["folder is a file", "parent is a file", "save file is a folder"];

    [Theory]
    [MemberData(nameof(BlockedCases))]
    public void AnUnusableFolderIsReportedOnceAndPlayGoesOnInMemory(string blocked)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["file"], "not a folder");
        // The first two cases block the folder itself. In the last one the folder is usable, but a
        // directory made below takes the name save.txt.
        string folder = blocked switch
        {
            "folder is a file" => dir["file"],
            "parent is a file" => Path.Combine(dir["file"], "sub"),
            _ => dir.Path,
        };
        if (blocked == "save file is a folder") Directory.CreateDirectory(dir["save.txt"]);
        var log = new Log();
        // The constructor must not throw in any of the three cases; the trouble shows only in the
        // log, the reports and Durable.
        var store = new FileStore(folder, log);
        int written = 0;
        var reports = new List<StoreReport>();
        store.Written.Add(_ => written++);
        store.Reported.Add(reports.Add);

        for (int level = 1; level <= 5; level++)
        {
            store.SetInt("LevelNumber", level);
            // Flushing in each round keeps the writes apart; without it several values could share
            // one attempt and the count of reports below would not be fixed.
            store.Flush();
        }
        store.SetInt("CoinNumber", 40);
        store.Flush();

        Assert.Equal(5, store.GetInt("LevelNumber", 0));
        Assert.Equal(40, store.GetInt("CoinNumber", 0));
        Assert.False(store.Durable);
        // Nothing reached the disk, so nothing is reported saved; once the first write had failed,
        // no value was taken as written either. A save that cannot be read is never written at all.
        bool tried = blocked != "save file is a folder";
        // Five levels and one coin value, each flushed, make six failed attempts and six reports.
        // With a directory in the save's place no attempt is made, so there are none.
        Assert.Equal(tried ? 6 : 0, reports.Count);
        Assert.DoesNotContain(reports, r => r.Saved);
        // The first SetInt raises Written before its write has failed; the five after it come when
        // the failure is known and raise nothing. The unreadable save is known from the opening,
        // so there even the first stays silent.
        Assert.Equal(tried ? 1 : 0, written);
        // One warning stands for the opening and all the failed writes together, so a long game
        // does not fill the log.
        Assert.Equal(1, log.WarningCount);
        Assert.Equal("not a folder", File.ReadAllText(dir["file"]));
        if (blocked == "save file is a folder") Assert.True(Directory.Exists(dir["save.txt"]));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void OnceTheFolderIsUsableAgainTheValuesHeldInMemoryReachTheDisk()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["save"], "in the way");
        var log = new Log();
        var store = new FileStore(dir["save"], log);
        var reports = new List<StoreReport>();
        store.Reported.Add(reports.Add);
        store.SetInt("CoinNumber", 9);
        // CoinNumber is not set again after this, so finding its 9 on disk at the end proves that
        // a later write carries all the values held in memory, not just the one being set.
        store.SetInt("LevelNumber", 3);
        store.Flush();
        Assert.False(store.Durable);
        Assert.DoesNotContain(reports, r => r.Saved);

        // From here the path is free, and the store has to create the folder itself during its
        // next write.
        File.Delete(dir["save"]);
        store.SetInt("LevelNumber", 3); // same value, but it never reached the disk: it is written now
        store.Flush();

        Assert.True(store.Durable);
        // The last report must carry the store's current Version; a success reported for an older
        // one would not cover the latest values.
        Assert.Equal(new StoreReport(store.Version, true), reports[^1]);
        var reopened = new FileStore(dir["save"], log);
        Assert.Equal(9, reopened.GetInt("CoinNumber", 0));
        Assert.Equal(3, reopened.GetInt("LevelNumber", 0));
        // The one warning is for the blocked folder; neither the recovery nor the reopening adds
        // another.
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void TheFolderFlushReallyReachesTheSystemOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // Passes by not throwing. On its own that would also hold for a method that does nothing,
        // hence the second call on a missing folder.
        FolderFlush.Flush(dir.Path);
        // Only a flush that really calls the system can notice the folder is gone.
        Assert.Throws<IOException>(() => FolderFlush.Flush(dir["missing"]));
    }

    [Theory]
    [InlineData("../save.txt")]
    [InlineData("")]
    [InlineData("..")]
    public void AFileNameWithFoldersIsRefused(string fileName)
    {
        // The folder given is the real temp path, so the refusal has to come from the file name.
        // ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new FileStore(Path.GetTempPath(), new Log(), fileName));
    }
}

public class StoreLocationTests
{
    /// <summary>
    /// The two names differ only in case, and the expected paths are compared with case, so each
    /// row shows which one was used: the first on Linux, the second on Windows and macOS.
    /// </summary>
    static readonly SaveFolderNames Names = new("gearwright", "Gearwright");

    /// <summary>
    /// Plays the part of the environment. A name that is not listed gives null, because
    /// FirstOrDefault falls back to a tuple whose value is null; a variable listed with null
    /// therefore looks the same as one that is not set.
    /// </summary>
    static Func<string, string?> Env(params (string name, string? value)[] vars) =>
        name => vars.FirstOrDefault(v => v.name == name).value;

    // Each OS's own place, worked out on any OS: the function is pure.
    [Theory]
    [InlineData(StoreOs.Linux, "XDG_DATA_HOME", "/data/home", "/home/u", "/data/home/gearwright")]
    [InlineData(StoreOs.Linux, null, null, "/home/u", "/home/u/.local/share/gearwright")]
    [InlineData(StoreOs.Linux, "XDG_DATA_HOME", "", "/home/u", "/home/u/.local/share/gearwright")]
    [InlineData(StoreOs.Linux, "XDG_DATA_HOME", "relative/data", "/home/u", "/home/u/.local/share/gearwright")] // relative: ignored
    [InlineData(StoreOs.Linux, "XDG_DATA_HOME", "/data/home/", "/home/u", "/data/home/gearwright")]
    [InlineData(StoreOs.Linux, "HOME", "/home/from-env", "", "/home/from-env/.local/share/gearwright")] // no home given: $HOME
    [InlineData(StoreOs.Windows, "APPDATA", @"C:\Users\u\AppData\Roaming", @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Gearwright")]
    [InlineData(StoreOs.Windows, "APPDATA", @"\\server\profiles\u", @"C:\Users\u", @"\\server\profiles\u\Gearwright")]
    [InlineData(StoreOs.Windows, null, null, @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Gearwright")]
    [InlineData(StoreOs.Windows, "APPDATA", "Roaming", @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Gearwright")] // relative: ignored
    [InlineData(StoreOs.Windows, "APPDATA", "/home/u/roaming", @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Gearwright")] // no drive: not a Windows path
    [InlineData(StoreOs.Windows, "XDG_DATA_HOME", "/data/home", @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Gearwright")] // not a Windows convention
    [InlineData(StoreOs.Windows, "USERPROFILE", @"D:\Profiles\u", "", @"D:\Profiles\u\AppData\Roaming\Gearwright")]
    [InlineData(StoreOs.MacOS, null, null, "/Users/u", "/Users/u/Library/Application Support/Gearwright")]
    [InlineData(StoreOs.MacOS, "XDG_DATA_HOME", "/data/home", "/Users/u", "/Users/u/Library/Application Support/Gearwright")] // not a macOS convention
    [InlineData(StoreOs.MacOS, "HOME", "/Users/env", "", "/Users/env/Library/Application Support/Gearwright")]
    public void EachOsGetsItsOwnFolder(StoreOs os, string? variable, string? value, string home, string expected)
    {
        // A row without a variable passes an empty name with a null value, so every lookup gives
        // null. Taken together the rows fix the order: the system's own variable, where it has one
        // and it holds a full path in that system's form, then the home passed in, then HOME or
        // USERPROFILE when that home is empty.
        Assert.Equal(expected, StoreLocation.DefaultFolder(os, Env((variable ?? "", value)), home, Names));
    }

    [Fact]
    public void TheNamesComeFromTheCaller()
    {
        var names = new SaveFolderNames("other", "Other Game");
        Assert.Equal("/data/other", StoreLocation.DefaultFolder(StoreOs.Linux, Env(("XDG_DATA_HOME", "/data")), "/home/u", names));
        Assert.Equal(@"C:\R\Other Game", StoreLocation.DefaultFolder(StoreOs.Windows, Env(("APPDATA", @"C:\R")), @"C:\Users\u", names));
        Assert.Equal("/Users/u/Library/Application Support/Other Game", StoreLocation.DefaultFolder(StoreOs.MacOS, Env(), "/Users/u", names));
        // Each bad name goes where the tested system uses it, first for Linux and second for
        // macOS. The backslash is refused even there, where it could be part of a file name, so
        // the same names are good on all systems.
        foreach (var bad in new[] { "a/b", @"a\b", "..", "" })
        {
            Assert.ThrowsAny<ArgumentException>(() => StoreLocation.DefaultFolder(StoreOs.Linux, Env(), "/home/u", new SaveFolderNames(bad, "Gearwright")));
            Assert.ThrowsAny<ArgumentException>(() => StoreLocation.DefaultFolder(StoreOs.MacOS, Env(), "/home/u", new SaveFolderNames("gearwright", bad)));
        }
    }

    // Earlier builds used the Linux rule everywhere, in each OS's own path form.
    [Theory]
    [InlineData(StoreOs.Linux, null, "/home/u", null)]
    [InlineData(StoreOs.Windows, null, @"C:\users\u", @"C:\users\u\.local\share\gearwright")]
    [InlineData(StoreOs.Windows, @"D:\xdg", @"C:\users\u", @"D:\xdg\gearwright")]
    [InlineData(StoreOs.MacOS, null, "/Users/u", "/Users/u/.local/share/gearwright")]
    [InlineData(StoreOs.MacOS, "/xdg", "/Users/u", "/xdg/gearwright")]
    public void TheEarlierFolderIsTheLinuxRuleOnTheOtherSystems(StoreOs os, string? dataHome, string home, string? expected)
    {
        // On Linux the earlier rule is the present one, so the answer is null instead of the same
        // folder again. Elsewhere XDG_DATA_HOME and the first name apply, joined with the system's
        // own separator: D:\xdg gives D:\xdg\gearwright.
        Assert.Equal(expected, StoreLocation.EarlierFolder(os, Env(("XDG_DATA_HOME", dataHome)), home, Names));
    }

    [Fact]
    public void TheRealDefaultEndsInTheProductFolder()
    {
        // This overload takes neither system, environment nor home, so the result depends on the
        // machine; only its form and its last part can be checked.
        var folder = StoreLocation.DefaultFolder(new SaveFolderNames("some-game", "Some Game"));
        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.Equal(OperatingSystem.IsLinux() ? "some-game" : "Some Game", Path.GetFileName(folder));
        Assert.Throws<ArgumentException>(() => StoreLocation.DefaultFolder(new SaveFolderNames("a/b", "Some Game")));
        // ProductInfo takes its names in the opposite order to SaveFolderNames: the one with the
        // space comes first, the folder-like one second. Its constructor does the refusing, before
        // any folder is worked out.
        Assert.Throws<ArgumentException>(() => new ProductInfo("Some Game", "a/b"));
        Assert.Throws<ArgumentException>(() => new ProductInfo("Some Game", ".."));
        Assert.Throws<ArgumentException>(() => new ProductInfo(" ", "some-game"));
    }
}
