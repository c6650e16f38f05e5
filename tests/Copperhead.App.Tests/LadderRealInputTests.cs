using System.Globalization;
using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// The test range's ladder as a player meets it: the app in its window, driven with real X keys and pointer
/// motion through xdotool and read back through its live report. The ladder stands straight ahead of the start,
/// up the tower's face 24 m north. Skips where there is no display or no xdotool.
/// </summary>
public class LadderRealInputTests
{
    private const float DegreesPerPixel = 0.12f;

    [SkippableFact]
    public void With_real_keys_the_ladder_is_climbed_up_left_at_the_top_and_climbed_down_again()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        using var app = Start("640x400");
        app.WaitUntil(f => f["cursor.locked"] == "true", "the cursor locked at the start");
        app.Xdo("windowfocus", "--sync", app.Window);
        var start = app.WaitFrames(5);
        Assert.True(MathF.Abs(Number(start, "player.yaw")) < 1f, $"the range starts facing its tower, faces {start["player.yaw"]}");

        app.Xdo("keydown", "w");
        app.WaitUntil(f => f["motor.onLadder"] == "true", "the ladder taking hold of the player walking into it");
        app.WaitUntil(f => f["motor.onLadder"] == "false", "the climb ending at the top");
        app.WaitUntil(f => f["controller.grounded"] == "true" && Position(f).Z > 24.7f, "the player walking on onto the tower's top");
        app.Xdo("keyup", "w");
        var top = app.WaitFrames(10);
        Assert.Equal(8f, Position(top).Y, 0.1f);

        // Round to the ladder's opening and into it, then down with S.
        Turn(app, 180f);
        app.Xdo("keydown", "w");
        app.WaitUntil(f => f["motor.onLadder"] == "true" && Position(f).Y < 7.8f, "the player holding on to the ladder below the top");
        app.Xdo("keyup", "w", "keydown", "s");
        var down = app.WaitUntil(f => f["motor.onLadder"] == "false" && f["controller.grounded"] == "true" && Position(f).Y < 0.3f,
            "the climb down ending on the ground");
        app.Xdo("keyup", "s");

        // Climbed down, never dropped: the report's highest point is the tower's top, and the ground was
        // reached at the ladder's foot.
        Assert.True(Number(down, "player.highest") > 7.9f, down["player.highest"]);
        Assert.True(Position(down).Z > 22.5f && Position(down).Z < 24f, $"the player should stand at the ladder's foot, at {down["player.position"]}");
    }

    // Turns the view by mouse motion until it faces the way asked for (the first motion may be held back).
    private static void Turn(LiveApp app, float yaw)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            float now = Number(app.Facts(), "player.yaw");
            float turn = ((yaw - now) % 360f + 540f) % 360f - 180f;
            if (MathF.Abs(turn) < 1f)
            {
                return;
            }
            int pixels = (int)MathF.Round(turn / DegreesPerPixel / 10f);
            var steps = new List<string>();
            for (int i = 0; i < 10; i++)
            {
                steps.AddRange(["mousemove_relative", "--", pixels.ToString(CultureInfo.InvariantCulture), "0", "sleep", "0.02"]);
            }
            app.Xdo([.. steps]);
            app.WaitFrames(10);
        }
        float faced = Number(app.Facts(), "player.yaw");
        Assert.True(MathF.Abs(((yaw - faced) % 360f + 540f) % 360f - 180f) < 1.5f, $"the view should face {yaw} degrees, faces {faced}");
    }
}
