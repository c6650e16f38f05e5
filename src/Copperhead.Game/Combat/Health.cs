using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// Hit points of the player or of an enemy: a total and a current value. Every decrease and every reset
/// notifies <see cref="HealthDecreasedEvent"/> after the value changed, so subscribers read the new value.
/// Nothing clamps the current value: it goes below zero on further hits and above the total on heals.
/// The subscribers are kept in a list rather than a combined delegate, so subscribing and leaving again
/// (an enemy's parts switched off and on as it goes back to a pool and comes out) costs no memory.
/// </summary>
public class Health : Behaviour
{
    [Stored]
    private float _healthPoint = 1f;

    [Stored]
    private float _currentPoint;

    [Stored]
    private float _DecreaseHelathPoints = 5f;

    private readonly List<Action> _listeners = new();
    private readonly List<Action> _leaving = new();
    private int _notifying;

    /// <summary>
    /// Called after every decrease and every reset, in the order of subscription. As with a plain event,
    /// a notification reaches those subscribed when it began: one joining meanwhile hears the next one,
    /// one leaving meanwhile still hears this one.
    /// </summary>
    public event Action? HealthDecreasedEvent
    {
        add
        {
            if (value is not null)
            {
                _listeners.Add(value);
            }
        }
        remove
        {
            if (value is null)
            {
                return;
            }
            if (_notifying > 0)
            {
                _leaving.Add(value);
                return;
            }
            RemoveLast(value);
        }
    }

    // The current value starts full; subscribers hear nothing of it.
    protected override void Start()
    {
        _currentPoint = _healthPoint;
    }

    /// <summary>Takes one default hit.</summary>
    public void DecreaseHealth()
    {
        _currentPoint -= _DecreaseHelathPoints;
        Notify();
    }

    /// <summary>Takes the given amount.</summary>
    public void DecreaseHealth(float m_healthToDecrease)
    {
        _currentPoint -= m_healthToDecrease;
        Notify();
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

    private void Notify()
    {
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }
        _notifying++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                _listeners[i]();
            }
        }
        finally
        {
            if (--_notifying == 0)
            {
                for (int i = 0; i < _leaving.Count; i++)
                {
                    RemoveLast(_leaving[i]);
                }
                _leaving.Clear();
            }
        }
    }

    // As an event does: the last subscription of that handler goes.
    private void RemoveLast(Action value)
    {
        int at = _listeners.LastIndexOf(value);
        if (at >= 0)
        {
            _listeners.RemoveAt(at);
        }
    }

    /// <summary>Back to full, and the subscribers hear of it.</summary>
    public void ResetHealth()
    {
        _currentPoint = _healthPoint;
        Notify();
    }
}
