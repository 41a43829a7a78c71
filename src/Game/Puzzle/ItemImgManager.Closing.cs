using System.Numerics;
using Host;

// The submit click and the closing animation: the board spins and flies towards the spot where
// the gear will pop while its picked cells gather in its middle, shrinking into the gear.
public partial class ItemImgManager
{
    // The closing's and the gear reveal's timed steps, made once with the board, so a submit makes
    // no closure; the gear on its way is kept in flyingGear.
    readonly Action close, popGear, flyOff, flownOff;
    readonly Func<float> getFade;
    readonly Action<float> setFade;
    float fade = 1f;

    public ItemImgManager()
    {
        close = Close;
        popGear = PopGear;
        flyOff = FlyOff;
        flownOff = FlownOff;
        getFade = () => fade;
        setFade = SetFade;
        for (int columns = 1; columns <= PresizedColumns; columns++) Picks(columns);
    }

    /// <summary>The submit button's click: closes the board, shows the gear and then reports the payload.</summary>
    public void Submit()
    {
        Scene.Device.Sound.Play(SoundCue.Submit);
        Scene.Device.Sound.MusicSoft = false;
        StopPicking();
        for (int i = 0; i < arrayLength; i++)
        {
            var cell = Node.GetChild(i);
            if (Array.IndexOf(itemIndexArray, cell.GetScript<ItemImg>()!.num) < 0) cell.SetActive(false);
        }
        Tweens.Delay(0.2f, close, ignoreTimeScale: true);
    }

    /// <summary>What a submit and an abort share: the board takes no more picks (button, hints and line drawing off).</summary>
    void StopPicking()
    {
        btn.Node.SetActive(false);
        guide.SetActive(false);
        guidetext.Node.SetActive(false);
        guidenum = 0;
        isDrawLine = false;
    }

    // Where the board rests between boards, read when it is made (at the first board: its panel
    // starts hidden): an aborted board goes back there; one never shown never moved.
    Vector3 restPosition;
    Quaternion restRotation;
    bool restKnown;

    /// <summary>
    /// Closes the board, open or closing, without reporting any pick (a progress reset): no more
    /// picks, its line and its own motion stopped, back where it rests between boards, the panel hidden.
    /// </summary>
    public void Abort()
    {
        StopPicking();
        linenode.SetActive(false);
        Tweens.KillOf(Node);
        if (restKnown)
        {
            Node.LocalPosition = restPosition;
            Node.LocalRotation = restRotation;
        }
        var panel = gameImg.Panel;
        if (panel.Node.ActiveSelf) gameImg.HidePanel(null);
    }

    // 0.2 s after the click: spin the board, fly it towards the gear's spot, gather the cells. With
    // reduced motion the board fades out as it flies instead of spinning; the gear pops at the same moment.
    void Close()
    {
        linenode.SetActive(false);
        var board = Node;
        if (Motion.Reduced(Scene))
        {
            fade = 1f;
            Tweens.To(getFade, setFade, 0f, FadeSeconds).SetIgnoreTimeScale().SetTarget(board);
        }
        else Tweens.LocalRotateBy(board, new Vector3(0f, 0f, -720f), 1.5f).SetIgnoreTimeScale();
        Tweens.LocalMove(board, FlightTarget(), 0.8f).SetIgnoreTimeScale();
        for (int i = 0; i < arrayLength; i++)
        {
            var cell = board.GetChild(i);
            // Smaller than the gear they make, so they end inside it on screen (the next board
            // lays its cells out at full size again).
            Tweens.Scale(cell, new Vector3(GatheredScale), 0.8f).SetIgnoreTimeScale();
            var t = Tweens.LocalMove(cell, Vector3.Zero, 0.8f).SetIgnoreTimeScale();
            if (i == arrayLength - 1) t.OnComplete(popGear);
        }
    }

    /// <summary>How long the board takes to fade out with reduced motion (shorter than the gathering, 0.8 s).</summary>
    public const float FadeSeconds = 0.6f;

    // The shown cells, background and picture alike, at the fade's opacity (the next board's
    // layout makes every cell opaque again).
    void SetFade(float a)
    {
        fade = a;
        var board = Node;
        for (int i = 0; i < arrayLength && i < board.ChildCount; i++)
        {
            var cell = board.GetChild(i);
            if (!cell.ActiveSelf) continue;
            var bg = cell.GetScript<Image>()!;
            bg.Color = bg.Color.WithAlpha(a);
            var pic = NodePlaces.CellPicture(cell).GetScript<Image>()!;
            pic.Color = pic.Color.WithAlpha(a);
        }
    }

    /// <summary>The picked cells' scale when they reach the gear's spot.</summary>
    public const float GatheredScale = 0.3f;

    /// <summary>
    /// Where the board flies: the point of the UI plane that covers, on screen, the spot where the
    /// gear will pop, in the board parent's frame. When the ray misses the plane it flies to the
    /// canvas centre.
    /// </summary>
    Vector3 FlightTarget()
    {
        var board = Node;
        var parent = board.Parent!;
        var plane = parent.Parent!.Parent!;
        var mainCam = Scene.FindWithTag(Tags.MainCamera)!;
        // The gear's spot is in the camera's frame (the gear is held by a child of the camera).
        var p = mainCam.TransformPoint(GearSpot);
        var s = mainCam.GetScript<Camera>()!.WorldToScreenPoint(p);
        if (!Ui.ScreenPointToWorldPointInRectangle(plane, new Vector2(s.X, s.Y), _camera, out var w))
            w = plane.Position;
        var local = parent.InverseTransformPoint(w);
        return new Vector3(local.X, local.Y, 0f);
    }
}
