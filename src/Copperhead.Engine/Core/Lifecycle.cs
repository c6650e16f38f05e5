/*
 * Drives the hooks of behaviours as their objects gain or lose activity, move in or out of a live
 * scene, or are destroyed. Two flags on each behaviour carry the state: `_awoken` lets the
 * creation hook run once, and `_enabledState` pairs each enable hook with one disable hook.
 * Activation passes through `ActivateBehaviour`, and hooks are run by `Call`. Hooks can re-enter
 * this code, so flags are set before the enable, disable and creation hooks run, and conditions
 * are read again afterwards.
 */
namespace Copperhead.Engine.Core;

/// <summary>
/// The creation, enable, disable and destroy rules, in one place. Activation of an object calls, for
/// each of its behaviours in component order, the creation hook (first time only) and then the enable
/// hook; the start hook is queued for the next start pass.
/// </summary>
internal static class Lifecycle
{
    public static void OnObjectActivated(SceneObject o)
    {
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            // Checked on each pass because a hook of an earlier component may have deactivated or
            // destroyed the object; the remaining behaviours then stay untouched.
            if (!o._activeInHierarchy || o._destroyed)
            {
                return;
            }
            if (list[i] is Behaviour b && !b._destroyed)
            {
                ActivateBehaviour(b);
            }
        }
    }

    public static void OnObjectDeactivated(SceneObject o)
    {
        // Routines stop before the first disable hook runs, whether or not any behaviour is
        // enabled.
        o.Engine?.Routines.StopAllOn(o);
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b._enabledState)
            {
                // Cleared before the call, so a hook that disables its own behaviour or object
                // again does not get a second disable hook.
                b._enabledState = false;
                Call(b, Hook.OnDisable);
            }
        }
    }

    public static void ActivateBehaviour(Behaviour b)
    {
        var o = b.SceneObject;
        // The creation hook does not depend on `Enabled`: a behaviour that starts disabled is
        // still awoken with its object, and enabling it later runs only the enable hook.
        if (!b._awoken)
        {
            b._awoken = true;
            Call(b, Hook.Awake);
        }
        // Evaluated after the creation hook, which may have disabled or destroyed the behaviour or
        // deactivated its object; in those cases neither the enable hook nor the start is owed.
        if (b.Enabled && !b._enabledState && !b._destroyed && o._activeInHierarchy && o.IsLive)
        {
            b._enabledState = true;
            Call(b, Hook.OnEnable);
            o.Engine?.QueueStart(b);
        }
    }

    public static void OnBehaviourEnabledChanged(Behaviour b)
    {
        var o = b.SceneObject;
        // No hook is owed here, and the new `Enabled` value is not lost: `ActivateBehaviour` reads
        // it when the object next becomes active in a live scene.
        if (!o.IsLive || !o._activeInHierarchy || b._destroyed)
        {
            return;
        }
        if (b.Enabled)
        {
            ActivateBehaviour(b);
        }
        else if (b._enabledState)
        {
            b._enabledState = false;
            Call(b, Hook.OnDisable);
        }
    }

    /// <summary>Runs the hooks owed after an object moved between parents or scenes.</summary>
    public static void AfterReparent(SceneObject o, bool wasLive)
    {
        bool nowLive = o.IsLive;
        if (wasLive && nowLive)
        {
            o.RefreshActive(runHooks: true);
        }
        else if (!wasLive && nowLive)
        {
            // Active flags are brought up to date silently first, because `JoinLive` reads them to
            // decide which objects get hooks.
            o.RefreshActive(runHooks: false);
            JoinLive(o);
        }
        else if (wasLive && !nowLive)
        {
            // The reverse order of joining: `LeaveLive` needs the active flags from before the
            // move to find the objects owed a disable hook.
            LeaveLive(o);
            o.RefreshActive(runHooks: false);
        }
        else
        {
            o.RefreshActive(runHooks: false);
        }
    }

    /// <summary>A subtree entered a loaded scene: its active objects come alive, parents first.</summary>
    public static void JoinLive(SceneObject o)
    {
        // Repeated for each child, since a hook run higher up may have destroyed the subtree or
        // taken it out of the live scene.
        if (o._destroyed || !o.IsLive)
        {
            return;
        }
        if (o._activeInHierarchy)
        {
            OnObjectActivated(o);
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            JoinLive(children[i].SceneObject);
        }
    }

    private static void LeaveLive(SceneObject o)
    {
        if (o._activeInHierarchy)
        {
            OnObjectDeactivated(o);
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            LeaveLive(children[i].SceneObject);
        }
    }

    public static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Transform t:
                Log.WriteTo(t.Engine?.Log, LogLevel.Error, $"Destroying the transform of '{t.Name}' is not allowed: destroy its object instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private static void DestroyObject(SceneObject o)
    {
        if (o._destroyed)
        {
            return;
        }
        // The whole subtree is disabled before any destroy hook runs: for a parent P with child C,
        // the order is disable P, disable C, destroy P, destroy C.
        if (o.IsLive)
        {
            DisableTree(o);
        }
        DestroyTree(o);
        o.Transform.DetachForDestroy();
        o.Engine?.MarkHooksDirty();
    }

    private static void DisableTree(SceneObject o)
    {
        if (o._activeInHierarchy)
        {
            OnObjectDeactivated(o);
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }
    }

    private static void DestroyTree(SceneObject o)
    {
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            // A behaviour that was never awoken gets no destroy hook.
            if (list[i] is Behaviour b && b._awoken && !b._destroyed)
            {
                Call(b, Hook.OnDestroy);
            }
        }
        // A second pass, so that every destroy hook on this object has run before its components
        // are marked destroyed.
        var loop = o.Engine;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                loop?.Invokes.Cancel(b, null);
            }
            list[i]._destroyed = true;
        }
        o._destroyed = true;
        o._activeInHierarchy = false;
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
    }

    private static void DestroyComponent(Component c)
    {
        var o = c.SceneObject;
        if (c is Behaviour b)
        {
            // `_enabledState` alone decides, so a behaviour already disabled along with its object
            // gets only the destroy hook.
            if (b._enabledState)
            {
                b._enabledState = false;
                Call(b, Hook.OnDisable);
            }
            if (b._awoken)
            {
                Call(b, Hook.OnDestroy);
            }
            var loop = o.Engine;
            loop?.Invokes.Cancel(b, null);
            loop?.Routines.StopAll(b);
        }
        c._destroyed = true;
        o.RemoveComponent(c);
    }

    internal enum Hook
    {
        Awake,
        OnEnable,
        OnDisable,
        OnDestroy,
    }

    /// <summary>
    /// An exception from a hook is reported with the behaviour and the hook's name rather than
    /// passed on, so unless the report itself throws, the caller's loop goes on to the next
    /// behaviour. A `HookException` is not caught and ends the whole operation.
    /// </summary>
    private static void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    b.CallAwake();
                    break;
                case Hook.OnEnable:
                    b.CallOnEnable();
                    break;
                case Hook.OnDisable:
                    b.CallOnDisable();
                    break;
                case Hook.OnDestroy:
                    b.CallOnDestroy();
                    break;
            }
        }
        catch (Exception ex) when (ex is not HookException)
        {
            EngineLoop.ReportHookException(b, hook.ToString(), ex);
        }
    }
}
