using Qor;

/// <summary>The level-won panel; hides itself when created and waits for its ShowPanel.</summary>
public class Win : WinComponents
{
    public static Win Panel => UIManager.GetPanel<Win>();
    public static UIPanel ShowPanel(params object[] args) => Panel.Show(args);
    public static UIPanel HidePanel(object? arg = null) => Panel.Hide(arg);

    protected override void OnCreate()
    {
        base.OnCreate();
        Hide(null);
    }

    // Nothing moves while the panel waits for its tap: the runtime's collection, when one is due,
    // is taken now rather than in the next level's rebuild or play.
    protected override void LShow()
    {
        base.LShow();
        Scene.Device.Sound.PlayMusic(MusicCue.WinSting);
        LevelController._levelController.CopyRebuildAhead(won: true);
        Host.QuietCollections.Request();
    }

    protected override void BindButtonEvent() => BtnBtn.OnClick.Add(OnBtnBtnClick);

    public void setbtn(bool isc) => BtnBtn.Interactable = isc;

    void OnBtnBtnClick()
    {
        // Disabled first, so a second click before the level changes does nothing.
        Panel.BtnBtn.Interactable = false;
        Scene.Device.Sound.Play(SoundCue.NextLevel);
        Hide(null);
        CoinController._CoinController.NextLevel();
    }
}
