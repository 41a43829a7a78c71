using App;
using Host;

namespace Bench;

/// <summary>
/// The bot's play as a run of the app (<see cref="GameRun"/>: the save, the settings file, the scene
/// the app composes, the host's controls), with every frame counted by a <see cref="FrameMeter"/>
/// from the process's first. Fixed 1/60 s frames, so a run plays the same in every process and
/// build. After the bot has won its levels a short script stores values as a player would: it opens
/// the Settings page with the keys, switches the sound off and on again (two settings stored), goes
/// back to play, and in the window moves the window twice (the window memory stores each move once
/// it has settled); then the run ends. The window runs without a frame cap.
/// </summary>
internal sealed class MeasuredPlay(int levels, bool probe, string dataDir) : RunMode
{
    FrameMeter meter = null!;
    AutoplayBot bot = null!;
    bool botDone;
    int after;
    int windowMoves;
    int waitFrom;
    (int x, int y) home;

    /// <summary>The window's picture smoothing (the game's default: on).</summary>
    public bool Msaa = true;
    /// <summary>After each frame once it is counted, with its row (the window comparison replays its draws here and adds their times).</summary>
    public CountedFrame? Counted;

    public delegate void CountedFrame(GameRun run, ref FrameRow row);
    /// <summary>After the scene is built, before the first frame.</summary>
    public Action<GameRun>? Started;

    public FrameMeter Meter => meter;
    public AutoplayBot Bot => bot;
    /// <summary>Wall seconds from the first frame's start to the last frame's end.</summary>
    public System.Diagnostics.Stopwatch Playing { get; } = new();

    public override bool OffersReset => false;
    public override bool PrintsStoreWrites => false;
    public override bool PauseOnFocusLoss(GameRun run) => false;
    public override TextWriter SaveEcho(GameRun run) => TextWriter.Null;
    public override float? FixedFrameTime(GameRun run) => 1f / 60f;

    public override int? Prepare(GameRun run)
    {
        run.Options.DataDir = dataDir;
        return null;
    }

    public override Host.Desktop.DesktopOptions WindowOptions(GameRun run)
    {
        // The player's window (its size, sounds, icon, remembered placement on a fresh folder), uncapped.
        var o = GameSession.WindowOptions(run.Options, run.Settings);
        o.TargetFps = 0;
        o.PauseOnFocusLoss = false;
        o.Msaa = Msaa;
        return o;
    }

    public override int? Start(GameRun run)
    {
        // Room for every frame of the run up front: counting a frame allocates nothing.
        meter = new FrameMeter(run.Scene, 4096 + levels * 1400, probe, run.Settings);
        bot = new AutoplayBot(run.Scene, run.Host.Scripted, AutoplayPlan.RightAnswers, levels, TextWriter.Null);
        Started?.Invoke(run);
        return null;
    }

    public override FrameVerdict BeforeFrame(GameRun run)
    {
        if (!Playing.IsRunning) Playing.Start();
        meter.Begin(FrameMeter.Look(run.Host.Controls));
        if (!botDone)
        {
            bot.Tick();
            if (!bot.Done) return FrameVerdict.Run;
            botDone = true;
            if (bot.ExitCode != 0) { meter.Cancel(); return FrameVerdict.Stop; }
        }
        if (AfterLevels(run)) return FrameVerdict.Run;
        meter.Cancel();
        Playing.Stop();
        return FrameVerdict.Stop;
    }

    // The values a player stores besides the level: two settings on the Settings page, then (in the
    // window) two moves of the window. False once done.
    bool AfterLevels(GameRun run)
    {
        var input = run.Host.Scripted;
        int f = after++;
        switch (f)
        {
            case 30: input.KeyTap(Key.Escape); break;     // the pause page
            case 40: input.KeyTap(Key.Down); break;       // Resume -> Settings
            case 50: input.KeyTap(Key.Enter); break;      // the Settings page, on its Sound row
            case 60: input.KeyTap(Key.Enter); break;      // sound off: stored
            case 80: input.KeyTap(Key.Enter); break;      // sound on again: stored
            case 100: input.KeyTap(Key.Escape); break;    // back to the pause page
            case 110: input.KeyTap(Key.Escape); break;    // play again
        }
        if (f < 140) return true;
        if (run.Window == null) return false;
        // A move, the wait for the window memory to store it (half a second of wall time after the
        // window stood still), the move back and its wait.
        bool settled = windowMoves > 0 && (StoredWindowSince(waitFrom) || meter.Rows.Length - waitFrom > 3000);
        if (windowMoves == 0 || (windowMoves == 1 && settled))
        {
            if (windowMoves == 0) home = WindowPosition();
            var (x, y) = windowMoves == 0 ? (home.x + 37, home.y + 23) : home;
            Raylib_cs.Raylib.SetWindowPosition(x, y);
            windowMoves++;
            waitFrom = meter.Rows.Length;
            return true;
        }
        return !(windowMoves == 2 && settled);
    }

    static (int x, int y) WindowPosition()
    {
        var p = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    bool StoredWindowSince(int from)
    {
        var rows = meter.Rows;
        for (int i = from; i < rows.Length; i++) if ((rows[i].Marks & FrameMark.StoredWindow) != 0) return true;
        return false;
    }

    public override int? AfterFrame(GameRun run)
    {
        ref var row = ref meter.End();
        if (run.Window is { } w)
        {
            row.Draws = (short)w.Renderer.LastDrawCalls;
            row.Culled = (short)w.Renderer.LastCulled;
        }
        Counted?.Invoke(run, ref row);
        return null;
    }

    public override int HostClosed(GameRun run)
    {
        Console.Error.WriteLine("error: the window was closed");
        return 1;
    }

    public override int Finish(GameRun run, int code) => code != 0 ? code : bot?.ExitCode ?? 1;
}
