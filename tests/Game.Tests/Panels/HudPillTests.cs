using System.Numerics;
using Host;
using Vibration;

namespace Game.Tests.Panels;

/// <summary>
/// The HUD's button pill on a desktop: the menu button at its corner end, the vibration switch
/// (a pad's rumble) beside it, neither of them the level's first tap; the menu opens the pause
/// page by a click; the switch's tick is played on a connected pad, and it is the game's only
/// vibration.
/// </summary>
public sealed class HudPillTests
{
    /// <summary>A pad whose motors only count what they were asked to do.</summary>
    sealed class FakePad : IPadMotors
    {
        public bool Ready { get; set; } = true;
        public readonly List<(float Low, float High, float Seconds)> Rumbles = new();
        public void Rumble(float low, float high, float seconds) => Rumbles.Add((low, high, seconds));
    }

    static (GameHarness g, Node pill, Node menu, Node vibration) Hud(string model = "Desktop", int width = 750, int height = 1334)
    {
        VibratorManager.ResetForFreshInstall();
        var g = new GameHarness(deviceModel: model, width: width, height: height);
        g.Frames(2);
        var pill = MainPanel.Panel.Node.Find("Settings")!;
        return (g, pill, pill.Find("MenuBtn")!, pill.Find("VibratorBtn")!);
    }

    static (float Left, float Right) Across(Node n)
    {
        var (x, _, w, _) = Ui.ScreenRect(n);
        return (x, x + w);
    }

    public static TheoryData<string, int, int> Layouts => new()
    {
        { "Desktop", 750, 1334 }, { "Desktop", 1280, 720 }, { "Desktop", 2560, 1080 }, { "iPad7,3", 750, 1334 }, { "iPod9,1", 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_pill_holds_the_menu_at_its_end_and_the_switch_beside_it_unless_the_device_hides_the_switch(string model, int width, int height)
    {
        var (g, pill, menu, vibration) = Hud(model, width, height);
        bool switchShown = !model.Contains("Pad") && !model.Contains("Pod");
        Assert.Equal(switchShown, vibration.ActiveSelf);
        var (left, right) = Across(pill);
        var m = Across(menu);
        Assert.True(m.Left >= left && m.Right <= right, $"the menu button ({m}) sticks out of the pill ({left}, {right})");
        float slot = (right - left) / (switchShown ? 2 : 1);
        // No empty dark room: the pill is as wide as what it holds, give or take its round ends.
        Assert.InRange(m.Right - m.Left, slot * 0.8f, slot);
        if (switchShown)
        {
            var v = Across(vibration);
            Assert.True(m.Right <= v.Left, "the switch is not beside the menu button, to its right");
            Assert.True(v.Right <= right, "the switch sticks out of the pill");
        }
        // Both stand clear of the level label.
        Assert.True(right < Across(g.Controller.Levelnode).Left, "the pill runs into the level label");
    }

    public static TheoryData<int, int> Screens => new() { { 750, 1334 }, { 450, 800 }, { 1080, 2340 }, { 1280, 720 }, { 2560, 1080 }, { 800, 1280 } };

    /// <summary>The pill and the purse keep to the corners of a landscape window, as far in as on the portrait screen; there nothing moves.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pill_and_the_purse_keep_their_distance_from_the_edges_and_the_label_stays_in_the_middle(int width, int height)
    {
        var (g, pill, _, _) = Hud(width: width, height: height);
        g.Frames(2);
        var purse = CoinController._CoinController.Node;
        var label = g.Controller.Levelnode;
        // In canvas units: where the portrait screen put them (its left and right ends at -375 and 375).
        float half = MathF.Max(375f, Ui.Size(MainPanel.Panel.Node).X * 0.5f);
        if (half < 375f * 1.01f) half = 375f;
        float pillLeft = pill.LocalPosition.X - pill.GetScript<RectLayout>()!.SizeDelta.X * 0.5f;
        float purseRight = purse.LocalPosition.X + purse.GetScript<RectLayout>()!.SizeDelta.X * 0.5f;
        Assert.Equal(-344f + 375f, pillLeft + half, 0.01f);
        Assert.Equal(330f - 375f, purseRight - half, 0.01f);
        Assert.Equal(0f, label.LocalPosition.X);
        // On screen too: inside the picture, the label between them.
        var (px, _, _, _) = Ui.ScreenRect(pill);
        var (cx, _, cw, _) = Ui.ScreenRect(purse);
        Assert.True(px > 0 && cx + cw < width, "a corner item left the picture");
        Assert.True(Across(pill).Right < Across(label).Left && Across(label).Right <= cx + cw);
    }

    [Fact]
    public void A_hidden_switch_leaves_the_pill_one_button_wide_from_the_same_left_end()
    {
        var desktop = Hud("Desktop").pill;
        float left = Across(desktop).Left, twoWide = Across(desktop).Right - left;
        var ipad = Hud("iPad7,3").pill;
        Assert.Equal(left, Across(ipad).Left, 0.01f);
        Assert.Equal(twoWide * 0.5f, Across(ipad).Right - Across(ipad).Left, twoWide * 0.05f);
    }

    [Fact]
    public void A_click_on_the_menu_button_opens_the_pause_page_and_is_not_the_levels_first_tap()
    {
        var (g, _, menu, _) = Hud();
        g.TapUi(menu);
        Assert.True(g.Host.Controls.MenuOpen, "the menu button did not open the pause page");
        Assert.Equal(MenuPage.Pause, g.Host.Controls.Page);
        Assert.True(Finger.WaitingForFirstTap(g.Scene), "the click on the menu button started the level");
        g.Host.Controls.CloseOverlays();
        g.Frames(2);
        Assert.True(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf, "the start hint went with the menu's click");
    }

    [Fact]
    public void A_click_on_the_switch_at_the_start_screen_flips_it_and_leaves_the_level_waiting_for_its_first_tap()
    {
        var (g, _, _, vibration) = Hud();
        Assert.True(VibratorManager.VibratorEnable);
        g.TapUi(vibration);
        Assert.False(VibratorManager.VibratorEnable);
        g.Frames(30);
        Assert.True(Finger.WaitingForFirstTap(g.Scene), "the click on the switch started the level");
        Assert.True(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);

        // A press anywhere else in the world is the first tap, as ever.
        Taps.At(g.Host, g.Scene.Screen.Size * new Vector2(0.5f, 0.35f));
        Assert.False(Finger.WaitingForFirstTap(g.Scene), "a tap on the world did not start the level");
        Assert.False(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);
    }

    [Fact]
    public void The_switch_ticks_on_a_connected_pad_when_turned_on_and_on_no_pad_at_all()
    {
        var (g, _, _, vibration) = Hud();
        var pad = new FakePad();
        g.Scene.Device.Haptics = new PadHaptics(pad);
        g.TapUi(vibration);                 // off: nothing to feel
        Assert.Empty(pad.Rumbles);
        g.TapUi(vibration);                 // on: the tick
        Assert.Equal([PadHaptics.RumbleOf(HapticKind.Selection)], pad.Rumbles);
        var (low, high, seconds) = pad.Rumbles[0];
        Assert.True(low + high > 0f && seconds is > 0f and < 0.2f, $"the tick is not a short rumble: {pad.Rumbles[0]}");

        pad.Ready = false;                  // pulled out
        g.TapUi(vibration);
        g.TapUi(vibration);
        Assert.Single(pad.Rumbles);
    }

    [Fact]
    public void A_whole_level_played_with_a_pad_connected_rumbles_nowhere_else()
    {
        VibratorManager.ResetForFreshInstall();
        var g = new GameHarness();
        var pad = new FakePad();
        g.Scene.Device.Haptics = new PadHaptics(pad);
        var plan = App.AutoplayPlan.Parse(null, App.AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem)!;
        Assert.Null(problem);
        var bot = new App.AutoplayBot(g.Scene, g.Host.Input, plan, 1, TextWriter.Null);
        for (int i = 0; i < 60 * 120 && !bot.Done; i++)
        {
            bot.Tick();
            g.Host.Step();
        }
        Assert.True(bot.Done && bot.ExitCode == 0, "the bot did not win the level");
        Assert.Empty(pad.Rumbles);
    }
}
