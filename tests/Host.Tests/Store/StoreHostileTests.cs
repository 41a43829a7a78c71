using System.Net.Sockets;
using System.Runtime.InteropServices;
using Host;

namespace Host.Tests.Store;

/// <summary>
/// What a player (or a program of theirs) can do to the files of a running game: remove or replace
/// the lock or the whole folder, put a FIFO, a socket or a link to a device where a file belongs,
/// grow the save past what the reader takes. In each the lock keeps a second game out, nothing
/// blocks, nothing the game did not make is moved or replaced, and the last good save stays.
/// </summary>
public class StoreHostileTests
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    internal static void Fifo(string path) => Assert.True(MkFifo(path, 0x1B6) == 0, $"mkfifo {path}: errno {Marshal.GetLastPInvokeError()}");

    /// <summary>A socket bound at <paramref name="path"/> (the runtime removes its file when it is disposed).</summary>
    internal static Socket UnixSocket(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        return s;
    }

    static FileStore Exclusive(string folder, Log? log = null, long maxBytes = FileStore.DefaultMaxBytes) =>
        new(folder, log ?? new Log(), options: new FileStoreOptions { Access = StoreAccess.Exclusive, MaxBytes = maxBytes });

    static int SavedLevel(string folder) => new FileStore(folder, new Log(), options: new FileStoreOptions { Access = StoreAccess.ReadOnly }).GetInt("LevelNumber", -1);

    /// <summary>Runs <paramref name="open"/> on a thread of its own: a FIFO's open would hold the test for good.</summary>
    static T WithoutBlocking<T>(Func<T> open, string fifo)
    {
        T? result = default;
        var t = new Thread(() => result = open()) { IsBackground = true };
        t.Start();
        if (!t.Join(TimeSpan.FromSeconds(10)))
        {
            // Let it go: open the other end so the blocked open returns, then fail.
            using (var other = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite)) { }
            Assert.Fail($"opening blocked on {fifo}");
        }
        return result!;
    }

    // ------------------------------------------------------------ the lock while the game runs

    /// <summary>What a player does to the lock while a game runs, on the folder of the save.</summary>
    public static TheoryData<string> LockDamage => ["the lock file deleted", "the lock file replaced", "the folder deleted", "the folder moved away and made again"];

    static void Damage(string how, string folder)
    {
        string lockFile = Path.Combine(folder, "save.txt.lock");
        switch (how)
        {
            case "the lock file deleted": File.Delete(lockFile); break;
            case "the lock file replaced":
                File.WriteAllText(lockFile + ".new", "");
                File.Move(lockFile + ".new", lockFile, overwrite: true);
                break;
            case "the folder deleted": Directory.Delete(folder, recursive: true); break;
            default:
                Directory.Move(folder, folder + ".old");
                Directory.CreateDirectory(folder);
                File.Copy(Path.Combine(folder + ".old", "save.txt"), Path.Combine(folder, "save.txt"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(LockDamage))]
    public void The_game_takes_its_lock_again_at_its_next_write_and_a_second_copy_is_refused(string how)
    {
        if (!FileNode.Asked) return; // identities cannot be asked here (the lock file cannot be removed while held on Windows)
        using var dir = new TempFolder();
        string folder = dir["data"];
        var log = new Log();
        using var first = Exclusive(folder, log);
        first.SetInt("LevelNumber", 41);
        first.Flush();

        Damage(how, folder);
        first.SetInt("LevelNumber", 42);
        first.Flush();
        Assert.True(first.Durable, string.Join("\n", log.Lines().Select(l => l.Text)));
        Assert.Empty(first.Notices);

        using (var second = Exclusive(folder))
        {
            Assert.True(second.InUse, how);
            second.SetInt("LevelNumber", 14);
            second.Flush();
            Assert.False(second.Durable);
        }
        Assert.Equal(42, SavedLevel(folder));
        Assert.True(File.Exists(Path.Combine(folder, "save.txt.lock")));
    }

    [Theory]
    [MemberData(nameof(LockDamage))]
    public void A_second_copy_that_came_in_first_keeps_the_save_and_the_first_one_stops_writing_and_says_so(string how)
    {
        if (!FileNode.Asked) return;
        using var dir = new TempFolder();
        string folder = dir["data"];
        using var first = Exclusive(folder);
        first.SetInt("LevelNumber", 41);
        first.Flush();

        Damage(how, folder);
        using var second = Exclusive(folder);
        Assert.False(second.InUse, how); // the name led to no lock: it got in, and reads what the first wrote
        int seen = second.GetInt("LevelNumber", -1);
        second.SetInt("LevelNumber", seen + 1);
        second.Flush();
        Assert.True(second.Durable);

        first.SetInt("LevelNumber", 16);
        first.Flush();
        Assert.False(first.Durable);
        Assert.True(first.InUse);
        Assert.False(first.Saving);
        Assert.Equal("Progress cannot be saved: another copy of the game is using this save", first.Notices[^1].Text);
        Assert.Equal(seen + 1, SavedLevel(folder));
        // What the first had written is what the second went on from (unless the player removed the save itself).
        Assert.Equal(how == "the folder deleted" ? -1 : 41, seen);
    }

    [Fact]
    public void The_settings_beside_the_save_are_written_only_under_the_lock_taken_again()
    {
        if (!FileNode.Asked) return;
        using var dir = new TempFolder();
        string folder = dir["data"];
        var volume = new Setting("sound.volume", 100, 0, 100);
        using var save = Exclusive(folder);
        using var settings = new SettingsFile(folder, new Log(), [volume], save);
        settings.Set(volume, 40);
        settings.Flush();

        Directory.Delete(folder, recursive: true);
        using var other = Exclusive(folder); // another copy in the folder made anew
        settings.Set(volume, 30);
        settings.Flush();
        Assert.False(File.Exists(Path.Combine(folder, SettingsFile.FileName)), "the settings were written without the lock");
        Assert.Contains(settings.Notices, n => n.Kind == StoreTrouble.CannotWrite);
    }

    // ------------------------------------------------------------ what is not a file

    /// <summary>Something that is not a regular file where the save, its lock or the settings belong.</summary>
    public static TheoryData<string, string> NotAFile => new()
    {
        { "save.txt", "a FIFO" }, { "save.txt", "a socket" }, { "save.txt", "a link to a device" }, { "save.txt", "a link to a folder" },
        { "save.txt.lock", "a FIFO" }, { "save.txt.lock", "a link to a device" },
        { "settings.json", "a FIFO" }, { "settings.json", "a link to a device" },
    };

    static IDisposable? Make(string path, string what, TempFolder dir)
    {
        switch (what)
        {
            case "a FIFO": Fifo(path); break;
            case "a socket": return UnixSocket(path);
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                Directory.CreateDirectory(dir["elsewhere"]);
                File.CreateSymbolicLink(path, dir["elsewhere"]);
                break;
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void Nothing_that_is_not_a_file_is_opened_and_it_is_left_as_it_is(string name, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string folder = dir["data"];
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        using var made = Make(path, what, dir);
        var before = new FileInfo(path).LinkTarget;
        var kind = FileNode.KindOf(path);
        var log = new Log();

        var (save, settings) = WithoutBlocking(() =>
        {
            var s = Exclusive(folder, log);
            return (s, new SettingsFile(folder, log, [new Setting("sound.volume", 100, 0, 100)], s));
        }, path);
        save.SetInt("LevelNumber", 3);
        settings.Set(new Setting("sound.volume", 100, 0, 100), 50);
        settings.Dispose();
        save.Flush();

        // Said, and left as it was: the same kind of thing, the same link.
        var notices = save.Notices.Concat(settings.Notices).ToList();
        Assert.True(notices.Count >= 1, $"{name} as {what}: nothing said");
        Assert.Equal(kind, FileNode.KindOf(path));
        Assert.Equal(before, new FileInfo(path).LinkTarget);
        if (name == "settings.json")
        {
            Assert.True(save.Durable); // the save is a file: it is written
            Assert.Contains(settings.Notices, n => n.Kind == StoreTrouble.CannotOpen);
        }
        else
        {
            Assert.False(save.Durable, $"{name} as {what}: the save was written");
            Assert.False(save.Saving);
            Assert.Equal(name == "save.txt" ? (what.StartsWith("a link", StringComparison.Ordinal) ? StoreTrouble.DanglingLink : StoreTrouble.CannotOpen) : StoreTrouble.CannotWrite,
                save.Notices[0].Kind);
        }
        save.Dispose();
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_save_link_into_a_folder_the_game_may_not_write_is_not_followed()
    {
        const string target = "/proc/sys/kernel/ostype"; // a regular file in a folder nobody writes, root included
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists(target) && !FileNode.MayWriteIn("/proc/sys/kernel"), "no regular file in a folder this process may not write");
        using var dir = new TempFolder();
        File.CreateSymbolicLink(dir["save.txt"], target);
        var store = Exclusive(dir.Path);
        store.SetInt("LevelNumber", 5);
        store.Flush();
        Assert.False(store.Durable);
        var notice = Assert.Single(store.Notices);
        Assert.Equal(StoreTrouble.DanglingLink, notice.Kind);
        Assert.Contains("which this game may not change", notice.Text);
        Assert.Equal(target, new FileInfo(dir["save.txt"]).LinkTarget);
        // Read only, it is only read.
        var reading = new FileStore(dir.Path, new Log(), options: new FileStoreOptions { Access = StoreAccess.ReadOnly });
        Assert.DoesNotContain(reading.Notices, n => n.Kind == StoreTrouble.DanglingLink);
    }

    // ------------------------------------------------------------ the size the reader takes

    [Fact]
    public void A_write_that_would_pass_the_size_limit_is_refused_and_the_last_good_save_stays()
    {
        using var dir = new TempFolder();
        const long limit = 300;
        var store = Exclusive(dir.Path, maxBytes: limit);
        store.SetInt("LevelNumber", 41);
        store.Flush();
        // The save grows a key at a time until a write would take it past the limit.
        byte[] lastGood = [];
        for (int i = 0; i < 100 && store.Saving; i++)
        {
            lastGood = File.ReadAllBytes(dir["save.txt"]);
            store.SetInt($"grows{i}", 123456789);
            store.Flush();
        }

        Assert.False(store.Saving, "no write was ever refused");
        Assert.False(store.Durable);
        Assert.Equal("Progress cannot be saved: the file would be larger than the game reads (the last good one is kept)", store.Notices[^1].Text);
        Assert.Equal(lastGood, File.ReadAllBytes(dir["save.txt"]));
        Assert.True(lastGood.Length <= limit);
        store.Dispose();
        var log = new Log();
        var again = new FileStore(dir.Path, log, options: new FileStoreOptions { MaxBytes = limit });
        Assert.Equal(41, again.GetInt("LevelNumber", 0));
        Assert.Empty(again.Notices);
        Assert.Equal(0, log.WarningCount);
    }

    // ------------------------------------------------------------ an edited save

    [Fact]
    public void An_edited_save_is_said_once_by_a_game_that_writes_and_at_every_start_by_one_that_only_reads()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["save.txt"], "# saved integers, format 1\nLevelNumber=12\n");

        for (int start = 0; start < 2; start++)
        {
            var reading = new FileStore(dir.Path, new Log(), options: new FileStoreOptions { Access = StoreAccess.ReadOnly });
            Assert.Equal(StoreTrouble.Edited, Assert.Single(reading.Notices).Kind);
        }
        using (var first = Exclusive(dir.Path))
        {
            Assert.Equal(StoreTrouble.Edited, Assert.Single(first.Notices).Kind);
            Assert.Equal(12, first.GetInt("LevelNumber", 0));
        }
        var log = new Log();
        using var second = Exclusive(dir.Path, log);
        Assert.Empty(second.Notices);
        Assert.Equal(0, log.WarningCount);
        Assert.Equal(12, second.GetInt("LevelNumber", 0));
        Assert.EndsWith("\n# crc32 ", File.ReadAllText(dir["save.txt"])[..^9]);
    }
}
