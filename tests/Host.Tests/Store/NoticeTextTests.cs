using Host;

namespace Host.Tests.Store;

/// <summary>A keyed notice fills its words with its values, each worded part in the same words, and falls back to its English.</summary>
public sealed class NoticeTextTests
{
    static readonly NoticeText Corrected = new(PageText.SaveOutOfRange, "Your save held numbers out of range: {0}", new List<NoticeText>
    {
        new(PageText.SaveCorrected, "{0} {1} is now {2}", "A", "-7", 0),
        new(PageText.SaveCorrected, "{0} {1} is now {2}", "B", "99", 10),
    });

    [Fact]
    public void Its_english_fills_the_values_in()
    {
        Assert.Equal("Your save held numbers out of range: A -7 is now 0, B 99 is now 10", Corrected.Text);
        // A host with no words shows the keys themselves for its pages, but a notice keeps its English.
        Assert.Equal(Corrected.Text, Corrected.In(PageText.Keys));
    }

    [Fact]
    public void Another_tables_words_take_the_same_values_and_word_the_parts()
    {
        var words = new Dictionary<string, string>
        {
            [PageText.SaveOutOfRange] = "Hors limites : {0}",
            [PageText.SaveCorrected] = "{0} {1} -> {2}",
        };
        string Texts(string key) => words.TryGetValue(key, out var w) ? w : key;
        Assert.Equal("Hors limites : A -7 -> 0, B 99 -> 10", Corrected.In(Texts));

        // A part the table lacks keeps its English inside the worded sentence.
        words.Remove(PageText.SaveCorrected);
        Assert.Equal("Hors limites : A -7 is now 0, B 99 is now 10", Corrected.In(Texts));
    }

    [Fact]
    public void Words_that_do_not_take_the_values_fall_back_to_the_english()
    {
        var notice = new StoreNotice(StoreTrouble.Damaged, new NoticeText(PageText.SaveDamagedAside, "Your save could not be read; a copy was kept as {0}; {1}",
            "save.txt.damaged-1", new NoticeText(PageText.SaveFreshStart, "starting from the beginning")));
        Assert.Equal("Your save could not be read; a copy was kept as save.txt.damaged-1; starting from the beginning", notice.Text);
        Assert.Equal(notice.Text, notice.In(key => key == PageText.SaveDamagedAside ? "Kopie {0}; {3}" : key));
        Assert.Equal(notice.Text, notice.In(key => key == PageText.SaveDamagedAside ? "" : key));
        // The same notice, however it was made: its kind and English words.
        Assert.Equal(new StoreNotice(StoreTrouble.Damaged, notice.Text), notice);
        Assert.Equal(PageText.SaveDamagedAside, notice.Key);
        Assert.Equal(2, notice.Values.Count);
    }
}
