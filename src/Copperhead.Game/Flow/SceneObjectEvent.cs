using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// The handlers of a class-wide event that carries a scene object. They belong to the engine that
/// subscribed them: a new engine (a new run, or the next test) starts with none, so a listener left
/// behind by an earlier run is never called.
/// </summary>
public sealed class SceneObjectEvent
{
    private Action<SceneObject>? _handlers;
    private EngineLoop? _owner;

    public void Add(Action<SceneObject>? handler)
    {
        Fresh();
        _handlers += handler;
    }

    public void Remove(Action<SceneObject>? handler)
    {
        Fresh();
        _handlers -= handler;
    }

    /// <summary>Calls every handler with <paramref name="obj"/>; nothing happens without one.</summary>
    public void Raise(SceneObject obj)
    {
        Fresh();
        _handlers?.Invoke(obj);
    }

    private void Fresh()
    {
        if (!ReferenceEquals(_owner, EngineLoop.Current))
        {
            _owner = EngineLoop.Current;
            _handlers = null;
        }
    }
}
