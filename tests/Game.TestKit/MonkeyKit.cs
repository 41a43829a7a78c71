using System.Globalization;
using System.Numerics;
using System.Text;
using App;
using Host;

namespace Game.Tests;

/// <summary>
/// Random input from its own generator (never the game's): taps anywhere or on something that
/// takes taps, holds, drags, two-finger touches, key taps and holds (every key, P too: without the
/// developer keys it must do nothing), and pauses of every length. One gesture is queued whenever
/// the last one has played.
/// </summary>
sealed class Monkey
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not Key.None).ToArray();
    readonly int[] keyUses = new int[Keys.Max(k => (int)k) + 1];

    readonly Random rng;
    readonly Scene scene;
    readonly ScriptedInput input;
    readonly List<Key> keysDown = new();
    readonly List<Node> targets = new();

    public Monkey(int seed, Scene scene, ScriptedInput input)
    {
        rng = new Random(seed);
        this.scene = scene;
        this.input = input;
    }

    public long Gestures { get; private set; }
    /// <summary>How often the monkey tapped or held <paramref name="key"/>.</summary>
    public int Uses(Key key) => keyUses[(int)key];

    /// <summary>Host seconds for the monkey's next turn.</summary>
    public double TurnLength() => 3 + rng.NextDouble() * 37;
    /// <summary>Host seconds the bot keeps playing after it has reached its next board or panel.</summary>
    public double BotExtra() => rng.NextDouble() * 6;

    public void Tick()
    {
        if (input.Pending > 0) return;
        Gestures++;
        int roll = rng.Next(100);
        if (roll < 25) Tap(AnyPoint());
        else if (roll < 45) Tap(TargetPoint());
        else if (roll < 53) Hold();
        else if (roll < 66) Drag();
        else if (roll < 70) TwoFingers();
        else if (roll < 80) KeyTap();
        else if (roll < 84) KeyHold();
        else if (roll < 96) input.Idle(1 + rng.Next(rng.Next(4) == 0 ? 600 : 90));
        else if (roll < 98) PressAndReleaseInOneFrame(AnyPoint());
        else FocusLost();
    }

    /// <summary>The window goes to the back for a while (the host pauses), keys and pointer as they were.</summary>
    void FocusLost()
    {
        input.Enqueue(s => s.Focused = false);
        input.Idle(1 + rng.Next(240));
        input.Enqueue(s => s.Focused = true);
    }

    /// <summary>Lets go of everything the monkey holds and drops what it queued, so the bot starts clean (the window in front).</summary>
    public void HandOff()
    {
        input.Clear();
        scene.Input.Focused = true;
        if (input.Held) input.Release();
        for (int i = 0; i < keysDown.Count; i++) input.KeyUp(keysDown[i]);
        keysDown.Clear();
    }

    Vector2 AnyPoint() => new((float)(rng.NextDouble() * scene.Screen.Width), (float)(rng.NextDouble() * scene.Screen.Height));

    /// <summary>The centre (give or take a few pixels) of a random button or board cell on screen.</summary>
    Vector2 TargetPoint()
    {
        targets.Clear();
        foreach (var b in scene.FindScripts<Button>()) targets.Add(b.Node);
        foreach (var c in scene.FindScripts<ItemImg>()) targets.Add(c.Node);
        if (targets.Count == 0) return AnyPoint();
        var p = Ui.ScreenCenter(targets[rng.Next(targets.Count)]);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return AnyPoint();
        return p + new Vector2(rng.Next(-12, 13), rng.Next(-12, 13));
    }

    void Tap(Vector2 p) => input.Tap(p, 1 + rng.Next(4));

    void PressAndReleaseInOneFrame(Vector2 p) => input.Enqueue(s => s.SetPointer(p, true, false, true));

    void Hold()
    {
        input.Press(rng.Next(2) == 0 ? AnyPoint() : TargetPoint());
        input.Idle(5 + rng.Next(150));
        input.Release();
    }

    void Drag()
    {
        var from = rng.Next(2) == 0 ? AnyPoint() : TargetPoint();
        var to = rng.Next(2) == 0 ? AnyPoint() : TargetPoint();
        int steps = 2 + rng.Next(90);
        input.Press(from);
        for (int i = 1; i <= steps; i++) input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (rng.Next(3) == 0) input.Idle(rng.Next(60));
        input.Release();
    }

    void TwoFingers()
    {
        var a = AnyPoint();
        var b = AnyPoint();
        int frames = 1 + rng.Next(30);
        input.Enqueue(s => { s.SetPointer(a, true, true, false); s.SetTouches([a, b]); });
        for (int i = 0; i < frames; i++) input.Enqueue(s => { s.SetPointer(a, false, true, false); s.SetTouches([a, b]); });
        input.Enqueue(s => s.SetPointer(a, false, false, true));
    }

    void KeyTap()
    {
        var k = Keys[rng.Next(Keys.Length)];
        keyUses[(int)k]++;
        input.KeyTap(k, 1 + rng.Next(3));
    }

    void KeyHold()
    {
        var k = Keys[rng.Next(Keys.Length)];
        keyUses[(int)k]++;
        keysDown.Add(k);
        input.KeyDown(k);
        input.Idle(1 + rng.Next(90));
        input.KeyUp(k);
        keysDown.Remove(k);
    }
}

/// <summary>A writer that hands each line to a callback (the bot's event lines).</summary>
sealed class LineWriter(Action<string> line) : TextWriter
{
    readonly StringBuilder partial = new();
    public override Encoding Encoding => Encoding.UTF8;
    public override void WriteLine(string? value) { partial.Append(value); line(partial.ToString()); partial.Clear(); }
    public override void Write(char value)
    {
        if (value == '\n') { line(partial.ToString()); partial.Clear(); }
        else if (value != '\r') partial.Append(value);
    }
}

/// <summary>
/// One headless game played by the monkey, with the autoplay bot taking over at intervals. After each
/// take-over the bot must bring the game to its next board or panel within 30 s of host time
/// (game time stands still while a board is up, so only the host's clock can tell a soft lock).
/// Records every bot event and log line with the host's clock.
/// </summary>
sealed class MonkeySession
{
    public const double TakeOverLimit = 30;

    public readonly GameHarness G;
    public readonly Monkey Monkey;
    public readonly List<string> Events = new();
    public readonly List<string> Errors = new();
    public readonly List<string> SoftLocks = new();
    public readonly HashSet<int> TemplatesAtBoards = new();
    public int TakeOvers { get; private set; }
    public double LongestTakeOver { get; private set; }
    public long Frames { get; private set; }

    readonly int seed;
    AutoplayBot? bot;
    double phaseEnd;
    double takeOverAt;
    object? stateAtTakeOver;
    bool reached;

    public MonkeySession(int seed)
    {
        this.seed = seed;
        // A fresh process's statics: the vibration switch keeps its cached state across scenes otherwise.
        Vibration.VibratorManager.ResetForFreshInstall();
        G = new GameHarness(seed: seed);
        G.Scene.Log.OnLine.Add(OnLog);
        Monkey = new Monkey(seed, G.Scene, G.Host.Input);
    }

    Scene Scene => G.Scene;
    /// <summary>The host's real time: every frame it ran, paused ones too (the scene's clock stops under the pause overlay).</summary>
    double Now => Frames * (double)G.Host.FrameTime;

    void OnLog(LogLine l)
    {
        string text = string.Create(CultureInfo.InvariantCulture, $"{l.RealTime:F3} log {l.Severity} {l.Text}");
        Events.Add(text);
        if (l.Severity == Severity.Error) Errors.Add($"seed {seed} frame {Frames}: {l.Text}");
    }

    static bool Shown(Script? panel) => panel != null && !panel.IsDestroyed && panel.Node.ActiveInHierarchy;

    /// <summary>What is in front of the player: a panel, a board taking taps (of one level copy and wave), or nothing.</summary>
    public static object? ScreenState()
    {
        if (Shown(Win.Panel)) return "win";
        if (Shown(Fail.Panel)) return "fail";
        var panel = gameImg.Panel;
        if (!Shown(panel)) return null;
        var board = NodePlaces.FindBoard(panel.Node);
        if (board == null || !board.isDrawLine) return null;
        return (LevelController._levelController.Level, LevelData._levelData.wave);
    }

    public void Run(long frames)
    {
        phaseEnd = Now + Monkey.TurnLength();
        long end = Frames + frames;
        while (Frames < end) Step();
        if (bot != null) EndTakeOver();
    }

    void Step()
    {
        if (bot == null)
        {
            if (Now >= phaseEnd) BeginTakeOver();
            else Monkey.Tick();
        }
        if (bot != null) BotStep();
        G.Host.Step();
        Frames++;
    }

    void BeginTakeOver()
    {
        Monkey.HandOff();
        TakeOvers++;
        takeOverAt = Now;
        stateAtTakeOver = ScreenState();
        reached = false;
        Events.Add(string.Create(CultureInfo.InvariantCulture, $"{Now:F3} take-over state={Describe(stateAtTakeOver)}{(G.Host.Controls.MenuOpen ? " paused" : "")}{(MoveCircle._moveCircle.isCanMove ? " battle" : "")}"));
        bot = new AutoplayBot(Scene, G.Host.Input, AutoplayPlan.RightAnswers, int.MaxValue, new LineWriter(Events.Add)) { StuckAfter = 1e9f, Controls = G.Host.Controls };
    }

    void BotStep()
    {
        var state = ScreenState();
        if (state != null && state is not "win" && ScreenStateTemplate() is int t) TemplatesAtBoards.Add(t);
        if (!reached && state != null && !Equals(state, stateAtTakeOver))
        {
            reached = true;
            LongestTakeOver = Math.Max(LongestTakeOver, Now - takeOverAt);
            phaseEnd = Now + Monkey.BotExtra();
        }
        if (!reached && Now - takeOverAt > TakeOverLimit)
        {
            SoftLocks.Add($"seed {seed} frame {Frames}: take-over at {takeOverAt:F1} s from {Describe(stateAtTakeOver)} reached no next board or panel in {TakeOverLimit} s (level {LevelController._levelController.Levelnum}, now {Describe(state)})");
            reached = true;
            phaseEnd = Now;
        }
        if (reached && Now >= phaseEnd) { EndTakeOver(); return; }
        bot!.Tick();
    }

    static int? ScreenStateTemplate() => LevelController._levelController?.getlevelnum();

    void EndTakeOver()
    {
        bot!.Detach();
        bot = null;
        G.Host.Input.Clear();
        if (G.Host.Input.Held) G.Host.Input.Release();
        phaseEnd = Now + Monkey.TurnLength();
        Events.Add(string.Create(CultureInfo.InvariantCulture, $"{Now:F3} monkey"));
    }

    static string Describe(object? state) => state switch
    {
        null => "play",
        string s => s,
        (Node, int wave) => $"board{wave}",
        _ => state.ToString() ?? "?",
    };
}
