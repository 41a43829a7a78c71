/*
 * Plays stored recordings in a separate game process and compares the printed lines with the log
 * kept beside each one, and holds the explicit test that writes both files anew. One pair comes
 * from the bot's own run, the others from RecordKeyRun, which builds a save, scene and headless
 * host in this process and records while KeyPlayer wins a level. KeyPlayer decides each move from
 * the game's static state (gameImg, LevelData, MoveCircle, LevelController), so the scene must
 * exist before it plays. Its frames all pass through Step, which keeps one count against a run
 * that never ends.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using App;
using Host;

namespace Game.Tests.Replay;

/// <summary>
/// The recorded runs kept in tests/replays/ play in a fresh process to the log and final hash
/// stored beside each. A change to the game's behaviour breaks them on purpose: write them again
/// with <c>dotnet test --project tests/Game.Tests -- --filter-method "*Write_the_stored_replays*" --explicit only</c>
/// and say in the commit why the game now plays differently.
/// </summary>
public sealed class StoredReplaysTests
{
    internal static string Folder() => ReplayKit.StoredFolder();

    /// <summary>
    /// Each name stands for a pair, name.replay and name.log, and must match a name written by
    /// Write_the_stored_replays.
    /// </summary>
    public static TheoryData<string> Names => new() { "level1-fail-retry", "level2-keys-battle", "level1-keys-pause" };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_stored_replay_plays_in_a_fresh_process_to_its_stored_log_and_hash(string name)
    {
        var file = Path.Combine(Folder(), name + ".replay");
        // Reading by lines drops the line endings, so a log checked out with CRLF compares the
        // same.
        var stored = File.ReadAllLines(Path.Combine(Folder(), name + ".log"));
        using var dir = new ScratchFolder();
        var r = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(r.Exit == 0, r.ToString());
        // A truncated recording still plays and exits with 0, so the exit code alone would not
        // show that the stored file had lost its end.
        Assert.DoesNotContain("cut off", r.Err);
        ReplayKit.SameLog(stored, r.Lines, name);
    }

    // ------------------------------------------------------------------ writing them

    [Fact(Explicit = true)]
    public void Write_the_stored_replays()
    {
        Directory.CreateDirectory(Folder());
        // The same levels and outcomes as Level1FailAndRetry, a run that both fails and wins level
        // 1.
        WriteBotRun("level1-fail-retry", levels: 1, outcomes: "0,5");
        WriteKeyRun("level2-keys-battle", level: 2, pauseAfterBoard: null);
        WriteKeyRun("level1-keys-pause", level: 1, pauseAfterBoard: 0);
    }

    static void WriteBotRun(string name, int levels, string outcomes)
    {
        // A fixed newline keeps the stored log the same on whichever system writes it.
        var log = new StringWriter { NewLine = "\n" };
        var opts = new AppOptions { Autoplay = true, Headless = true, Levels = levels, Outcomes = outcomes, Record = Path.Combine(Folder(), name + ".replay") };
        Assert.Equal(0, AutoplayRun.Run(opts, log, TextWriter.Null));
        File.WriteAllText(Path.Combine(Folder(), name + ".log"), log.ToString());
    }

    static void WriteKeyRun(string name, int level, int? pauseAfterBoard) =>
        File.WriteAllLines(Path.Combine(Folder(), name + ".log"), RecordKeyRun(Path.Combine(Folder(), name + ".replay"), level, pauseAfterBoard, pad: false));

    /// <summary>
    /// Records a level won by keys (or, with <paramref name="pad"/>, by the gamepad's D-pad and A)
    /// headless as the app would record it, into <paramref name="file"/>; returns the run's output.
    /// </summary>
    internal static string[] RecordKeyRun(string file, int level, int? pauseAfterBoard, bool pad)
    {
        using var dir = new ScratchFolder();
        var opts = new AppOptions { Headless = true, DataDir = dir.Path, Record = file, ScreenWidth = 750, ScreenHeight = 1334 };
        var save = GameSession.OpenSave(opts, null);
        try
        {
            // The level must be in the store before the header and the scene are made from the
            // save. Level 1 needs no entry.
            if (level != 1) save.store.SetInt(LevelController.LevelKey, level);
            var log = new StringWriter { NewLine = "\n" };
            var header = ReplayRun.HeaderFor(opts, save.store, window: false);
            var scene = GameSession.CreateScene(opts, save);
            var host = new HeadlessHost(scene, 1f / 60f, 750, 1334, HostTexts.Of);
            ReplayRun.PrintStoreWrites(scene, log);
            // The using also closes the recorder when an assertion inside WinLevel throws. The
            // final line takes its count from the recorder, not from the host's steps, because
            // paused frames are stepped but not recorded.
            using (var recorder = ReplayRecorder.Start(opts.Record!, scene, header, TextWriter.Null)!)
            {
                new KeyPlayer(scene, host, pad).WinLevel(pauseAfterBoard);
                recorder.Close();
                log.WriteLine(ReplayRun.FinalLine(scene, save.store, recorder.Frames));
            }
            return log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        finally { save.store.Dispose(); }
    }

    /// <summary>Plays a level with the keys only: Space to start, arrows and Space on the board, Enter to submit, held arrows in battle.</summary>
    sealed class KeyPlayer(Scene scene, HeadlessHost host, bool pad)
    {
        readonly KeyboardPlay play = scene.FindScript<KeyboardPlay>()!;
        readonly HashSet<Key> held = new();
        int frames;

        /// <summary>
        /// Steps one frame at a time so the limit is checked on each: 60 * 60 * 5 is 18,000 frames,
        /// five minutes of game time at 1/60 s. A wait for something that never comes thus ends in
        /// a failed assertion, not a hang.
        /// </summary>
        void Step(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                Assert.True(++frames < 60 * 60 * 5, "the key player got stuck");
            }
        }

        /// <summary>
        /// Taps a key, or its pad button, and gives the game five frames to act on it. On the pad
        /// Space and Enter both become A, so there the cursor's place, not the button, tells
        /// choosing a cell from submitting.
        /// </summary>
        void Press(Key k)
        {
            if (!pad) host.Input.KeyTap(k);
            else host.Input.PadTap(k switch
            {
                Key.Up => PadButtons.Up, Key.Down => PadButtons.Down, Key.Left => PadButtons.Left, Key.Right => PadButtons.Right,
                Key.Escape => PadButtons.Start, _ => PadButtons.A,
            });
            Step(5);
        }

        static bool BoardUp => gameImg.Panel.Node.ActiveInHierarchy && gameImg.Board.isDrawLine;
        static bool Shown(Script panel) => panel.Node.ActiveInHierarchy;

        /// <summary>
        /// Walks the cursor to a cell, rows first, then columns, reading the cursor again after
        /// each press. Positions are flat indexes, row * columns + column: with 4 columns, going
        /// from 1 (row 0, column 1) to 6 (row 1, column 2) presses Down, then Right. After 12
        /// presses it gives up and the assertion fails.
        /// </summary>
        void MoveTo(Node cell)
        {
            var board = gameImg.Board;
            int columns = board.maxraw, target = -1;
            for (int i = 0; i < board.Node.ChildCount; i++) if (board.Node.GetChild(i) == cell) target = i;
            for (int guard = 0; play.cursor != target && guard < 12; guard++)
            {
                // The submit position is no cell index, so it is counted as the first place in a
                // row below the last one; every target then lies above it and the walk starts with
                // Up.
                int cur = play.cursor == KeyboardPlay.OnSubmit ? board.maxcol * columns : play.cursor;
                int dl = target / columns - cur / columns, dc = target % columns - cur % columns;
                Press(dl < 0 ? Key.Up : dl > 0 ? Key.Down : dc < 0 ? Key.Left : Key.Right);
            }
            Assert.Equal(target, play.cursor);
        }

        /// <summary>
        /// Answers the board with the first result row whose second to last entry is among the
        /// level's passdata; First throws if there is none. The last two entries are not cells, so
        /// a row of 6 gives 4 cells, entry c being the second argument of Cell and c the first.
        /// </summary>
        void Submit()
        {
            var d = LevelData._levelData;
            var row = d.gameResult[d.level][d.wave].First(r => d.passdata[d.level].Contains(r[^2]));
            for (int c = 0; c < row.Length - 2; c++)
            {
                MoveTo(gameImg.Board.Cell(c, row[c]));
                Press(Key.Space);
            }
            for (int guard = 0; play.cursor != KeyboardPlay.OnSubmit && guard < 4; guard++) Press(Key.Down);
            Press(Key.Enter);
        }

        /// <summary>Holds the arrows that point the stick from the hero towards the nearest enemy on screen.</summary>
        void Steer()
        {
            var hero = scene.FindScript<MovePlayer>()!;
            var cam = Ui.MainCamera(scene)!;
            var want = new HashSet<Key>();
            Node? nearest = null;
            float best = float.MaxValue;
            foreach (var e in scene.FindAllWithTag("enemy"))
            {
                float dist = Vector3.DistanceSquared(e.Position, hero.Node.Position);
                if (dist < best) { best = dist; nearest = e; }
            }
            if (nearest != null)
            {
                var from = cam.WorldToScreenPoint(hero.Node.Position);
                var to = cam.WorldToScreenPoint(nearest.Position);
                var dir = new Vector2(to.X - from.X, to.Y - from.Y);
                float len = dir.Length();
                if (len > 1e-3f)
                {
                    // Each axis counts once it exceeds 0.38 of the length, about the sine of 22.5
                    // degrees, which gives eight directions. An offset of (100, 30) has length 104
                    // and threshold 40, so Right only; (100, 60) has threshold 44, so Right and
                    // Up.
                    if (dir.X > 0.38f * len) want.Add(Key.Right);
                    if (dir.X < -0.38f * len) want.Add(Key.Left);
                    if (dir.Y > 0.38f * len) want.Add(Key.Up);
                    if (dir.Y < -0.38f * len) want.Add(Key.Down);
                }
            }
            // One key change per frame: each scripted change takes a frame of its own.
            var up = held.FirstOrDefault(k => !want.Contains(k));
            var down = want.FirstOrDefault(k => !held.Contains(k));
            // Releases go before presses: turning from Left to Right lets go of Left in one frame
            // and presses Right in the next. With no enemy left, want is empty and the held keys
            // are released one by one.
            if (up != Key.None) { held.Remove(up); host.Input.KeyUp(up); }
            else if (down != Key.None) { held.Add(down); host.Input.KeyDown(down); }
            Step();
        }

        void LetGo()
        {
            // Loops over a copy, since each pass takes a key out of the set.
            foreach (var k in held.ToList()) { host.Input.KeyUp(k); held.Remove(k); Step(); }
        }

        /// <summary>
        /// Looks at the game afresh on each pass and does the first thing that applies: steer,
        /// release held keys, leave the win panel, answer a new board, or let a frame pass. Held
        /// arrows must be gone before the panels and the board are handled.
        /// </summary>
        public void WinLevel(int? pauseAfterBoard)
        {
            int startLevel = LevelController._levelController.Levelnum;
            if (pad) host.Input.PadConnect();
            Step(2);
            Press(Key.Space);
            // Holds the Setups value of the last board answered, so a board that stays up is not
            // answered twice.
            int boardDone = -1;
            while (true)
            {
                var stick = MoveCircle._moveCircle;
                if (stick != null && !stick.IsDestroyed && stick.isCanMove) { Steer(); continue; }
                if (held.Count > 0) { LetGo(); continue; }
                if (Shown(Win.Panel) && Win.Panel.Node.Find("Btn") is { ActiveInHierarchy: true } btn && btn.GetScript<Button>()!.Interactable)
                {
                    Press(Key.Enter);
                    while (LevelController._levelController.Levelnum == startLevel) Step();
                    // The level number has changed by now; half a second more is played before the
                    // recording closes.
                    Step(30);
                    return;
                }
                Assert.False(Shown(Fail.Panel), "the key player's run failed");
                if (BoardUp && boardDone != gameImg.Board.Setups)
                {
                    Step(10);
                    // Read before Submit, whose presses step the game and may move it to another
                    // wave.
                    int wave = LevelData._levelData.wave;
                    boardDone = gameImg.Board.Setups;
                    Submit();
                    // With pauseAfterBoard null this is never true, so the run has no pause.
                    if (wave == pauseAfterBoard)
                    {
                        // A pause in the middle of the walk: two seconds under the overlay, none of them recorded.
                        Step(40);
                        Press(Key.Escape);
                        // Together with the five frames inside the first Escape press this makes
                        // 120 frames, two seconds.
                        Step(115);
                        Press(Key.Escape);
                    }
                    continue;
                }
                Step();
            }
        }
    }
}
