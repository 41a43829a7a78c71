using System.Globalization;
using System.Numerics;
using Host;

namespace App;

/// <summary>
/// Plays the game through the same taps a player makes: the start tap, one cell per column (each
/// tapped at the centre of its screen rectangle once the hit test finds that cell topmost there),
/// the submit button, "NEXT" and "RETRY". It reads only what is on screen (which panel is up,
/// whether a board takes taps, the pictures of the cells), so it can take over from any state.
/// Call <see cref="Tick"/> once before every frame; it queues input on the given scripted input.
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
    readonly AutoplayPlan plan;
    readonly int levelsToWin;
    readonly List<Node> hits = new();

    double nextActionAt;
    double lastEventAt;
    int wins;
    bool finishing;          // the last win's NEXT is tapped: wait for the new level number to be stored
    int finishingFrom;       // the level number when it was tapped
    bool winSeen, failSeen;
    ItemImgManager? boardSeen;
    int[]? payload;          // planned payload of the board in front of the bot
    int plannedOutcome;
    int nextColumn;
    bool submitted;
    double submittedAt;
    bool holding;

    /// <summary>The host's pause overlay, when the bot may meet it: it taps Resume there, as a player would.</summary>
    public HostControls? Controls;

    public bool Done { get; private set; }
    public int ExitCode { get; private set; }
    public int Wins => wins;

    public AutoplayBot(Scene scene, ScriptedInput input, AutoplayPlan plan, int levelsToWin, TextWriter output, TextWriter? errors = null)
    {
        this.errors = errors ?? output;
        this.scene = scene;
        this.input = input;
        this.plan = plan;
        this.levelsToWin = levelsToWin;
        this.output = output;
        scene.Store.Written.Add(OnStored);
    }

    double Now => scene.Clock.UnscaledTime;

    /// <summary>The events the bot reports: the first word of each of its lines.</summary>
    public static readonly string[] EventNames = ["start", "board", "submit", "outcome", "fail", "win", "stored", "unsaved"];

    /// <summary>Told the name of every event (the first word of its line) as it is printed; pictures of play hang off it.</summary>
    public Action<string>? EventSeen;

    void Event(string text)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene.Clock.Time:F3} {Now:F3} {text}"));
        lastEventAt = Now;
        if (EventSeen != null)
        {
            int space = text.IndexOf(' ');
            EventSeen(space < 0 ? text : text[..space]);
        }
    }

    void Stop(int code, string? message = null)
    {
        if (message != null) errors.WriteLine(message);
        Done = true;
        ExitCode = code;
        if (holding) { input.Release(); holding = false; }
    }

    void OnStored((string key, int value) w)
    {
        Event($"stored key={w.key} value={w.value}");
        if (finishing && w.key == LevelController.LevelKey) Stop(0);
    }

    /// <summary>Stops following the store's writes (a bot that hands control back leaves no listener behind).</summary>
    public void Detach() => scene.Store.Written.Remove(OnStored);

    static bool Shown(Script? panel) => panel != null && !panel.IsDestroyed && panel.Node.ActiveInHierarchy;

    int LevelNumber => LevelController._levelController.Levelnum;

    /// <summary>Decides the next step from what is on screen and queues its input.</summary>
    public void Tick()
    {
        if (Done) return;
        if (lastEventAt == 0) lastEventAt = Now;
        if (Now - lastEventAt > StuckAfter)
        {
            Stop(1, $"autoplay: nothing happened for {StuckAfter:F0} s (level {LevelNumber}); giving up");
            return;
        }
        if (Controls is { MenuOpen: true })
        {
            // The game's clock stands still under the overlay, so this cannot wait for the tap gap.
            if (holding) { input.Release(); holding = false; }
            if (input.Pending == 0) input.Tap(HostControls.PauseLayout(scene.Screen).Resume.Center);
            return;
        }
        if (BattleStep()) return;
        if (input.Pending > 0) return;
        // Taking over from a player (or a test) who still holds the pointer: let go first.
        if (input.Held) { input.Release(); nextActionAt = Now + TapGap; return; }
        if (Now < nextActionAt) return;

        if (Shown(Fail.Panel)) { OnFail(); return; }
        failSeen = false;
        if (Shown(Win.Panel)) { OnWin(); return; }
        winSeen = false;
        if (finishing)
        {
            // A save folder that cannot be written never reports the level stored: once the next
            // level is built, say so and finish rather than wait for a line that cannot come.
            if (LevelNumber > finishingFrom && scene.Store is FileStore { Durable: false })
            {
                Event($"unsaved key={LevelController.LevelKey} value={LevelNumber}");
                Stop(0);
            }
            return;
        }

        var board = Board();
        if (board != null && Shown(gameImg.Panel) && board.isDrawLine) { OnBoard(board); return; }
        if (board != null && !board.isDrawLine) { boardSeen = null; submitted = false; }

        var level = scene.FindWithTag("Level")?.GetScript<GameBehavior>();
        if (level != null && !level.isstart && !Shown(gameImg.Panel)) OnStart();
    }

    static ItemImgManager? Board()
    {
        var panel = gameImg.Panel;
        if (panel == null || panel.IsDestroyed) return null;
        var n = panel.Node;
        return n.ChildCount > 1 && n.GetChild(1).ChildCount > 1 ? n.GetChild(1).GetChild(1).GetScript<ItemImgManager>() : null;
    }

    void OnStart()
    {
        // Somewhere on the world, clear of every button.
        var screen = scene.Screen;
        Span<Vector2> candidates = [new(screen.Width * 0.5f, screen.Height * 0.35f), new(screen.Width * 0.5f, screen.Height * 0.55f), new(screen.Width * 0.3f, screen.Height * 0.45f)];
        foreach (var p in candidates)
        {
            Ui.RaycastAll(scene, p, hits);
            if (hits.Count > 0 && Ui.ButtonOf(hits[0]) != null) continue;
            var lc = LevelController._levelController;
            Event($"start level={lc.Levelnum} template={lc.getlevelnum()}");
            Tap(p);
            return;
        }
    }

    void OnFail()
    {
        if (!failSeen) { failSeen = true; Event($"fail level={LevelNumber}"); }
        TapButton(Fail.Panel.Node.Find("Btn"));
    }

    void OnWin()
    {
        if (!winSeen)
        {
            winSeen = true;
            wins++;
            Event($"win level={LevelNumber}");
        }
        var btnNode = Win.Panel.Node.Find("Btn");
        var btn = btnNode?.GetScript<Button>();
        if (btn == null || !btn.Interactable) return;
        if (TapButton(btnNode) && wins >= levelsToWin) { finishing = true; finishingFrom = LevelNumber; }
    }

    void OnBoard(ItemImgManager board)
    {
        var ld = LevelData._levelData;
        if (boardSeen != board || payload == null)
        {
            boardSeen = board;
            submitted = false;
            submittedAt = 0;
            nextColumn = 0;
            Event($"board level={LevelNumber} wave={ld.wave}");
            if (!Choose(ld)) return;
        }
        if (submitted)
        {
            // The board stops taking taps on the click itself; still taking them means the click was lost.
            if (Now - submittedAt > 1.5) submitted = false;
            return;
        }
        if (nextColumn < payload!.Length)
        {
            var cell = FindCell(board, nextColumn, payload[nextColumn]);
            if (cell == null)
            {
                Stop(2, $"autoplay: board {ld.wave} of level {LevelNumber} shows no picture {payload[nextColumn]} in column {nextColumn}");
                return;
            }
            var p = Ui.ScreenCenter(cell);
            Ui.RaycastAll(scene, p, hits);
            if (hits.Count == 0 || hits[0] != cell) { nextActionAt = Now + 0.1; return; }   // not reachable yet: try again shortly
            Tap(p);
            nextColumn++;
            return;
        }
        var submit = board.btn;
        if (submit == null || !submit.Node.ActiveInHierarchy) { nextActionAt = Now + 0.1; return; }
        bool again = submittedAt > 0 && boardSeen == board;
        if (TapButton(submit.Node))
        {
            submitted = true;
            submittedAt = Now;
            if (again) return;
            Event($"submit payload={string.Join(',', payload)}");
            Event($"outcome n={plannedOutcome}");
        }
    }

    /// <summary>Picks the payload of the planned row: the planned outcome, or the first right answer.</summary>
    bool Choose(LevelData ld)
    {
        var rows = ld.gameResult[ld.level][ld.wave];
        int? wanted = plan.Take();
        int[]? row = null;
        for (int i = 0; i < rows.Length && row == null; i++)
        {
            int outcome = rows[i][^2];
            if (wanted is int w ? outcome == w : Array.IndexOf(ld.passdata[ld.level], outcome) >= 0) row = rows[i];
        }
        if (row == null)
        {
            var have = string.Join(',', rows.Select(r => r[^2]));
            Stop(2, $"autoplay: planned outcome {wanted} cannot be made on board {ld.wave} of level {LevelNumber} (this board makes {have})");
            payload = null;
            return false;
        }
        payload = row[..^2];
        plannedOutcome = row[^2];
        return true;
    }

    static Node? FindCell(ItemImgManager board, int column, int picture)
    {
        var n = board.Node;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (!c.ActiveInHierarchy) continue;
            var img = c.GetScript<ItemImg>();
            if (img != null && img.row == column && img.num == picture) return c;
        }
        return null;
    }

    /// <summary>Taps the centre of a button's rectangle when the hit test finds that button topmost there.</summary>
    bool TapButton(Node? node)
    {
        if (node == null || !node.ActiveInHierarchy) { nextActionAt = Now + 0.1; return false; }
        var p = Ui.ScreenCenter(node);
        Ui.RaycastAll(scene, p, hits);
        var b = hits.Count > 0 ? Ui.ButtonOf(hits[0]) : null;
        if (b == null || b.Node != node && !IsAncestor(b.Node, node)) { nextActionAt = Now + 0.1; return false; }
        Tap(p);
        return true;
    }

    static bool IsAncestor(Node a, Node of)
    {
        for (var n = of.Parent; n != null; n = n.Parent) if (n == a) return true;
        return false;
    }

    void Tap(Vector2 p)
    {
        input.Tap(p);
        nextActionAt = Now + TapGap;
    }

    // The battle's search fills this one list every frame instead of a new one.
    readonly List<Node> enemies = new();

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
        scene.FindAllWithTag("enemy", enemies);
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
