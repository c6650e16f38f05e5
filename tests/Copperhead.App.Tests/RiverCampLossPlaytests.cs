namespace Copperhead.App.Tests;

/// <summary>
/// River Camp lost in the real app under Xvfb, driven by input scripts and read back from the exit report:
/// standing still loses once to the countdown (a copy of the content with a short one) and once to the
/// snakes, and the failure dialog says which. Skips where there is no display.
/// </summary>
public class RiverCampLossPlaytests
{
    [SkippableFact]
    public void Standing_still_the_countdown_runs_out_and_the_level_is_failed()
    {
        RiverCampPlaytests.SkipWithoutDisplay();
        string content = ContentWithCountdown(6);
        try
        {
            string script = $"20 click {RiverCampPlaytests.StartGameButton()}\n150 shot countdown.png\n250 shot failed.png\n";
            var (facts, _) = RiverCampPlaytests.Play("countdown", script, 260, "Day", "--content", content, "--scene", "RiverCamp", "--seed", "3");
            Assert.Contains("Title=Level failed", facts["ui.texts"]);
            Assert.Contains("FailDialog/RetryButton", facts["ui.buttons"]);
            Assert.DoesNotContain("SuccessDialog", facts["ui.buttons"]);
            Assert.Contains("Countdown=0:00.00", facts["ui.texts"]);
            Assert.Contains("Reason=Time is up", facts["ui.texts"]);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [SkippableFact]
    public void Standing_still_by_day_the_snakes_bite_until_the_level_is_failed()
    {
        RiverCampPlaytests.SkipWithoutDisplay();
        // The day's snakes reach a player who stands at the start within half a minute.
        string script = $"20 click {RiverCampPlaytests.StartGameButton()}\n450 shot snakes.png\n1020 shot bitten.png\n";
        var (facts, _) = RiverCampPlaytests.Play("snakes", script, 1030, "Day", "--scene", "RiverCamp", "--seed", "3");
        Assert.Contains("Title=Level failed", facts["ui.texts"]);
        Assert.Contains("HealthText=0 %", facts["ui.texts"]);
        Assert.DoesNotContain("SuccessDialog", facts["ui.buttons"]);
        // Lost with time to spare: the snakes did it, not the countdown.
        Assert.DoesNotContain("Countdown=0:00.00", facts["ui.texts"]);
        Assert.Contains("Reason=You were bitten", facts["ui.texts"]);
    }

    /// <summary>A copy of the game's content whose River Camp gives <paramref name="seconds"/> seconds.</summary>
    private static string ContentWithCountdown(int seconds) =>
        AppRunner.ContentWith("RiverCamp.json", ("\"secondsPerLevel\": [120]", $"\"secondsPerLevel\": [{seconds}]"));
}
