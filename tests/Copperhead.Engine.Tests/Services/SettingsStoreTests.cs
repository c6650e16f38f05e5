/*
 * Exercises SettingsStore against real files in a temporary folder: round trips, damaged input,
 * refused writes, several stores on one path, and the background writer. The constructor gives a
 * test a fresh folder name and an emptied log, and Dispose removes the folder. Tests usually write
 * through one store and then open another on the same path, because a new store shows what reached
 * the disk rather than what memory holds. Warnings and errors are counted in the static Log,
 * filtered by the "Settings:" prefix. With writeDelay null a change waits for Save; with a short
 * delay the store writes by itself, and tests poll for the result.
 */
using Copperhead.Engine.Core;
using Copperhead.Engine.Services;

namespace Copperhead.Engine.Tests.Services;

// Alone: the background writer's timer shares the process's timer queue with every other test's timers, and
// meeting them on its lock now and then costs this thread memory the allocation test would count.
[Collection(nameof(Physics.StepTests))]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Root of all that a test puts on disk. It is not created up front, so its absence can prove
    /// that nothing was written.
    /// </summary>
    private readonly string _folder;
    /// <summary>
    /// Lies one folder below the root, so a save has to create the missing "config" folder, and a
    /// test that plants a file has to create it first.
    /// </summary>
    private readonly string _path;

    public SettingsStoreTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        // The GUID keeps concurrent or aborted runs from meeting each other's files.
        _folder = Path.Combine(Path.GetTempPath(), "copperhead-settings-" + Guid.NewGuid().ToString("N"));
        _path = Path.Combine(_folder, "config", SettingsStore.FileName);
        // The log is static, so lines left by an earlier test would upset the counts of warnings
        // and errors.
        Log.Clear();
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a memory-only store leaves none behind.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Narrows the log to the store's own lines, so messages from the rest of the engine can't
    /// break an exact count.
    /// </summary>
    private static LogEntry[] SettingsLines() => Array.FindAll(Log.Entries, e => e.Message.StartsWith("Settings:", StringComparison.Ordinal));

    // The lock file that saves take turns on stays beside the settings; it holds nothing.
    private string[] FilesBeside() => Array.FindAll(Directory.GetFiles(Path.GetDirectoryName(_path)!), f => !f.EndsWith(".lock", StringComparison.Ordinal));

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_of_a_store_without_a_writer_do_not()
    {
        var store = new SettingsStore(_path, writeDelay: null);
        store.SetInt("qn_game_level", 3);
        store.SetFloat("maxscore", 33.333332f);
        store.SetString("_ModeSelectionKey", "Night \"quoted\" ünïcode");
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        // Set after the save and with no writer running, so this value exists in memory alone and
        // the reopened store must not find it.
        store.SetInt("Time", 120);
        Assert.True(store.HasUnsavedChanges);

        var restarted = new SettingsStore(_path);
        Assert.Equal(3, restarted.GetInt("qn_game_level"));
        Assert.Equal(33.333332f, restarted.GetFloat("maxscore"));
        Assert.Equal("Night \"quoted\" ünïcode", restarted.GetString("_ModeSelectionKey"));
        Assert.False(restarted.HasKey("Time"));
        // The stored 120 is lost, so the caller's default of 7 comes back.
        Assert.Equal(7, restarted.GetInt("Time", 7));
        // One file means that the save left no temporary file and the load set nothing aside.
        Assert.Single(FilesBeside());
    }

    [Fact]
    public void Floats_round_trip_exactly()
    {
        // Covers the edges: negative zero, the smallest subnormal, the smallest normal, both
        // extremes, and NaN and the infinities, for which JSON has no number literal.
        float[] values = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, -float.MaxValue, 1.17549435e-38f, 123456.79f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var store = new SettingsStore(_path);
        for (int i = 0; i < values.Length; i++)
        {
            store.SetFloat("f" + i, values[i]);
        }

        store.Save();
        var restarted = new SettingsStore(_path);
        for (int i = 0; i < values.Length; i++)
        {
            // Bits are compared because -0f equals 0f as a number, so a lost sign would pass an
            // ordinary comparison.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(restarted.GetFloat("f" + i)));
        }

        // An empty list also shows that NaN and the infinities were not taken for damage on
        // reading.
        Assert.Empty(SettingsLines());
    }

    [Fact]
    public void A_key_holds_one_type()
    {
        // A null path keeps the store in memory, which is enough here because no file is involved.
        var store = new SettingsStore(null);
        store.SetFloat("_CurrentScore", 12.5f);
        // Reading under another type does not convert: 12.5 comes back as neither 12 nor "12.5"
        // but as the default, and the float stays intact.
        Assert.Equal(0, store.GetInt("_CurrentScore"));
        Assert.Equal(-1, store.GetInt("_CurrentScore", -1));
        Assert.Equal("none", store.GetString("_CurrentScore", "none"));
        Assert.Equal(12.5f, store.GetFloat("_CurrentScore"));

        // Writing under another type replaces the entry, so the float is gone afterwards and reads
        // as 0.
        store.SetString("_CurrentScore", "x");
        Assert.Equal(0f, store.GetFloat("_CurrentScore"));
        Assert.Equal("x", store.GetString("_CurrentScore"));
        Assert.Equal("", store.GetString("missing"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file_on_save()
    {
        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();

        store.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly and leave the other keys alone.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        store.Save();
        var afterDelete = new SettingsStore(_path);
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        // Called on a store that loaded "b" and "c" from the file, so the deletion has to cover
        // entries this instance did not set itself.
        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("b"));
        afterDelete.Save();
        // "c" was not deleted by name at any point, so its absence proves that DeleteAll reached
        // the file.
        Assert.False(new SettingsStore(_path).HasKey("c"));
    }

    /// <summary>
    /// Pairs file contents with a text the warning must contain. The cases go from no content and
    /// cut-off JSON, through a wrong root, to single entries with a missing type, a wrong type or a
    /// value out of range: 1e50 is valid JSON but exceeds the largest float, about 3.4e38, and 2.5
    /// is a number but not an int.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "", "empty" },
        { "{\"maxscore\": {\"type\": \"float\", \"value\": 1", "not valid JSON" },
        { "[1, 2, 3]", "expected a JSON object" },
        { "{\"maxscore\": 5}", "key \"maxscore\"" },
        { "{\"qn_game_level\": {\"type\": \"int\", \"value\": \"three\"}}", "key \"qn_game_level\"" },
        { "{\"qn_game_level\": {\"type\": \"int\", \"value\": 2.5}}", "key \"qn_game_level\"" },
        { "{\"maxscore\": {\"type\": \"float\", \"value\": 1e50}}", "key \"maxscore\"" },
        { "{\"maxscore\": {\"type\": \"double\", \"value\": 1}}", "unknown type \"double\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_a_warning_and_play_starts_from_defaults(string contents, string problem)
    {
        // The store has not saved yet, so the folder for the planted file has to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllText(_path, contents);

        var store = new SettingsStore(_path);

        Assert.Equal(0, store.GetInt("qn_game_level"));
        Assert.Equal(0f, store.GetFloat("maxscore"));
        // Assert.Single returns the one match and fails on a second, so a damaged file may warn
        // just once.
        LogEntry warning = Assert.Single(SettingsLines(), e => e.Level == LogLevel.Warning);
        Assert.Contains(_path, warning.Message);
        Assert.Contains(problem, warning.Message);

        // The damaged file is kept beside, untouched, for whoever wants to look at it.
        string aside = Assert.Single(FilesBeside(), f => f.Contains(".damaged-"));
        // The set-aside copy must match the planted text exactly, so nothing is lost to a partial
        // repair.
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Contains(aside, warning.Message);
        // The file was moved away rather than copied, which leaves the path free for the next
        // save.
        Assert.False(File.Exists(_path));

        // The store stays usable after the damage: a new value can be set, saved and read back by
        // another store.
        store.SetInt("qn_game_level", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new SettingsStore(_path).GetInt("qn_game_level"));
    }

    [Fact]
    public void Readable_entries_of_a_damaged_file_are_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // The middle entry declares an int but holds true, which spoils that entry while the JSON
        // as a whole stays valid.
        File.WriteAllText(_path, """
            {
              "maxscore": {"type": "float", "value": 41.5},
              "qn_game_level": {"type": "int", "value": true},
              "_ModeSelectionKey": {"type": "string", "value": "Night"}
            }
            """);

        var store = new SettingsStore(_path);

        Assert.Equal(41.5f, store.GetFloat("maxscore"));
        Assert.Equal("Night", store.GetString("_ModeSelectionKey"));
        // A default of 1 tells a dropped entry apart from one that was read as 0.
        Assert.Equal(1, store.GetInt("qn_game_level", 1));
        Assert.Contains("qn_game_level", Assert.Single(SettingsLines(), e => e.Level == LogLevel.Warning).Message);

        // The good entries are back in a clean file at once; the damaged original lies beside it.
        var restarted = new SettingsStore(_path);
        Assert.Equal(41.5f, restarted.GetFloat("maxscore"));
        // The log was not cleared in between, so this one warning is from the first load and the
        // second load added none.
        Assert.Single(SettingsLines(), e => e.Level == LogLevel.Warning);
        // Two files: the rewritten settings and the damaged original.
        Assert.Equal(2, FilesBeside().Length);
    }

    /// <summary>
    /// The leftovers are an empty file, a cut-off one and a complete one. The last matters most:
    /// its 99 is readable, so a store that picked up temporary files would return it instead of 12.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"maxscore\": {\"type\": \"flo")]
    [InlineData("{\"maxscore\": {\"type\": \"float\", \"value\": 99}}")]
    public void A_save_cut_short_by_a_crash_never_harms_the_saved_file(string leftover)
    {
        var store = new SettingsStore(_path);
        store.SetFloat("maxscore", 12f);
        store.Save();
        // Planted after the save, as if a later save had died before replacing the settings file.
        File.WriteAllText(_path + ".tmp", leftover);

        var restarted = new SettingsStore(_path);

        Assert.Equal(12f, restarted.GetFloat("maxscore"));
        Assert.False(File.Exists(_path + ".tmp"));
        // Info lines are allowed, since clearing away a leftover is no reason for a warning or an
        // error.
        Assert.DoesNotContain(SettingsLines(), e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_failed_save_logs_an_error_and_keeps_the_old_file_and_the_values()
    {
        var store = new SettingsStore(_path);
        store.SetInt("qn_game_level", 1);
        store.Save();
        // Raw bytes are kept so that the later comparison catches even a change in formatting.
        byte[] saved = File.ReadAllBytes(_path);

        // A folder where this process's temporary file should go makes the write fail before anything is replaced.
        Directory.CreateDirectory($"{_path}.{Environment.ProcessId}.tmp");
        store.SetInt("qn_game_level", 2);

        // Failure is reported through the return value and the log, not by an exception, so a
        // caller has to check the result.
        Assert.False(store.Save());
        Assert.Contains(SettingsLines(), e => e.Level == LogLevel.Error && e.Message.Contains(_path));
        Assert.Equal(saved, File.ReadAllBytes(_path));
        Assert.Equal(2, store.GetInt("qn_game_level"));
        // The change stays marked as unsaved, so it is not mistaken for one that reached the disk.
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_memory_only_store_never_writes()
    {
        var store = new SettingsStore(null);
        store.SetInt("a", 1);
        // With no path there is nothing to write, and that counts as success.
        Assert.True(store.Save());
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void DefaultPath_honours_the_config_folder_variable()
    {
        // Environment variables belong to the whole process, so the earlier value is remembered
        // and put back in the finally block even when an assertion fails.
        string? before = Environment.GetEnvironmentVariable(SettingsStore.ConfigDirVariable);
        try
        {
            Environment.SetEnvironmentVariable(SettingsStore.ConfigDirVariable, _folder);
            Assert.Equal(Path.Combine(_folder, "settings.json"), SettingsStore.DefaultPath());

            // Setting null removes the variable, which brings out the standard location.
            Environment.SetEnvironmentVariable(SettingsStore.ConfigDirVariable, null);
            string standard = SettingsStore.DefaultPath();
            // The folders above differ between users and machines, so just the ending and the
            // rootedness are checked.
            Assert.EndsWith(Path.Combine("Copperhead", "settings.json"), standard);
            Assert.True(Path.IsPathRooted(standard));
        }
        finally
        {
            Environment.SetEnvironmentVariable(SettingsStore.ConfigDirVariable, before);
        }
    }

    /// <summary>
    /// Shared by the byte order mark test, which uses it whole, and the damaged entry test, which
    /// joins it on behind a bad entry.
    /// </summary>
    private const string ThreeGoodEntries = """
        {
          "maxscore": {"type": "float", "value": 41.5},
          "_ModeSelectionKey": {"type": "string", "value": "Night"},
          "qn_game_level": {"type": "int", "value": 4}
        }
        """;

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    // One damaged entry between good ones: each written as raw bytes, since some are not valid UTF-8.
    public static TheoryData<string, byte[]> DamagedEntries => new()
    {
        { "lone surrogate in a key", Utf8("""{ "bad\ud800": {"type": "int", "value": 1}, """) },
        { "lone surrogate in a text", Utf8("""{ "bad": {"type": "string", "value": "x\udc00y"}, """) },
        { "invalid UTF-8 in a key", [.. Utf8("{ \"bad"), 0xFF, 0xFE, .. Utf8("\": {\"type\": \"int\", \"value\": 1}, ")] },
        { "invalid UTF-8 in a text", [.. Utf8("{ \"bad\": {\"type\": \"string\", \"value\": \"a"), 0xC3, 0x28, .. Utf8("\"}, ")] },
        { "broken JSON in one entry", Utf8("""{ "bad": {"type": "int", "value": 1,, """) },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void One_damaged_entry_costs_only_itself(string what, byte[] start)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // Drops the opening brace, because the damaged start already has one. Together they form
        // one object with "bad" first, so the reader must find its way past the damage to reach
        // the three good entries.
        byte[] rest = Utf8(ThreeGoodEntries.Trim()[1..]);
        File.WriteAllBytes(_path, [.. start, .. rest]);

        var store = new SettingsStore(_path);

        Assert.Equal(41.5f, store.GetFloat("maxscore"));
        Assert.Equal("Night", store.GetString("_ModeSelectionKey"));
        Assert.Equal(4, store.GetInt("qn_game_level"));
        // Passing the case's description makes a failure name the kind of damage.
        Assert.False(store.HasKey("bad"), what);
        var warning = Assert.Single(SettingsLines(), e => e.Level == LogLevel.Warning);
        // The warning must stay on one line, whatever the damaged text contains.
        Assert.DoesNotContain('\n', warning.Message);
        // The good entries were written back at once, in a file that reads clean.
        Log.Clear();
        Assert.Equal(4, new SettingsStore(_path).GetInt("qn_game_level"));
        Assert.Empty(SettingsLines());
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_reads_whole()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // EF BB BF is the UTF-8 byte order mark, which some editors put at the start of a file. It
        // must count neither as damage nor as part of the JSON.
        File.WriteAllBytes(_path, [0xEF, 0xBB, 0xBF, .. Utf8(ThreeGoodEntries)]);

        var store = new SettingsStore(_path);

        Assert.Equal(4, store.GetInt("qn_game_level"));
        Assert.Equal("Night", store.GetString("_ModeSelectionKey"));
        Assert.Empty(SettingsLines());
        // No second file means that nothing was set aside.
        Assert.Single(FilesBeside());
    }

    [Fact]
    public void A_single_flipped_bit_never_throws_and_costs_at_most_one_value()
    {
        var store = new SettingsStore(_path);
        store.SetFloat("maxscore", 41.5f);
        store.SetString("_ModeSelectionKey", "Night");
        store.SetInt("qn_game_level", 4);
        store.SetInt("Time", 120);
        store.SetFloat("_CurrentScore", 7.25f);
        store.Save();
        byte[] good = File.ReadAllBytes(_path);
        // A fixed seed repeats the same 300 flips in each run, so a failure can be reproduced from
        // the bit in its message.
        var rng = new Random(1103);
        for (int n = 0; n < 300; n++)
        {
            // Picks a bit across the whole file. Bit 19, for example, lies in byte 2 (19 / 8) and
            // is flipped with mask 8 (1 << 3).
            int bit = rng.Next(good.Length * 8);
            byte[] flipped = (byte[])good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // Clears away what the previous round left, such as set-aside files, so each round
            // starts with the flipped file alone.
            Directory.Delete(Path.GetDirectoryName(_path)!, recursive: true);
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllBytes(_path, flipped);

            var read = new SettingsStore(_path);

            // Counts how many of the five values came back exact. A flip inside a key's name also
            // costs one, since the value is then no longer found under that key.
            int kept = (read.GetFloat("maxscore") == 41.5f ? 1 : 0) + (read.GetString("_ModeSelectionKey") == "Night" ? 1 : 0)
                + (read.GetInt("qn_game_level") == 4 ? 1 : 0) + (read.GetInt("Time") == 120 ? 1 : 0) + (read.GetFloat("_CurrentScore") == 7.25f ? 1 : 0);
            Assert.True(kept >= 4, $"flipping bit {bit} kept only {kept} of 5 values");
        }
    }

    [Fact]
    public void Two_copies_saving_the_same_file_keep_each_others_values()
    {
        var first = new SettingsStore(_path);
        first.SetInt("qn_game_level", 1);
        first.SetInt("Time", 50);
        first.Save();
        // Opened after the first save, so this copy holds level 1 and Time 50 in memory.
        var second = new SettingsStore(_path);

        // From here the second copy's memory is out of date: it knows nothing of the score and
        // still holds the deleted Time.
        first.SetFloat("maxscore", 90f);
        first.DeleteKey("Time");
        first.Save();
        // The second copy changes just these two keys, so its save must merge them into the file.
        // Writing out all of its memory would drop the score and bring Time back.
        second.SetString("_ModeSelectionKey", "Night");
        second.SetInt("qn_game_level", 2);
        second.Save();

        var restarted = new SettingsStore(_path);
        Assert.Equal(90f, restarted.GetFloat("maxscore"));
        Assert.Equal("Night", restarted.GetString("_ModeSelectionKey"));
        // Both copies set this key, and the later save wins: 2 replaces 1.
        Assert.Equal(2, restarted.GetInt("qn_game_level"));
        Assert.False(restarted.HasKey("Time"));
        // The second copy now also sees what the first saved.
        Assert.Equal(90f, second.GetFloat("maxscore"));
        // The save also brings the other copy's deletion into this one's memory.
        Assert.False(second.HasKey("Time"));
    }

    [Fact]
    public void A_file_damaged_after_loading_costs_none_of_the_values_held_in_memory()
    {
        var store = new SettingsStore(_path);
        store.SetFloat("maxscore", 90f);
        store.SetInt("qn_game_level", 3);
        store.Save();
        // Damages the file behind the store's back, cutting it off inside its first entry.
        File.WriteAllText(_path, "{ \"maxscore\": {\"type\": \"float\", \"val");

        // Just Time has changed since the last save, yet the file can no longer supply the other
        // two values, so the save has to take them from memory.
        store.SetInt("Time", 12);
        Assert.True(store.Save());

        var restarted = new SettingsStore(_path);
        Assert.Equal((90f, 3, 12), (restarted.GetFloat("maxscore"), restarted.GetInt("qn_game_level"), restarted.GetInt("Time")));
    }

    [Fact]
    public void A_save_in_progress_of_another_running_copy_is_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // Process 1 always runs; the other process has ended.
        string running = $"{_path}.1.tmp";
        // "true" exits at once, which yields a process id that was real but no longer runs.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        // The id counts as ended only after the exit, so the wait has to come before the store
        // looks at the files.
        ended.WaitForExit();
        string orphan = $"{_path}.{ended.Id}.tmp";
        File.WriteAllText(running, "{");
        File.WriteAllText(orphan, "{");

        var store = new SettingsStore(_path);
        store.SetInt("a", 1);
        Assert.True(store.Save());

        // The id in a temporary file's name decides its fate: that of a running process may still
        // be in use and stays, while the orphan is removed.
        Assert.True(File.Exists(running));
        Assert.False(File.Exists(orphan));
        Assert.Equal(1, new SettingsStore(_path).GetInt("a"));
    }

    [Fact]
    public void A_named_pipe_as_the_settings_file_does_not_hang_the_start()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // Opening a named pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", _path))
        {
            mkfifo.WaitForExit();
        }

        // Runs on another thread, so a store that blocks fails the test after ten seconds instead
        // of hanging the whole run.
        var start = Task.Run(() => new SettingsStore(_path));

        Assert.True(start.Wait(TimeSpan.FromSeconds(10)), "reading the pipe should not wait for a writer");
        Assert.Equal(0, start.Result.GetInt("qn_game_level"));
        Assert.Contains(SettingsLines(), e => e.Level == LogLevel.Error && e.Message.Contains("named pipe"));
    }

    // The file as another program sees it, or null while there is none.
    private string? OnDisk() => File.Exists(_path) ? File.ReadAllText(_path) : null;

    // Waits in real time for the background writer, bounded generously for a loaded machine.
    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds returns without
        // sleeping. Otherwise it is polled every 10 ms and fails with the given text after 20 s.
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"{what} within 20 s");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void A_change_reaches_the_disk_by_itself_and_the_game_never_waits_for_the_write()
    {
        using var store = new SettingsStore(_path, TimeSpan.FromMilliseconds(20));
        store.SetString("_ModeSelectionKey", "Night");
        // Save is not called, so the text can reach the file just through the background writer.
        // Comparing with true also covers a null from a file that does not exist yet.
        WaitFor(() => OnDisk()?.Contains("\"Night\"") == true, "the mode should reach the file");
        Assert.False(store.HasUnsavedChanges);

        // Another copy holds the file's lock, so the writer is stuck; the game's reads and writes go on.
        using (new FileStream(_path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            store.SetFloat("maxscore", 30f);
            // Five times the 20 ms delay, so the writer is due and meets the lock before the loop
            // starts.
            Thread.Sleep(100);
            // Each value must be readable at once while the file stays locked; a setter that
            // waited for the write would get stuck here.
            for (int i = 1; i <= 100; i++)
            {
                store.SetInt("Time", i);
                Assert.Equal(i, store.GetInt("Time"));
            }
            Assert.True(store.HasUnsavedChanges);
            // The lock is still held, so the new score must not have reached the file.
            Assert.DoesNotContain("maxscore", OnDisk());
        }

        // Disposing the stream has released the lock. Each poll opens a new store, and "is var
        // read" names it so both values come from the same load; Time must be 100, the last one
        // set.
        WaitFor(() => new SettingsStore(_path, writeDelay: null) is var read && read.GetFloat("maxscore") == 30f && read.GetInt("Time") == 100,
            "the changes made while the writer waited should follow");
    }

    [Fact]
    public void Changing_a_value_allocates_nothing_once_the_key_exists()
    {
        using var store = new SettingsStore(_path, TimeSpan.FromMilliseconds(5));
        store.SetFloat("maxscore", 1f);
        store.SetString("_ModeSelectionKey", "Day");
        // The keys must exist and the first write must be over before measuring, since adding a
        // key may allocate.
        WaitFor(() => !store.HasUnsavedChanges, "the first write");

        // Counts this thread's allocations alone, so those of the background writer don't matter.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            store.SetFloat("maxscore", i);
            // Alternates between two literals, so the test itself creates no strings inside the
            // measured loop.
            store.SetString("_ModeSelectionKey", i % 2 == 0 ? "Day" : "Night");
            _ = store.GetFloat("maxscore");
            // Pauses at 0, 50, 100 and 150, each four times the 5 ms write delay.
            if (i % 50 == 0)
            {
                // Let the writer take its turns, so the frames measured include ones that arm it again.
                Thread.Sleep(20);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<bool, bool> QuitOrders => new()
    {
        // the copy with the higher best quits last, the copies write by themselves while they run
        { true, false },
        { false, false },
        { true, true },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(QuitOrders))]
    public void Two_copies_on_one_folder_keep_the_higher_best_score_whichever_quits_last(bool higherQuitsLast, bool writeWhileRunning)
    {
        TimeSpan? delay = writeWhileRunning ? TimeSpan.FromMilliseconds(10) : null;
        // Both copies open before either has written, so neither starts out knowing the other's
        // score.
        using var high = new SettingsStore(_path, delay);
        using var low = new SettingsStore(_path, delay);
        high.SetKeyRule("maxscore", SettingsKeyRule.KeepHighest);
        low.SetKeyRule("maxscore", SettingsKeyRule.KeepHighest);

        high.SetFloat("maxscore", 30f);
        low.SetFloat("maxscore", 10f);
        low.SetString("_ModeSelectionKey", "Night");
        if (writeWhileRunning)
        {
            WaitFor(() => !high.HasUnsavedChanges && !low.HasUnsavedChanges, "both copies should write");
        }
        // With higherQuitsLast false the low copy saves last, and its 10 must not replace the 30
        // already in the file.
        var (first, last) = higherQuitsLast ? (low, high) : (high, low);
        Assert.True(first.Save());
        Assert.True(last.Save());

        var restarted = new SettingsStore(_path, writeDelay: null);
        Assert.Equal(30f, restarted.GetFloat("maxscore"));
        // The lower copy loses just the score: its other value still has to arrive.
        Assert.Equal("Night", restarted.GetString("_ModeSelectionKey"));
        // The lower copy takes the higher best over once it meets it in the file.
        low.Save();
        Assert.Equal(30f, low.GetFloat("maxscore"));
    }

    [Theory]
    // The file's time, this copy's, what the file keeps: the faster, with no time (0, less, NaN) beaten by any.
    [InlineData(30f, 40f, 30f)]
    [InlineData(40f, 30f, 30f)]
    [InlineData(0f, 40f, 40f)]
    [InlineData(-5f, 40f, 40f)]
    [InlineData(float.NaN, 40f, 40f)]
    [InlineData(30f, 0f, 30f)]
    [InlineData(30f, float.NaN, 30f)]
    public void Two_copies_on_one_folder_keep_the_lower_best_time_whichever_writes_last(float first, float last, float kept)
    {
        // Both stores open on a missing file, so the late one learns of the early time no sooner
        // than its own save.
        using var early = new SettingsStore(_path, writeDelay: null);
        using var late = new SettingsStore(_path, writeDelay: null);
        early.SetKeyRule("besttime_1_Day", SettingsKeyRule.KeepLowest);
        late.SetKeyRule("besttime_1_Day", SettingsKeyRule.KeepLowest);
        early.SetFloat("besttime_1_Day", first);
        Assert.True(early.Save());
        late.SetFloat("besttime_1_Day", last);
        Assert.True(late.Save());

        // For 30 and then 40, the later save meets 30 in the file and keeps it. For NaN and then
        // 40, the file holds no real time, so 40 goes in.
        Assert.Equal(kept, new SettingsStore(_path, writeDelay: null).GetFloat("besttime_1_Day"));
        // The late copy's memory takes the kept value too, so it does not go on showing a slower
        // time than the file.
        Assert.Equal(kept, late.GetFloat("besttime_1_Day"));
    }

    [Fact]
    public void A_best_score_still_rises_and_can_still_be_deleted()
    {
        var store = new SettingsStore(_path, writeDelay: null);
        store.SetKeyRule("maxscore", SettingsKeyRule.KeepHighest);
        store.SetFloat("maxscore", 10f);
        store.Save();
        store.SetFloat("maxscore", 12.5f);
        store.Save();
        Assert.Equal(12.5f, new SettingsStore(_path).GetFloat("maxscore"));

        // Deletion has to get past the rule: 12.5 is still in the file, and merging it as the
        // highest would bring the key back.
        store.DeleteKey("maxscore");
        store.Save();
        Assert.False(new SettingsStore(_path).HasKey("maxscore"));
    }

    [Fact]
    public void A_run_only_value_is_never_written_and_one_left_in_the_file_is_dropped()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // Plants a value for a key that will be declared run-only, beside an ordinary one that
        // must survive.
        File.WriteAllText(_path, """{ "_CurrentScore": {"type": "float", "value": 7}, "maxscore": {"type": "float", "value": 9} }""");
        var store = new SettingsStore(_path, writeDelay: null);
        // Applying the rule discards the value already loaded from the file, so the 7 is gone
        // before any save.
        store.SetKeyRule("_CurrentScore", SettingsKeyRule.ThisRunOnly);
        Assert.False(store.HasKey("_CurrentScore"));

        store.SetFloat("_CurrentScore", 3f);
        Assert.Equal(3f, store.GetFloat("_CurrentScore"));
        store.Save();

        Assert.DoesNotContain("_CurrentScore", OnDisk());
        Assert.Equal(9f, new SettingsStore(_path).GetFloat("maxscore"));
        // Saving leaves the run's own value in memory, although it is kept out of the file.
        Assert.Equal(3f, store.GetFloat("_CurrentScore"));
    }

    [Fact]
    public void A_write_the_disk_refuses_keeps_the_old_file_whole_and_lands_once_the_disk_allows()
    {
        using var store = new SettingsStore(_path, TimeSpan.FromMilliseconds(10));
        store.SetFloat("maxscore", 12f);
        WaitFor(() => !store.HasUnsavedChanges, "the first write");
        byte[] saved = File.ReadAllBytes(_path);

        // A folder where this process's temporary file should go makes every write fail before anything is replaced.
        string blocker = $"{_path}.{Environment.ProcessId}.tmp";
        Directory.CreateDirectory(blocker);
        store.SetFloat("maxscore", 40f);
        // Waits for the first refusal, so the next change is made while writing is known to fail.
        WaitFor(() => SettingsLines().Any(e => e.Level == LogLevel.Error), "the refused write should be logged");
        store.SetFloat("maxscore", 41f);
        // Ten times the write delay, which leaves room for further attempts against the blocker.
        Thread.Sleep(100);
        Assert.Equal(saved, File.ReadAllBytes(_path));
        // One error must stand for the whole outage, however many attempts it spans, so the log
        // does not fill up.
        Assert.Single(SettingsLines(), e => e.Level == LogLevel.Error);
        Assert.True(store.HasUnsavedChanges);

        // Neither a set nor a save follows, so the pending 41 can land just by the writer trying
        // again on its own.
        Directory.Delete(blocker);
        WaitFor(() => new SettingsStore(_path, writeDelay: null).GetFloat("maxscore") == 41f, "the value should land once the disk allows");
        Assert.Equal(41f, store.GetFloat("maxscore"));
    }
}
