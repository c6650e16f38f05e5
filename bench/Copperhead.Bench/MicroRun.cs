using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Copperhead.Bench;

/// <summary>
/// Runs one class of micro-benchmarks on BenchmarkDotNet (its pilot, warm-up until the JIT has done its
/// tiering, statistics over many iterations, and its memory diagnoser for bytes per call) inside this
/// process, and hands back mean times and bytes by method name. Quick mode (the default) takes fewer and
/// shorter iterations, so a whole bench run takes minutes; --full takes BenchmarkDotNet's own defaults.
/// </summary>
public sealed class MicroRun
{
    private readonly Summary _summary;
    private readonly Type _type;

    private MicroRun(Summary summary, Type type)
    {
        _summary = summary;
        _type = type;
    }

    /// <summary>Whether to take BenchmarkDotNet's full default job instead of the quick one.</summary>
    public static bool Full { get; set; }

    /// <summary>Runs every [Benchmark] of <typeparamref name="T"/>; its tables go to the artifacts folder.</summary>
    public static MicroRun Of<T>()
    {
        var job = Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(10), logOutput: false));
        if (!Full)
        {
            job = job.WithLaunchCount(1).WithWarmupCount(4).WithIterationCount(8).WithIterationTime(TimeInterval.FromMilliseconds(150));
        }
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddExporter(MarkdownExporter.GitHub)
            .AddLogger(NullLogger.Instance)
            .WithArtifactsPath(Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts"))
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<T>(config);
        if (summary.HasCriticalValidationErrors)
        {
            throw new InvalidOperationException($"{typeof(T).Name}: " + string.Join("; ", summary.ValidationErrors.Select(e => e.Message)));
        }
        return new MicroRun(summary, typeof(T));
    }

    /// <summary>Mean nanoseconds of one operation of the named method (with the given parameter value, if it has one).</summary>
    public double Nanoseconds(string method, object? parameter = null) => Report(method, parameter).ResultStatistics?.Mean ?? double.NaN;

    /// <summary>Managed bytes allocated by one operation of the named method.</summary>
    public double Bytes(string method, object? parameter = null)
    {
        var report = Report(method, parameter);
        return report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
    }

    /// <summary>
    /// The managed bytes one operation of the named method allocates, counted on this thread (where the
    /// method runs the game's frames) and on the process's other threads apart. The memory diagnoser above
    /// counts every thread at once, so in a long run a collection's aftermath on the runtime's own threads
    /// shows as a few bytes a frame that the frames never allocated. The method runs on a fresh instance,
    /// set up as the benchmark sets it up, warmed up and then counted for about a second.
    /// </summary>
    public AllocationCount Allocated(string method) => AllocationCounter.Count(_type, method);

    /// <summary>The named method's mean over the other's, both from this one run.</summary>
    public double Ratio(string method, string baseline, object? parameter = null) => Nanoseconds(method, parameter) / Nanoseconds(baseline, parameter);

    private BenchmarkReport Report(string method, object? parameter) =>
        _summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
            && (parameter is null || r.BenchmarkCase.Parameters.Items.Any(p => Equals(p.Value, parameter))))
        ?? throw new InvalidOperationException($"no result for {method} {parameter}: it failed or was not run (see {_summary.ResultsDirectoryPath})");
}
