using Copperhead.App;
using Copperhead.Engine.Rendering;

namespace Copperhead.App.Tests;

/// <summary>The resolution list made from the modes a display reports: each size once, within the monitor, smallest first.</summary>
public class DisplayModesTests
{
    private static string Text(Resolution[] list) => string.Join(" ", list.Select(r => $"{r.Width}x{r.Height}@{r.RefreshRate}"));

    [Theory]
    // Repeated sizes (two rates, two outputs) are one entry at the highest rate; sorted smallest first.
    [InlineData("1920x1080@60 1280x720@60 1920x1080@144 800x600@75 1280x720@50", 1920, 1080, 60, "800x600@75 1280x720@60 1920x1080@144")]
    // Larger than the monitor (a second, bigger screen) is left out, in width or in height alone.
    [InlineData("2560x1440@60 1920x1200@60 1920x1080@60 1024x768@60", 1920, 1080, 60, "1024x768@60 1920x1080@60")]
    // A virtual display's modes carry no rate: they take the monitor's.
    [InlineData("1280x720@0", 1280, 720, 60, "1280x720@60")]
    // The monitor's size unknown: the modes as reported, uncapped.
    [InlineData("3840x2160@30 1280x720@60", 0, 0, 0, "1280x720@60 3840x2160@30")]
    // Nothing reported (not X11, no XRandR): common sizes up to the monitor's own, which comes last.
    [InlineData("", 1280, 720, 60, "800x600@60 1280x720@60")]
    [InlineData("", 1600, 900, 75, "800x600@75 1024x768@75 1280x720@75 1366x768@75 1600x900@75")]
    [InlineData("", 1700, 1000, 60, "800x600@60 1024x768@60 1280x720@60 1366x768@60 1600x900@60 1700x1000@60")]
    // Nothing within the monitor either: the fallback as above.
    [InlineData("0x0@60 2560x1440@60", 1280, 720, 60, "800x600@60 1280x720@60")]
    public void The_list_is_the_displays_sizes_once_each_within_the_monitor(string offered, int w, int h, int hz, string expected)
    {
        var modes = offered.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();
        Assert.Equal(expected, Text(DisplayModes.Build(modes, w, h, hz)));
    }

    private static Resolution Parse(string text)
    {
        var at = text.Split('@');
        var size = at[0].Split('x');
        return new Resolution(int.Parse(size[0]), int.Parse(size[1]), int.Parse(at[1]));
    }
}
