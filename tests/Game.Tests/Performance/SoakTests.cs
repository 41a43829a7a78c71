namespace Game.Tests.Performance;

/// <summary>Cut-down forms of the soak lane's 300 levels: 30 levels in a row leave nothing behind, and collect only while a panel waits.</summary>
[Collection(nameof(ProcessWideCollection))]
public class SoakTests
{
    [Fact]
    public void ThirtyLevelsLeaveNothingBehind() => Soaks.LevelsLeaveNothingBehind(30);

    [Fact]
    public void Over_thirty_levels_every_collection_falls_while_a_panel_waits() => Soaks.CollectionsFallOnlyWhileAPanelWaits(30);
}
