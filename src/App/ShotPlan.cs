using System.Globalization;
using Host;

namespace App;

/// <summary>
/// Pictures of play at chosen moments: each <c>--shot EVENT[#N]:SECONDS:FILE</c> captures the
/// screen SECONDS after the N-th time (default the first) the autoplay bot reports EVENT. Seconds
/// are the host's frame time added up (real time, so they also run while the board holds the
/// world still); with a fixed frame time they are a fixed number of frames, and the pictures come
/// out the same on every run.
/// </summary>
public sealed class ShotPlan
{
    public sealed record Shot(string Event, int Occurrence, double Seconds, string File)
    {
        public override string ToString() =>
            $"{Event}#{Occurrence}:{Seconds.ToString(CultureInfo.InvariantCulture)}:{File}";
    }

    readonly List<Shot> shots;
    readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    readonly List<(Shot shot, double due)> armed = new();
    readonly List<Shot> taken = new();
    readonly List<(Shot shot, string error)> failed = new();

    public ShotPlan(IEnumerable<Shot> shots) { this.shots = shots.ToList(); }

    public IReadOnlyList<Shot> Shots => shots;
    public IReadOnlyList<Shot> Taken => taken;
    public IReadOnlyList<(Shot shot, string error)> Failed => failed;
    /// <summary>Every shot has been written or has failed.</summary>
    public bool Done => taken.Count + failed.Count == shots.Count;
    /// <summary>Shots neither written nor failed: their event has not come (often enough), or their moment has not.</summary>
    public IEnumerable<Shot> Waiting => shots.Where(s => !taken.Contains(s) && !failed.Any(f => f.shot == s));

    /// <summary>
    /// The events a shot can wait for: the bot's own, and "act" (the payload reaching the level
    /// script, which the autoplay run reports beside them).
    /// </summary>
    public static readonly string[] Events = ["start", "board", "submit", "outcome", "act", .. AutoplayBot.EventNames.Except(["start", "board", "submit", "outcome"])];

    /// <summary>Parses one <c>EVENT[#N]:SECONDS:FILE</c>; null and a one-line problem when it does not fit.</summary>
    public static Shot? Parse(string text, out string? problem)
    {
        problem = null;
        int a = text.IndexOf(':');
        int b = a < 0 ? -1 : text.IndexOf(':', a + 1);
        if (a <= 0 || b < 0 || b == text.Length - 1)
        {
            problem = $"--shot '{text}' must be EVENT[#N]:SECONDS:FILE, e.g. outcome#2:0.7:docs/knives.png";
            return null;
        }
        string ev = text[..a];
        int occurrence = 1;
        int hash = ev.IndexOf('#');
        if (hash >= 0)
        {
            if (!int.TryParse(ev[(hash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out occurrence) || occurrence < 1)
            {
                problem = $"--shot '{text}': the count after # must be a whole number of 1 or more";
                return null;
            }
            ev = ev[..hash];
        }
        if (ev.Length == 0)
        {
            problem = $"--shot '{text}' names no event";
            return null;
        }
        if (Array.IndexOf(Events, ev) < 0)
        {
            problem = $"--shot '{text}': there is no event '{ev}'; the events are {string.Join(", ", Events)}";
            return null;
        }
        if (!double.TryParse(text[(a + 1)..b], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) ||
            !double.IsFinite(seconds) || seconds < 0)
        {
            problem = $"--shot '{text}': the seconds must be a number of 0 or more";
            return null;
        }
        return new Shot(ev, occurrence, seconds, text[(b + 1)..]);
    }

    /// <summary>
    /// Where the horizon crosses the picture's left and right edges, in pixel rows from its top
    /// (rows above 0 or past the height lie outside the picture), and the sky's top and bottom
    /// colours: "horizon=LEFT,RIGHT sky=RRGGBB,RRGGBB", or "" when the camera looks straight up or
    /// down. Below that line every pixel of a picture must show ground, or fog of the sky's bottom
    /// colour, and never sky; the contact-strip tool checks it.
    /// </summary>
    public static string Horizon(Camera? camera, Screen screen)
    {
        if (camera == null) return "";
        var n = camera.Node;
        var (f, r, u) = (n.Forward, n.Right, n.Up);
        if (MathF.Abs(u.Y) < 1e-4f) return "";
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float tanX = tanY * screen.Width / Math.Max(1, screen.Height);
        // A ray f + x·tanX·r + y·tanY·u (x, y in −1..1) is level where its height is 0.
        float Row(float x) => (1f + (f.Y + x * tanX * r.Y) / (tanY * u.Y)) * 0.5f * screen.Height;
        static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
            $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}");
        return string.Create(CultureInfo.InvariantCulture, $"horizon={Row(-1f):F1},{Row(1f):F1} sky={Hex(camera.SkyTop)},{Hex(camera.SkyBottom)}");
    }

    /// <summary>
    /// The lit colours of the broad surfaces that run on into the fog (the ground's pieces, a
    /// river), " far=RRGGBB,..." (empty when none): a far surface fades into the fog along its own
    /// line of colours, and one of a blue close to the sky's (a river seen far to the side of a
    /// wide window) would otherwise look to the check like sky. <paramref name="light"/> is the
    /// light on an upward face: ambient plus the sun's share, per channel.
    /// </summary>
    public static string FarSurfaces(Scene scene, System.Numerics.Vector3 light)
    {
        var colours = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var m in scene.FindScripts<MeshRenderer>())
        {
            if (!m.Visible || !m.Enabled || m.Unlit) continue;
            var s = m.Node.LossyScale * m.Size;
            if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) < FarReach) continue;
            var c = m.EffectiveColor;
            colours.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Channel(c.R * light.X):X2}{Channel(c.G * light.Y):X2}{Channel(c.B * light.Z):X2}"));
        }
        return colours.Count == 0 ? "" : " far=" + string.Join(',', colours);
        static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);
    }

    /// <summary>A surface at least this long (world units) reaches into the fog.</summary>
    const float FarReach = 200f;

    /// <summary>The bot reports one of its events at host time <paramref name="now"/>.</summary>
    public void Notify(string ev, double now)
    {
        seen.TryGetValue(ev, out int n);
        seen[ev] = ++n;
        foreach (var s in shots)
            if (s.Event == ev && s.Occurrence == n) armed.Add((s, now + s.Seconds));
    }

    /// <summary>
    /// Called once a frame, before the frame is run, with the host time the frame will end at:
    /// queues the captures that fall due in it on <paramref name="capture"/>.
    /// </summary>
    public void BeforeFrame(double frameEnd, IScreenCapture capture, Action<string>? report = null, Func<string>? aboutPicture = null)
    {
        for (int i = armed.Count - 1; i >= 0; i--)
        {
            var (shot, due) = armed[i];
            // Half a microsecond of slack: frame times add up in floats.
            if (due > frameEnd + 5e-7) continue;
            armed.RemoveAt(i);
            capture.Capture(shot.File, error =>
            {
                if (error == null)
                {
                    taken.Add(shot);
                    string about = aboutPicture?.Invoke() ?? "";
                    report?.Invoke(about.Length == 0 ? $"shot {shot} written" : $"shot {shot} written {about}");
                }
                else { failed.Add((shot, error)); report?.Invoke($"shot {shot} failed: {error}"); }
            });
        }
    }
}
