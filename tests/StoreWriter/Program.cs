using System.Diagnostics;
using Host;

// Usage: StoreWriter <folder>
// Prints "start <n>" with the level it found, then raises "LevelNumber" by one per write (and sets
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
