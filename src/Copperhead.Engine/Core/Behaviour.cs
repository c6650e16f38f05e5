using System.Collections;

namespace Copperhead.Engine.Core;

/// <summary>
/// A component with an enabled flag and the engine's hooks. The engine calls a hook only while the
/// behaviour is enabled and its object is active in a loaded scene (creation and destroy hooks aside).
/// <para>
/// Order: <see cref="Awake"/> when the object is first active; <see cref="OnEnable"/> each time the
/// behaviour becomes enabled and active; <see cref="Start"/> once, before its first frame or physics step;
/// then each frame <see cref="Update"/> and <see cref="LateUpdate"/>, <see cref="FixedUpdate"/> each
/// physics step, <see cref="OnGUI"/> in the GUI pass; <see cref="OnDisable"/> when it stops being enabled
/// and active; <see cref="OnDestroy"/> when destroyed (if it was ever awake); <see cref="OnApplicationQuit"/>
/// when the application quits.
/// </para>
/// <para>
/// Trigger, collision and controller-hit events are not hooks of this class: a behaviour takes them by
/// implementing the physics folder's handler interfaces, under the same rules (enabled and active only).
/// </para>
/// </summary>
public abstract class Behaviour : Component
{
    [Stored]
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledState;
    internal bool _started;
    internal bool _startQueued;
    internal BehaviourHooks? _hooks;

    /// <summary>Whether the behaviour gets its hooks. Changing it calls the enable or disable hook at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && SceneObject.ActiveInHierarchy;

    internal BehaviourHooks Hooks => _hooks ??= BehaviourHooks.For(GetType());

    /// <summary>Creation: once, when the object is first active in a loaded scene.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the behaviour's first frame or physics step.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Each frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Each frame, after every behaviour's frame step.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Each physics step; the frame time then reads the step length.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>In the GUI pass: draw immediate-mode GUI here.</summary>
    protected virtual void OnGUI()
    {
    }

    /// <summary>When the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>When the behaviour or its object is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>When the application quits.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnGUI() => OnGUI();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a timed routine. Its first step runs before this call returns; it ends when this object is
    /// deactivated or destroyed. Returns the routine (done at once when it could not start).
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => Engine?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method named <paramref name="method"/> after seconds of game time.</summary>
    public void Invoke(string method, float delaySeconds) => Engine?.Invokes.Add(this, method, delaySeconds, -1f);

    /// <summary>Calls the method after a delay and then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string method, float delaySeconds, float repeatSeconds) =>
        Engine?.Invokes.Add(this, method, delaySeconds, System.Math.Max(repeatSeconds, 0.0001f));

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => Engine?.Invokes.Cancel(this, null);

    /// <summary>Cancels the delayed calls of one method.</summary>
    public void CancelInvoke(string method) => Engine?.Invokes.Cancel(this, method);

    /// <summary>True while a delayed call of the method is waiting.</summary>
    public bool IsInvoking(string method) => Engine?.Invokes.IsWaiting(this, method) ?? false;
}
