/*
 * Compares the engine's separation of crowded agents with a brute-force reference, and checks how
 * crowds behave over time. Place turns a crowd's name into positions and radii, and Build puts
 * them into a baked NavFixture of their own. The main test builds the same crowd twice, runs
 * AllPairs on one copy and SeparateAgents on the other, and demands equal positions. The other
 * tests cover the touching distance, the choice of neighbours, the limit's lower bound, settling
 * at several frame rates and repeatability.
 */
using System.Numerics;
using Copperhead.Engine.Navigation;

namespace Copperhead.Engine.Tests.Navigation;

/// <summary>
/// Agents pushed apart through the grid end exactly where the rule worked out over every pair puts them
/// (the grid may only leave out agents too far apart to be neighbours), an agent pressed by more than it may
/// keep keeps the nearest, and crowds part and settle whatever the frame rate.
/// </summary>
public class SeparationTests
{
    /// <summary>
    /// Each name selects a case in Place, where "a packed block" is reached through the default
    /// branch. A misspelt name would therefore silently build the packed block. The name's length
    /// also seeds the random crowds, so renaming one can change its layout.
    /// </summary>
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
        // Read before AllPairs moves anything, as the baseline for counting pushed agents.
        var before = Positions(expected.Agents);

        // The limit and the number of passes have to agree with what SeparateAgents uses, or the
        // exact comparison below fails.
        AllPairs(expected.Agents, limit: 8, passes: 3);
        actual.Fixture.Run.Loop.Navigation.SeparateAgents();

        var want = Positions(expected.Agents);
        var got = Positions(actual.Agents);
        for (int i = 0; i < want.Length; i++)
        {
            // Equality is exact, without a tolerance, so the order of the pairs and the float
            // arithmetic must match as well as the rule.
            Assert.True(want[i] == got[i], $"{crowd}: agent {i} at {got[i]}, every pair puts it at {want[i]}");
        }
        int moved = want.Where((p, i) => p != before[i]).Count();
        Assert.True(moved > 0, $"{crowd}: no agent was pushed, so nothing was compared");
    }

    [Fact]
    public void Agents_just_beyond_touching_stay_put_and_just_within_part()
    {
        // The first two agents stand 0.998 m apart and overlap by 2 mm, since their radii add up
        // to 1 m. The last two stand 1.002 m apart: near enough to count as neighbours, but not
        // touching.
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

    [Fact]
    public void An_agent_pressed_by_more_than_it_may_keep_keeps_the_nearest()
    {
        // Agent 0 overlaps all ten; the lower indices, found first, are the farthest. At 0.6 m two tie for the
        // last place: the lower index takes it.
        var placed = new List<(Vector3, float)> { (Vector3.Zero, 0.5f) };
        // These become indices 1 to 6, on a ring 0.9 m from agent 0.
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.Tau / 6f;
            placed.Add((new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.9f, 0.5f));
        }
        // Indices 7 to 10 lie about 0.51, 0.56, 0.6 and 0.6 m away, so a limit of 3 leaves 7, 8
        // and 9.
        placed.Add((new Vector3(0.5f, 0f, 0.1f), 0.5f));
        placed.Add((new Vector3(-0.2f, 0f, 0.52f), 0.5f));
        placed.Add((new Vector3(0f, 0f, -0.6f), 0.5f));
        placed.Add((new Vector3(-0.6f, 0f, 0f), 0.5f));
        var (_, agents) = Build(placed);
        var separation = new AgentSeparation();

        separation.Run(agents, limit: 3, passes: 0);

        Assert.Equal(new[] { 7, 8, 9 }, separation.NeighboursOf(0).ToArray());
    }

    [Fact]
    public void Fewer_than_one_neighbour_is_refused()
    {
        var system = new HeadlessRunner().Loop.Navigation;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => system.MaxNeighbours = 0);

        Assert.Contains("MaxNeighbours", error.Message);
        // A refused value must leave the previous limit in place.
        Assert.Equal(8, system.MaxNeighbours);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_crowd_pressing_on_one_point_parts_and_settles(int hertz)
    {
        float frame = 1f / hertz;
        var (fixture, agents) = Crowd(seed: 5);
        fixture.Run.Step(frame);
        foreach (var agent in agents)
        {
            // At a snake's pace.
            agent.Speed = 2.2f;
            agent.Acceleration = 6f;
            Assert.True(agent.SetDestination(Vector3.Zero));
        }

        // The far corner of the starting square is 11.3 m from the goal, about 5.1 s at 2.2 m/s,
        // so the crowd has nearly 3 s left to settle before it is measured.
        fixture.Run.Advance(8f, frame);
        var before = Positions(agents);
        var steps = new Vector3[agents.Count];
        double shake = 0.0;
        int frames = hertz / 2;
        for (int f = 0; f < frames; f++)
        {
            fixture.Run.Step(frame);
            var now = Positions(agents);
            for (int i = 0; i < agents.Count; i++)
            {
                var step = now[i] - before[i];
                // The first frame has no earlier step to compare with, which is why the mean below
                // divides by frames - 1.
                if (f > 0)
                {
                    // Adds up the change between successive steps, not the movement itself. An
                    // agent drifting evenly adds nothing, while one going 1 cm forth and 1 cm back
                    // adds 2 cm.
                    shake += (step - steps[i]).Length();
                }
                steps[i] = step;
            }
            before = now;
        }

        float closest = float.PositiveInfinity;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                closest = MathF.Min(closest, MathF.Sqrt(FlatSq(before[i], before[j])));
            }
        }
        double meanShake = shake / ((frames - 1) * agents.Count);
        // Two such agents touch at 0.7 m, so some overlap under pressure is accepted, but not half
        // of that distance.
        Assert.True(closest > 0.35f, $"{hertz} Hz: two agents of radius 0.35 stand {closest} m apart");
        Assert.True(meanShake < 0.005, $"{hertz} Hz: the crowd shakes, its steps change by {meanShake} m a frame");
    }

    [Fact]
    public void The_same_crowd_ends_in_the_same_places()
    {
        // Builds a new fixture on each call, so the second run inherits nothing from the first and
        // any difference comes from the simulation itself.
        Vector3[] Play()
        {
            var (fixture, agents) = Crowd(seed: 11);
            fixture.Run.Step(1f / 60f);
            foreach (var agent in agents)
            {
                agent.SetDestination(new Vector3(2f, 0f, 1f));
            }
            fixture.Run.Advance(3f, 1f / 60f);
            return Positions(agents);
        }

        var first = Play();
        var second = Play();

        Assert.Equal(first, second);
    }

    // Agents of radius 0.35 dropped at random on a 3 m square, far more than it holds.
    private static (NavFixture Fixture, List<NavAgent> Agents) Crowd(int seed)
    {
        var random = new Random(seed);
        var placed = new List<(Vector3, float)>();
        // The discs of 120 agents cover about 46 square metres, dropped on 9.
        for (int i = 0; i < 120; i++)
        {
            placed.Add((new Vector3(random.NextSingle() * 3f - 8f, 0f, random.NextSingle() * 3f - 8f), 0.35f));
        }
        return Build(placed);
    }

    private static List<(Vector3 At, float Radius)> Place(string crowd)
    {
        var placed = new List<(Vector3, float)>();
        // Derived from the name's length because string hash codes differ between processes in
        // .NET. "hundreds at random" has 18 characters and gives seed 565 on every run.
        var random = new Random(crowd.Length * 31 + 7);
        switch (crowd)
        {
            case "on cell borders":
                // Radius 0.5 makes cells a metre wide, with edges on whole metres.
                foreach (float x in new[] { -1.001f, -1f, -0.999f, 0f, 0.6f, 1f, 1.95f, 2f, 2.9f })
                {
                    placed.Add((new Vector3(x, 0f, 0f), 0.5f));
                    // The second row straddles the border at z = 1: x = -1 gives 1.05, x = 0 gives
                    // exactly 1 and x = 2 gives 0.9.
                    placed.Add((new Vector3(x + 0.3f, 0f, 1f - x * 0.05f), 0.5f));
                }
                break;
            case "on one spot":
                for (int i = 0; i < 6; i++)
                {
                    // With no distance between them there is no direction to push along, so this
                    // reaches the fallback angle in AllPairs.
                    placed.Add((new Vector3(2f, 0f, -3f), 0.4f));
                }
                placed.Add((new Vector3(2.2f, 0f, -3f), 0.4f));
                break;
            case "just outside and just inside the radius":
                for (int i = 0; i < 12; i++)
                {
                    float angle = i * 0.53f;
                    // The integer division i / 4 picks the row, so the pairs stand on a lattice 4
                    // m apart and do not disturb each other. Pair 5 lands at (-2, 0, -2).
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
                    // One agent of radius 1.5 widens the neighbour reach of all the others: two of
                    // radius 0.1 would count as neighbours up to 1.7 m apart.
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

    /// <summary>
    /// Returns the agents in the order of the list, so an index means the same agent in every crowd
    /// built from it. The ground is baked before agents are warped onto it, and a failed warp stops
    /// the test here instead of distorting a later comparison.
    /// </summary>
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

    // The rule itself, over every pair: each agent's neighbours are the nearest `limit` of the agents less than
    // the two radii and the widest radius apart (the lower index first at one distance); the pairs, each once,
    // in the order of the agents and then of the neighbours' indices, are pushed in passes on the ground
    // plane, and every agent then moves along the surface by the sum of its pushes.
    private static void AllPairs(List<NavAgent> agents, int limit, int passes)
    {
        int n = agents.Count;
        // Neighbours are chosen from this snapshot, and the final nudges are measured against it.
        var at = agents.Select(a => a.AgentPosition).ToArray();
        float widest = agents.Max(a => MathF.Abs(a.Radius));
        var chosen = new List<int>[n];
        for (int i = 0; i < n; i++)
        {
            // Sorting by distance decides who is kept; the last Order puts those kept back into
            // index order, which fixes the order of the pushes.
            chosen[i] = Enumerable.Range(0, n)
                .Where(j => j != i && Near(agents[i], agents[j], at[i], at[j], widest))
                .OrderBy(j => FlatSq(at[i], at[j])).ThenBy(j => j)
                .Take(limit).Order().ToList();
        }
        var pairs = new List<(int A, int B)>();
        for (int i = 0; i < n; i++)
        {
            // A pair enters from its lower agent if that one chose the other, and otherwise from
            // the higher. If 2 and 5 chose each other, (2, 5) is added at 2; if only 5 chose 2, it
            // is added at 5. Math is written in full because the test namespace
            // Copperhead.Engine.Tests.Math hides the class.
            pairs.AddRange(chosen[i].Where(j => j > i || !chosen[j].Contains(i)).Select(j => (System.Math.Min(i, j), System.Math.Max(i, j))));
        }
        var x = at.Select(p => p.X).ToArray();
        var z = at.Select(p => p.Z).ToArray();
        for (int pass = 0; pass < passes; pass++)
        {
            // Pushes change x and z at once, so later pairs see the earlier ones and the order of
            // the pairs affects the result.
            foreach (var (a, b) in pairs)
            {
                float dx = x[b] - x[a];
                float dz = z[b] - z[a];
                float minD = agents[a].Radius + agents[b].Radius;
                float dSq = dx * dx + dz * dz;
                // Neighbours are gathered from farther away than touching, so many pairs need no
                // push yet.
                if (dSq >= minD * minD)
                {
                    continue;
                }
                float d = MathF.Sqrt(dSq);
                float angle = (a * 7 + b * 13) * 0.618f * MathF.Tau;
                // Below 0.1 mm the direction is unreliable, and at zero the division would give
                // NaN. The angle depends only on the two indices, so it repeats: agents 0 and 1
                // get 8.034 turns, about 12 degrees.
                var (nx, nz) = d < 1e-4f ? (MathF.Cos(angle), MathF.Sin(angle)) : (dx / d, dz / d);
                // Each agent takes half the overlap: at 0.8 m with radii of 0.5, both move 0.1 m
                // and end 1 m apart.
                float half = (minD - d) * 0.5f;
                x[a] -= nx * half;
                z[a] -= nz * half;
                x[b] += nx * half;
                z[b] += nz * half;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (x[i] != at[i].X || z[i] != at[i].Z)
            {
                agents[i].Nudge(new Vector3(x[i] - at[i].X, 0f, z[i] - at[i].Z));
            }
        }
    }

    private static bool Near(NavAgent a, NavAgent b, Vector3 pa, Vector3 pb, float widest)
    {
        // Two agents of radius 0.5 in a crowd whose widest radius is 0.5 are neighbours below 1.5
        // m. The height test keeps agents on different floors from pushing each other.
        float reach = MathF.Abs(a.Radius + b.Radius) + widest;
        return FlatSq(pa, pb) < reach * reach && MathF.Abs(pa.Y - pb.Y) <= MathF.Max(a.Height, b.Height);
    }

    private static float FlatSq(Vector3 a, Vector3 b) => (b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z);
}
