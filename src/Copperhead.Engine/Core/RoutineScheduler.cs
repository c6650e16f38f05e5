/*
 * Drives iterators one yield at a time: the yielded value decides whether a routine waits in the
 * frame, end of frame or physics list. Start steps a new routine at once, and Step hands what it
 * yielded to Park. Each Resume call walks one list, drops routines that are done or whose owner is
 * no longer active, keeps those still waiting and steps the rest. Stopping only sets a flag; the
 * next pass takes the routine out.
 */
using System.Collections;

namespace Copperhead.Engine.Core;

/// <summary>
/// Runs the timed routines of the loaded scenes. Frame and time waits resume after the frame step, end
/// of frame waits after the GUI pass, physics waits after each physics step.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineLoop _loop;
    private List<Routine> _frame = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _fixed = new();
    private List<Routine> _spare = new();

    internal RoutineScheduler(EngineLoop loop) => _loop = loop;

    /// <summary>How many routines are paused.</summary>
    public int Count => _frame.Count + _endOfFrame.Count + _fixed.Count;

    /// <summary>
    /// The iterator runs inside this call up to its first yield, so the routine may come back
    /// already done. A refused start also returns a done routine rather than null, so a parent
    /// waiting on it carries on.
    /// </summary>
    internal static Routine Start(Behaviour owner, IEnumerator iterator)
    {
        var routine = new Routine(owner, iterator);
        var loop = owner.Engine;
        if (loop is null || owner._destroyed || !owner.SceneObject.IsLive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.WriteTo(owner.Engine?.Log, LogLevel.Error, $"Routine couldn't be started because the object '{owner.Name}' is inactive or not in a loaded scene");
            routine.Finish();
            return routine;
        }
        loop.Routines.Step(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        StopWhere(_frame, owner, null);
        StopWhere(_endOfFrame, owner, null);
        StopWhere(_fixed, owner, null);
    }

    internal void StopAllOn(SceneObject o)
    {
        StopWhere(_frame, null, o);
        StopWhere(_endOfFrame, null, o);
        StopWhere(_fixed, null, o);
    }

    /// <summary>
    /// Callers pass either an owner or an object, the other null. Entries are marked, not removed,
    /// so Count includes them until the next pass.
    /// </summary>
    private static void StopWhere(List<Routine> list, Behaviour? owner, SceneObject? o)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if ((owner is not null && r.Owner == owner) || (o is not null && ReferenceEquals(r.Owner.SceneObject, o)))
            {
                r.Stop();
            }
        }
    }

    internal void ResumeFrame() => Resume(ref _frame, phaseEndOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(ref _endOfFrame, phaseEndOfFrame: true);

    internal void ResumeFixed() => Resume(ref _fixed, phaseEndOfFrame: false);

    internal void Clear()
    {
        _frame.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
    }

    // Routines that pause again while this pass runs land in the fresh list and wait for the next pass.
    private void Resume(ref List<Routine> list, bool phaseEndOfFrame)
    {
        if (list.Count == 0)
        {
            return;
        }
        // The field, taken by ref, now points at the spare list. All three lists share that one
        // spare, so it must be empty again when a pass ends; the Clear at the bottom sees to that.
        var work = list;
        list = _spare;
        _spare = work;
        int frame = _loop.Clock.FrameCount;
        for (int i = 0; i < work.Count; i++)
        {
            var r = work[i];
            // An owner found inactive here ends the routine for good; activating the object again
            // does not resume it.
            if (r.IsDone || !Alive(r))
            {
                r.Stop();
                continue;
            }
            // Physics waits are exempt because several physics steps may fall in one frame, end of
            // frame waits because they resume in the frame that yielded them. For the rest, even a
            // wait of zero seconds lasts until the next frame.
            if (!phaseEndOfFrame && r.LastStepFrame == frame && r.Kind != WaitKind.FixedUpdate)
            {
                // Paused earlier in this frame: a frame wait means the next frame.
                list.Add(r);
                continue;
            }
            if (!Ready(r))
            {
                list.Add(r);
                continue;
            }
            Step(r);
        }
        work.Clear();
    }

    private static bool Alive(Routine r)
    {
        var o = r.Owner;
        return !o._destroyed && o.SceneObject.IsLive && o.SceneObject.ActiveInHierarchy;
    }

    /// <summary>
    /// Frame, end of frame and physics waits need no test: reaching the pass over their list is
    /// enough.
    /// </summary>
    private bool Ready(Routine r) => r.Kind switch
    {
        WaitKind.GameSeconds => _loop.Clock.GameTimeExact >= r.ResumeAt,
        WaitKind.RealSeconds => _loop.Clock.RealTimeExact >= r.ResumeAt,
        WaitKind.Routine => r.Awaited is null || r.Awaited.IsDone,
        WaitKind.Custom => r.Custom is null || !SafeKeepWaiting(r),
        _ => true,
    };

    private static bool SafeKeepWaiting(Routine r)
    {
        try
        {
            return r.Custom!.KeepWaiting;
        }
        catch (Exception ex) when (ex is not HookException)
        {
            EngineLoop.ReportHookException(r.Owner, "routine wait", ex);
            r.Stop();
            return false;
        }
    }

    internal void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Iterator.MoveNext();
        }
        catch (Exception ex) when (ex is not HookException)
        {
            // Marked done before the report, so routines waiting on this one are released although
            // it failed.
            r.Finish();
            EngineLoop.ReportHookException(r.Owner, "routine", ex);
            return;
        }
        if (!more || r.IsDone)
        {
            r.Finish();
            return;
        }
        r.LastStepFrame = _loop.Clock.FrameCount;
        Park(r, r.Iterator.Current);
    }

    private void Park(Routine r, object? wait)
    {
        r.Awaited = null;
        r.Custom = null;
        switch (wait)
        {
            case null:
                r.Kind = WaitKind.Frame;
                _frame.Add(r);
                break;
            case WaitForSeconds s:
                r.Kind = WaitKind.GameSeconds;
                // With the clock at 10.0 and a wait of 0.5, ResumeAt is 10.5, and the first frame
                // pass at or after that time resumes it.
                r.ResumeAt = _loop.Clock.GameTimeExact + s.Seconds;
                _frame.Add(r);
                break;
            case WaitForSecondsRealtime s:
                r.Kind = WaitKind.RealSeconds;
                r.ResumeAt = _loop.Clock.RealTimeExact + s.Seconds;
                _frame.Add(r);
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                break;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.FixedUpdate;
                _fixed.Add(r);
                break;
            case Routine other:
                r.Kind = WaitKind.Routine;
                r.Awaited = other;
                _frame.Add(r);
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Routine;
                // Start parks an unfinished nested routine before the parent is added, so it comes
                // earlier in the list. When it later finishes in a frame pass, the parent can go
                // on in that same pass.
                r.Awaited = Start(r.Owner, nested);
                _frame.Add(r);
                break;
            case CustomWait custom:
                r.Kind = WaitKind.Custom;
                r.Custom = custom;
                _frame.Add(r);
                break;
            default:
                // Anything else waits one frame.
                r.Kind = WaitKind.Frame;
                _frame.Add(r);
                break;
        }
    }
}
