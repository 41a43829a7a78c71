/*
 * Drives the puzzle board through real taps on a harness level and compares what it shows and
 * reports with the level tables. The usual path is to open a board by wave, tap one cell per
 * column, tap the button that then appears, and let the clock run while the gear is revealed, the
 * panel closes and the payload is reported. The tests cover that path in order: layout, picks,
 * reveal and report, then the guide marker, cell reuse, cell looks, refused taps and the gear
 * copies left behind. Level numbers count from 1, while waves and table indices count from 0.
 */
using System.Numerics;
using Host;

namespace Game.Tests.Puzzle;

public class PuzzleBoardTests
{
    /// <summary>
    /// Pairs of level number and wave: three boards on level 1 and four on level 2. A board added
    /// to the tables needs its pair here to be checked.
    /// </summary>
    public static TheoryData<int, int> AllBoards => new() { { 1, 0 }, { 1, 1 }, { 1, 2 }, { 2, 0 }, { 2, 1 }, { 2, 2 }, { 2, 3 } };

    [Theory]
    [MemberData(nameof(AllBoards))]
    public void EveryBoardIsLaidOutFromTheTables(int levelNumber, int wave)
    {
        var h = PuzzleHarness.OnLevel(levelNumber);
        var d = h.Data;
        var board = h.OpenBoard(wave);
        int lines = d.gameSize[d.level][wave][0], columns = d.gameSize[d.level][wave][1];
        var pictures = d.gameData[d.level][wave];

        Assert.True(board.isDrawLine);
        Assert.Equal(lines * columns, board.arrayLength);
        // maxraw counts columns and maxcol counts lines, the reverse of what the names suggest.
        Assert.Equal((columns, lines), (board.maxraw, board.maxcol));
        // Picture 0 is a valid pick, so a zero here does not tell an unpicked column from a picked
        // one; that is why doneA is checked as well.
        Assert.Equal(new int[columns], board.itemIndexArray);
        Assert.Equal(new bool[columns], board.doneA);
        Assert.False(board.btn.Node.ActiveSelf);
        Assert.False(board.linenode.ActiveSelf);
        for (int i = 0; i < board.Node.ChildCount; i++)
        {
            var cell = board.Node.GetChild(i);
            // Cells beyond this board's size may remain from a bigger one and must be hidden; the
            // table has no entry for them, so the loop goes on before reading it.
            if (i >= board.arrayLength) { Assert.False(cell.ActiveSelf); continue; }
            var c = cell.GetScript<ItemImg>()!;
            Assert.True(cell.ActiveSelf);
            Assert.Equal("img", cell.Tag);
            // On a cell, col is the line index and row the column index: cell 4 of a 2 by 3 board
            // has col 1 and row 1, cell 5 has col 1 and row 2.
            Assert.Equal((i / columns, i % columns, pictures[i]), (c.col, c.row, c.num));
            // Cells sit 240 apart across and 160 down, centred on the board's origin. Cell 4 of a
            // 2 by 3 board lands at x = 240 - 240 = 0 and y = 80 - 160 = -80.
            Assert.Equal(new Vector3(i % columns * 240 - (columns - 1) * 120, (lines - 1) * 80 - i / columns * 160, 0), cell.LocalPosition);
            Assert.Same(board.imgArray[pictures[i]], NodePlaces.CellPicture(cell).GetScript<Image>()!.Sprite);
            Assert.Same(board.bgArray[0], cell.GetScript<Image>()!.Sprite);
        }

        // Tutorial hints only on the first template; the marker only on its first board.
        string[] hints = [ItemImgManager.HintGloves, ItemImgManager.HintArmor, ItemImgManager.HintBoots];
        Assert.Equal(d.level == 0, board.guidetext.Node.ActiveSelf);
        // The level check also protects the index: there are three hints, but level 2 has a wave
        // 3.
        if (d.level == 0) Assert.Equal(hints[wave], board.guidetext.Content);
        Assert.Equal(d.level == 0 && wave == 0, board.guide.ActiveSelf);
    }

    /// <summary>
    /// Each tutorial hint of the first level names the pictures of its board's right answer (a word
    /// of the hint begins a picture's name: "cloth" for Clothing), so the player can find them.
    /// </summary>
    [Theory]
    [InlineData(0, ItemImgManager.HintGloves)]
    [InlineData(1, ItemImgManager.HintArmor)]
    [InlineData(2, ItemImgManager.HintBoots)]
    public void EachTutorialHintNamesThePicturesOfItsRightAnswer(int wave, string hint)
    {
        var d = new GameHarness().Data;
        // The right answer is the first row whose outcome, the second number from the end, is
        // among the passing ones.
        var right = d.gameResult[0][wave].First(r => d.passdata[0].Contains(r[^2]));
        var words = hint.ToLowerInvariant().Split(' ');
        for (int c = 0; c < right.Length - 2; c++)
        {
            var name = Content.ItemArt.Names[right[c]].ToLowerInvariant();
            // Words under four letters are skipped, so that a short filler word cannot count as
            // naming a picture.
            Assert.True(words.Any(w => w.Length >= 4 && name.StartsWith(w, StringComparison.Ordinal)),
                $"board {wave}: the hint '{hint}' does not name the picture '{Content.ItemArt.Names[right[c]]}' of the right answer");
        }
    }

    /// <summary>
    /// Gives each chosen row twice, picked from left to right and from right to left, because the
    /// payload must come out in column order either way.
    /// </summary>
    public static TheoryData<int, int, int, bool> Picks()
    {
        var data = new TheoryData<int, int, int, bool>();
        // Row indices for the boards listed below, in the same order; k walks both lists together,
        // so an entry added to one needs its partner in the other.
        int[][] rowsPerBoard = [[0, 3], [0, 3], [0, 8], [0, 3], [1, 7], [2, 3], [0, 19, 26]];
        int k = 0;
        foreach (var (level, wave) in new[] { (1, 0), (1, 1), (1, 2), (2, 0), (2, 1), (2, 2), (2, 3) })
        {
            foreach (var row in rowsPerBoard[k]) { data.Add(level, wave, row, false); data.Add(level, wave, row, true); }
            k++;
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Picks))]
    public void PickingAndSubmittingReportsTheColumnOrderedPayloadOnceAtTheEnd(int levelNumber, int wave, int rowIndex, bool rightToLeft)
    {
        var h = PuzzleHarness.OnLevel(levelNumber);
        var d = h.Data;
        var row = d.gameResult[d.level][wave][rowIndex];
        int columns = row.Length - 2;
        var board = h.OpenBoard(wave);
        h.Scene.Clock.TimeScale = 0f;   // the hero freezes the world before the board comes up

        for (int step = 0; step < columns; step++)
        {
            int column = rightToLeft ? columns - 1 - step : step;
            // The button must stay hidden until the last column has its pick, whichever column
            // that is.
            Assert.False(board.btn.Node.ActiveSelf);
            h.Tap(board.Cell(column, row[column]));
        }
        Assert.True(board.btn.Node.ActiveSelf);
        Assert.Equal(row[..columns], board.itemIndexArray);

        var reports = new List<(int[] payload, double at, float timeScale, bool gearShown, bool panelShown)>();
        // The state is recorded inside the callback, because what matters is how things stand at
        // the moment of the report, not after the wait.
        board.action.Add(p => reports.Add((p, h.Scene.Clock.UnscaledTime, h.Scene.Clock.TimeScale,
            h.LastGear()!.ActiveSelf, gameImg.Panel.Node.ActiveSelf)));
        double clickedAt = -1;
        // The start time is taken by the button's own click handler on the unscaled clock, so the
        // delay below leaves out the frames the tap itself takes.
        board.btn.OnClick.Add(() => clickedAt = h.Scene.Clock.UnscaledTime);
        int gearsBefore = NodePlaces.GearHolder(h.MainCamera()).ChildCount;

        h.Tap(board.btn.Node);
        Assert.True(clickedAt > 0);
        Assert.False(board.isDrawLine);
        // Longer than the 2.25 s until the report, so that a second report would have time to show
        // up and break the single check.
        h.Seconds(3);

        var r = Assert.Single(reports);
        // The report hands over the board's own array, not a copy.
        Assert.Same(board.itemIndexArray, r.payload);
        Assert.Equal(row[..columns], r.payload);
        Assert.Equal(2.25, r.at - clickedAt, 0.07);
        // By the time of the report the world runs again and both gear and panel are hidden, so a
        // listener can act on the level at once.
        Assert.Equal(1f, r.timeScale);
        Assert.False(r.gearShown);
        Assert.False(r.panelShown);

        var gear = h.LastGear()!;
        Assert.Equal(gearsBefore + 1, NodePlaces.GearHolder(h.MainCamera()).ChildCount);
        Assert.Equal(d.itemPA[row[^1]].Name, gear.Name);
        Assert.Equal(ItemImgManager.GearSpot, gear.LocalPosition);
        // The close moves the board, so it must be back at its rest position for the next opening.
        Assert.Equal(Vector3.Zero, board.Node.LocalPosition);
    }

    [Fact]
    public void TheRevealPlaysOnItsTimelineWhileTheWorldIsFrozen()
    {
        var h = PuzzleHarness.OnLevel(1);
        var board = h.OpenBoard(0);
        h.Scene.Clock.TimeScale = 0f;
        var pop = NodePlaces.GearPop(h.MainCamera());
        // The three pop effects are checked together, since one left on scaled time would stand
        // still in the frozen world.
        var effects = new[] { pop, pop.GetChild(0), pop.GetChild(1) }.Select(n => n.GetScript<ParticleEffect>()!).ToArray();
        Assert.All(effects, fx => Assert.False(fx.IsPlaying));
        h.Tap(board.Cell(0, 0));
        h.Tap(board.Cell(1, 3));
        h.Tap(board.btn.Node);

        // At the click: only the picked cells stay, the button, marker and text go.
        Assert.False(board.btn.Node.ActiveSelf);
        Assert.False(board.guide.ActiveSelf);
        Assert.False(board.guidetext.Node.ActiveSelf);
        Assert.Equal(0, board.guidenum);
        // On this 2 by 2 board the picks are cell 0 (column 0, upper line) and cell 3 (column 1,
        // lower line), so cells 1 and 2 disappear.
        bool[] shown = [.. Enumerable.Range(0, 4).Select(i => board.Node.GetChild(i).ActiveSelf)];
        Assert.Equal([true, false, false, true], shown);

        h.Seconds(0.6);     // ~0.65 s: gathering, the panel still up
        Assert.True(gameImg.Panel.Node.ActiveSelf);
        Assert.Null(h.LastGear());
        h.Seconds(0.5);     // ~1.15 s: panel gone, the gear growing in front of the camera
        Assert.False(gameImg.Panel.Node.ActiveSelf);
        var gear = h.LastGear()!;
        Assert.Equal("00 Powergloves", gear.Name);
        Assert.True(gear.ActiveSelf);
        Assert.InRange(gear.LocalScale.X, 0.01f, 1f);
        Assert.All(effects, fx => Assert.True(fx.UnscaledTime && fx.LiveCount > 0));
        // Ages are noted, then compared two frames later while the time scale is still 0: they
        // grow only if the effects follow unscaled time.
        var ages = effects.Select(fx => fx.Live[0].Age).ToArray();
        h.Frames(2);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(effects[i].Live[0].Age > ages[i]));   // alive while frozen
        h.Seconds(0.5);     // ~1.65 s: popped, scaled to 0.7 of the model
        Assert.Equal(0.7f, gear.LocalScale.X, 3);
        Assert.Equal(ItemImgManager.GearSpot, gear.LocalPosition);
        Assert.Equal(0f, h.Scene.Clock.TimeScale);
        h.Seconds(1);
        Assert.Equal(1f, h.Scene.Clock.TimeScale);
        Assert.False(gear.ActiveSelf);
    }

    /// <summary>
    /// Taps by cell index, and where the marker must stand after each. The answer is cell 0, then
    /// cell 3, then the button, and the marker moves on only when the cell it points at is tapped.
    /// In 3, 0, 3 the early tap on 3 does not count and is needed again; in 0, 2, 3 the wrong pick
    /// in column 0 does not send the marker back.
    /// </summary>
    public static TheoryData<int[], string[]> GuideRuns => new()
    {
        { [0, 3], ["cell3", "button"] },
        { [3, 0, 3], ["cell0", "cell3", "button"] },
        { [1, 2, 0], ["cell0", "cell0", "cell3"] },
        { [0, 2, 3], ["cell3", "cell3", "button"] },
        { [0, 0, 1, 3], ["cell3", "cell3", "cell3", "button"] },
    };

    [Theory]
    [MemberData(nameof(GuideRuns))]
    public void TheGuideOnTheFirstBoardLeadsThroughTheRightAnswerInOrder(int[] taps, string[] expected)
    {
        var h = PuzzleHarness.OnLevel(1);
        var board = h.OpenBoard(0);
        // Positions are read at each call instead of stored up front, and any name other than the
        // two cells means the button.
        Vector3 Where(string name) => name switch
        {
            "cell0" => board.Node.GetChild(0).Position,
            "cell3" => board.Node.GetChild(3).Position,
            _ => board.btn.Node.Position,
        };
        Assert.True(Vector3.Distance(Where("cell0"), board.guide.Position) < 1e-3f);
        for (int i = 0; i < taps.Length; i++)
        {
            h.Tap(board.Node.GetChild(taps[i]));
            Assert.True(Vector3.Distance(Where(expected[i]), board.guide.Position) < 1e-3f, $"after tap {i} on cell {taps[i]}");
        }
    }

    [Fact]
    public void TheGuideStaysPutOnOtherBoards()
    {
        var h = PuzzleHarness.OnLevel(1);
        var board = h.OpenBoard(1);
        var before = board.guide.Position;
        h.Tap(board.Node.GetChild(0));
        h.Tap(board.Node.GetChild(3));
        Assert.Equal(0, board.guidenum);
        Assert.Equal(before, board.guide.Position);
        Assert.False(board.guide.ActiveSelf);
    }

    /// <summary>
    /// Going from 4 cells to 9 and back to 4 shows that cells are kept: the first four stay the
    /// same nodes, and the five extra ones are hidden, not removed.
    /// </summary>
    [Fact]
    public void PoolGrowsForABiggerBoardAndHidesTheRestForASmallerOne()
    {
        var h = PuzzleHarness.OnLevel(2);
        var board = h.OpenBoard(0);
        Assert.Equal(4, board.Node.ChildCount);
        var first = Enumerable.Range(0, 4).Select(i => board.Node.GetChild(i)).ToArray();

        h.OpenBoard(3);
        Assert.Equal(9, board.Node.ChildCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Same(first[i], board.Node.GetChild(i)));
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(board.Node.GetChild(i).ActiveSelf));

        h.OpenBoard(2);
        Assert.Equal(9, board.Node.ChildCount);
        for (int i = 0; i < 9; i++) Assert.Equal(i < 4, board.Node.GetChild(i).ActiveSelf);
    }

    [Fact]
    public void CellLooksFollowThePicks()
    {
        var h = PuzzleHarness.OnLevel(2);
        var board = h.OpenBoard(1);     // 2 lines x 3 columns: 0 5 17 / 8 3 9
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Background 1 marks the picked cell and 0 the others. The colour is checked on both the
        // cell's image and its picture, which must change together.
        void Look(Node cell, int bg, Color colour, float scale)
        {
            Assert.Same(board.bgArray[bg], cell.GetScript<Image>()!.Sprite);
            Assert.Equal(colour, cell.GetScript<Image>()!.Color);
            Assert.Equal(colour, NodePlaces.CellPicture(cell).GetScript<Image>()!.Color);
            Assert.Equal(scale, cell.LocalScale.X, 4);
        }
        var a = board.Cell(0, 0);
        var b = board.Cell(0, 8);
        h.Tap(a);
        // A second tap on the picked cell keeps the pick; it does not toggle it off.
        h.Tap(a);
        Look(a, 1, Color.White, 1.1f);
        // Picking in a column greys its other cell, here picture 8 under picture 0.
        Look(b, 0, grey, 1f);
        Look(board.Cell(1, 5), 0, Color.White, 1f);      // untouched column stays fresh
        h.Tap(b);
        Look(a, 0, grey, 1f);
        Look(b, 1, Color.White, 1.1f);
        // Only column 0 has been picked, so the last two zeros are the starting values.
        Assert.Equal([8, 0, 0], board.itemIndexArray);

        h.Tap(board.Cell(1, 3));
        h.Tap(board.Cell(2, 17));
        Assert.True(board.btn.Node.ActiveSelf);
        h.Tap(a);                                       // moving a pick keeps the button
        Assert.True(board.btn.Node.ActiveSelf);
        Assert.Equal([0, 3, 17], board.itemIndexArray);

        // The next set-up starts every cell fresh, the lifted one included.
        h.OpenBoard(1);
        for (int i = 0; i < board.arrayLength; i++) Look(board.Node.GetChild(i), 0, Color.White, 1f);
    }

    public static TheoryData<string> Misses => new() { "between cells", "board background", "HUD coin", "screen corner" };

    [Theory]
    [MemberData(nameof(Misses))]
    public void TapsOffTheCellsChangeNothing(string where)
    {
        // The second board is used, where the guide stays hidden and cannot affect the comparison.
        var h = PuzzleHarness.OnLevel(1);
        var board = h.OpenBoard(1);
        var c0 = Ui.ScreenCenter(board.Node.GetChild(0));
        var c1 = Ui.ScreenCenter(board.Node.GetChild(1));
        var bg = board.Node.Parent!.GetChild(0);
        var (bx, by, bw, bh) = Ui.ScreenRect(bg);
        var point = where switch
        {
            "between cells" => (c0 + c1) / 2,
            "board background" => new Vector2(bx + 6, by + bh / 2),
            "HUD coin" => Ui.ScreenCenter(h.Scene.Roots[0].Find("UI/MainPanel/Coin")!),
            _ => new Vector2(2, 2),
        };
        // Comparing the whole state catches a change of looks as well as a changed pick.
        var before = Snapshot(board);
        h.TapAt(point);
        Assert.Equal(before, Snapshot(board));
        Assert.Equal(new bool[2], board.doneA);
    }

    [Fact]
    public void PressesOutsideABoardOrWithoutATouchPickNothing()
    {
        var h = PuzzleHarness.OnLevel(1);
        var board = h.OpenBoard(0);
        var cell = board.Node.GetChild(0);
        var p = Ui.ScreenCenter(cell);

        // A pointer press that reports no touch is looked up at (0, 0).
        h.Host.Input.Enqueue(s => s.SetPointer(p, true, true, false, mirrorAsTouch: false));
        h.Host.Input.Enqueue(s => s.SetPointer(p, false, false, true, mirrorAsTouch: false));
        h.Frames(3);
        Assert.Equal(new bool[2], board.doneA);

        // After the submission taps are refused.
        h.Tap(cell);
        h.Tap(board.Node.GetChild(3));
        h.Tap(board.btn.Node);
        // Waits until the reveal is over and the panel closed, so that showing it again is what
        // brings the cells back under the pointer.
        h.Seconds(3);
        gameImg.ShowPanel();        // shown again without a set-up
        var before = Snapshot(board);
        h.Tap(board.Node.GetChild(0));
        Assert.Equal(before, Snapshot(board));
    }

    /// <summary>
    /// Wave on level 2, the picture picked in each column, the table row this must find, the gear's
    /// name, and the index of the effect child that must be lit; -1 means none.
    /// </summary>
    public static TheoryData<int, int[], int, string, int> Variants => new()
    {
        { 3, [11, 14, 12], 19, "22 ropeKnife", 1 },
        { 3, [0, 3, 9], 3, "00 Powergloves", 0 },
        { 3, [13, 5, 15], 17, "21 Ironax", 2 },
        { 1, [0, 5, 9], 0, "07 Irongloves", 0 },
        { 1, [8, 3, 9], 3, "12 Powerstick", 0 },
        { 1, [0, 5, 17], 4, "25 Nothing", -1 },
        { 0, [1, 6], 0, "09 Buoyancyshoes", -1 },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void GearCopiesShowTheirEffectVariantOnTheBoardsThatHaveOne(int wave, int[] picks, int expectedRow, string gearName, int variant)
    {
        var h = PuzzleHarness.OnLevel(2);
        var board = h.OpenBoard(wave);
        for (int c = 0; c < picks.Length; c++) h.Tap(board.Cell(c, picks[c]));
        Assert.NotNull(h.Data.FindRow(board.itemIndexArray, out int row));
        Assert.Equal(expectedRow, row);
        h.Tap(board.btn.Node);
        // Late enough for the gear to have appeared, and before the report at 2.25 s, by which it
        // is hidden again.
        h.Seconds(1.3);

        var gear = h.LastGear()!;
        Assert.Equal(gearName, gear.Name);
        var body = gear.GetChild(0);
        // With variant -1 no index can match, so each child must be off.
        for (int v = 0; v < body.ChildCount; v++)
            Assert.Equal(v == variant, body.GetChild(v).ActiveSelf);
    }

    [Fact]
    public void EachSubmissionLeavesItsOwnHiddenGearCopy()
    {
        var h = PuzzleHarness.OnLevel(1);
        for (int round = 0; round < 2; round++)
        {
            var board = h.OpenBoard(0);
            // Pictures 18 and 16 make the gear named Nothing: a pair that yields no useful gear
            // still gets its copy.
            h.Tap(board.Cell(0, 18));
            h.Tap(board.Cell(1, 16));
            h.Tap(board.btn.Node);
            // Past the 2.25 s of the reveal, so the first copy is hidden before the board is
            // opened again.
            h.Seconds(2.6);
        }
        var holder = NodePlaces.GearHolder(h.MainCamera());
        Assert.Equal(2, holder.ChildCount);
        Assert.All(Enumerable.Range(0, 2), i =>
        {
            Assert.Equal("25 Nothing", holder.GetChild(i).Name);
            Assert.False(holder.GetChild(i).ActiveSelf);
        });
    }

    /// <summary>
    /// Writes picks, flags, button, guide step and the look of each cell, hidden ones included,
    /// into one text. Text taken now stays as it is, whereas a reference to the board's arrays
    /// would follow later changes and always compare equal.
    /// </summary>
    static string Snapshot(ItemImgManager board)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(string.Join(',', board.itemIndexArray)).Append('|').Append(string.Join(',', board.doneA)).Append('|');
        sb.Append(board.btn.Node.ActiveSelf).Append('|').Append(board.guidenum).Append('|');
        for (int i = 0; i < board.Node.ChildCount; i++)
        {
            var c = board.Node.GetChild(i);
            var bg = c.GetScript<Image>()!;
            sb.Append(c.ActiveSelf).Append(bg.Sprite?.Name).Append(bg.Color).Append(NodePlaces.CellPicture(c).GetScript<Image>()!.Color).Append(c.LocalScale).Append(';');
        }
        return sb.ToString();
    }
}
