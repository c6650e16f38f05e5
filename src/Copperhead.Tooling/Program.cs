using Copperhead.App;
using Copperhead.App.Testing;

// The game with its test and bench tooling: the app's own checks and benchmark take the whole command
// line; otherwise the tooling's options are read and the rest go to the game, which runs with the tooling.
if (args is ["--bench-render", ..])
{
    return RenderBench.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 5.0);
}
if (args is ["--check-batches", ..])
{
    return BatchCheck.Run();
}
if (!ToolingOptions.TryParse(args, out var options, out string[] game, out string? problem))
{
    Console.Error.WriteLine($"Copperhead: {problem}");
    return 2;
}
return CopperheadApp.Run(game, new AppTooling(options));
