using System.Diagnostics;
using Copperhead.Engine.Tests.Serialization;

namespace Copperhead.Bench;

/// <summary>
/// The long run of the scene fuzzer the tests run briefly: many mutated scenes and templates, each that
/// loads played for some frames. Prints the counts and the time; a fault stops it with the mutant's text.
/// </summary>
public sealed class FuzzBench : IBenchmark
{
    public string Name => "fuzz";

    public void Run(BenchReport report)
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("COPPERHEAD_FUZZ_COUNT"), out int n) && n > 0 ? n : 50_000;
        var clock = Stopwatch.StartNew();
        var outcome = SceneFuzzer.Run(seed: 7, count, frames: 20);
        clock.Stop();
        Console.WriteLine($"  {count} mutants: {SceneFuzzer.Describe(outcome)}");
        if (SceneFuzzer.FirstHookFailure is { } first)
        {
            Console.WriteLine($"  first hook failure: {first[..System.Math.Min(first.Length, 600)]}");
        }
        report.Figure("mutants checked a second", count / clock.Elapsed.TotalSeconds, "/s");
    }
}
