using System.Numerics;
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Copperhead.Bench;

/// <summary>
/// One physics step of a steady scene: columns of four boxes standing on the ground, kept awake so every
/// step solves every contact, through our world and on a raw Jitter2 world built alike (two sub-steps,
/// the same shapes, masses and places), on the calling thread and on Jitter's worker threads.
/// </summary>
public class PhysicsStepBenchmarks
{
    public const float Step = 0.02f;

    private PhysicsWorld _ours = null!;
    private World _raw = null!;

    /// <summary>The scene sizes measured.</summary>
    public static int[] Sizes => new[] { 200, 500, 2_000 };

    [ParamsSource(nameof(Sizes))]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var run = new HeadlessRunner(rethrowExceptions: false);
        // The same solver as the engine's world: contacts sorted before they are solved, so runs replay alike.
        _raw = new World { SubstepCount = PhysicsWorld.Substeps, AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        _raw.Gravity = new JVector(0f, -9.81f, 0f);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var rawGround = _raw.CreateRigidBody();
        rawGround.AddShape(new BoxShape(400f, 1f, 400f));
        rawGround.Position = new JVector(0f, -0.5f, 0f);
        rawGround.MotionType = MotionType.Static;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Bodies / 4f));
        for (int i = 0; i < Bodies; i++)
        {
            int column = i / 4;
            var p = new Vector3((column % side) * 1.5f - side * 0.75f, 0.5f + (i % 4) * 1.001f, (column / side) * 1.5f - side * 0.75f);
            var o = new SceneObject("Box" + i);
            o.Transform.Position = p;
            o.AddComponent<BoxCollider>();
            var ours = o.AddComponent<Copperhead.Engine.Physics.RigidBody>();
            var body = _raw.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(p.X, p.Y, p.Z);
            // The same material as ours: our drag maps onto Jitter's damping per step.
            body.Damping = (ours.Drag * 0.01f, ours.AngularDrag * 0.01f);
            body.Restitution = ours.Bounciness;
        }
        run.Step(Step);
        _ours = (PhysicsWorld)run.Loop.Physics!;
        _ours.Jitter.AllowDeactivation = false;
        // Let the columns settle before anything is timed.
        for (int i = 0; i < 100; i++)
        {
            _ours.Step(Step);
            _raw.Step(Step, false);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawSingleThread() => _raw.Step(Step, false);

    [Benchmark]
    public void OursSingleThread()
    {
        _ours.Threading = StepThreading.CallingThread;
        _ours.Step(Step);
    }

    [Benchmark]
    public void RawThreaded() => _raw.Step(Step, true);

    [Benchmark]
    public void OursThreaded()
    {
        _ours.Threading = StepThreading.WorkerThreads;
        _ours.Step(Step);
    }

    /// <summary>A step as the engine runs it: on the side its timing chose.</summary>
    [Benchmark]
    public void OursMeasured()
    {
        _ours.Threading = StepThreading.Measured;
        _ours.Step(Step);
    }

    /// <summary>Whether the engine's measured choice steps this scene on the worker threads.</summary>
    public bool OursChoseThreaded => _ours.ChoseThreaded;
}
