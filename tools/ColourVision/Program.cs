/*
 * Runs one pass per kind of dichromacy: load, recolour in place, export, unload, with the colour
 * arithmetic left to ColourVision.Simulate. The first failure ends the run, and files from earlier
 * passes stay on disk. Exit code 2 means bad arguments or an unreadable input, 1 a failed export.
 */
using Game.Tests;
using Raylib_cs;

namespace ColourVisionTool;

/// <summary>
/// Writes a picture as it looks with each kind of dichromacy: <c>ColourVision IN.png OUT_PREFIX</c>
/// writes OUT_PREFIX-protanopia.png, -deuteranopia.png and -tritanopia.png (the matrices of
/// <see cref="ColourVision"/>). Needs no window: only the window library's image routines.
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: ColourVision IN.png OUT_PREFIX");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!File.Exists(args[0]))
        {
            Console.Error.WriteLine($"error: {args[0]} does not exist");
            return 2;
        }
        foreach (var vision in new[] { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia })
        {
            // Loaded anew for each kind, since the loop below overwrites the pixels and the next
            // kind must start from the input's colours.
            var img = Raylib.LoadImage(args[0]);
            if (img.Width == 0)
            {
                Console.Error.WriteLine($"error: {args[0]} is not a picture the image routines read");
                return 2;
            }
            try
            {
                // The loop steps four bytes a pixel, so the layout must be settled before Data is
                // read.
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                var px = (byte*)img.Data;
                // Caches results by colour for this kind only; sharing it between kinds would
                // return the wrong colours.
                var seen = new Dictionary<int, (byte, byte, byte)>();
                for (int i = 0; i < img.Width * img.Height; i++)
                {
                    byte* p = px + i * 4;
                    // Alpha stays out of the key and is left unchanged: (255, 128, 0) gives
                    // 0xFF8000 at any opacity.
                    int key = p[0] << 16 | p[1] << 8 | p[2];
                    if (!seen.TryGetValue(key, out var c)) seen[key] = c = ColourVision.Simulate(vision, (p[0], p[1], p[2]));
                    (p[0], p[1], p[2]) = c;
                }
                var output = $"{args[1]}-{vision.ToString().ToLowerInvariant()}.png";
                if (!Raylib.ExportImage(img, output))
                {
                    Console.Error.WriteLine($"error: cannot write {output}");
                    return 1;
                }
                Console.WriteLine(output);
            }
            finally { Raylib.UnloadImage(img); }
        }
        return 0;
    }
}
