using System.Diagnostics;
using Host;

namespace App;

/// <summary>
/// A found outcome played again from a fresh copy of its level at its board (<see cref="ThrowawayGame"/>):
/// the walk to the board is hurried through out of sight, a few frames' worth of time at a go, and
/// from the board on it plays at the player's pace: the pick made for the player, the gear's
/// reveal, the outcome to its end (the Fail or Win panel a moment, or the hero walking on), then
/// back to the album. It writes nothing to the player's save and changes nothing of the player's game.
/// </summary>
sealed class OutcomeViewing : IAlbumViewing
{
    /// <summary>Seconds of a frame the copy may take to be hurried to its board.</summary>
    const double HurrySeconds = 0.012;
    /// <summary>Game time the copy may take to reach its board, and the outcome to end, before the viewing gives up.</summary>
    const double BoardWithin = 180, EndWithin = 60;

    readonly ThrowawayGame copy;
    readonly Screen screen;
    bool ready, over;

    public string Caption { get; }

    public OutcomeViewing(Scene player, OutcomeAlbum album, OutcomeEntry entry, string caption, ISoundService? sound)
    {
        Caption = caption;
        screen = player.Screen;
        copy = new ThrowawayGame(player, album, entry, sound);
    }

    public Scene? Stage => ready && !over ? copy.Scene : null;

    /// <summary>The copy (tests look into it).</summary>
    internal ThrowawayGame Copy => copy;

    public bool Step(double seconds)
    {
        if (over) return false;
        copy.FitScreen(screen);
        if (!ready)
        {
            var clock = Stopwatch.StartNew();
            while (copy.BoardAt == null && !copy.Broken && copy.Now < BoardWithin && clock.Elapsed.TotalSeconds < HurrySeconds)
                copy.Frame(ThrowawayGame.FixedFrame);
            ready = copy.BoardAt != null;
            if (!ready && (copy.Broken || copy.Now >= BoardWithin)) over = true;
            return !over;
        }
        copy.Frame((float)seconds);
        over = Ended();
        return !over;
    }

    /// <summary>The outcome has played to its end: a panel shown a moment, the hero walked on towards the next board, or a broken run.</summary>
    bool Ended()
    {
        double now = copy.Now;
        if (copy.Broken) return true;
        if (copy.FailedAt is double f && now - f > 1.2) return true;
        if (copy.WonAt is double w && now - w > 1.5) return true;
        // On the level's last board a right answer walks on to the finish and the Win panel.
        if (copy.WalkedOnAt is double walked && !copy.LastBoard && (now - walked > 3.0 || copy.NextBoardUp)) return true;
        return copy.ActAt is double act && now - act > EndWithin;
    }

    public void Stop() => over = true;
}
