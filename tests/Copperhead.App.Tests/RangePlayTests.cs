using System.Globalization;
using System.Numerics;

namespace Copperhead.App.Tests;

/// <summary>
/// Plays the real app on the test range with scripted keys and mouse motion and reads what the player
/// did from the report the app writes at exit. The app steps fixed 1/30 s frames in these runs. Skips
/// where there is no display (run under xvfb-run to include it).
/// </summary>
public class RangePlayTests
{
    [SkippableFact]
    public void ThePlayerWalksJumpsTurnsCrouchesAndSwitchesSlowMotionAndTheFlashlight()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        var still = Play("", frames: 20);
        Assert.True(Vector3.Distance(Position(still), Vector3.Zero) < 0.1f, $"untouched, the player should stay at the start: {still["player.position"]}");
        Assert.Equal(2f, Number(still, "controller.height"), 2);
        Assert.Equal("false", still["motor.crouch"]);
        Assert.Equal(1f, Number(still, "timeScale"));
        Assert.Equal("false", still["flashlight"]);

        // W from frame 5 to 60 (the range's start faces +z with open ground ahead), a jump at frame 40,
        // then C, Q and G pressed once each and a turn to the right.
        var played = Play("""
            5 down W
            40 down Space
            41 up Space
            60 up W
            70 down C
            71 up C
            75 down Q
            76 up Q
            80 down G
            81 up G
            85 mouse 50 0
            86 mouse 50 0
            """, frames: 100);
        var at = Position(played);
        Assert.True(at.Z > 6f && MathF.Abs(at.X) < 0.5f, $"holding W should walk the player several metres straight ahead, ended at {at}");
        Assert.True(Number(played, "player.highest") > 0.5f, $"Space should lift the player off the ground, highest {played["player.highest"]}");
        Assert.True(at.Y < 0.1f, $"the player should be back on the ground, ended at {at}");
        Assert.Equal("true", played["motor.crouch"]);
        Assert.True(Number(played, "controller.height") < 1.8f, $"crouching should lower the controller, height {played["controller.height"]}");
        Assert.Equal(0.5f, Number(played, "timeScale"));
        Assert.Equal("true", played["flashlight"]);
        float yaw = Number(played, "player.yaw");
        // 100 pixels at 0.12 degrees a pixel.
        Assert.True(yaw > 11f && yaw < 13f, $"100 pixels to the right should turn the player 12 degrees right, yaw {yaw}");
    }

    [SkippableFact]
    public void WalkingIntoTheLadderAndHoldingWClimbsTheTower()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        // The ladder stands 23.8 m straight ahead of the start; about four seconds of walking reach it.
        var report = Play("5 down W", frames: 155);
        var at = Position(report);
        Assert.Equal("true", report["motor.onLadder"]);
        Assert.True(at.Y > 2f && at.Z > 23f && at.Z < 24.2f, $"the player should climb the ladder, ended at {at}");
    }

    internal static Dictionary<string, string> Play(string script, int frames)
    {
        string stem = Path.Combine(Path.GetTempPath(), $"copperhead-play-{Environment.ProcessId}-{Guid.NewGuid():N}");
        string scriptPath = stem + ".txt";
        string reportPath = stem + ".report";
        File.WriteAllText(scriptPath, script);
        try
        {
            var (code, output) = AppRunner.Run("--size", "320x200", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--input-script", scriptPath, "--report", reportPath);
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = new Dictionary<string, string>();
            foreach (string line in File.ReadAllLines(reportPath))
            {
                int space = line.IndexOf(' ');
                facts[line[..space]] = line[(space + 1)..];
            }
            Assert.True(facts.ContainsKey("player.position"), $"the report should describe the player: {string.Join(" | ", facts)}");
            return facts;
        }
        finally
        {
            File.Delete(scriptPath);
            File.Delete(reportPath);
        }
    }

    internal static float Number(Dictionary<string, string> facts, string name) => float.Parse(facts[name], CultureInfo.InvariantCulture);

    private static Vector3 Position(Dictionary<string, string> facts)
    {
        var v = facts["player.position"].Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }
}
