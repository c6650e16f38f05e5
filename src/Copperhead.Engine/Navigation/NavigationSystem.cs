using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavAgent"/> once a frame, after the frame hooks, then pushes agents that
/// overlap apart. Installed on the loop the first time a surface or an agent is enabled.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavSurface> _surfaces = new();

    /// <summary>How many agents are moving.</summary>
    public int AgentCount => _agents.Count;

    /// <summary>The first enabled surface, or null.</summary>
    public NavSurface? DefaultSurface => _surfaces.Count > 0 ? _surfaces[0] : null;

    /// <summary>The loop's navigation system, added to its frame systems when it has none yet.</summary>
    public static NavigationSystem For(EngineLoop loop)
    {
        var systems = loop.FrameSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is NavigationSystem found)
            {
                return found;
            }
        }
        var created = new NavigationSystem();
        systems.Add(created);
        return created;
    }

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
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Tick(dt);
        }
        // Two passes: one leaves a little overlap where several agents press on one another.
        Separate();
        Separate();
    }

    // Each overlapping pair moves apart by half the overlap each, along the surface.
    private void Separate()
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
                if (!b.IsOnNavMesh || !ReferenceEquals(a.ActiveData, b.ActiveData))
                {
                    continue;
                }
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
            }
        }
    }
}
