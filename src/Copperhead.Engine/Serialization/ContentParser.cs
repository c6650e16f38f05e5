/*
 * Turns JSON text into a tree of nodes in one recursive pass. Parse encodes the text as UTF-8,
 * indexes where its lines start, then hands a single forward-only reader by reference to
 * ReadValue, which calls itself for list items and member values. Each node gets its line by
 * looking up the reader's byte position in the LineMap. Syntax errors, repeated keys and trailing
 * text all surface as SceneLoadException.
 */
using System.Text;
using System.Text.Json;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>Reads content JSON (comments and trailing commas allowed) into <see cref="ContentNode"/>s with line numbers.</summary>
public static class ContentParser
{
    /// <summary>
    /// MaxDepth also bounds the recursion in ReadValue: deeper nesting makes the reader throw
    /// JsonException before the stack grows further.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>Parses a whole file's text; a syntax error throws <see cref="SceneLoadException"/> naming the file and line.</summary>
    public static ContentNode Parse(string text, string fileName)
    {
        var bytes = Encoding.UTF8.GetBytes(text ?? "");
        // A leading byte order mark is not JSON and the reader would reject it, so reading starts
        // behind it. The line map still covers all the bytes, which is why start is added to each
        // reader position.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var lines = new LineMap(bytes);
        var reader = new Utf8JsonReader(bytes.AsSpan(start), Options);
        try
        {
            if (!reader.Read())
            {
                throw new SceneLoadException($"{fileName}: the file is empty");
            }
            var root = ReadValue(ref reader, lines, start, fileName);
            // This second Read makes the reader go over the rest of the text; without it, content
            // after the first value would pass unnoticed.
            if (reader.Read())
            {
                throw new SceneLoadException($"{fileName} line {lines.LineOf(start + (int)reader.TokenStartIndex)}: more text after the end of the file's value");
            }
            return root;
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            throw new SceneLoadException($"{fileName} line {line}: not valid JSON ({FirstSentence(ex.Message)})", ex);
        }
        catch (InvalidOperationException ex)
        {
            // GetString throws this for escapes that form no valid text, such as a lone surrogate;
            // it carries no line number.
            throw new SceneLoadException($"{fileName}: not valid JSON ({FirstSentence(ex.Message)})", ex);
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, LineMap lines, int offset, string fileName)
    {
        // Taken before any child is read, because the reader then moves on and its token position
        // with it.
        int line = lines.LineOf(offset + (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return ContentNode.Null(line);
            case JsonTokenType.True:
                return ContentNode.Of(true, line);
            case JsonTokenType.False:
                return ContentNode.Of(false, line);
            case JsonTokenType.Number:
                return ContentNode.OfNumber(Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray()), line);
            case JsonTokenType.String:
                return ContentNode.Of(reader.GetString() ?? "", line);
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                // A nested list's end token is consumed by its own recursive call, so the one seen
                // here closes this list.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, lines, offset, fileName));
                }
                return ContentNode.OfList(items, line);
            }
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, ContentNode>>();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string key = reader.GetString() ?? "";
                    int keyLine = lines.LineOf(offset + (int)reader.TokenStartIndex);
                    // Keys compare by exact case. ContentNode's indexer returns the first match,
                    // so a repeated key would otherwise be silently ignored.
                    if (!seen.Add(key))
                    {
                        throw new SceneLoadException($"{fileName} line {keyLine}: the key \"{key}\" appears twice in one object");
                    }
                    // Steps from the key to its value, since ReadValue expects the reader to stand
                    // on the value's first token.
                    reader.Read();
                    members.Add(new(key, ReadValue(ref reader, lines, offset, fileName)));
                }
                return ContentNode.OfObject(members, line);
            }
            default:
                throw new SceneLoadException($"{fileName} line {line}: unexpected {reader.TokenType}");
        }
    }

    private sealed class LineMap
    {
        private readonly List<int> _starts = new() { 0 };

        public LineMap(byte[] bytes)
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    _starts.Add(i + 1);
                }
            }
        }

        public int LineOf(int offset)
        {
            int i = _starts.BinarySearch(offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
