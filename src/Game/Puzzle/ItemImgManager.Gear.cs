using System.Numerics;
using Host;

// The gear reveal: the gear the pick makes pops up in front of the main camera, lights the effect
// variant its row names, flies off, and then the payload goes to the level script.
public partial class ItemImgManager
{
    /// <summary>Where the gear copy sits in front of the main camera, in the camera's frame.</summary>
    public static readonly Vector3 GearSpot = new(0f, 1f, 9.1f);
    static readonly Vector3 FlyOffSpot = new(-1.7f, 4f, 22f);
    Node flyingGear = null!;

    // The cells have gathered: hide the panel, pop the gear for the matching row.
    void PopGear()
    {
        gameImg.HidePanel(null);
        Node.LocalPosition = Vector3.Zero;

        var data = LevelData._levelData;
        var row = data.FindRow(itemIndexArray, out int rowIndex);
        // Every pick has a row with the game's tables; should one be missing, show "nothing made".
        int gearIndex = row != null ? row[^1] : LevelData.NoGear;
        var gear = Scene.Instantiate(data.itemPA[gearIndex]);
        // The outcome's first moment: found for the first time, the album marks it (in this frame, which copies anyway).
        if (row != null) OutcomeAlbum._album?.Reveal(data.level, data.wave, row[^2]);

        int variant = -1;
        if (data.level == 1 && data.wave == 3 && rowIndex >= 0) variant = rowIndex % 3;
        // "Orders before": culture comparisons may return any negative number, not just -1.
        else if (data.level == 1 && data.wave == 1 && rowIndex >= 0
                 && string.Compare(gear.Name, "22", StringComparison.CurrentCulture) < 0)
            variant = rowIndex <= 3 ? 0 : 3;
        if (variant >= 0) EffectKit.ShowVariant(gear, variant);

        var mainCam = Scene.FindWithTag(Tags.MainCamera)!;
        gear.SetParent(NodePlaces.GearHolder(mainCam), keepWorld: true);
        gear.LocalPosition = GearSpot;

        // The pop effect plays as one piece: itself (the gold flash) and its two child effects (the
        // sparks, then the ring of light). Reduced motion keeps only the sparks: no flash, no ring.
        var pop = NodePlaces.GearPop(mainCam);
        bool flashes = !Motion.Reduced(Scene);
        EffectKit.RunUnscaled(pop, alsoChildren: false);
        if (flashes) EffectKit.Play(pop);
        for (int i = 0; i < 2 && i < pop.ChildCount; i++)
        {
            EffectKit.RunUnscaled(pop.GetChild(i), alsoChildren: false);
            if (flashes || i == 0) EffectKit.Play(pop.GetChild(i));
        }

        if (LevelController._levelController.Levelnum > 0) gear.LocalScale *= 0.7f;
        var size = gear.LocalScale;
        gear.LocalScale = Vector3.Zero;
        Scene.Device.Sound.Play(SoundCue.GearPop);
        flyingGear = gear;
        Tweens.Scale(gear, size, 0.4f).SetEase(Ease.OutBack).SetIgnoreTimeScale().OnComplete(flyOff);
    }

    void FlyOff() => Tweens.LocalMove(flyingGear, FlyOffSpot, 0.35f).SetDelay(0.5f).SetIgnoreTimeScale().OnComplete(flownOff);

    void FlownOff()
    {
        Time.TimeScale = 1f;
        flyingGear.SetActive(false);
        flyingGear.LocalPosition = GearSpot;
        if (action.Count > 0) action.Invoke(itemIndexArray);
    }
}
