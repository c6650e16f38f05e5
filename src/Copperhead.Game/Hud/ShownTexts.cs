namespace Copperhead.Game.Hud;

/// <summary>
/// The texts that a HUD element shows for values that come round again (a clock's readings, ammunition
/// counts), kept by what they read: a text is made the first time it is shown (or ahead of time, with
/// <see cref="Get"/> before it is needed) and is the same string every later time, so a reading shown again
/// costs no memory. The element formats into a buffer of its own and hands the characters over; at most
/// <see cref="Limit"/> texts are kept, and past that the kept ones are let go and the cache fills afresh.
/// </summary>
public sealed class ShownTexts
{
    private readonly Dictionary<string, string> _texts;
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _byChars;

    /// <summary>A cache that keeps up to <paramref name="limit"/> texts.</summary>
    public ShownTexts(int limit = 4096)
    {
        Limit = System.Math.Max(1, limit);
        _texts = new Dictionary<string, string>(StringComparer.Ordinal);
        _byChars = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>How many texts are kept at most.</summary>
    public int Limit { get; }

    /// <summary>How many texts are kept now.</summary>
    public int Count => _texts.Count;

    /// <summary>The kept text that reads <paramref name="chars"/>, made and kept first if there is none.</summary>
    public string Get(ReadOnlySpan<char> chars)
    {
        if (_byChars.TryGetValue(chars, out var kept))
        {
            return kept;
        }
        if (_texts.Count >= Limit)
        {
            _texts.Clear();
        }
        var text = new string(chars);
        _texts[text] = text;
        return text;
    }
}
