using System.Globalization;
using System.Text;
using Host;

namespace App;

/// <summary>
/// One language of the game's texts: its code, and its table of words by key (the keys of
/// <see cref="HostTexts"/>). A key the table lacks is shown in English, never as the key.
/// </summary>
public sealed class GameLanguage
{
    public string Code { get; }
    public IReadOnlyDictionary<string, string> Table { get; }
    /// <summary>The words for a key, the lookup the pages and the game are given.</summary>
    public Func<string, string> Of { get; }

    internal GameLanguage(string code, IReadOnlyDictionary<string, string>? table)
    {
        Code = code;
        if (table == null)
        {
            var all = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kv in HostTexts.All()) all[kv.Key] = kv.Value;
            Table = all;
            Of = HostTexts.Of;
        }
        else
        {
            Table = table;
            Of = key => table.TryGetValue(key, out var words) ? words : HostTexts.Of(key);
        }
    }

    public override string ToString() => Code;
}

/// <summary>
/// The languages the game speaks, in the order the Settings page steps through them (settings.json
/// keeps a language by its place here, so a new one goes at the end). English is the first: tests,
/// the bot and headless runs speak it unless a language is asked for.
/// </summary>
public static class GameLanguages
{
    public static readonly GameLanguage English = new("en", null);

    public static readonly IReadOnlyList<GameLanguage> All =
    [
        English,
        new("de", GermanTexts.Table),
        new("fr", FrenchTexts.Table),
        new("es", SpanishTexts.Table),
        new("pt-BR", PortugueseTexts.Table),
        new("ru", RussianTexts.Table),
    ];

    /// <summary>The codes, as <c>--language</c> takes them.</summary>
    public static string Codes => string.Join(", ", CodeList());

    static IEnumerable<string> CodeList()
    {
        foreach (var l in All) yield return l.Code;
    }

    /// <summary>The place of the language with <paramref name="code"/> (any case; "pt" is Brazilian Portuguese), or -1.</summary>
    public static int IndexOf(string code)
    {
        for (int i = 0; i < All.Count; i++)
            if (string.Equals(All[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        if (string.Equals(code, "pt", StringComparison.OrdinalIgnoreCase)) return IndexOf("pt-BR");
        return -1;
    }

    /// <summary>
    /// The language for a system's language tag ("de-AT", "pt_PT", "ru"): its own when the game
    /// speaks it (by the whole tag, then by its language alone: any Portuguese reads Brazilian
    /// Portuguese, any German German), else English. Read by hand: the game runs without the
    /// system's culture data.
    /// </summary>
    public static int ForTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return 0;
        tag = tag.Replace('_', '-');
        int i = IndexOf(tag);
        if (i >= 0) return i;
        int dash = tag.IndexOf('-');
        return Math.Max(0, IndexOf(dash > 0 ? tag[..dash] : tag));
    }

    /// <summary>
    /// The system's language as the game reads it on a first start: on Linux and macOS the locale's
    /// variables (LC_ALL, LC_MESSAGES, LANG, in the order the system reads them: a "C" or "POSIX"
    /// locale is English), else the user's interface culture.
    /// </summary>
    public static int FromSystem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var v = environment(name);
            if (string.IsNullOrEmpty(v)) continue;
            // "de_DE.UTF-8@euro" names German of Germany.
            var tag = v.Split('.', '@')[0];
            return tag is "C" or "POSIX" ? 0 : ForTag(tag);
        }
        return ForTag(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>
    /// The player's language: the one kept in <paramref name="settings"/>, or on a first start the
    /// system's (<see cref="FromSystem"/>), kept from then on.
    /// </summary>
    public static int PlayersChoice(ISettings settings, Func<string, string?>? environment = null)
    {
        if (settings.IsSet(HostSettings.Language)) return Math.Min(settings.Get(HostSettings.Language), All.Count - 1);
        int chosen = FromSystem(environment);
        settings.Set(HostSettings.Language, chosen);
        return chosen;
    }

    /// <summary>Every character of every table beyond plain ASCII: the font's atlas must hold them all.</summary>
    public static string Characters()
    {
        var seen = new SortedSet<int>();
        foreach (var l in All)
            foreach (var words in l.Table.Values)
                foreach (var r in words.EnumerateRunes())
                    if (r.Value >= 127) seen.Add(r.Value);
        var sb = new StringBuilder();
        foreach (var c in seen) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }

    /// <summary>The languages as the host's Settings page offers them.</summary>
    public static IReadOnlyList<PageLanguage> Pages()
    {
        var list = new PageLanguage[All.Count];
        for (int i = 0; i < All.Count; i++) list[i] = new PageLanguage(All[i].Code, All[i].Of);
        return list;
    }
}
