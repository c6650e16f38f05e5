namespace Copperhead.Engine.Core;

/// <summary>
/// The engine: it owns every piece of engine state (clock, input, physics, GUI, audio, scenes, resources,
/// layers, quality and render settings, screen, random numbers, settings) and runs the frame. One
/// <see cref="Frame"/> runs, in order:
/// <list type="number">
/// <item>input poll (pressed reports hold for exactly this frame);</item>
/// <item>time (frame time = capped real elapsed x time scale);</item>
/// <item>physics steps while the accumulated time holds a whole step (at most 8): start hooks still owed,
/// physics-step hooks, the world's step with its trigger and collision callbacks, routines waiting for the step;</item>
/// <item>start hooks of behaviours that became active since;</item>
/// <item>frame hooks, then routines waiting for a frame or for seconds, delayed calls and frame systems;</item>
/// <item>late frame hooks;</item>
/// <item>the GUI pass records the GUI; the present phase draws the 3D view and then the GUI inside one
/// drawing pair; then routines waiting for the end of the frame;</item>
/// <item>delayed destruction and scene loads asked for during the frame.</item>
/// </list>
/// Behaviours run in hierarchy order, then component order. Engines are built by <c>EngineHost</c>.
/// </summary>
public sealed partial class EngineLoop
{
    private readonly List<Behaviour> _all = new();
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _gui = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<(EngineObject Target, double Due, int Turn)> _destroyQueue = new();
    private bool _hooksDirty = true;

    private static readonly AsyncLocal<EngineLoop?> CurrentEngine = new();

    /// <summary>What a call that needs an engine says when there is none.</summary>
    public const string NoEngineMessage = "No engine runs here: build one with EngineHost.Create.";

    /// <summary>
    /// Creates a fresh engine and makes it current for this thread of work (and the tasks it starts):
    /// its clock, resources, layers, random numbers and scenes start from their defaults, whatever an engine
    /// before it did. <c>EngineHost.Create</c> builds the engine's services on it.
    /// </summary>
    internal EngineLoop()
    {
        LogRecord = new LogRecord();
        Clock = new Clock();
        Resources = new ResourceStore(LogRecord);
        Layers = new LayerNames();
        Random = new RandomGenerator(Rng.DefaultSeed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(Clock);
        MakeCurrent();
    }

    /// <summary>
    /// The engine that runs now on this thread of work: what the static entry points (Time, Input,
    /// Physics, Scenes, ...) reach. Throws with <see cref="NoEngineMessage"/> where none was made.
    /// </summary>
    public static EngineLoop Current => CurrentEngine.Value ?? throw new InvalidOperationException(NoEngineMessage);

    /// <summary>Whether an engine runs on this thread of work (see <see cref="Current"/>).</summary>
    public static bool HasCurrent => CurrentEngine.Value is not null;

    /// <summary>The running engine or null, for the static entry points that work without one (a copy stays detached).</summary>
    internal static EngineLoop? CurrentOrNull => CurrentEngine.Value;

    /// <summary>Makes this engine the one the static entry points (Time, Input, Physics, ...) reach.</summary>
    public void MakeCurrent() => CurrentEngine.Value = this;

    /// <summary>The clock: frame time, game time, time scale and the physics step.</summary>
    public Clock Clock { get; }

    /// <summary>The shared content by name.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The layer names.</summary>
    public LayerNames Layers { get; }

    /// <summary>The shared random generator.</summary>
    public RandomGenerator Random { get; }

    /// <summary>The log lines this engine wrote, for tests and the app's report.</summary>
    public LogRecord LogRecord { get; }

    /// <summary>
    /// The engine's own log, for the engine's code that knows its engine (<c>engine.Log.Warning(...)</c>):
    /// the same as <see cref="LogRecord"/>. The static <see cref="Core.Log"/> writes to the current engine's.
    /// </summary>
    public LogRecord Log => LogRecord;


    /// <summary>True once quitting was asked for; the main loop ends after the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>True while the quit hooks run and after.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>What opens a link (the desktop's opener); null: links are only logged.</summary>
    public Func<string, Task<bool>>? LinkOpener { get; set; }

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

    /// <summary>The platform's present phase (the window's): the 3D view, then the GUI, in one drawing pair.</summary>
    public IPresenter? Presenter { get; set; }

    /// <summary>Systems run after the frame hooks (animation, sound, navigation).</summary>
    public List<IFrameSystem> FrameSystems { get; } = new();

    /// <summary>
    /// When true, an exception thrown by a hook is thrown on after being logged (tests); otherwise the
    /// game logs it and goes on with the next behaviour.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>
    /// Raised when a hook, routine, message or handed-over action throws an exception that the engine logs
    /// and goes on from: where it happened ("Player.Update on 'Hero'") and the exception. The app writes a
    /// crash report from the first of a run; a listener must not throw.
    /// </summary>
    public event Action<string, Exception>? UnexpectedException;

    /// <summary>The game's version as the player is shown it ("0.1.0 (commit 1a2b3c4d5e6f)"); empty where none was set.</summary>
    public string Version { get; set; } = "";

    /// <summary>The crash report that the run before this one left for the player to send, or null.</summary>
    public string? LastCrashReport { get; set; }

    /// <summary>How many physics steps the last frame ran.</summary>
    public int LastFrameSteps { get; private set; }

    // The array a message with one argument is called with (an engine's hooks run on its one thread).
    internal readonly object[] MessageArgument = new object[1];

    /// <summary>Tells the listeners of an unexpected exception that the engine logged and went on from.</summary>
    internal void RaiseUnexpected(string where, Exception ex) => UnexpectedException?.Invoke(where, ex);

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
        double due = delay > 0f ? Clock.GameTimeExact + delay : double.NegativeInfinity;
        _destroyQueue.Add((target, due, target is SceneObject so ? SceneObjectPool.TurnOf(so) : 0));
    }

    /// <summary>
    /// Runs one frame with <paramref name="realElapsed"/> seconds of real time since the last: the
    /// simulation, the GUI pass, the present phase, then the end of the frame.
    /// </summary>
    public void Frame(float realElapsed)
    {
        MakeCurrent();
        Simulate(realElapsed);
        RunGuiPass();
        Presenter?.Present(this);
        EndFrame();
    }

    // Input, time, physics steps, start hooks, frame hooks with their routines, delayed calls and frame
    // systems, late hooks: everything that changes state, and nothing that draws.
    private void Simulate(float realElapsed)
    {
        _input?.Poll(System.Math.Min(System.Math.Max(realElapsed, 0f), Clock.MaximumDeltaTime));
        Clock.BeginFrame(realElapsed);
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
    }

    // After the frame is on screen: routines waiting for the end of the frame, then delayed destruction
    // and the scene loads asked for during the frame.
    private void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        Scenes.ProcessRequests();
    }

    private void RunPhysicsSteps()
    {
        int steps = 0;
        while (steps < Clock.MaximumStepsPerFrame && Clock.TryBeginStep())
        {
            FlushStarts();
            RunHook(_fixed, HookKind.FixedUpdate);
            Physics?.Step(Clock.FixedDeltaTime);
            Routines.ResumeFixed();
            Clock.EndStep();
            steps++;
        }
        if (steps == Clock.MaximumStepsPerFrame)
        {
            Clock.DropBacklog();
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
        HookListBuilds++;
    }

    /// <summary>How often the hook lists were built (they are only when the set of behaviours or their order changes).</summary>
    internal int HookListBuilds { get; private set; }

    // The list is rebuilt only between passes, so hooks may create, enable and destroy freely. It holds
    // the behaviours that are off too, so that switching one on or off costs no rebuild: one that is off
    // when its turn comes is skipped, one switched back on before its turn runs, and a new one waits for
    // its start hook (the next pass puts it in its place).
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
        double now = Clock.GameTimeExact;
        int count = _destroyQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var (target, due, turn) = _destroyQueue[i];
            if (due > now)
            {
                continue;
            }
            if (target is SceneObject so && SceneObjectPool.OwnerOf(so) is { } copy)
            {
                // A pooled copy goes back to its pool, once per turn; a part of one is only put away.
                if (copy._pooledOut && copy._poolTurn == turn)
                {
                    copy._pool!.Release(copy, so);
                }
                continue;
            }
            EngineObject.DestroyImmediate(target);
        }
        int kept = 0;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var entry = _destroyQueue[i];
            bool handled = i < count && entry.Due <= now;
            if (!handled && !entry.Target._destroyed)
            {
                _destroyQueue[kept++] = entry;
            }
        }
        _destroyQueue.RemoveRange(kept, _destroyQueue.Count - kept);
    }

    /// <summary>
    /// Quits: every active behaviour's quit hook runs, then the settings store saves and the game's state hears of it. The app calls this
    /// when its window closes; tests call it to check quit behaviour.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        MakeCurrent();
        IsQuitting = true;
        RebuildHookLists();
        // Those on when the quit begins; the lists hold those that are off as well.
        var all = new List<Behaviour>();
        foreach (var b in _all)
        {
            if (b._enabledState)
            {
                all.Add(b);
            }
        }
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
        (_settings as IQuitHandler)?.OnEngineQuit();
        (Game as IQuitHandler)?.OnEngineQuit();
    }

    /// <summary>Logs an exception thrown by a hook; in tests that ask for it, throws it on.</summary>
    internal static void ReportHookException(Behaviour b, string hook, Exception ex)
    {
        var engine = b.Engine;
        Core.Log.WriteTo(engine?.Log, LogLevel.Error, $"{b.GetType().Name}.{hook} on '{b.Name}' failed: {ex}");
        engine?.RaiseUnexpected($"{b.GetType().Name}.{hook} on '{b.Name}'", ex);
        if (engine?.RethrowExceptions == true)
        {
            throw new HookException($"{b.GetType().Name}.{hook} on '{b.Name}' failed: {ex.Message}", ex);
        }
    }
}
