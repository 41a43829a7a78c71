using System.Numerics;
using Host;
using Host.Desktop;

namespace Game.Tests.Window;

/// <summary>The window skips meshes outside the view: never one that shows in the picture, whatever the window's shape (9:19.5 to 21:9).</summary>
public class ViewVolumeTests
{

    static (Scene scene, Camera cam) CameraAt(Vector3 at, Vector3 euler)
    {
        var scene = new Scene(new SceneOptions { Store = new MemoryStore() });
        var node = new Node("Main Camera");
        var cam = node.AddScript<Camera>();
        cam.FarClip = 600f;
        node.LocalPosition = at;
        node.LocalEulerAngles = euler;
        scene.Spawn(node);
        return (scene, cam);
    }

    static MeshRenderer Box(Scene scene, Vector3 at, Vector3 size, Quaternion turn, float scale)
    {
        var n = new Node("Box") { LocalPosition = at, LocalRotation = turn, LocalScale = new Vector3(scale) };
        var m = n.AddScript<MeshRenderer>();
        m.Size = size;
        m.Offset = new Vector3(0, size.Y * 0.5f, 0);
        scene.Spawn(n);
        return m;
    }

    /// <summary>True when a corner of the box projects into the picture in front of the camera and within the reach.</summary>
    static bool Shows(Camera cam, MeshRenderer m, float reach, Screen Picture)
    {
        var world = m.Node.WorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * m.Size + m.Offset;
            var p = Vector3.Transform(corner, world);
            var s = cam.WorldToScreenPoint(p, Picture);
            if (s.Z > cam.NearClip && s.Z < reach && s.X >= 0 && s.X <= Picture.Width && s.Y >= 0 && s.Y <= Picture.Height) return true;
        }
        return false;
    }

    public static TheoryData<float, float, float, float, float, float, int, int> Views()
    {
        var d = new TheoryData<float, float, float, float, float, float, int, int>();
        (float, float, float, float, float, float)[] cameras =
        [
            (0f, 14f, -20f, 19f, 0f, 0f),       // the first level's walk
            (10.5f, 16f, -18f, 35f, -30f, 0f),  // the second level's stop
            (0f, 22f, -17f, 45f, 0f, 4f),       // the battle view, a little rolled on its way there
        ];
        foreach (var (x, y, z, p, yaw, r) in cameras)
            foreach (var (w, h) in new[] { (450, 800), (1080, 2340), (1280, 720), (2560, 1080) })
                d.Add(x, y, z, p, yaw, r, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryMeshWithACornerInThePictureIsDrawnAndOnesBehindOrFarAsideAreNot(float x, float y, float z, float pitch, float yaw, float roll, int width, int height)
    {
        var Picture = new Screen { Width = width, Height = height };
        var (scene, cam) = CameraAt(new Vector3(x, y, z), new Vector3(pitch, yaw, roll));
        cam.FieldOfView = LevelController.FieldOfViewFor(width, height);
        var view = new ViewVolume(cam.Node, cam.FieldOfView, Picture.Width / (float)Picture.Height, 300f);
        var rng = new Random(7);
        int shown = 0, skipped = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Along rays through the picture and a little beyond its edges, where a wrong side plane would show.
            var through = new Vector2((rng.NextSingle() * 1.3f - 0.15f) * Picture.Width, (rng.NextSingle() * 1.3f - 0.15f) * Picture.Height);
            var (origin, dir) = cam.ScreenPointToRay(through, Picture);
            var at = origin + dir * (1f + rng.NextSingle() * 320f);
            var size = new Vector3(0.2f + rng.NextSingle() * 6, 0.2f + rng.NextSingle() * 6, 0.2f + rng.NextSingle() * 6);
            var turn = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6, rng.NextSingle() * 6, rng.NextSingle() * 6);
            var m = Box(scene, at, size, turn, 0.5f + rng.NextSingle() * 2);
            bool sees = view.Sees(m);
            if (Shows(cam, m, 300f, Picture)) { Assert.True(sees, $"a box at {at} shows in the picture but would not be drawn"); shown++; }
            if (!sees) skipped++;
        }
        Assert.True(shown > 100, $"only {shown} boxes in view");
        Assert.True(skipped > 400, $"only {skipped} of 3000 boxes skipped: the test of the view lets too much through");

        Assert.False(view.Sees(Box(scene, cam.Node.Position - cam.Node.Forward * 20f, Vector3.One, Quaternion.Identity, 1f)));
        Assert.False(view.Sees(Box(scene, cam.Node.Position + cam.Node.Forward * 400f, Vector3.One, Quaternion.Identity, 1f)));
        // Beyond the side of the widest picture.
        float side = 30f * MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f) * width / height;
        Assert.False(view.Sees(Box(scene, cam.Node.Position + cam.Node.Forward * 30f + cam.Node.Right * (side + 8f), Vector3.One, Quaternion.Identity, 1f)));
        // Something huge whose centre is far behind still reaches into the view: the ground.
        Assert.True(view.Sees(Box(scene, cam.Node.Position - cam.Node.Forward * 100f, new Vector3(2800, 1, 2800), Quaternion.Identity, 1f)));
    }
}
