using System.Globalization;
using System.Numerics;
using System.Text;
using Host;

namespace App;

/// <summary>
/// Plays the game through the same taps a player makes: the start tap, one cell per column (each
/// tapped at the centre of its screen rectangle once the hit test finds that cell topmost there),
/// the submit button, "NEXT" and "RETRY". It reads only what is on screen (which panel is up,
/// whether a board takes taps, the pictures of the cells), so it can take over from any state.
/// Call <see cref="Tick"/> once before every frame; it queues input on the given scripted input.
/// It is a state machine (<see cref="AutoplayState"/>): each tick runs the transition function of
/// the current state, which reads the screen, queues at most one tap and names the next state.
/// Prints one line per event: game time, real time (the host's clock), the event and key=value pairs.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Real seconds between two taps, so the play can be followed in the window.</summary>
    public float TapGap = 0.25f;
    /// <summary>Real seconds without any event after which the bot gives up.</summary>
    public float StuckAfter = 90f;

    readonly Scene scene;
    readonly ScriptedInput input;
    readonly TextWriter output;
    readonly TextWriter errors;
    // Where the store's durable reports go: only an error writer the caller gave (see OnReported).
    readonly TextWriter? reports;
    readonly IStoreStatus? status;
    // Values printed as stored that the store has not yet reported on disk, by the store's version.
    readonly List<(long version, string key, int value)> unconfirmed = new(8);
    readonly AutoplayPlan plan;
    readonly int levelsToWin;
    readonly List<Node> hits = new(16);      // the hit test's one kept list

    AutoplayState state = AutoplayState.Looking;
    // The state a pause overlay or the battle interrupted; the bot goes back to it afterwards.
    AutoplayState interrupted = AutoplayState.Looking;
    double nextActionAt;
    double lastEventAt;
    int wins;
    bool holding;            // the pointer is held down (steering the battle)

    // The board in front of the bot (Picking, Submitting, Resubmitting, Submitted).
    ItemImgManager? boardSeen;
    int[] row = [];          // the planned row of that board: its first `columns` numbers are the payload
    int columns;
    int plannedOutcome;
    int nextColumn;
    double submittedAt;

    int finishingFrom;       // Finishing: the level number when the last NEXT was tapped

    // Finishing, also while a pause overlay or the battle has it interrupted.
    bool Finishing => (state is AutoplayState.Paused or AutoplayState.Steering ? interrupted : state) == AutoplayState.Finishing;

    /// <summary>The host's pause overlay, when the bot may meet it: it taps Resume there, as a player would.</summary>
    public HostControls? Controls;

    /// <summary>What the bot is doing now.</summary>
    public AutoplayState State => state;
    public bool Done => state == AutoplayState.Done;
    public int ExitCode { get; private set; }
    public int Wins => wins;

    public AutoplayBot(Scene scene, ScriptedInput input, AutoplayPlan plan, int levelsToWin, TextWriter output, TextWriter? errors = null)
    {
        this.errors = errors ?? output;
        reports = errors;
        this.scene = scene;
        this.input = input;
        this.plan = plan;
        this.levelsToWin = levelsToWin;
        this.output = output;
        scene.Store.Written.Add(OnStored);
        status = scene.Store as IStoreStatus;
        // The first line's own first uses (the clock's number format, the list of unconfirmed
        // writes) are paid here, not in the game's first frame, whose first tap stores a value.
        AppendClock(0);
        line.Clear();
        unconfirmed.Add((0, "", 0));
        unconfirmed.Clear();
        status?.Reported.Add(OnReported);
    }

    double Now => scene.Clock.UnscaledTime;

    /// <summary>The events the bot reports: the first word of each of its lines.</summary>
    public static readonly string[] EventNames = ["start", "board", "submit", "outcome", "fail", "win", "stored", "unsaved"];

    /// <summary>Told the name of every event (the first word of its line) as it is printed; pictures of play hang off it.</summary>
    public Action<string>? EventSeen;

    // An event's line is built in this one builder, so reporting an event makes no garbage of its
    // own. A line that is printed becomes one string as it is written (writers take whole lines as
    // strings); to the null writer nothing is written, and nothing is made.
    readonly StringBuilder line = new(160);
    string lineEvent = "";

    /// <summary>Starts an event's line (the clocks and the event's name); append its pairs, then <see cref="Emit"/>.</summary>
    StringBuilder Begin(string name)
    {
        lineEvent = name;
        line.Clear();
        AppendClock(scene.Clock.Time);
        AppendClock(Now);
        return line.Append(name);
    }

    // Formatted on the stack: the builder's interpolated append with a culture makes garbage of its own.
    void AppendClock(double seconds)
    {
        Span<char> digits = stackalloc char[32];
        seconds.TryFormat(digits, out int n, "F3", CultureInfo.InvariantCulture);
        line.Append(digits[..n]).Append(' ');
    }

    void Emit()
    {
        if (output != TextWriter.Null) output.WriteLine(line.ToString());
        lastEventAt = Now;
        EventSeen?.Invoke(lineEvent);
    }

    AutoplayState Stop(int code, string? message = null)
    {
        if (message != null) errors.WriteLine(message);
        state = AutoplayState.Done;
        ExitCode = code;
        if (holding) { input.Release(); holding = false; }
        return AutoplayState.Done;
    }

    void OnStored((string key, int value) w)
    {
        Begin("stored").Append(" key=").Append(w.key).Append(" value=").Append(w.value);
        Emit();
        if (status != null)
        {
            // A value the file already holds is not written again: it is on disk now.
            if (status.Durable) PrintDurable(w.key, w.value);
            else unconfirmed.Add((status.Version, w.key, w.value));
        }
        if (Finishing && w.key == LevelController.LevelKey) Stop(0);
    }

    /// <summary>
    /// The store's report that the values up to a version are on disk: a "durable key= value=" line
    /// for each stored line it covers. These go to the error writer, never the output: a run's
    /// output is compared line for line with recorded runs, and when a write reaches the disk
    /// depends on the disk. The kill test reads them there, to know which values it may count on.
    /// </summary>
    void OnReported(StoreReport r)
    {
        int covered = 0;
        while (covered < unconfirmed.Count && unconfirmed[covered].version <= r.Version) covered++;
        if (r.Saved)
            for (int i = 0; i < covered; i++) PrintDurable(unconfirmed[i].key, unconfirmed[i].value);
        unconfirmed.RemoveRange(0, covered);
    }

    void PrintDurable(string key, int value)
    {
        if (reports == null || reports == TextWriter.Null) return;
        line.Clear();
        AppendClock(scene.Clock.Time);
        AppendClock(Now);
        line.Append("durable key=").Append(key).Append(" value=").Append(value);
        reports.WriteLine(line.ToString());
    }

    /// <summary>Stops following the store's writes (a bot that hands control back leaves no listener behind).</summary>
    public void Detach()
    {
        scene.Store.Written.Remove(OnStored);
        status?.Reported.Remove(OnReported);
    }

    static bool Shown(Script? panel) => panel != null && !panel.IsDestroyed && panel.Node.ActiveInHierarchy;

    int LevelNumber => LevelController._levelController.Levelnum;

    /// <summary>Decides the next step from what is on screen and queues its input.</summary>
    public void Tick()
    {
        if (Done) return;
        // The game's singletons are read from this thread's current scene: the bot's own.
        scene.MakeCurrent();
        if (lastEventAt == 0) lastEventAt = Now;
        if (Now - lastEventAt > StuckAfter)
        {
            Stop(1, $"autoplay: nothing happened for {StuckAfter:F0} s (level {LevelNumber}); giving up");
            return;
        }
        // The pause pages, or the key list over the game (it takes the taps that land on it): tapped away.
        if (Controls is { MenuOpen: true } or { HelpOpen: true, FocusPaused: false })
        {
            Interrupt(AutoplayState.Paused);
            // The game's clock stands still under the overlay, so this cannot wait for the tap gap.
            if (holding) { input.Release(); holding = false; }
            if (input.Pending == 0) input.Tap(Controls.WayOut);
            return;
        }
        if (BattleStep()) { Interrupt(AutoplayState.Steering); return; }
        if (state is AutoplayState.Paused or AutoplayState.Steering) state = interrupted;
        if (input.Pending > 0) return;
        // Taking over from a player (or a test) who still holds the pointer: let go first.
        if (input.Held) { input.Release(); nextActionAt = Now + TapGap; return; }
        if (Now < nextActionAt) return;

        var next = state switch
        {
            AutoplayState.Looking => FromLooking(),
            AutoplayState.Picking => FromPicking(),
            AutoplayState.Submitting => FromSubmitting(again: false),
            AutoplayState.Resubmitting => FromSubmitting(again: true),
            AutoplayState.Submitted => FromSubmitted(),
            AutoplayState.Failed => FromFailed(),
            AutoplayState.Won => FromWon(),
            AutoplayState.Finishing => FromFinishing(),
            _ => state,
        };
        // A step that stopped the bot has the last word.
        if (!Done) state = next;
    }

    void Interrupt(AutoplayState by)
    {
        if (state is not (AutoplayState.Paused or AutoplayState.Steering)) interrupted = state;
        state = by;
    }

    // ---------------------------------------------------------------- one transition function per state

    // Looking: nothing of the bot's own on screen. A panel or a board that takes taps comes first;
    // otherwise a level that waits for its first tap gets it.
    AutoplayState FromLooking()
    {
        if (PanelUp() is { } panel) return panel;
        var board = Board();
        if (board != null && Shown(gameImg.Panel) && board.isDrawLine) return BeginBoard(board);
        TapStartIfWaiting();
        return AutoplayState.Looking;
    }

    // Failed: the Fail panel is up; RETRY is tapped until it goes.
    AutoplayState FromFailed() => Shown(Fail.Panel) ? Retry() : FromLooking();

    // Won: the Win panel is up; NEXT is tapped once it takes taps.
    AutoplayState FromWon() => Shown(Fail.Panel) ? Retry() : Shown(Win.Panel) ? Next() : FromLooking();

    // Picking: one planned cell per column, left to right, each once the hit test finds it on top.
    AutoplayState FromPicking() => OffBoard() ?? Pick(boardSeen!);

    AutoplayState Pick(ItemImgManager board)
    {
        var ld = LevelData._levelData;
        var cell = board.FindCell(nextColumn, row[nextColumn]);
        if (cell == null)
            return Stop(2, $"autoplay: board {ld.wave} of level {LevelNumber} shows no picture {row[nextColumn]} in column {nextColumn}");
        if (Finger.TopmostPoint(scene, cell, hits, anywhereOnIt: false) is not Vector2 p) { nextActionAt = Now + 0.1; return AutoplayState.Picking; }   // not reachable yet: try again shortly
        Tap(p);
        nextColumn++;
        return nextColumn < columns ? AutoplayState.Picking : AutoplayState.Submitting;
    }

    // Submitting: every column is picked; the submit button is tapped once it shows. Resubmitting is
    // the same after a click that was lost, and reports nothing new.
    AutoplayState FromSubmitting(bool again) => OffBoard() ?? Submit(boardSeen!, again);

    AutoplayState Submit(ItemImgManager board, bool again)
    {
        var submit = board.btn;
        if (submit == null || !submit.Node.ActiveInHierarchy) { nextActionAt = Now + 0.1; return state; }
        if (!TapButton(submit.Node)) return state;
        submittedAt = Now;
        if (!again)
        {
            Begin("submit").Append(" payload=");
            for (int i = 0; i < columns; i++) (i == 0 ? line : line.Append(',')).Append(row[i]);
            Emit();
            Begin("outcome").Append(" n=").Append(plannedOutcome);
            Emit();
        }
        return AutoplayState.Submitted;
    }

    // Submitted: the board stops taking taps on the click itself; still taking them 1.5 s later
    // means the click was lost, and it is tapped again.
    AutoplayState FromSubmitted() => OffBoard() ?? (Now - submittedAt > 1.5 ? AutoplayState.Resubmitting : AutoplayState.Submitted);

    // Finishing: the last win's NEXT is tapped; the run ends when the new level number is stored
    // (OnStored), or, on a save that cannot be written, once the next level is built.
    AutoplayState FromFinishing()
    {
        if (Shown(Fail.Panel)) return Retry();
        if (Shown(Win.Panel)) return Next();
        if (LevelNumber > finishingFrom && scene.Store is IStoreStatus { Durable: false })
        {
            Begin("unsaved").Append(" key=").Append(LevelController.LevelKey).Append(" value=").Append(LevelNumber);
            Emit();
            return Stop(0);
        }
        return AutoplayState.Finishing;
    }

    // ---------------------------------------------------------------- steps the states share

    /// <summary>The Fail or the Win panel when one is up (reported on arrival), else null.</summary>
    AutoplayState? PanelUp()
    {
        if (Shown(Fail.Panel)) return Retry();
        if (Shown(Win.Panel)) return Next();
        return null;
    }

    AutoplayState Retry()
    {
        if (state != AutoplayState.Failed)
        {
            Begin("fail").Append(" level=").Append(LevelNumber);
            Emit();
        }
        TapButton(Fail.Panel.Node.Find(NodePlaces.PanelButton));
        return AutoplayState.Failed;
    }

    AutoplayState Next()
    {
        var stay = state == AutoplayState.Finishing ? AutoplayState.Finishing : AutoplayState.Won;
        if (state is not (AutoplayState.Won or AutoplayState.Finishing))
        {
            wins++;
            Begin("win").Append(" level=").Append(LevelNumber);
            Emit();
        }
        var btnNode = Win.Panel.Node.Find(NodePlaces.PanelButton);
        var btn = btnNode?.GetScript<Button>();
        if (btn == null || !btn.Interactable) return stay;
        if (TapButton(btnNode) && wins >= levelsToWin)
        {
            finishingFrom = LevelNumber;
            return AutoplayState.Finishing;
        }
        return stay;
    }

    /// <summary>
    /// The steps of a board in front of the bot: a panel that comes up wins; a board that stopped
    /// taking taps is done with (the bot looks afresh); without a board up, the start is tapped if
    /// a level waits for it. Null when the board seen is still up and takes taps: the state's own
    /// step runs on it (a plain call, not a delegate, so no closure is made each frame).
    /// </summary>
    AutoplayState? OffBoard()
    {
        if (PanelUp() is { } panel) return panel;
        var board = Board();
        if (board != null && Shown(gameImg.Panel) && board.isDrawLine)
            return board == boardSeen ? null : BeginBoard(board);
        if (board != null && !board.isDrawLine)
        {
            boardSeen = null;
            return FromLooking();
        }
        TapStartIfWaiting();
        return state;
    }

    AutoplayState BeginBoard(ItemImgManager board)
    {
        var ld = LevelData._levelData;
        boardSeen = board;
        submittedAt = 0;
        nextColumn = 0;
        Begin("board").Append(" level=").Append(LevelNumber).Append(" wave=").Append(ld.wave);
        Emit();
        if (!Choose(ld)) return AutoplayState.Done;
        state = columns > 0 ? AutoplayState.Picking : AutoplayState.Submitting;
        return columns > 0 ? FromPicking() : FromSubmitting(again: false);
    }

    void TapStartIfWaiting()
    {
        var level = scene.FindWithTag(Tags.Level)?.GetScript<GameBehavior>();
        if (level != null && !level.isstart && !Shown(gameImg.Panel)) OnStart();
    }

    static ItemImgManager? Board()
    {
        var panel = gameImg.Panel;
        return panel == null || panel.IsDestroyed ? null : NodePlaces.FindBoard(panel.Node);
    }

    void OnStart()
    {
        // Somewhere on the world, clear of every button.
        if (Finger.BareSpot(scene, hits) is not Vector2 p) return;
        var lc = LevelController._levelController;
        Begin("start").Append(" level=").Append(lc.Levelnum).Append(" template=").Append(lc.getlevelnum());
        Emit();
        Tap(p);
    }

    /// <summary>Picks the payload of the planned row: the planned outcome, or the first right answer.</summary>
    bool Choose(LevelData ld)
    {
        var rows = ld.gameResult[ld.level][ld.wave];
        int? wanted = plan.Take();
        int[]? planned = null;
        for (int i = 0; i < rows.Length && planned == null; i++)
        {
            int outcome = rows[i][^2];
            if (wanted is int w ? outcome == w : Array.IndexOf(ld.passdata[ld.level], outcome) >= 0) planned = rows[i];
        }
        if (planned == null)
        {
            var have = string.Join(',', rows.Select(r => r[^2]));
            Stop(2, $"autoplay: planned outcome {wanted} cannot be made on board {ld.wave} of level {LevelNumber} (this board makes {have})");
            row = [];
            columns = 0;
            return false;
        }
        // The payload is the row's head, read in place (a copy of it would be garbage every board).
        row = planned;
        columns = planned.Length - 2;
        plannedOutcome = planned[^2];
        return true;
    }

    /// <summary>Taps the centre of a button's rectangle when the hit test finds that button topmost there.</summary>
    bool TapButton(Node? node)
    {
        if (node == null || !node.ActiveInHierarchy || Finger.TopmostPoint(scene, node, hits, anywhereOnIt: false) is not Vector2 p)
        {
            nextActionAt = Now + 0.1;
            return false;
        }
        Tap(p);
        return true;
    }

    void Tap(Vector2 p)
    {
        input.Tap(p);
        nextActionAt = Now + TapGap;
    }

    // The battle's search fills this one list every frame instead of a new one, sized for every enemy
    // of a battle up front (grown at the battle's first frame, it made 576 B there).
    readonly List<Node> enemies = new(64);

    /// <summary>
    /// The battle: while the joystick is switched on, hold the pointer and drag towards the nearest
    /// node tagged "enemy" (as seen on screen, which is how the stick steers). Returns true while
    /// it is steering, so nothing else is tapped meanwhile.
    /// </summary>
    public bool BattleStep()
    {
        var stick = MoveCircle._moveCircle;
        if (stick == null || !stick.isCanMove)
        {
            if (holding) { input.Release(); holding = false; }
            return false;
        }
        if (input.Pending > 0) return true;
        var hero = scene.FindScript<MovePlayer>();
        var cam = Ui.MainCamera(scene);
        if (hero == null || cam == null) return true;
        Node? nearest = null;
        float best = float.MaxValue;
        scene.FindAllWithTag(Tags.Enemy, enemies);
        for (int i = 0; i < enemies.Count; i++)
        {
            float d = Vector3.DistanceSquared(enemies[i].Position, hero.Node.Position);
            if (d < best) { best = d; nearest = enemies[i]; }
        }
        var anchor = new Vector2(scene.Screen.Width * 0.5f, scene.Screen.Height * 0.3f);
        if (!holding) { input.Press(anchor); holding = true; lastEventAt = Now; return true; }
        if (nearest == null) { input.MoveTo(anchor); return true; }
        var from = cam.WorldToScreenPoint(hero.Node.Position);
        var to = cam.WorldToScreenPoint(nearest.Position);
        var dir = new Vector2(to.X - from.X, to.Y - from.Y);
        if (dir.LengthSquared() > 1e-6f) dir = Vector2.Normalize(dir);
        input.MoveTo(anchor + dir * 120f);
        lastEventAt = Now;
        return true;
    }
}

/// <summary>What the bot is doing. Each state has one transition function in <see cref="AutoplayBot"/>.</summary>
public enum AutoplayState
{
    /// <summary>Nothing of its own on screen: taps the start of a level that waits for it, else waits for a board or a panel.</summary>
    Looking,
    /// <summary>A board takes taps: taps the planned cell of each column in turn.</summary>
    Picking,
    /// <summary>Every column is picked: taps the submit button once it shows, and reports the submission.</summary>
    Submitting,
    /// <summary>Submit was tapped: waits for the board to stop taking taps.</summary>
    Submitted,
    /// <summary>The submit click was lost (the board still takes taps 1.5 s on): taps it again, reporting nothing new.</summary>
    Resubmitting,
    /// <summary>The Fail panel is up: taps RETRY.</summary>
    Failed,
    /// <summary>The Win panel is up: taps NEXT once it takes taps.</summary>
    Won,
    /// <summary>The last level's NEXT is tapped: waits for the new level number to be stored.</summary>
    Finishing,
    /// <summary>The battle is on: holds the pointer and steers the joystick at the nearest enemy; then back to the state it interrupted.</summary>
    Steering,
    /// <summary>The host's pause overlay or its key list is up: taps its way out; then back to the state it interrupted.</summary>
    Paused,
    /// <summary>Finished, see <see cref="AutoplayBot.ExitCode"/>.</summary>
    Done,
}
