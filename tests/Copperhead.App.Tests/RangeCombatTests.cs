namespace Copperhead.App.Tests;

/// <summary>The test range's snakes in the real app: played from a script, read from the exit report.</summary>
public class RangeCombatTests
{
    [SkippableFact]
    public void SnakesCrawlToThePlayerAndHurtHim()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        // The snakes start 27 m and more to the east; standing still for 13 s lets the first one arrive.
        var report = RangePlayTests.Play("3 mouse 75 0\n4 mouse 75 0\n5 mouse 75 0\n", frames: 400);

        Assert.True(RangePlayTests.Number(report, "player.health") < 100f, $"no snake reached the player: {report["player.health"]}");
        Assert.True(RangePlayTests.Number(report, "enemies.nearest") < 12f, $"the nearest enemy is {report["enemies.nearest"]} m away");
        Assert.True(RangePlayTests.Number(report, "enemies") >= 3f);
    }
}
