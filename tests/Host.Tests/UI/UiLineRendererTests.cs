using System.Numerics;
using Host;

namespace Host.Tests.UI;

public class UiLineRendererTests
{
    [Fact]
    public void CountBeyondTheArrayGrowsItAndACopyKeepsThePoints()
    {
        var scene = new Scene();
        var n = scene.CreateNode("Rope");
        var line = n.AddScript<LineRenderer>();
        line.PositionCount = 9; // past the initial array: a renderer reads Points[0..8]
        for (int i = 0; i < 9; i++) line.SetPosition(i, new Vector3(i, 0, 0));
        Assert.Equal(9, line.Points.Length);
        Assert.Equal(new Vector3(8, 0, 0), line.Points[8]);

        // Writing past the count grows the array but keeps the count: a line hidden by a count of 0 stays hidden.
        line.PositionCount = 0;
        line.SetPosition(20, Vector3.One);
        Assert.Equal(0, line.Points.Length);
        line.PositionCount = 21;
        Assert.Equal(Vector3.One, line.GetPosition(20));

        var copy = scene.Instantiate(n).GetScript<LineRenderer>()!;
        Assert.Equal(21, copy.PositionCount);
        Assert.Equal(new Vector3(8, 0, 0), copy.Points[8]);
        Assert.NotSame(line.Positions, copy.Positions);
    }
}
