using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>The GPU meshes of the primitive shapes, built once per window.</summary>
internal enum UnitMesh { Cube, Sphere, Cylinder, Cone, Plane, HemiSphere, Count }

/// <summary>
/// One GPU mesh per primitive, each with a matrix that moves it into the unit box centred on the
/// origin ([-0.5, 0.5] on every axis it spans), so that a renderer's Size is its full extents and
/// every shape is centred on its offset whatever pivot the generator gave it.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    readonly Mesh[] meshes = new Mesh[(int)UnitMesh.Count];
    readonly Matrix4x4[] toUnit = new Matrix4x4[(int)UnitMesh.Count];

    public MeshCache()
    {
        Set(UnitMesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f));
        Set(UnitMesh.Sphere, ShapeMeshes.Upload(ShapeMeshes.Sphere(12, 16)));
        Set(UnitMesh.Cylinder, ShapeMeshes.Upload(ShapeMeshes.Cylinder(16)));
        Set(UnitMesh.Cone, ShapeMeshes.Upload(ShapeMeshes.Cone(16)));
        Set(UnitMesh.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1));
        Set(UnitMesh.HemiSphere, ShapeMeshes.Upload(ShapeMeshes.HemiSphere(8, 16)));
    }

    void Set(UnitMesh which, Mesh mesh)
    {
        meshes[(int)which] = mesh;
        var bb = Raylib.GetMeshBoundingBox(mesh);
        var centre = (bb.Min + bb.Max) * 0.5f;
        var ext = bb.Max - bb.Min;
        static float Inv(float e) => e > 1e-6f ? 1f / e : 1f; // a flat plane keeps its thickness of 0
        toUnit[(int)which] = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(Inv(ext.X), Inv(ext.Y), Inv(ext.Z));
    }

    public Mesh Get(UnitMesh which) => meshes[(int)which];
    public ref readonly Matrix4x4 ToUnit(UnitMesh which) => ref toUnit[(int)which];

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
