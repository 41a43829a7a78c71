/*
 * Plays real levels without a window and checks the sounds and music they ask for. OnLevel and
 * AtBoard bring a level to a known point, and the tests then read the list of cues kept by the
 * scene's recording sound device. The cue test notes the list's length just before the action and
 * searches only what came later. The last test swaps in a device that also keeps times, then
 * replays what was asked into an offline mixer to measure the result.
 */
using System.Numerics;
using Host;

namespace Game.Tests.Audio;

/// <summary>
/// What a player hears, through the headless sound record: every action's cue, the music as the
/// level goes (a theme per template, softer under the boards, livelier in the battle, the stings
/// under the panels, held while paused or away), and the busiest moment's mix rendered offline.
/// </summary>
public sealed class GameSoundTests
{
    static RecordingSound Sound(Scene s) => (RecordingSound)s.Device.Sound;

    static FlowPlay OnLevel(int level)
    {
        // The saved level number has to be in the store before FlowPlay is built on it. Level 1
        // needs no entry, so its store stays empty.
        var store = new MemoryStore();
        if (level != 1) store.SetInt("LevelNumber", level);
        var f = new FlowPlay(store);
        f.Host.Frames(2);
        return f;
    }

    /// <summary>Starts the level and answers every board before <paramref name="board"/> rightly; the board is open.</summary>
    static FlowPlay AtBoard(int level, int board)
    {
        var f = OnLevel(level);
        f.TapWorld();
        // Boards count from zero: AtBoard(2, 3) answers boards 0, 1 and 2 and returns with the
        // fourth one open and unanswered.
        for (int w = 0; w < board; w++)
        {
            f.WaitBoard();
            f.Submit(f.Row());
        }
        f.WaitBoard();
        return f;
    }

    /// <summary>
    /// Runs three frames after the tap so that the game has taken the key in before the caller
    /// looks. Inside this class the plain name Key in an expression means this method, so callers
    /// write Host.Key for the enum.
    /// </summary>
    static void Key(FlowPlay f, Key k) { f.Host.Input.KeyTap(k); f.Host.Frames(3); }

    /// <summary>Esc, then a tap on the pause page's Settings button.</summary>
    static void ToSettings(FlowPlay f)
    {
        Key(f, Host.Key.Escape);
        Taps.At(f.Host, HostControls.PauseLayout(f.Scene.Screen).Settings.Center);
        // Stops a missed tap here, before a caller sets its mark and blames a missing cue on the
        // wrong page.
        Assert.Equal(MenuPage.Settings, f.Host.Controls.Page);
    }

    /// <summary>
    /// The first text of each row is also the label of a case in the test's switch, so the two must
    /// match exactly. A row without its case ends in the ArgumentException. The cues are those that
    /// must sound in this order; others may come between.
    /// </summary>
    public static TheoryData<string, string[]> Actions() => new()
    {
        { "the first tap opens the gate", ["GateOpen"] },
        { "the gloves push the stone", ["StonePush"] },
        { "spring boots jump and land (template 1)", ["SpringJump", "JumpLand"] },
        { "the float over the river", ["HeroFloat"] },
        { "spring boots jump and land (template 2)", ["SpringJump", "JumpLand"] },
        { "a punch meets the fireball", ["GearPunch"] },
        { "a weapon swings at the fireball", ["GearSwing"] },
        { "a fire strike", ["StrikeFire", "EnemyHit"] },
        { "a lightning strike", ["StrikeLightning", "EnemyHit"] },
        { "a frost strike", ["StrikeFrost", "EnemyHit"] },
        { "the enemies swing, are hit and fall", ["EnemySwing", "EnemyHit", "EnemyDeath", "EnemyFall"] },
        { "NEXT on the Win panel", ["NextLevel"] },
        { "RETRY on the Fail panel", ["RetryLevel"] },
        { "the keyboard highlight moves", ["HighlightTick"] },
        { "the pause page's highlight moves and Settings is pressed", ["PageMove", "PagePress"] },
        { "Back on the Settings page", ["PageBack"] },
        { "Resume on the pause page", ["PagePress"] },
        { "a switch on the Settings page", ["PagePress"] },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_plays_its_cue(string action, string[] cues)
    {
        FlowPlay f;
        int mark;
        // Each case must call this after its set-up and before its action. Called too early, cues
        // from the set-up could satisfy the check; called too late, the action's own cue would be
        // missed.
        void From() => mark = Sound(f.Scene).Played.Count;
        switch (action)
        {
            case "the first tap opens the gate":
                f = OnLevel(1); From();
                f.TapWorld();
                f.Host.Frames(5);
                break;
            case "the gloves push the stone":
                f = AtBoard(1, 0); From();
                f.Submit(f.Row(0));
                f.Host.Seconds(2);
                break;
            case "spring boots jump and land (template 1)":
                f = AtBoard(1, 2); From();
                f.Submit(f.Row(8));
                f.Host.Seconds(4);
                break;
            case "the float over the river":
                f = AtBoard(2, 0); From();
                f.Submit(f.Row(17));
                f.Host.Seconds(2);
                break;
            case "spring boots jump and land (template 2)":
                f = AtBoard(2, 0); From();
                // The same board as for the float, answered with 18 instead of 17: the number
                // given to Row chooses which outcome plays.
                f.Submit(f.Row(18));
                f.Host.Seconds(4);
                break;
            case "a punch meets the fireball":
                f = AtBoard(2, 1); From();
                f.Submit(f.Row(21));
                f.Host.Seconds(2);
                break;
            case "a weapon swings at the fireball":
                f = AtBoard(2, 1); From();
                f.Submit(f.Row(22));
                f.Host.Seconds(2);
                break;
            case "a fire strike" or "a lightning strike" or "a frost strike":
                // Knife and bear, with the weapon picture of each effect (33 + 0, 1, 2).
                f = AtBoard(2, 3); From();
                // The position in this array is added to 33, so its order matters: the frost
                // strike is at index 2 and submits Row(35).
                f.Submit(f.Row(33 + Array.IndexOf(["a fire strike", "a lightning strike", "a frost strike"], action)));
                f.Host.Seconds(8);
                break;
            case "the enemies swing, are hit and fall":
                f = AtBoard(2, 3); From();
                f.Submit(f.Row(33));
                f.Host.Seconds(8);
                break;
            case "NEXT on the Win panel":
                f = OnLevel(1);
                f.WinLevel();
                f.Host.Frames(30); From();
                f.TapUi(Win.Panel.Node.Find("Btn")!);
                f.Host.Frames(3);
                break;
            case "RETRY on the Fail panel":
                f = AtBoard(1, 0);
                // Picks a losing row: the first on the opening board whose last entry but one is
                // not among the values listed in passdata for that board.
                f.Submit(f.Data.gameResult[0][0].First(r => Array.IndexOf(f.Data.passdata[0], r[^2]) < 0));
                Assert.True(f.Host.Until(() => FlowPlay.Shown(Fail.Panel), 8));
                f.Host.Frames(30); From();
                f.TapUi(Fail.Panel.Node.Find("Btn")!);
                f.Host.Frames(3);
                break;
            case "the keyboard highlight moves":
                f = AtBoard(1, 0); From();
                Key(f, Host.Key.Down);
                break;
            case "the pause page's highlight moves and Settings is pressed":
                f = OnLevel(1);
                // The mark comes after Escape, so whatever opening the page sounds is left out and
                // only the move and the press count.
                Key(f, Host.Key.Escape); From();
                Key(f, Host.Key.Down);
                Key(f, Host.Key.Enter);
                Assert.Equal(MenuPage.Settings, f.Host.Controls.Page);
                break;
            case "Back on the Settings page":
                f = OnLevel(1);
                ToSettings(f); From();
                Taps.At(f.Host, MenuLayout.SettingsRowBox(f.Scene.Screen, SettingsRow.Back).Center);
                Assert.Equal(MenuPage.Pause, f.Host.Controls.Page);
                break;
            case "Resume on the pause page":
                f = OnLevel(1);
                Key(f, Host.Key.Escape); From();
                Taps.At(f.Host, HostControls.PauseLayout(f.Scene.Screen).Resume.Center);
                Assert.False(f.Host.Controls.MenuOpen);
                break;
            case "a switch on the Settings page":
                f = OnLevel(1);
                ToSettings(f); From();
                Taps.At(f.Host, MenuLayout.SettingsRowBox(f.Scene.Screen, SettingsRow.FullScreen).Center);
                Assert.True(f.Host.Controls.FullScreen);
                break;
            default: throw new ArgumentException(action);
        }
        // An outcome plays once the board has closed and the gear has shown: up to a few seconds on.
        List<string> Heard() => Sound(f.Scene).Played.Skip(mark).Select(c => c.Name).ToList();
        // Steps the game until the cues have been heard or the limit is reached. The result is
        // dropped because the next line checks again, with a message listing what was heard.
        f.Host.Until(() => InOrder(Heard(), cues), 15);
        Assert.True(InOrder(Heard(), cues), $"{action}: not all of [{string.Join(", ", cues)}] in order in [{string.Join(", ", Heard())}]");
    }

    /// <summary>The cues in this order, with whatever else sounded between.</summary>
    static bool InOrder(List<string> heard, string[] cues)
    {
        // Searches for each cue from just past the previous match. For SpringJump then JumpLand in
        // [Submit, SpringJump, GearPop, JumpLand] the search starts at 0, then at 2, and succeeds;
        // with the two swapped in the list it fails. A cue named twice must also be heard twice.
        int at = 0;
        foreach (var cue in cues)
        {
            at = heard.IndexOf(cue, at);
            if (at < 0) return false;
            at++;
        }
        return true;
    }

    [Fact]
    public void The_music_follows_the_level_softer_under_boards_livelier_in_the_battle_with_a_sting_under_each_panel()
    {
        var f = OnLevel(1);
        var s = Sound(f.Scene);
        Assert.Equal(MusicCue.Wayfarer, s.MusicNow);
        f.TapWorld();
        f.WaitBoard();
        // Time stands still at a stop; the music goes on, only quieter.
        Assert.True(s.MusicSoft);
        // Soft and held are separate states: a board only quietens the music, while a pause or a
        // lost focus holds it.
        Assert.False(s.MusicHeld);
        f.Submit(f.Row());
        Assert.False(s.MusicSoft);
        // Starts at 1 because board 0 was answered above.
        for (int w = 1; w < f.Data.WaveCount; w++) { f.WaitBoard(); f.Submit(f.Row()); }
        Assert.True(f.Host.Until(() => FlowPlay.Shown(Win.Panel), 30));
        f.Host.Frames(2);
        Assert.Equal(MusicCue.WinSting, s.MusicNow);
        f.TapUi(Win.Panel.Node.Find("Btn")!);
        // The sting stays until the next level brings its own theme, so this also waits for level
        // 2 to be in place.
        Assert.True(f.Host.Until(() => s.MusicNow == MusicCue.Highland, 10));

        // Level 2: to the battle, which brings the lively variant and takes it away when it ends.
        f.TapWorld();
        for (int w = 0; w < 3; w++) { f.WaitBoard(); f.Submit(f.Row()); }
        f.WaitBoard();
        f.Submit(f.Row(33));
        Assert.True(f.Host.Until(() => s.MusicNow == MusicCue.HighlandBattle, 3));
        Assert.True(f.Host.Until(() => s.MusicNow == MusicCue.Highland, 20));
        Assert.True(f.Host.Until(() => FlowPlay.Shown(Win.Panel), 30));
        f.Host.Frames(2);
        // Compares the whole history, not just the current piece. Boards opened many times along
        // the way, so music restarted by a board, instead of softened, would add an entry and fail
        // here.
        Assert.Equal([MusicCue.Wayfarer, MusicCue.WinSting, MusicCue.Highland, MusicCue.HighlandBattle, MusicCue.Highland, MusicCue.WinSting], s.Music);
    }

    [Fact]
    public void A_fail_plays_its_sting_and_RETRY_brings_the_theme_back()
    {
        var f = AtBoard(1, 0);
        var s = Sound(f.Scene);
        f.Submit(f.Data.gameResult[0][0].First(r => Array.IndexOf(f.Data.passdata[0], r[^2]) < 0));
        Assert.True(f.Host.Until(() => FlowPlay.Shown(Fail.Panel), 8));
        f.Host.Frames(2);
        Assert.Equal(MusicCue.FailSting, s.MusicNow);
        // The board had softened the music before the wrong answer; the sting must not inherit
        // that.
        Assert.False(s.MusicSoft);
        f.TapUi(Fail.Panel.Node.Find("Btn")!);
        Assert.True(f.Host.Until(() => s.MusicNow == MusicCue.Wayfarer, 10));
    }

    [Fact]
    public void The_music_is_held_while_paused_or_away_and_comes_back_with_the_game()
    {
        var f = OnLevel(1);
        var s = Sound(f.Scene);
        Assert.False(s.MusicHeld);
        Key(f, Host.Key.Escape);
        Assert.True(s.MusicHeld);
        // The second Escape closes the pause page again, which must release the music.
        Key(f, Host.Key.Escape);
        Assert.False(s.MusicHeld);
        f.Scene.Input.Focused = false;
        // Focus is set directly on the input, so frames have to run before the sound device can
        // show the change.
        f.Host.Frames(2);
        Assert.True(s.MusicHeld);
        f.Scene.Input.Focused = true;
        f.Host.Frames(2);
        Assert.False(s.MusicHeld);
    }

    /// <summary>
    /// Template 2 won with the bot's right answers, every cue and piece of music kept with its time,
    /// then played into the mixer at those times: the battle's strikes, hits, falls and swings over
    /// the lively theme are the busiest the game gets.
    /// </summary>
    [Fact]
    public void The_busiest_mix_never_cuts_a_voice_and_stays_below_minus_one_dBFS()
    {
        var f = OnLevel(2);
        // Stamps each request with unscaled time. Game time stands still while a board is open, so
        // stamps from it would pile the sounds of a stop onto one moment.
        var timed = new TimedSound(() => f.Scene.Clock.UnscaledTime);
        f.Host.Controls.UseSound(timed);
        f.WinLevel();
        f.Host.Seconds(4);
        var asked = timed.Asked;
        Assert.Contains(asked, a => a.Name == MusicCue.HighlandBattle);
        // Together with the battle theme above, proves that the run really held a fight; a quiet
        // recording would pass the limits below without testing them.
        Assert.True(asked.Count(a => a.Name == SoundCue.EnemyHit) >= 3);

        var m = OfflineMix.Mixer();
        var bank = OfflineMix.Bank;
        var mix = new List<float>();
        // Starting from the first request's time makes the first stretch zero seconds long, so the
        // mix does not open with the wait before it.
        double t = asked[0].Seconds;
        float peak = 0;
        int busiest = 0;
        foreach (var (at, name, isMusic) in asked)
        {
            // Renders the stretch up to this request before starting its sound; the other way
            // round, each sound would begin one gap early. Requests at 2.0, 2.5 and 2.5 seconds
            // render 0, 0.5 and 0 seconds, so the last two start together.
            var part = OfflineMix.Render(m, at - t);
            mix.AddRange(part);
            t = at;
            if (isMusic) m.PlayMusic(bank.IndexOfMusic(name));
            else m.Play(bank.IndexOf(name));
            busiest = Math.Max(busiest, m.EffectsSounding);
        }
        // Nothing is rendered after the last request inside the loop, so three more seconds let
        // the final sounds be heard and measured.
        mix.AddRange(OfflineMix.Render(m, 3));
        var all = mix.ToArray();
        foreach (var v in all) peak = MathF.Max(peak, MathF.Abs(v));
        // Full scale is 1.0, or 0 dBFS, so the limit of -1 dBFS is a peak of about 0.891.
        double dbfs = 20 * Math.Log10(peak);
        Assert.True(dbfs < -1, $"the mix peaks at {dbfs:F2} dBFS");
        // The peak cannot show a voice cut short, a note dropped or a sample clamped, so the
        // mixer's own counters are checked as well.
        Assert.Equal(0, m.EffectsCut);
        Assert.Equal(0, m.NotesDropped);
        Assert.Equal(0, m.Clamped);
        // The mix is balanced so the limiter only trims the loudest moment, never pumps.
        Assert.True(m.LimiterLeast > 0.5f, $"the limiter held the mix down by {20 * Math.Log10(m.LimiterLeast):F1} dB");
        // Reports the figures for tuning by ear and number. The samples hold two channels in turn,
        // so the length is halved before dividing by the sample rate. A limiter gain of 0.5, the
        // bound checked above, would print as about -6.0 dB.
        TestContext.Current.TestOutputHelper?.WriteLine($"busiest mix: {all.Length / 2 / (double)SoundMixer.SampleRate:F1} s, {Loudness.Integrated(all):F2} LUFS, peak {dbfs:F2} dBFS, up to {busiest} effects at once, the limiter down to {20 * Math.Log10(m.LimiterLeast):F1} dB");
    }
}
