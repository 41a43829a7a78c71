using Host;

namespace Game.Tests.Panels;

/// <summary>
/// What a desktop player is told: the start hint names a click and Space (and a pad's A while a pad
/// is connected), and a first start shows, once and for a few seconds of play, that H lists the keys.
/// </summary>
public sealed class DesktopWordsTests
{
    static Text Hint() => NodePlaces.StartHint(MainPanel.Panel.Node).GetScript<Text>()!;

    [Fact]
    public void The_start_hint_names_a_click_and_Space_and_a_pads_A_while_one_is_connected()
    {
        var g = new GameHarness();
        g.Frames(2);
        Assert.Equal(StartHintWords.Keys, Hint().Content);
        Assert.Contains("CLICK", Hint().Content);
        Assert.Contains("SPACE", Hint().Content);
        g.Host.Input.PadConnect();
        g.Frames(2);
        Assert.Equal(StartHintWords.KeysAndPad, Hint().Content);
        Assert.Contains("PAD A", Hint().Content);
        g.Host.Input.PadConnect(false);
        g.Frames(2);
        Assert.Equal(StartHintWords.Keys, Hint().Content);
    }

    [Fact]
    public void A_first_start_shows_once_for_a_few_seconds_of_play_that_H_lists_the_keys()
    {
        var settings = new MemorySettings();
        var g = new GameHarness(settings: settings);
        var c = g.Host.Controls;
        g.Frames(1);
        Assert.True(c.KeysTip, "a first start does not say that H lists the keys");
        Assert.Equal(1, settings.Get(HostSettings.KeysTipShown));

        // Paused, it waits; it goes after its seconds of play.
        g.Host.Input.KeyTap(Key.Escape);
        g.Frames(3);
        Assert.False(c.KeysTip);
        g.Seconds(HostControls.KeysTipSeconds + 1);
        g.Host.Input.KeyTap(Key.Escape);
        g.Frames(3);
        Assert.True(c.KeysTip, "the tip's time ran out while the game was paused");
        g.Seconds(HostControls.KeysTipSeconds);
        Assert.False(c.KeysTip);

        // The next start on the same settings does not show it again.
        var next = new GameHarness(settings: settings);
        next.Frames(2);
        Assert.False(next.Host.Controls.KeysTip);
    }

    [Fact]
    public void Pressing_H_takes_the_tip_away_for_good()
    {
        var g = new GameHarness();
        var c = g.Host.Controls;
        g.Frames(2);
        Assert.True(c.KeysTip);
        g.Host.Input.KeyTap(Key.H);
        g.Frames(3);
        g.Host.Input.KeyTap(Key.H);
        g.Frames(3);
        Assert.False(c.HelpOpen);
        Assert.False(c.KeysTip);
    }
}
