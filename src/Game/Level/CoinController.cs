using System.Globalization;
using Host;
using Korv.CoinTween;

/// <summary>
/// The coin purse: keeps the coin total in the store, shows it on the HUD, and carries the step
/// from the Win panel to the next level. Its node: child 0 shows the total, child 1 is where
/// flying coins head for.
/// </summary>
public class CoinController : Script
{
    public const string CoinKey = "CoinNumber";

    public int coinNum;
    // Set by content as it builds the scene, before the creation step.
    public CoinTweenPanel coinTweenPanel = null!;
    // The singleton, one per scene (read from the scene this thread works in): set by its creation
    // step, before anyone reaches for it.
    public static CoinController _CoinController
    {
        get => Scene.CurrentSingle<CoinController>()!;
        set => Scene.SetSingleOf(value);
    }

    protected override void OnStart()
    {
        _CoinController = this;
        GetCoin();
        SetCoin();
        coinTweenPanel?.onReceivedCoin.Add(OnReceivedCoin);
    }

    protected override void OnDestroy() => coinTweenPanel?.onReceivedCoin.Remove(OnReceivedCoin);

    public void GetCoin() => coinNum = Scene.Store.GetInt(CoinKey, 0);

    public void SaveCoin(int num) => Scene.Store.SetInt(CoinKey, num);

    /// <summary>Stores the total and shows it.</summary>
    public void SetCoin()
    {
        SaveCoin(coinNum);
        var text = NodePlaces.CoinText(Node);
        if (text != null) text.Content = coinNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Handler for coins arriving from the coin fly effect: added, stored and shown at once.</summary>
    public void OnReceivedCoin(int amount)
    {
        coinNum += amount;
        SetCoin();
    }

    /// <summary>Launches coins from <paramref name="t"/> to the purse; connected to the coin fly effect separately.</summary>
    public void addCoin(int num, Node t, bool isc)
    {
        Win.Panel.setbtn(false);
        coinTweenPanel.ShowCoins(t.Position, NodePlaces.CoinTarget(Node), num, 0, () =>
        {
            if (!isc) return;
            Win.HidePanel(null);
            LevelController._levelController.NextLevel();
            Win.Panel.setbtn(true);
        }, 1f);
    }

    /// <summary>The Win panel's button: one second later (game time) the next level is built.</summary>
    public void NextLevel()
    {
        Tweens.Delay(1f, () =>
        {
            Win.HidePanel(null);
            LevelController._levelController.NextLevel();
            Win.Panel.setbtn(true);
        });
    }

    public int getnum() => 50;
}
