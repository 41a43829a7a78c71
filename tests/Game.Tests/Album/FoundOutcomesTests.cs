using App;
using Host;

namespace Game.Tests.Album;

/// <summary>
/// Found outcomes are kept: the first time an outcome plays it is marked in the save (one mask per
/// board beside the game's own keys, which keep their values and meaning), a toast counts it, and
/// playing it again marks nothing and shows nothing. The album's count matches the level tables.
/// </summary>
public sealed class FoundOutcomesTests
{
    [Fact]
    public void The_tables_hold_sixty_outcomes_thirty_seven_of_them_right_in_seven_boards_one_mask_each()
    {
        var g = new GameHarness();
        var catalog = OutcomeAlbum._album!.Catalog;
        Assert.Equal(60, catalog.Count);
        Assert.Equal(37, catalog.Outcomes.Count(o => o.Right));
        Assert.Equal(23, catalog.Outcomes.Count(o => !o.Right));
        Assert.Equal(27, catalog.Outcomes.Count(o => o.Board.Level == 1 && o.Board.Wave == 3));
        Assert.All(catalog.Outcomes.Where(o => o.Board.Wave == 3), o => Assert.True(o.Right && o.Variant == (o.Number - 33) % 3));
        Assert.Equal(["AlbumL1B1", "AlbumL1B2", "AlbumL1B3", "AlbumL2B1", "AlbumL2B2", "AlbumL2B3", "AlbumL2B4"], catalog.Boards.Select(b => b.Key));
        Assert.Equal([4, 4, 9, 4, 8, 4, 27], catalog.Boards.Select(b => b.Count));
        // Every outcome the tables name is in the catalog once, on the board whose rows name it.
        Assert.Equal(AutoplayPlan.OutcomesOf(g.Data.gameResult).Order(), catalog.Outcomes.Select(o => o.Number));
        foreach (var o in catalog.Outcomes)
            Assert.Equal(o.Number, g.Data.gameResult[o.Board.Level][o.Board.Wave][o.Row][^2]);
    }

    static string[] SaveLines(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "save.txt")).Where(l => !l.StartsWith('#')).ToArray();

    [Fact]
    public void Outcomes_played_are_marked_once_each_with_a_toast_and_the_games_own_keys_keep_their_values()
    {
        using var dir = new ScratchFolder();
        var opts = new AppOptions { Headless = true, DataDir = dir.Path };
        // A save an earlier build wrote: level 3, 7 coins, vibration off.
        File.WriteAllText(Path.Combine(dir.Path, "save.txt"), "# saved integers, format 1\nCoinNumber=7\nLevelNumber=3\nVibratorEnable=0\n");
        var save = GameSession.OpenSave(opts, null);
        try
        {
            var g = new GameHarness(save.store);
            var album = OutcomeAlbum._album!;
            Assert.Equal(0, album.Found);
            Assert.False(album.toast.ActiveSelf);

            // Level 3 plays the first template: a fall at the stone (1), the push (0), the knives
            // stick (5), the push again (0: found already), the knife break (4), the jump (8).
            var toasts = new List<string>();
            var plan = AutoplayPlan.Parse("1,0,5,0,4,8", null, out _)!;
            var bot = new AutoplayBot(g.Scene, g.Host.Input, plan, 1, TextWriter.Null);
            bool wasUp = false;
            for (int i = 0; i < 60 * 60 * 5 && !bot.Done; i++)
            {
                bot.Tick();
                if (bot.Done) break;
                g.Host.Step();
                bool up = album.toast.ActiveInHierarchy;
                if (up && !wasUp) toasts.Add(album.toastText.Content);
                wasUp = up;
            }
            Assert.Equal(0, bot.ExitCode);
            Assert.Equal(["New outcome! 1 / 60", "New outcome! 2 / 60", "New outcome! 3 / 60", "New outcome! 4 / 60", "New outcome! 5 / 60"], toasts);
            Assert.Equal(5, album.Found);
            Assert.All(new[] { 0, 1, 4, 5, 8 }, n => Assert.True(album.IsFound(n), $"outcome {n} was not marked"));
            Assert.All(new[] { 2, 3, 6, 7, 9, 17, 33 }, n => Assert.False(album.IsFound(n), $"outcome {n} was marked"));
            save.store.Flush();
            // The game's own keys as they were (the level one on, as winning a level does), the masks beside them.
            Assert.Equal(["AlbumL1B1=3", "AlbumL1B2=3", "AlbumL1B3=1", "CoinNumber=7", "LevelNumber=4", "VibratorEnable=0"], SaveLines(dir.Path));
        }
        finally { save.store.Dispose(); }

        // The next game reads them back: nothing is new again.
        var again = GameSession.OpenSave(opts, null);
        try
        {
            var g = new GameHarness(again.store);
            Assert.Equal(5, OutcomeAlbum._album!.Found);
            Assert.True(OutcomeAlbum._album.IsFound(8));
        }
        finally { again.store.Dispose(); }
    }

    public static TheoryData<string, int, int> EditedMasks => new()
    {
        // Bits of outcomes the board does not have (and the sign bit) are dropped; the rest are kept.
        { "AlbumL1B1=255", 0, 0b1111 },
        { "AlbumL1B1=-1", 0, 0b1111 },
        { "AlbumL2B4=134217727", 6, (1 << 27) - 1 },
        { "AlbumL2B4=-134217728", 6, 0 },
        { "AlbumL1B3=0", 2, 0 },
    };

    [Theory]
    [MemberData(nameof(EditedMasks))]
    public void A_mask_edited_by_hand_keeps_only_the_boards_own_outcomes(string line, int board, int kept)
    {
        var store = new MemoryStore();
        var kv = line.Split('=');
        store.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        var g = new GameHarness(store);
        var album = OutcomeAlbum._album!;
        Assert.Equal(kept, album.MaskOf(board));
        Assert.Equal(int.PopCount(kept), album.Found);
        _ = g;
    }
}
