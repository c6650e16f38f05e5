using Copperhead.Bench;

// Benchmarks print figures; run them in Release:
//   dotnet run -c Release --project bench/Copperhead.Bench                 (all, quick)
//   dotnet run -c Release --project bench/Copperhead.Bench -- core physics (only the named ones)
//   dotnet run -c Release --project bench/Copperhead.Bench -- --full       (BenchmarkDotNet's full statistics)
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
MicroRun.Full = args.Contains("--full");
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
var chosen = names.Count == 0 ? all : all.Where(b => names.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
if (chosen.Count == 0 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a != "--full"))
{
    Console.WriteLine("Benchmarks: " + string.Join(", ", all.Select(b => b.Name)) + " (options: --full)");
    return 1;
}
var report = new BenchReport();
foreach (var bench in chosen)
{
    Console.WriteLine($"[{bench.Name}]");
    bench.Run(report);
}
return 0;
