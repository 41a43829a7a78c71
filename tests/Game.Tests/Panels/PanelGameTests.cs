/*
 * Checks the real panels inside the running game: what is visible at load, what the result buttons
 * do, and how the HUD follows level restarts. Most tests build a GameHarness and step a frame so
 * the panels exist, then act through taps or the static Panel references and read node states
 * back. Two differ: the widget cache test builds a tiny scene by hand, and the layout test opens a
 * puzzle board at several screen sizes.
 */
using System.Numerics;
using Host;
using Qor;

namespace Game.Tests.Panels;

public class PanelGameTests
{
    static Button ButtonOf(UIPanel p) => p.Node.Find("Btn")!.GetScript<Button>()!;

    [Fact]
    public void AtLoadTheHudIsUpTheResultPanelsHideThemselvesAndTheBoardWaits()
    {
        var h = new GameHarness();
        h.Frames(1);
        Assert.True(MainPanel.Panel.isShowIng);
        Assert.True(MainPanel.Panel.Node.ActiveSelf);
        foreach (UIPanel p in new UIPanel[] { Win.Panel, Fail.Panel })
        {
            // Created but inactive means the panel started active, ran its creation step and was
            // then hidden. A panel inactive from the start would not have been created.
            Assert.True(p.IsCreated);
            Assert.False(p.isShowIng);
            Assert.False(p.Node.ActiveSelf);
        }
        Assert.False(gameImg.Panel.Node.ActiveSelf);
        Assert.False(gameImg.Panel.isShowIng);

        // The layout other parts reach by index and path.
        var hud = MainPanel.Panel.Node;
        // Child order is part of the contract here: inserting or reordering HUD children breaks
        // code that reaches them by index.
        Assert.Same(h.Controller.Levelnode, hud.GetChild(0));
        Assert.Equal("Level1", hud.GetChild(0).GetChild(0).GetScript<Text>()!.Content);
        Assert.Equal("0", hud.GetChild(1).GetChild(0).GetScript<Text>()!.Content);
        Assert.Equal("Target", hud.GetChild(1).GetChild(1).Name);
        Assert.True(hud.GetChild(3).ActiveSelf);
        Assert.All(hud.GetChild(4).Children, n => Assert.False(n.ActiveSelf));
        Assert.Equal("Ring", hud.Parent!.GetChild(0).GetChild(4).Name);
        Assert.Equal(2, gameImg.Panel.Node.GetChild(0).GetScriptsInChildren<LineRenderer>(true).Count);
        Assert.Equal("NEXT", Win.Panel.Node.Find("Btn/NEXT")!.GetScript<Text>()!.Content);
        Assert.Equal("RETRY", Fail.Panel.Node.Find("Btn/RETRY")!.GetScript<Text>()!.Content);
        Assert.NotNull(Win.Panel.Node.Find("Coin/CoinNum")!.GetScript<Text>());
    }

    [Fact]
    public void TheLevelsCameraServesTheBoardAndTheHudAfterEveryBuild()
    {
        var h = new GameHarness();
        h.Frames(1);
        // The first pass checks the level built at load, the second the one built by RestartLevel,
        // whose camera the board and the canvas must have picked up.
        for (int round = 0; round < 2; round++)
        {
            var cam = NodePlaces.LevelCamera(h.Controller.Level);
            Assert.Same(cam, h.Board._camera);
            Assert.Same(cam, MainPanel.Panel.Node.Parent!.GetScript<Canvas>()!.WorldCamera);
            h.Controller.RestartLevel();
        }
    }

    [Fact]
    public void TheWinButtonDisablesItselfAndHidesThePanel()
    {
        var h = new GameHarness();
        h.Frames(1);
        Win.ShowPanel();
        var btn = ButtonOf(Win.Panel);
        h.Tap(btn.Node);
        Assert.False(btn.Interactable);
        Assert.False(Win.Panel.Node.ActiveSelf);
        Assert.False(Win.Panel.isShowIng);

        // Shown again before the level changed: the disabled button takes no click.
        Win.ShowPanel();
        h.Tap(btn.Node);
        // ShowPanel does not enable the button again, so the tap is ignored and the panel stays up
        // until setbtn(true) is called.
        Assert.True(Win.Panel.Node.ActiveSelf);
        Win.Panel.setbtn(true);
        h.Tap(btn.Node);
        Assert.False(Win.Panel.Node.ActiveSelf);
    }

    [Fact]
    public void RetryRestartsTheLevelAndBringsBackTheStartHint()
    {
        var h = new GameHarness();
        h.Frames(1);
        var oldLevel = h.Controller.Level;
        MainPanel.Panel.GameStart();
        // A wave other than 0 and a started level give the retry something to undo; otherwise the
        // checks for wave 0 and the start hint would pass without a restart.
        h.Data.wave = 2;
        Fail.ShowPanel();
        var hidden = new List<object?>();
        // Registered after ShowPanel, because showing a panel clears its hide callbacks.
        Fail.Panel.OnPanelHide(hidden.Add);

        h.Tap(ButtonOf(Fail.Panel).Node);
        Assert.NotSame(oldLevel, h.Controller.Level);
        Assert.True(oldLevel.IsDestroyed);
        Assert.Equal(0, h.Data.wave);
        Assert.False(Fail.Panel.Node.ActiveSelf);
        // One entry holding null: the retry hides the panel a single time, without an argument.
        Assert.Equal([null], hidden);
        Assert.True(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);
    }

    [Fact]
    public void StartAndResetActOnTheRegisteredHud()
    {
        var h = new GameHarness();
        h.Frames(1);
        var hint = NodePlaces.StartHint(MainPanel.Panel.Node);
        // Built without a node, so it has no hint of its own. The calls can change the hint just
        // by going through to the registered HUD.
        var stray = new MainPanel();    // not on any node
        stray.GameStart();
        Assert.False(hint.ActiveSelf);
        stray.Reset();
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void TheStartHintKeepsPulsingAcrossRestarts()
    {
        var h = new GameHarness();
        h.Seconds(0.3);
        var hint = NodePlaces.StartHint(MainPanel.Panel.Node);
        Assert.NotEqual(Vector3.One, hint.LocalScale);
        h.Controller.RestartLevel();    // kills every tween
        h.Seconds(0.3);
        // The restart kills the pulse along with the other tweens, so a scale other than one shows
        // that it was started again.
        Assert.NotEqual(Vector3.One, hint.LocalScale);
    }

    public class WinProbe : Win
    {
        /// <summary>
        /// Exposes the protected lazy property, so that each read goes through its cache.
        /// </summary>
        public Text? Num => CoinNumText;
    }

    [Fact]
    public void LazyWidgetsAreFoundOnceAndLookedUpAgainWhenTheirNodeIsGone()
    {
        var scene = new Scene();
        var panel = new Node("Win");
        var probe = panel.AddScript<WinProbe>();
        var coin = new Node("Coin");
        coin.SetParent(panel, false);
        var btn = new Node("Btn");
        btn.SetParent(panel, false);
        btn.AddScript<Button>();
        var num = new Node("CoinNum");
        num.SetParent(coin, false);
        var first = num.AddScript<Text>();
        scene.Spawn(panel);

        Assert.Same(first, probe.Num);
        // A fresh search for "CoinNum" would now fail, so getting the same widget back proves the
        // cached one was used.
        num.Name = "Renamed";           // a cached widget is not looked up again
        Assert.Same(first, probe.Num);
        scene.Destroy(num);
        var again = scene.CreateNode("CoinNum", coin).AddScript<Text>();
        scene.Step(1 / 60f);
        // The cached text went with its destroyed node, so the property has to search again and
        // find the replacement under the same path.
        Assert.Same(again, probe.Num);
    }

    public static TheoryData<int, int> Screens => new() { { 450, 800 }, { 750, 1334 }, { 1080, 2340 }, { 1536, 2048 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryPanelFitsTheScreenAndItsTextsStayReadable(int width, int height)
    {
        var h = PuzzleHarness.OnLevel(2, width, height);
        h.OpenBoard(3);                 // the biggest board
        var board = h.Board;
        // The button and both result panels are switched on together so that one pass can measure
        // them all.
        board.btn.Node.SetActive(true);
        Win.ShowPanel();
        Fail.ShowPanel();
        h.Frames(1);

        var ui = MainPanel.Panel.Node.Parent!;
        float scale = Ui.ScaleFactor(ui.GetScript<CanvasScaler>(), h.Scene.Screen);
        foreach (var text in ui.GetScriptsInChildren<Text>(includeInactive: true))
            Assert.True(text.FontSize * scale >= 16f, $"{text.Node.Name}: {text.FontSize * scale} px");

        foreach (var panel in new UIPanel[] { MainPanel.Panel, gameImg.Panel, Win.Panel, Fail.Panel })
        {
            foreach (var img in panel.Node.GetScriptsInChildren<Image>())
            {
                if (img.Node == panel.Node) continue;   // full-screen backdrops
                var (x, y, w, hh) = Ui.ScreenRect(img.Node);
                // Half a pixel of overhang is allowed for rounding. On a 450 wide screen a right
                // edge at 450.4 passes and one at 451 fails.
                Assert.True(x >= -0.5f && y >= -0.5f && x + w <= width + 0.5f && y + hh <= height + 0.5f,
                    $"{img.Node.Name} at ({x}, {y}, {w}, {hh}) leaves the {width} x {height} screen");
            }
        }
    }
}
