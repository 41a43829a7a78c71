/*
 * Pins down three helpers: the subscriber list `Hook`, the conversions between Euler degrees and
 * quaternions, and the draws of `Rand`. The tests share no state; each builds its own objects.
 * Rotations are compared by the vectors they turn or by a quaternion dot product, because
 * different angle triples, and a quaternion and its negative, can stand for the same rotation.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Core;

public class HookTests
{
    [Fact]
    public void InvocationRunsOverSnapshotSoSubscribersMayRemoveThemselves()
    {
        var hook = new Hook();
        var calls = new List<string>();
        // Both start as null because the first lambda names itself and `b`, and the compiler wants
        // them assigned before they are captured.
        Action? a = null, b = null;
        a = () => { calls.Add("a"); hook.Remove(a); hook.Remove(b); };
        b = () => calls.Add("b");
        hook.Add(a);
        hook.Add(b);
        hook.Invoke();
        Assert.Equal(["a", "b"], calls); // b still runs: the snapshot was taken before a removed it
        Assert.Equal(0, hook.Count);
        hook.Invoke(); // no subscribers: nothing
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// An instance method, so each mention of it makes its own delegate: removal has to match by
    /// target and method, not by reference. Added twice, it counts twice, and each removal takes
    /// one.
    /// </summary>
    void Handler(int _) { }

    [Fact]
    public void RemoveByIdentityOfMethodGroupAndAbsentRemoveIsHarmless()
    {
        var hook = new Hook<int>();
        hook.Add(Handler);
        hook.Add(Handler);
        Assert.True(hook.Remove(Handler));
        Assert.Equal(1, hook.Count);
        Assert.True(hook.Remove(Handler));
        Assert.False(hook.Remove(Handler));
        Assert.Equal(0, hook.Count);
    }
}

public class EulerTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 90, 0 }, { 0, 0, 45 }, { 10, 20, 30 }, { 350, 10, 200 }, { 60, 270, 15 },
    };

    [Theory, MemberData(nameof(Angles))]
    public void RoundTripsThroughQuaternion(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.FromQuaternion(q);
        var q2 = Euler.ToQuaternion(back);
        // The absolute value accepts q2 = -q, which turns vectors the same way. The angles
        // themselves may differ from those put in.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f, $"{back}");
        Assert.InRange(back.X, 0, 360); Assert.InRange(back.Y, 0, 360); Assert.InRange(back.Z, 0, 360);
    }

    [Fact]
    public void ConventionYIsHeadingAndPositiveXTiltsForwardDown()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(0, 90, 0)));
        Near.Assert(Vector3.UnitX, f);
        var d = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(new Vector3(30, 0, 0)));
        // Turning +Z by 30 degrees gives Y = -sin 30 = -0.5 and Z = cos 30, about 0.87.
        Assert.True(d.Y < -0.4f && d.Z > 0.8f);
        // z applies first, then x, then y
        var q = Euler.ToQuaternion(new Vector3(10, 20, 30));
        // In a quaternion product the right factor acts first, so the Z turn is written last.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * Euler.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10 * Euler.Deg2Rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * Euler.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.99999f);
        var v = new Vector3(1, 2, 3);
        var stepwise = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * Euler.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10 * Euler.Deg2Rad)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20 * Euler.Deg2Rad));
        Near.Assert(stepwise, Vector3.Transform(v, q));
    }

    [Fact]
    public void LookRotationPointsForwardAlongVector()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = Euler.LookRotation(dir, Vector3.UnitY);
        Near.Assert(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(45, Euler.FromQuaternion(q).Y, 2);
    }
}

public class RandTests
{
    [Theory]
    [InlineData(5, -3)]
    [InlineData(-3, 5)]
    [InlineData(-2, 0)]
    [InlineData(3, -3)]
    public void IntegerDrawIncludesFirstBoundExcludesSecond(int first, int second)
    {
        var r = new Rand(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++) seen.Add(r.Range(first, second));
        int lo = Math.Min(first, second), hi = Math.Max(first, second);
        // For (5, -3) the span is -3 to 5, nine values, and dropping -3 leaves eight. With 4000
        // draws, missing one of them by chance is practically impossible.
        var expected = Enumerable.Range(lo, hi - lo + 1).Where(v => v != second).ToHashSet();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void EqualBoundsAndRealDraw()
    {
        var r = new Rand(2);
        // Equal bounds leave nothing once the second is excluded, so the bound itself comes back.
        Assert.Equal(4, r.Range(4, 4));
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(-1.5f, 1.5f), -1.5f, 1.5f);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", r.NewId());
    }
}
