namespace Game.Soak;

/// <summary>The long figures. Each has a cut-down form in the default lane that proves the same wiring.</summary>
public class BotSoakTests
{
    [Fact]
    public void Three_hundred_levels_headless_finish_with_exit_0() => Soaks.LevelsHeadlessFinishWithExit0(300);
}

public class SaveKillSoakTests
{
    /// <summary>12 save folders side by side, each killed 25 times in a row: 300 kills.</summary>
    [Fact]
    public async Task KillingTheGameThreeHundredTimesNeverDamagesTheSaveOrLosesALevel()
    {
        int torn = await SaveKills.KillingTheGameAnywhereNeverDamagesTheSaveOrLosesALevel(chains: 12, killsPerChain: 25, TestContext.Current.CancellationToken);
        TestContext.Current.SendDiagnosticMessage($"{torn} of 300 kills left a half-written temporary file");
    }
}

public class ReplaySoakTests
{
    /// <summary>A whole level played by the bot in the window, replayed headless and in the window.</summary>
    [Fact]
    public void A_window_level_on_fixed_steps_replays_headless_and_in_the_window_to_the_same_log_and_hash() =>
        ReplaySoaks.AWindowRunOnFixedStepsReplaysHeadlessAndInTheWindow(["--autoplay", "--levels", "1"], wins: 1);

    [Fact]
    public void Every_frame_passes_through_the_same_state_in_the_recording_and_in_two_replays() =>
        ReplaySoaks.EveryFramePassesThroughTheSameState(replays: 2);
}

/// <summary>The managed heap is the process's: this one runs with nothing beside it.</summary>
[Collection(nameof(ProcessWideSoakCollection))]
public class LeakSoakTests
{
    [Fact]
    public void ThreeHundredLevelsLeaveNothingBehind() => Soaks.LevelsLeaveNothingBehind(300);

    [Fact]
    public void Over_three_hundred_levels_every_collection_falls_while_a_panel_waits() => Soaks.CollectionsFallOnlyWhileAPanelWaits(300);
}

[CollectionDefinition(nameof(ProcessWideSoakCollection), DisableParallelization = true)]
public sealed class ProcessWideSoakCollection;
