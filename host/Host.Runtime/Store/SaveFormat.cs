using System.Globalization;
using System.Text;

namespace Host;

/// <summary>
/// The text layout of the save file:
/// <code>
/// # saved integers, format 1
/// CoinNumber=120
/// LevelNumber=7
/// # crc32 0a1b2c3d
/// </code>
/// One <c>key=value</c> line per entry in ordinal key order, every line ends with '\n', and the last
/// line holds the CRC-32 of all bytes before it, so a cut-off or scribbled file never reads as valid.
/// Keys are kept to plain ASCII: letters, digits, '_', '-' and '.' are written as they are, every other
/// UTF-8 byte as %XX, so no key can contain '=', '#', a line break or a control character.
/// </summary>
internal static class SaveFormat
{
    public const string Header = "# saved integers, format 1";
    const string HeaderPrefix = "# saved integers, format ";
    const string SumPrefix = "# crc32 ";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(SortedDictionary<string, int> values)
    {
        var sb = new StringBuilder(64 + values.Count * 24);
        sb.Append(Header).Append('\n');
        foreach (var (key, value) in values)
        {
            EscapeKey(key, sb);
            sb.Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        var body = Encoding.ASCII.GetBytes(sb.ToString());
        uint crc = Crc32(body);
        var sum = Encoding.ASCII.GetBytes(SumPrefix + crc.ToString("x8", CultureInfo.InvariantCulture) + "\n");
        var all = new byte[body.Length + sum.Length];
        body.CopyTo(all, 0);
        sum.CopyTo(all, body.Length);
        return all;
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

    static void EscapeKey(string key, StringBuilder sb)
    {
        var bytes = StrictUtf8.GetBytes(key);
        foreach (var b in bytes)
        {
            if (IsPlain(b)) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
    }

    static string? UnescapeKey(ReadOnlySpan<char> text)
    {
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

    /// <summary>Reads a whole file; returns null when it is sound, else a short reason why it is not.</summary>
    public static string? Decode(byte[] data, SortedDictionary<string, int> into)
    {
        into.Clear();
        if (data.Length == 0) return "the file is empty";
        if (data[^1] != (byte)'\n') return "the file is cut off (no final line end)";
        for (int i = 0; i < data.Length; i++)
        {
            byte b = data[i];
            if (b >= 0x80 || (b < 0x20 && b != (byte)'\n'))
                return $"unexpected byte 0x{b:x2} at offset {i}";
        }
        string text = Encoding.ASCII.GetString(data);
        int end = text.Length - 1;
        int sumStart = end == 0 ? 0 : text.LastIndexOf('\n', end - 1) + 1;
        if (sumStart == 0) return "the file has a single line (no header or no checksum)";
        var sumLine = text.AsSpan(sumStart, end - sumStart);
        if (!sumLine.StartsWith(SumPrefix, StringComparison.Ordinal) || sumLine.Length != SumPrefix.Length + 8)
            return "the checksum line is missing";
        var hex = sumLine[SumPrefix.Length..];
        for (int i = 0; i < hex.Length; i++)
            if (!((hex[i] >= '0' && hex[i] <= '9') || (hex[i] >= 'a' && hex[i] <= 'f'))) return "the checksum line is malformed";
        uint expected = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        uint actual = Crc32(data.AsSpan(0, sumStart));
        if (expected != actual) return $"checksum mismatch (file says {expected:x8}, content is {actual:x8})";

        var lines = text[..(sumStart - 1)].Split('\n');
        if (lines[0] != Header)
            return lines[0].StartsWith(HeaderPrefix, StringComparison.Ordinal)
                ? $"unknown format version '{lines[0][HeaderPrefix.Length..]}'"
                : "the header line is missing";
        for (int n = 1; n < lines.Length; n++)
        {
            var line = lines[n];
            int eq = line.IndexOf('=');
            if (eq < 0) return $"line {n + 1} has no '='";
            var key = UnescapeKey(line.AsSpan(0, eq));
            if (key == null) return $"line {n + 1} has a malformed key";
            var num = line.AsSpan(eq + 1);
            if (!IsPlainInteger(num) || !int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                return $"line {n + 1} has a malformed value";
            if (!into.TryAdd(key, value)) return $"line {n + 1} repeats a key";
        }
        return null;
    }

    static bool IsPlainInteger(ReadOnlySpan<char> s)
    {
        int i = s.Length > 0 && s[0] == '-' ? 1 : 0;
        if (i == s.Length) return false;
        for (; i < s.Length; i++) if (s[i] < '0' || s[i] > '9') return false;
        return true;
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>CRC-32 (the common reflected 0xEDB88320 form).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        for (int i = 0; i < data.Length; i++) c = CrcTable[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
