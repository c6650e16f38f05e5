using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// One objective of a level. Its completion (bound to a trigger, a button or a subclass's own rule) is
/// announced through the class-wide <see cref="Objective_Complete"/> event, which the active level counts.
/// </summary>
public class LevelObject : Behaviour
{
    public bool destroyOnAchievement = true;
    public bool isLastObjective;
    public string ObjectiveText = "test objective text";

    /// <summary>Something touched an objective that is not yet complete.</summary>
    public static event Action<SceneObject> Objective_triggered
    {
        add => SceneObjectEvent<TriggeredKind>.Add(value);
        remove => SceneObjectEvent<TriggeredKind>.Remove(value);
    }

    /// <summary>An objective was completed; the argument is its scene object.</summary>
    public static event Action<SceneObject> Objective_Complete
    {
        add => SceneObjectEvent<CompletedKind>.Add(value);
        remove => SceneObjectEvent<CompletedKind>.Remove(value);
    }

    protected override void Start()
    {
        Log.Info("LevelObject--> Start " + Name);
    }

    public void TriggerEnter(SceneObject? thisObject)
    {
        SceneObjectEvent<TriggeredKind>.Raise(SceneObject);
    }

    public void ObjectiveCompleted()
    {
        Log.Info("LevelObject --> ObjectiveCompleted()");
        SceneObjectEvent<CompletedKind>.Raise(SceneObject);
    }

    private sealed class TriggeredKind : ISceneObjectEventKind
    {
        public static SceneObjectHandlers In(GameState state) => state.ObjectiveTriggered;
    }

    private sealed class CompletedKind : ISceneObjectEventKind
    {
        public static SceneObjectHandlers In(GameState state) => state.ObjectiveCompleted;
    }
}
