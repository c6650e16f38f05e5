using Copperhead.Engine.Core;
using Copperhead.Game.Flow;

namespace Copperhead.Game.Combat;

/// <summary>
/// Watches the player's health and ends the level as failed whenever a decrease leaves it at zero or less.
/// It does not latch: each further hit at zero or below ends the level again.
/// </summary>
public class HealthManager : Behaviour
{
    public GamePlayManager? _GamePlayManager;
    public Health? _PlayerHealth;

    private Health? _subscribed;

    protected override void OnEnable()
    {
        if (_PlayerHealth == null)
        {
            Log.Warning("HealthManager--> OnEnable: _PlayerHealth is not set on " + Name);
            return;
        }
        _subscribed = _PlayerHealth;
        _subscribed.HealthDecreasedEvent += CheckPlayerHealth;
    }

    protected override void OnDisable()
    {
        if (_subscribed is not null)
        {
            _subscribed.HealthDecreasedEvent -= CheckPlayerHealth;
            _subscribed = null;
        }
    }

    public void CheckPlayerHealth()
    {
        if (_PlayerHealth == null)
        {
            return;
        }
        float health = _PlayerHealth.getHealth();
        Log.Info("Player Health Decreased: " + GeneralFloat.Format(health));
        if (health > 0f)
        {
            return;
        }
        if (_GamePlayManager == null)
        {
            Log.Error("HealthManager--> CheckPlayerHealth: _GamePlayManager is not set on " + Name);
            return;
        }
        _GamePlayManager.GameOver(GameOverState.Fail);
    }

    /// <summary>Back to full health and the game running again (the failure dialog stays as it is).</summary>
    public void ResetHealth()
    {
        if (_PlayerHealth == null)
        {
            Log.Warning("HealthManager--> ResetHealth: _PlayerHealth is not set on " + Name);
            return;
        }
        _PlayerHealth.ResetHealth();
        if (_GamePlayManager == null)
        {
            Log.Error("HealthManager--> ResetHealth: _GamePlayManager is not set on " + Name);
            return;
        }
        _GamePlayManager.GameIsPased = false;
    }
}
