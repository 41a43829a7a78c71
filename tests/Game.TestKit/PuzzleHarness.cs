using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>Puzzle and panel helpers on top of <see cref="GameHarness"/>: real taps at nodes' screen centres.</summary>
public static class PuzzleHarness
{
    /// <summary>A harness on level number <paramref name="levelNumber"/>, one frame in (the tables know the level index).</summary>
    public static GameHarness OnLevel(int levelNumber, int width = 750, int height = 1334)
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", levelNumber);
        var h = new GameHarness(store, width, height);
        h.Frames(1);
        return h;
    }

    /// <summary>Shows the board the way the hero does: the panel first, then the set-up for the current level and <paramref name="wave"/>.</summary>
    public static ItemImgManager OpenBoard(this GameHarness h, int wave)
    {
        // The board alone: the level's walk is held back so taps on cells do not start it.
        foreach (var gb in h.Scene.FindScripts<GameBehavior>()) gb.isstart = true;
        foreach (var t in h.Scene.FindScripts<TapToStart>()) h.Scene.Destroy(t);
        var d = h.Data;
        d.wave = wave;
        gameImg.ShowPanel();
        var board = h.Board;
        var size = d.gameSize[d.level][wave];
        board.setImgs(size[0], size[1], 0, d.gameData[d.level][wave]);
        return board;
    }

    /// <summary>Taps the centre of a node on screen (press, hold, release) and lets the frames run.</summary>
    public static void Tap(this GameHarness h, Node n) => Taps.Center(h.Host, n);

    public static void TapAt(this GameHarness h, Vector2 point) => Taps.At(h.Host, point);

    /// <summary>The shown cell of column <paramref name="column"/> with picture <paramref name="picture"/>.</summary>
    public static Node Cell(this ItemImgManager board, int column, int picture) =>
        board.FindCell(column, picture) ?? throw new InvalidOperationException($"no cell with picture {picture} in column {column}");

    public static Node MainCamera(this GameHarness h) => h.Scene.FindWithTag(Tags.MainCamera)!;

    /// <summary>The newest gear copy under the main camera's gear holder, or null.</summary>
    public static Node? LastGear(this GameHarness h)
    {
        var holder = NodePlaces.GearHolder(h.MainCamera());
        return holder.ChildCount == 0 ? null : holder.GetChild(holder.ChildCount - 1);
    }
}
