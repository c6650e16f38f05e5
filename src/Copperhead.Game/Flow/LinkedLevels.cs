using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// A level that counts completed objectives and is won when the objective marked last completes,
/// whenever that is.
/// </summary>
public class LinkedLevels : Level
{
    private int currentNodeIndex;

    protected override void Start()
    {
        Log.Info("LinkedLevels--> Start " + Name);
        base.Start();
    }

    public SceneObject? getCurrentObjective()
    {
        Log.Info("Current Index Value" + currentNodeIndex);
        if (currentNodeIndex < 0 || currentNodeIndex >= objectives.Length)
        {
            return null;
        }
        var objective = objectives[currentNodeIndex];
        return EngineObject.IsAlive(objective) ? objective : null;
    }

    /// <summary>Objectives completed so far; -1 once the level is won.</summary>
    public int CompletedCount => currentNodeIndex;

    protected override void objectiveCallBack(SceneObject obj)
    {
        Log.Info("LinkedLevels--> objectiveCallBack objective:" + obj.Name);
        var objective = obj.GetComponent<LevelObject>();
        if (objective != null && objective.isLastObjective)
        {
            Log.Info("LinkedLevels --> Last objective");
            currentNodeIndex = -1;
            levelCompleted();
        }
        else
        {
            currentNodeIndex++;
        }
        base.objectiveCallBack(obj);
    }
}
