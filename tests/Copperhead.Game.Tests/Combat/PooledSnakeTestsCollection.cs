namespace Copperhead.Game.Tests.Combat;

// Alone: while other tests run their own engines at the same time, the count of bytes allocated on the
// test's thread was seen to pick up 16 KB now and then (about one full run in fifteen) that a run on its
// own never shows.
[CollectionDefinition(nameof(PooledSnakeTests), DisableParallelization = true)]
public sealed class PooledSnakeTestsCollection
{
}
