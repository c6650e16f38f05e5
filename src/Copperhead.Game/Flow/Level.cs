using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// A level: its children are its objectives. While active it hears objective completions; a plain level
/// only logs them, a <see cref="LinkedLevels"/> counts them and can be won.
/// </summary>
public class Level : Behaviour
{
    public SceneObject[] objectives = [];

    /// <summary>A level was won; the argument is its scene object.</summary>
    public static event Action<SceneObject> levelCompletedEvent
    {
        add => SceneObjectEvent<WonKind>.Add(value);
        remove => SceneObjectEvent<WonKind>.Remove(value);
    }

    protected override void OnEnable() => LevelObject.Objective_Complete += objectiveCallBack;

    protected override void OnDisable() => LevelObject.Objective_Complete -= objectiveCallBack;

    protected override void Start()
    {
        Log.Info("Level--> Start " + Name);
        initilize();
    }

    protected virtual void objectiveCallBack(SceneObject obj)
    {
        Log.Info("Level--> objectiveCallBack ");
        var objective = obj.GetComponent<LevelObject>();
        if (objective != null && objective.destroyOnAchievement)
        {
            Log.Info("now Destroy the objective");
        }
    }

    protected virtual void levelCompleted()
    {
        SceneObjectEvent<WonKind>.Raise(SceneObject);
    }

    private void initilize()
    {
        Log.Info("Levels Are being initilized");
        var children = Transform.Children;
        objectives = new SceneObject[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            objectives[i] = children[i].SceneObject;
        }
    }

    private sealed class WonKind : ISceneObjectEventKind
    {
        public static SceneObjectHandlers In(GameState state) => state.LevelWon;
    }
}
