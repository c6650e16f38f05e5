using System.Text;

namespace Copperhead.App;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts drawn, so that a HUD drawing the same texts every frame
/// allocates nothing (Raylib-cs would convert each string on each call). Bounded: cleared when it grows large.
/// </summary>
internal sealed class TextCache
{
    private const int Limit = 4096;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }
        if (_utf8.Count >= Limit)
        {
            _utf8.Clear();
        }
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }
}
