using Qor;

/// <summary>The level-failed panel; hides itself when created; its button restarts the level.</summary>
public class Fail : FailComponents
{
    public static Fail Panel => UIManager.GetPanel<Fail>();
    public static UIPanel ShowPanel(params object[] args) => Panel.Show(args);
    public static UIPanel HidePanel(object? arg = null) => Panel.Hide(arg);

    protected override void OnCreate()
    {
        base.OnCreate();
        Hide(null);
    }

    // As on the Win panel: a collection that is due is taken while this one waits.
    protected override void LShow()
    {
        base.LShow();
        Scene.Device.Sound.Play(SoundCue.Fail);
        Scene.Device.Sound.PlayMusic(MusicCue.FailSting);
        LevelController._levelController.CopyRebuildAhead(won: false);
        Host.QuietCollections.Request();
    }

    /// <summary>
    /// Called by the base OnCreate right after it finds BtnBtn; any earlier, the field would still
    /// be null.
    /// </summary>
    protected override void BindButtonEvent() => BtnBtn.OnClick.Add(OnBtnBtnClick);

    void OnBtnBtnClick()
    {
        Scene.Device.Sound.Play(SoundCue.RetryLevel);
        LevelController._levelController.RestartLevel();
        Hide(null);
    }
}
