namespace Game.Tests.Performance;

/// <summary>A cut-down form of the soak lane's 300 levels: 30 levels in a row leave nothing behind.</summary>
[Collection(nameof(ProcessWideCollection))]
public class SoakTests
{
    [Fact]
    public void ThirtyLevelsLeaveNothingBehind() => Soaks.LevelsLeaveNothingBehind(30);
}
