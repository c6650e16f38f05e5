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
    private readonly AgentSeparation _separation = new();
    private int _maxNeighbours = 8;

    /// <summary>How many agents are moving.</summary>
    public int AgentCount => _agents.Count;

    /// <summary>
    /// How many neighbours, the nearest, each agent is kept apart from (8 unless set; at least 1): in a crowd
    /// pressed tighter than that, an agent leaves the farther ones to their own neighbours, so that the cost
    /// of keeping agents apart grows with their count and not with how densely they pack. Six agents of one
    /// size can touch a seventh.
    /// </summary>
    public int MaxNeighbours
    {
        get => _maxNeighbours;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "MaxNeighbours must be at least 1: an agent must be pushed from its nearest neighbour");
            }
            _maxNeighbours = value;
        }
    }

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
    /// Pushes overlapping agents apart, in three passes over the pairs of neighbours (fewer leave a crowd
    /// pressing on one point at 30 frames a second overlapping and shaking); each agent has at most
    /// <see cref="MaxNeighbours"/> neighbours of its own choosing (see <see cref="AgentSeparation"/>).
    /// </summary>
    internal void SeparateAgents() => _separation.Run(_agents, _maxNeighbours, passes: 3);
}
