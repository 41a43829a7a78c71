/*
 * Builds each round shape at a fixed subdivision and checks its raw geometry: corner budget, unit
 * width and depth, then winding and normals triangle by triangle. Shapes names the cases and Make
 * turns each name into a mesh.
 */
using System.Numerics;
using Host.Desktop;

namespace Game.Tests.Window;

/// <summary>The window's own round shapes: closed, facing out, lit from the right side, small.</summary>
public class ShapeMeshesTests
{
    public static TheoryData<string, int> Shapes => new()
    {
        { "cylinder", 150 }, { "cone", 100 }, { "sphere", 250 }, { "hemisphere", 200 },
    };

    static ShapeMeshes.Geometry Make(string shape) => shape switch
    {
        "cylinder" => ShapeMeshes.Cylinder(16),
        "cone" => ShapeMeshes.Cone(16),
        "sphere" => ShapeMeshes.Sphere(12, 16),
        _ => ShapeMeshes.HemiSphere(8, 16),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleWindsCounterClockwiseSeenFromOutsideAndItsCornersNormalsAgree(string shape, int mostCorners)
    {
        var g = Make(shape);
        Assert.InRange(g.Positions.Length, 1, mostCorners);
        Assert.Equal(0, g.Indices.Length % 3);
        var min = g.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
        var max = g.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
        Assert.Equal(1f, max.X - min.X, 3);
        Assert.Equal(1f, max.Z - min.Z, 3);
        // The middle of the bounding box serves as the inside point, so the check does not depend
        // on where a shape has its origin.
        var centre = (min + max) * 0.5f;
        int faces = 0;
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            var (a, b, c) = (g.Positions[g.Indices[t]], g.Positions[g.Indices[t + 1]], g.Positions[g.Indices[t + 2]]);
            // The cross product points outward only for counter-clockwise corners; its length is
            // twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            if (face.Length() < 1e-6f) continue;   // a pole's sliver
            faces++;
            var mid = (a + b + c) / 3f;
            // Every shape is convex, so outward is away from its centre.
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{shape}: triangle {t / 3} faces inwards");
            // For unit normals, 0.2 lets a smooth normal lean up to about 78° from its flat face.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(Vector3.Normalize(face), g.Normals[g.Indices[t + k]]) > 0.2f, $"{shape}: a corner of triangle {t / 3} is lit from behind");
        }
        // Slivers are skipped above, so this keeps a mostly degenerate mesh from passing
        // unchecked.
        Assert.True(faces >= 32, $"{shape}: only {faces} triangles");
    }
}
