using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// The dead enemies whose bodies wait to be removed, checked once a frame after the frame hooks. A decay
/// waits as a timed routine of its enemy would: in game time, whether the enemy behaviour itself is enabled
/// or not, and only while the enemy's object stays active. One list per engine (the game state's), made with it, so a long fight
/// costs no memory.
/// </summary>
public sealed class EnemyDecays : IFrameSystem
{
    private readonly List<QuarnEnemy> _waiting = new();

    /// <summary>How many decays wait.</summary>
    public int Count => _waiting.Count;

    internal void Add(QuarnEnemy enemy)
    {
        if (!_waiting.Contains(enemy))
        {
            _waiting.Add(enemy);
        }
    }

    internal void Remove(QuarnEnemy enemy) => _waiting.Remove(enemy);

    /// <summary>Removes the bodies whose time has come; forgets enemies destroyed or switched off meanwhile.</summary>
    public void AfterUpdate()
    {
        // Backwards, so that an enemy done with leaves the list without upsetting the ones still to look at.
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            if (i >= _waiting.Count)
            {
                continue;
            }
            var enemy = _waiting[i];
            if (!EngineObject.IsAlive(enemy) || !enemy.SceneObject.ActiveInHierarchy)
            {
                _waiting.RemoveAt(i);
                continue;
            }
            if (enemy.DecayIsDue())
            {
                _waiting.RemoveAt(i);
                enemy.EndDecay();
            }
        }
    }
}
