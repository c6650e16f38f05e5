using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// The resolutions the options and the in-game menu offer: the sizes the display reports, each once and
/// none larger than the monitor, smallest first; where the display reports none, common sizes up to the
/// monitor's own, which comes last.
/// </summary>
internal static class DisplayModes
{
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    /// <summary>
    /// The list from <paramref name="offered"/> (the display's modes, in any order, repeated sizes allowed),
    /// kept within the monitor's <paramref name="monitorWidth"/> x <paramref name="monitorHeight"/> when that
    /// is known. A size offered at several rates keeps the highest; a mode without a rate (a virtual
    /// display's) takes the monitor's <paramref name="monitorHz"/>.
    /// </summary>
    public static Resolution[] Build(IReadOnlyList<Resolution> offered, int monitorWidth, int monitorHeight, int monitorHz)
    {
        bool capped = monitorWidth > 0 && monitorHeight > 0;
        var best = new Dictionary<(int, int), int>();
        foreach (var mode in offered)
        {
            if (mode.Width < 1 || mode.Height < 1 || (capped && (mode.Width > monitorWidth || mode.Height > monitorHeight)))
            {
                continue;
            }
            int hz = mode.RefreshRate > 0 ? mode.RefreshRate : System.Math.Max(monitorHz, 0);
            var size = (mode.Width, mode.Height);
            if (!best.TryGetValue(size, out int kept) || hz > kept)
            {
                best[size] = hz;
            }
        }
        if (best.Count == 0)
        {
            return capped ? Common(monitorWidth, monitorHeight, monitorHz) : [];
        }
        var list = new List<Resolution>(best.Count);
        foreach (var ((w, h), hz) in best)
        {
            list.Add(new Resolution(w, h, hz));
        }
        list.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return [.. list];
    }

    /// <summary>Common sizes that fit the monitor, then the monitor's own.</summary>
    public static Resolution[] Common(int monitorWidth, int monitorHeight, int monitorHz)
    {
        var list = new List<Resolution>();
        foreach (var (w, h) in CommonSizes)
        {
            if (w <= monitorWidth && h <= monitorHeight && !(w == monitorWidth && h == monitorHeight))
            {
                list.Add(new Resolution(w, h, monitorHz));
            }
        }
        list.Add(new Resolution(monitorWidth, monitorHeight, monitorHz));
        return [.. list];
    }
}
