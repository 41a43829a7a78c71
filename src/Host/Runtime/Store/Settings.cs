using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Host;

/// <summary>
/// One player setting, declared once: its key in the settings file, its default and its range.
/// A switch is written as true / false and read back as 1 / 0; any other setting is a whole number.
/// </summary>
public sealed record Setting(string Key, int Default, int Min, int Max, bool IsSwitch = false)
{
    /// <summary>A setting that is on or off.</summary>
    public static Setting Switch(string key, bool on) => new(key, on ? 1 : 0, 0, 1, IsSwitch: true);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Setting Number(string key, int value, int min, int max) => new(key, value, min, max);

    internal int Clamp(int value) => Math.Clamp(value, Min, Max);
}

/// <summary>The player's settings as the host and the game read and change them.</summary>
public interface ISettings
{
    /// <summary>The setting's value now (its default when never set).</summary>
    int Get(Setting setting);

    /// <summary>Whether the setting was ever set (a window's position: none until it was seen).</summary>
    bool IsSet(Setting setting);

    /// <summary>Changes the setting (clamped to its range) at once; it is written in the background.</summary>
    void Set(Setting setting, int value);

    /// <summary>Raised, on the game's thread, after a setting changed.</summary>
    Hook<(Setting setting, int value)> Changed { get; }

    /// <summary>Raises, on the calling thread, what the settings have to say since the last call (their writer's trouble); the host calls it once a frame.</summary>
    void Deliver() { }
}

/// <summary>The values of settings by key, as every kind of settings keeps them: a set is clamped to the setting's range.</summary>
internal sealed class SettingValues
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int Get(Setting setting) => values.TryGetValue(setting.Key, out var v) ? v : setting.Default;
    public bool IsSet(Setting setting) => values.ContainsKey(setting.Key);

    /// <summary>Keeps <paramref name="value"/> (clamped, returned through it); false when the setting already held it.</summary>
    public bool TrySet(Setting setting, ref int value)
    {
        value = setting.Clamp(value);
        if (values.TryGetValue(setting.Key, out var old) && old == value) return false;
        values[setting.Key] = value;
        return true;
    }

    /// <summary>A value read from a file (already checked against its range).</summary>
    public void Load(string key, int value) => values[key] = value;

    /// <summary>Every value set, by key (the file's image).</summary>
    public SortedDictionary<string, int> Snapshot() => new(values, StringComparer.Ordinal);
}

/// <summary>Settings that last for one run only (a host given no settings file, tests).</summary>
public sealed class MemorySettings : ISettings
{
    readonly SettingValues values = new();
    public Hook<(Setting setting, int value)> Changed { get; } = new();
    public int Get(Setting setting) => values.Get(setting);
    public bool IsSet(Setting setting) => values.IsSet(setting);

    public void Set(Setting setting, int value)
    {
        if (values.TrySet(setting, ref value)) Changed.Invoke((setting, value));
    }
}

/// <summary>
/// The settings file's text: a JSON object with one member per setting ("sound.muted": false,
/// "sound.volume": 100, ...) and the file's format. Reading is tolerant of a person's editing:
/// comments, trailing commas, members in any order, a switch written 0 / 1, a number written 40.0
/// or "40"; what cannot be used (a wrong type, a number out of range) falls back to the default or
/// the nearest end and is reported, never thrown. Members it does not know (a newer game's) are
/// kept as they are and written back.
/// </summary>
public static class SettingsFormat
{
    public const int Format = 1;
    const string FormatKey = "format";

    /// <summary>What reading found: the values used, the unknown members kept, and what was wrong, in a player's words.</summary>
    public sealed record Read(Dictionary<string, int> Values, Dictionary<string, string> Unknown, List<string> Problems, bool Damaged)
    {
        /// <summary>The first of <see cref="Problems"/> of a file that was read, by key (what its notice says); null when nothing was wrong.</summary>
        public NoticeText? FirstProblem { get; init; }
    }

    static readonly JsonDocumentOptions Tolerant = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>Reads <paramref name="text"/> against <paramref name="declared"/>.</summary>
    public static Read Decode(ReadOnlySpan<byte> text, IReadOnlyList<Setting> declared)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var unknown = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        NoticeText? first = null;
        void Problem(NoticeText words)
        {
            problems.Add(words.Text);
            first ??= words;
        }
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text.ToArray(), Tolerant); }
        catch (JsonException e)
        {
            problems.Add($"it is not readable ({FirstLine(e.Message)})");
            return new Read(values, unknown, problems, Damaged: true);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("it holds no settings (not an object)");
                return new Read(values, unknown, problems, Damaged: true);
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Name == FormatKey)
                {
                    if (Number(member.Value) is not long f || f != Format) Problem(new NoticeText(PageText.SettingsFormat, "its format is {0}, read as format {1}", member.Value.GetRawText(), Format));
                    continue;
                }
                var setting = Find(declared, member.Name);
                if (setting == null)
                {
                    unknown[member.Name] = member.Value.GetRawText();
                    continue;
                }
                if (values.ContainsKey(setting.Key)) Problem(new NoticeText(PageText.SettingsTwice, "\"{0}\" is given twice; the last is used", setting.Key));
                if (Value(member.Value, setting) is not long v)
                {
                    Problem(setting.IsSwitch
                        ? new NoticeText(PageText.SettingsNotSwitch, "\"{0}\" is {1}, which is not true or false; using {2}", setting.Key, member.Value.GetRawText(), Show(setting, setting.Default))
                        : new NoticeText(PageText.SettingsNotNumber, "\"{0}\" is {1}, which is not a whole number; using {2}", setting.Key, member.Value.GetRawText(), Show(setting, setting.Default)));
                    values.Remove(setting.Key);
                    continue;
                }
                int clamped = (int)Math.Clamp(v, setting.Min, setting.Max);
                if (clamped != v) Problem(new NoticeText(PageText.SettingsOutOfRange, "\"{0}\" is {1}, out of range; using {2}", setting.Key, member.Value.GetRawText(), Show(setting, clamped)));
                values[setting.Key] = clamped;
            }
        }
        return new Read(values, unknown, problems, Damaged: false) { FirstProblem = first };
    }

    static string FirstLine(string s) => s.Split('\n')[0].TrimEnd();

    static Setting? Find(IReadOnlyList<Setting> declared, string key)
    {
        for (int i = 0; i < declared.Count; i++) if (declared[i].Key == key) return declared[i];
        return null;
    }

    static long? Value(JsonElement e, Setting s)
    {
        if (s.IsSwitch && e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.ValueKind == JsonValueKind.True ? 1 : 0;
        return Number(e);
    }

    // A whole number: 40, 40.0, "40" (an editor's quotes); anything else is not one.
    static long? Number(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (e.TryGetInt64(out long l)) return l;
            if (e.TryGetDouble(out double d) && d == Math.Floor(d) && !double.IsInfinity(d)) return (long)Math.Clamp(d, long.MinValue, long.MaxValue);
            return null;
        }
        if (e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long p))
            return p;
        return null;
    }

    static string Show(Setting s, int v) => s.IsSwitch ? (v != 0 ? "true" : "false") : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The file's text: the settings set so far, in their declared order, then the unknown members as they were.</summary>
    public static byte[] Encode(IReadOnlyList<Setting> declared, IReadOnlyDictionary<string, int> values, IReadOnlyDictionary<string, string> unknown)
    {
        var b = new StringBuilder(512);
        b.Append("{\n  \"").Append(FormatKey).Append("\": ").Append(Format);
        for (int i = 0; i < declared.Count; i++)
        {
            var s = declared[i];
            if (!values.TryGetValue(s.Key, out int v)) continue;
            b.Append(",\n  \"").Append(JsonEncodedText.Encode(s.Key).ToString()).Append("\": ").Append(Show(s, v));
        }
        var keys = new List<string>(unknown.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
            b.Append(",\n  \"").Append(JsonEncodedText.Encode(k).ToString()).Append("\": ").Append(unknown[k]);
        b.Append("\n}\n");
        return Encoding.UTF8.GetBytes(b.ToString());
    }
}

/// <summary>
/// Settings with a few held at fixed values for one run (a recording or a replay: what decides how
/// the run plays must not change under it). Reading a held setting gives its held value; setting it
/// still keeps the choice in <paramref name="inner"/> for later runs. Every other setting passes through.
/// </summary>
public sealed class HeldSettings(ISettings inner, IReadOnlyDictionary<Setting, int> held) : ISettings
{
    public Hook<(Setting setting, int value)> Changed => inner.Changed;

    /// <summary>Whether <paramref name="setting"/> is held for this run.</summary>
    public bool Holds(Setting setting) => held.ContainsKey(setting);

    public int Get(Setting setting) => held.TryGetValue(setting, out var v) ? v : inner.Get(setting);
    public bool IsSet(Setting setting) => held.ContainsKey(setting) || inner.IsSet(setting);
    public void Set(Setting setting, int value) => inner.Set(setting, value);
    public void Deliver() => inner.Deliver();
}
