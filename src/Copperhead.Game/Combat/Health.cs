using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// Hit points of the player or of an enemy: a total and a current value. Every decrease and every reset
/// notifies <see cref="HealthDecreasedEvent"/> after the value changed, so subscribers read the new value.
/// Nothing clamps the current value: it goes below zero on further hits and above the total on heals.
/// </summary>
public class Health : Behaviour
{
    [Stored]
    private float _healthPoint = 1f;

    [Stored]
    private float _currentPoint;

    [Stored]
    private float _DecreaseHelathPoints = 5f;

    /// <summary>Called after every decrease and every reset, in the order of subscription.</summary>
    public event Action? HealthDecreasedEvent;

    // The current value starts full; subscribers hear nothing of it.
    protected override void Start()
    {
        _currentPoint = _healthPoint;
    }

    /// <summary>Takes one default hit.</summary>
    public void DecreaseHealth()
    {
        _currentPoint -= _DecreaseHelathPoints;
        HealthDecreasedEvent?.Invoke();
    }

    /// <summary>Takes the given amount.</summary>
    public void DecreaseHealth(float m_healthToDecrease)
    {
        _currentPoint -= m_healthToDecrease;
        HealthDecreasedEvent?.Invoke();
    }

    /// <summary>Heals one default amount, without notifying.</summary>
    public void increaseDefaulatHealth()
    {
        _currentPoint += _DecreaseHelathPoints;
    }

    /// <summary>Heals the given amount, without notifying.</summary>
    public void increaseHealth(float m_healthToDecrease)
    {
        _currentPoint += m_healthToDecrease;
    }

    public float getHealth() => _currentPoint;

    public float getTotalHealth() => _healthPoint;

    /// <summary>Back to full, and the subscribers hear of it.</summary>
    public void ResetHealth()
    {
        _currentPoint = _healthPoint;
        HealthDecreasedEvent?.Invoke();
    }
}
