/*
 * Measures what the engine's renderer costs per frame over plain raylib drawing. Run opens one
 * window, fills a scene with a grid of coloured cubes and hands the nodes to BareLoop, which
 * copies their matrices and colours up front. Both loops then draw in turn into that same window,
 * and their frame times and allocated bytes are reduced to a table and a ratio. The host must be
 * created before BareLoop and outlive it, because the loop's mesh, shader and material belong to
 * the window's GL context.
 */
using System.Diagnostics;
using System.Numerics;
using Host;
using Host.Desktop;
using Raylib_cs;
using HColor = Host.Color;

namespace Bench;

/// <summary>
/// Frame time of our renderer (a scene of lit cube renderers, drawn through the whole desktop
/// frame: input, scene step, draw-list walk, draw, present) beside a bare loop that draws the same
/// meshes with the same shader straight from precomputed matrices, in the same window. Rounds
/// alternate between the two so that drift in the machine's speed hits both alike.
/// </summary>
internal static unsafe class WindowBench
{
    const int Width = 540, Height = 960;

    public static int Run(ReadOnlySpan<string> args)
    {
        int frames = 300, warmup = 60, count = 500, rounds = 2;
        string? shots = null;
        if (!BenchArgs.Read(args, 1, new()
            {
                ["--frames"] = v => frames = v,
                ["--warmup"] = v => warmup = v,
                ["--meshes"] = v => count = v,
                ["--rounds"] = v => rounds = v,
            }, files: new() { ["--shots"] = f => shots = f })) return 2;

        using var host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, TargetFps = 0, Resizable = false, Title = "Gearwright bench" });
        var scene = new Scene();
        host.Attach(scene);
        var (camPos, camTarget, nodes) = BuildScene(scene, count);

        // The world matrices are copied here, so a node moved later would change only our
        // renderer's picture, and the comparison would no longer be like for like.
        var bare = new BareLoop(count, camPos, camTarget, nodes, host.Renderer);
        // Sized for every sample in advance, so that adding a time never grows the list inside the
        // stretch whose allocations are counted.
        var oursTimes = new List<double>(rounds * frames);
        var bareTimes = new List<double>(rounds * frames);
        long oursBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Passing null draws the frames without recording time or bytes, which keeps warm-up
            // out of the averages.
            bare.Frames(warmup, null);
            bare.Frames(frames, bareTimes);
            for (int i = 0; i < warmup; i++) host.Step();
            // The counter covers this thread alone, and it is read after our warm-up so only timed
            // steps add to oursBytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                oursTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (shots != null)
        {
            // One frame of each loop, to check that both draw the same picture.
            Directory.CreateDirectory(shots);
            bare.Shot = Path.Combine(shots, "bare.png");
            bare.Frames(1, null);
            // The capture is requested before the step that draws the frame to be saved.
            host.Capture.Capture(Path.Combine(shots, "ours.png"));
            host.Step();
        }
        bare.Dispose();
        int drawCalls = host.Renderer.LastDrawCalls;

        Console.WriteLine($"window {Width}x{Height}, {count} lit cubes, {rounds} x {frames} frames each after {warmup} warm-up frames, unlimited fps");
        Console.WriteLine($"GL: {Raylib_cs.Rlgl.GetVersion()}; our renderer issued {drawCalls} mesh draws per frame");
        Console.WriteLine();
        Console.WriteLine($"{"loop",-14} {"fps",8} {"ms/frame",9} {"median",8} {"p99",8} {"B/frame",9}");
        var b = Stats(bareTimes);
        var o = Stats(oursTimes);
        Console.WriteLine($"{"bare raylib",-14} {1000.0 / b.mean,8:F1} {b.mean,9:F3} {b.median,8:F3} {b.p99,8:F3} {bare.BytesPerFrame,9:F0}");
        Console.WriteLine($"{"our renderer",-14} {1000.0 / o.mean,8:F1} {o.mean,9:F3} {o.median,8:F3} {o.p99,8:F3} {oursBytes / (double)(rounds * frames),9:F0}");
        Console.WriteLine();
        // Above 1 our renderer is slower: 1.250 means a quarter more time per frame.
        Console.WriteLine($"ratio (ours / bare, mean ms per frame): {o.mean / b.mean:F3}");
        return 0;
    }

    static (Vector3 pos, Vector3 target, List<Node> nodes) BuildScene(Scene scene, int count)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddScript<Camera>();
        cam.LocalPosition = new Vector3(0, 14, -22);
        cam.LocalEulerAngles = new Vector3(30, 0, 0);
        var nodes = new List<Node>(count);
        // The smallest square grid that holds all cubes: 500 gives 23 columns, filled row by row,
        // with 17 cubes in the last row. At that size x runs from -16.1 to 14.7 and z from 0 to
        // 29.4.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var n = scene.CreateNode($"Cube{i}");
            int gx = i % side, gz = i / side;
            n.LocalPosition = new Vector3((gx - side / 2f) * 1.4f, 0.5f, gz * 1.4f);
            n.LocalEulerAngles = new Vector3(0, i * 7 % 90, 0);
            var m = n.AddScript<MeshRenderer>();
            m.Shape = MeshShape.Cube;
            // The remainder runs from 0 to 16, so the blend reaches both end colours and repeats
            // after 17 cubes.
            m.Color = HColor.Lerp(HColor.Hex(0xFF5A1F), HColor.Hex(0x2F7DF6), (i % 17) / 16f);
            nodes.Add(n);
        }
        return (cam.Position, cam.Position + cam.Forward, nodes);
    }

    static (double mean, double median, double p99) Stats(List<double> t)
    {
        var s = t.ToArray();
        Array.Sort(s);
        // The list must not be empty. With 600 samples the median is index 300 (the upper of the
        // middle two) and p99 is index 593, the 594th smallest, leaving six slower frames above
        // it.
        return (s.Average(), s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }

    /// <summary>The reference: ClearBackground, one 3D pass, DrawMesh per cube from a precomputed matrix.</summary>
    sealed class BareLoop : IDisposable
    {
        readonly Mesh cube;
        readonly LitShader shader;
        Raylib_cs.Material material;
        readonly Matrix4x4[] transforms;
        readonly Raylib_cs.Color[] colours;
        readonly Camera3D camera;
        /// <summary>
        /// Both grow only in calls that record times, so they describe the same frames.
        /// </summary>
        long bytes, framesRun;

        /// <summary>
        /// Path for a single screenshot; the next frame drawn writes it and sets this back to null.
        /// </summary>
        public string? Shot;
        public double BytesPerFrame => framesRun == 0 ? 0 : bytes / (double)framesRun;

        public BareLoop(int count, Vector3 camPos, Vector3 camTarget, List<Node> nodes, Renderer renderer)
        {
            cube = Raylib.GenMeshCube(1, 1, 1);
            shader = new LitShader();
            shader.SetLight(new Vector3(0.35f, -1f, -0.45f), renderer.LightColor, renderer.Ambient);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            transforms = new Matrix4x4[count];
            colours = new Raylib_cs.Color[count];
            var mirror = Matrix4x4.CreateScale(1, 1, -1);
            for (int i = 0; i < count; i++)
            {
                // System.Numerics applies the left factor first, so the cube is placed and then
                // flipped in z: 1.4 becomes -1.4. The transpose moves the translation from the
                // fourth row to the fourth column, where raylib expects it.
                transforms[i] = Matrix4x4.Transpose(nodes[i].WorldMatrix * mirror);
                var c = nodes[i].GetScript<MeshRenderer>()!.Color;
                colours[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            }
            // The camera gets the same z flip as the cubes, -22 becoming 22; without it the view
            // would not match the mirrored scene.
            var p = new Vector3(camPos.X, camPos.Y, -camPos.Z);
            var t = new Vector3(camTarget.X, camTarget.Y, -camTarget.Z);
            camera = new Camera3D(p, t, Vector3.UnitY, 60f, CameraProjection.Perspective);
        }

        public void Frames(int n, List<double>? times)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < n; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(200, 225, 240, 255));
                Raylib.BeginMode3D(camera);
                shader.SetFrame(camera.Position, new Vector3(0.85f, 0.93f, 0.97f), 0.0085f);
                Rlgl.SetCullFace(0); // the mirrored frame turns outward faces clockwise
                for (int i = 0; i < transforms.Length; i++)
                {
                    // Maps is a pointer into the one shared material, so each cube's colour has to
                    // be written just before its draw.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colours[i];
                    Raylib.DrawMesh(cube, material, transforms[i]);
                }
                // Culling is GL state that outlasts the frame, so back-face culling is restored
                // before anything else draws.
                Rlgl.SetCullFace(1);
                Raylib.EndMode3D();
                if (Shot != null)
                {
                    // Pending batched draws are flushed first so the pixels read back include
                    // them, and the read comes before EndDrawing swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, Shot);
                    Raylib.UnloadImage(img);
                    Shot = null;
                }
                Raylib.EndDrawing();
                times?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            if (times != null) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; framesRun += n; }
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(cube);
            shader.Dispose();
            // Only the map array is freed here: raylib's UnloadMaterial would also unload the
            // shader, which the line above has already released.
            Raylib.MemFree(material.Maps);
        }
    }
}
