using Host;

/// <summary>
/// Owns the level being played: the level number in the store, the copy of the level template
/// for it, the camera's field of view, and the teardown and rebuild on a retry or a new level.
/// </summary>
public class LevelController : Script
{
    public const string LevelKey = "LevelNumber";
    /// <summary>The highest level number: far beyond any play, and far from where a 32-bit number wraps.</summary>
    public const int MaxLevel = 1_000_000_000;

    public int Levelnum = 1;
    // Set in the creation step, before anything reads it.
    public Node Level = null!;
    // Set by content as it builds the scene, before the creation step.
    public Node Levelnode = null!;
    public Node btn = null!;
    public bool _isstart;
    public int maxlevelnum = 2;
    // The singleton, one per scene (read from the scene this thread works in): set by its creation
    // step, before anyone reaches for it.
    public static LevelController _levelController
    {
        get => Scene.CurrentSingle<LevelController>()!;
        set => Scene.SetSingleOf(value);
    }
    /// <summary>Level teardown hook: the level's scripts unsubscribe themselves when it runs.</summary>
    public Hook action = new();

    protected override void OnCreate()
    {
        _levelController = this;
        SetLevel(GetLevel());
    }

    /// <summary>Template number for a level number: 1, 3, 5 … play template 1; 2, 4, 6 … template 2.</summary>
    public static int TemplateFor(int levelnum, int templates = 2)
    {
        int r = levelnum % templates;
        return r == 0 ? templates : r;
    }

    public int GetLevel()
    {
        Levelnum = Scene.Store.GetInt(LevelKey, 1);
        // A damaged or edited store can hold a number out of range: play the nearest end, leave the store alone.
        if (Levelnum < 1)
        {
            Log.Warn($"stored level number {Levelnum} is below 1; playing level 1");
            Levelnum = 1;
        }
        else if (Levelnum > MaxLevel)
        {
            Log.Warn($"stored level number {Levelnum} is above the highest, {MaxLevel}; playing level {MaxLevel}");
            Levelnum = MaxLevel;
        }
        WriteLabel();
        return TemplateFor(Levelnum, maxlevelnum);
    }

    static string TemplatePath(int template) => template == 1 ? "Levels/Level1" : template == 2 ? "Levels/Level2" : "Levels/Level" + template;

    /// <summary>
    /// While a panel waits: the copy of the level that its button rebuilds (the next one after a
    /// win, the same after a failure) is made ahead, off the game's thread, so the rebuild's frame
    /// only places it.
    /// </summary>
    public void CopyRebuildAhead(bool won)
    {
        int next = won && Levelnum < MaxLevel ? Levelnum + 1 : Levelnum;
        Scene.Resources.CopyAhead(TemplatePath(TemplateFor(next, maxlevelnum)));
    }

    public void SetLevel(int num)
    {
        var template = Scene.Resources.Load(TemplatePath(num));
        if (template == null) return;
        Level = Scene.Instantiate(template);
        Scene.Device.Sound.MusicSoft = false;
        Scene.Device.Sound.PlayMusic(MusicCue.Theme(num));
        FitView();
        // The level's own camera serves the board's pointer conversions and the HUD canvas.
        var levelCam = NodePlaces.LevelCamera(Level);
        gameImg.Board._camera = levelCam;
        MainPanel.Panel.Node.Parent!.GetScript<Canvas>()!.WorldCamera = levelCam;
    }

    // The screen the field of view was set for.
    int viewWidth, viewHeight;

    // The window may change shape during a level (resized, full screen): the view follows it.
    protected override void OnUpdate()
    {
        var s = Scene.Screen;
        if (s.Width != viewWidth || s.Height != viewHeight) FitView();
    }

    void FitView()
    {
        var s = Scene.Screen;
        (viewWidth, viewHeight) = (s.Width, s.Height);
        var mainCam = Scene.FindWithTag(Tags.MainCamera)?.GetScript<Camera>();
        if (mainCam != null) mainCam.FieldOfView = FieldOfViewFor(s.Width, s.Height);
    }

    /// <summary>clamp(H ÷ W ÷ 1.7786666 × 60, 60, 64): a 750 × 1334 portrait screen gets exactly 60 degrees.</summary>
    public static float FieldOfViewFor(int width, int height)
    {
        float v = (float)height / (float)width / 1.7786666f * 60f;
        return Math.Clamp(v, 60f, 64f);
    }

    public int getlevelnum() => TemplateFor(Levelnum, maxlevelnum);

    public void SaveLevel(int num) => Scene.Store.SetInt(LevelKey, num);

    public void NextLevel()
    {
        // At the highest level number the next level is that level again.
        if (Levelnum < MaxLevel) Levelnum++;
        MoveCircle._moveCircle.isCanMove = false;
        SaveLevel(Levelnum);
        RestartLevel();
        WriteLabel();
    }

    public void RestartLevel()
    {
        if (action.Count > 0) action.Invoke();
        LevelData._levelData.wave = 0;
        var oldCam = Scene.FindWithTag(Tags.MainCamera);
        if (oldCam != null) oldCam.Tag = Node.Untagged;
        var again = Scene.FindWithTag(Tags.MainCamera);
        if (again != null) Scene.Destroy(again);
        _isstart = false;
        Tweens.KillAll();
        Scene.Destroy(Level);
        int t = TemplateFor(Levelnum, maxlevelnum);
        LevelData._levelData.level = t - 1;
        SetLevel(t);
        MainPanel.Panel.Reset();
    }

    public void jumplevel(int newlevelnum)
    {
        // A number below 1 would index the tables at -1: store and play 1 instead (and the highest above it).
        Levelnum = Math.Clamp(newlevelnum, 1, MaxLevel);
        SaveLevel(Levelnum);
        RestartLevel();
        WriteLabel();
    }

    public void GameStart()
    {
        if (!_isstart) _isstart = true;
    }

    public void GameOver() => btn?.SetActive(true);

    void WriteLabel()
    {
        var text = NodePlaces.LevelLabel(Levelnode);
        if (text != null) text.Content = GameWording.LevelLabel(Levelnum);
    }
}
