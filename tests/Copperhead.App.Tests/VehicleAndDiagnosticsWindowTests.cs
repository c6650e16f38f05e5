using System.Globalization;
using Copperhead.Tests.Loopback;
using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// The real app: boarding, driving and leaving the range's jeep with scripted keys, and the diagnostics
/// scene's remote configuration panel fetching from a loopback server. Skips where there is no display.
/// </summary>
public class VehicleAndDiagnosticsWindowTests
{
    [SkippableFact]
    public void ThePlayerBoardsTheJeepDrivesItWestAndGetsOutBesideIt()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        // S and A walk diagonally back and left to the jeep (13 m each way, facing west); E boards, W drives
        // for two seconds, Space brakes, E gets out at the landing point on the jeep's left.
        var report = RangePlayTests.Play("""
            5 down S
            5 down A
            185 up S
            185 up A
            190 down E
            191 up E
            200 down W
            260 up W
            260 down Space
            290 up Space
            300 down E
            301 up E
            """, frames: 320);
        var at = report["player.position"].Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(at[0] < -22f, $"the player should get out well west of where the jeep stood (x = -13), at {report["player.position"]}");
        Assert.True(at[2] > -20f && at[2] < -12f, $"the player should get out on the jeep's left (south of z = -13), at {report["player.position"]}");
        Assert.InRange(at[1], -0.2f, 0.3f);
    }

    [SkippableFact]
    public void TheDiagnosticsPanelFetchesTheSampleConfigurationAndShowsItsValues()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        using var server = new LoopbackConfigServer(_ => LoopbackReply.Json(LoopbackConfigServer.SampleFile()));
        string dir = Path.Combine(Path.GetTempPath(), $"copperhead-diagnostics-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string content = Path.Combine(dir, "content");
        string data = Path.Combine(dir, "data");
        string shot = Path.Combine(dir, "panel.png");
        CopyFolder(AppRunner.Content, content);
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": [ { "name": "Diagnostics", "file": "diagnostics.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "data", "RemoteConfig.json"), $$"""{ "address": "{{server.Address}}", "timeoutSeconds": 5, "minimumFetchIntervalSeconds": 0 }""");
        try
        {
            // The answer comes over the network, in real time: the run goes on until the panel has logged it
            // (or for a minute at 30 frames a second), and a few frames more to show it.
            string[] lines = ["Fetch completed successfully!", "config_test_string: served from the sample file", "config_test_int: 42", "GameEasy: True"];
            int shown = -1;
            var (code, _, output) = AppRunner.RunUntil(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data },
                ["--content", content, "--frames", "1800", "--screenshot", shot],
                (facts, said) =>
                {
                    int frame = int.Parse(facts["frames"], CultureInfo.InvariantCulture);
                    if (shown < 0 && lines.All(said.Contains))
                    {
                        shown = frame;
                    }
                    return shown >= 0 && frame >= shown + 10;
                });
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            Assert.Equal(1, server.Requests);
            string log = File.ReadAllText(Path.Combine(data, "Copperhead", "copperhead.log"));
            foreach (string line in lines)
            {
                Assert.Contains(line, log);
            }

            // The log's text shows on the right half, the buttons on the left, the right banner at the edge.
            var image = Raylib.LoadImage(shot);
            try
            {
                int w = image.Width;
                int h = image.Height;
                Assert.True(BrightPixels(image, w / 2 + 10, 0, w / 2 - w / 10 - 20, h / 3) > 50, "the log's lines should show on the right half");
                Assert.True(BrightPixels(image, 10, 0, w / 2 - 20, h / 4) > 50, "the buttons should show on the left half");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static int BrightPixels(Image image, int x0, int y0, int width, int height)
    {
        int bright = 0;
        for (int y = y0; y < y0 + height; y += 2)
        {
            for (int x = x0; x < x0 + width; x += 2)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 170 && c.G > 170 && c.B > 170)
                {
                    bright++;
                }
            }
        }
        return bright;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(folder.Replace(from, to));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to), true);
        }
    }
}
