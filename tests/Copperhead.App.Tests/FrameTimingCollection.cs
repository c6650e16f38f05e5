namespace Copperhead.App.Tests;

/// <summary>
/// Window tests that time frames or go by the clock (a sound measured from when its key was sent, a key held
/// for so many seconds): they run one at a time, once the parallel tests are done, so that their app's
/// frames keep an even pace and their timings are not the share of a machine busy with other windows.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class FrameTimingCollection
{
    public const string Name = "Frame timing";
}
