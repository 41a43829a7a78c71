using Host;

namespace Game.Tests.Art;

/// <summary>The game asks for its sound cues where the events happen, in the order they happen, and only then.</summary>
public sealed class SoundCueTests
{
    static List<SoundName> Played(FlowPlay f) => ((RecordingSound)f.Scene.Device.Sound).Played;

    static FlowPlay OnLevel(int levelNumber)
    {
        var store = new MemoryStore();
        if (levelNumber != 1) store.SetInt("LevelNumber", levelNumber);
        var f = new FlowPlay(store);
        f.Host.Frames(2);
        return f;
    }

    /// <summary>One board: a tick per column picked, the submit, the gear popping up.</summary>
    static IEnumerable<SoundName> Board(int columns) =>
        Enumerable.Repeat(SoundCue.CellPick, columns).Concat([SoundCue.Submit, SoundCue.GearPop]);

    [Fact]
    public void Winning_the_first_template_sounds_each_board_then_the_win()
    {
        var f = OnLevel(1);
        int enemies = f.G.Controller.Level.GetScriptsInChildren<EnemyRoot>(includeInactive: true).Count;
        f.WinLevel();
        var boards = f.Data.gameSize[0];
        // The armour breaks the knives right after board 1's gear pop.
        var expected = Board(boards[0][1]).Concat(Board(boards[1][1])).Append(SoundCue.KnifeBreak)
            .Concat(Board(boards[2][1])).Append(SoundCue.Win);
        Assert.Equal(expected, Played(f));
        Assert.Equal(0, enemies);
    }

    [Fact]
    public void Winning_the_second_template_sounds_the_fireball_the_stone_and_every_enemy()
    {
        var f = OnLevel(2);
        int enemies = f.G.Controller.Level.GetScriptsInChildren<EnemyRoot>(includeInactive: true).Count;
        Assert.True(enemies > 0);
        f.WinLevel();
        var s = f.Data.gameSize[1];
        var expected = Board((int)s[0][1])
            .Concat(Board((int)s[1][1])).Append(SoundCue.Fireball)
            .Concat(Board((int)s[2][1])).Append(SoundCue.StoneBreak)
            .Concat(Board((int)s[3][1])).Concat(Enumerable.Repeat(SoundCue.EnemyDeath, enemies))
            .Append(SoundCue.Win);
        Assert.Equal(expected, Played(f));
    }

    [Fact]
    public void A_wrong_combination_sounds_the_fall_at_once_and_the_fail_with_its_panel()
    {
        var f = OnLevel(1);
        f.TapWorld();
        f.WaitBoard();
        var wrong = f.Data.gameResult[0][0].First(r => Array.IndexOf(f.Data.passdata[0], r[^2]) < 0);
        f.Submit(wrong);
        Assert.True(f.Host.Until(() => f.Hero.animator.CurrentState == "falling", 5));
        Assert.Equal(SoundCue.Fall, Played(f)[^1]);
        Assert.True(f.Host.Until(() => FlowPlay.Shown(Fail.Panel), 5));
        f.Host.Frames(1);
        Assert.Equal([SoundCue.Fall, SoundCue.Fail], Played(f).Skip(Played(f).Count - 2));
        Assert.Equal(1, Played(f).Count(c => c == SoundCue.Fail));
    }

    [Fact]
    public void Each_coin_of_an_award_rings_as_it_lands()
    {
        var g = new GameHarness();
        g.Frames(2);
        var purse = CoinController._CoinController;
        var landed = 0;
        g.Store.Written.Add(w => { if (w.key == "CoinNumber") landed++; });
        purse.addCoin(50, g.Controller.Level, false);
        g.Seconds(1.2);
        var played = ((RecordingSound)g.Scene.Device.Sound).Played;
        Assert.True(landed > 1);
        // One ring per coin that reached the purse (each stores its share as it lands).
        Assert.Equal(Enumerable.Repeat(SoundCue.CoinLand, landed), played);
    }
}
