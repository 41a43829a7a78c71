/*
 * Opens one window without a frame cap and times single host steps, first with the effects' parent
 * node inactive and then with it active. Run builds the scene, switches that one node on and off,
 * and lets Frames append each step's milliseconds to the list for the current state. An untimed
 * stretch follows each switch, so the frames right after it stay out of the figures. After the
 * last round Stats reduces each list, and the difference of the two means is printed as the
 * particles' cost.
 */
using System.Diagnostics;
using System.Numerics;
using Host;
using Host.Desktop;
using HColor = Host.Color;

namespace Bench;

/// <summary>
/// Frame cost of particle billboards: the same window and scene (a ground and a grid of looping
/// effects, half square, half round) with the effects shown and hidden, in alternating rounds.
/// Also reports managed bytes per frame, which should stay at zero.
/// </summary>
internal static class ParticleBench
{
    const int Width = 540, Height = 960;

    public static int Run(ReadOnlySpan<string> args)
    {
        int frames = 300, warmup = 60, effects = 16, perEffect = 128, rounds = 2;
        string? shot = null;
        // The lambdas write straight into the locals above, so an option that is not given keeps
        // its default; a failed read ends with 2 before a window is opened.
        if (!BenchArgs.Read(args, 1, new()
            {
                ["--frames"] = v => frames = v,
                ["--warmup"] = v => warmup = v,
                ["--effects"] = v => effects = v,
                ["--particles"] = v => perEffect = v,
                ["--rounds"] = v => rounds = v,
            }, files: new() { ["--shot"] = f => shot = f })) return 2;

        // With a frame cap the waiting would be part of each step and hide the difference between
        // the two states.
        using var host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, TargetFps = 0, Resizable = false, Title = "Gearwright particle bench" });
        var scene = new Scene();
        host.Attach(scene);
        var group = BuildScene(scene, effects, perEffect);

        // Sized for every sample (2 x 300 = 600 by default), so the list does not grow, and
        // allocate, inside the stretch whose bytes are counted.
        var shown = new List<double>(rounds * frames);
        var hidden = new List<double>(rounds * frames);
        long shownBytes = 0;
        int live = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Both states are measured in each round, so a slow drift of the machine falls on
            // both. The round ends with the group active, which the live count and the optional
            // shot rely on.
            group.SetActive(false);
            Frames(host, warmup, null);
            Frames(host, frames, hidden);
            group.SetActive(true);
            Frames(host, warmup, null);
            // Read after the warm-up, so first-use allocations there are left out; it counts this
            // thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(host, frames, shown);
            shownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            live = LiveParticles(group);
        }
        if (shot != null)
        {
            // The extra step comes after the last measurement, so the shot touches neither the
            // times nor the bytes.
            host.Capture.Capture(shot);
            host.Step();
        }

        Console.WriteLine($"{Build.DescribeThis()}; {DateTime.Now:yyyy-MM-dd HH:mm}; load average {Clocks.Load()}");
        Console.WriteLine($"window {Width}x{Height}, {effects} effects of up to {perEffect} particles ({live} live at the end), {rounds} x {frames} frames after {warmup} warm-up frames, unlimited fps");
        Console.WriteLine();
        Console.WriteLine($"{"effects",-10} {"fps",8} {"ms/frame",9} {"median",8} {"p99",8}");
        var h = Stats(hidden);
        var s = Stats(shown);
        // The rate comes from the mean frame time: 4 ms gives 250 fps.
        Console.WriteLine($"{"hidden",-10} {1000.0 / h.mean,8:F1} {h.mean,9:F3} {h.median,8:F3} {h.p99,8:F3}");
        Console.WriteLine($"{"shown",-10} {1000.0 / s.mean,8:F1} {s.mean,9:F3} {s.median,8:F3} {s.p99,8:F3}");
        Console.WriteLine();
        // F0 rounds to whole bytes, so 240 bytes over 600 frames (0.4 each) prints as 0.
        Console.WriteLine($"particles cost {s.mean - h.mean:F3} ms per frame; managed bytes per frame with them shown: {shownBytes / (double)(rounds * frames):F0}");
        return 0;
    }

    static void Frames(DesktopHost host, int n, List<double>? times)
    {
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    static Node BuildScene(Scene scene, int effects, int perEffect)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddScript<Camera>();
        cam.LocalPosition = new Vector3(0, 6, -12);
        cam.LocalEulerAngles = new Vector3(20, 0, 0);
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -0.1f, 4);
        var gm = ground.AddScript<MeshRenderer>();
        gm.Shape = MeshShape.Cube;
        gm.Size = new Vector3(14, 0.2f, 14);
        gm.Color = HColor.Hex(0xD9B77A);

        var group = scene.CreateNode("Effects");
        // The smallest square grid that holds them all: 16 effects give 4 columns, and 10 also
        // give 4, with the last row part empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(effects));
        for (int i = 0; i < effects; i++)
        {
            var n = scene.CreateNode($"Effect{i}");
            n.SetParent(group);
            // Columns are centred on x = 0 and rows go back from z = 0 by integer division. With 4
            // columns, effect 5 is column 1, row 1: x = (1 - 1.5) * 2.5 = -1.25, z = 2.5.
            n.LocalPosition = new Vector3((i % side - (side - 1) / 2f) * 2.5f, 0.2f, i / side * 2.5f);
            var e = n.AddScript<ParticleEffect>();
            e.Loop = true;
            e.MaxParticles = perEffect;
            e.Lifetime = 1f;
            e.Rate = perEffect; // about full once warmed up
            e.Speed = 2f;
            e.SpeedJitter = 0.5f;
            e.Spread = 0.2f;
            e.Gravity = -0.5f;
            e.StartSize = 0.4f;
            e.EndSize = 0.1f;
            e.StartColor = i % 2 == 0 ? HColor.Hex(0xFFA020) : HColor.Hex(0xFFD23A);
            e.EndColor = new HColor(0.3f, 0.05f, 0.02f, 0.2f);
            e.Shape = i % 2 == 0 ? ParticleShape.Square : ParticleShape.Round;
            e.Play(); // settings above came after the effect's own start
        }
        return group;
    }

    static int LiveParticles(Node group)
    {
        int n = 0;
        for (int i = 0; i < group.ChildCount; i++) n += group.GetChild(i).GetScript<ParticleEffect>()?.LiveCount ?? 0;
        return n;
    }

    static (double mean, double median, double p99) Stats(List<double> t)
    {
        // Sorts a copy, so the caller's list keeps its frame order.
        var s = t.ToArray();
        Array.Sort(s);
        // For 600 samples the median is index 300, the upper of the middle two, and p99 is index
        // 593, with six samples above it. At least one sample is needed.
        return (s.Average(), s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }
}
