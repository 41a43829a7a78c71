using Host;

namespace Host.Tests.Store;

/// <summary>
/// The store's writer thread as the game's thread sees it: a set returns at once, allocating
/// nothing, with its Written raised in order; the disk's answer comes only when the game's thread
/// delivers it (the host does, each step); changes that come during a write go into one more
/// write; and disposing waits for the writer before the lock goes.
/// </summary>
// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class StoreWriterTests
{
    /// <summary>Holds the writer at <paramref name="stage"/> while <see cref="Held"/> is set; counts the writes that reach the stage.</summary>
    sealed class Hold(WriterStage stage) : IDisposable
    {
        readonly ManualResetEventSlim open = new(true);
        int writes;
        public bool Held { set { if (value) open.Reset(); else open.Set(); } }
        public int Writes => Volatile.Read(ref writes);
        public readonly SemaphoreSlim Reached = new(0);

        public void Pause(WriterStage at)
        {
            if (at != stage) return;
            Interlocked.Increment(ref writes);
            Reached.Release();
            open.Wait(TimeSpan.FromSeconds(30));
        }

        public void Dispose() => open.Set();
    }

    static FileStore Open(string folder, Hold? hold = null, StoreAccess access = StoreAccess.Exclusive, Log? log = null) =>
        new(folder, log ?? new Log(), options: new FileStoreOptions { Access = access, WriterPause = hold == null ? null : hold.Pause });

    [Fact]
    public void ASetOnTheGamesThreadAllocatesNothingOnceItsKeyIsKnown()
    {
        using var dir = new TempFolder();
        using var store = Open(dir.Path);
        string[] keys = ["LevelNumber", "CoinNumber", "gearwright.sound.volume"];
        int reports = 0;
        store.Reported.Add(_ => reports++);
        // The first writes start the writer's thread and size its lists.
        for (int i = 0; i < 20; i++)
        {
            foreach (var k in keys) store.SetInt(k, i);
            store.Flush();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            store.SetInt(keys[i % keys.Length], 100 + i);
            store.Deliver();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        store.Flush();
        Assert.True(store.Durable);
        Assert.True(reports > 20, $"{reports} reports");
        var again = new FileStore(dir.Path, new Log());
        Assert.Equal((598, 599, 597), (again.GetInt("LevelNumber", 0), again.GetInt("CoinNumber", 0), again.GetInt("gearwright.sound.volume", 0)));
    }

    [Fact]
    public void WrittenIsRaisedInsideTheSetAndTheDisksAnswerOnlyWhenTheGameDeliversIt()
    {
        using var dir = new TempFolder();
        using var hold = new Hold(WriterStage.BeforeWrite) { Held = true };
        using var store = Open(dir.Path, hold);
        var written = new List<(string, int)>();
        var reports = new List<(StoreReport report, int thread)>();
        store.Written.Add(w => written.Add(w));
        store.Reported.Add(r => reports.Add((r, Environment.CurrentManagedThreadId)));

        store.SetInt("LevelNumber", 2);
        Assert.True(hold.Reached.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the writer never started its write");
        // Everything else comes while the first write is held: one more write takes it all.
        store.SetInt("CoinNumber", 5);
        store.SetInt("LevelNumber", 3);
        store.SetInt("CoinNumber", 9);

        Assert.Equal([("LevelNumber", 2), ("CoinNumber", 5), ("LevelNumber", 3), ("CoinNumber", 9)], written);
        Assert.Equal(4, store.Version);
        Assert.False(store.Durable);
        Assert.False(File.Exists(store.FilePath));

        hold.Held = false;
        store.WaitForWriter();
        Assert.Equal(2, hold.Writes);
        Assert.Empty(reports);          // written, but not yet told: that is the game's thread's to collect
        Assert.False(store.Durable);

        store.Deliver();
        // The second write's report says all the first one's did, so it stands for both.
        Assert.Equal([(new StoreReport(4, true), Environment.CurrentManagedThreadId)], reports);
        Assert.True(store.Durable);
        var again = new FileStore(dir.Path, new Log());
        Assert.Equal((3, 9), (again.GetInt("LevelNumber", 0), again.GetInt("CoinNumber", 0)));
    }

    [Fact]
    public void TheHostDeliversTheWritersReportsAtItsNextStep()
    {
        using var dir = new TempFolder();
        using var store = Open(dir.Path);
        var scene = new Scene(new SceneOptions { Store = store });
        var host = new HeadlessHost(scene);
        var reports = new List<StoreReport>();
        store.Reported.Add(reports.Add);

        store.SetInt("LevelNumber", 4);
        store.WaitForWriter();
        Assert.Empty(reports);
        host.Step();
        Assert.Equal([new StoreReport(1, true)], reports);
        Assert.True(store.Durable);
    }

    [Fact]
    public void TheWritersTroubleIsNoticedOnTheGamesThreadWhenItIsDelivered()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["save"], "in the way");
        var log = new Log();
        using var store = Open(dir["save"], access: StoreAccess.Shared, log: log);
        var heard = new List<StoreNotice>();
        store.Noticed.Add(heard.Add);

        store.SetInt("LevelNumber", 2);
        store.WaitForWriter();
        Assert.Empty(heard);
        Assert.Equal(0, log.WarningCount);
        Assert.True(store.Saving);      // as far as the game knows yet

        store.Deliver();
        Assert.Equal([new StoreNotice(StoreTrouble.CannotWrite, "Progress cannot be saved: the save folder cannot be used")], heard);
        Assert.Equal(1, log.WarningCount);
        Assert.False(store.Saving);
        Assert.False(store.Durable);
    }

    [Fact]
    public async Task DisposingWaitsForTheWriterBeforeTheLockGoes()
    {
        using var dir = new TempFolder();
        using var hold = new Hold(WriterStage.BeforeReplace) { Held = true };
        var store = Open(dir.Path, hold);
        store.SetInt("LevelNumber", 7);
        store.SetInt("CoinNumber", 21);
        Assert.True(hold.Reached.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken), "the writer never started its write");
        using (var meanwhile = Open(dir.Path))
            Assert.True(meanwhile.InUse);

        // Let the writer go only once the dispose waits for it.
        var release = Task.Run(async () =>
        {
            await Task.Delay(50, TestContext.Current.CancellationToken);
            hold.Held = false;
        }, TestContext.Current.CancellationToken);
        store.Dispose();
        await release;

        // The write that was held when the dispose began is whole on disk, and the lock is free.
        using var next = Open(dir.Path);
        Assert.False(next.InUse);
        Assert.Equal((7, 21), (next.GetInt("LevelNumber", 0), next.GetInt("CoinNumber", 0)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }
}
