using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;

namespace Copperhead.Game.Combat;

/// <summary>
/// Keeps sharks coming: after the first delay a copy of a random template appears at the next spawn point
/// (the points are used in turn), then again after a random 2 to 5 seconds, for as long as the spawner runs.
/// Each spawn sets the chosen template's swimming speed to a random 3 to 4.5. The copies come from a pool
/// per template: a removed one waits there and comes back as a fresh copy would, so a long game does not
/// build a new enemy for every spawn.
/// </summary>
public class Spawner : Behaviour
{
    public SceneObject[]? _sharkTemplates;
    public Transform[]? spawnPositions;
    public float _SpwanDelay = 4f;

    private int randomIndex;
    private readonly List<SceneObjectPool> pools = new();
    private readonly GameSecondsWait wait = new();

    protected override void Start()
    {
        StartRoutine(Spwan(_SpwanDelay));
    }

    // One routine runs the whole chain: each round waits, spawns and takes the next delay, as a new
    // routine started at the end of the round would (it waits from the same moment, in the same turn
    // among the routines), without a new routine and wait for every spawn.
    private IEnumerator Spwan(float m_delay)
    {
        while (true)
        {
            yield return wait.For(m_delay);
            _SpwanDelay = Rng.Range(2f, 5f);
            // Reseeded from the whole seconds of game time: spawners firing within one second draw alike.
            Rng.Seed((int)Time.GameTimeExact);
            var templates = _sharkTemplates;
            var points = spawnPositions;
            if (templates is null || templates.Length == 0 || points is null || points.Length == 0)
            {
                Log.Warning("Spawner--> Spwan: " + Name + " needs at least one template and one spawn point");
                yield break;
            }
            int k = Rng.Range(0, templates.Length);
            var template = templates[k];
            var point = points[randomIndex];
            if (template == null || point == null)
            {
                Log.Error("Spawner--> Spwan: template " + k + " or spawn point " + randomIndex + " of " + Name + " is missing");
            }
            else
            {
                var agent = template.GetComponent<NavAgent>();
                if (agent != null)
                {
                    agent.Speed = Rng.Range(3f, 4.5f);
                }
                Pool(template).Take(point.Position, point.Rotation);
            }
            randomIndex++;
            if (randomIndex >= points.Length)
            {
                randomIndex = 0;
            }
            m_delay = _SpwanDelay;
        }
    }

    private SceneObjectPool Pool(SceneObject template)
    {
        for (int i = 0; i < pools.Count; i++)
        {
            if (ReferenceEquals(pools[i].Template, template))
            {
                return pools[i];
            }
        }
        var pool = new SceneObjectPool(template, EnemyReuse.Restore);
        pools.Add(pool);
        return pool;
    }
}
