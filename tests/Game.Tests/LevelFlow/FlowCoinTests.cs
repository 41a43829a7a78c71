/*
 * Tests the coin purse alone in a bare scene, without levels or panels. Purse builds the node tree
 * and records the store's writes, and each test then runs a frame so the purse can start before it
 * is used.
 */
using Host;

namespace Game.Tests.LevelFlow;

public class FlowCoinTests
{
    static (Scene scene, HeadlessHost host, CoinController purse, Text label, List<(string, int)> writes) Purse(MemoryStore store)
    {
        var scene = new Scene(new SceneOptions { Store = store });
        scene.RethrowScriptErrors = true;
        var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
        var writes = new List<(string, int)>();
        // Listening begins before the purse is spawned, so its very first write is caught too.
        store.Written.Add(w => writes.Add(w));
        var coin = new Node("Coin");
        var num = new Node("CoinNum");
        num.SetParent(coin, false);
        var label = num.AddScript<Text>();
        new Node("Target").SetParent(coin, false);
        var purse = coin.AddScript<CoinController>();
        scene.Spawn(coin);
        return (scene, host, purse, label, writes);
    }

    [Fact]
    public void AFreshInstallStoresZeroBeforeTheFirstFrameAndShowsIt()
    {
        var (_, host, purse, label, writes) = Purse(new MemoryStore());
        Assert.Empty(writes);
        host.Frames(1);
        Assert.Equal([("CoinNumber", 0)], writes);
        Assert.Equal("0", label.Content);
        Assert.Same(purse, CoinController._CoinController);
    }

    [Fact]
    public void ReceivedCoinsAreAddedStoredAndShownAtOnce()
    {
        var store = new MemoryStore();
        // Seeded before Purse adds its listener, so this write is not in the list.
        store.SetInt("CoinNumber", 10);
        var (_, host, purse, label, writes) = Purse(store);
        host.Frames(1);
        purse.OnReceivedCoin(3);
        // The fallback of -1 cannot be mistaken for a stored total.
        Assert.Equal(13, store.GetInt("CoinNumber", -1));
        Assert.Equal(("CoinNumber", 13), writes[^1]);
        Assert.Equal("13", label.Content);
    }
}
