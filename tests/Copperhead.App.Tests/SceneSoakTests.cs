using System.Globalization;

namespace Copperhead.App.Tests;

/// <summary>
/// Loads the first scene and the code-built test scene back and forth in the real window: the GPU and
/// sound handles stay the same and the process's memory stays flat. Skips where there is no display.
/// </summary>
public class SceneSoakTests
{
    [SkippableFact]
    public void Loading_scenes_back_and_forth_keeps_handles_constant_and_memory_flat()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string report = Path.Combine(Path.GetTempPath(), $"copperhead-soak-{Environment.ProcessId}.txt");
        try
        {
            var (code, output) = AppRunner.Run("--soak", "200", "--report", report);
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var facts = File.ReadAllLines(report).Where(l => l.StartsWith("soak.", StringComparison.Ordinal))
                .Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);
            long Fact(string name) => long.Parse(facts[name], CultureInfo.InvariantCulture);

            Assert.Equal(200, Fact("soak.loads"));
            Assert.True(Fact("soak.handles.warm") > 0, "the soak should draw something");
            Assert.Equal(Fact("soak.handles.warm"), Fact("soak.handles.end"));
            double growth = (Fact("soak.memory.end") - Fact("soak.memory.warm")) / (double)Fact("soak.memory.warm");
            Assert.True(growth < 0.10, $"memory grew by {growth:P1} over the soak ({Fact("soak.memory.warm")} to {Fact("soak.memory.end")} bytes)");
        }
        finally
        {
            File.Delete(report);
        }
    }
}
