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
        // The first tap opens the gate; the gloves push the stone; the armour breaks the knives right
        // after board 1's gear pop; the spring boots jump and land.
        var expected = new[] { SoundCue.GateOpen }.Concat(Board(boards[0][1])).Append(SoundCue.StonePush)
            .Concat(Board(boards[1][1])).Append(SoundCue.KnifeBreak)
            .Concat(Board(boards[2][1])).Append(SoundCue.SpringJump).Append(SoundCue.JumpLand).Append(SoundCue.Win);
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
        // The float over the river, the punch that meets the fireball, the stone breaking, then the battle.
        var walk = Board((int)s[0][1]).Append(SoundCue.HeroFloat)
            .Concat(Board((int)s[1][1])).Append(SoundCue.GearPunch).Append(SoundCue.Fireball)
            .Concat(Board((int)s[2][1])).Append(SoundCue.StoneBreak)
            .Concat(Board((int)s[3][1])).ToArray();
        var played = Played(f);
        Assert.Equal(walk, played.Take(walk.Length));
        Assert.Equal(SoundCue.Win, played[^1]);
        // The battle, in whatever order the enemies come: each is hit, cries out and falls once; they
        // swing at the hero; every strike of the hero is of the one weapon's kind.
        var battle = played.Skip(walk.Length).SkipLast(1).ToArray();
        foreach (var cue in new[] { SoundCue.EnemyHit, SoundCue.EnemyDeath, SoundCue.EnemyFall })
            Assert.Equal(enemies, battle.Count(c => c == cue));
        Assert.Contains(SoundCue.EnemySwing, battle);
        var strikes = battle.Where(c => c.Name.StartsWith("Strike", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.Single(strikes);
        Assert.Empty(battle.Except([SoundCue.EnemyHit, SoundCue.EnemyDeath, SoundCue.EnemyFall, SoundCue.EnemySwing, strikes[0]]));
        // The k-th body falls after the k-th blow.
        int[] hits = Indexes(battle, SoundCue.EnemyHit), falls = Indexes(battle, SoundCue.EnemyFall);
        for (int k = 0; k < enemies; k++) Assert.True(falls[k] > hits[k], $"fall {k} before its hit");
    }

    static int[] Indexes(SoundName[] cues, SoundName cue) => cues.Select((c, i) => (c, i)).Where(p => p.c == cue).Select(p => p.i).ToArray();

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
