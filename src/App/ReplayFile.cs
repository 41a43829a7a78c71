using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Host;

namespace App;

/// <summary>What decides a run besides its input: read back from a replay's header.</summary>
public sealed class ReplayHeader
{
    public int Format = ReplayFile.Format;
    /// <summary>The game version that recorded it (the app's informational version, without a build suffix).</summary>
    public string GameVersion = ReplayFile.GameVersion;
    /// <summary>The processor's floating-point kind that recorded it (null: not said, an older file).</summary>
    public string? Cpu = ReplayFile.Cpu;
    public int Seed;
    public bool FixedStep;
    /// <summary>The window the run asked for (a headless run: its screen).</summary>
    public WindowSize Window;
    /// <summary>The game's screen (the picture) at the start.</summary>
    public int ScreenWidth, ScreenHeight;
    public string DeviceModel = "Desktop";
    public bool DevKeys;
    /// <summary>Reduced motion was on for the run (an older file without the line: off).</summary>
    public bool ReducedMotion;
    /// <summary>The text and UI size in percent for the run (an older file without the line: 100).</summary>
    public int TextSize = 100;
    /// <summary>The keys keyboard play mapped (null: the game's own; an older file has none).</summary>
    public KeyBindings? Keys;
    /// <summary>The store's values as the run began.</summary>
    public SortedDictionary<string, int> Store = new(StringComparer.Ordinal);
    /// <summary>Set when the bot played: its plan, so a replay can print the bot's lines again.</summary>
    public int? AutoplayLevels;
    public string? AutoplayOutcomes;
}

/// <summary>A replay read whole (tools and tests; the game streams it, <see cref="ReplayReader"/>): its header and every whole frame.</summary>
public sealed class Replay
{
    public required ReplayHeader Header;
    public required List<InputFrame> Frames;
    /// <summary>The file ends without its end line: the recording was killed (the frames kept are whole).</summary>
    public bool CutOff;
}

/// <summary>A replay file that cannot be played; the message is one line for the player.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: ASCII text, one line per game frame after a short header, written as the game
/// runs and flushed every frame, so a killed game leaves every frame but the one under way. Each
/// frame line holds only what changed since the frame before (an idle frame at the same time step
/// is "=" and a line end), so a minute of play is a few kilobytes. Layout: docs/architecture.md,
/// "Replays".
/// </summary>
public static class ReplayFile
{
    public const int Format = 1;
    public const string Magic = "gearwright replay";

    /// <summary>
    /// The kind of processor, as far as it decides floating-point results: the runtime fuses
    /// multiplies and adds (and picks other vector paths) where the processor has the instructions,
    /// so the same replay ends in another state on a processor without them. Same kind, same run.
    /// </summary>
    public static string Cpu { get; } = ReadCpu();

    static string ReadCpu()
    {
        var arch = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        if (!System.Runtime.Intrinsics.X86.X86Base.IsSupported) return arch;
        return arch + (System.Runtime.Intrinsics.X86.Avx2.IsSupported ? "-avx2" : "") + (System.Runtime.Intrinsics.X86.Fma.IsSupported ? "-fma" : "");
    }

    /// <summary>The version of this game, as --version would print it (without a build suffix).</summary>
    public static string GameVersion { get; } = ReadGameVersion();

    static string ReadGameVersion()
    {
        var a = typeof(ReplayFile).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? a.GetName().Version?.ToString() ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    /// <summary>The numeric part of a version ("1.2.3-beta" → 1.2.3); null when it has none.</summary>
    static Version? Numeric(string v)
    {
        int end = 0;
        while (end < v.Length && (char.IsAsciiDigit(v[end]) || v[end] == '.')) end++;
        var part = v[..end].TrimEnd('.');
        if (!part.Contains('.')) part += ".0";
        return Version.TryParse(part, out var r) ? r : null;
    }

    // ------------------------------------------------------------------ writing

    public static string HeaderText(ReplayHeader h)
    {
        var b = new StringBuilder();
        b.Append(Magic).Append(' ').Append(h.Format).Append('\n');
        b.Append("game ").Append(h.GameVersion).Append('\n');
        if (h.Cpu != null) b.Append("cpu ").Append(Escape(h.Cpu)).Append('\n');
        b.Append("seed ").Append(h.Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("fixed-step ").Append(h.FixedStep ? "yes" : "no").Append('\n');
        b.Append("window ").Append(h.Window.ToString()).Append('\n');
        b.Append("screen ").Append(h.ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append('x').Append(h.ScreenHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("device ").Append(Escape(h.DeviceModel)).Append('\n');
        b.Append("dev-keys ").Append(h.DevKeys ? "yes" : "no").Append('\n');
        // Only what differs from the defaults, so a run at the defaults has the header it always had
        // (and an older file without these lines plays at the defaults).
        if (h.ReducedMotion) b.Append("reduced-motion yes\n");
        if (h.TextSize != HostSettings.TextSize.Default) b.Append("text-size ").Append(h.TextSize.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Only bindings of the player's own: a recording with the game's keys reads as before.
        if (h.Keys is { AreDefaults: false }) b.Append("keys ").Append(h.Keys.ToString()).Append('\n');
        foreach (var (k, v) in h.Store) b.Append("store ").Append(Escape(k)).Append(' ').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (h.AutoplayLevels is int levels)
        {
            b.Append("autoplay levels=").Append(levels.ToString(CultureInfo.InvariantCulture));
            if (h.AutoplayOutcomes != null) b.Append(" outcomes=").Append(Escape(h.AutoplayOutcomes));
            b.Append('\n');
        }
        b.Append("frames\n");
        return b.ToString();
    }

    /// <summary>Percent-escapes what would break a line or a word: the percent sign, spaces, controls and anything outside ASCII.</summary>
    static string Escape(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (byte c in Encoding.UTF8.GetBytes(s))
        {
            if (c <= ' ' || c == '%' || c >= 127) b.Append('%').Append(c.ToString("X2", CultureInfo.InvariantCulture));
            else b.Append((char)c);
        }
        return b.ToString();
    }

    static string? Unescape(string s)
    {
        if (!s.Contains('%')) return s;
        var bytes = new List<byte>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '%') { bytes.Add((byte)s[i]); continue; }
            if (i + 2 >= s.Length || !byte.TryParse(s.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte v)) return null;
            bytes.Add(v);
            i += 2;
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    static readonly string[] KeyNames = MakeKeyNames();

    static string[] MakeKeyNames()
    {
        var names = new string[InputFrame.KeyCount];
        for (int k = 1; k < names.Length; k++) names[k] = ((Key)k).ToString();
        return names;
    }

    static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Appends the frame line of <paramref name="f"/> (with its line end), as a change from <paramref name="prev"/>.</summary>
    public static void AppendFrame(StringBuilder b, in InputFrame f, in InputFrame prev, bool first)
    {
        if (!first && InputFrame.Same(f.Dt, prev.Dt)) b.Append('=');
        else b.Append(Num(f.Dt));
        if (!InputFrame.Same(f.Pointer, prev.Pointer)) b.Append(" p").Append(Num(f.Pointer.X)).Append(',').Append(Num(f.Pointer.Y));
        if (f.PointerPressed) b.Append(" d");
        if (f.PointerReleased) b.Append(" u");
        if (f.PointerHeld != prev.PointerHeld) b.Append(f.PointerHeld ? " h1" : " h0");
        if (!ReferenceEquals(f.Touches, prev.Touches))
        {
            b.Append(" t");
            for (int i = 0; i < f.Touches.Length; i++)
            {
                if (i > 0) b.Append(';');
                b.Append(Num(f.Touches[i].X)).Append(',').Append(Num(f.Touches[i].Y));
            }
        }
        for (int k = 1; k < InputFrame.KeyCount; k++)
        {
            ulong bit = 1ul << k;
            bool pressed = (f.KeysPressed & bit) != 0, held = (f.KeysHeld & bit) != 0, was = (prev.KeysHeld & bit) != 0;
            if (pressed) b.Append(" +").Append(KeyNames[k]);
            else if (held && !was) b.Append(" *").Append(KeyNames[k]);
            else if (!held && was) b.Append(" -").Append(KeyNames[k]);
        }
        if (f.Focused != prev.Focused) b.Append(f.Focused ? " f1" : " f0");
        // The pad: written when it is not what the frame before carries on into this one (its presses dropped).
        if (!InputFrame.Same(f.Gamepad, prev.Gamepad.WithoutPresses()))
        {
            var g = f.Gamepad;
            if (!g.Connected) b.Append(" g-");
            else b.Append(" g").Append(((ushort)g.Held).ToString("x", CultureInfo.InvariantCulture)).Append(',')
                .Append(((ushort)g.Pressed).ToString("x", CultureInfo.InvariantCulture)).Append(',').Append(Num(g.LeftX)).Append(',').Append(Num(g.LeftY));
        }
        if (f.ScreenWidth != prev.ScreenWidth || f.ScreenHeight != prev.ScreenHeight)
            b.Append(" s").Append(f.ScreenWidth.ToString(CultureInfo.InvariantCulture)).Append('x').Append(f.ScreenHeight.ToString(CultureInfo.InvariantCulture));
        b.Append('\n');
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// The longest time step a frame line may give: the clock's own cap (<see cref="Clock.MaxFrameTime"/>),
    /// so every recorded step passes and a larger one (which no recorder writes, and which would
    /// hold a window replay for its length) is refused when the file is read.
    /// </summary>
    public const float MaxStep = Clock.MaxFrameTime;

    /// <summary>The largest header (its store lines included): four times what a save may hold, escaped.</summary>
    public const int MaxHeaderBytes = 4 << 20;

    /// <summary>The longest frame line: every key, ten touches, a pad and the pointer fit in a twentieth of it.</summary>
    public const int MaxFrameLineBytes = 64 << 10;

    /// <summary>
    /// The whole replay in memory, for tools and tests (a bench's figures, a generated file): the
    /// game itself plays a file frame by frame through <see cref="ReplayReader"/>.
    /// </summary>
    public static Replay Read(string path)
    {
        using var reader = ReplayReader.Open(path);
        return reader.ReadAll();
    }

    public static Replay Parse(ReadOnlySpan<byte> data, string name)
    {
        using var reader = new ReplayReader(new MemoryStream(data.ToArray(), writable: false), name);
        return reader.ReadAll();
    }

    internal static string NotOurs(string name) => $"{name} is not a Gearwright replay (it does not start with \"{Magic} {Format}\")";

    internal static ReplayHeader ParseHeader(ReplayReader r, string name)
    {
        var first = r.NextHeaderLine();
        if (first == null)
        {
            if (r.RaggedLength == 0) throw new ReplayFileException($"{name} is empty: no replay in it");
            var piece = r.Ragged();
            if (!(Magic + " ").StartsWith(piece, StringComparison.Ordinal) && !piece.StartsWith(Magic + " ", StringComparison.Ordinal))
                throw new ReplayFileException(NotOurs(name));
            throw new ReplayFileException($"{name} is cut off in its header: the recording stopped before its first frame");
        }
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal)) throw new ReplayFileException(NotOurs(name));
        if (!int.TryParse(first.AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            throw new ReplayFileException(NotOurs(name));
        if (format != Format)
            throw new ReplayFileException(format > Format
                ? $"{name} is a replay of format {format}, newer than this game reads (format {Format}); play it with the game that recorded it"
                : $"{name} is a replay of format {format}; this game reads only format {Format}");

        var h = new ReplayHeader { Format = format, Cpu = null };
        var got = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            var line = r.NextHeaderLine() ?? throw new ReplayFileException($"{name} is cut off in its header: the recording stopped before its first frame");
            long at = r.LineNumber;
            if (line == "frames") break;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..];
            ReplayFileException Bad(string why) => new($"{name}: line {at} of the header cannot be read ({why}): {Clip(line)}");
            if (word != "store" && !got.Add(word)) throw Bad($"'{word}' is given twice");
            switch (word)
            {
                case "game":
                    if (rest.Length == 0 || rest.Contains(' ')) throw Bad("a game version");
                    h.GameVersion = rest;
                    break;
                case "cpu":
                    h.Cpu = rest.Length > 0 && Unescape(rest) is { } cpu ? cpu : throw Bad("a processor kind");
                    break;
                case "seed":
                    if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out h.Seed)) throw Bad("a whole number");
                    break;
                case "fixed-step":
                    h.FixedStep = YesNo(rest) ?? throw Bad("yes or no");
                    break;
                case "dev-keys":
                    h.DevKeys = YesNo(rest) ?? throw Bad("yes or no");
                    break;
                case "reduced-motion":
                    h.ReducedMotion = YesNo(rest) ?? throw Bad("yes or no");
                    break;
                case "text-size":
                    if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out h.TextSize)
                        || h.TextSize < HostSettings.TextSize.Min || h.TextSize > HostSettings.TextSize.Max)
                        throw Bad($"a percent from {HostSettings.TextSize.Min} to {HostSettings.TextSize.Max}");
                    break;
                case "window":
                    if (!WindowSize.TryParse(rest, out h.Window)) throw Bad("WxH");
                    break;
                case "screen":
                    if (!WindowSize.TryParse(rest, out var s)) throw Bad("WxH");
                    (h.ScreenWidth, h.ScreenHeight) = (s.Width, s.Height);
                    break;
                case "keys":
                    h.Keys = KeyBindings.Parse(rest) ?? throw Bad("ACTION=KEY[,KEY] for every action, no key twice");
                    break;
                case "device":
                    h.DeviceModel = Unescape(rest) ?? throw Bad("a device model");
                    break;
                case "store":
                {
                    var kv = rest.Split(' ');
                    string? key = kv.Length == 2 ? Unescape(kv[0]) : null;
                    // The empty key is a key the save takes (a save line "=3"), so a header may carry it.
                    if (key == null || !int.TryParse(kv[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                        throw Bad("KEY NUMBER");
                    if (!h.Store.TryAdd(key, v)) throw Bad($"the key {key} is given twice");
                    break;
                }
                case "autoplay":
                    foreach (var part in rest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (part.StartsWith("levels=", StringComparison.Ordinal) && int.TryParse(part.AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out int l) && l >= 1)
                            h.AutoplayLevels = l;
                        else if (part.StartsWith("outcomes=", StringComparison.Ordinal) && Unescape(part[9..]) is { } o)
                            h.AutoplayOutcomes = o;
                        else throw Bad("levels=N outcomes=N,N,...");
                    }
                    if (h.AutoplayLevels == null) throw Bad("levels=N");
                    break;
                default:
                    throw Bad($"'{word}' is not a header line");
            }
        }
        foreach (var needed in (string[])["game", "seed", "screen"])
            if (!got.Contains(needed)) throw new ReplayFileException($"{name}: the header has no '{needed}' line");
        if (!got.Contains("window")) h.Window = new WindowSize(h.ScreenWidth, h.ScreenHeight);
        var mine = Numeric(GameVersion);
        var theirs = Numeric(h.GameVersion);
        if (theirs == null) throw new ReplayFileException($"{name}: the game version '{Clip(h.GameVersion)}' cannot be read");
        if (mine != null && theirs > mine)
            throw new ReplayFileException($"{name} was recorded by Gearwright {h.GameVersion}, newer than this game ({GameVersion}); play it with that version or later");
        return h;
    }

    static bool? YesNo(string s) => s == "yes" ? true : s == "no" ? false : null;

    internal static string Clip(string s) => s.Length <= 60 ? s : s[..57] + "...";

    internal static string Clip(ReadOnlySpan<char> s) => s.Length <= 60 ? new string(s) : string.Concat(s[..57], "...");

    static bool Float(ReadOnlySpan<char> s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    static bool Point(ReadOnlySpan<char> s, out Vector2 p)
    {
        p = default;
        int comma = s.IndexOf(',');
        if (comma < 0 || !Float(s[..comma], out float x) || !Float(s[(comma + 1)..], out float y)) return false;
        p = new Vector2(x, y);
        return true;
    }

    /// <summary>"WxH" as <see cref="WindowSize.TryParse"/> reads it, from a word of a frame line.</summary>
    static bool Size(ReadOnlySpan<char> s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny('x', 'X');
        if (x < 0 || s[(x + 1)..].IndexOfAny('x', 'X') >= 0) return false;
        return int.TryParse(s[..x], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 1 && h >= 1 && w <= WindowSize.Max && h <= WindowSize.Max;
    }

    /// <summary>"HELD,PRESSED,X,Y": the flags in hexadecimal, the stick's axes (from −1 to 1).</summary>
    static bool Pad(ReadOnlySpan<char> s, out GamepadState pad)
    {
        pad = default;
        Span<Range> parts = stackalloc Range[5];
        if (s.Split(parts, ',') != 4) return false;
        if (!ushort.TryParse(s[parts[0]], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort held)
            || !ushort.TryParse(s[parts[1]], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort pressed)
            || !Float(s[parts[2]], out float x) || !Float(s[parts[3]], out float y) || MathF.Abs(x) > 1 || MathF.Abs(y) > 1)
            return false;
        pad = new GamepadState(true, (PadButtons)held, (PadButtons)pressed, x, y);
        return true;
    }

    static int KeyIndex(ReadOnlySpan<char> name)
    {
        for (int k = 1; k < KeyNames.Length; k++)
            if (name.SequenceEqual(KeyNames[k])) return k;
        return -1;
    }

    /// <summary>
    /// One frame line as a change from <paramref name="prev"/>. Allocates only for the words that
    /// need it (a new set of touches) and for a problem's words, so a long replay reads in steady memory.
    /// </summary>
    internal static InputFrame ParseFrame(ReadOnlySpan<char> line, in InputFrame prev, bool first, out string? why)
    {
        why = null;
        var f = prev;
        f.PointerPressed = f.PointerReleased = false;
        f.KeysPressed = 0;
        f.Gamepad = prev.Gamepad.WithoutPresses();
        int space = line.IndexOf(' ');
        var step = space < 0 ? line : line[..space];
        if (step is "=")
        {
            if (first) { why = "the first frame needs its time step"; return f; }
        }
        else if (!Float(step, out f.Dt) || f.Dt < 0) { why = "a time step"; return f; }
        else if (f.Dt > MaxStep)
        {
            why = string.Create(CultureInfo.InvariantCulture, $"a time step of {Clip(step)} s, longer than the {MaxStep} s a frame can last");
            return f;
        }
        while (space >= 0)
        {
            line = line[(space + 1)..];
            space = line.IndexOf(' ');
            var w = space < 0 ? line : line[..space];
            if (w.Length == 0) { why = "two spaces"; return f; }
            switch (w[0])
            {
                case 'p' when Point(w[1..], out var p): f.Pointer = p; break;
                case 'd' when w.Length == 1: f.PointerPressed = true; break;
                case 'u' when w.Length == 1: f.PointerReleased = true; break;
                case 'h' when w is "h1" or "h0": f.PointerHeld = w[1] == '1'; break;
                case 'f' when w is "f1" or "f0": f.Focused = w[1] == '1'; break;
                case 's' when Size(w[1..], out int sw, out int sh): (f.ScreenWidth, f.ScreenHeight) = (sw, sh); break;
                case 'g' when w is "g-": f.Gamepad = GamepadState.Disconnected; break;
                case 'g':
                    if (!Pad(w[1..], out f.Gamepad)) { why = $"a gamepad '{Clip(w)}'"; return f; }
                    break;
                case 't':
                {
                    if (w.Length == 1) { f.Touches = []; break; }
                    var list = w[1..];
                    int count = list.Count(';') + 1;
                    if (count > 10) { why = "more than ten touches"; return f; }
                    var touches = new Vector2[count];
                    for (int j = 0; j < count; j++)
                    {
                        int semi = list.IndexOf(';');
                        var part = semi < 0 ? list : list[..semi];
                        if (!Point(part, out touches[j])) { why = $"a touch '{Clip(part)}'"; return f; }
                        list = semi < 0 ? default : list[(semi + 1)..];
                    }
                    f.Touches = touches;
                    break;
                }
                case '+' or '*' or '-':
                {
                    int k = KeyIndex(w[1..]);
                    if (k < 1) { why = $"no key '{Clip(w[1..])}'"; return f; }
                    ulong bit = 1ul << k;
                    if (w[0] == '+') { f.KeysPressed |= bit; f.KeysHeld |= bit; }
                    else if (w[0] == '*') f.KeysHeld |= bit;
                    else f.KeysHeld &= ~bit;
                    break;
                }
                default:
                    why = $"'{Clip(w)}'";
                    return f;
            }
        }
        return f;
    }
}

/// <summary>
/// Reads a replay as a stream: the header at once, then every frame line once to check the whole
/// file (its count, its end line) before anything is built, keeping nothing of them; then, from
/// the first frame again, one frame at a time as the game asks (<see cref="Next"/>). Memory stays
/// the same whatever the file's size: a header is at most <see cref="ReplayFile.MaxHeaderBytes"/>,
/// a frame line at most <see cref="ReplayFile.MaxFrameLineBytes"/>, and a frame line costs nothing
/// kept. A FIFO, a device or a socket is refused before it is opened (it could hold the game, or
/// never end).
/// </summary>
public sealed class ReplayReader : IDisposable
{
    readonly Stream stream;
    readonly string name;
    readonly byte[] buffer = new byte[64 * 1024];
    int bufferLength, bufferAt;
    long consumed;          // bytes of the stream taken into lines so far
    byte[] line = new byte[4096];
    char[] chars = new char[4096];
    int lineLength;
    long headerBytes;
    long framesAt, framesLine;
    InputFrame prev;
    long played;

    /// <summary>The line last read, counted from 1.</summary>
    public long LineNumber { get; private set; }
    public ReplayHeader Header { get; }
    /// <summary>The whole frames the file holds.</summary>
    public long FrameCount { get; }
    /// <summary>The file ends without its end line: the recording was killed (the frames kept are whole).</summary>
    public bool CutOff { get; }
    /// <summary>Bytes after the last line end (a line a kill cut through), when the last read found the end.</summary>
    internal int RaggedLength { get; private set; }

    /// <summary>Opens <paramref name="path"/> and checks it whole; one line for the player (a <see cref="ReplayFileException"/>) when it cannot be played.</summary>
    public static ReplayReader Open(string path)
    {
        var kind = FileNode.KindOf(path);
        if (kind == FileNode.Kind.Special || kind == FileNode.Kind.Directory)
            throw new ReplayFileException($"cannot read the replay {path}: it is {FileNode.Describe(path)}");
        FileStream fs;
        try { fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read the replay {path}: {e.Message}");
        }
        try { return new ReplayReader(fs, path); }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>Reads from <paramref name="stream"/> (seekable), named <paramref name="name"/> in its messages.</summary>
    public ReplayReader(Stream stream, string name)
    {
        this.stream = stream;
        this.name = name;
        try
        {
            Header = ReplayFile.ParseHeader(this, name);
            framesAt = consumed;
            framesLine = LineNumber;
            (FrameCount, CutOff) = Check();
            Rewind();
        }
        catch (IOException e)
        {
            throw new ReplayFileException($"cannot read the replay {name}: {e.Message}");
        }
    }

    /// <summary>Every frame line once, as the game will read them: the count, the end line, and the first problem by its line number.</summary>
    (long frames, bool cutOff) Check()
    {
        long frames = 0;
        bool ended = false;
        var last = InputFrame.Initial(Header.ScreenWidth, Header.ScreenHeight);
        while (ReadLine(ReplayFile.MaxFrameLineBytes))
        {
            var text = Chars();
            long at = LineNumber;
            if (ended) throw new ReplayFileException($"{name}: line {at} comes after the end line: {ReplayFile.Clip(text)}");
            if (text.StartsWith("end "))
            {
                if (!long.TryParse(text[4..], NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n != frames)
                    throw new ReplayFileException($"{name}: the end line says {ReplayFile.Clip(text[4..])} frames but the file holds {frames}");
                ended = true;
                continue;
            }
            last = ReplayFile.ParseFrame(text, last, frames == 0, out var why);
            if (why != null) throw new ReplayFileException($"{name}: line {at} is not a frame ({why}): {ReplayFile.Clip(text)}");
            frames++;
        }
        if (ended && RaggedLength > 0) throw new ReplayFileException($"{name}: something follows the end line: {ReplayFile.Clip(Ragged())}");
        // A line without its line end is the frame a kill cut through: dropped, the ones before it play.
        return (frames, !ended || RaggedLength > 0);
    }

    void Rewind()
    {
        stream.Seek(framesAt, SeekOrigin.Begin);
        consumed = framesAt;
        bufferLength = bufferAt = 0;
        LineNumber = framesLine;
        prev = InputFrame.Initial(Header.ScreenWidth, Header.ScreenHeight);
        played = 0;
    }

    /// <summary>
    /// The next frame; false after the last. A file changed while it plays (a line that no longer
    /// reads as it did) is a <see cref="ReplayFileException"/>.
    /// </summary>
    public bool Next(out InputFrame frame)
    {
        frame = prev;
        if (played >= FrameCount) return false;
        string? why;
        try
        {
            why = ReadLine(ReplayFile.MaxFrameLineBytes) ? null : "it ends early";
        }
        catch (IOException e)
        {
            throw new ReplayFileException($"cannot read the replay {name}: {e.Message}");
        }
        if (why == null)
        {
            frame = ReplayFile.ParseFrame(Chars(), prev, played == 0, out why);
        }
        if (why != null) throw new ReplayFileException($"{name} changed while it played: line {LineNumber} ({why})");
        prev = frame;
        played++;
        return true;
    }

    /// <summary>The whole file in memory (tools and tests).</summary>
    public Replay ReadAll()
    {
        Rewind();
        var frames = new List<InputFrame>();
        while (Next(out var f)) frames.Add(f);
        return new Replay { Header = Header, Frames = frames, CutOff = CutOff };
    }

    /// <summary>The next whole header line as text, or null at the end (a piece without its line end is left in <see cref="RaggedLength"/>).</summary>
    internal string? NextHeaderLine()
    {
        if (!ReadLine(ReplayFile.MaxHeaderBytes - (int)Math.Min(headerBytes, ReplayFile.MaxHeaderBytes - 1), header: true)) return null;
        headerBytes += lineLength + 1;
        return new string(Chars());
    }

    /// <summary>The piece after the last line end, as text.</summary>
    internal string Ragged() => Encoding.ASCII.GetString(line, 0, RaggedLength);

    ReadOnlySpan<char> Chars()
    {
        if (chars.Length < lineLength) chars = new char[line.Length];
        for (int i = 0; i < lineLength; i++) chars[i] = (char)line[i];
        return chars.AsSpan(0, lineLength);
    }

    /// <summary>
    /// Reads up to the next line end into <see cref="line"/>; false at the end of the stream (what
    /// came after the last line end, if anything, is in <see cref="RaggedLength"/>). A byte a replay
    /// never holds, or a line longer than <paramref name="max"/>, ends the reading with its one line.
    /// </summary>
    bool ReadLine(int max, bool header = false)
    {
        lineLength = 0;
        RaggedLength = 0;
        while (true)
        {
            if (bufferAt == bufferLength)
            {
                bufferLength = stream.Read(buffer, 0, buffer.Length);
                bufferAt = 0;
                if (bufferLength == 0)
                {
                    RaggedLength = lineLength;
                    return false;
                }
            }
            int start = bufferAt;
            int stop = Array.IndexOf(buffer, (byte)'\n', start, bufferLength - start);
            int end = stop < 0 ? bufferLength : stop;
            for (int i = start; i < end; i++)
            {
                byte c = buffer[i];
                if (c >= 127 || c < ' ') throw new ReplayFileException(ReplayFile.NotOurs(name));
            }
            int n = end - start;
            if (lineLength + n > max)
            {
                if (LineNumber == 0 && !StartsLikeAReplay(start, n)) throw new ReplayFileException(ReplayFile.NotOurs(name));
                throw new ReplayFileException(header
                    ? $"{name}: its header is longer than a replay's can be ({ReplayFile.MaxHeaderBytes:N0} bytes) at line {LineNumber + 1}"
                    : $"{name}: line {LineNumber + 1} is longer than a frame line can be ({ReplayFile.MaxFrameLineBytes:N0} bytes)");
            }
            if (line.Length < lineLength + n) Array.Resize(ref line, Math.Min(max, Math.Max(line.Length * 2, lineLength + n)));
            Buffer.BlockCopy(buffer, start, line, lineLength, n);
            lineLength += n;
            consumed += n;
            bufferAt = end;
            if (stop >= 0)
            {
                bufferAt++;
                consumed++;
                LineNumber++;
                return true;
            }
        }
    }

    bool StartsLikeAReplay(int start, int n)
    {
        var head = ReplayFile.Magic + " ";
        var have = new List<byte>(line.AsSpan(0, lineLength).ToArray());
        for (int i = 0; i < n && have.Count < head.Length; i++) have.Add(buffer[start + i]);
        for (int i = 0; i < Math.Min(head.Length, have.Count); i++) if (have[i] != head[i]) return false;
        return true;
    }

    public void Dispose() => stream.Dispose();
}

/// <summary>
/// Writes a replay as the game runs: the header at once, then each game frame's final input as it
/// is known. A frame is written when the next one begins (its time step is the scene clock's by
/// then) and at <see cref="Close"/>, and flushed to the file at once, so a killed game leaves a
/// file that replays up to its last whole frame. A write that fails (a full disk) ends the
/// recording there, with one line, and the game plays on: the file then replays up to its last
/// whole frame like a killed one.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    readonly Stream file;
    readonly string path;
    readonly Scene scene;
    readonly TextWriter errors;
    readonly StringBuilder line = new(64);
    byte[] bytes = new byte[256];
    InputFrame pending, last;
    bool hasPending, wroteAny, closed;

    public long Frames { get; private set; }

    /// <summary>The recording stopped before the run's end: a write failed (said in one line).</summary>
    public bool Failed { get; private set; }

    /// <summary>A state trace closed with the recording (--trace).</summary>
    public ReplayRun.StateTrace? Trace;

    ReplayRecorder(Stream file, string path, Scene scene, ReplayHeader header, TextWriter errors)
    {
        this.file = file;
        this.path = path;
        this.scene = scene;
        this.errors = errors;
        last = InputFrame.Initial(header.ScreenWidth, header.ScreenHeight);
        scene.Input.Final += OnFinal;
        WriteText(ReplayFile.HeaderText(header));
    }

    /// <summary>
    /// Starts recording <paramref name="scene"/> into <paramref name="path"/> (made anew), or into
    /// <paramref name="opened"/>, the file the command line's check opened for it (emptied here);
    /// null and a line on <paramref name="errors"/> when it cannot.
    /// </summary>
    public static ReplayRecorder? Start(string path, Scene scene, ReplayHeader header, TextWriter errors, Stream? opened = null)
    {
        try
        {
            Stream f;
            if (opened != null)
            {
                opened.SetLength(0);
                f = opened;
            }
            else
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir != null) Directory.CreateDirectory(dir);
                f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            }
            var recorder = new ReplayRecorder(f, path, scene, header, errors);
            if (recorder.Failed) return null;
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: cannot record into {path}: {e.Message}");
            return null;
        }
    }

    void OnFinal(InputState input)
    {
        if (hasPending) WritePending();
        pending = InputFrame.Capture(input, scene.Screen, last);
        hasPending = true;
    }

    void WritePending()
    {
        // Called at the next frame's start or after the last step: the clock holds this frame's step.
        pending.Dt = scene.Clock.UnscaledDeltaTime;
        line.Clear();
        ReplayFile.AppendFrame(line, pending, last, !wroteAny);
        if (!WriteText(line)) return;
        last = pending;
        wroteAny = true;
        hasPending = false;
        Frames++;
    }

    bool WriteText(StringBuilder b)
    {
        if (Failed) return false;
        if (bytes.Length < b.Length) bytes = new byte[b.Length * 2];
        for (int i = 0; i < b.Length; i++) bytes[i] = (byte)b[i];
        try
        {
            file.Write(bytes, 0, b.Length);
            file.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop(e);
            return false;
        }
    }

    bool WriteText(string s) => WriteText(new StringBuilder(s));

    /// <summary>A write failed: the recording ends here (the frames written stay whole), the game plays on.</summary>
    void Stop(Exception e)
    {
        Failed = true;
        scene.Input.Final -= OnFinal;
        hasPending = false;
        try { file.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        errors.WriteLine(Frames == 0 && !wroteAny
            ? $"error: cannot record into {path}: {e.Message}"
            : $"error: the recording into {path} stopped after {Frames} frames ({e.Message}); the game plays on, and the file replays those frames");
    }

    /// <summary>Writes the last frame and the end line; the file is whole after this (unless a write failed before).</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        Trace?.Close();
        if (Failed) return;
        scene.Input.Final -= OnFinal;
        if (hasPending) WritePending();
        if (!WriteText($"end {Frames.ToString(CultureInfo.InvariantCulture)}\n")) return;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Dispose() => Close();
}
