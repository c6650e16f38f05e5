namespace Copperhead.App.Tests;

/// <summary>Window tests that time frames: they run one at a time, once the parallel tests are done.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class FrameTimingCollection
{
    public const string Name = "Frame timing";
}
