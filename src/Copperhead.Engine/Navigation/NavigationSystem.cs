using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavAgent"/> once a frame, after the frame hooks, then pushes agents that
/// overlap apart. One per engine (<c>engine.Navigation</c>).
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly Clock _clock;

    /// <summary>The agents of an engine, run on its <paramref name="clock"/>.</summary>
    public NavigationSystem(Clock clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    private readonly List<NavAgent> _agents = new();
    private readonly List<NavSurface> _surfaces = new();
    private readonly AgentGrid _grid = new();

    /// <summary>How many agents are moving.</summary>
    public int AgentCount => _agents.Count;

    /// <summary>The first enabled surface, or null.</summary>
    public NavSurface? DefaultSurface => _surfaces.Count > 0 ? _surfaces[0] : null;

    internal void AddSurface(NavSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    internal void RemoveSurface(NavSurface surface) => _surfaces.Remove(surface);

    internal void AddAgent(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void RemoveAgent(NavAgent agent) => _agents.Remove(agent);

    /// <inheritdoc/>
    public void AfterUpdate()
    {
        float dt = _clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Tick(dt);
        }
        SeparateAgents();
    }

    /// <summary>
    /// Pushes overlapping agents apart, in two passes (one leaves a little overlap where several agents press
    /// on one another). Each pass takes the pairs in the order of the agents, as a look at every pair would,
    /// and gives the same pushes; the grid only spares it the pairs too far apart to touch.
    /// </summary>
    internal void SeparateAgents()
    {
        float widest = WidestRadius();
        if (!float.IsFinite(widest))
        {
            // No cell is wide enough for such an agent: every pair is looked at.
            SeparateAllPairs();
            SeparateAllPairs();
            return;
        }
        if (widest <= 0f)
        {
            // Agents without a radius never overlap.
            return;
        }
        float cell = 2f * widest;
        _grid.Begin(_agents.Count, cell);
        for (int i = 0; i < _agents.Count; i++)
        {
            if (_agents[i].IsOnNavMesh)
            {
                _grid.Add(i, _agents[i].AgentPosition);
            }
        }
        Separate(widest, cell * 0.5f);
        Separate(widest, cell * 0.5f);
    }

    // The largest radius (taken as a size) of an agent on a surface: no two agents farther apart than two of it push.
    private float WidestRadius()
    {
        float widest = 0f;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.IsOnNavMesh)
            {
                widest = MathF.Max(widest, MathF.Abs(a.Radius));
            }
        }
        return widest;
    }

    // One pass over the pairs through the grid. Agent i moves while its pairs are worked through, the agents
    // after it in the list only when their own pair comes: the neighbours found round where i began hold all
    // it can touch as long as it has not drifted beyond the slack, and are looked for again if it has.
    private void Separate(float widest, float slack)
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh)
            {
                continue;
            }
            var start = a.AgentPosition;
            float touch = MathF.Abs(a.Radius) + widest;
            float reach = touch + slack;
            var near = _grid.Near(start, reach, i + 1);
            for (int k = 0; k < near.Length; k++)
            {
                int j = near[k];
                var now = a.AgentPosition;
                float drift = MathF.Sqrt((now.X - start.X) * (now.X - start.X) + (now.Z - start.Z) * (now.Z - start.Z));
                if (touch + drift > reach)
                {
                    reach = touch + drift + slack;
                    // Found again from j on: j itself has not moved since, so it heads the list.
                    near = _grid.Near(start, reach, j);
                    k = 0;
                }
                var b = agents[j];
                if (b.IsOnNavMesh && ReferenceEquals(a.ActiveData, b.ActiveData) && PushApart(a, b, i, j))
                {
                    _grid.Move(i, a.AgentPosition);
                    _grid.Move(j, b.AgentPosition);
                }
            }
        }
    }

    // Every pair, in order: for agents too wide for any grid.
    private void SeparateAllPairs()
    {
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsOnNavMesh)
            {
                continue;
            }
            for (int j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (b.IsOnNavMesh && ReferenceEquals(a.ActiveData, b.ActiveData))
                {
                    PushApart(a, b, i, j);
                }
            }
        }
    }

    // An overlapping pair moves apart by half the overlap each, along the surface; false when they do not overlap.
    private static bool PushApart(NavAgent a, NavAgent b, int i, int j)
    {
        var pa = a.AgentPosition;
        var pb = b.AgentPosition;
        float dx = pb.X - pa.X;
        float dz = pb.Z - pa.Z;
        float minD = a.Radius + b.Radius;
        float dSq = dx * dx + dz * dz;
        if (dSq >= minD * minD || MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.Height, b.Height))
        {
            return false;
        }
        float d = MathF.Sqrt(dSq);
        Vector3 n;
        if (d < 1e-4f)
        {
            // Agents on one spot part along a direction fixed by their order.
            float angle = (i * 7 + j * 13) * 0.618f * MathF.Tau;
            n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        else
        {
            n = new Vector3(dx / d, 0f, dz / d);
        }
        var push = n * ((minD - d) * 0.5f);
        a.Nudge(-push);
        b.Nudge(push);
        return true;
    }
}
