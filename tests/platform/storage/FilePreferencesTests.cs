/*
 * Checks the preference store, and the choice of the data directory, against a real file system. A
 * test gets a temporary directory and a log of its own, and each call to Open builds a new store
 * over that same directory, so a second store sees what the first one saved, as the next run of
 * the game would. The usual path is to plant a file or set values, call Save, open again, and then
 * look at the values, the log lines, OpeningNotice and the names left in the directory. The stores
 * opened in one test share its log, so an empty log speaks for them together.
 */
using System.Text;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Storage;

/// <summary>A fresh directory per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why the framework's class is
    /// spelled out in full here. The GUID keeps tests that run at the same time, and leftovers of
    /// earlier runs, out of each other's directory.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "se-storage-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string Prefs => File(FilePreferences.FileName);
    /// <summary>
    /// Bare names of files and directories alike, in ordinal order, so that comparing with a fixed
    /// array does not depend on the file system's order or the culture. Tests use it to prove that
    /// nothing extra was left behind.
    /// </summary>
    public string[] Entries() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
    public void Dispose()
    {
        // A directory that cannot be removed must not fail a test that has passed, so an
        // IOException is dropped; other exceptions still come out.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

public class FilePreferencesTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly Log _log = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A new store over the same directory, with nothing carried over in memory from an earlier
    /// one: what it returns has been through the disk.
    /// </summary>
    FilePreferences Open() => new(_dir.Path, _log);

    /// <summary>
    /// Ordinary equality takes -0f and 0f for the same number. Comparing the bits also catches a
    /// lost sign of zero.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Fact]
    public void Values_saved_by_one_instance_are_read_back_exactly_by_the_next()
    {
        // Values that are easily lost in text: fractions with no exact binary form, the smallest
        // and largest floats, negative zero, 16777216 (2 to the 24th, beyond which a float skips
        // whole numbers), and NaN and the infinities, which JSON numbers cannot express.
        float[] floats = { 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue, -0f, 16777216f, 500f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        // Characters that JSON must escape, text outside ASCII including a surrogate pair, and a
        // date in text form that must come back letter for letter rather than reformatted.
        string[] strings = { "", "plain", "quote \" backslash \\ newline \n tab \t", "ünïcødé 漢字 🎮", "<&+'>", "2024-06-01T10:20:30.0000000+02:00" };
        var first = Open();
        first.SetInt("LevelsUnlocked", 7);
        first.SetInt("min", int.MinValue);
        first.SetInt("max", int.MaxValue);
        for (int i = 0; i < floats.Length; i++) first.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < strings.Length; i++) first.SetString("s" + i, strings[i]);
        first.SetString("key with spaces \"and\" quotes", "v");
        // Reads see the writes at once, before anything reaches the disk.
        Assert.Equal(7, first.GetInt("LevelsUnlocked"));
        Assert.False(File.Exists(_dir.Prefs));
        first.Save();

        var second = Open();
        Assert.Equal(7, second.GetInt("LevelsUnlocked"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        // The default of 123 is not among the stored floats, so a key that went missing cannot
        // pass for one that was read.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(second.GetFloat("f" + i, 123f)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], second.GetString("s" + i, "default"));
        Assert.Equal("v", second.GetString("key with spaces \"and\" quotes"));
        // A clean round trip gives no warning and leaves just the one file, with no temporary file
        // beside it.
        Assert.Empty(_log.Recent);
        Assert.Equal(new[] { FilePreferences.FileName }, _dir.Entries());
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Kind { Int, Float, String }

    public static TheoryData<Kind> Kinds => new() { Kind.Int, Kind.Float, Kind.String };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_key_reads_as_its_own_type_and_as_the_default_through_the_other_two(Kind stored)
    {
        var p = Open();
        switch (stored)
        {
            case Kind.Int: p.SetInt("k", 1); break;   // an int 1 must not come back as a float 1
            case Kind.Float: p.SetFloat("k", 1f); break;
            case Kind.String: p.SetString("k", "1"); break;
        }
        p.Save();
        // The same checks run on the store that was written to and on one loaded from its file, so
        // memory and disk have to agree about the type.
        foreach (var store in new IPreferences[] { p, Open() })
        {
            Assert.True(store.HasKey("k"));
            // The default of -5 differs from both the stored 1 and the built-in 0, so the result
            // shows which path was taken. With 1f stored, GetInt("k", -5) must give -5, although
            // 1f would convert to 1 without loss.
            Assert.Equal(stored == Kind.Int ? 1 : -5, store.GetInt("k", -5));
            Assert.Equal(stored == Kind.Float ? 1f : -5f, store.GetFloat("k", -5f));
            Assert.Equal(stored == Kind.String ? "1" : "none", store.GetString("k", "none"));
            // Reads without a default fall back to 0, 0 and "".
            Assert.Equal(stored == Kind.Int ? 1 : 0, store.GetInt("k"));
            Assert.Equal(stored == Kind.Float ? 1f : 0f, store.GetFloat("k"));
            Assert.Equal(stored == Kind.String ? "1" : "", store.GetString("k"));
            Assert.False(store.HasKey("absent"));
            Assert.Equal(9, store.GetInt("absent", 9));
            Assert.Equal(0, store.GetInt("absent"));
        }
    }

    [Fact]
    public void A_key_rewritten_with_another_type_takes_the_new_type_on_disk()
    {
        var p = Open();
        p.SetInt("k", 3);
        p.Save();
        p.SetString("k", "three");
        p.Save();
        // Had the old integer stayed in the file beside the new string, this store could still
        // find the 3. Reading 0 shows that a key holds one type at a time.
        var q = Open();
        Assert.Equal("three", q.GetString("k"));
        Assert.Equal(0, q.GetInt("k"));
    }

    [Fact]
    public void Save_writes_only_when_a_value_really_changed()
    {
        var p = Open();
        p.Save();
        Assert.False(File.Exists(_dir.Prefs));   // nothing to write yet

        p.SetInt("i", 1); p.SetFloat("f", float.NaN); p.SetString("s", "a");
        p.Save();
        Assert.Equal(1, p.WriteCount);

        // A marker in place of the file shows whether the next saves touch it.
        File.WriteAllText(_dir.Prefs, "marker");
        p.Save();
        // NaN is the hard case: it is not equal to itself under ==, so a store comparing that way
        // would see a change here and write over the marker.
        p.SetInt("i", 1); p.SetFloat("f", float.NaN); p.SetString("s", "a");   // same values: no change
        p.Save();
        Assert.Equal("marker", File.ReadAllText(_dir.Prefs));
        Assert.False(p.HasUnsavedChanges);

        p.SetFloat("f", 0.5f);
        Assert.True(p.HasUnsavedChanges);
        p.Save();
        // One real change makes one more write, 1 to 2. The marker is not JSON, so reading 0.5
        // next also shows that the save replaced the whole file from the values in memory.
        Assert.Equal(2, p.WriteCount);
        Assert.Equal(0.5f, Open().GetFloat("f"));
    }

    [Fact]
    public void An_installed_store_reaches_the_disk_at_the_end_of_each_changing_frame_and_only_then()
    {
        var w = Harness.NewWorld();
        // Install makes the store the world's Prefs. From here on the test never calls Save
        // itself: stepping the world has to do it.
        var prefs = FilePreferences.Install(w, _dir.Path);
        Assert.Same(prefs, w.Prefs);

        for (int i = 1; i <= 5; i++) w.Prefs.SetInt("counter", i);   // many writes in one frame...
        w.Step(Harness.Frame);
        Assert.Equal(1, prefs.WriteCount);                             // ...one file write
        // Read by a separate store while the first is still in use, so the 5 can only have come
        // from the file.
        Assert.Equal(5, Open().GetInt("counter"));

        w.RunFrames(10);                                               // quiet frames write nothing
        Assert.Equal(1, prefs.WriteCount);

        w.Prefs.SetString("name", "x");
        w.Step(Harness.Frame);
        Assert.Equal(2, prefs.WriteCount);
        Assert.Equal("x", Open().GetString("name"));
    }

    /// <summary>
    /// Pairs of a label, used in failure messages, and the raw content of the file. These are
    /// refused as a whole even where a part is sound: "ints is a list" has a good floats section,
    /// and the last entry holds a readable LevelsUnlocked of 4 that must still not be taken. An
    /// escaped lone surrogate is plain ASCII in the file and only goes wrong once it is unescaped.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "blank", "  \r\n\t "u8.ToArray() },
        { "truncated", "{\n  \"version\": 1,\n  \"ints\": {\n    \"LevelsUnlocked\": 4,\n    \"Earned"u8.ToArray() },
        { "binary", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x00 } },
        { "top level is a list", "[1, 2, 3]"u8.ToArray() },
        { "top level is a string", "\"LevelsUnlocked\""u8.ToArray() },
        { "top level is null", "null"u8.ToArray() },
        { "ints is a list", "{\"ints\": [1, 2], \"floats\": {\"CashEarned\": 500}}"u8.ToArray() },
        { "strings is a number", "{\"ints\": {\"a\": 1}, \"strings\": 5}"u8.ToArray() },
        { "two documents", "{\"ints\": {}} {\"ints\": {}}"u8.ToArray() },
        { "invalid UTF-8 in a key", Bytes("{\"ints\": {\"Level", 0xC3, 0x28, "\": 1}}") },
        { "invalid UTF-8 in a value", Bytes("{\"strings\": {\"LastRewardTime\": \"", 0xFF, 0xFE, "\"}}") },
        { "invalid UTF-8 in a section name", Bytes("{\"in", 0x80, "ts\": {\"a\": 1}}") },
        { "lone surrogate in a key", "{\"ints\": {\"\\ud800\": 1}}"u8.ToArray() },
        { "lone surrogate in a value", "{\"strings\": {\"LastRewardTime\": \"\\ud800\"}}"u8.ToArray() },
        { "lone surrogate in a section name", "{\"\\udc00\": {}, \"ints\": {\"LevelsUnlocked\": 4}}"u8.ToArray() },
    };

    /// <summary>Text and raw bytes run together, for files no text editor would write.</summary>
    static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Encoding.ASCII.GetBytes(s) : new[] { Convert.ToByte(p) }).ToArray();

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_aside_and_the_game_starts_from_defaults(string fault, byte[] content)
    {
        File.WriteAllBytes(_dir.Prefs, content);

        var p = Open();
        // Moving the bad file away frees its name, so the store may still save. This differs from
        // a path that cannot be read, where the store stays in memory.
        Assert.True(p.IsPersistent, fault);
        Assert.False(p.HasKey("LevelsUnlocked"));
        Assert.Equal(1, p.GetInt("LevelsUnlocked", 1));
        Assert.Contains(_log.Recent, l => l.StartsWith("warning: preferences:") && l.Contains("starting from defaults"));
        Assert.Contains("starting from defaults", p.OpeningNotice);

        var entries = _dir.Entries();
        var aside = Assert.Single(entries);
        // A single entry with this name means the file was renamed, not copied: there is no
        // prefs.json until the next Save. The name ends in eight digits, a T, six digits and a Z.
        Assert.Matches(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        // Compared as bytes, because several of the contents are not valid text and decoding them
        // could hide a change.
        Assert.Equal(content, File.ReadAllBytes(_dir.File(aside)));

        // The game carries on and saves a sound file beside the kept one.
        p.SetInt("LevelsUnlocked", 2);
        p.Save();
        Assert.Equal(2, Open().GetInt("LevelsUnlocked"));
        // The kept file and the new prefs.json. A third entry would mean that the store had set
        // aside a file it wrote itself.
        Assert.Equal(2, _dir.Entries().Length);
    }

    [Fact]
    public void A_second_unusable_file_in_the_same_second_gets_its_own_name()
    {
        // Opening alone moves the file aside, so the stores are not kept and Save is not called.
        // The name in the directory goes down to the second only, so two openings in quick
        // succession want the same one, and the later must not replace the earlier. The contents
        // are compared rather than the names, since the clock may tick over between the two.
        File.WriteAllText(_dir.Prefs, "broken once");
        Open();
        File.WriteAllText(_dir.Prefs, "broken twice");
        Open();
        var kept = _dir.Entries().Select(n => File.ReadAllText(_dir.File(n))).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "broken once", "broken twice" }, kept);
    }

    [Fact]
    public void Entries_in_another_form_are_kept_as_found_and_only_entries_without_a_value_are_skipped()
    {
        // Besides the odd entries, the text has a comment and a trailing comma after the list,
        // which strict JSON forbids and the store must accept.
        const string file = """
            {
              "version": 1,
              // hand-edited
              "ints": { "LevelsUnlocked": 5, "EarnedCoins": "lots", "Huge": 3000000000, "Half": 2.5, "Sound": 0, "Gone": null, "List": [1], },
              "floats": { "CashEarned": 512.25, "Flag": true, "TooBig": 1e39, "Bad": "1.5", "Inf": "-Infinity", "Obj": {} },
              "strings": { "LastRewardTime": "yesterday", "Number": 3 },
              "extra": { "x": 1 }
            }
            """;
        // The byte order mark is put in by hand and the encoder is told not to add its own, so the
        // file starts with exactly one.
        File.WriteAllText(_dir.Prefs, "\uFEFF" + file, new UTF8Encoding(false));

        var p = Open();
        Assert.Equal(5, p.GetInt("LevelsUnlocked"));
        Assert.Equal(0, p.GetInt("Sound", 1));
        Assert.Equal(512.25f, p.GetFloat("CashEarned"));
        Assert.Equal(float.NegativeInfinity, p.GetFloat("Inf"));
        Assert.Equal("yesterday", p.GetString("LastRewardTime"));
        // Kept in the type each one has; the reader of the key takes the nearest value of its own type.
        Assert.Equal("lots", p.GetString("EarnedCoins"));
        // The value decides the type, not the section. 3000000000 is above int.MaxValue
        // (2147483647) and is held as a float, as is 2.5; true becomes the integer 1; 1e39 is
        // beyond the float range and is cut down to float.MaxValue; "1.5" under floats stays a
        // string, though "-Infinity" there is read as a float.
        Assert.Equal(3e9f, p.GetFloat("Huge"));
        Assert.Equal(2.5f, p.GetFloat("Half"));
        Assert.Equal(1, p.GetInt("Flag"));
        Assert.Equal(float.MaxValue, p.GetFloat("TooBig"));
        Assert.Equal("1.5", p.GetString("Bad"));
        Assert.Equal(3, p.GetInt("Number"));
        foreach (var kept in new[] { "EarnedCoins", "Huge", "Half", "Flag", "TooBig", "Bad", "Number" })
            Assert.Contains(_log.Recent, l => l.StartsWith("warning: preferences:") && l.Contains($"\"{kept}\"") && l.Contains("kept as found"));
        // A null, a list and an object hold no integer, float or string to keep, so the key has to
        // be absent rather than present with a default.
        foreach (var bad in new[] { "Gone", "List", "Obj" })
        {
            Assert.False(p.HasKey(bad), bad);
            Assert.Contains(_log.Recent, l => l.StartsWith("warning: preferences:") && l.Contains($"skipped \"{bad}\""));
        }
        Assert.Contains(_log.Recent, l => l.Contains("unknown section \"extra\""));

        // The skipped entries would be lost at the next write: the file as it was is kept beside.
        var aside = Assert.Single(_dir.Entries(), n => n != FilePreferences.FileName);
        Assert.Matches(@"^prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        // The notice names the copy, so whoever reads it can find the file.
        Assert.Contains(aside, p.OpeningNotice);
        p.SetInt("LevelsUnlocked", 6);
        p.Save();
        var q = Open();
        Assert.Equal(6, q.GetInt("LevelsUnlocked"));
        Assert.Equal("lots", q.GetString("EarnedCoins"));   // and what was kept stays
        Assert.Equal(3e9f, q.GetFloat("Huge"));
        Assert.Contains("\"Gone\": null", File.ReadAllText(_dir.File(aside)));
    }

    [Fact]
    public void Entries_only_in_another_form_leave_no_copy_aside_and_no_notice()
    {
        // Here the store can hold a value for each entry, so the next write would lose nothing and
        // no copy is needed. 9999999999 does not fit an int and becomes a float, which KindOf
        // confirms below.
        File.WriteAllText(_dir.Prefs, """{ "ints": { "LevelsUnlocked": "3", "EarnedCoins": 9999999999 }, "floats": { "Coins": 2500 } }""");
        var p = Open();
        Assert.Equal(new[] { FilePreferences.FileName }, _dir.Entries());
        Assert.Null(p.OpeningNotice);
        Assert.Equal("3", p.GetString("LevelsUnlocked"));
        Assert.Equal(StoredKind.Float, p.KindOf("EarnedCoins"));
    }

    [Fact]
    public void A_sound_file_sets_nothing_aside_and_leaves_no_notice()
    {
        var p = Open();
        p.SetInt("LevelsUnlocked", 2);
        p.Save();
        var q = Open();
        Assert.Null(q.OpeningNotice);
        Assert.Equal(new[] { FilePreferences.FileName }, _dir.Entries());
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_file_is_set_aside_without_being_opened()
    {
        // There is no mkfifo command on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using (var mk = System.Diagnostics.Process.Start("mkfifo", new[] { _dir.Prefs })) await mk.WaitForExitAsync();
        // Opening a FIFO for reading waits for a writer; the store must not try.
        var opening = Task.Run(Open);
        // The delay turns a store that hangs into a failed test. WhenAny returns whichever task
        // ends first, so any answer but opening means that 30 seconds went by.
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30))) != opening)
        {
            // Opening the other end for writing gives the stuck reader the writer it waits for,
            // and closing it at once ends its read. Without this the blocked thread would outlive
            // the test.
            using (var unblock = new FileStream(_dir.Prefs, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("opening the store blocked on the FIFO");
        }
        // The task has already finished, so this does not wait; it hands over the store, or throws
        // what Open threw.
        var p = await opening;
        Assert.True(p.IsPersistent);
        Assert.Contains(_log.Recent, l => l.Contains("not a regular file"));
        var aside = Assert.Single(_dir.Entries());
        Assert.StartsWith(FilePreferences.FileName + FilePreferences.CorruptMarker, aside);
        p.SetInt("LevelsUnlocked", 3);
        p.Save();
        Assert.Equal(3, Open().GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_write_is_ignored_and_removed()
    {
        var p = Open();
        p.SetInt("LevelsUnlocked", 3);
        p.Save();
        // Cut off in the middle and holding a 9 where the real file has 3, so a store that read it
        // would either return the wrong number or log a warning.
        File.WriteAllText(_dir.File("prefs.json.4242.tmp"), "{\"ints\": {\"LevelsUnlocked\": 9");

        var q = Open();
        Assert.Equal(3, q.GetInt("LevelsUnlocked"));
        Assert.Equal(new[] { FilePreferences.FileName }, _dir.Entries());
        // Removing such a leftover is routine and must not be logged as a warning.
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_leaves_the_store_in_memory()
    {
        // A plain file as the parent makes creating the directory fail whatever rights the user
        // has.
        File.WriteAllText(_dir.File("plain-file"), "");
        var p = new FilePreferences(Path.Combine(_dir.File("plain-file"), "data"), _log);

        Assert.False(p.IsPersistent);
        p.SetInt("LevelsUnlocked", 4);
        // Saving without a place to save to must not throw, and the value has to stay readable
        // afterwards.
        p.Save();
        Assert.Equal(4, p.GetInt("LevelsUnlocked"));
        Assert.Contains(_log.Recent, l => l.StartsWith("warning: preferences: cannot create the data directory"));
    }

    [Fact]
    public void A_failing_write_is_warned_once_keeps_the_values_and_succeeds_once_the_disk_allows_it()
    {
        var p = Open();
        // A directory where the temporary file must go makes every write fail, even for a superuser.
        string blocker = DurableFile.TempPathFor(_dir.Prefs);
        Directory.CreateDirectory(blocker);

        p.SetInt("LevelsUnlocked", 6);
        // Stands for 300 frames of a world that saves at the end of each. The failure may be
        // logged once only, while the value and the unsaved mark stay, so that a later Save still
        // has something to write.
        for (int frame = 0; frame < 300; frame++) p.Save();
        Assert.Equal(6, p.GetInt("LevelsUnlocked"));
        Assert.True(p.HasUnsavedChanges);
        Assert.False(File.Exists(_dir.Prefs));
        Assert.Single(_log.Recent, l => l.StartsWith("warning: preferences: cannot write"));

        Directory.Delete(blocker);
        int frames = 0;
        // The first Save after the obstacle is gone need not be the one that writes, so the loop
        // allows for more. The limit makes a store that never recovers fail the next check instead
        // of looping for ever.
        while (p.HasUnsavedChanges && frames < 10_000) { p.Save(); frames++; }
        Assert.False(p.HasUnsavedChanges);
        Assert.Equal(6, Open().GetInt("LevelsUnlocked"));
        Assert.Contains(_log.Recent, l => l.Contains("written again"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched_and_the_store_stays_in_memory()
    {
        Directory.CreateDirectory(_dir.Prefs);   // where the file should be, something that is not a file
        var p = Open();
        Assert.False(p.IsPersistent);
        p.SetInt("a", 1);
        p.Save();
        // Unlike the FIFO and the corrupt files, a directory is not moved aside: Save must leave
        // it where it is, and persistence is off for this run.
        Assert.True(Directory.Exists(_dir.Prefs));
        Assert.Contains(_log.Recent, l => l.StartsWith("warning: preferences:") && l.Contains("in memory only"));
        Assert.Contains("cannot be saved this run", p.OpeningNotice);
    }
}

public class DataPathsTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The arguments are the flag, XDG_DATA_HOME, HOME and the expected folder, written relative to
    /// the temporary directory. The flag is used as given, with no ShadowErrands added; null and
    /// empty both count as not set; a relative XDG path is passed over in favour of HOME.
    /// </summary>
    [Theory]
    [InlineData("custom", "xdg", "home", "custom")]
    [InlineData(null, "xdg", "home", "xdg/ShadowErrands")]
    [InlineData("", "xdg", "home", "xdg/ShadowErrands")]
    [InlineData(null, null, "home", "home/.local/share/ShadowErrands")]
    [InlineData(null, "", "home", "home/.local/share/ShadowErrands")]
    [InlineData(null, "relative/xdg", "home", "home/.local/share/ShadowErrands")]
    public void The_data_directory_comes_from_the_flag_then_xdg_then_home_and_is_created(
        string? overrideDir, string? xdg, string home, string expected)
    {
        string Abs(string p) => Path.Combine(_dir.Path, p);
        // Null, empty and relative XDG values go in as they are. Rooting them would destroy the
        // case: Abs("") is the temporary directory itself, a valid absolute path.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg is null or "" || xdg.StartsWith("relative") ? xdg : Abs(xdg),
            ["HOME"] = Abs(home),
        };
        // GetValueOrDefault gives null for a name that is not in the table, just as an unset
        // variable would.
        string dir = DataPaths.Resolve(string.IsNullOrEmpty(overrideDir) ? overrideDir : Abs(overrideDir), k => env.GetValueOrDefault(k));
        Assert.Equal(Path.GetFullPath(Abs(expected)), dir);
        Assert.True(Directory.Exists(dir));
    }
}
