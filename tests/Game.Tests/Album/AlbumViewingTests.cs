using App;
using Host;

namespace Game.Tests.Album;

/// <summary>
/// Watching an outcome again plays it in a copy of its level, beside the player's game and never
/// in it: the player's game is exactly as it was afterwards (its state's hash, its save byte for
/// byte, nothing written meanwhile) and plays on as it would have without the viewing; every kind
/// of outcome plays from its board to its end and leads back to the album.
/// </summary>
public sealed class AlbumViewingTests
{
    static bool AtBoard(AlbumGame a, int level, int wave) =>
        a.G.Controller.Levelnum == level && a.G.Data.wave == wave && GameHarness.Shown(gameImg.Panel) && a.G.Board.isDrawLine;

    [Fact]
    public void A_viewing_leaves_the_players_game_and_save_exactly_as_they_were_and_play_goes_on_as_without_it()
    {
        using var dirA = new ScratchFolder();
        using var dirB = new ScratchFolder();
        var saveA = GameSession.OpenSave(new AppOptions { Headless = true, DataDir = dirA.Path }, null);
        var saveB = GameSession.OpenSave(new AppOptions { Headless = true, DataDir = dirB.Path }, null);
        try
        {
            // Both games play the same; A stops on level 2's falling stone (the forest burnt and
            // blown over behind it), and watches the burning of the forest again.
            var a = new AlbumGame(saveA.store, "0,4,8,17,21,29,34", levels: 2);
            var b = new AlbumGame(saveB.store, "0,4,8,17,21,29,34", levels: 2);
            Assert.True(a.PlayUntil(() => AtBoard(a, 2, 2)), "A never reached the falling stone's board");
            // B pauses at the same moment and goes on, as A does, but watches nothing.
            Assert.True(b.PlayUntil(() => AtBoard(b, 2, 2)), "B never reached the falling stone's board");
            b.Key(Key.Escape);
            b.Key(Key.Escape);
            Assert.False(b.C.MenuOpen);
            saveA.store.Flush();
            var file = Path.Combine(dirA.Path, "save.txt");
            var bytes = File.ReadAllBytes(file);
            ulong hash = a.Hash();
            long frames = a.G.Scene.Clock.FrameCount;
            int writes = 0;
            saveA.store.Written.Add(_ => writes++);

            a.OpenAlbumByKeys();
            var viewing = a.Watch(21);
            Assert.Equal(21, viewing.Copy.PlayedOutcome);
            Assert.NotNull(viewing.Copy.WalkedOnAt);
            // Back to the pause page, then back to the game: the frame of the key that closes it is held too.
            a.Key(Key.Escape);
            Assert.Equal(MenuPage.Pause, a.C.Page);
            a.G.Host.Input.KeyTap(Key.Escape);
            a.G.Host.Step();
            Assert.False(a.C.MenuOpen);

            Assert.Same(a.G.Scene, Scene.Current);
            Assert.Equal(frames, a.G.Scene.Clock.FrameCount);
            Assert.Equal(hash, a.Hash());
            Assert.Equal(0, writes);
            saveA.store.Flush();
            Assert.Equal(bytes, File.ReadAllBytes(file));

            // The rest of the key's frames, as B had them; then it plays on as B does, which never
            // watched anything, frame by frame.
            a.G.Host.Frames(2);
            var partings = new List<string>();
            for (int i = 0; i < 60 * 60 * 5 && !(a.Bot.Done && b.Bot.Done); i++)
            {
                a.Bot.Tick();
                if (!a.Bot.Done) a.G.Host.Step();
                b.Bot.Tick();
                if (!b.Bot.Done) b.G.Host.Step();
                if (i % 5 == 0 && a.Hash() != b.Hash()) partings.Add($"frame {i}");
            }
            Assert.Empty(partings);
            Assert.Equal(0, a.Bot.ExitCode);
            Assert.Equal(b.Lines.ToString(), a.Lines.ToString());
            Assert.Equal(b.Hash(), a.Hash());
        }
        finally
        {
            saveA.store.Dispose();
            saveB.store.Dispose();
        }
    }

    public static TheoryData<int, string> Outcomes => new()
    {
        { 0, "walks on" }, { 2, "fails" }, { 4, "walks on" }, { 6, "fails" }, { 8, "wins" }, { 13, "fails" },
        { 17, "walks on" }, { 19, "fails" }, { 22, "walks on" }, { 26, "fails" }, { 29, "walks on" }, { 31, "fails" },
        { 33, "wins" }, { 49, "wins" }, { 59, "wins" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_kind_of_outcome_plays_again_from_its_board_to_its_end_and_leads_back_to_the_album(int outcome, string end) =>
        PlaysAgain(outcome, end, 750, 1334);

    public static TheoryData<int, string, int, int> OtherScreens => new()
    {
        { 0, "walks on", 1280, 720 }, { 5, "fails", 1280, 720 }, { 47, "wins", 1280, 720 }, { 21, "walks on", 450, 800 }, { 30, "fails", 400, 900 },
    };

    /// <summary>The copy plays at the player's screen: its taps land on its board whatever the window's shape.</summary>
    [Theory]
    [MemberData(nameof(OtherScreens))]
    public void An_outcome_plays_again_at_any_window_shape(int outcome, string end, int width, int height) => PlaysAgain(outcome, end, width, height);

    static void PlaysAgain(int outcome, string end, int width, int height)
    {
        var a = new AlbumGame(AlbumGame.AllFound(), width: width, height: height);
        a.G.Frames(2);
        long frames = a.G.Scene.Clock.FrameCount;
        a.OpenAlbumByKeys();
        var viewing = a.Watch(outcome);
        var copy = viewing.Copy;
        Assert.Equal(outcome, copy.PlayedOutcome);
        Assert.False(copy.Broken);
        switch (end)
        {
            case "fails": Assert.NotNull(copy.FailedAt); break;
            case "wins": Assert.NotNull(copy.WonAt); break;
            default: Assert.NotNull(copy.WalkedOnAt); Assert.Null(copy.FailedAt); break;
        }
        // The copy's own album knew every outcome already: no toast showed in it.
        Assert.False(copy.Scene.Single<OutcomeAlbum>()!.toast.ActiveSelf);
        Assert.Equal(frames, a.G.Scene.Clock.FrameCount);
    }
}
