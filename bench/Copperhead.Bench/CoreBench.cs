using System.Collections;
using Copperhead.Engine;
using Copperhead.Engine.Core;

namespace Copperhead.Bench;

/// <summary>Cost of the frame loop's hook calls and the managed bytes a steady frame allocates.</summary>
public sealed class CoreBench : IBenchmark
{
    public string Name => "core";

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

    public void Run(BenchReport report)
    {
        foreach (int n in new[] { 1_000, 10_000 })
        {
            var run = new HeadlessRunner(rethrowExceptions: false);
            for (int i = 0; i < n; i++)
            {
                new SceneObject("t" + i).AddComponent<Ticker>();
            }
            run.Step(0.001f);
            int frames = n == 1_000 ? 2_000 : 200;
            double us = BenchReport.MicrosecondsPerCall(() => run.Step(0.001f), frames, 20);
            report.Figure($"frame hook call, {n} behaviours", us * 1000.0 / n, "ns per call");
        }

        var steady = new HeadlessRunner(rethrowExceptions: false);
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("w" + i);
            o.AddComponent<Waiter>();
            o.AddComponent<Ticker>();
        }
        steady.Step(0.02f);
        double bytes = BenchReport.BytesPerCall(() => steady.Step(1f / 60f), 600, 60);
        report.Figure("managed bytes per steady frame, 1,000 routines waiting", bytes, "bytes", "0");
    }
}
