/*
 * Drives buttons through a headless host with queued pointer input and checks which gestures count
 * as clicks, which canvas wins where two overlap, and when in the frame a click handler runs.
 * Board sets up two buttons with counters; a test asks it for screen points, queues input, then
 * runs frames so that the input plays out. Input calls only queue work, so nothing reaches a
 * button until frames are run. The timing test has its scripts and click handler write to one
 * shared log, whose exact order is compared.
 */
using System.Numerics;
using Host;
using static Host.Tests.UiKit;

namespace Host.Tests.UI;

public class UiButtonTests
{
    /// <summary>Two buttons side by side on an overlay canvas at 1080×1920, with click counters.</summary>
    sealed class Board
    {
        public readonly Scene Scene;
        public readonly HeadlessHost Host;
        public readonly Node Canvas;
        public readonly Node A, B;
        public int ClicksA, ClicksB;

        public Board(CanvasMode mode = CanvasMode.Overlay)
        {
            (Scene, Host) = NewScene(1080, 1920);
            // Moved and turned away from the origin, so a tap on the camera canvas lands only if
            // the screen point is really worked out through the camera.
            Camera? cam = mode == CanvasMode.ScreenSpaceCamera ? Camera(Scene, new Vector3(0, 4, -12), new Vector3(12, -20, 0)) : null;
            Canvas = UiKit.Canvas(Scene, "UI", mode, camera: cam);
            // On this screen one canvas unit is about 1.44 pixels, so A is centred near (324, 960)
            // and spans x 180 to 468, while B spans 612 to 900. The gap between them holds x =
            // 540, which the gestures use as empty space.
            A = Rect(Canvas, "A", 200, 100, x: -150);
            B = Rect(Canvas, "B", 200, 100, x: 150);
            A.AddScript<Button>().OnClick.Add(() => ClicksA++);
            B.AddScript<Button>().OnClick.Add(() => ClicksB++);
            Host.Step();
        }

        /// <summary>
        /// Worked out from the node as it is at the call, so take the point before a gesture hides
        /// or destroys the node.
        /// </summary>
        public Vector2 At(Node n) => Ui.ScreenCenter(n);
        public Button ButtonA => A.GetScript<Button>()!;
        public void Run(int frames = 5) => Host.Frames(frames);
    }

    /// <summary>
    /// A new value needs both a data row and a case in the switch. The switch has no default, so a
    /// value without a case sends no input, and a row expecting 0 clicks would pass without testing
    /// anything.
    /// </summary>
    public enum Gesture
    {
        Tap, TapInOneFrame, PressAReleaseB, PressEmptyReleaseA, WanderOffAndBack, TapOnChildLabel,
        DisabledBeforeRelease, ScriptOffBeforeRelease, HiddenBeforeRelease, DestroyedBeforeRelease, GoneBeforeRelease,
        PressedWhileNotInteractable, CoveredByImage, CoveredByImageWithHitFlagOff, CameraCanvasTap,
    }

    [Theory]
    [InlineData(Gesture.Tap, 1)]
    [InlineData(Gesture.TapInOneFrame, 1)]
    [InlineData(Gesture.PressAReleaseB, 0)]
    [InlineData(Gesture.PressEmptyReleaseA, 0)]
    [InlineData(Gesture.WanderOffAndBack, 1)]
    [InlineData(Gesture.TapOnChildLabel, 1)]
    [InlineData(Gesture.DisabledBeforeRelease, 0)]
    [InlineData(Gesture.ScriptOffBeforeRelease, 0)]
    [InlineData(Gesture.HiddenBeforeRelease, 0)]
    [InlineData(Gesture.DestroyedBeforeRelease, 0)] // still there this frame, but on its way out
    [InlineData(Gesture.GoneBeforeRelease, 0)]
    [InlineData(Gesture.PressedWhileNotInteractable, 0)]
    [InlineData(Gesture.CoveredByImage, 0)]
    [InlineData(Gesture.CoveredByImageWithHitFlagOff, 1)]
    [InlineData(Gesture.CameraCanvasTap, 1)]
    public void AClickIsAPressAndAReleaseOnTheSameInteractableButton(Gesture g, int expectedA)
    {
        var t = new Board(g == Gesture.CameraCanvasTap ? CanvasMode.ScreenSpaceCamera : CanvasMode.Overlay);
        var input = t.Host.Input;
        var a = t.At(t.A);
        var b = t.At(t.B);
        // Runs two frames so the press has been seen, then makes the change directly on the scene.
        // The release is only queued here and plays in the run after the switch, when the change
        // is already in place.
        void PressHoldThen(Action between)
        {
            input.Press(a);
            t.Run(2);
            between();
            input.Release();
        }
        switch (g)
        {
            case Gesture.Tap:
            case Gesture.CameraCanvasTap:
                input.Tap(a);
                break;
            case Gesture.TapInOneFrame:
                // Press and release are set by one queued step, so the button has to recognise
                // both within a single frame.
                input.Enqueue(s => s.SetPointer(a, true, false, true));
                break;
            case Gesture.PressAReleaseB:
                input.Press(a); input.MoveTo(b); input.Release();
                break;
            case Gesture.PressEmptyReleaseA:
                input.Press(new Vector2(540, 1700)); input.MoveTo(a); input.Release();
                break;
            case Gesture.WanderOffAndBack:
                // Five queued inputs, and the run after the switch is five frames long: a longer
                // path needs a longer run, or the release may never arrive.
                input.Press(a); input.MoveTo(b); input.MoveTo(new Vector2(540, 100)); input.MoveTo(a); input.Release();
                break;
            case Gesture.TapOnChildLabel:
                // The label covers the tap point, being centred on A, but has no Button of its
                // own; the click must still reach its parent.
                Rect(t.A, "Label", 120, 40, image: false).AddScript<Text>().Content = "Play";
                input.Tap(a);
                break;
            case Gesture.DisabledBeforeRelease: PressHoldThen(() => t.ButtonA.Interactable = false); break;
            case Gesture.ScriptOffBeforeRelease: PressHoldThen(() => t.ButtonA.Enabled = false); break;
            case Gesture.HiddenBeforeRelease: PressHoldThen(() => t.A.SetActive(false)); break;
            case Gesture.DestroyedBeforeRelease: PressHoldThen(() => t.Scene.Destroy(t.A)); break;
            // The extra frame lets the destruction complete, so the release finds no node at all,
            // unlike the case above, where the node is still present.
            case Gesture.GoneBeforeRelease: PressHoldThen(() => { t.Scene.Destroy(t.A); t.Run(1); }); break;
            // Interactable is back on before the release, so a button that looked at it only on
            // release would wrongly count a click.
            case Gesture.PressedWhileNotInteractable:
                t.ButtonA.Interactable = false;
                input.Press(a);
                t.Run(2);
                t.ButtonA.Interactable = true;
                input.Release();
                break;
            case Gesture.CoveredByImage:
                // Added after the buttons, so it lies over them in the same canvas and takes the
                // hit.
                Stretch(t.Canvas, "Curtain");
                input.Tap(a);
                break;
            case Gesture.CoveredByImageWithHitFlagOff:
                Stretch(t.Canvas, "Glow").GetScript<Image>()!.RaycastTarget = false;
                input.Tap(a);
                break;
        }
        t.Run();
        Assert.Equal(expectedA, t.ClicksA);
        // Holds for PressAReleaseB too: a release over B without a press there is no click on B.
        Assert.Equal(0, t.ClicksB);
        Assert.Equal(0, t.Scene.Log.ErrorCount);
    }

    [Fact]
    public void ATopmostButtonInALaterCanvasTakesTheClick()
    {
        var t = new Board();
        var over = Canvas(t.Scene, "Popup", sorting: 1);
        int popup = 0;
        // Spans about x 252 to 828 and y 816 to 1104 on screen, so it covers the centre of A,
        // where the tap goes.
        Rect(over, "Ok", 400, 200).AddScript<Button>().OnClick.Add(() => popup++);
        t.Host.Input.Tap(t.At(t.A));
        t.Run();
        Assert.Equal((0, 1), (t.ClicksA, popup));
    }

    /// <summary>Writes what it saw in its first callbacks.</summary>
    sealed class Probe : Script
    {
        /// <summary>
        /// Static because the Probe is made inside the click handler, where the test has no
        /// instance to give a list to; the test points it at its own log first.
        /// </summary>
        public static List<string> Seen = new();
        protected override void OnStart() => Seen.Add($"start@{Time.FrameCount}");
        protected override void OnUpdate()
        {
            Seen.Add($"update@{Time.FrameCount} pressed={Input.PointerPressed} released={Input.PointerReleased}");
        }
    }

    sealed class Watcher : Script
    {
        /// <summary>
        /// Must be set right after the script is added, before its first update, which uses it
        /// without a null check.
        /// </summary>
        public List<string>? Into;
        protected override void OnUpdate() => Into!.Add($"watcher@{Time.FrameCount}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClicksRunAtTheStartOfUpdatesAndWhatTheyCreateStartsNextFrame(bool pressAndReleaseInOneFrame)
    {
        var t = new Board();
        var log = new List<string>();
        Probe.Seen = log;
        t.Scene.CreateNode("Watcher").AddScript<Watcher>().Into = log;
        t.ButtonA.OnClick.Add(() =>
        {
            log.Add($"click@{t.Scene.Clock.FrameCount} phase={t.Scene.Phase}");
            t.Scene.CreateNode("Made").AddScript<Probe>();
        });
        // Lets the watcher start and settle; the log is then cleared so that it holds only the
        // frames counted from f0.
        t.Run(2);
        log.Clear();

        var a = t.At(t.A);
        long f0 = t.Scene.Clock.FrameCount;
        // With a one-frame hold the press falls in frame f0 + 1 and the release, hence the click,
        // in f0 + 2; when both share a frame the click comes in f0 + 1.
        int clickAfter = pressAndReleaseInOneFrame ? 1 : 2;
        if (pressAndReleaseInOneFrame) t.Host.Input.Enqueue(s => s.SetPointer(a, true, false, true));
        else t.Host.Input.Tap(a, holdFrames: 1);
        // One frame past the click, because the script made by the handler first runs there.
        t.Run(clickAfter + 1);

        long c = f0 + clickAfter;
        var expected = new List<string>();
        // Frames before the click hold only the watcher's line: one such frame for a held tap,
        // none when press and release share a frame.
        for (long f = f0 + 1; f < c; f++) expected.Add($"watcher@{f}");
        expected.AddRange([
            $"click@{c} phase=update",   // before any update of the click frame
            $"watcher@{c}",
            $"start@{c + 1}",            // the new script starts next frame ...
            $"watcher@{c + 1}",
            $"update@{c + 1} pressed=False released=False", // ... and never sees the press
        ]);
        Assert.Equal(expected, log);
    }
}
