using System.Collections;
using BenchmarkDotNet.Attributes;
using Copperhead.Engine;
using Copperhead.Engine.Core;

namespace Copperhead.Bench;

/// <summary>
/// A frame of 1,000 behaviours that count their frame hook calls, per call, against the same number of
/// plain virtual calls (the least a hook can cost); and a steady frame of 500 objects with two routines
/// each, for the bytes a frame allocates.
/// </summary>
public class HookBenchmarks
{
    public const int Behaviours = 1_000;

    private HeadlessRunner _run = null!;
    private PlainHook[] _plain = null!;

    [GlobalSetup(Targets = [nameof(PlainVirtualCall), nameof(FrameHookCall)])]
    public void SetUpTickers()
    {
        _run = new HeadlessRunner(rethrowExceptions: false);
        _plain = new PlainHook[Behaviours];
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("t" + i).AddComponent<Ticker>();
            _plain[i] = new PlainHook();
        }
        _run.Step(0.001f);
    }

    [GlobalSetup(Target = nameof(SteadyFrameWithRoutines))]
    public void SetUpRoutines()
    {
        _run = new HeadlessRunner(rethrowExceptions: false);
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("w" + i);
            o.AddComponent<Waiter>();
            o.AddComponent<Ticker>();
        }
        _run.Step(0.02f);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Behaviours)]
    public void PlainVirtualCall()
    {
        var plain = _plain;
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i].Update();
        }
    }

    /// <summary>A whole frame (input, time, hooks, routines, GUI pass) per behaviour.</summary>
    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void FrameHookCall() => _run.Step(0.001f);

    [Benchmark]
    public void SteadyFrameWithRoutines() => _run.Step(1f / 60f);

    /// <summary>What a hook does without the engine: one virtual call on an object in an array.</summary>
    public class PlainHook
    {
        public int Ticks;

        public virtual void Update() => Ticks++;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    private sealed class Waiter : Behaviour
    {
        protected override void Start()
        {
            StartRoutine(Forever());
            StartRoutine(Frames());
        }

        private static IEnumerator Forever()
        {
            while (true)
            {
                yield return new WaitForSeconds(1000f);
            }
        }

        private static IEnumerator Frames()
        {
            while (true)
            {
                yield return null;
            }
        }
    }
}
