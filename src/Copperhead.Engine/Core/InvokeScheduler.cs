/*
 * Holds calls to parameterless methods, found by name through reflection, until game time reaches
 * their due time. Entries are queued with a resolved target, and the engine's frame runs the due
 * ones once, after the frame hooks and resumed routines. Cancelling only marks an entry; the pass
 * over the list removes marked entries at its end, so indexes stay valid while called methods add
 * or cancel.
 */
using System.Reflection;

namespace Copperhead.Engine.Core;

/// <summary>Delayed calls by method name, in game time; they end with their object.</summary>
public sealed class InvokeScheduler
{
    private struct Pending
    {
        public Behaviour Owner;
        public string Method;
        public MethodInfo? Target;
        public double Due;
        public float Repeat;
        /// <summary>
        /// Set on cancelling and also just before a one-time call runs, so such a call no longer
        /// counts as waiting inside its own method.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>
    /// Shared by all engines, hence the lock in Resolve; failed lookups are kept as null.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly List<Pending> _pending = new();
    private bool _running;

    private readonly Clock _clock;

    internal InvokeScheduler(Clock clock)
    {
        _clock = clock;
    }

    internal void Add(Behaviour owner, string method, float delay, float repeat)
    {
        var target = Resolve(owner.GetType(), method);
        if (target is null)
        {
            Log.WriteTo(owner.Engine?.Log, LogLevel.Error, $"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _pending.Add(new Pending
        {
            Owner = owner,
            Method = method,
            Target = target,
            Due = _clock.GameTimeExact + System.Math.Max(delay, 0f),
            Repeat = repeat,
        });
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Owner == owner && (method is null || p.Method == method))
            {
                p.Cancelled = true;
                // Pending is a struct, so the changed copy must be written back.
                _pending[i] = p;
            }
        }
    }

    internal bool IsWaiting(Behaviour owner, string method)
    {
        foreach (var p in _pending)
        {
            if (!p.Cancelled && p.Owner == owner && p.Method == method)
            {
                return true;
            }
        }
        return false;
    }

    internal void Run()
    {
        if (_running || _pending.Count == 0)
        {
            return;
        }
        _running = true;
        double now = _clock.GameTimeExact;
        // Calls added during the pass lie beyond this count and wait for the next one, even with
        // zero delay.
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            // Only destruction stops a call here; a disabled owner still receives it.
            if (p.Cancelled || p.Owner._destroyed || p.Due > now)
            {
                continue;
            }
            if (p.Repeat > 0f)
            {
                // Steps from the old due time, not from now, so lateness does not add up. Due 1.0,
                // repeat 0.5, now 2.2: one call runs, and 1.5 is left for the next pass.
                p.Due += p.Repeat;
            }
            else
            {
                p.Cancelled = true;
            }
            // Stored before the call, so that a method cancelling itself is not overwritten
            // afterwards.
            _pending[i] = p;
            try
            {
                p.Target!.Invoke(p.Owner, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null && ex.InnerException is not HookException)
            {
                EngineLoop.ReportHookException(p.Owner, p.Method, ex.InnerException);
            }
        }
        _pending.RemoveAll(static p => p.Cancelled || p.Owner._destroyed);
        _running = false;
    }

    internal void Clear() => _pending.Clear();

    private static MethodInfo? Resolve(Type type, string method)
    {
        lock (Methods)
        {
            if (!Methods.TryGetValue((type, method), out var m))
            {
                m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                Methods[(type, method)] = m;
            }
            return m;
        }
    }
}
