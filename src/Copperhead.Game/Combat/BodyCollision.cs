using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Combat;

/// <summary>A body with health that a hard knock (faster than 10 units a second) from enemy flesh hurts.</summary>
public class BodyCollision : Behaviour, ICollisionEnterHandler
{
    public Health? _health;

    public void OnCollisionEnter(Collision collision)
    {
        if (!PlayHit.ImpactHurts(collision))
        {
            return;
        }
        if (_health == null)
        {
            Log.Warning("BodyCollision--> " + Name + " has no _health to take the hit");
            return;
        }
        _health.DecreaseHealth();
    }
}
