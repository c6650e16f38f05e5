using Copperhead.Bench;

// Benchmarks print figures; run them in Release:
//   dotnet run -c Release --project bench/Copperhead.Bench            (all)
//   dotnet run -c Release --project bench/Copperhead.Bench -- core    (only the named ones)
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
if (chosen.Count == 0)
{
    Console.WriteLine("Benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
    return 1;
}
var report = new BenchReport();
foreach (var bench in chosen)
{
    Console.WriteLine($"[{bench.Name}]");
    bench.Run(report);
}
return 0;
