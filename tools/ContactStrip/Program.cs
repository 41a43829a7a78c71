using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace ContactStrip;

/// <summary>
/// Puts pictures of play side by side into contact strips and checks each picture's horizon.
///
///   ContactStrip --log RUN.txt [--height H] --strip OUT.png A.png B.png C.png D.png [--strip ...] [--check E.png ...]
///
/// RUN.txt is what the app printed while it took the pictures; for every picture its line
/// "shot ... FILE written horizon=LEFT,RIGHT sky=TOP,BOTTOM [far=RRGGBB,...]" says where the
/// horizon crossed the picture, what colours the sky had, and the lit colours of the broad surfaces
/// that run on into the fog. Below the horizon a picture must show ground, or the fog that melts
/// into the sky's bottom colour, but never sky: a pixel there whose colour lies on the sky's
/// gradient, clearly above the fog's colour, and not on the way from a far surface's colour into
/// the fog (a river far to the side of a wide window), marks sky, and a patch of it fails the
/// picture (specks of such a colour are things, a lit blade or a frost spark). --check only checks a
/// picture. Strips are written only when every picture passes; each picture is shown at half its
/// size, or scaled to H pixels high with --height (wide windows' pictures would make strips
/// several screens wide). Exit 0: all written; 1: a picture failed or could not be read; 2: usage.
/// </summary>
public static unsafe class Program
{
    /// <summary>How far (0..255 per channel) a pixel may lie from the sky's gradient and still count as sky.</summary>
    const float OnGradient = 2.5f;
    /// <summary>How far up the gradient (0 = the fog's colour, 1 = the top) a colour must be to count as sky rather than fog.</summary>
    const float AboveFog = 0.15f;
    /// <summary>Rows of slack under the horizon line (multisampled edges, rounding).</summary>
    const float Slack = 2f;
    /// <summary>
    /// Pixels a patch of sky colour below the horizon needs to count as sky seen through the world
    /// (a gap shows hundreds), in a picture 800 px tall; smaller specks are things of a sky-like
    /// colour, such as a lit blade or a frost spark. A taller picture draws the same thing larger:
    /// the patch grows with the square of its height (<see cref="PatchFor"/>).
    /// </summary>
    const int Patch = 100;

    static int PatchFor(int height) => (int)MathF.Round(Patch * MathF.Max(1f, height / 800f) * MathF.Max(1f, height / 800f));
    const int Gap = 8;
    static readonly Raylib_cs.Color Background = new(12, 12, 16, 255);

    sealed record Facts(float Left, float Right, Vector3 Top, Vector3 Bottom, Vector3[] Far);

    public static int Main(string[] args)
    {
        string? log = null;
        int height = 0;
        var strips = new List<(string output, List<string> pictures)>();
        var alone = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--log" && i + 1 < args.Length) log = args[++i];
            else if (args[i] == "--height" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out height) && height > 0) i++;
            else if (args[i] == "--strip" && i + 1 < args.Length) strips.Add((args[++i], new List<string>()));
            else if (args[i] == "--check" && i + 1 < args.Length) alone.Add(args[++i]);
            else if (strips.Count > 0 && !args[i].StartsWith("--", StringComparison.Ordinal)) strips[^1].pictures.Add(args[i]);
            else return Usage($"unexpected '{args[i]}'");
        }
        if (log == null || strips.Count + alone.Count == 0 || strips.Any(s => s.pictures.Count == 0)) return Usage("a --log and at least one --strip with pictures or --check are needed");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        var facts = ReadFacts(log);
        bool ok = true;
        foreach (var p in strips.SelectMany(s => s.pictures).Concat(alone))
        {
            var full = Path.GetFullPath(p);
            if (!facts.TryGetValue(full, out var f)) { Console.Error.WriteLine($"{p}: no 'written horizon=' line for it in {log}"); ok = false; continue; }
            ok &= Check(p, f);
        }
        if (!ok) return 1;
        foreach (var (output, pictures) in strips) Compose(output, pictures, height);
        return 0;
    }

    static int Usage(string problem)
    {
        Console.Error.WriteLine($"error: {problem}");
        Console.Error.WriteLine("usage: ContactStrip --log RUN.txt [--height H] --strip OUT.png A.png B.png ... [--strip OUT2.png ...] [--check C.png ...]");
        return 2;
    }

    /// <summary>Every "shot EVENT:SECONDS:FILE written horizon=L,R sky=T,B" line of the run, by full file path.</summary>
    static Dictionary<string, Facts> ReadFacts(string log)
    {
        var all = new Dictionary<string, Facts>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(log))
        {
            int written = line.IndexOf(" written horizon=", StringComparison.Ordinal);
            if (!line.StartsWith("shot ", StringComparison.Ordinal) || written < 0) continue;
            // The shot's text is EVENT[#N]:SECONDS:FILE; the file is everything after the second colon.
            var shot = line[5..written];
            int a = shot.IndexOf(':'), b = a < 0 ? -1 : shot.IndexOf(':', a + 1);
            if (b < 0) continue;
            var file = Path.GetFullPath(shot[(b + 1)..]);
            var parts = line[(written + " written ".Length)..].Split(' ');
            var h = parts[0]["horizon=".Length..].Split(',');
            var sky = parts[1]["sky=".Length..].Split(',');
            // The broad surfaces that run into the fog, as the app saw them lit ("far=RRGGBB,...").
            var far = parts.Length > 2 && parts[2].StartsWith("far=", StringComparison.Ordinal)
                ? parts[2]["far=".Length..].Split(',').Select(Hex).ToArray() : [];
            all[file] = new Facts(Num(h[0]), Num(h[1]), Hex(sky[0]), Hex(sky[1]), far);
        }
        return all;
    }

    static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    static Vector3 Hex(string s)
    {
        int v = int.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector3((v >> 16) & 255, (v >> 8) & 255, v & 255);
    }

    /// <summary>True when no pixel below the horizon line has the colour of the sky above the fog.</summary>
    static bool Check(string path, Facts f)
    {
        var img = Raylib.LoadImage(path);
        if (img.Width == 0) { Console.Error.WriteLine($"{path}: cannot be read as a picture"); return false; }
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = (byte*)img.Data;
            int w = img.Width, h = img.Height;
            var along = f.Top - f.Bottom;
            float len2 = along.LengthSquared();
            var sky = new bool[w * h];
            for (int x = 0; x < w; x++)
            {
                float horizon = f.Left + (f.Right - f.Left) * (w > 1 ? x / (float)(w - 1) : 0f);
                int from = Math.Max(0, (int)MathF.Ceiling(horizon + Slack));
                for (int y = from; y < h; y++)
                {
                    byte* p = px + (y * w + x) * 4;
                    var c = new Vector3(p[0], p[1], p[2]);
                    float s = Vector3.Dot(c - f.Bottom, along) / len2;
                    sky[y * w + x] = s >= AboveFog && s <= 1f && Vector3.Distance(c, f.Bottom + along * s) <= OnGradient && !FadingSurface(c, f);
                }
            }
            int patch = PatchFor(h);
            var (largest, at, specks) = Patches(sky, w, h, patch);
            string where = f.Left < 0 && f.Right < 0 ? "above the picture" : $"at rows {f.Left:F0} to {f.Right:F0}";
            string others = specks > 0 ? $"; {specks} sky-coloured pixels in specks" : "";
            if (largest >= patch)
            {
                Console.Error.WriteLine($"{path}: sky below the horizon ({where}): a patch of {largest} pixels around x {at % w}, y {at / w}{others}");
                return false;
            }
            Console.WriteLine($"{path}: ground or fog below the horizon ({where}){others}");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// The colour lies on the way from a far surface's own colour into the fog: that surface seen
    /// through the fog (a river's blue fades along a line close to the sky's), not the sky.
    /// </summary>
    static bool FadingSurface(Vector3 c, Facts f)
    {
        foreach (var far in f.Far)
        {
            var along = far - f.Bottom;
            float l2 = along.LengthSquared();
            if (l2 < 1f) continue;
            float t = Math.Clamp(Vector3.Dot(c - f.Bottom, along) / l2, 0f, 1f);
            if (Vector3.Distance(c, f.Bottom + along * t) <= OnGradient) return true;
        }
        return false;
    }

    /// <summary>The largest 4-connected patch of marked pixels (its size and one pixel of it) and how many marked pixels lie in smaller ones.</summary>
    static (int largest, int at, int specks) Patches(bool[] marked, int w, int h, int patch)
    {
        var seen = new bool[marked.Length];
        var stack = new Stack<int>();
        int largest = 0, at = 0, total = 0;
        for (int i = 0; i < marked.Length; i++)
        {
            if (!marked[i] || seen[i]) continue;
            int size = 0;
            seen[i] = true;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int j = stack.Pop();
                size++;
                int x = j % w, y = j / w;
                if (x > 0) Visit(j - 1);
                if (x < w - 1) Visit(j + 1);
                if (y > 0) Visit(j - w);
                if (y < h - 1) Visit(j + w);
            }
            total += size;
            if (size > largest) (largest, at) = (size, i);
        }
        return (largest, at, largest >= patch ? total - largest : total);

        void Visit(int k)
        {
            if (!marked[k] || seen[k]) return;
            seen[k] = true;
            stack.Push(k);
        }
    }

    /// <summary>The pictures at half size, side by side on a dark band, in the given order.</summary>
    static void Compose(string output, List<string> pictures, int pictureHeight)
    {
        var images = pictures.Select(p =>
        {
            var img = Raylib.LoadImage(p);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            if (pictureHeight > 0) Raylib.ImageResize(ref img, (int)MathF.Round(img.Width * pictureHeight / (float)img.Height), pictureHeight);
            else Raylib.ImageResize(ref img, img.Width / 2, img.Height / 2);
            return img;
        }).ToList();
        int cellH = images.Max(i => i.Height);
        int width = Gap + images.Sum(i => i.Width + Gap), height = cellH + 2 * Gap;
        var strip = Raylib.GenImageColor(width, height, Background);
        int x = Gap;
        foreach (var img in images)
        {
            Raylib.ImageDraw(ref strip, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x, Gap, img.Width, img.Height), Raylib_cs.Color.White);
            x += img.Width + Gap;
            Raylib.UnloadImage(img);
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(output));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool written = Raylib.ExportImage(strip, output);
        Raylib.UnloadImage(strip);
        if (!written) throw new IOException($"{output} could not be written");
        Console.WriteLine($"{output}: {pictures.Count} pictures");
    }
}
