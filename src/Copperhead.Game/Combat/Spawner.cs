using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;

namespace Copperhead.Game.Combat;

/// <summary>
/// Keeps sharks coming: after the first delay a copy of a random template appears at the next spawn point
/// (the points are used in turn), then again after a random 2 to 5 seconds, for as long as the spawner runs.
/// Each spawn sets the chosen template's swimming speed to a random 3 to 4.5.
/// </summary>
public class Spawner : Behaviour
{
    public SceneObject[]? _sharkTemplates;
    public Transform[]? spawnPositions;
    public float _SpwanDelay = 4f;

    private int randomIndex;

    protected override void Start()
    {
        StartRoutine(Spwan(_SpwanDelay));
    }

    private IEnumerator Spwan(float m_delay)
    {
        yield return new WaitForSeconds(m_delay);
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
            Instantiate(template, point.Position, point.Rotation);
        }
        randomIndex++;
        if (randomIndex >= points.Length)
        {
            randomIndex = 0;
        }
        StartRoutine(Spwan(_SpwanDelay));
    }
}
