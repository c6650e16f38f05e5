using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Copperhead.Engine.Services;

// Reading back what is left of a settings file whose JSON is broken (a flipped bit, a cut-off write by
// another program): every entry that still reads on its own is kept, so one damaged entry costs only itself.
public sealed partial class SettingsStore
{
    private static readonly Regex EntryPattern = new(
        """
        "(?<key>(?:[^"\\\r\n]|\\.)*)"\s*:\s*(?<entry>\{\s*"type"\s*:\s*"(?:[^"\\\r\n]|\\.)*"\s*,\s*"value"\s*:\s*(?:"(?:[^"\\\r\n]|\\.)*"|[-+0-9.eE]+)\s*\})
        """.Trim(),
        RegexOptions.CultureInvariant,
        TimeSpan.FromSeconds(2));

    /// <summary>Adds every entry of the broken file that reads on its own; returns how many.</summary>
    private static int Salvage(ReadOnlySpan<byte> bytes, Dictionary<string, SettingsValue> into)
    {
        string text = Encoding.UTF8.GetString(bytes);
        int found = 0;
        try
        {
            foreach (Match match in EntryPattern.Matches(text))
            {
                string fragment = "{\"" + match.Groups["key"].Value + "\": " + match.Groups["entry"].Value + "}";
                // Text that was not UTF-8 reads back as replacement characters: such an entry is damaged.
                if (fragment.Contains('\uFFFD', StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    using var document = JsonDocument.Parse(fragment, ReadOptions);
                    var problems = new List<string>();
                    int before = into.Count;
                    ReadObject(document.RootElement, into, problems);
                    found += problems.Count == 0 && into.Count > before ? 1 : 0;
                }
                catch (JsonException)
                {
                    // This entry is the damaged one.
                }
            }
        }
        catch (RegexMatchTimeoutException)
        {
            // What was found so far is kept.
        }

        return found;
    }
}
