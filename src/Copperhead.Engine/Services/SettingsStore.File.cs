using System.Globalization;
using System.Security;
using System.Text.Json;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

// Reading and writing the settings file. The file is a JSON object of key -> {"type": ..., "value": ...}
// with the types "int", "float" and "string"; floats that JSON cannot hold (NaN, infinities) are written
// as strings.
public sealed partial class SettingsStore
{
    private const string TemporarySuffix = ".tmp";
    private const string LockSuffix = ".lock";
    private const int MaxProblemsReported = 3;
    private const long MaxFileBytes = 16L * 1024 * 1024;

    // A temporary file older than this belongs to no save in progress, whoever wrote it.
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);

    // Stores of one process that share a file take turns; other processes are kept out by the lock file.
    private static readonly object FileGate = new();

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    /// <summary>
    /// Writes the values to <see cref="FilePath"/> now, through a temporary file and a rename, creating the
    /// folder if needed. Keys this store changed since it loaded or last wrote replace those in the file
    /// (a best score only if it is higher); the others keep what the file holds now (another copy of the
    /// game may have saved them), and this store takes them over. Returns false (and logs an error) when
    /// the disk refuses; the values stay in memory and the old file stays as it was. Never throws. A
    /// memory-only store has nothing to write.
    /// </summary>
    public bool Save() => Write(background: false);

    private bool Write(bool background)
    {
        if (FilePath is null)
        {
            return true;
        }

        string temporary = TemporaryPath();
        // One write at a time in this process, each from its own snapshot, so an older one never lands last.
        lock (FileGate)
        {
            Snapshot snapshot;
            lock (_gate)
            {
                if (background && _changed.Count == 0 && !_clearedAll)
                {
                    return true;
                }

                snapshot = TakeSnapshot();
            }

            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                using FileStream? fileLock = AcquireLock();
                Dictionary<string, SettingsValue> merged = MergeWithFile(snapshot);
                byte[] contents = Serialize(merged);
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(contents);
                    // Rename does not flush: the bytes must be on the disk before they replace the old file.
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temporary, FilePath, overwrite: true);
                Adopt(merged);
                _reportedBackgroundFailure = false;
                return true;
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                GiveBack(snapshot);
                ReportFailure(ex, background);
                TryDelete(temporary);
                return false;
            }
        }
    }

    /// <summary>
    /// Replaces the values in memory with those in <see cref="FilePath"/> (none if the file is missing).
    /// A damaged file is moved aside with a warning and its readable entries are kept, each damaged entry
    /// starting from its default; temporary files left by interrupted saves are removed, since the last
    /// finished save is the file itself. Never throws.
    /// </summary>
    public void Load()
    {
        lock (_gate)
        {
            _values.Clear();
            _changed.Clear();
            _clearedAll = false;
        }

        if (FilePath is null)
        {
            return;
        }

        bool damaged;
        lock (FileGate)
        {
            RemoveUnfinishedSaves();
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
            {
                return;
            }

            if (!SafeFile.TryReadBytes(FilePath, MaxFileBytes, out byte[] contents, out string? unreadable))
            {
                if (unreadable == SafeFile.NotAFile)
                {
                    Log.WriteTo(_log, LogLevel.Error, $"Settings: could not read {FilePath}: it {unreadable}; starting from the default values");
                }
                else
                {
                    // A file that cannot be read is kept aside, so that the next save does not replace it.
                    SetAsideDamagedFile([$"it {unreadable}"]);
                }
                return;
            }

            var problems = new List<string>();
            Dictionary<string, SettingsValue> entries = ReadEntries(contents, problems);
            lock (_gate)
            {
                foreach (var (key, value) in entries)
                {
                    if (RuleOf(key) != SettingsKeyRule.ThisRunOnly)
                    {
                        _values[key] = value;
                    }
                }

                damaged = problems.Count > 0;
                if (damaged)
                {
                    // Put the entries that were fine back in place so the next run finds them without the damage.
                    _changed.UnionWith(_values.Keys);
                }
            }

            if (damaged)
            {
                SetAsideDamagedFile(problems);
            }
        }

        if (damaged && HasKeys())
        {
            Save();
        }
    }

    private bool HasKeys()
    {
        lock (_gate)
        {
            return _values.Count > 0;
        }
    }

    /// <summary>What a write puts on the disk: the file's entries as they are now, with the snapshot's changes on top.</summary>
    private Dictionary<string, SettingsValue> MergeWithFile(Snapshot snapshot)
    {
        Dictionary<string, SettingsValue>? onDisk = null;
        if (!snapshot.ClearedAll && File.Exists(FilePath) && SafeFile.TryReadBytes(FilePath!, MaxFileBytes, out byte[] contents, out _))
        {
            var problems = new List<string>();
            onDisk = ReadEntries(contents, problems);
            if (problems.Count > 0)
            {
                // Damaged since this store read it: what the damage hides is taken from memory, not lost.
                foreach (var (key, value) in snapshot.Values)
                {
                    onDisk.TryAdd(key, value);
                }
            }
        }

        Dictionary<string, SettingsValue> merged;
        if (onDisk is null)
        {
            // Nothing readable to keep: this store's values are the whole story.
            merged = new Dictionary<string, SettingsValue>(snapshot.Values, StringComparer.Ordinal);
        }
        else
        {
            merged = onDisk;
            foreach (string key in snapshot.Changed)
            {
                if (!snapshot.Values.TryGetValue(key, out SettingsValue value))
                {
                    merged.Remove(key);
                }
                else if (!(merged.TryGetValue(key, out SettingsValue there) && FileBeats(Rule(snapshot, key), there, value)))
                {
                    merged[key] = value;
                }
            }
        }

        foreach (var (key, rule) in snapshot.Rules)
        {
            if (rule == SettingsKeyRule.ThisRunOnly)
            {
                merged.Remove(key);
            }
        }

        return merged;
    }

    private static SettingsKeyRule Rule(Snapshot snapshot, string key) =>
        snapshot.Rules.TryGetValue(key, out SettingsKeyRule rule) ? rule : SettingsKeyRule.Plain;

    // Whether the file's value is kept over this copy's: a higher best score, a lower best time.
    private static bool FileBeats(SettingsKeyRule rule, SettingsValue there, SettingsValue mine) => rule switch
    {
        SettingsKeyRule.KeepHighest => IsHigher(there, mine),
        SettingsKeyRule.KeepLowest => IsFaster(there, mine),
        _ => false,
    };

    // Whether the file's time beats this copy's: a lower one above zero; zero, less or NaN is no time and
    // beats nothing. Values of another type are not compared (this copy's wins).
    private static bool IsFaster(SettingsValue there, SettingsValue mine)
    {
        if (there.Kind != mine.Kind)
        {
            return false;
        }

        return there.Kind switch
        {
            SettingsKind.Int => there.Int > 0 && (mine.Int <= 0 || there.Int < mine.Int),
            SettingsKind.Float => there.Float > 0f && !(mine.Float > 0f && mine.Float <= there.Float),
            _ => false,
        };
    }

    // Whether the file's number beats this copy's; a NaN never beats anything, and values of another type
    // are not compared (this copy's wins).
    private static bool IsHigher(SettingsValue there, SettingsValue mine)
    {
        if (there.Kind != mine.Kind)
        {
            return false;
        }

        return there.Kind switch
        {
            SettingsKind.Int => there.Int > mine.Int,
            SettingsKind.Float => there.Float > mine.Float || (float.IsNaN(mine.Float) && !float.IsNaN(there.Float)),
            _ => false,
        };
    }

    // After a write: keys not changed since its snapshot take what the file now holds (another copy's
    // values, a higher best score); keys changed meanwhile keep this copy's value for the next write.
    private void Adopt(Dictionary<string, SettingsValue> written)
    {
        lock (_gate)
        {
            _snapshotsInFlight--;
            if (_clearedAll)
            {
                return;
            }

            foreach (var (key, value) in written)
            {
                if (!_changed.Contains(key))
                {
                    _values[key] = value;
                }
            }

            List<string>? gone = null;
            foreach (string key in _values.Keys)
            {
                if (!written.ContainsKey(key) && !_changed.Contains(key) && RuleOf(key) != SettingsKeyRule.ThisRunOnly)
                {
                    (gone ??= new List<string>()).Add(key);
                }
            }

            if (gone is not null)
            {
                foreach (string key in gone)
                {
                    _values.Remove(key);
                }
            }
        }
    }

    /// <summary>
    /// The entries of a settings file's bytes. Whatever cannot be read is named in <paramref name="problems"/>
    /// and left out; a file whose JSON is broken gives back every entry that still reads on its own.
    /// </summary>
    private static Dictionary<string, SettingsValue> ReadEntries(byte[] contents, List<string> problems)
    {
        var values = new Dictionary<string, SettingsValue>(StringComparer.Ordinal);
        // A byte-order mark is how some editors start a UTF-8 file: it says nothing about the settings.
        var bytes = contents.AsMemory(SafeFile.HasUtf8Mark(contents) ? 3 : 0);
        if (bytes.IsEmpty)
        {
            problems.Add("the file is empty");
            return values;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReadOptions);
        }
        catch (JsonException ex)
        {
            int salvaged = Salvage(bytes.Span, values);
            problems.Add($"it is not valid JSON ({ex.Message}); {salvaged} entr{(salvaged == 1 ? "y" : "ies")} could still be read");
            return values;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"expected a JSON object of settings but found {Describe(document.RootElement.ValueKind)}");
                return values;
            }

            ReadObject(document.RootElement, values, problems);
        }

        return values;
    }

    private static void ReadObject(JsonElement root, Dictionary<string, SettingsValue> into, List<string> problems)
    {
        int position = 0;
        foreach (JsonProperty property in root.EnumerateObject())
        {
            position++;
            string key;
            try
            {
                key = property.Name;
            }
            catch (InvalidOperationException)
            {
                problems.Add($"entry {position}: its key is not valid text (broken UTF-8 or a lone surrogate)");
                continue;
            }

            if (!IsValidText(key))
            {
                problems.Add($"entry {position}: its key is not valid text (a lone surrogate)");
                continue;
            }

            if (TryReadEntry(property.Value, out SettingsValue value, out string? problem))
            {
                into[key] = value;
            }
            else
            {
                problems.Add($"key \"{key}\": {problem}");
            }
        }
    }

    private static bool TryReadEntry(JsonElement entry, out SettingsValue value, out string? problem)
    {
        value = default;
        problem = null;
        try
        {
            return TryReadEntryValue(entry, out value, out problem);
        }
        catch (InvalidOperationException)
        {
            problem = "its text is not valid (broken UTF-8 or a lone surrogate)";
            return false;
        }
    }

    private static bool TryReadEntryValue(JsonElement entry, out SettingsValue value, out string? problem)
    {
        value = default;
        problem = null;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out JsonElement type)
            || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out JsonElement raw))
        {
            problem = "expected {\"type\": ..., \"value\": ...}";
            return false;
        }

        switch (type.GetString())
        {
            case "int":
                if (raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int intValue))
                {
                    value = SettingsValue.Of(intValue);
                    return true;
                }

                problem = "an int needs a whole number between -2147483648 and 2147483647";
                return false;
            case "float":
                if (TryReadFloat(raw, out float floatValue))
                {
                    value = SettingsValue.Of(floatValue);
                    return true;
                }

                problem = "a float needs a number";
                return false;
            case "string":
                if (raw.ValueKind == JsonValueKind.String && raw.GetString() is { } text && IsValidText(text))
                {
                    value = SettingsValue.Of(text);
                    return true;
                }

                problem = raw.ValueKind == JsonValueKind.String ? "its text is not valid (a lone surrogate)" : "a string needs a text value";
                return false;
            default:
                problem = $"unknown type \"{Printable(type.GetString() ?? "")}\" (expected int, float or string)";
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement raw, out float value)
    {
        if (raw.ValueKind == JsonValueKind.Number)
        {
            return raw.TryGetSingle(out value) && float.IsFinite(value);
        }

        if (raw.ValueKind == JsonValueKind.String)
        {
            string? text = raw.GetString();
            if (text is "NaN" or "Infinity" or "-Infinity")
            {
                value = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
                return true;
            }
        }

        value = 0f;
        return false;
    }

    private static byte[] Serialize(Dictionary<string, SettingsValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                WriteEntry(writer, key, values[key]);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, SettingsValue value)
    {
        // The writer puts a replacement character for a lone surrogate, so no text can stop the save.
        writer.WriteStartObject(key);
        switch (value.Kind)
        {
            case SettingsKind.Int:
                writer.WriteString("type", "int");
                writer.WriteNumber("value", value.Int);
                break;
            case SettingsKind.Float:
                writer.WriteString("type", "float");
                if (float.IsFinite(value.Float))
                {
                    // The writer uses the shortest text that reads back to the same float.
                    writer.WriteNumber("value", value.Float);
                }
                else
                {
                    writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                }

                break;
            default:
                writer.WriteString("type", "string");
                writer.WriteString("value", value.String);
                break;
        }

        writer.WriteEndObject();
    }

    private static bool IsValidText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Text for a log line: control characters and lone surrogates escaped, so a line stays one line.</summary>
    private static string Printable(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private void SetAsideDamagedFile(List<string> problems)
    {
        string path = FilePath!;
        string what = string.Join("; ", problems.Take(MaxProblemsReported).Select(Printable));
        if (problems.Count > MaxProblemsReported)
        {
            what += $"; and {problems.Count - MaxProblemsReported} more";
        }

        string aside = DamagedName(path);
        try
        {
            File.Move(path, aside);
            Log.WriteTo(_log, LogLevel.Warning, $"Settings: {path} is damaged: {what}. It was moved to {aside}; the damaged values start from their defaults");
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.WriteTo(_log, LogLevel.Warning, $"Settings: {path} is damaged: {what}. It could not be moved aside ({ex.Message}); the damaged values start from their defaults");
        }
    }

    private static string DamagedName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{path}.damaged-{stamp}-{n}";
        }

        return candidate;
    }

    /// <summary>This process's temporary file: "settings.json.&lt;process id&gt;.tmp", so copies never share one.</summary>
    private string TemporaryPath() => $"{FilePath}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{TemporarySuffix}";

    /// <summary>
    /// Removes temporary files of saves that can no longer finish: this process's own, those of processes
    /// that have ended and any older than a save could take. Another running copy's save is left alone.
    /// </summary>
    private void RemoveUnfinishedSaves()
    {
        string path = FilePath!;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }

        string prefix = Path.GetFileName(path) + ".";
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, prefix + "*" + TemporarySuffix);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.WriteTo(_log, LogLevel.Warning, $"Settings: could not look for unfinished saves in {folder}: {ex.Message}");
            return;
        }

        foreach (string temporary in candidates)
        {
            string middle = Path.GetFileName(temporary)[prefix.Length..^TemporarySuffix.Length];
            bool unowned = middle.Length == 0 || !int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                || pid == Environment.ProcessId || !IsRunning(pid);
            if (unowned || IsStale(temporary))
            {
                Log.WriteTo(_log, LogLevel.Info, $"Settings: removed {temporary} left by an interrupted save; {path} holds the last finished save");
                TryDelete(temporary);
            }
        }

        string legacy = path + TemporarySuffix;
        if (File.Exists(legacy))
        {
            Log.WriteTo(_log, LogLevel.Info, $"Settings: removed {legacy} left by an interrupted save; {path} holds the last finished save");
            TryDelete(legacy);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    private static bool IsStale(string path)
    {
        try
        {
            return DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleTemporaryAge;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            return false;
        }
    }

    /// <summary>
    /// Holds the lock file beside the settings while a save reads, merges and replaces the file, so two
    /// copies saving at once cannot lose each other's keys. The lock ends with the process, so a copy that
    /// crashed never blocks the next. After a few seconds without it the save goes on unlocked.
    /// </summary>
    private FileStream? AcquireLock()
    {
        string lockPath = FilePath + LockSuffix;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LockWait)
            {
                Thread.Sleep(10);
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Log.WriteTo(_log, LogLevel.Warning, $"Settings: could not lock {lockPath} ({ex.Message}); saving without it");
                return null;
            }
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.WriteTo(_log, LogLevel.Warning, $"Settings: could not remove {path}: {ex.Message}");
        }
    }

    private static bool IsFileProblem(Exception ex)
    {
        return ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or SecurityException;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
