namespace Copperhead.App.Tests;

/// <summary>
/// The renderer merges still renderers into batches and looks at them again only when the engine lists
/// them as changed: in the real window, the frame after each kind of change must show it. Skips where
/// there is no display.
/// </summary>
public class BatchWindowTests
{
    [SkippableFact]
    public void The_frame_after_a_merged_cube_changes_shows_the_change()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        var (code, output) = AppRunner.Run("--check-batches");
        var checks = output.Split('\n').Where(l => l.StartsWith("check ", StringComparison.Ordinal)).ToList();
        Assert.True(checks.Count >= 12, $"the check ran {checks.Count} cases: {output}");
        Assert.All(checks, c => Assert.EndsWith(" ok", c.TrimEnd()));
        Assert.Equal(0, code);
    }
}
