using System.Text.Json;

namespace Copperhead.Engine.Services;

/// <summary>
/// Reads a server's answer: a JSON object {"entries": {"key": value, ...}} whose values are texts, numbers
/// or flags. Anything else (not JSON, another shape, nested values, too many or too long entries) is
/// refused as a whole with a message saying what is wrong; nothing of a refused answer is kept.
/// </summary>
public static class RemoteConfigAnswer
{
    /// <summary>The most entries an answer may hold.</summary>
    public const int MaxEntries = 512;

    /// <summary>The longest key accepted.</summary>
    public const int MaxKeyLength = 128;

    /// <summary>The longest text value accepted.</summary>
    public const int MaxValueLength = 4096;

    /// <summary>The entries of <paramref name="body"/> as texts, or null with <paramref name="problem"/> saying why not.</summary>
    public static Dictionary<string, string>? Parse(ReadOnlySpan<byte> body, out string problem)
    {
        problem = "";
        JsonDocument document;
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Skip });
            if (!JsonDocument.TryParseValue(ref reader, out var parsed))
            {
                problem = "the answer is empty";
                return null;
            }
            document = parsed;
        }
        catch (JsonException ex)
        {
            problem = "the answer is not JSON (" + FirstLine(ex.Message) + ")";
            return null;
        }
        using (document)
        {
            try
            {
                return Read(document.RootElement, out problem);
            }
            catch (InvalidOperationException)
            {
                // The reader checks the text of a key or value only when it is read: broken UTF-8 or an
                // escaped lone surrogate ("\ud800") cannot become a string.
                problem = "the answer has a key or value that is not valid Unicode text (broken UTF-8 or a lone surrogate)";
                return null;
            }
        }
    }

    private static Dictionary<string, string>? Read(JsonElement root, out string problem)
    {
        problem = "";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            problem = "the answer is not an object with \"entries\" {...}";
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            if (values.Count >= MaxEntries)
            {
                problem = $"the answer has more than {MaxEntries} entries";
                return null;
            }
            if (entry.Name.Length == 0 || entry.Name.Length > MaxKeyLength || entry.Name.Any(char.IsControl))
            {
                problem = $"the answer has a key that is empty, longer than {MaxKeyLength} characters or holds control characters";
                return null;
            }
            string? text = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString(),
                JsonValueKind.Number => entry.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => null,
            };
            if (text is null)
            {
                problem = $"the entry \"{entry.Name}\" is not a text, a number or true/false";
                return null;
            }
            if (text.Length > MaxValueLength)
            {
                problem = $"the entry \"{entry.Name}\" is longer than {MaxValueLength} characters";
                return null;
            }
            if (!values.TryAdd(entry.Name, text))
            {
                problem = $"the entry \"{entry.Name}\" appears twice";
                return null;
            }
        }
        return values;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
