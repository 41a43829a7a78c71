/*
 * Exercises the vibration switch, its button and the haptic calls behind them on a bare stage
 * instead of the full game. VibratorManager holds its state statically, so a test starts by
 * resetting it, then builds a stage and binds its scene, either directly or through ButtonRig.
 * After that, taps or direct calls go in, and the checks read the stored key, the button's sprite,
 * the listener count and the stage's list of haptics played.
 */
using Content;
using Host;
using Vibration;

namespace Game.Tests.Panels;

public class EffectsVibrationTests
{
    /// <summary>
    /// Holds a stage with the vibration button under a sized "Settings" node. The device model and
    /// the store are constructor arguments because both must be in place before the button is
    /// attached and decides what to show.
    /// </summary>
    sealed class ButtonRig
    {
        public readonly EffectsStage Stage;
        public readonly Node Button;
        public readonly VibratorBtnUI Ui;
        public readonly Image Img;

        public ButtonRig(string model = "Desktop", MemoryStore? store = null)
        {
            // Comes before the stage is built, so that a switch value or listener left in the
            // static manager by an earlier test can't leak into this one.
            VibratorManager.ResetForFreshInstall();
            Stage = new EffectsStage(deviceModel: model, store: store);
            var settings = Stage.Node("Settings");
            settings.AddScript<RectLayout>().SizeDelta = new System.Numerics.Vector2(200, 200);
            Button = EffectsContent.AttachVibratorButton(settings);
            Ui = Button.GetScript<VibratorBtnUI>()!;
            Img = Button.GetScript<Image>()!;
            Stage.Frames(1);
        }
    }

    [Fact]
    public void AFreshInstallShowsOnAndTapsFlipTheStoredSwitch()
    {
        var rig = new ButtonRig();
        Assert.Same(rig.Ui.vibratorOnSprite, rig.Img.Sprite);
        // Being on by default is not written to the store; the key first appears with a tap.
        Assert.False(rig.Stage.Store.HasKey("VibratorEnable"));

        rig.Stage.Tap(rig.Button);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, rig.Stage.Store.GetInt("VibratorEnable", -1));
        Assert.Same(rig.Ui.vibratorOffSprite, rig.Img.Sprite);
        Assert.Empty(rig.Stage.Haptics); // no tick when turned off

        rig.Stage.Tap(rig.Button);
        Assert.Equal(1, rig.Stage.Store.GetInt("VibratorEnable", -1));
        Assert.Same(rig.Ui.vibratorOnSprite, rig.Img.Sprite);
        Assert.Equal(["Selection"], rig.Stage.Haptics);
    }

    [Fact]
    public void AStoredOffShowsOffAndANewSceneReadsItsOwnStore()
    {
        var stored = new MemoryStore();
        stored.SetInt("VibratorEnable", 0);
        var rig = new ButtonRig(store: stored);
        Assert.Same(rig.Ui.vibratorOffSprite, rig.Img.Sprite);
        Assert.False(VibratorManager.VibratorEnable);

        // A later scene on an empty store starts as a fresh install, whatever the last one held.
        var next = new EffectsStage();
        VibratorManager.Bind(next.Scene);
        Assert.True(VibratorManager.VibratorEnable);
        // The earlier rig's button was not destroyed, yet it no longer counts as a listener once
        // the manager is bound to the new scene.
        Assert.Equal(0, VibratorManager.ListenerCount);
    }

    [Fact]
    public void UpdateTriggerVibratesAtMostOncePerInterval()
    {
        VibratorManager.ResetForFreshInstall();
        var s = new EffectsStage();
        VibratorManager.Bind(s.Scene);
        var times = new List<float>();
        for (int i = 0; i < 130; i++) // a little over 2 s
        {
            s.Frames(1);
            int before = s.Haptics.Count;
            VibratorManager.UpdateTrigger(HapticKind.LightImpact, 0.5f);
            if (s.Haptics.Count > before) times.Add(s.Scene.Clock.Time);
        }
        // With the limit counted from time 0, plays fall near 0.5, 1.0, 1.5 and 2.0 s, which makes
        // four in about 2.17 s.
        Assert.Equal(4, times.Count);
        Assert.True(times[0] >= 0.5f);
        // The small allowance absorbs float rounding when two clock times are subtracted.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] >= 0.5f - 1e-4f);
        Assert.All(s.Haptics, h => Assert.Equal("LightImpact", h));
    }

    [Fact]
    public void WithTheSwitchOffNothingPlaysButTheRateLimitStillMoves()
    {
        VibratorManager.ResetForFreshInstall();
        var s = new EffectsStage();
        VibratorManager.Bind(s.Scene);
        VibratorManager.VibratorEnable = false;
        VibratorManager.Trigger(HapticKind.Success);
        s.Seconds(0.6);
        VibratorManager.UpdateTrigger(HapticKind.Success, 0.5f); // sends nothing, stamps 0.6
        Assert.Empty(s.Haptics);

        VibratorManager.VibratorEnable = true;
        s.Seconds(0.2);
        VibratorManager.UpdateTrigger(HapticKind.Success, 0.5f);
        // At 0.8 s just 0.2 s have passed since the silent call at 0.6 s. Had that call left the
        // stamp alone, this one would have played.
        Assert.Empty(s.Haptics);
        s.Seconds(0.35);
        VibratorManager.UpdateTrigger(HapticKind.Success, 0.5f);
        // At about 1.15 s the gap from the stamp is 0.55 s, so the call gets through.
        Assert.Equal(["Success"], s.Haptics);
    }

    [Theory]
    [InlineData("iPad8,1", false)]
    [InlineData("iPod9,1", false)]
    [InlineData("iPhone12,1", true)]
    [InlineData("Desktop", true)]
    public void TheButtonHidesItselfOnTabletsAndMusicPlayers(string model, bool shown)
    {
        var rig = new ButtonRig(model);
        Assert.Equal(shown, rig.Button.ActiveSelf);
        Assert.Equal(!shown, VibratorManager.IsiPadOriPod());
        // A hidden button must not stay subscribed either, hence 0 listeners on the tablet and
        // music player models.
        Assert.Equal(shown ? 1 : 0, VibratorManager.ListenerCount);
    }

    [Fact]
    public void ADestroyedButtonStopsListening()
    {
        var rig = new ButtonRig();
        Assert.Equal(1, VibratorManager.ListenerCount);
        rig.Stage.Scene.Destroy(rig.Button);
        rig.Stage.Frames(1);
        Assert.Equal(0, VibratorManager.ListenerCount);
        var shown = rig.Img.Sprite;
        VibratorManager.Switch(); // must not reach the dead button
        Assert.Same(shown, rig.Img.Sprite);
    }

    sealed class BrokenHaptics : IHaptics
    {
        public void Play(HapticKind kind) => throw new InvalidOperationException("motor missing");
        public void StartContinuous(float intensity, float sharpness, float duration, HapticKind fallback, object? owner) { }
        public void StopContinuous() { }
    }

    [Fact]
    public void AFailingHapticIsLoggedAndSwallowed()
    {
        VibratorManager.ResetForFreshInstall();
        var s = new EffectsStage();
        s.Scene.Device.Haptics = new BrokenHaptics();
        VibratorManager.Bind(s.Scene);
        VibratorManager.Trigger(HapticKind.Selection);
        // The exception must not escape Trigger; its message turns up once in the scene's log as
        // an error.
        Assert.Equal(1, s.Scene.Log.CountOf("Error:motor missing"));
    }

    [Fact]
    public void ContinuousVibrationIgnoresTheSwitch()
    {
        VibratorManager.ResetForFreshInstall();
        var s = new EffectsStage();
        VibratorManager.Bind(s.Scene);
        VibratorManager.VibratorEnable = false;
        VibratorManager.StartContinuousVibration(0.5f, 0.25f, 2f, HapticKind.HeavyImpact, null);
        VibratorManager.StopContinuousVibration();
        // The switch is off, yet both calls arrive, with intensity, sharpness and duration in that
        // order.
        Assert.Equal(["continuous 0.5 0.25 2", "stop"], s.Haptics);
    }
}

