using Copperhead.Engine.Core;

namespace Copperhead.Game.Flow;

/// <summary>
/// A class-wide event that carries a scene object. Its handlers belong to the running engine, so a new
/// engine (a new run, or another test running beside this one) starts with none and never calls a
/// listener of another.
/// </summary>
/// <typeparam name="TKind">Names the event: each kind has its own handlers.</typeparam>
public static class SceneObjectEvent<TKind>
{
    private sealed class Handlers
    {
        public Action<SceneObject>? List;
    }

    public static void Add(Action<SceneObject>? handler)
    {
        if (EngineLoop.Current?.State<Handlers>() is { } h)
        {
            h.List += handler;
        }
    }

    public static void Remove(Action<SceneObject>? handler)
    {
        if (EngineLoop.Current?.Find<Handlers>() is { } h)
        {
            h.List -= handler;
        }
    }

    /// <summary>Calls every handler with <paramref name="obj"/>; nothing happens without one.</summary>
    public static void Raise(SceneObject obj)
    {
        EngineLoop.Current?.Find<Handlers>()?.List?.Invoke(obj);
    }
}
