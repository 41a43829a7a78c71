using System.Numerics;

namespace Host.Tests;

static class Near
{
    /// <summary>Fails unless <paramref name="actual"/> is within <paramref name="eps"/> of <paramref name="expected"/>.</summary>
    internal static void Assert(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Xunit.Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
