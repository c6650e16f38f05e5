namespace Copperhead.Engine.Tests.Physics;

// Alone: while other tests step their own engines at the same time, the count of bytes allocated on the
// test's thread was seen to pick up a few kilobytes now and then that a run on its own never shows.
[CollectionDefinition(nameof(StepTests), DisableParallelization = true)]
public sealed class StepTestsCollection
{
}
