/*
 * Exercises SettingsFile on real temporary folders, with a FileStore for the save opened first and
 * handed to it, because that store decides whether the settings may be written. The constructor
 * reads the file and gathers notices; Set changes the value in memory, and Flush or disposal puts
 * it on disk. Tests therefore look at the file, or open a second SettingsFile, after one of those
 * two. Where both objects are in using statements, the settings close before the store, while it
 * still holds its lock.
 */
using System.Text;
using Host;

namespace Host.Tests.Store;

/// <summary>
/// The player's settings in a file of their own beside the save: written whole in the background,
/// read tolerantly, covered by the save's lock, and moved once out of an earlier build's save.
/// </summary>
// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class SettingsFileTests
{
    /// <summary>
    /// Values are ints throughout, a switch being 0 or 1; the file text spells a switch as false or
    /// true.
    /// </summary>
    static readonly Setting Muted = Setting.Switch("sound.muted", false);
    /// <summary>
    /// The default and the upper bound are both 100, so reading 100 does not by itself tell an
    /// unset volume from a clamped one.
    /// </summary>
    static readonly Setting Volume = Setting.Number("sound.volume", 100, 0, 100);
    static readonly Setting Width = Setting.Number("window.width", 0, 0, 16384);
    /// <summary>
    /// The order matters: the encoder test at the end expects its output in this sequence, not in
    /// that of the values passed.
    /// </summary>
    static readonly IReadOnlyList<Setting> All = [Muted, Volume, Width];

    /// <summary>
    /// An exclusive store keeps its lock until disposed. A second one opened on the folder
    /// meanwhile gets MayWrite false, which the AnotherCopy case relies on.
    /// </summary>
    static FileStore Save(TempFolder dir, StoreAccess access = StoreAccess.Exclusive) =>
        new(dir.Path, new Log(), options: new FileStoreOptions { Access = access });

    static string SettingsPath(TempFolder dir) => dir[SettingsFile.FileName];

    [Fact]
    public void Settings_come_back_after_a_restart_from_a_readable_file_that_holds_only_what_was_set()
    {
        using var dir = new TempFolder();
        using (var save = Save(dir))
        using (var settings = new SettingsFile(dir.Path, new Log(), All, save))
        {
            Assert.Equal(100, settings.Get(Volume));
            // Reading a default does not mark the setting as set, which is why window.width, never
            // set here, must be missing from the file.
            Assert.False(settings.IsSet(Volume));
            settings.Set(Volume, 40);
            settings.Set(Muted, 1);
            settings.Set(Volume, 250);   // clamped
            Assert.Equal(100, settings.Get(Volume));
            // Back to 40 after the clamped 100, so the file check shows that the last of several
            // changes is the one kept.
            settings.Set(Volume, 40);
        }
        // No Flush was called, so finding the values here also proves that disposal writes pending
        // changes.
        var text = File.ReadAllText(SettingsPath(dir));
        Assert.Contains("\"sound.muted\": true", text);
        Assert.Contains("\"sound.volume\": 40", text);
        Assert.DoesNotContain("window.width", text);
        Assert.False(File.Exists(dir["save.txt"]), "settings went into the save");

        using var again = Save(dir);
        using var read = new SettingsFile(dir.Path, new Log(), All, again);
        Assert.Equal((1, 40, 0), (read.Get(Muted), read.Get(Volume), read.Get(Width)));
        Assert.Empty(read.Notices);
    }

    [Fact]
    public void A_change_on_the_games_thread_allocates_nothing_and_waits_for_no_disk()
    {
        using var dir = new TempFolder();
        using var save = Save(dir);
        using var settings = new SettingsFile(dir.Path, new Log(), All, save);
        // One Set and one Flush beforehand let first-use allocations happen outside the measured
        // stretch.
        settings.Set(Volume, 1);
        settings.Flush();
        // The counter covers the calling thread alone, so what the background writer allocates
        // does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The values run 0 to 99 twice, starting from a stored 1, so each call is a real change
        // and stays within range.
        for (int i = 0; i < 200; i++) settings.Set(Volume, i % 100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Edited rows keep what can be used: of two volumes, 10 then 20, the later wins. Damaged rows
    /// fall back to the defaults, 0 and 100. Width has no column; its 500.0 must merely raise no
    /// notice.
    /// </summary>
    public static TheoryData<string, string, int, int, StoreTrouble?> Files => new()
    {
        // name, file text, muted, volume read, the notice
        { "an editor's comments and trailing comma", "// mine\n{ \"sound.volume\": 40, /* quiet */ \"sound.muted\": true, }", 1, 40, null },
        { "a byte-order mark and CR LF", "\uFEFF{\r\n  \"sound.volume\": 55\r\n}\r\n", 0, 55, null },
        { "a switch written as a number", "{ \"sound.muted\": 1 }", 1, 100, null },
        { "a number in quotes or with a point", "{ \"sound.volume\": \"30\", \"window.width\": 500.0 }", 0, 30, null },
        { "a newer game's setting", "{ \"sound.volume\": 20, \"display.gamma\": 1.4 }", 0, 20, null },
        { "a volume out of range", "{ \"sound.volume\": 400 }", 0, 100, StoreTrouble.Edited },
        { "a wrong type", "{ \"sound.volume\": \"loud\", \"sound.muted\": true }", 1, 100, StoreTrouble.Edited },
        { "a setting given twice", "{ \"sound.volume\": 10, \"sound.volume\": 20 }", 0, 20, StoreTrouble.Edited },
        { "another format", "{ \"format\": 7, \"sound.volume\": 20 }", 0, 20, StoreTrouble.Edited },
        { "not JSON", "sound.volume = 40\n", 0, 100, StoreTrouble.Damaged },
        { "an array", "[1, 2, 3]", 0, 100, StoreTrouble.Damaged },
        { "cut off", "{ \"sound.volume\": 4", 0, 100, StoreTrouble.Damaged },
        { "empty", "", 0, 100, StoreTrouble.Damaged },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_hand_edited_or_damaged_file_is_used_as_far_as_it_can_be_with_a_notice_and_never_a_crash(
        string name, string text, int muted, int volume, StoreTrouble? notice)
    {
        using var dir = new TempFolder();
        // Written before the SettingsFile exists, since its constructor does the reading.
        // WriteAllText adds no byte-order mark of its own, so the one in that row comes from its
        // text.
        File.WriteAllText(SettingsPath(dir), text);
        using var save = Save(dir);
        var log = new Log();
        using var settings = new SettingsFile(dir.Path, log, All, save);
        Assert.True((muted, volume) == (settings.Get(Muted), settings.Get(Volume)), $"{name}: read {settings.Get(Muted)}, {settings.Get(Volume)}");
        // A row with trouble must give exactly one notice, of the expected kind; a null row must
        // give none.
        Assert.True(notice == null ? settings.Notices.Count == 0 : settings.Notices.Count == 1 && settings.Notices[0].Kind == notice,
            $"{name}: notices {string.Join(" | ", settings.Notices)}");
        if (notice == StoreTrouble.Damaged)
        {
            // Set aside, not lost: the file is kept beside the save and the next change writes a fresh one.
            Assert.Single(Directory.GetFiles(dir.Path, SettingsFile.FileName + ".damaged-*"));
            Assert.False(File.Exists(SettingsPath(dir)));
        }
        // One change makes the file be written anew, which also clears the trouble: a volume of
        // 400 is reported on the first read and not on the second.
        settings.Set(Width, 640);
        settings.Flush();
        // The first SettingsFile is still open here, so the new one depends on Flush having
        // finished the write.
        using var again = new SettingsFile(dir.Path, new Log(), All, save);
        Assert.True(again.Notices.Count == 0, $"{name}: the rewritten file still has trouble: {string.Join(" | ", again.Notices)}");
        Assert.Equal((muted, volume, 640), (again.Get(Muted), again.Get(Volume), again.Get(Width)));
        // An undeclared key survives the rewrite with its text intact; 1.4 would not fit the int
        // values used for declared settings.
        if (name == "a newer game's setting") Assert.Contains("\"display.gamma\": 1.4", File.ReadAllText(SettingsPath(dir)));
    }

    [Fact]
    public void A_file_too_large_to_be_settings_is_set_aside_unread()
    {
        using var dir = new TempFolder();
        // The filler alone has MaxBytes one-byte characters, so the surrounding JSON takes the
        // file over the limit. The text is valid and holds volume 3, so reading 100 shows its
        // content was not used.
        File.WriteAllText(SettingsPath(dir), "{\"sound.volume\": 3, \"x\": \"" + new string('a', (int)SettingsFile.MaxBytes) + "\"}");
        using var save = Save(dir);
        using var settings = new SettingsFile(dir.Path, new Log(), All, save);
        Assert.Equal(100, settings.Get(Volume));
        Assert.Equal(StoreTrouble.Damaged, Assert.Single(settings.Notices).Kind);
    }

    /// <summary>
    /// Two ways to lack the right to write: a store opened read only, or an exclusive one that
    /// finds the lock taken.
    /// </summary>
    public enum Holder { NoSave, AnotherCopy }

    [Theory]
    [InlineData(Holder.NoSave)]
    [InlineData(Holder.AnotherCopy)]
    public void A_game_that_may_not_write_its_save_reads_the_settings_and_never_writes_them(Holder holder)
    {
        using var dir = new TempFolder();
        File.WriteAllText(SettingsPath(dir), "{ \"sound.volume\": 30 }");
        File.WriteAllText(dir["save.txt"], "");
        // Must be opened before the store under test and outlive it, or that store would get the
        // lock. A null in a using declaration is simply skipped.
        using var first = holder == Holder.AnotherCopy ? Save(dir) : null;
        using var save = Save(dir, holder == Holder.NoSave ? StoreAccess.ReadOnly : StoreAccess.Exclusive);
        Assert.False(save.MayWrite);
        using (var settings = new SettingsFile(dir.Path, new Log(), All, save))
        {
            Assert.False(settings.MayWrite);
            Assert.Equal(30, settings.Get(Volume));
            settings.Set(Volume, 90);
            // The change holds in memory for this run, though disposal then leaves the file
            // untouched.
            Assert.Equal(90, settings.Get(Volume));
        }
        Assert.Equal("{ \"sound.volume\": 30 }", File.ReadAllText(SettingsPath(dir)));
        // Nor is a damaged one set aside by a game that may not write.
        File.WriteAllText(SettingsPath(dir), "not settings");
        using (var settings = new SettingsFile(dir.Path, new Log(), All, save)) Assert.Equal(StoreTrouble.Damaged, Assert.Single(settings.Notices).Kind);
        Assert.Equal("not settings", File.ReadAllText(SettingsPath(dir)));
    }

    /// <summary>
    /// Disposal on return puts the values on disk and lets go of the folder before the caller opens
    /// its own store.
    /// </summary>
    static void OldSave(TempFolder dir, params (string key, int value)[] values)
    {
        using var old = new FileStore(dir.Path, new Log());
        foreach (var (k, v) in values) old.SetInt(k, v);
    }

    [Fact]
    public void Settings_an_earlier_build_kept_in_the_save_move_into_the_file_once_and_progress_stays()
    {
        using var dir = new TempFolder();
        OldSave(dir, ("LevelNumber", 12), ("CoinNumber", 3), ("gearwright.sound.volume", 35), ("gearwright.sound.muted", 1),
            ("gearwright.window.width", 0), ("gearwright.no.such.setting", 5));
        var log = new Log();
        using (var save = Save(dir))
        using (var settings = new SettingsFile(dir.Path, log, All, save))
        {
            // Three keys match the prefix plus a declared name: volume, muted and width. The
            // undeclared one is not counted, nor are the game's two without the prefix.
            Assert.Equal(3, settings.MoveFromSave(save, "gearwright."));
            Assert.Equal((1, 35, 0), (settings.Get(Muted), settings.Get(Volume), settings.Get(Width)));
            // The moved width is 0, the same as its default, so Get cannot show that it was
            // carried over; IsSet can.
            Assert.True(settings.IsSet(Width));
            Assert.Single(log.Lines(), l => l.Text.StartsWith("settings: 3 settings moved from the save", StringComparison.Ordinal));
        }
        using (var save = Save(dir))
        {
            // The game's keys as they were; the settings gone (a key no setting declares is left alone).
            Assert.Equal(12, save.GetInt("LevelNumber", 0));
            Assert.Equal(3, save.GetInt("CoinNumber", 0));
            Assert.False(save.HasKey("gearwright.sound.volume"));
            Assert.False(save.HasKey("gearwright.sound.muted"));
            Assert.True(save.HasKey("gearwright.no.such.setting"));
            using var settings = new SettingsFile(dir.Path, new Log(), All, save);
            Assert.Equal(0, settings.MoveFromSave(save, "gearwright."));
            Assert.Equal(35, settings.Get(Volume));
        }
    }

    [Fact]
    public void A_game_killed_between_writing_the_file_and_the_save_lets_the_file_win_next_time()
    {
        using var dir = new TempFolder();
        // As a kill leaves it: the file written with the moved values, the save still holding them.
        File.WriteAllText(SettingsPath(dir), "{ \"sound.volume\": 35 }");
        OldSave(dir, ("LevelNumber", 4), ("gearwright.sound.volume", 80));
        using (var save = Save(dir))
        using (var settings = new SettingsFile(dir.Path, new Log(), All, save))
        {
            // The key counts as moved because it leaves the save, even though its 80 is dropped in
            // favour of the file's 35.
            Assert.Equal(1, settings.MoveFromSave(save, "gearwright."));
            Assert.Equal(35, settings.Get(Volume));
        }
        using var after = Save(dir);
        Assert.False(after.HasKey("gearwright.sound.volume"));
        Assert.Equal(4, after.GetInt("LevelNumber", 0));
    }

    [Fact]
    public void A_game_that_may_not_write_uses_an_old_saves_settings_where_they_are()
    {
        using var dir = new TempFolder();
        OldSave(dir, ("LevelNumber", 4), ("gearwright.sound.volume", 80));
        var before = File.ReadAllBytes(dir["save.txt"]);
        using (var save = Save(dir, StoreAccess.ReadOnly))
        using (var settings = new SettingsFile(dir.Path, new Log(), All, save))
        {
            Assert.Equal(0, settings.MoveFromSave(save, "gearwright."));
            // With no settings file and a default of 100, 80 can come from nowhere but the save,
            // although the count above is 0.
            Assert.Equal(80, settings.Get(Volume));
        }
        Assert.Equal(before, File.ReadAllBytes(dir["save.txt"]));
        Assert.False(File.Exists(SettingsPath(dir)));
    }

    [Fact]
    public void The_text_names_every_setting_in_its_declared_order_as_its_kind()
    {
        // Width is passed before muted, yet muted comes out first, as declared. Volume has no
        // value here and is left out, and the switch's 0 becomes false while 450 stays a number.
        var text = Encoding.UTF8.GetString(SettingsFormat.Encode(All, new Dictionary<string, int> { ["window.width"] = 450, ["sound.muted"] = 0 }, new Dictionary<string, string>()));
        Assert.Equal("{\n  \"format\": 1,\n  \"sound.muted\": false,\n  \"window.width\": 450\n}\n", text);
    }
}
