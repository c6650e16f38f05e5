using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// A class-wide event that carries a scene object. Its handlers belong to the running engine's game state,
/// so a new engine (a new run, or another test running beside this one) starts with none and never calls
/// a listener of another.
/// </summary>
/// <typeparam name="TKind">Names the event: each kind has its own handlers.</typeparam>
public static class SceneObjectEvent<TKind> where TKind : ISceneObjectEventKind
{
    public static void Add(Action<SceneObject>? handler) => TKind.In(GameState.Current).List += handler;

    public static void Remove(Action<SceneObject>? handler) => TKind.In(GameState.Current).List -= handler;

    /// <summary>Calls every handler of <paramref name="obj"/>'s engine with it; nothing happens without one.</summary>
    public static void Raise(SceneObject obj)
    {
        if (obj.Engine is { } engine)
        {
            TKind.In(GameState.Of(engine)).List?.Invoke(obj);
        }
    }
}
