using static Copperhead.App.Tests.LiveApp;

namespace Copperhead.App.Tests;

/// <summary>
/// Boarding with E as a player meets it, through real X keys (xdotool): with the range's jeep parked by the
/// boat's pool, a player facing the boat with the jeep behind gets into the boat. Skips where there is no
/// display or no xdotool.
/// </summary>
[Collection(FrameTimingCollection.Name)]
public class VehicleBoardingWindowTests
{
    [SkippableFact]
    public void FacingTheBoatWithTheJeepBehindEBoardsTheBoat()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(XdotoolInstalled(), "xdotool is not installed");
        string content = ContentWithTheJeepByThePool();
        try
        {
            using var app = Start("640x360", "--content", content);
            app.Xdo("windowfocus", "--sync", app.Window);
            var start = app.WaitFrames(5);
            Assert.True(Position(start).Z < -20.5f, $"the player should start by the boat, at {start["player.position"]}");

            // Backwards (north) out of the boat's reach only into the jeep's too: the jeep's is entered last.
            app.Xdo("keydown", "s");
            var both = app.WaitFor(f => Position(f).Z >= -19.7f, 150);
            app.Xdo("keyup", "s");
            both = app.WaitFrames(10);
            Assert.InRange(Position(both).Z, -19.9f, -18.7f);
            Assert.Contains("Press E to drive the boat", both["gui.texts"]);
            Assert.DoesNotContain("Press E to drive the jeep", both["gui.texts"]);

            // E aboard; while seated the player is off the report, so the drive goes by the clock: W for a
            // while takes the boat south across its pool (the jeep would have gone west), E again gets out.
            app.Xdo("key", "e");
            Thread.Sleep(800);
            app.Xdo("keydown", "w");
            Thread.Sleep(1500);
            app.Xdo("keyup", "w", "key", "space");
            Thread.Sleep(500);
            app.Xdo("key", "e");
            var landed = app.WaitFrames(10);
            var at = Position(landed);
            Assert.True(MathF.Abs(at.X + 24f) < 1.5f && at.Z < -20.5f, $"the player should get out behind the boat, moved south of its start (z = -23), at {landed["player.position"]}");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    // The game's content with the range's jeep parked by the boat's pool, north of the boat, and the player
    // starting south of the jeep's reach, in the boat's, facing the boat.
    private static string ContentWithTheJeepByThePool() => AppRunner.ContentWith("TestRange.json",
        ("{\"name\": \"Player\", \"template\": \"Player\", \"position\": [0, 0, 0],",
            "{\"name\": \"Player\", \"template\": \"Player\", \"position\": [-25.6, 0, -21], \"rotation\": {\"euler\": [0, 180, 0]},"),
        ("{\"name\": \"Jeep\", \"position\": [5, 0.6, 5], \"rotation\": {\"euler\": [0, 270, 0]},",
            "{\"name\": \"Jeep\", \"position\": [-5, 0.6, 1.5], \"rotation\": {\"euler\": [0, 270, 0]},"));
}
