using System.Globalization;

namespace Host;

/// <summary>
/// A notice's words by key (<see cref="PageText"/>), with the values that fill its placeholders and
/// its English words. A value is data shown as it is (a file name, a number), another
/// <see cref="NoticeText"/> worded in turn, or a list of them joined by commas.
/// </summary>
public sealed class NoticeText
{
    readonly object[] values;

    /// <param name="key">Its words' key in the texts' tables.</param>
    /// <param name="english">Its English words, a format with a placeholder (<c>{0}</c>, ...) for each value.</param>
    /// <param name="values">What fills the placeholders.</param>
    public NoticeText(string key, string english, params object[] values)
    {
        Key = key;
        English = english;
        this.values = values;
        Text = Fill(english, null);
    }

    public string Key { get; }
    /// <summary>The English format, as the English table holds it for <see cref="Key"/>.</summary>
    public string English { get; }
    /// <summary>The values that fill the placeholders, in order.</summary>
    public IReadOnlyList<object> Values => values;
    /// <summary>The English words with the values filled in (what the log and a host without words show).</summary>
    public string Text { get; }

    /// <summary>
    /// The words of <paramref name="texts"/> for <see cref="Key"/> with the values filled in (each
    /// worded part in the same words); the English ones when the table lacks the key or its words do
    /// not take the values.
    /// </summary>
    public string In(Func<string, string>? texts) => texts == null ? Text : Fill(Words(texts, Key, English), texts);

    string Fill(string format, Func<string, string>? texts)
    {
        if (values.Length == 0) return format;
        var filled = new object[values.Length];
        for (int i = 0; i < values.Length; i++) filled[i] = Value(values[i], texts);
        try { return string.Format(CultureInfo.InvariantCulture, format, filled); }
        catch (FormatException) when (texts != null) { return Text; }
    }

    static string Value(object value, Func<string, string>? texts) => value switch
    {
        NoticeText part => texts == null ? part.Text : part.In(texts),
        IReadOnlyList<NoticeText> parts => Join(parts, texts),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static string Join(IReadOnlyList<NoticeText> parts, Func<string, string>? texts)
    {
        var words = new string[parts.Count];
        for (int i = 0; i < words.Length; i++) words[i] = texts == null ? parts[i].Text : parts[i].In(texts);
        return string.Join(", ", words);
    }

    static string Words(Func<string, string> texts, string key, string english)
    {
        var words = texts(key);
        return string.IsNullOrEmpty(words) || words == key ? english : words;
    }

    public override string ToString() => Text;
}

/// <summary>
/// Save trouble in a player's words, for the window to show (the log has the details): <see cref="Text"/>
/// is its English, <see cref="Words"/> its key and values, worded in the player's language where it is shown.
/// Two notices are the same when their kind and English words are.
/// </summary>
public sealed record StoreNotice(StoreTrouble Kind, string Text)
{
    /// <summary>A notice of <paramref name="kind"/> saying <paramref name="words"/>.</summary>
    public StoreNotice(StoreTrouble kind, NoticeText words) : this(kind, words.Text) => Words = words;

    /// <summary>Its key and values; null for a notice made of English words only.</summary>
    public NoticeText? Words { get; }

    /// <summary>The key of its words in the texts' tables (<see cref="PageText"/>), or null.</summary>
    public string? Key => Words?.Key;

    /// <summary>The values that fill its words' placeholders.</summary>
    public IReadOnlyList<object> Values => Words?.Values ?? [];

    /// <summary>Its words in <paramref name="texts"/>, values filled in; <see cref="Text"/> when the table lacks the key.</summary>
    public string In(Func<string, string>? texts) => Words?.In(texts) ?? Text;

    public bool Equals(StoreNotice? other) => other is not null && Kind == other.Kind && Text == other.Text;

    public override int GetHashCode() => HashCode.Combine(Kind, Text);
}
