namespace Game.Tests.Store;

/// <summary>
/// Kills the game's own process at random moments while the bot plays and stores, in chains side by
/// side, and starts it again each time: the save is never damaged and no stored value goes backwards.
/// A cut-down form (2 chains of 10 kills); the soak lane kills 300 times.
/// </summary>
public class SaveKillTests
{
    [Fact]
    public async Task KillingTheGameAnywhereNeverDamagesTheSaveOrLosesALevel()
    {
        int torn = await SaveKills.KillingTheGameAnywhereNeverDamagesTheSaveOrLosesALevel(chains: 2, killsPerChain: 10, TestContext.Current.CancellationToken);
        TestContext.Current.SendDiagnosticMessage($"{torn} of 20 kills left a half-written temporary file");
    }
}
