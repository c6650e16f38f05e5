using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Combat;

/// <summary>
/// What a fight tells the player's HUD: an enemy took a hit (and whether it killed it), the player was
/// hurt by something at a place. The handlers belong to the running engine's game state, so a new engine (a new run,
/// or another test beside this one) starts with none and never calls a listener of another.
/// </summary>
public static class CombatReports
{
    /// <summary>An enemy took damage; the argument is true for the hit that killed it.</summary>
    public static event Action<bool>? EnemyHit
    {
        add => GameState.Current.EnemyHit += value;
        remove => GameState.Current.EnemyHit -= value;
    }

    /// <summary>The player lost health to something; the argument is where it was when it hurt.</summary>
    public static event Action<Vector3>? PlayerHurt
    {
        add => GameState.Current.PlayerHurt += value;
        remove => GameState.Current.PlayerHurt -= value;
    }

    /// <summary>Tells the listeners of an enemy's hit.</summary>
    public static void ReportEnemyHit(bool killed) => GameState.Current.EnemyHit?.Invoke(killed);

    /// <summary>Tells the listeners that the player was hurt by something at <paramref name="from"/>.</summary>
    public static void ReportPlayerHurt(Vector3 from) => GameState.Current.PlayerHurt?.Invoke(from);
}
