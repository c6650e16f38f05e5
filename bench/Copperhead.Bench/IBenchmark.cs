namespace Copperhead.Bench;

/// <summary>One benchmark: prints its figures (ratios, microseconds, bytes per frame); asserts nothing.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line to run only this one.</summary>
    string Name { get; }

    /// <summary>Runs and prints the figures.</summary>
    void Run(BenchReport report);
}
