/*
 * Pins the order of phases within one frame by having every phase write a word into a journal.
 * Probes wrap the input and physics backends or stand in as frame system and presenter, while
 * behaviours write from their hooks and routines. The journal is looked up through the current
 * engine, so a runner has to exist before anything writes. Frame 1 starts the routines, frame 2
 * triggers the deferred work, and only frame 2's lines are compared.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine.Tests.Core;

/// <summary>Every phase of one frame, pinned against the others.</summary>
public class FrameOrderTests
{
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>
    /// Weak keys let an engine be collected together with its journal. The first lookup for an
    /// engine creates an empty one, and a lookup with no current engine throws on the null key.
    /// </summary>
    private static readonly ConditionalWeakTable<EngineLoop, Journal> Journals = new();

    private static List<string> Lines => Journals.GetOrCreateValue(EngineLoop.Current).Lines;

    /// <summary>
    /// Only the poll leaves a line; the other members pass straight through, so the input layer
    /// still reads the real backend's state.
    /// </summary>
    private sealed class InputProbe(IInputBackend inner) : IInputBackend
    {
        public void Poll()
        {
            Lines.Add("input");
            inner.Poll();
        }

        public bool IsKeyDown(Key key) => inner.IsKeyDown(key);

        public bool IsMouseButtonDown(MouseButton button) => inner.IsMouseButtonDown(button);

        public Vector2 MousePosition => inner.MousePosition;

        public Vector2 MouseDelta => inner.MouseDelta;

        public Vector2 WheelDelta => inner.WheelDelta;

        public bool IsGamepadConnected => inner.IsGamepadConnected;

        public bool IsGamepadButtonDown(GamepadButton button) => inner.IsGamepadButtonDown(button);

        public float GetGamepadAxis(GamepadAxis axis) => inner.GetGamepadAxis(axis);

        public bool CursorLocked
        {
            get => inner.CursorLocked;
            set => inner.CursorLocked = value;
        }

        public bool CursorVisible
        {
            get => inner.CursorVisible;
            set => inner.CursorVisible = value;
        }
    }

    private sealed class PhysicsProbe(IPhysicsSystem inner) : IPhysicsSystem
    {
        public void Step(float stepSeconds)
        {
            // Written before the inner step, so a "physics.hook" line ahead of it shows that
            // FixedUpdate ran before the world moved.
            Lines.Add("physics.world");
            inner.Step(stepSeconds);
        }
    }

    private sealed class FrameSystemProbe : IFrameSystem
    {
        public void AfterUpdate() => Lines.Add("frameSystems");
    }

    private sealed class PresenterProbe : IPresenter
    {
        public void Present(EngineLoop engine) => Lines.Add("present");
    }

    private sealed class Doomed : Behaviour
    {
        protected override void OnDestroy() => Lines.Add("destroyed");
    }

    private sealed class Arrival : Behaviour
    {
        protected override void Awake() => Lines.Add("sceneLoaded");
    }

    private sealed class Probe : Behaviour
    {
        public SceneObject? Victim;

        protected override void Start()
        {
            Lines.Add("start");
            StartRoutine(AfterOneFrame());
            // Frame 1 has no physics step to resume this routine, so its line first appears in
            // frame 2.
            StartRoutine(AfterPhysicsStep());
        }

        protected override void FixedUpdate() => Lines.Add("physics.hook");

        protected override void Update()
        {
            Lines.Add("update");
            // Everything here is requested during Update but must show up later in the same frame:
            // the call with zero delay after the routines, the destroy and the scene load after
            // the end-of-frame routine.
            if (Time.FrameCount == 2)
            {
                Invoke(nameof(Delayed), 0f);
                StartRoutine(AtEndOfFrame());
                Destroy(Victim);
                EngineLoop.Current!.Scenes.LoadScene("Next");
            }
        }

        protected override void LateUpdate() => Lines.Add("late");

        protected override void OnGUI() => Lines.Add("gui");

        private void Delayed() => Lines.Add("delayedCall");

        private IEnumerator AfterOneFrame()
        {
            yield return null;
            Lines.Add("routine.frame");
        }

        private IEnumerator AfterPhysicsStep()
        {
            yield return new WaitForFixedUpdate();
            Lines.Add("routine.physics");
        }

        private IEnumerator AtEndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            Lines.Add("routine.endOfFrame");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        var run = new HeadlessRunner();
        var loop = run.Loop;
        loop.Input = new InputLayer(new InputProbe(run.InputBackend), InputBindings.Defaults());
        loop.Physics = new PhysicsProbe(loop.Physics!);
        loop.FrameSystems.Add(new FrameSystemProbe());
        loop.Presenter = new PresenterProbe();
        // The scene has to be listed before frame 2 asks for it by name; its Arrival writes
        // "sceneLoaded" from Awake, while the scene is being built.
        loop.Scenes.SetBuildList([new SceneEntry("Next", new CodeSceneSource(_ => new SceneObject("arrival").AddComponent<Arrival>()))]);
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Victim = new SceneObject("victim");
        probe.Victim.AddComponent<Doomed>();

        // Frame 1 holds no physics step (0.01 s of a 0.02 s step); frame 2 holds one.
        run.Step(0.01f);
        // Drops frame 1's lines, "start" among them. The next 0.02 s brings the time to 0.03 s:
        // one physics step, with 0.01 s left over.
        Lines.Clear();
        run.Step(0.02f);

        Assert.Equal(
        [
            "input",
            "physics.hook", "physics.world", "routine.physics",
            "update", "routine.frame", "delayedCall", "frameSystems",
            "late",
            "gui", "present", "routine.endOfFrame",
            "destroyed", "sceneLoaded",
        ], Lines);
    }
}
