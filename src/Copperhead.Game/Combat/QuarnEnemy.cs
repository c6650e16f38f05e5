using System.Collections;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Combat;

/// <summary>
/// A snake's death: one point of score, the body dropped limp under physics, its mover, hit box and agent
/// switched off, and the body removed 10 seconds of game time later. The decay of a death waits in the
/// engine's <see cref="EnemyDecays"/> as a timed routine would (in game time, on whether this behaviour is
/// enabled or not, ending with the object's deactivation), so deaths cost no memory in a long fight;
/// <see cref="SnakeDecay"/> is the same decay as a routine for code that starts it itself.
/// </summary>
public class QuarnEnemy : Behaviour
{
    private const float DecaySeconds = 10f;

    // Waits carry no state of their own: one serves every decay.
    private static readonly WaitForSeconds Decay = new(DecaySeconds);

    public NavShark? _NavMeshShark;

    // When the pending decay removes the body; infinity while none waits. A later death of the same body
    // waits longer than the first one, which removes it first, so only the earliest is kept.
    private double decayDue = double.PositiveInfinity;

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
        BeginDecay();
    }

    public IEnumerator SnakeDecay()
    {
        DecayFirstStep();
        yield return Decay;
        Decayed();
    }

    internal bool DecayIsDue() => Time.GameTimeExact >= decayDue;

    internal void EndDecay()
    {
        decayDue = double.PositiveInfinity;
        Decayed();
    }

    // A routine ends with its object's deactivation, and the body stays; so does this decay. Switching
    // only this behaviour off leaves it waiting, as it would a routine.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            ForgetDecay();
        }
    }

    protected override void OnDestroy() => ForgetDecay();

    private void ForgetDecay()
    {
        if (!double.IsPositiveInfinity(decayDue))
        {
            decayDue = double.PositiveInfinity;
            if (Engine is { } engine)
            {
                GameState.Of(engine).EnemyDecays.Remove(this);
            }
        }
    }

    // The decay's first step runs at once, as a started routine's does, then it waits in game time.
    private void BeginDecay()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Error("Routine couldn't be started because the object '" + Name + "' is inactive or not in a loaded scene");
            return;
        }
        DecayFirstStep();
        decayDue = System.Math.Min(decayDue, Time.GameTimeExact + DecaySeconds);
        if (Engine is { } engine)
        {
            GameState.Of(engine).EnemyDecays.Add(this);
        }
    }

    private void DecayFirstStep()
    {
        Log.Info("[Enemy].SnakeDecay()");
        SnakeDead();
    }

    private void Decayed()
    {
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
