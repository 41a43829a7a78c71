namespace Host;

/// <summary>One language the pages can be read in: a short code ("de", "pt-BR") and its words by key.</summary>
public sealed record PageLanguage(string Code, Func<string, string> Texts);

public sealed partial class HostControls
{
    IReadOnlyList<PageLanguage> languages = [];
    bool keepsLanguage;

    /// <summary>The languages the Settings page offers, in their order (its row shows while there are two or more).</summary>
    public IReadOnlyList<PageLanguage> Languages => languages;

    /// <summary>The language the pages are in now: its place in <see cref="Languages"/>.</summary>
    public int Language { get; private set; }

    /// <summary>Raised after the player (or the game) changed the language, with its place in <see cref="Languages"/>.</summary>
    public Hook<int> LanguageChanged { get; } = new();

    /// <summary>
    /// Offers <paramref name="list"/> on the Settings page and speaks <paramref name="current"/> now;
    /// with <paramref name="keep"/> a choice made later is kept in the settings (<see cref="HostSettings.Language"/>),
    /// without it the choice lasts for the run (a bot's or a test's language never becomes the player's).
    /// </summary>
    public void OfferLanguages(IReadOnlyList<PageLanguage> list, int current, bool keep)
    {
        languages = list;
        keepsLanguage = keep;
        if (list.Count == 0) return;
        Language = Math.Clamp(current, 0, list.Count - 1);
        Texts = list[Language].Texts;
        LanguageChanged.Invoke(Language);
    }

    /// <summary>Speaks the language at <paramref name="index"/> in <see cref="Languages"/> (kept when the run keeps it).</summary>
    public void SetLanguage(int index)
    {
        if (languages.Count == 0) return;
        index = Math.Clamp(index, 0, languages.Count - 1);
        if (keepsLanguage) KeepSetting(HostSettings.Language, index);
        if (index == Language) return;
        Language = index;
        Texts = languages[index].Texts;
        scene.Log.Info("language " + languages[index].Code);
        LanguageChanged.Invoke(index);
    }

    // The row's left and right (and Enter) step through the list, round from the last to the first.
    void StepLanguage(int side)
    {
        int n = languages.Count;
        if (n > 1) SetLanguage(((Language + side) % n + n) % n);
    }
}
