/*
 * Checks when routines and delayed calls run, wait and end. Host offers one routine for each kind
 * of wait, and each writes a step stamped with the frame or game time at which it got that far. A
 * test starts a routine on a Host, moves time on with the runner and compares the list of steps.
 * What ends a routine early is covered too: stopping it, or turning off or destroying its object.
 */
using System.Collections;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Timed(float seconds)
        {
            Steps.Add("first");
            yield return new WaitForSeconds(seconds);
            Steps.Add($"after@{Time.GameTime:0.00}");
        }

        public IEnumerator Frames()
        {
            Steps.Add($"f{Time.FrameCount}");
            yield return null;
            Steps.Add($"f{Time.FrameCount}");
            yield return null;
            Steps.Add($"f{Time.FrameCount}");
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Steps.Add($"eof{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer start");
            // Yielding the started routine holds this one until the inner one is finished. The
            // inner one runs to its first wait inside the call, so "first" is written right after
            // "outer start".
            yield return StartRoutine(Timed(0.5f));
            Steps.Add("outer end");
        }

        /// <summary>
        /// Called by name through Invoke; the stamp shows the game time of the call.
        /// </summary>
        public void Kill() => Steps.Add($"kill@{Time.GameTime:0.0}");
    }

    [Fact]
    public void The_first_step_runs_before_start_returns_and_frame_waits_resume_next_frame()
    {
        var run = new HeadlessRunner();
        var host = new SceneObject("h").AddComponent<Host>();
        run.Step(0.01f);
        // Started between frames, the routine runs up to its first yield inside this call and so
        // still sees frame 1. Each null then costs one frame, giving f2 and f3.
        host.StartRoutine(host.Frames());
        Assert.Equal(new[] { "f1" }, host.Steps);
        run.Step(0.01f);
        run.Step(0.01f);
        Assert.Equal(new[] { "f1", "f2", "f3" }, host.Steps);
    }

    [Fact]
    public void Time_waits_run_in_game_time_and_stop_at_time_scale_zero()
    {
        var run = new HeadlessRunner();
        var host = new SceneObject("h").AddComponent<Host>();
        // The wait of 1 second gets 0.5 before the pause, nothing from the 10 paused seconds, and
        // is over during the last 0.6, in the step that brings game time to 1.00.
        var routine = host.StartRoutine(host.Timed(1f));
        run.Advance(0.5f, 0.1f);
        Time.TimeScale = 0f;
        run.Advance(10f, 0.1f);
        Assert.Equal(new[] { "first" }, host.Steps);
        Assert.False(routine.IsDone);
        Time.TimeScale = 1f;
        run.Advance(0.6f, 0.1f);
        Assert.Equal(new[] { "first", "after@1.00" }, host.Steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_end_when_the_object_is_deactivated_or_destroyed()
    {
        var run = new HeadlessRunner();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        var ra = a.StartRoutine(a.Timed(0.2f));
        var rb = b.StartRoutine(b.Timed(0.2f));
        // Turning the object off ends the routine for good. Turning it on again does not resume
        // it, so "after" is missing even though a full second follows.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        // The object goes at the end of the next frame, at 0.1 seconds, before the wait of 0.2 is
        // over.
        EngineObject.Destroy(b.SceneObject);
        run.Advance(1f, 0.1f);
        Assert.Equal(new[] { "first" }, a.Steps);
        Assert.Equal(new[] { "first" }, b.Steps);
        Assert.True(ra.IsDone);
        Assert.True(rb.IsDone);
    }

    [Fact]
    public void Disabling_the_behaviour_keeps_its_routines_running()
    {
        var run = new HeadlessRunner();
        var a = new SceneObject("a").AddComponent<Host>();
        a.StartRoutine(a.Timed(0.2f));
        // Only the behaviour is disabled and its object stays active, which is why both steps of
        // the routine are still written.
        a.Enabled = false;
        run.Advance(0.5f, 0.1f);
        Assert.Equal(2, a.Steps.Count);
    }

    [Fact]
    public void Waiting_for_another_routine_and_for_the_end_of_the_frame()
    {
        var run = new HeadlessRunner();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(h.Outer());
        h.StartRoutine(h.EndOfFrame());
        Assert.Equal(new[] { "outer start", "first" }, h.Steps);
        run.Step(0.1f);
        Assert.Contains("eof1", h.Steps);
        // Together with the step above this makes 0.6 seconds, enough for the inner wait of 0.5
        // and for the outer routine to resume.
        run.Advance(0.5f, 0.1f);
        Assert.Equal("outer end", h.Steps[^1]);
    }

    [Fact]
    public void Stop_one_or_all()
    {
        var run = new HeadlessRunner();
        var h = new SceneObject("h").AddComponent<Host>();
        var one = h.StartRoutine(h.Timed(0.1f));
        h.StopRoutine(one);
        h.StartRoutine(h.Frames());
        h.StopAllRoutines();
        run.Advance(0.5f, 0.1f);
        // Both first steps were written before the stops, in frame 0; nothing after a yield may
        // follow.
        Assert.Equal(new[] { "first", "f0" }, h.Steps);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_in_game_time_and_ends_with_its_object()
    {
        var run = new HeadlessRunner();
        var h = new SceneObject("h").AddComponent<Host>();
        var gone = new SceneObject("gone").AddComponent<Host>();
        h.Invoke(nameof(Host.Kill), 0.5f);
        gone.Invoke(nameof(Host.Kill), 0.5f);
        Assert.True(h.IsInvoking(nameof(Host.Kill)));
        // Its object is gone after the first frame, well before the call is due at 0.5, so the
        // call is dropped with it.
        EngineObject.Destroy(gone.SceneObject);
        run.Advance(1f, 0.1f);
        Assert.Equal(new[] { "kill@0.5" }, h.Steps);
        Assert.Empty(gone.Steps);
        Assert.False(h.IsInvoking(nameof(Host.Kill)));
    }
}
