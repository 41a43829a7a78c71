using System.Diagnostics;
using Host;

// Usage: StoreWriter <folder> | StoreWriter hold <stage> <folder> | StoreWriter move|move-pause <earlier folder> <new folder>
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

// StoreWriter <folder>: prints "start <n>" with the level it found, then raises "LevelNumber" by one
// at a time (setting "CoinNumber" to three times it each time), waits for the store's writer and
// prints "durable <n>" once both are on disk. It runs until killed; the time limit only keeps an
// orphan from running forever if the test that started it dies.
// StoreWriter hold before-write|before-replace <folder>: makes one level durable ("durable <n>"), sets
// the next ("set <n>", once the store has raised Written for it), and holds the store's writer at
// that stage of its write ("held" from the writer's thread) until it is killed.
if (args.Length == 3 && args[0] == "hold" && args[1] is "before-write" or "before-replace")
{
    var stage = args[1] == "before-write" ? WriterStage.BeforeWrite : WriterStage.BeforeReplace;
    bool holding = false;
    var held = new FileStore(args[2], new Log { Echo = Console.Error }, options: new FileStoreOptions
    {
        Access = StoreAccess.Exclusive,
        WriterPause = at =>
        {
            if (!Volatile.Read(ref holding) || at != stage) return;
            Console.Out.WriteLine("held");
            Thread.Sleep(TimeSpan.FromSeconds(60));
        },
    });
    held.Written.Add(w =>
    {
        if (w.key == "LevelNumber") Console.Out.WriteLine($"set {w.value}");
    });
    int level = held.GetInt("LevelNumber", 0) + 1;
    held.SetInt("LevelNumber", level);
    held.SetInt("CoinNumber", level * 3);
    held.Flush();
    if (!held.Durable) { Console.Out.WriteLine($"failed {level}"); return 1; }
    Console.Out.WriteLine($"durable {level}");
    Volatile.Write(ref holding, true);
    held.SetInt("LevelNumber", level + 1);
    held.SetInt("CoinNumber", (level + 1) * 3);
    Thread.Sleep(TimeSpan.FromSeconds(60));
    return 0;
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreWriter <folder> | StoreWriter hold before-write|before-replace <folder>");
    return 2;
}

var log = new Log { Echo = Console.Error };
// Exclusive, as the game opens its save: the lock and the temporary files under test are the real ones.
var store = new FileStore(args[0], log, options: new FileStoreOptions { Access = StoreAccess.Exclusive });

int n = store.GetInt("LevelNumber", 0);
// A kill between the two sets leaves the coins one step behind; catch up first so the file is
// always either (n, 3n) or (n, 3(n - 1)).
store.SetInt("CoinNumber", n * 3);
Console.Out.WriteLine($"start {n}");
var clock = Stopwatch.StartNew();
while (clock.Elapsed < TimeSpan.FromSeconds(60))
{
    n++;
    store.SetInt("LevelNumber", n);
    store.SetInt("CoinNumber", n * 3);
    // The writer may take the two sets in one write or in two; either way the file is one of the two snapshots.
    store.Flush();
    if (!store.Durable) { Console.Out.WriteLine($"failed {n}"); return 1; }
    Console.Out.WriteLine($"durable {n}");
}
return 0;
