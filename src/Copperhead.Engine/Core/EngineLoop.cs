using Copperhead.Engine.Services;

namespace Copperhead.Engine.Core;

/// <summary>
/// The frame loop. One <see cref="Frame"/> runs, in order:
/// <list type="number">
/// <item>input poll (pressed reports hold for exactly this frame);</item>
/// <item>time (frame time = capped real elapsed x time scale);</item>
/// <item>physics steps while the accumulated time holds a whole step (at most 8): start hooks still owed,
/// physics-step hooks, the world's step with its trigger and collision callbacks, routines waiting for the step;</item>
/// <item>start hooks of behaviours that became active since;</item>
/// <item>frame hooks, then routines waiting for a frame or for seconds, delayed calls and frame systems;</item>
/// <item>late frame hooks;</item>
/// <item>the 3D view, the GUI pass, routines waiting for the end of the frame;</item>
/// <item>delayed destruction and scene loads asked for during the frame.</item>
/// </list>
/// Behaviours run in hierarchy order, then component order.
/// </summary>
public sealed class EngineLoop
{
    private readonly List<Behaviour> _all = new();
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _gui = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = new();
    private bool _hooksDirty = true;

    /// <summary>Creates the engine and makes it current: time, input and the scene list start afresh.</summary>
    public EngineLoop()
    {
        Current = this;
        Time.Reset();
        Application.Reset();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler();
    }

    /// <summary>The engine that runs now.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>The build list and loaded scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The paused timed routines.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The delayed calls by name.</summary>
    public InvokeScheduler Invokes { get; }

    /// <summary>The physics world, stepped in the physics phase.</summary>
    public IPhysicsSystem? Physics { get; set; }

    /// <summary>The GUI system that records the GUI pass.</summary>
    public IGuiSystem? Gui { get; set; }

    /// <summary>The renderer (the app's), drawn before the GUI pass.</summary>
    public IRenderSystem? Renderer { get; set; }

    /// <summary>Systems run after the frame hooks (animation, sound, navigation).</summary>
    public List<IFrameSystem> FrameSystems { get; } = new();

    /// <summary>
    /// When true, an exception thrown by a hook is thrown on after being logged (tests); otherwise the
    /// game logs it and goes on with the next behaviour.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>How many physics steps the last frame ran.</summary>
    public int LastFrameSteps { get; private set; }

    internal void MarkHooksDirty() => _hooksDirty = true;

    internal void QueueStart(Behaviour b)
    {
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStart.Add(b);
        }
    }

    internal void RequestDestroy(EngineObject target, float delay)
    {
        double due = delay > 0f ? Time.GameTimeExact + delay : double.NegativeInfinity;
        _destroyQueue.Add((target, due));
    }

    /// <summary>Runs one frame with <paramref name="realElapsed"/> seconds of real time since the last.</summary>
    public void Frame(float realElapsed)
    {
        Copperhead.Engine.Input.Input.Current.Update(System.Math.Min(System.Math.Max(realElapsed, 0f), Time.MaximumDeltaTime));
        Time.BeginFrame(realElapsed);
        RunPhysicsSteps();
        FlushStarts();
        RunHook(_update, HookKind.Update);
        Routines.ResumeFrame();
        Invokes.Run();
        for (int i = 0; i < FrameSystems.Count; i++)
        {
            FrameSystems[i].AfterUpdate();
        }
        RunHook(_late, HookKind.LateUpdate);
        Renderer?.Render();
        RunGuiPass();
        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        Scenes.ProcessRequests();
    }

    private void RunPhysicsSteps()
    {
        int steps = 0;
        while (steps < Time.MaximumStepsPerFrame && Time.TryBeginStep())
        {
            FlushStarts();
            RunHook(_fixed, HookKind.FixedUpdate);
            Physics?.Step(Time.FixedDeltaTime);
            Routines.ResumeFixed();
            Time.EndStep();
            steps++;
        }
        if (steps == Time.MaximumStepsPerFrame)
        {
            Time.DropBacklog();
        }
        LastFrameSteps = steps;
    }

    private void FlushStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Start hooks may activate more objects: those queue here and start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            b._startQueued = false;
            if (b._destroyed || b._started || !b._enabledState)
            {
                continue;
            }
            b._started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception ex) when (ex is not HookException)
            {
                ReportHookException(b, "Start", ex);
            }
        }
        _pendingStart.Clear();
    }

    private enum HookKind
    {
        Update,
        LateUpdate,
        FixedUpdate,
        OnGUI,
    }

    private void RebuildHookLists()
    {
        _all.Clear();
        _update.Clear();
        _late.Clear();
        _fixed.Clear();
        _gui.Clear();
        Scenes.CollectBehaviours(_all);
        foreach (var b in _all)
        {
            var h = b.Hooks;
            if (h.Update)
            {
                _update.Add(b);
            }
            if (h.LateUpdate)
            {
                _late.Add(b);
            }
            if (h.FixedUpdate)
            {
                _fixed.Add(b);
            }
            if (h.OnGUI)
            {
                _gui.Add(b);
            }
        }
        _hooksDirty = false;
    }

    // The list is rebuilt only between passes, so hooks may create, enable and destroy freely: a
    // behaviour that stopped being enabled is skipped, a new one waits for the next pass.
    private void RunHook(List<Behaviour> list, HookKind kind)
    {
        if (_hooksDirty)
        {
            RebuildHookLists();
        }
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b._started || !b._enabledState || b._destroyed)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case HookKind.Update:
                        b.CallUpdate();
                        break;
                    case HookKind.LateUpdate:
                        b.CallLateUpdate();
                        break;
                    case HookKind.FixedUpdate:
                        b.CallFixedUpdate();
                        break;
                    default:
                        Gui?.BeginBehaviour(b);
                        b.CallOnGUI();
                        Gui?.EndBehaviour(b);
                        break;
                }
            }
            catch (Exception ex) when (ex is not HookException)
            {
                ReportHookException(b, KindName(kind), ex);
            }
        }
    }

    private static string KindName(HookKind kind) => kind switch
    {
        HookKind.Update => "Update",
        HookKind.LateUpdate => "LateUpdate",
        HookKind.FixedUpdate => "FixedUpdate",
        _ => "OnGUI",
    };

    private void RunGuiPass()
    {
        Gui?.BeginPass();
        RunHook(_gui, HookKind.OnGUI);
        Gui?.EndPass();
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        double now = Time.GameTimeExact;
        int count = _destroyQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var (target, due) = _destroyQueue[i];
            if (due <= now)
            {
                EngineObject.DestroyImmediate(target);
            }
        }
        _destroyQueue.RemoveAll(static e => e.Target._destroyed);
    }

    /// <summary>
    /// Quits: every active behaviour's quit hook runs, then the settings store is saved. The app calls this
    /// when its window closes; tests call it to check quit behaviour.
    /// </summary>
    public void Quit()
    {
        if (Application.IsQuitting)
        {
            return;
        }
        Application.IsQuitting = true;
        RebuildHookLists();
        var all = _all.ToArray();
        foreach (var b in all)
        {
            if (!b.Hooks.OnApplicationQuit || b._destroyed)
            {
                continue;
            }
            try
            {
                b.CallOnApplicationQuit();
            }
            catch (Exception ex) when (ex is not HookException)
            {
                ReportHookException(b, "OnApplicationQuit", ex);
            }
        }
        SettingsStore.Current.Save();
    }

    /// <summary>Logs an exception thrown by a hook; in tests that ask for it, throws it on.</summary>
    internal static void ReportHookException(Behaviour b, string hook, Exception ex)
    {
        Log.Error($"{b.GetType().Name}.{hook} on '{b.Name}' failed: {ex}");
        if (Current?.RethrowExceptions == true)
        {
            throw new HookException($"{b.GetType().Name}.{hook} on '{b.Name}' failed: {ex.Message}", ex);
        }
    }
}
