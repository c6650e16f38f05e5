/*
 * Pins when behaviour hooks run: on creation, activation, frame steps, destruction, quitting and
 * after an exception. Recorders write "label.hook@frame" lines into the journal of the current
 * engine, and each test makes its own runner, steps it and compares those lines. Frame 0 stands
 * for the time before the first step. A step's length matters, since only accumulated time of at
 * least 0.02 s brings a FixedUpdate.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests()
    {
        // Each test runs on an engine of its own.
        _ = new HeadlessRunner();
        Recorder.Journal.Clear();
    }

    /// <summary>An object with a labelled recorder, placed in the running scene after labelling.</summary>
    internal static Recorder Spawn(string label, SceneObject? parent = null)
    {
        // Awake and OnEnable write the label, so the object stays out of the scene until the label
        // is set; otherwise those lines would carry the default "r".
        var o = SceneObject.CreateDetached(label);
        var r = o.AddComponent<Recorder>();
        r.Label = label;
        if (parent is null)
        {
            EngineLoop.Current!.Scenes.ActiveScene.AddRoot(o);
        }
        else
        {
            o.Transform.SetParent(parent.Transform, false);
        }
        return r;
    }

    /// <summary>
    /// The dot after the label keeps "d" from also matching a label such as "d2".
    /// </summary>
    private static List<string> Hooks(string label) =>
        Recorder.Journal.Where(e => e.StartsWith(label + ".", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_frame_runs_hooks_in_the_documented_order()
    {
        var run = new HeadlessRunner();
        Spawn("a");
        Assert.Equal(new[] { "a.Awake@0", "a.OnEnable@0" }, Recorder.Journal);

        // 0.02 s holds exactly one physics step, so FixedUpdate appears once, between Start and
        // Update.
        run.Step(0.02f);
        Assert.Equal(new[]
        {
            "a.Awake@0", "a.OnEnable@0",
            "a.Start@1", "a.FixedUpdate@1", "a.Update@1", "a.LateUpdate@1", "a.OnGUI@1",
        }, Recorder.Journal);
    }

    [Fact]
    public void Behaviours_run_in_hierarchy_then_component_order()
    {
        var run = new HeadlessRunner();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var second = new SceneObject("second");
        // Components are added in the order c1, r, s, c2, so the expected r, c1, c2, s cannot come
        // from creation order.
        child.AddComponent<Recorder>().Label = "c1";
        root.AddComponent<Recorder>().Label = "r";
        second.AddComponent<Recorder>().Label = "s";
        child.AddComponent<Recorder>().Label = "c2";
        Recorder.Journal.Clear();

        run.Step(0.001f);
        // The leading dot leaves out "LateUpdate" and "FixedUpdate", which contain "Update" but
        // not ".Update".
        var updates = Recorder.Journal.Where(e => e.Contains(".Update")).Select(e => e.Split('.')[0]).ToArray();
        Assert.Equal(new[] { "r", "c1", "c2", "s" }, updates);
    }

    [Fact]
    public void Start_runs_once_before_the_first_frame_even_for_objects_made_during_a_frame()
    {
        var run = new HeadlessRunner();
        var spawner = new SceneObject("spawner").AddComponent<SpawnOnUpdate>();
        run.Step(0.001f);
        Assert.NotNull(spawner.Spawned);
        var spawnedHooks = Hooks("spawned");
        // Made during frame 1's Update, the object wakes at once but gets neither Start nor Update
        // in that frame.
        Assert.Equal(new[] { "spawned.Awake@1", "spawned.OnEnable@1" }, spawnedHooks);

        run.Step(0.02f);
        spawnedHooks = Hooks("spawned");
        // Frame 2: start comes before the object's first physics step and frame step.
        Assert.Equal(new[] { "spawned.Awake@1", "spawned.OnEnable@1", "spawned.Start@2", "spawned.FixedUpdate@2", "spawned.Update@2" },
            spawnedHooks.Take(5));
        Assert.Single(spawnedHooks, h => h.Contains("Start"));
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        public Recorder? Spawned;

        protected override void Update()
        {
            // Spawns only once; a second object with the same label would add its own Start line
            // in frame 2 and break the single-Start check.
            if (Spawned is null)
            {
                Spawned = Spawn("spawned");
            }
        }
    }

    [Fact]
    public void Activating_an_ancestor_enables_and_deactivating_disables_at_once()
    {
        var run = new HeadlessRunner();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // Added only after the child sits under the inactive parent, so Awake is held back and the
        // label is in place when it finally runs.
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        Assert.Empty(Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake@0", "c.OnEnable@0" }, Recorder.Journal);

        parent.SetActive(false);
        Assert.Equal("c.OnDisable@0", Recorder.Journal[^1]);
        run.Step(0.02f);
        // "Update" also matches FixedUpdate and LateUpdate, so a whole frame with the parent off
        // must bring no frame hook, and no Start either.
        Assert.DoesNotContain(Recorder.Journal, e => e.Contains("Update") || e.Contains("Start"));

        r.Enabled = false;
        parent.SetActive(true);
        // The last line is still the earlier OnDisable: an active parent does not enable a
        // behaviour that is itself switched off.
        Assert.Equal("c.OnDisable@0", Recorder.Journal[^1]);
        r.Enabled = true;
        // Stamped 1 because one frame has been stepped by now; enabling takes effect at once,
        // without waiting for the next frame.
        Assert.Equal("c.OnEnable@1", Recorder.Journal[^1]);
        Assert.Single(Recorder.Journal, e => e.Contains("Awake"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_reference_reads_missing()
    {
        var run = new HeadlessRunner();
        var r = Spawn("d");
        var o = r.SceneObject;
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        run.Step(0.001f);

        EngineObject.Destroy(o);
        // The comparison with null is what reports destruction: the variable keeps its reference,
        // yet reads as null once the object is gone. Here the destroy is only requested, so it
        // still reads as present.
        Assert.True(o != null);
        run.Step(0.001f);
        Assert.True(o == null);
        Assert.True(r == null);
        Assert.True(child == null);
        // Destroy was called after frame 1, and both hooks carry frame 2, with the disable ahead
        // of the destroy.
        Assert.Equal(new[] { "d.OnDisable@2", "d.OnDestroy@2" }, Hooks("d").TakeLast(2));
        Assert.Null(SceneObject.Find("d"));
    }

    [Fact]
    public void A_delayed_destroy_waits_in_game_time_and_a_pause_stretches_it()
    {
        var run = new HeadlessRunner();
        var o = new SceneObject("timed");
        EngineObject.Destroy(o, 1f);
        // Game time adds up to 0.5 s here, stays there through 5 s at scale 0, reaches 0.9 s
        // (still alive) and then 1.1 s (gone). Stopping on either side of 1 s keeps rounding of
        // the 0.1 s steps from deciding the result.
        run.Advance(0.5f, 0.1f);
        Time.TimeScale = 0f;
        run.Advance(5f, 0.1f);
        Assert.True(o != null);
        Time.TimeScale = 1f;
        run.Advance(0.4f, 0.1f);
        Assert.True(o != null);
        run.Advance(0.2f, 0.1f);
        Assert.True(o == null);
    }

    [Fact]
    public void Quit_runs_quit_hooks()
    {
        var run = new HeadlessRunner();
        Spawn("q");
        run.Step(0.01f);
        run.Quit();
        Assert.Contains("q.OnApplicationQuit@1", Recorder.Journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_next_behaviour_still_runs()
    {
        var run = new HeadlessRunner(rethrowExceptions: false);
        // Created before "g", so it throws earlier in the same Update pass and g's line proves
        // that the pass went on.
        new SceneObject("bad").AddComponent<Throws>();
        Spawn("g");
        // Emptied first, so the error found below can only come from this step.
        Log.Clear();
        run.Step(0.01f);
        Assert.Contains("g.Update@1", Recorder.Journal);
        Assert.True(Log.Contains(LogLevel.Error, "Throws.Update"));
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
