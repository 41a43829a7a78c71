using System.Diagnostics;
using Host.Desktop;

namespace Bench;

/// <summary>
/// The font's glyph atlas in the window: its size, its bytes and the time the window takes to make
/// it, with the base characters only (what the window held before the languages) and with every
/// character of the six languages' tables; and whether the atlas holds each of those characters.
/// </summary>
internal static class FontAtlasBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 3;
        if (!BenchArgs.Read(args, 1, new() { ["--rounds"] = v => rounds = v })) return 2;
        Console.WriteLine($"{Build.DescribeThis()}; {DateTime.Now:yyyy-MM-dd HH:mm}; load average {Clocks.Load()}");
        Console.WriteLine("| atlas | glyphs | texture | bytes | window start to its first frame, median ms |");
        Console.WriteLine("|---|---|---|---|---|");
        int missing = 0;
        foreach (var (name, characters) in (ReadOnlySpan<(string, string?)>)[("base characters", null), ("every language", App.GameSession.FontCharacters)])
        {
            var times = new List<double>();
            (int w, int h, long bytes) atlas = default;
            int glyphs = 0;
            for (int r = 0; r < rounds; r++)
            {
                var clock = Stopwatch.StartNew();
                using var host = new DesktopHost(new DesktopOptions { Width = 450, Height = 800, TargetFps = 0, Title = "Gearwright font bench", Font = Content.GameFont.Ttf, FontCharacters = characters });
                host.Attach(new Host.Scene());
                host.Step();
                times.Add(clock.Elapsed.TotalMilliseconds);
                atlas = host.Renderer.FontAtlas;
                glyphs = TextDrawer.Codepoints(characters).Length;
                if (characters != null)
                    foreach (var rune in characters.EnumerateRunes())
                        if (!host.Renderer.HasGlyph(rune.Value)) { missing++; Console.Error.WriteLine($"the atlas lacks U+{rune.Value:X4}"); }
            }
            times.Sort();
            Console.WriteLine($"| {name} | {glyphs} | {atlas.w} × {atlas.h} | {atlas.bytes / 1024.0 / 1024.0:0.00} MB | {times[times.Count / 2]:0} |");
        }
        Console.WriteLine(missing == 0 ? "every character of the tables is in the atlas" : $"{missing} characters missing");
        return missing == 0 ? 0 : 1;
    }
}
