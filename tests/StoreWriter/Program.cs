using System.Diagnostics;
using Host;

// Usage: StoreWriter <folder> | StoreWriter move|move-pause <earlier folder> <new folder>
// The move: prints "start", moves the earlier save folder by copying (as across disks), then
// prints "moved <folder in use>". move-pause makes the file "copied" beside the new folder once the
// copy is whole, and then waits (up to a minute, to be killed) before it renames the copy into place.
if (args.Length == 3 && args[0] is "move" or "move-pause")
{
    Console.Out.WriteLine("start");
    Action? pause = args[0] == "move-pause" ? () =>
    {
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args[2]))!, "copied"), "");
        Thread.Sleep(TimeSpan.FromSeconds(60));
    } : null;
    var choice = SaveFolderMove.Settle(args[1], args[2], mayMove: true, "save.txt", copyOnly: true, pause);
    Console.Out.WriteLine($"moved {choice.Folder}");
    return 0;
}

// The writer: prints "start <n>" with the level it found, then raises "LevelNumber" by one per write (and sets
// "CoinNumber" to three times it after each), printing "stored <n>" once a level write is durable.
// It runs until killed; the time limit only keeps an orphan from running forever if the test that
// started it dies.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter <folder>");
    return 2;
}

var log = new Log { Echo = Console.Error };
// Exclusive, as the game opens its save: the lock and the temporary files under test are the real ones.
var store = new FileStore(args[0], log, options: new FileStoreOptions { Access = StoreAccess.Exclusive });
store.Written.Add(w =>
{
    if (w.key == "LevelNumber") Console.Out.WriteLine($"stored {w.value}");
});

int n = store.GetInt("LevelNumber", 0);
// A kill between the two writes leaves the coins one step behind; catch up first so the file is
// always either (n, 3n) or (n, 3(n - 1)).
store.SetInt("CoinNumber", n * 3);
Console.Out.WriteLine($"start {n}");
var clock = Stopwatch.StartNew();
while (clock.Elapsed < TimeSpan.FromSeconds(60))
{
    n++;
    store.SetInt("LevelNumber", n);
    if (!store.Durable) { Console.Out.WriteLine($"failed {n}"); return 1; }
    store.SetInt("CoinNumber", n * 3);
}
return 0;
