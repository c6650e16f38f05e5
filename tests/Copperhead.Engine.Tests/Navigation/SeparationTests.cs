using System.Numerics;
using Copperhead.Engine.Navigation;

namespace Copperhead.Engine.Tests.Navigation;

/// <summary>
/// Agents pushed apart through the grid end exactly where the rule of every pair, taken in order, puts
/// them: the grid may only leave out pairs too far apart to touch.
/// </summary>
public class SeparationTests
{
    public static TheoryData<string> Crowds => new()
    {
        "on cell borders",
        "on one spot",
        "just outside and just inside the radius",
        "mixed radii",
        "hundreds at random",
        "a packed block",
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void The_grid_pushes_agents_exactly_as_every_pair_would(string crowd)
    {
        var placed = Place(crowd);
        var expected = Build(placed);
        var actual = Build(placed);
        var before = Positions(expected.Agents);

        AllPairs(expected.Agents);
        AllPairs(expected.Agents);
        actual.Fixture.Run.Loop.Navigation.SeparateAgents();

        var want = Positions(expected.Agents);
        var got = Positions(actual.Agents);
        for (int i = 0; i < want.Length; i++)
        {
            Assert.True(want[i] == got[i], $"{crowd}: agent {i} at {got[i]}, every pair puts it at {want[i]}");
        }
        int moved = want.Where((p, i) => p != before[i]).Count();
        Assert.True(moved > 0, $"{crowd}: no agent was pushed, so nothing was compared");
    }

    [Fact]
    public void Agents_just_beyond_touching_stay_put_and_just_within_part()
    {
        var (fixture, agents) = Build(new List<(Vector3, float)>
        {
            (new Vector3(-4f, 0f, 0f), 0.5f), (new Vector3(-3.002f, 0f, 0f), 0.5f),
            (new Vector3(2f, 0f, 0f), 0.5f), (new Vector3(3.002f, 0f, 0f), 0.5f),
        });
        var before = Positions(agents);

        fixture.Run.Loop.Navigation.SeparateAgents();

        var after = Positions(agents);
        Assert.NotEqual(before[0], after[0]);
        Assert.NotEqual(before[1], after[1]);
        Assert.Equal(before[2], after[2]);
        Assert.Equal(before[3], after[3]);
    }

    private static List<(Vector3 At, float Radius)> Place(string crowd)
    {
        var placed = new List<(Vector3, float)>();
        var random = new Random(crowd.Length * 31 + 7);
        switch (crowd)
        {
            case "on cell borders":
                // Radius 0.5 makes cells a metre wide, with edges on whole metres.
                foreach (float x in new[] { -1.001f, -1f, -0.999f, 0f, 0.6f, 1f, 1.95f, 2f, 2.9f })
                {
                    placed.Add((new Vector3(x, 0f, 0f), 0.5f));
                    placed.Add((new Vector3(x + 0.3f, 0f, 1f - x * 0.05f), 0.5f));
                }
                break;
            case "on one spot":
                for (int i = 0; i < 6; i++)
                {
                    placed.Add((new Vector3(2f, 0f, -3f), 0.4f));
                }
                placed.Add((new Vector3(2.2f, 0f, -3f), 0.4f));
                break;
            case "just outside and just inside the radius":
                for (int i = 0; i < 12; i++)
                {
                    float angle = i * 0.53f;
                    var at = new Vector3(-6f + (i % 4) * 4f, 0f, -6f + i / 4 * 4f);
                    float gap = i % 2 == 0 ? 1.0002f : 0.9998f;
                    placed.Add((at, 0.5f));
                    placed.Add((at + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * gap, 0.5f));
                }
                break;
            case "mixed radii":
                for (int i = 0; i < 80; i++)
                {
                    var at = new Vector3(random.NextSingle() * 8f - 4f, 0f, random.NextSingle() * 8f - 4f);
                    placed.Add((at, i == 0 ? 1.5f : 0.1f + random.NextSingle() * 0.5f));
                }
                break;
            case "hundreds at random":
                for (int i = 0; i < 400; i++)
                {
                    var at = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 20f - 10f);
                    placed.Add((at, 0.2f + random.NextSingle() * 0.4f));
                }
                break;
            default:
                // Far too many for the room: agents are pushed far from where they began.
                for (int i = 0; i < 300; i++)
                {
                    placed.Add((new Vector3((i % 15) * 0.2f, 0f, (i / 15) * 0.2f), 0.35f));
                }
                break;
        }
        return placed;
    }

    private static (NavFixture Fixture, List<NavAgent> Agents) Build(List<(Vector3 At, float Radius)> placed)
    {
        var fixture = new NavFixture(groundSize: 40f);
        fixture.Bake();
        var agents = new List<NavAgent>();
        foreach (var (at, radius) in placed)
        {
            var agent = fixture.Agent(at, radius: radius);
            Assert.True(agent.Warp(at));
            agents.Add(agent);
        }
        return (fixture, agents);
    }

    private static Vector3[] Positions(List<NavAgent> agents) => agents.Select(a => a.AgentPosition).ToArray();

    // The rule itself: every pair once, in the order of the agents, each push taken at once.
    private static void AllPairs(List<NavAgent> agents)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                var a = agents[i];
                var b = agents[j];
                var pa = a.AgentPosition;
                var pb = b.AgentPosition;
                float dx = pb.X - pa.X;
                float dz = pb.Z - pa.Z;
                float minD = a.Radius + b.Radius;
                float dSq = dx * dx + dz * dz;
                if (dSq >= minD * minD || MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.Height, b.Height))
                {
                    continue;
                }
                float d = MathF.Sqrt(dSq);
                float angle = (i * 7 + j * 13) * 0.618f * MathF.Tau;
                var n = d < 1e-4f ? new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) : new Vector3(dx / d, 0f, dz / d);
                var push = n * ((minD - d) * 0.5f);
                a.Nudge(-push);
                b.Nudge(push);
            }
        }
    }
}
