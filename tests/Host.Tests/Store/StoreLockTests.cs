/*
 * Checks, in real folders, that an exclusive store keeps a second store from writing to the same
 * save. Tests open stores through Open and compare InUse, Saving and Durable with what is on disk.
 * SecondName gives another path to the save, so the lock is tried through links too. Order
 * matters: the first store must be open before the second, and disposed before a later one can
 * write.
 */
using Host;

namespace Host.Tests.Store;

/// <summary>One game per save: the lock of an <see cref="StoreAccess.Exclusive"/> store, by any name the save is reached.</summary>
public class StoreLockTests
{
    static FileStore Open(string folder, Log log) => new(folder, log, options: new FileStoreOptions { Access = StoreAccess.Exclusive });

    /// <summary>Two ways to reach one save: by the folder's own name, and by another.</summary>
    public static TheoryData<string> Names => ["the same folder", "a link to the folder", "a save file that links into the folder"];

    /// <summary>
    /// Makes the link the case needs and returns the second folder. The default arm links only
    /// save.txt, so the folders differ and the lock is shared only if it follows the file's link.
    /// </summary>
    static string SecondName(TempFolder dir, string how)
    {
        string first = dir["first"];
        switch (how)
        {
            case "the same folder": return first;
            case "a link to the folder":
                Directory.CreateSymbolicLink(dir["second"], first);
                return dir["second"];
            default:
                Directory.CreateDirectory(dir["second"]);
                File.CreateSymbolicLink(Path.Combine(dir["second"], "save.txt"), Path.Combine(first, "save.txt"));
                return dir["second"];
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ASecondStoreOnTheSameSaveReadsButNeverWritesUntilTheFirstLetsGo(string how)
    {
        using var dir = new TempFolder();
        var log = new Log();
        var first = Open(dir["first"], log);
        first.SetInt("LevelNumber", 22);
        first.Flush();
        string second = SecondName(dir, how);
        // Compared once the second store is disposed, so a write made while closing would show
        // too.
        var saved = File.ReadAllBytes(first.FilePath);

        using (var other = Open(second, log))
        {
            Assert.True(other.InUse);
            Assert.False(other.Saving);
            Assert.Equal(22, other.GetInt("LevelNumber", 0)); // it sees the first one's progress...
            other.SetInt("LevelNumber", 3);
            other.SetInt("CoinNumber", 9);
            Assert.False(other.Durable);                       // ...and never writes over it
        }
        Assert.Equal(saved, File.ReadAllBytes(first.FilePath));
        first.SetInt("LevelNumber", 23);
        first.Flush();
        Assert.True(first.Durable);

        first.Dispose();
        // The path that was refused above now gets the lock, and reads 23, flushed after the
        // second store had closed.
        using var next = Open(second, log);
        Assert.False(next.InUse);
        Assert.Equal(23, next.GetInt("LevelNumber", 0));
        next.SetInt("LevelNumber", 24);
        next.Flush();
        Assert.True(next.Durable);
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void AFreshFolderIsMadeToHoldTheLockSoTwoNewGamesCannotBothStart()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "a", "b");
        using var first = Open(folder, new Log());
        using var second = Open(folder, new Log());
        Assert.False(first.InUse);
        Assert.True(second.InUse);
        Assert.True(File.Exists(Path.Combine(folder, "save.txt.lock")));
        Assert.False(File.Exists(Path.Combine(folder, "save.txt"))); // nothing is written before the game writes
    }

    [Fact]
    public void WithoutALockAtFirstTheStoreTakesItBeforeItsFirstWrite()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["save"], "in the way");
        var log = new Log();
        using var store = Open(dir["save"], log);
        store.SetInt("LevelNumber", 2);
        store.Flush();
        Assert.False(store.Durable);

        // The folder can be made again, but another game got there first: this one must not write.
        File.Delete(dir["save"]);
        // Takes the lock while the first store, which could not get it at opening, is still open
        // without it.
        using var other = Open(dir["save"], new Log());
        Assert.False(other.InUse);
        // This write has to try for the lock again; finding it held turns InUse on and adds the
        // notice read below as the last one.
        store.SetInt("LevelNumber", 3);
        store.Flush();
        Assert.False(store.Durable);
        Assert.True(store.InUse);
        Assert.Equal("Progress cannot be saved: another copy of the game is using this save", store.Notices[^1].Text);
        Assert.False(File.Exists(Path.Combine(dir["save"], "save.txt")));
    }
}
