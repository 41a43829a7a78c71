/*
 * Checks SaveFormat.Encode and Decode with inputs generated by CsCheck. Each property builds the
 * bytes of a file, decodes them through Read, and compares the verdict, reason, clamps or values
 * with what the test worked out itself. For edits the expectation comes from EditedFile, a small
 * model that changes the lines and the expected values side by side. For damage no verdict is
 * predicted; instead each verdict has conditions of its own.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CsCheck;
using Host;

namespace Host.Tests.Store;

/// <summary>
/// The save file over generated maps, edits and damage: what the game writes reads back whole and
/// sound; what a person's editor does to it reads back the same values, said to be edited exactly
/// when the checksummed text changed; and no damage is ever read as the game's own file.
/// A failure prints the seed that reproduces it.
/// </summary>
public class SaveFormatProperties
{
    // One code point of a key, weighted towards what the escaping has to get right.
    static readonly Gen<string> KeyChar = Gen.Frequency<string>(
        (6, Gen.Char["abzAZ09_-."].Select(c => c.ToString())),
        (3, Gen.Char[" =#%\t\r\n\0\u007f+~/"].Select(c => c.ToString())),
        (2, Gen.Int[0x80, 0xD7FF].Select(char.ConvertFromUtf32)),
        (1, Gen.Int[0xE000, 0x10FFFF].Select(char.ConvertFromUtf32)));

    /// <summary>Keys as the store takes them: any text without an unpaired surrogate, the empty one too.</summary>
    static readonly Gen<string> Key = Gen.Frequency<string>(
        (8, KeyChar.Array[0, 10].Select(cs => string.Concat(cs))),
        (1, KeyChar.Array[70, 120].Select(cs => string.Concat(cs))), // more UTF-8 than the writer's stack buffer holds
        (2, Gen.OneOf("", "%41", "%", "# crc32 00000000", "a=b", "LevelNumber")));

    /// <summary>
    /// Zero to eight entries. The ordinal order matters, because EditedFile pairs these keys one by
    /// one with the lines Encode wrote.
    /// </summary>
    static readonly Gen<SortedDictionary<string, int>> Saves =
        Gen.Dictionary(Key, Gen.Int)[0, 8].Select(d => new SortedDictionary<string, int>(d, StringComparer.Ordinal));

    /// <summary>
    /// Decode fills the map it is given, so each reading starts from an empty one and what is in it
    /// came from the file.
    /// </summary>
    static (SaveFormat.Result result, SortedDictionary<string, int> values) Read(byte[] file)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        return (SaveFormat.Decode(file, values), values);
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    [Fact]
    public void Every_map_the_store_takes_reads_back_whole_and_sound_from_the_file_written_for_it()
    {
        Saves.Sample(values =>
        {
            // A refusal can show here only as an exception; it would mean that the generator and
            // the store disagree on which keys are allowed.
            foreach (var key in values.Keys) SaveFormat.ValidateKey(key);
            var (result, back) = Read(SaveFormat.Encode(values));
            Assert.Equal(SaveFormat.Verdict.Sound, result.Verdict);
            Assert.Null(result.Reason);
            Assert.Empty(result.Clamps);
            Assert.Equal(values, back);
        }, iter: 2000);
    }

    // ------------------------------------------------------------------ what a person's editor does

    enum Kind { Header, Entry, Blank, Sum }

    /// <summary>A line of the file as an editor holds it; an entry keeps its key and number separate so spaces can go around them and '='.</summary>
    sealed class Row
    {
        public Kind Kind;
        public string Text = "";
        /// <summary>
        /// Name is the key as the game knows it and indexes the expected values; Key is its escaped
        /// text in the file. Lead, BeforeEq, AfterEq and Trail hold the blanks.
        /// </summary>
        public string Name = "", Lead = "", Key = "", BeforeEq = "", AfterEq = "", Number = "", Trail = "";
        public bool CrLf;
        public override string ToString() => Kind == Kind.Entry ? Lead + Key + BeforeEq + "=" + AfterEq + Number + Trail : Text;
    }

    /// <summary>
    /// The positions in an edit are raw picks, brought into range with % only when the edit is
    /// made, since earlier edits change how many rows there are. With three entries, 1000 picks
    /// entry 1000 % 3 = 1.
    /// </summary>
    abstract record Edit;
    sealed record LineEnd(int Row) : Edit;
    /// <summary>
    /// Where is 0 for before the key, 1 for before '=', 2 for after it and 3 for after the number.
    /// </summary>
    sealed record Spaces(int Entry, int Where, string Blank) : Edit;
    sealed record Zeros(int Entry, int Count) : Edit;
    sealed record BlankLine(int At, string Blank) : Edit;
    sealed record Swap(int A, int B) : Edit;
    sealed record NewNumber(int Entry, int Value) : Edit;
    sealed record NewEntry(int At, string Key, int Value) : Edit;
    sealed record SumSpaces(string Lead, string Trail) : Edit;
    sealed record MoveSum(int At) : Edit;
    sealed record DropSum : Edit;

    static readonly Gen<int> Index = Gen.Int[0, 1000];
    static readonly Gen<string> Blank = Gen.Char[" \t"].Array[0, 3].Select(cs => new string(cs));
    static readonly Gen<string> SomeBlank = Gen.Char[" \t"].Array[1, 3].Select(cs => new string(cs));

    /// <summary>
    /// Each edit is cast to the base record, as generators of different types cannot share one
    /// list. New keys are one to three plain characters, which need no escaping and can repeat.
    /// </summary>
    static readonly Gen<Edit> Edits = Gen.Frequency<Edit>(
        (3, Index.Select(i => (Edit)new LineEnd(i))),
        (3, Gen.Select(Index, Gen.Int[0, 3], SomeBlank, (e, w, b) => (Edit)new Spaces(e, w, b))),
        (1, Gen.Select(Index, Gen.Int[1, 3], (e, n) => (Edit)new Zeros(e, n))),
        (2, Gen.Select(Index, Blank, (at, b) => (Edit)new BlankLine(at, b))),
        (2, Gen.Select(Index, Index, (a, b) => (Edit)new Swap(a, b))),
        (2, Gen.Select(Index, Gen.Int, (e, v) => (Edit)new NewNumber(e, v))),
        (1, Gen.Select(Index, Gen.Char["abxyz_"].Array[1, 3].Select(cs => new string(cs)), Gen.Int, (at, k, v) => (Edit)new NewEntry(at, k, v))),
        (1, Gen.Select(Blank, Blank, (l, t) => (Edit)new SumSpaces(l, t))),
        (1, Index.Select(at => (Edit)new MoveSum(at))),
        (1, Gen.Const<Edit>(new DropSum())));

    /// <summary>
    /// The saved file with the edits made: its bytes, the values a reader must find, and the verdict it
    /// must give. The checksum covers the text before its line, with LF line ends and without a mark.
    /// </summary>
    static (byte[] file, SortedDictionary<string, int> values, SaveFormat.Verdict verdict) EditedFile(
        SortedDictionary<string, int> saved, Edit[] edits, bool mark, bool finalLineEnd)
    {
        var text = Encoding.ASCII.GetString(SaveFormat.Encode(saved));
        // The text ends in a line end, so Split leaves an empty last piece, dropped here. A save
        // with no entries gives two lines, header and checksum.
        var lines = text.Split('\n')[..^1];
        // What the checksum covers: all before its line, including the line end just ahead of it.
        string body = text[..(text.Length - lines[^1].Length - 1)];
        var rows = new List<Row> { new() { Kind = Kind.Header, Text = lines[0] } };
        foreach (var (name, line) in saved.Keys.Zip(lines[1..^1]))
        {
            int eq = line.IndexOf('=');
            rows.Add(new Row { Kind = Kind.Entry, Name = name, Key = line[..eq], Number = line[(eq + 1)..] });
        }
        rows.Add(new Row { Kind = Kind.Sum, Text = lines[^1] });

        var values = new SortedDictionary<string, int>(saved, StringComparer.Ordinal);
        bool repeated = false;
        List<Row> Entries() => rows.Where(r => r.Kind == Kind.Entry).ToList();
        // Gives a place from just after the header to the very end. With four rows and a blank one
        // above the header, h is 1 and the results run from 2 to 4.
        int AfterHeader(int at) { int h = rows.FindIndex(r => r.Kind == Kind.Header); return h + 1 + at % (rows.Count - h); }
        foreach (var edit in edits)
        {
            var entries = Entries();
            // Null for a save without entries; the when clause then fails, no case matches and the
            // edit does nothing.
            Row? Entry(int i) => entries.Count == 0 ? null : entries[i % entries.Count];
            var sum = rows.Find(r => r.Kind == Kind.Sum);
            switch (edit)
            {
                // Neither the values nor the verdict change, because the checksum is taken over LF
                // line ends.
                case LineEnd(var i): rows[i % rows.Count].CrLf = true; break;
                case Spaces(var e, var where, var b) when Entry(e) is { } r:
                    if (where == 0) r.Lead = b + r.Lead;
                    else if (where == 1) r.BeforeEq += b;
                    else if (where == 2) r.AfterEq = b + r.AfterEq;
                    else r.Trail += b;
                    break;
                case Zeros(var e, var n) when Entry(e) is { } r:
                    // Zeros go in after a minus sign: -7 with two of them becomes -007. The value
                    // stays, but the text differs, so the checksum no longer fits.
                    r.Number = r.Number.StartsWith('-') ? "-" + new string('0', n) + r.Number[1..] : new string('0', n) + r.Number;
                    break;
                case BlankLine(var at, var b): rows.Insert(at % (rows.Count + 1), new Row { Kind = Kind.Blank, Text = b }); break;
                case Swap(var a, var b) when entries.Count > 0:
                {
                    int i = rows.IndexOf(entries[a % entries.Count]), j = rows.IndexOf(entries[b % entries.Count]);
                    (rows[i], rows[j]) = (rows[j], rows[i]);
                    break;
                }
                case NewNumber(var e, var v) when Entry(e) is { } r:
                    r.Number = v.ToString(CultureInfo.InvariantCulture);
                    values[r.Name] = v;
                    break;
                case NewEntry(var at, var key, var v):
                    // A key that is there already makes the file damaged, whatever its checksum
                    // says.
                    if (!values.TryAdd(key, v)) repeated = true;
                    rows.Insert(AfterHeader(at), new Row { Kind = Kind.Entry, Name = key, Key = key, Number = v.ToString(CultureInfo.InvariantCulture) });
                    break;
                case SumSpaces(var lead, var trail) when sum != null: sum.Text = lead + sum.Text + trail; break;
                case MoveSum(var at) when sum != null:
                    rows.Remove(sum);
                    rows.Insert(AfterHeader(at), sum);
                    break;
                // For the edits after this one sum is null, so those that need it are skipped.
                case DropSum when sum != null: rows.Remove(sum); break;
            }
        }

        var file = new StringBuilder(mark ? "\uFEFF" : "");
        for (int i = 0; i < rows.Count; i++)
        {
            file.Append(rows[i]);
            if (i < rows.Count - 1 || finalLineEnd) file.Append(rows[i].CrLf ? "\r\n" : "\n");
        }
        // Blank lines after the checksum do not count. No edit removes the header, so a row is
        // always found.
        int last = rows.FindLastIndex(r => r.ToString().Trim(' ', '\t').Length > 0);
        // No edit touches the checksum's digits, so they are taken as right when the text before
        // them is what was saved. Edits can cancel out: the same swap made twice gives a sound
        // file again.
        bool sumRight = rows[last].Kind == Kind.Sum && string.Concat(rows.Take(last).Select(r => r + "\n")) == body;
        // The order of the cases matters: a repeated key outranks a right checksum, and a right
        // checksum stands even without a final line end. With a wrong or missing one, a file that
        // ends in a line end counts as edited.
        var verdict = repeated ? SaveFormat.Verdict.Damaged
            : sumRight ? SaveFormat.Verdict.Sound
            : file.ToString().EndsWith('\n') ? SaveFormat.Verdict.Edited // (an empty last line without its end leaves the one before)
            // No checksum line at the end and no final line end: what an editor leaves of a hand edit.
            : rows[last].Kind != Kind.Sum ? SaveFormat.Verdict.Edited
            : SaveFormat.Verdict.Damaged; // a checksum line cut short must not pass
        return (Encoding.UTF8.GetBytes(file.ToString()), values, verdict);
    }

    [Fact]
    public void A_file_changed_the_way_editors_and_people_change_it_reads_as_it_stands_with_the_verdict_its_checksum_gives()
    {
        Gen.Select(Saves, Edits.Array[0, 8], Gen.Bool, Gen.Frequency((4, true), (1, false))).Sample((saved, edits, mark, finalLineEnd) =>
        {
            var (file, values, verdict) = EditedFile(saved, edits, mark, finalLineEnd);
            var (result, back) = Read(file);
            Assert.Equal(verdict, result.Verdict);
            Assert.Equal(verdict == SaveFormat.Verdict.Sound, result.Reason == null);
            Assert.Empty(result.Clamps);
            // A damaged file gives no values at all, not even those of its readable lines.
            Assert.Equal(verdict == SaveFormat.Verdict.Damaged ? new SortedDictionary<string, int>() : values, back);
        }, iter: 2000);
    }

    // ------------------------------------------------------------------ damage

    abstract record Damage;
    sealed record Replace(int At, byte With) : Damage;
    sealed record Remove(int At) : Damage;
    sealed record Insert(int At, byte With) : Damage;
    sealed record Cut(int Length) : Damage;

    /// <summary>
    /// Two picks in five come from bytes the format gives a meaning, such as line ends, '=' and
    /// digits, or from 0xEF, which starts a UTF-8 mark. Random bytes alone would seldom hit them.
    /// </summary>
    static readonly Gen<byte> AnyByte = Gen.Frequency<byte>(
        (3, Gen.Byte),
        (2, Gen.OneOf("\n\r \t=#%-09aAf".Select(c => (byte)c).Append((byte)0xEF).Append((byte)0).ToArray())));

    static readonly Gen<int> At = Gen.Int[0, 100_000];

    static readonly Gen<Damage> Damages = Gen.OneOf<Damage>(
        Gen.Select(At, AnyByte, (at, b) => (Damage)new Replace(at, b)),
        At.Select(at => (Damage)new Remove(at)),
        Gen.Select(At, AnyByte, (at, b) => (Damage)new Insert(at, b)),
        At.Select(n => (Damage)new Cut(n)));

    /// <summary>
    /// Insert counts one place more than the file has bytes, so it can add at the very end. Cut
    /// keeps 0 to Length - 1 bytes, so at least one is lost.
    /// </summary>
    static byte[] Apply(byte[] file, Damage damage) => damage switch
    {
        Replace(var at, var b) => [.. file[..(at % file.Length)], b, .. file[(at % file.Length + 1)..]],
        Remove(var at) => [.. file[..(at % file.Length)], .. file[(at % file.Length + 1)..]],
        Insert(var at, var b) => [.. file[..(at % (file.Length + 1))], b, .. file[(at % (file.Length + 1))..]],
        Cut(var n) => file[..(n % file.Length)],
        _ => throw new ArgumentException(damage.ToString()),
    };

    [Fact]
    public void One_bad_byte_or_a_cut_is_never_read_as_the_games_own_file_with_other_values()
    {
        Gen.Select(Saves, Gen.Bool, Damages).Sample((saved, crlf, damage) =>
        {
            var file = SaveFormat.Encode(saved);
            // The escaped file is plain ASCII, so the round trip through a string changes only the
            // line ends.
            if (crlf) file = Ascii(Encoding.ASCII.GetString(file).Replace("\n", "\r\n"));
            var (result, back) = Read(Apply(file, damage));
            switch (result.Verdict)
            {
                // Damage can be harmless, such as a byte replaced by itself or a cut of just the
                // final line end, but then the values must be exactly the saved ones.
                case SaveFormat.Verdict.Sound:
                    Assert.Null(result.Reason);
                    Assert.Empty(result.Clamps);
                    Assert.Equal(saved, back);
                    break;
                case SaveFormat.Verdict.Damaged:
                    Assert.NotNull(result.Reason);
                    Assert.Empty(result.Clamps);
                    Assert.Empty(back);
                    break;
                default:
                    Assert.NotNull(result.Reason);
                    // An entry whose number changed counts in both lists: a=12 turned into a=13 is
                    // one lost and one gained.
                    var lost = saved.Where(kv => !back.TryGetValue(kv.Key, out int v) || v != kv.Value).ToList();
                    var gained = back.Where(kv => !saved.TryGetValue(kv.Key, out int v) || v != kv.Value).ToList();
                    if (damage is Cut)
                    {
                        // What is left is whole lines of the file, but for the line the cut went through
                        // when no checksum line follows: a hand edit that left no final line end reads the same.
                        var left = Encoding.ASCII.GetString(Apply(file, damage));
                        // Lost entries are not limited, since a cut can drop many lines. A cut
                        // through a=125 that leaves a=12 makes the one gained entry allowed.
                        Assert.True(gained.Count == 0 || (gained.Count == 1 && !left.EndsWith('\n') && !left.Contains("# crc32", StringComparison.Ordinal)),
                            $"a cut gained {gained.Count} entries");
                    }
                    else Assert.True(lost.Count <= 1 && gained.Count <= 1, $"one byte changed {lost.Count} entries into {gained.Count}");
                    break;
            }
        }, iter: 3000);
    }

    // ------------------------------------------------------------------ numbers that do not fit

    /// <summary>Numbers as a person may type them: any size, either sign, leading zeros, and the ends of the range.</summary>
    static readonly Gen<string> Typed = Gen.Frequency<string>(
        (3, Gen.Long.Select(v => v.ToString(CultureInfo.InvariantCulture))),
        (3, Gen.Select(Gen.OneOf((long)int.MinValue, (long)int.MaxValue), Gen.Int[-2, 2], (end, d) => (end + d).ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Select(Gen.OneOf("", "-"), Gen.Char['0', '9'].Array[1, 30], (sign, digits) => sign + new string(digits))));

    [Fact]
    public void A_number_of_any_size_reads_as_the_nearest_32_bit_value_and_is_listed_when_it_did_not_fit()
    {
        Gen.Select(Typed.Array[1, 6], Gen.Bool).Sample((numbers, withSum) =>
        {
            // Built by hand, because Encode takes only numbers that fit an int.
            var body = new StringBuilder(SaveFormat.Header + "\n");
            var clamps = new List<SaveFormat.Clamp>();
            var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < numbers.Length; i++)
            {
                string key = $"n{i}";
                body.Append(key).Append('=').Append(numbers[i]).Append('\n');
                // Up to 30 digits do not fit a long. 2147483648 is kept as 2147483647 and so is
                // listed as a clamp; 0007 is kept as 7 and is not.
                var exact = BigInteger.Parse(numbers[i], CultureInfo.InvariantCulture);
                int kept = (int)BigInteger.Clamp(exact, int.MinValue, int.MaxValue);
                values[key] = kept;
                if (kept != exact) clamps.Add(new SaveFormat.Clamp(key, numbers[i], kept));
            }
            var text = body.ToString();
            // The checksum covers the header and the entries with their line ends, so it is taken
            // before its own line is added.
            if (withSum) text += $"# crc32 {System.IO.Hashing.Crc32.HashToUInt32(Ascii(text)):x8}\n";

            var (result, back) = Read(Ascii(text));

            // A number out of range does not change the verdict; here the checksum line alone
            // decides it.
            Assert.Equal(withSum ? SaveFormat.Verdict.Sound : SaveFormat.Verdict.Edited, result.Verdict);
            Assert.Equal(values, back);
            Assert.Equal(clamps, result.Clamps);
        }, iter: 2000);
    }
}
