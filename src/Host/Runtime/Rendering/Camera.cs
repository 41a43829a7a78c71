using System.Numerics;

namespace Host;

/// <summary>
/// A perspective camera on its node (looking along the node's +z). Projection uses the scene's
/// screen size; screen points are pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Camera : Script
{
    /// <summary>The tag of the camera the world is drawn with (and world-space canvases without a camera of their own use).</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    /// <summary>Background colour at the top and bottom of the sky.</summary>
    public Color SkyTop = Color.Hex(0x7EC8F0);
    public Color SkyBottom = Color.Hex(0xDDF1FA);
    /// <summary>Draw order among cameras; the renderer draws the main camera's view only.</summary>
    public int Depth;

    public Vector3 Forward => Node.Forward;

    float Aspect(Screen s) => s.Height <= 0 ? 1f : s.Width / (float)s.Height;

    /// <summary>World-to-camera transform (camera space: x right, y up, z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Quaternion.Inverse(Node.Rotation);
            return Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(rot);
        }
    }

    /// <summary>
    /// Screen position in pixels (bottom-left origin) of a world point; z is the depth along the
    /// camera's forward (negative behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Scene.Screen);

    public Vector3 WorldToScreenPoint(Vector3 world, Screen screen)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float depth = v.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcY = v.Y / (d * tanHalf);
        float ndcX = v.X / (d * tanHalf * Aspect(screen));
        return new Vector3((ndcX * 0.5f + 0.5f) * screen.Width, (ndcY * 0.5f + 0.5f) * screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Scene.Screen);

    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screenPoint, Screen screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float ndcX = screenPoint.X / Math.Max(1, screen.Width) * 2f - 1f;
        float ndcY = screenPoint.Y / Math.Max(1, screen.Height) * 2f - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect(screen), ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Node.Rotation));
        return (Node.Position, dir);
    }

}
