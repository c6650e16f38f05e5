using System.Collections.Concurrent;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Services;

/// <summary>
/// Hands work from other threads to the engine's main thread: actions posted from anywhere run once, in
/// order, after the frame hooks of the next frame. One queue per engine (<c>engine.MainThread</c>).
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

    private readonly EngineLoop _engine;

    /// <summary>The queue of <paramref name="engine"/> (its host adds it to the engine's frame systems).</summary>
    public MainThreadQueue(EngineLoop engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>Actions waiting for the main thread.</summary>
    public int Count => _pending.Count;

    /// <summary>Runs <paramref name="action"/> on the main thread after the next frame's hooks. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has ended, however it ended.</summary>
    public void ContinueOnMainThread<T>(T task, Action<T> then) where T : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(then);
        task.ContinueWith(_ => Post(() => then(task)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs what was posted before this call; what those post in turn waits for the next frame.</summary>
    public void RunPending()
    {
        for (int n = _pending.Count; n > 0 && _pending.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _engine.Log.Error($"MainThreadQueue: a handed-over action failed: {ex.GetType().Name}: {ex.Message}");
                _engine.RaiseUnexpected("a handed-over action", ex);
                if (_engine.RethrowExceptions)
                {
                    throw;
                }
            }
        }
    }

    void IFrameSystem.AfterUpdate() => RunPending();
}
