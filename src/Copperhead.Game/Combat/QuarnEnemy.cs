using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Combat;

/// <summary>
/// A snake's death: one point of score, the body dropped limp under physics, its mover, hit box and agent
/// switched off, and the body removed 10 seconds of game time later.
/// </summary>
public class QuarnEnemy : Behaviour
{
    private const float DecaySeconds = 10f;

    // Waits carry no state of their own: one serves every decay.
    private static readonly WaitForSeconds Decay = new(DecaySeconds);

    public NavShark? _NavMeshShark;

    public virtual void DestroyEnemy()
    {
        Log.Info("[Enemy].DestroyEnemy()");
        var score = FindFirstOfType<ScoreManager>();
        if (score != null)
        {
            score.AddScore(1f);
        }
        else
        {
            Log.Warning("QuarnEnemy--> DestroyEnemy: the scene has no ScoreManager, no point given");
        }
        StartRoutine(SnakeDecay());
    }

    public IEnumerator SnakeDecay()
    {
        Log.Info("[Enemy].SnakeDecay()");
        SnakeDead();
        yield return Decay;
        if (_NavMeshShark != null)
        {
            Destroy(_NavMeshShark.SceneObject);
        }
    }

    public void SnakeDead()
    {
        Log.Info("[Enemy].SnakeDead()");
        if (_NavMeshShark != null)
        {
            _NavMeshShark.Enabled = false;
            var body = _NavMeshShark.GetComponent<RigidBody>();
            if (body != null)
            {
                body.IsKinematic = false;
            }
        }
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = false;
        }
        var agent = GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }
    }
}
