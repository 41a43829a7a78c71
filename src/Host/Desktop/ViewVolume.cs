using System.Numerics;

namespace Host.Desktop;

/// <summary>
/// The camera's view as five planes (the four sides and the far end: the far clip, or where the
/// fog leaves nothing to see if that is nearer), in our world frame. A
/// mesh is drawn unless the sphere around it lies wholly outside one of them; the sphere is a
/// little generous, so nothing at the edge of the picture is ever lost.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector3 eye, forward, left, right, top, bottom;
    readonly float far;

    public ViewVolume(Node camera, float fovDegrees, float aspect, float far)
    {
        eye = camera.Position;
        forward = camera.Forward;
        var up = camera.Up;
        var side = camera.Right;
        float tanY = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f), tanX = tanY * aspect;
        // Inward normals of the side planes, through the eye.
        left = Vector3.Normalize(side + forward * tanX);
        right = Vector3.Normalize(-side + forward * tanX);
        bottom = Vector3.Normalize(up + forward * tanY);
        top = Vector3.Normalize(-up + forward * tanY);
        this.far = far;
    }

    public bool Sees(MeshRenderer r)
    {
        var m = r.Node.WorldMatrix;
        var centre = Vector3.Transform(r.Offset, m);
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
            m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        float radius = r.Size.Length() * 0.5f * scale + 0.01f;
        var d = centre - eye;
        return Vector3.Dot(d, left) >= -radius && Vector3.Dot(d, right) >= -radius
            && Vector3.Dot(d, bottom) >= -radius && Vector3.Dot(d, top) >= -radius
            && Vector3.Dot(d, forward) <= far + radius;
    }
}
