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
    private const int MaxProblemsReported = 3;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    /// <summary>
    /// Writes every value to <see cref="FilePath"/> through a temporary file and a rename, creating the
    /// folder if needed. Returns false (and logs an error) when the disk refuses; the values stay in memory
    /// and the old file stays as it was. Never throws. A memory-only store has nothing to write.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        string temporary = FilePath + TemporarySuffix;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            byte[] contents = Serialize();
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                // Rename does not flush: the bytes must be on the disk before they replace the old file.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.Error($"Settings: could not save {FilePath}: {ex.Message}; the settings are kept in memory");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>
    /// Replaces the values in memory with those in <see cref="FilePath"/> (none if the file is missing).
    /// A damaged file is moved aside with a warning and its readable entries are kept; a temporary file
    /// left by an interrupted save is removed, since the last finished save is the file itself. Never throws.
    /// </summary>
    public void Load()
    {
        _values.Clear();
        HasUnsavedChanges = false;
        if (FilePath is null)
        {
            return;
        }

        RemoveUnfinishedSave();
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] contents;
        try
        {
            contents = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.Error($"Settings: could not read {FilePath}: {ex.Message}; starting from the default values");
            return;
        }

        var problems = new List<string>();
        Parse(contents, problems);
        if (problems.Count == 0)
        {
            return;
        }

        SetAsideDamagedFile(problems);
        if (_values.Count > 0)
        {
            // Put the entries that were fine back in place so the next run finds them without the damage.
            Save();
        }
    }

    private void Parse(byte[] contents, List<string> problems)
    {
        if (contents.Length == 0)
        {
            problems.Add("the file is empty");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(contents, ReadOptions);
        }
        catch (JsonException ex)
        {
            problems.Add($"it is not valid JSON ({ex.Message})");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"expected a JSON object of settings but found {Describe(document.RootElement.ValueKind)}");
                return;
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out SettingsValue value, out string? problem))
                {
                    _values[property.Name] = value;
                }
                else
                {
                    problems.Add($"key \"{property.Name}\": {problem}");
                }
            }
        }
    }

    private static bool TryReadEntry(JsonElement entry, out SettingsValue value, out string? problem)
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
                if (raw.ValueKind == JsonValueKind.String)
                {
                    value = SettingsValue.Of(raw.GetString()!);
                    return true;
                }

                problem = "a string needs a text value";
                return false;
            default:
                problem = $"unknown type \"{type.GetString()}\" (expected int, float or string)";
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

    private byte[] Serialize()
    {
        var keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            foreach (string key in keys)
            {
                WriteEntry(writer, key, _values[key]);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteEntry(Utf8JsonWriter writer, string key, SettingsValue value)
    {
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

    private void SetAsideDamagedFile(List<string> problems)
    {
        string path = FilePath!;
        string what = string.Join("; ", problems.Take(MaxProblemsReported));
        if (problems.Count > MaxProblemsReported)
        {
            what += $"; and {problems.Count - MaxProblemsReported} more";
        }

        string aside = DamagedName(path);
        try
        {
            File.Move(path, aside);
            Log.Warning($"Settings: {path} is damaged: {what}. It was moved to {aside}; the damaged values start from their defaults");
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.Warning($"Settings: {path} is damaged: {what}. It could not be moved aside ({ex.Message}); the damaged values start from their defaults");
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

    private void RemoveUnfinishedSave()
    {
        string temporary = FilePath + TemporarySuffix;
        if (File.Exists(temporary))
        {
            Log.Info($"Settings: removed {temporary} left by an interrupted save; {FilePath} holds the last finished save");
            TryDelete(temporary);
        }
    }

    private static void TryDelete(string path)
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
            Log.Warning($"Settings: could not remove {path}: {ex.Message}");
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
