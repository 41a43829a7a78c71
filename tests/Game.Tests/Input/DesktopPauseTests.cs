using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// Pausing holds the whole game still — tweens (scaled and unscaled), bodies, timers, delayed
/// destroys, updates and the clock — and resuming continues exactly where it was: a paused run
/// ends up identical to a twin that never paused, frame for frame of game time.
/// </summary>
public sealed class DesktopPauseTests
{
    sealed class Counter : Script
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    /// <summary>A small moving world: one of everything that advances with the frame.</summary>
    sealed class World
    {
        public readonly Scene Scene = new();
        public readonly HeadlessHost Host;
        public readonly Node Mover, Spinner, Ball, Doomed;
        public readonly Counter Counter;
        public int Fired;

        public World()
        {
            Host = new HeadlessHost(Scene, 1f / 60f, 750, 1334);
            Mover = Scene.CreateNode("mover");
            Scene.Tweens.Move(Mover, new Vector3(10, 0, 0), 4f);
            Spinner = Scene.CreateNode("spinner");
            Scene.Tweens.LocalRotateBy(Spinner, new Vector3(0, 0, -720), 5f).SetIgnoreTimeScale();
            Ball = Scene.CreateNode("ball");
            Ball.Position = new Vector3(0, 50, 0);
            Ball.AddScript<SphereCollider>();
            Ball.AddScript<Rigidbody>();
            Scene.Tweens.Delay(3f, () => Fired++);
            Doomed = Scene.CreateNode("doomed");
            Scene.Destroy(Doomed, 2.5f);
            Counter = Scene.CreateNode("counter").AddScript<Counter>();
        }

        public string Snapshot() =>
            $"{Mover.Position} {Spinner.LocalRotation} {Ball.Position} fired={Fired} doomed={Doomed.IsDestroyed} " +
            $"updates={Counter.Updates} t={Scene.Clock.Time} real={Scene.Clock.UnscaledTime} frames={Scene.Clock.FrameCount} scale={Scene.Clock.TimeScale}";
    }

    public enum Pause { FocusLost, Escape }
    public enum Resume { FocusBack, Escape, ClickResume, EnterOnResume }

    public static TheoryData<Pause, Resume> Ways => new()
    {
        { Pause.FocusLost, Resume.FocusBack },
        { Pause.Escape, Resume.Escape },
        { Pause.Escape, Resume.ClickResume },
        { Pause.Escape, Resume.EnterOnResume },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_paused_game_advances_nothing_and_resumes_exactly_where_it_was(Pause pause, Resume resume)
    {
        var twin = new World();
        var w = new World();
        twin.Host.Frames(40);
        w.Host.Frames(40);
        Assert.Equal(twin.Snapshot(), w.Snapshot());

        if (pause == Pause.FocusLost) w.Scene.Input.Focused = false;
        else w.Host.Input.KeyTap(Key.Escape);
        w.Host.Step();
        Assert.True(w.Host.Controls.Paused);
        var frozen = w.Snapshot();
        long frozenFrames = w.Scene.Clock.FrameCount;
        // Long enough for every timer, tween and the delayed destroy to have fired had time run on.
        w.Host.Seconds(6);
        Assert.Equal(frozen, w.Snapshot());
        Assert.Equal(1f, w.Scene.Clock.TimeScale);

        switch (resume)
        {
            case Resume.FocusBack: w.Scene.Input.Focused = true; break;
            case Resume.Escape: w.Host.Input.KeyTap(Key.Escape); break;
            case Resume.ClickResume: w.Host.Input.Tap(HostControls.PauseLayout(w.Scene.Screen).Resume.Center); break;
            case Resume.EnterOnResume: w.Host.Input.KeyTap(Key.Enter); break;
        }
        Assert.True(w.Host.Until(() => !w.Host.Controls.Paused, 1));
        // Focus coming back resumes in that very frame; the overlay's ways hold that frame back.
        Assert.InRange(w.Scene.Clock.FrameCount - frozenFrames, 0, 1);

        // Both now run the same game frames: the paused one must land on the very same state.
        twin.Host.Frames(200);
        while (w.Scene.Clock.FrameCount < twin.Scene.Clock.FrameCount) w.Host.Step();
        Assert.Equal(twin.Snapshot(), w.Snapshot());
        Assert.Equal(1, w.Fired);
        Assert.True(w.Doomed.IsDestroyed);
    }

    [Fact]
    public void With_pause_on_focus_loss_off_the_game_runs_on_unfocused()
    {
        var w = new World();
        w.Host.Controls.PauseOnFocusLoss = false;
        w.Scene.Input.Focused = false;
        w.Host.Frames(30);
        Assert.False(w.Host.Controls.Paused);
        Assert.Equal(30, w.Counter.Updates);
    }

    /// <summary>A game button covering the whole screen, under the overlay's buttons.</summary>
    static (World w, List<int> clicks) WithGameButton()
    {
        var w = new World();
        var canvas = w.Scene.CreateNode("ui");
        canvas.AddScript<Canvas>();
        var r = canvas.AddScript<RectLayout>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        var b = w.Scene.CreateNode("button", canvas);
        var br = b.AddScript<RectLayout>();
        br.AnchorMin = Vector2.Zero;
        br.AnchorMax = Vector2.One;
        br.SizeDelta = Vector2.Zero;
        b.AddScript<Image>();
        var clicks = new List<int>();
        b.AddScript<Button>().OnClick.Add(() => clicks.Add((int)w.Scene.Clock.FrameCount));
        w.Host.Frames(2);
        return (w, clicks);
    }

    [Fact]
    public void The_overlays_clicks_stay_with_the_overlay()
    {
        var (w, clicks) = WithGameButton();
        var layout = HostControls.PauseLayout(w.Scene.Screen);
        w.Host.Input.KeyTap(Key.Escape);
        w.Host.Frames(4);
        Assert.True(w.Host.Controls.MenuOpen);

        // A press off the buttons and a release on one is no click, as on the game's own buttons.
        w.Host.Input.Press(layout.Panel.Center + new Vector2(0, layout.Panel.Height * 0.45f));
        w.Host.Input.MoveTo(layout.Resume.Center);
        w.Host.Input.Release();
        w.Host.Frames(4);
        Assert.True(w.Host.Controls.MenuOpen);

        w.Host.Input.Tap(layout.Resume.Center);
        w.Host.Frames(6);
        Assert.False(w.Host.Controls.Paused);
        Assert.Empty(clicks);

        // The game's button still works once the overlay is gone.
        w.Host.Input.Tap(layout.Resume.Center);
        w.Host.Frames(4);
        Assert.Single(clicks);
    }

    public static TheoryData<string> QuitWays => new() { "click", "keys" };

    [Theory]
    [MemberData(nameof(QuitWays))]
    public void Quit_on_the_overlay_asks_the_host_to_close_and_the_game_never_sees_it(string way)
    {
        var (w, clicks) = WithGameButton();
        w.Host.Input.KeyTap(Key.Escape);
        w.Host.Frames(4);
        int updates = w.Counter.Updates;
        if (way == "click") w.Host.Input.Tap(HostControls.PauseLayout(w.Scene.Screen).Quit.Center);
        else { w.Host.Input.KeyTap(Key.Down); w.Host.Input.KeyTap(Key.Down); w.Host.Input.KeyTap(Key.Enter); }
        w.Host.Frames(8);
        Assert.True(w.Host.Controls.QuitRequested);
        Assert.Empty(clicks);
        Assert.Equal(updates, w.Counter.Updates);
    }

    [Fact]
    public void Key_help_does_not_pause_and_Escape_closes_it_before_pausing()
    {
        var w = new World();
        w.Host.Input.KeyTap(Key.H);
        w.Host.Frames(10);
        Assert.True(w.Host.Controls.HelpOpen);
        Assert.False(w.Host.Controls.Paused);
        Assert.Equal(10, w.Counter.Updates);

        w.Host.Input.KeyTap(Key.Escape);
        w.Host.Frames(3);
        Assert.False(w.Host.Controls.HelpOpen);
        Assert.False(w.Host.Controls.Paused);

        w.Host.Input.KeyTap(Key.Escape);
        w.Host.Frames(3);
        Assert.True(w.Host.Controls.MenuOpen);
        w.Host.Controls.CloseOverlays();
        w.Host.Frames(2);
        Assert.False(w.Host.Controls.Paused);
    }
}
