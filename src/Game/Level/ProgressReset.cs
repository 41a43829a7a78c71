using System.Numerics;
using Host;

/// <summary>
/// Puts the player's progress back to the start: level 1 and no coins, through the game's own
/// paths (the level controller's jump and the coin purse's store-and-show), so neither keeps the
/// old number in memory to write back later. Whatever the old level had open is closed first
/// (the board, the Win or Fail panel, the battle's joystick, a frozen world), as a fresh start
/// would find it. Nothing else in the store is touched: the player's settings stay, and the album's
/// found outcomes too, unless the player chose to clear the album as well.
/// <para>
/// Asked for from outside the game's frame (the pause overlay), it runs at the next update, inside
/// a frame, as the game's own buttons do.
/// </para>
/// </summary>
public class ProgressReset : Script
{
    // One per scene, as the game's singletons are.
    public static ProgressReset? _progressReset
    {
        get => Scene.CurrentSingle<ProgressReset>();
        set => Scene.SetSingleOf(value);
    }

    bool requested, clearAlbum;

    /// <summary>The scene's progress reset (made on first call: one per scene).</summary>
    public static ProgressReset Attach(Scene scene) =>
        scene.FindScript<ProgressReset>() ?? scene.CreateNode("ProgressReset").AddScript<ProgressReset>();

    protected override void OnCreate() => _progressReset = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Scene.Single<ProgressReset>(), this)) Scene.SetSingle<ProgressReset>(null);
    }

    /// <summary>Asks for the reset; it runs at the next update.</summary>
    public void Request() => Request(alsoAlbum: false);

    /// <summary>Asks for the reset, the album's found outcomes cleared too when <paramref name="alsoAlbum"/>; it runs at the next update.</summary>
    public void Request(bool alsoAlbum)
    {
        requested = true;
        clearAlbum = alsoAlbum;
    }

    public bool Pending => requested;

    protected override void OnUpdate()
    {
        if (!requested) return;
        requested = false;
        Run(clearAlbum);
    }

    /// <summary>Resets now (call inside a frame); <paramref name="alsoAlbum"/>: the album's found outcomes go too.</summary>
    public void Run(bool alsoAlbum = false)
    {
        Time.TimeScale = 1f;
        gameImg.Board.Abort();
        if (Fail.Panel.Node.ActiveSelf) Fail.HidePanel(null);
        if (Win.Panel.Node.ActiveSelf) Win.HidePanel(null);
        Win.Panel.setbtn(true);
        if (MoveCircle._moveCircle != null) MoveCircle._moveCircle.isCanMove = false;

        // The level controller stores 1 and rebuilds level 1 (killing every pending step of the old one).
        LevelController._levelController.jumplevel(1);
        var purse = CoinController._CoinController;
        if (purse != null)
        {
            purse.coinNum = 0;
            purse.SetCoin();
        }
        else Scene.Store.SetInt(CoinController.CoinKey, 0);
        if (alsoAlbum) OutcomeAlbum._album?.Clear();
        Log.Info("progress reset: level 1, 0 coins");
    }
}
