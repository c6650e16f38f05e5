using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Combat;

/// <summary>
/// Gives a dying enemy a body to lie on the ground with: the collider stays off while the enemy lives (so
/// it is no second target for explosions) and comes on when its health runs out, before the hit box goes.
/// </summary>
public class LimpBody : Behaviour
{
    public Health? _health;
    public Collider? limpCollider;

    private Health? _subscribed;
    // Made once: a method group turned into a delegate anew at every subscription would cost memory each time.
    private Action? _onCheckHealth;

    protected override void OnEnable()
    {
        if (_health == null)
        {
            Log.Warning("LimpBody--> OnEnable: _health is not set on " + Name);
            return;
        }
        _subscribed = _health;
        _subscribed.HealthDecreasedEvent += _onCheckHealth ??= CheckHealth;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthDecreasedEvent -= _onCheckHealth;
            _subscribed = null;
        }
    }

    private void CheckHealth()
    {
        if (_health != null && _health.getHealth() <= 0f && limpCollider != null)
        {
            limpCollider.Enabled = true;
        }
    }
}
