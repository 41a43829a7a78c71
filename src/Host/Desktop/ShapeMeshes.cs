using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// The round primitives, built as indexed meshes with as few vertices as their outline needs: one
/// band of quads down a cylinder's or a cone's side (the library's own builders cut it into eight
/// bands that change nothing on screen), shared corners everywhere, so the vertex stage (one
/// thread under a software rasteriser) does a fraction of the work. Unit size, centred where the
/// library's shapes are; outward faces wind counter-clockwise as the library's do.
/// </summary>
public static unsafe class ShapeMeshes
{
    /// <summary>Corners (positions and normals) and the triangles between them, three indices each.</summary>
    public sealed record Geometry(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

    sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(Vector3.Normalize(n));
            return Positions.Count - 1;
        }

        /// <summary>A triangle whose corners a, b, c run counter-clockwise seen from outside.</summary>
        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>A flat disc facing <paramref name="up"/> (+1 up, −1 down) at height y.</summary>
        public void Disc(float y, float radius, int slices, float up)
        {
            int centre = Vertex(new Vector3(0, y, 0), new Vector3(0, up, 0));
            int first = Positions.Count;
            for (int i = 0; i <= slices; i++)
            {
                float a = i * MathF.Tau / slices;
                Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), new Vector3(0, up, 0));
            }
            for (int i = 0; i < slices; i++)
                if (up > 0) Triangle(centre, first + i + 1, first + i);
                else Triangle(centre, first + i, first + i + 1);
        }

        public Geometry Done() => new(Positions.ToArray(), Normals.ToArray(), Indices.ToArray());
    }

    /// <summary>Puts a shape on the GPU (needs the window).</summary>
    internal static Mesh Upload(Geometry g)
    {
        var mesh = new Mesh(g.Positions.Length, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        g.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        mesh.TexCoordsAs<Vector2>().Clear();
        g.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A point on the unit circle at slice i of n, in the x–z plane.</summary>
    static Vector3 Around(int i, int n) => new(MathF.Cos(i * MathF.Tau / n), 0, MathF.Sin(i * MathF.Tau / n));

    /// <summary>An upright cylinder of radius 0.5 from y 0 to 1, with both caps.</summary>
    public static Geometry Cylinder(int slices)
    {
        var b = new Builder();
        int first = b.Positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            var d = Around(i, slices);
            b.Vertex(d * 0.5f, d);
            b.Vertex(d * 0.5f + Vector3.UnitY, d);
        }
        for (int i = 0; i < slices; i++)
        {
            int lo = first + i * 2, hi = lo + 1, lo2 = lo + 2, hi2 = lo + 3;
            b.Triangle(lo, hi, lo2);
            b.Triangle(lo2, hi, hi2);
        }
        b.Disc(1f, 0.5f, slices, 1f);
        b.Disc(0f, 0.5f, slices, -1f);
        return b.Done();
    }

    /// <summary>An upright cone of radius 0.5 at y 0 narrowing to its tip at y 1, with its base.</summary>
    public static Geometry Cone(int slices)
    {
        var b = new Builder();
        // Outward side normals lean up by the slope: (cos, r/h, sin) for radius r = 0.5 and height 1.
        for (int i = 0; i < slices; i++)
        {
            var d0 = Around(i, slices);
            var d1 = Around(i + 1, slices);
            var mid = Around(2 * i + 1, 2 * slices);
            int a = b.Vertex(d0 * 0.5f, d0 + new Vector3(0, 0.5f, 0));
            int c = b.Vertex(d1 * 0.5f, d1 + new Vector3(0, 0.5f, 0));
            int tip = b.Vertex(Vector3.UnitY, mid + new Vector3(0, 0.5f, 0));
            b.Triangle(a, tip, c);
        }
        b.Disc(0f, 0.5f, slices, -1f);
        return b.Done();
    }

    /// <summary>A sphere of radius 0.5 about the origin.</summary>
    public static Geometry Sphere(int rings, int slices) => Dome(rings, slices, full: true);

    /// <summary>The upper half of a sphere of radius 0.5 on a flat base at y 0.</summary>
    public static Geometry HemiSphere(int rings, int slices) => Dome(rings, slices, full: false);

    static Geometry Dome(int rings, int slices, bool full)
    {
        var b = new Builder();
        float from = full ? -MathF.PI / 2 : 0f;
        for (int r = 0; r <= rings; r++)
        {
            float lat = from + (MathF.PI / 2 - from) * r / rings;
            for (int i = 0; i <= slices; i++)
            {
                var d = Around(i, slices) * MathF.Cos(lat) + new Vector3(0, MathF.Sin(lat), 0);
                b.Vertex(d * 0.5f, d);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < slices; i++)
            {
                int lo = r * row + i, hi = lo + row;
                b.Triangle(lo, hi, lo + 1);
                b.Triangle(lo + 1, hi, hi + 1);
            }
        if (!full) b.Disc(0f, 0.5f, slices, -1f);
        return b.Done();
    }
}
