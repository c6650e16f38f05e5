namespace Copperhead.Bench;

/// <summary>
/// The crowd's frame with the snakes spread over the meadow, each bound for a place of its own: against
/// the ring, whose snakes all cross the middle together, it shows what the crowd's density costs.
/// </summary>
public class SpreadCrowdBenchmarks : CrowdBenchmarks
{
    public override IEnumerable<int> Sizes => [100, 1000];

    protected override bool SpreadOut => true;
}
