using System.Globalization;
using Xunit.Abstractions;

namespace Copperhead.App.Tests;

/// <summary>
/// The menu's and the range's sounds heard through a sound server of the test's own: a click, a reload and
/// a weapon switch each stand out of what was heard just before. The keys are sent by the clock and the
/// sound is measured from when they were sent, so these run with the other tests that go by the clock.
/// Skips where there is no display, no xdotool or no PulseAudio.
/// </summary>
[Collection(FrameTimingCollection.Name)]
public class MenuSoundWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_menu_click_a_reload_and_a_weapon_switch_each_sound_as_a_peak()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(LiveApp.XdotoolInstalled(), "xdotool is not installed");
        Skip.IfNot(PulseNullSink.Installed(), "PulseAudio (pulseaudio, parec) is not installed");
        using var sink = PulseNullSink.Start();
        var peaks = new List<(string What, double Gain)>();
        using (var menu = LiveApp.Start(sink.Environment, "1280x720", "--scene", "Menu"))
        {
            menu.Xdo("windowfocus", "--sync", menu.Window);
            menu.WaitFrames(30);
            double at = sink.Seconds;
            Click(menu, 570, 346);
            Thread.Sleep(800);
            peaks.Add(("menu click", Peak(sink, at)));
        }
        using (var range = LiveApp.Start(sink.Environment, "1280x720", "--scene", "TestRange"))
        {
            range.Xdo("windowfocus", "--sync", range.Window);
            range.WaitUntil(f => f.GetValueOrDefault("weapons.held") == "AssaultRifle", "the rifle in hand");
            range.Xdo("mousemove", "--window", range.Window, "640", "360", "click", "1");
            range.WaitFrames(20);
            range.Xdo("click", "1");
            Thread.Sleep(1500);
            double reload = sink.Seconds;
            range.Xdo("key", "r");
            Thread.Sleep(2500);
            double change = sink.Seconds;
            range.Xdo("key", "2");
            Thread.Sleep(800);
            peaks.Add(("reload", Peak(sink, reload)));
            peaks.Add(("weapon switch", Peak(sink, change)));
        }
        foreach (var (what, gain) in peaks)
        {
            output.WriteLine($"{what}: {gain.ToString("F1", CultureInfo.InvariantCulture)} dB over the half second before");
        }
        Assert.All(peaks, p => Assert.True(p.Gain >= 6, $"the {p.What} should stand at least 6 dB over what was heard before it, not {p.Gain:F1} dB"));
    }

    private static void Click(LiveApp app, int x, int y) =>
        app.Xdo("mousemove", "--window", app.Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.1", "click", "1");

    private static double Peak(PulseNullSink sink, double at)
    {
        var (left, right) = sink.Read();
        double before = PulseNullSink.LoudestRms(left, right, at - 0.65, at - 0.1, 0.03);
        double after = PulseNullSink.LoudestRms(left, right, at - 0.05, at + 0.6, 0.03);
        if (double.IsNegativeInfinity(before))
        {
            before = -120;
        }
        return after - before;
    }
}
