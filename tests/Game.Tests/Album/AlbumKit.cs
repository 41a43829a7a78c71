using App;
using Host;

namespace Game.Tests.Album;

/// <summary>The shipped game headless with its album connected, played by the bot, its album driven by keys as a player would.</summary>
sealed class AlbumGame
{
    public readonly GameHarness G;
    public readonly AutoplayBot Bot;
    public readonly StringWriter Lines = new() { NewLine = "\n" };
    public HostControls C => G.Host.Controls;
    public GameAlbum Album => (GameAlbum)C.Album!;
    public OutcomeAlbum Found => G.Scene.Single<OutcomeAlbum>()!;

    public AlbumGame(IIntStore? store = null, string outcomes = "", int levels = 2, int width = 750, int height = 1334)
    {
        G = new GameHarness(store, width, height);
        var plan = AutoplayPlan.Parse(outcomes.Length == 0 ? null : outcomes, null, out _)!;
        Bot = new AutoplayBot(G.Scene, G.Host.Input, plan, levels, Lines);
    }

    /// <summary>A store whose album holds every outcome.</summary>
    public static MemoryStore AllFound(int level = 1)
    {
        var store = new MemoryStore();
        store.SetInt(LevelController.LevelKey, level);
        string[] keys = ["AlbumL1B1", "AlbumL1B2", "AlbumL1B3", "AlbumL2B1", "AlbumL2B2", "AlbumL2B3", "AlbumL2B4"];
        int[] counts = [4, 4, 9, 4, 8, 4, 27];
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], (1 << counts[i]) - 1);
        return store;
    }

    /// <summary>Lets the bot play until <paramref name="until"/> holds (or it is done); false if it never did.</summary>
    public bool PlayUntil(Func<bool> until, int maxFrames = 60 * 60 * 10)
    {
        for (int i = 0; i < maxFrames && !Bot.Done; i++)
        {
            if (until()) return true;
            Bot.Tick();
            if (!Bot.Done) G.Host.Step();
        }
        return until();
    }

    public void PlayToTheEnd() => Assert.True(PlayUntil(() => false) || Bot.Done, "the bot did not finish");

    public void Key(Key k) { G.Host.Input.KeyTap(k); G.Host.Frames(3); }

    /// <summary>Esc, up to the album's entry, Enter: the album as the pause page opens it.</summary>
    public void OpenAlbumByKeys()
    {
        Key(Host.Key.Escape);
        Key(Host.Key.Up);
        Key(Host.Key.Enter);
        Assert.Equal(MenuPage.Album, C.Page);
    }

    /// <summary>Turns the album to outcome <paramref name="outcome"/>'s sheet by keys, taps its slot and lets it play to its end.</summary>
    public OutcomeViewing Watch(int outcome, int maxFrames = 60 * 120)
    {
        var (sheet, slot) = Album.Find(outcome);
        Assert.True(sheet >= 0, $"outcome {outcome} is on no sheet");
        for (int guard = 0; C.AlbumSheetIndex != sheet && guard < 20; guard++) Key(Host.Key.E);
        Assert.Equal(sheet, C.AlbumSheetIndex);
        var s = C.Album!.Sheet(C.AlbumSheetIndex);
        G.Host.Input.Tap(AlbumLayout.Slot(G.Scene.Screen, slot, s.Slots.Length, s.Columns).Center);
        G.Host.Frames(3);
        var viewing = Assert.IsType<OutcomeViewing>(C.Viewing);
        bool watched = false;
        for (int i = 0; i < maxFrames && C.Viewing != null; i++)
        {
            G.Host.Step();
            watched |= C.Page == MenuPage.Watching;
        }
        Assert.Null(C.Viewing);
        Assert.True(watched, "the viewing never showed");
        Assert.Equal(MenuPage.Album, C.Page);
        return viewing;
    }

    public ulong Hash() => FinalState.Hash(FinalState.Describe(G.Scene, Values()));

    IReadOnlyDictionary<string, int> Values() => G.Store switch
    {
        MemoryStore m => m.Values,
        FileStore f => f.Snapshot(),
        _ => throw new InvalidOperationException("a store of another kind"),
    };
}
