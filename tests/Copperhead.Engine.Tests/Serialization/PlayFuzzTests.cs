namespace Copperhead.Engine.Tests.Serialization;

public class PlayFuzzTests
{
    // A longer run: set COPPERHEAD_FUZZ_COUNT, or run the "fuzz" benchmark.
    private static int Count => int.TryParse(Environment.GetEnvironmentVariable("COPPERHEAD_FUZZ_COUNT"), out int n) && n > 0 ? n : 2000;

    [Fact]
    public void Mutated_scenes_and_templates_load_or_are_refused_and_those_that_load_play_without_an_exception()
    {
        var outcome = SceneFuzzer.Run(seed: 20261224, Count, frames: 8);

        Assert.True(outcome.Loaded > Count / 20 && outcome.Refused > Count / 20, SceneFuzzer.Describe(outcome));
        // Hostile values that load must not break the engine's own code inside a frame either.
        Assert.True(outcome.LoggedHookFailures == 0, SceneFuzzer.FirstHookFailure);
    }
}
