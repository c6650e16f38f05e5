using System.Diagnostics;
using Copperhead.Engine.Core;

namespace Copperhead.App;

/// <summary>
/// Tells in the log how long the game took from the process's start to its first frame on screen: a player's
/// bug report then says how long the start took on their machine, and the start-up benchmark waits for the line.
/// </summary>
internal static class StartTime
{
    /// <summary>The start of the line, which the start-up benchmark looks for.</summary>
    public const string FirstFrameLine = "First frame shown";

    /// <summary>Logs the line once the first frame has been presented.</summary>
    public static void FirstFrameShown()
    {
        Log.Info($"{FirstFrameLine} {SinceProcessStart():F0} ms after the process started");
    }

    // The system keeps the process's start to a hundredth of a second on Linux; enough for a report.
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
