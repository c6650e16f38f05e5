using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// River Camp in the real window, turned with the real mouse (xdotool): the objective's line stands under the
/// countdown and its marker goes from over the watchtower ahead to the left edge, then to the right, as the
/// view turns away from it. Read back from the app's report. Skips where there is no display or no xdotool.
/// </summary>
public class ObjectiveMarkerWindowTests
{
    // A quarter turn at 0.12 degrees a pixel, in steps the pointer makes within the window.
    private static readonly string[] QuarterTurnRight = Enumerable.Repeat(new[] { "mousemove_relative", "--", "150", "0", "sleep", "0.02" }, 5).SelectMany(s => s).ToArray();

    [SkippableFact]
    public void Turning_with_the_real_mouse_takes_the_marker_from_over_the_objective_to_the_edge_it_lies_beyond()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        string config = Directory.CreateTempSubdirectory("copperhead-marker-config").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "settings.json"), "{ \"_ModeSelectionKey\": { \"type\": \"string\", \"value\": \"Day\" } }");
            using var app = Start(new Dictionary<string, string> { ["COPPERHEAD_CONFIG_DIR"] = config }, "640x360", "--scene", "RiverCamp", "--seed", "3");
            app.WaitUntil(f => f["gui.texts"].Contains("Start Game"), "the in-game menu");
            app.Xdo("windowfocus", "--sync", app.Window);
            app.Xdo("mousemove", "--window", app.Window, "473", "77", "sleep", "0.1", "click", "1");
            app.WaitUntil(f => f["cursor.locked"] == "true", "the game started, the mouse held");

            // The day start faces the watchtower 27 m ahead.
            var ahead = app.WaitUntil(f => Marker(f).StartsWith('\u25BC'), "the marker over the tower ahead");
            Assert.Contains("Objective=Reach the watchtower", ahead["ui.texts"]);
            Assert.EndsWith(" m", Marker(ahead));

            app.Xdo(QuarterTurnRight);
            var left = app.WaitUntil(f => Marker(f).StartsWith('\u25C0'), "the marker at the left edge after a quarter turn right");
            app.Xdo([.. QuarterTurnRight, .. QuarterTurnRight]);
            var right = app.WaitUntil(f => Marker(f).EndsWith('\u25B6'), "the marker at the right edge after half a turn more");
            // Turning does not move the player: the same distance all round.
            Assert.Equal(Metres(left), Metres(right));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    private static string Marker(Dictionary<string, string> facts)
    {
        foreach (string text in facts["ui.texts"].Split('|'))
        {
            if (text.StartsWith("ObjectiveMarker=", StringComparison.Ordinal))
            {
                return text["ObjectiveMarker=".Length..];
            }
        }
        return "";
    }

    private static string Metres(Dictionary<string, string> facts) => Marker(facts).Trim('\u25C0', '\u25B6', ' ');
}
