using System.Text;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// The frame-time counter a player can switch on: the mean real frame time of the last quarter second in
/// milliseconds, at the screen's top right. Its text is written into a kept buffer, so it allocates nothing.
/// </summary>
internal sealed class FrameTimeCounter
{
    private const float Period = 0.25f;
    private const int FontSize = 18;

    private readonly byte[] _text = new byte[32];
    private float _sum;
    private int _frames;
    private float _shown = -1f;

    /// <summary>The mean shown now, in milliseconds (negative before the first quarter second).</summary>
    public float ShownMilliseconds => _shown;

    /// <summary>The text drawn ("16.7 ms").</summary>
    public string Text => Encoding.ASCII.GetString(_text, 0, Array.IndexOf(_text, (byte)0));

    /// <summary>Adds a frame's real time in seconds.</summary>
    public void Observe(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            return;
        }
        _sum += seconds;
        _frames++;
        if (_sum >= Period || _shown < 0f)
        {
            _shown = _sum / _frames * 1000f;
            _sum = 0f;
            _frames = 0;
            Write(_shown);
        }
    }

    /// <summary>Draws the counter; call inside the drawing pair.</summary>
    public unsafe void Draw()
    {
        int width = Raylib.GetScreenWidth();
        fixed (byte* p = _text)
        {
            int textWidth = Raylib.MeasureText((sbyte*)p, FontSize);
            Raylib.DrawRectangle(width - textWidth - 16, 4, textWidth + 12, FontSize + 8, new Color(0, 0, 0, 150));
            Raylib.DrawText((sbyte*)p, width - textWidth - 10, 8, FontSize, Color.White);
        }
    }

    private void Write(float milliseconds)
    {
        Span<char> chars = stackalloc char[24];
        milliseconds = Math.Min(milliseconds, 99999f);
        milliseconds.TryFormat(chars, out int n, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        " ms".AsSpan().CopyTo(chars[n..]);
        n += 3;
        int bytes = Encoding.ASCII.GetBytes(chars[..n], _text);
        _text[bytes] = 0;
    }
}
