using System.Numerics;
using Copperhead.Engine.Animation;
using Copperhead.Engine.Core;
using Copperhead.Engine.Navigation;

namespace Copperhead.Game.Combat;

/// <summary>
/// The mover of snakes and sharks: at start it heads for the place where the player stood then (it does
/// not follow the player afterwards), and while the player is within 20 units it plays "attack".
/// </summary>
public class NavShark : Behaviour
{
    private const float AttackRange = 20f;

    public Transform? _Target;
    public NavAgent? Agent;
    public Animation? _Animation;

    protected override void Start()
    {
        var player = SceneObject.FindWithTag("Player");
        _Target = player?.Transform;
        Agent = GetComponent<NavAgent>();
        if (Agent == null)
        {
            Log.Warning("NavShark--> Start: " + Name + " has no NavAgent");
            return;
        }
        Agent.Warp(Transform.Position);
        if (_Target != null && SceneObject.ActiveInHierarchy)
        {
            Agent.SetDestination(_Target.Position);
        }
    }

    protected override void Update()
    {
        if (_Target == null || _Animation == null)
        {
            return;
        }
        float d = Vector3.Distance(_Target.Position, Transform.Position);
        if (d > 0f && d < AttackRange)
        {
            _Animation.CrossFade("attack");
        }
    }
}
