/*
 * Plays a 50-coin win into a purse that starts at 10, once only collecting and once also moving
 * on, and checks the stored total, the label, the level number and the win panel.
 */
using Host;

namespace Game.Tests.LevelFlow;

public class CoinPurseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddCoinFliesCoinsIntoThePurseWhichStoresEachShareAndMovesOnWhenAsked(bool isc)
    {
        var store = new MemoryStore();
        store.SetInt("CoinNumber", 10);
        var g = new GameHarness(store);
        g.Frames(2);
        var purse = CoinController._CoinController;
        var writes = new List<int>();
        // Added after the 10 is seeded, so the seed is not counted among the writes.
        store.Written.Add(w => { if (w.key == "CoinNumber") writes.Add(w.value); });

        Win.ShowPanel();
        purse.addCoin(50, g.Controller.Level, isc);
        Assert.False(Win.Panel.Node.Find("Btn")!.GetScript<Button>()!.Interactable);
        g.Seconds(1.2);

        Assert.Equal(60, purse.coinNum);
        Assert.Equal(60, store.GetInt("CoinNumber", 0));
        Assert.Equal(20, writes.Count);             // every coin's share is stored as it lands
        Assert.Equal(60, writes[^1]);
        Assert.Equal("60", NodePlaces.CoinText(purse.Node)!.Content);
        // With isc the level goes from 1 to 2 and the panel closes with its button freed; without
        // it the panel stays open, button locked.
        Assert.Equal(isc ? 2 : 1, g.Controller.Levelnum);
        Assert.Equal(!isc, Win.Panel.Node.ActiveSelf);
        Assert.Equal(isc, Win.Panel.Node.Find("Btn")!.GetScript<Button>()!.Interactable);
    }
}
