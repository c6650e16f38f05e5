using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Copperhead.Bench;

/// <summary>
/// Counts what one benchmark method allocates per operation on the calling thread and, apart, on the
/// process's other threads: a fresh instance of its class is set up through its [GlobalSetup] for that
/// method, the method is warmed up (pools and buffers reach their steady size) and then run in rounds,
/// each between two readings of this thread's count and of the whole process's count.
/// </summary>
internal static class AllocationCounter
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Round = TimeSpan.FromSeconds(0.25);
    private const int Rounds = 6;
    private const int LeastCalls = 200;

    public static AllocationCount Count(Type type, string method)
    {
        var target = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"{type.Name} has no benchmark {method}");
        int perInvoke = target.GetCustomAttribute<BenchmarkAttribute>()?.OperationsPerInvoke ?? 1;
        object bench = Activator.CreateInstance(type)!;
        Call<GlobalSetupAttribute>(type, bench, method);
        // A call that drops what the method returns (a value stays unboxed), compiled once: calling it allocates nothing.
        var run = System.Linq.Expressions.Expression.Lambda<Action>(
            System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Constant(bench), target)).Compile();
        try
        {
            Repeat(run, WarmUp);
            double quietest = double.MaxValue;
            double busiest = 0.0;
            long others = 0;
            long operations = 0;
            for (int round = 0; round < Rounds; round++)
            {
                long own = GC.GetAllocatedBytesForCurrentThread();
                long all = GC.GetTotalAllocatedBytes(precise: true);
                long calls = Repeat(run, Round) * perInvoke;
                long allAfter = GC.GetTotalAllocatedBytes(precise: true);
                long mine = GC.GetAllocatedBytesForCurrentThread() - own;
                others += System.Math.Max(0L, allAfter - all - mine);
                operations += calls;
                quietest = System.Math.Min(quietest, mine / (double)calls);
                busiest = System.Math.Max(busiest, mine / (double)calls);
            }
            return new AllocationCount(quietest, busiest, others / (double)operations, operations);
        }
        finally
        {
            Call<GlobalCleanupAttribute>(type, bench, method);
        }
    }

    // Calls the method for at least the given time and LeastCalls times; how many calls that was.
    private static long Repeat(Action run, TimeSpan least)
    {
        // The clock is read without a Stopwatch object: that would be allocated inside the counted round.
        long start = Stopwatch.GetTimestamp();
        long calls = 0;
        while (calls < LeastCalls || Stopwatch.GetElapsedTime(start) < least)
        {
            // A batch between readings of the clock, so reading it is not what is measured.
            for (int i = 0; i < 50; i++)
            {
                run();
            }
            calls += 50;
        }
        return calls;
    }

    // The [GlobalSetup] or [GlobalCleanup] methods that apply to the benchmark: those naming it and those naming none.
    private static void Call<TAttribute>(Type type, object bench, string method) where TAttribute : TargetedAttribute
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.GetCustomAttribute<TAttribute>() is { } a && (a.Targets is not { Length: > 0 } targets || targets.Contains(method)))
            {
                m.Invoke(bench, null);
            }
        }
    }
}
