using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The hit marker and the "+1" under real X input (xdotool): the real mouse looks down onto a snake that
/// holds still on the test range and the real button fires the rifle into it until it dies. Read back through
/// the app's live report and a picture of the window. Skips where there is no display or no xdotool.
/// </summary>
public class CombatHudRealInputTests
{
    [SkippableFact]
    public void The_real_mouse_and_button_shoot_a_snake_dead_and_the_hud_says_so()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        using var content = new CombatRangeContent(
            "{\"name\": \"Ahead\", \"template\": \"Snake\", \"position\": [0, 0, 7], \"rotation\": {\"euler\": [0, 180, 0]}, \"components\": [{\"type\": \"NavAgent\", \"Speed\": 0}]},");
        using var app = Start(new Dictionary<string, string> { ["COPPERHEAD_CONFIG_DIR"] = content.Config }, "640x360",
            "--content", content.Content, "--scene", "TestRange");
        app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor locked at the start");
        app.Xdo("mousemove", "--window", app.Window, "320", "180");
        app.Xdo("windowfocus", "--sync", app.Window);
        app.WaitFrames(5);

        // Down onto the snake 7 m ahead, in small steps.
        for (int i = 0; i < 40 && Number(app.Facts(), "camera.pitch") < 12.5f; i++)
        {
            app.Xdo("mousemove_relative", "--", "0", "8", "sleep", "0.03");
            app.WaitFrames(1);
        }
        Assert.InRange(Number(app.Facts(), "camera.pitch"), 12.5f, 15f);
        Assert.Contains("Score=0", app.Facts()["ui.texts"]);

        app.Xdo("mousedown", "1", "sleep", "0.5", "mouseup", "1");
        var facts = app.WaitUntil(f => f["ui.texts"].Contains("Score=1", StringComparison.Ordinal), "the snake shot dead");
        Assert.Contains("+1", facts["gui.texts"].Split(" ;; "));
    }
}
