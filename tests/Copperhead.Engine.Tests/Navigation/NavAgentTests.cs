/*
 * Walks NavAgent through small baked scenes and checks where it goes and where it stops. A test
 * builds its obstacles on a NavFixture, bakes the surface, adds agents and runs one step before
 * giving a destination. It then advances the headless runner and reads the agent's transform.
 * Obstacles must exist before the bake, since the paths come from the baked surface.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using static Copperhead.Engine.Tests.Navigation.NavFixture;

namespace Copperhead.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Height is left out, so a small offset between agent and goal in y does not count as
    /// distance.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Pairs of stopping distance and frame time; stopping must work the same at 30 and at 240
    /// frames a second.
    /// </summary>
    public static TheoryData<float, float> StopsAndRates => new()
    {
        { 0f, 1f / 30f },
        { 0f, 1f / 240f },
        { 1f, 1f / 60f },
        { 2.5f, 1f / 30f },
        { 2.5f, 1f / 240f },
    };

    [Theory]
    [MemberData(nameof(StopsAndRates))]
    public void An_agent_goes_round_a_wall_and_stops_within_its_stopping_distance(float stopping, float frame)
    {
        var f = new NavFixture();
        var wallCenter = new Vector3(-2f, 1f, 0f);
        // The wall spans x from -8 to 4 and blocks the straight line at x = 0; its end at x = 4 is
        // the shorter way round.
        Box("Wall", wallCenter, new Vector3(12f, 2f, 1f));
        f.Bake();
        var agent = f.Agent(new Vector3(0f, 0f, -6f), speed: 4f);
        agent.StoppingDistance = stopping;
        f.Run.Step(frame);
        var goal = new Vector3(0f, 0f, 6f);

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        float nearestToWall = float.PositiveInfinity;
        // At 4 m/s eight seconds cover 32 m, about twice the way round, so the single steps that
        // follow watch an agent that should be standing.
        f.Run.Advance(8f, frame);
        for (int i = 0; i < 100; i++)
        {
            f.Run.Step(frame);
            var p = agent.Transform.Position;
            // Each term is how far the agent lies beyond the wall's half size on one axis. The
            // larger one is negative only when both are, that is, inside the wall.
            nearestToWall = MathF.Min(nearestToWall, MathF.Max(MathF.Abs(p.X - wallCenter.X) - 6f, MathF.Abs(p.Z) - 0.5f));
        }

        float left = FlatDistance(agent.Transform.Position, goal);
        Assert.InRange(left, 0f, stopping + 0.05f);
        // The agent must not walk on well inside its stopping distance. For a distance of 0 the
        // bound is negative and asks nothing.
        Assert.InRange(left, stopping - 0.3f, float.PositiveInfinity);
        Assert.True(agent.Velocity.Length() < 0.05f, $"still moving at {agent.Velocity}");
        Assert.True(agent.RemainingDistance <= stopping + 0.05f);
        Assert.True(nearestToWall > 0f);
    }

    [Fact]
    public void An_agent_never_passes_through_the_wall_it_walks_round()
    {
        var f = new NavFixture();
        Box("Wall", new Vector3(-2f, 1f, 0f), new Vector3(12f, 2f, 1f));
        f.Bake();
        var agent = f.Agent(new Vector3(0f, 0f, -6f));
        f.Run.Step(1f / 60f);
        agent.SetDestination(new Vector3(0f, 0f, 6f));

        for (int i = 0; i < 600; i++)
        {
            f.Run.Step(1f / 60f);
            var p = agent.Transform.Position;
            // The wall ends at x = 4 and its faces are at z = ±0.5, so this adds a margin of 0.2.
            // With no lower limit on x, going round the far end at x = -8 fails as well.
            Assert.False(p.X < 4.2f && MathF.Abs(p.Z) < 0.7f, $"inside the wall at {p}");
        }
    }

    [Fact]
    public void A_swimmer_stays_on_the_water_even_when_sent_onto_land()
    {
        var f = new NavFixture(40f);
        // The pond reaches 5 m from the centre on both axes, and its surface is at -0.5 + 0.6 =
        // 0.1, just above the ground.
        f.Water(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1.2f, 10f));
        f.Bake();
        var shark = f.Agent(new Vector3(-3f, 0.1f, -3f), speed: 4.5f, areas: NavAreaMask.Water);
        f.Run.Step(1f / 60f);

        // The goal is on land, outside the shark's area mask, yet the request is accepted and
        // leads to the nearest water.
        Assert.True(shark.SetDestination(new Vector3(15f, 0f, 15f)));
        for (int i = 0; i < 400; i++)
        {
            f.Run.Step(1f / 60f);
            var p = shark.Transform.Position;
            Assert.True(MathF.Abs(p.X) <= 5f && MathF.Abs(p.Z) <= 5f, $"on land at {p}");
        }
        // It ends at the corner of the pond nearest to where it was sent.
        Assert.True(shark.Transform.Position.X > 3.5f && shark.Transform.Position.Z > 3.5f, $"{shark.Transform.Position}");
    }

    [Fact]
    public void Many_agents_sent_to_one_point_do_not_end_inside_each_other()
    {
        var f = new NavFixture(40f);
        f.Bake();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 16; i++)
        {
            // A four by four grid 1.5 m apart; i / 4 is integer division and gives the row, so
            // agent 5 starts at (-8.5, -8.5).
            agents.Add(f.Agent(new Vector3(-10f + (i % 4) * 1.5f, 0f, -10f + i / 4 * 1.5f), speed: 3.5f, radius: 0.4f));
        }
        f.Run.Step(1f / 60f);
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(5f, 0f, 5f));
        }

        f.Run.Advance(12f, 1f / 60f);

        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Two radii of 0.4 add up to 0.8; the check allows 0.1 of overlap in the crowd.
                Assert.True(d >= 0.7f, $"agents {i} and {j} are {d} m apart");
            }
        }
        // They crowd round the goal rather than stopping far off.
        Assert.All(agents, a => Assert.True(FlatDistance(a.Transform.Position, new Vector3(5f, 0f, 5f)) < 5f, $"{a.Transform.Position} {a.HasPath} {a.Velocity}"));
    }

    [Fact]
    public void A_paused_game_holds_agents_still_and_warp_places_them_on_the_surface()
    {
        var f = new NavFixture();
        Box("Block", new Vector3(6f, 0.15f, 0f), new Vector3(4f, 0.3f, 4f));
        f.Bake();
        var agent = f.Agent(new Vector3(0f, 0f, 0f));
        f.Run.Step(1f / 60f);

        Assert.True(agent.Warp(new Vector3(6f, 2f, 0f)));
        // The block is 0.3 high and centred at 0.15, so its top is at 0.3; the warp was asked for
        // at y = 2 and lands there.
        Assert.Equal(0.3f, agent.Transform.Position.Y, 2);
        Assert.False(agent.HasPath);
        // The ground ends at x = 15, so there is no surface near this point.
        Assert.False(agent.Warp(new Vector3(100f, 0f, 0f)));

        agent.SetDestination(new Vector3(-8f, 0f, 0f));
        // The time scale is static and outlives this test's objects, so it has to go back to 1.
        // The destination set before the pause must still be followed afterwards.
        Time.TimeScale = 0f;
        var before = agent.Transform.Position;
        f.Run.Advance(1f);
        Assert.Equal(before, agent.Transform.Position);
        Time.TimeScale = 1f;
        f.Run.Advance(1f);
        Assert.True(agent.Transform.Position.X < before.X - 1f);
        // The walk leads off the block, so the agent must be back down at ground height.
        Assert.Equal(0f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_disabled_agent_stops_and_drops_its_path()
    {
        var f = new NavFixture();
        f.Bake();
        var agent = f.Agent(Vector3.Zero);
        f.Run.Step(1f / 60f);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        f.Run.Advance(0.5f);

        agent.Enabled = false;
        var at = agent.Transform.Position;
        f.Run.Advance(0.5f);

        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
    }
}
