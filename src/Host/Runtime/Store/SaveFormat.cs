using System.Globalization;
using System.Text;

namespace Host;

/// <summary>
/// The text layout of the save file:
/// <code>
/// # saved integers, format 1
/// BestScore=120
/// Round=7
/// # crc32 0a1b2c3d
/// </code>
/// One <c>key=value</c> line per entry in ordinal key order, every line ends with '\n', and the last
/// line holds the CRC-32 (the common one, <see cref="System.IO.Hashing.Crc32"/>) of all bytes before it, so a file that was cut off, scribbled or changed by
/// hand is told from one the game wrote. The reader is tolerant of what a person with a text editor
/// does (see <see cref="Decode"/>): a changed file that still parses is read as <see cref="Verdict.Edited"/>.
/// Keys are kept to plain ASCII: letters, digits, '_', '-' and '.' are written as they are, every other
/// UTF-8 byte as %XX, so no key can contain '=', '#', a line break or a control character.
/// </summary>
internal static class SaveFormat
{
    public const string Header = "# saved integers, format 1";
    const string HeaderPrefix = "# saved integers, format ";
    const string SumPrefix = "# crc32 ";
    const string SumWord = "# crc32";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The whole file for <paramref name="values"/>, written straight as bytes: one buffer, in one pass.</summary>
    public static byte[] Encode(SortedDictionary<string, int> values)
    {
        var buf = new System.Buffers.ArrayBufferWriter<byte>(64 + values.Count * 24);
        Ascii(buf, Header);
        Ascii(buf, "\n");
        foreach (var (key, value) in values)
        {
            EscapeKey(key, buf);
            Ascii(buf, "=");
            value.TryFormat(buf.GetSpan(11), out int n, default, CultureInfo.InvariantCulture);
            buf.Advance(n);
            Ascii(buf, "\n");
        }
        uint crc = System.IO.Hashing.Crc32.HashToUInt32(buf.WrittenSpan);
        Ascii(buf, SumPrefix);
        crc.TryFormat(buf.GetSpan(8), out int h, "x8", CultureInfo.InvariantCulture);
        buf.Advance(h);
        Ascii(buf, "\n");
        return buf.WrittenSpan.ToArray();
    }

    static void Ascii(System.Buffers.ArrayBufferWriter<byte> buf, string text)
    {
        var span = buf.GetSpan(text.Length);
        for (int i = 0; i < text.Length; i++) span[i] = (byte)text[i];
        buf.Advance(text.Length);
    }

    /// <summary>Throws <see cref="ArgumentException"/> for a key that cannot be stored (not valid UTF-16).</summary>
    public static void ValidateKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        try { StrictUtf8.GetByteCount(key); }
        catch (EncoderFallbackException e) { throw new ArgumentException("The key is not valid text (unpaired surrogate).", nameof(key), e); }
    }

    static bool IsPlain(byte b) =>
        (b >= 'a' && b <= 'z') || (b >= 'A' && b <= 'Z') || (b >= '0' && b <= '9') || b == '_' || b == '-' || b == '.';

    static void EscapeKey(string key, System.Buffers.ArrayBufferWriter<byte> buf)
    {
        int max = StrictUtf8.GetMaxByteCount(key.Length);
        byte[]? rented = null;
        Span<byte> utf8 = max <= 256 ? stackalloc byte[256] : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max));
        int count = StrictUtf8.GetBytes(key, utf8);
        var span = buf.GetSpan(count * 3);
        int at = 0;
        foreach (var b in utf8[..count])
        {
            if (IsPlain(b)) span[at++] = b;
            else
            {
                span[at++] = (byte)'%';
                span[at++] = (byte)HexUpper[b >> 4];
                span[at++] = (byte)HexUpper[b & 15];
            }
        }
        buf.Advance(at);
        if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
    }

    const string HexUpper = "0123456789ABCDEF";

    static string? UnescapeKey(ReadOnlySpan<char> text)
    {
        // Most keys are plain: no bytes to gather.
        bool plain = true;
        foreach (var c in text) if (c >= 128 || !IsPlain((byte)c)) { plain = false; break; }
        if (plain) return new string(text);
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '%')
            {
                if (i + 2 >= text.Length) return null;
                if (!byte.TryParse(text.Slice(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)) return null;
                if (IsPlain(b)) return null; // we never escape a plain byte: someone else wrote this
                bytes.Add(b);
                i += 2;
            }
            else if (c < 128 && IsPlain((byte)c)) bytes.Add((byte)c);
            else return null;
        }
        try { return StrictUtf8.GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>What a read found, besides the values.</summary>
    public enum Verdict
    {
        /// <summary>Written by us (or exactly as we would): the checksum is right.</summary>
        Sound,
        /// <summary>Every line parses, but the checksum line is missing or wrong: a person changed it.</summary>
        Edited,
        /// <summary>It does not parse: cut short, scribbled, or not a save at all.</summary>
        Damaged,
    }

    /// <summary>A number that did not fit its key: what the file said, and the value used instead.</summary>
    public readonly record struct Clamp(string Key, string Written, int Kept);

    public sealed class Result
    {
        public Verdict Verdict;
        /// <summary>Why the file is edited or damaged (null when sound).</summary>
        public string? Reason;
        public readonly List<Clamp> Clamps = new();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>, tolerant of what text editors and people do:
    /// a byte-order mark, CR LF or CR-only line ends, blank lines, '#' comment lines anywhere, spaces
    /// or tabs around keys, '=' and values, a '+' before a number, and a missing final line end
    /// (with a right checksum; or with no checksum line at all, which is an edit: a file the game
    /// wrote and something cut short always ends in a checksum line). The checksum is taken over
    /// the text with LF line ends and without the mark, so an editor that only changes those leaves
    /// a sound file. A number too large for 32 bits is clamped and listed. A damaged file leaves
    /// <paramref name="into"/> empty.
    /// </summary>
    public static Result Decode(ReadOnlySpan<byte> data, SortedDictionary<string, int> into)
    {
        into.Clear();
        var result = new Result();
        var reason = DecodeLines(data, into, result);
        if (reason != null)
        {
            into.Clear();
            result.Clamps.Clear();
            result.Verdict = Verdict.Damaged;
            result.Reason = reason;
        }
        return result;
    }

    static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A line a person added for themselves: '#' and anything but the header or a checksum.</summary>
    static bool IsComment(ReadOnlySpan<char> line) =>
        line.StartsWith('#') && !line.StartsWith(HeaderPrefix, StringComparison.Ordinal) && !line.StartsWith(SumWord, StringComparison.Ordinal);

    static string? DecodeLines(ReadOnlySpan<byte> data, SortedDictionary<string, int> into, Result result)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.StartsWith(Bom)) data = data[Bom.Length..];
        for (int i = 0; i < data.Length; i++)
        {
            byte b = data[i];
            if (b == (byte)'\r') continue; // a line end, alone or before '\n'
            if (b >= 0x80 || (b < 0x20 && b != (byte)'\n' && b != (byte)'\t'))
                return $"unexpected byte 0x{b:x2} at offset {i}";
        }
        // From here on every byte is ASCII and a CR only ever ends a line.
        string text = Encoding.ASCII.GetString(data);
        if (text.Contains('\r')) text = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        bool finalLineEnd = text.EndsWith('\n');

        // Lines as (start, length) in text, without their line ends.
        var lines = new List<(int start, int length)>();
        for (int pos = 0; pos < text.Length;)
        {
            int nl = text.IndexOf('\n', pos);
            int stop = nl < 0 ? text.Length : nl;
            lines.Add((pos, stop - pos));
            pos = nl < 0 ? text.Length : nl + 1;
        }
        ReadOnlySpan<char> Line(int n) => text.AsSpan(lines[n].start, lines[n].length).Trim(Blank);

        int first = 0, last = lines.Count - 1;
        while (first < lines.Count && (Line(first).IsEmpty || IsComment(Line(first)))) first++;
        while (last >= 0 && Line(last).IsEmpty) last--;
        if (first > last) return "the file holds only blank lines";

        string? edited = null;
        var sumLine = Line(last);
        bool sumMissing = false;
        if (sumLine.StartsWith(SumWord, StringComparison.Ordinal))
        {
            var hex = sumLine[SumWord.Length..].Trim(Blank);
            uint actual = Crc32(text.AsSpan(0, lines[last].start));
            if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var expected))
                edited = "the checksum line is malformed";
            else if (expected != actual)
                edited = $"the checksum does not match (file says {expected:x8}, content is {actual:x8})";
            last--;
        }
        else
        {
            edited = "the checksum line is missing";
            sumMissing = true;
        }
        // A checksum line cut short (or a wrong one without its line end) is what a cut leaves.
        if (edited != null && !finalLineEnd && !sumMissing) return "the file is cut off (no final line end)";

        var header = Line(first);
        if (!header.SequenceEqual(Header))
            return header.StartsWith(HeaderPrefix, StringComparison.Ordinal)
                ? $"unknown format version '{header[HeaderPrefix.Length..]}'"
                : "the header line is missing";
        for (int n = first + 1; n <= last; n++)
        {
            var line = Line(n);
            if (line.IsEmpty || IsComment(line)) continue;
            // A checksum line that is not the last one is an old one left above lines added by hand.
            if (line.StartsWith(SumWord, StringComparison.Ordinal)) { edited ??= "a checksum line is not at the end"; continue; }
            int eq = line.IndexOf('=');
            if (eq < 0) return $"line {n + 1} has no '='";
            var key = UnescapeKey(line[..eq].TrimEnd(Blank));
            if (key == null) return $"line {n + 1} has a malformed key";
            var num = line[(eq + 1)..].TrimStart(Blank);
            if (!TryParseClamped(num, out var value, out bool clamped)) return $"line {n + 1} has a malformed value";
            if (!into.TryAdd(key, value)) return $"line {n + 1} repeats a key";
            if (clamped) result.Clamps.Add(new Clamp(key, num.ToString(), value));
        }
        result.Verdict = edited == null ? Verdict.Sound : Verdict.Edited;
        result.Reason = edited;
        return null;
    }

    const string Blank = " \t";

    /// <summary>A decimal integer with an optional '-' or '+'; one that does not fit 32 bits gives the nearest end of the range.</summary>
    static bool TryParseClamped(ReadOnlySpan<char> s, out int value, out bool clamped)
    {
        value = 0;
        clamped = false;
        bool negative = s.Length > 0 && s[0] == '-';
        var digits = s.Length > 0 && s[0] is '-' or '+' ? s[1..] : s;
        if (digits.IsEmpty) return false;
        foreach (var c in digits) if (c < '0' || c > '9') return false;
        digits = digits.TrimStart('0');
        long v = 0;
        if (digits.Length > 10) clamped = true;
        else
        {
            foreach (var c in digits) v = v * 10 + (c - '0');
            if (negative) v = -v;
            clamped = v is > int.MaxValue or < int.MinValue;
        }
        value = clamped ? (negative ? int.MinValue : int.MaxValue) : (int)v;
        return true;
    }

    /// <summary>The CRC-32 of ASCII text (each char taken as its byte), fed to the hash a stack buffer at a time.</summary>
    static uint Crc32(ReadOnlySpan<char> ascii)
    {
        var crc = new System.IO.Hashing.Crc32();
        Span<byte> bytes = stackalloc byte[256];
        while (!ascii.IsEmpty)
        {
            int n = Math.Min(ascii.Length, bytes.Length);
            for (int i = 0; i < n; i++) bytes[i] = (byte)ascii[i];
            crc.Append(bytes[..n]);
            ascii = ascii[n..];
        }
        return crc.GetCurrentHashAsUInt32();
    }
}
