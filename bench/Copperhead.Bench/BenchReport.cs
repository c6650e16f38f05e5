using System.Globalization;

namespace Copperhead.Bench;

/// <summary>Prints benchmark figures in one aligned format: what, the value, its unit and its goal.</summary>
public sealed class BenchReport
{
    public void Figure(string what, double value, string unit, string? goal = null)
    {
        string text = value.ToString("G4", CultureInfo.InvariantCulture);
        Console.WriteLine(goal is null ? $"  {what,-60} {text,12} {unit}" : $"  {what,-60} {text,12} {unit}   (goal: {goal})");
    }
}
