using System.Globalization;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

// The chosen resolution, kept as "1280x720": none chosen is the window as the game opens it.
public sealed partial class PlayerOptions
{
    /// <summary>The settings store's key for the chosen resolution.</summary>
    public const string ResolutionKey = "options.resolution";

    private Resolution? _resolution;

    /// <summary>The resolution the player chose, or null for the window as the game opens it.</summary>
    public Resolution? Resolution
    {
        get => _resolution;
        set
        {
            if (value is { } r && (r.Width < 1 || r.Height < 1))
            {
                return;
            }
            _resolution = value;
            if (value is { } chosen)
            {
                _store.SetString(ResolutionKey, ResolutionText(chosen));
            }
            else
            {
                _store.DeleteKey(ResolutionKey);
            }
            Version++;
        }
    }

    /// <summary>"1280x720".</summary>
    public static string ResolutionText(Resolution r) =>
        r.Width.ToString(CultureInfo.InvariantCulture) + "x" + r.Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads "1280x720" (sizes 1..16384); false for anything else.</summary>
    public static bool TryParseResolution(string? text, out Resolution resolution)
    {
        resolution = default;
        var parts = (text ?? "").Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 1 || h < 1 || w > 16384 || h > 16384)
        {
            return false;
        }
        resolution = new Resolution(w, h, 0);
        return true;
    }

    private Resolution? ReadResolution()
    {
        if (!_store.HasKey(ResolutionKey))
        {
            return null;
        }
        string text = _store.GetString(ResolutionKey, "");
        if (TryParseResolution(text, out var r))
        {
            return r;
        }
        Log.Warning($"Options: the setting \"{ResolutionKey}\" holds \"{text}\", not a size such as 1280x720; the window keeps the size it opens at");
        return null;
    }
}
