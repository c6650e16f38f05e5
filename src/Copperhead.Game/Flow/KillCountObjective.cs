using Copperhead.Engine.Core;
using Copperhead.Game.Combat;

namespace Copperhead.Game.Flow;

/// <summary>
/// An objective won by kills: it completes once <see cref="kills"/> enemies have been killed. Kills count
/// from the moment <see cref="after"/> completes (from the level's start when it is empty), so clearing a
/// nest means the snakes killed there, not those shot on the way.
/// </summary>
public class KillCountObjective : LevelObject
{
    public int kills = 5;
    public LevelObject? after;

    private int killsMade;
    private bool counting;
    private bool done;

    /// <summary>Kills counted so far.</summary>
    public int KillsMade => killsMade;

    /// <summary>Kills still to make.</summary>
    public int KillsLeft => System.Math.Max(0, kills - killsMade);

    protected override void OnEnable()
    {
        CombatReports.EnemyHit += OnEnemyHit;
        Objective_Complete += OnObjectiveComplete;
    }

    protected override void OnDisable()
    {
        CombatReports.EnemyHit -= OnEnemyHit;
        Objective_Complete -= OnObjectiveComplete;
    }

    protected override void Start()
    {
        base.Start();
        // Decided here, once the scene or the code that made it has set its fields.
        counting = counting || after == null;
        // Nothing to kill: done as soon as it counts.
        if (counting && kills <= 0)
        {
            Complete();
        }
    }

    private void OnObjectiveComplete(SceneObject obj)
    {
        if (after != null && obj == after.SceneObject && !counting)
        {
            counting = true;
            if (kills <= 0)
            {
                Complete();
            }
        }
    }

    private void OnEnemyHit(bool killed)
    {
        if (!killed || !counting || done)
        {
            return;
        }
        killsMade++;
        if (killsMade >= kills)
        {
            Complete();
        }
    }

    private void Complete()
    {
        if (done)
        {
            return;
        }
        done = true;
        Log.Info("KillCountObjective--> " + Name + ": " + killsMade + " of " + kills + " kills");
        ObjectiveCompleted();
    }
}
