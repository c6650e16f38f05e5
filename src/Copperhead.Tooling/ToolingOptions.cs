using System.Globalization;

namespace Copperhead.App.Testing;

/// <summary>
/// The tooling's command-line options, read before the game's: --test-scene starts on the code-built test
/// scene, --input-script PATH plays scripted keys, clicks and mouse motion over the real devices,
/// --report PATH writes facts about the run when it ends (with --live-report after every frame as well,
/// no faster than <see cref="LiveFramesPerSecond"/> frames a second without a script; --no-pass-waits keeps
/// its frame times to real time), --stop-file PATH ends the run as its last frame would once that file
/// appears, --soak LOADS loads the first scene and the test scene in turn, and --fault KIND:N makes a
/// behaviour's frame step, the main loop or a thread throw from frame N. Whatever else is given is the
/// game's, handed on in its order.
/// </summary>
internal sealed class ToolingOptions
{
    /// <summary>The most frames a second of a run with a live report and no script: its fixed frames follow real time.</summary>
    public const int LiveFramesPerSecond = 30;

    public bool TestScene { get; private set; }

    public string? InputScriptPath { get; private set; }

    public string? ReportPath { get; private set; }

    /// <summary>Whether the report is rewritten after every frame, not only at exit.</summary>
    public bool LiveReport { get; private set; }

    /// <summary>A file whose appearance ends the run at the end of that frame (saving the screenshot and the report), or null.</summary>
    public string? StopFile { get; private set; }

    /// <summary>Whether the report's frame times leave out the GPU waits between passes (real frame time only).</summary>
    public bool NoPassWaits { get; private set; }

    /// <summary>How many scene loads a soak runs (0: none).</summary>
    public int SoakLoads { get; private set; }

    /// <summary>The fault a test asks for (a behaviour's frame step, the main loop or a thread throws), or null.</summary>
    public FaultPlan? Fault { get; private set; }

    /// <summary>Whether the loop steps fixed frames instead of real time.</summary>
    public bool FixedFrames => InputScriptPath is not null || ReportPath is not null || SoakLoads > 0;

    /// <summary>The tooling's options with their help, listed by --help after the game's.</summary>
    public static readonly (string Option, string Help)[] Help =
    [
        ("--test-scene", "start on the built-in test scene instead of the build list"),
        ("--input-script PATH", "play the script's keys, clicks and mouse motion over the real devices"),
        ("--report PATH", "write facts about the run to PATH when the app ends; frames then last 1/30 s each"),
        ("--live-report", $"rewrite the report after every frame, no faster than {LiveFramesPerSecond} frames a second without a script"),
        ("--no-pass-waits", "keep the report's frame times to real time, without waiting for the GPU after each pass"),
        ("--stop-file PATH", "end the run, as its last frame would, once the file PATH appears"),
        ("--soak LOADS", "load the first scene and the test scene in turn LOADS times, figures in the report"),
        ("--fault hook:N|loop:N|thread:N", "at frame N a behaviour's frame step starts throwing, or the main loop or a thread throws (tests of the crash report)"),
        ("--bench-render [SECONDS]", "as the only option: time the renderer for SECONDS (default 5) and print the figures"),
        ("--check-batches", "as the only option: check that static geometry is drawn in batches"),
    ];

    /// <summary>
    /// Takes the tooling's options out of <paramref name="args"/>; <paramref name="game"/> gets the rest, for
    /// the game to read. False with the reason when one of the tooling's options is wrong.
    /// </summary>
    public static bool TryParse(string[] args, out ToolingOptions options, out string[] game, out string? problem)
    {
        options = new ToolingOptions();
        var rest = new List<string>();
        game = [];
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            if (arg is "--input-script" or "--report" or "--stop-file" or "--soak" or "--fault" && string.IsNullOrEmpty(next))
            {
                problem = $"the option \"{arg}\" needs a value";
                return false;
            }
            switch (arg)
            {
                case "--input-script":
                    if (!AppOptions.TryFullPath(next!, arg, out string? script, out problem))
                    {
                        return false;
                    }
                    options.InputScriptPath = script;
                    i++;
                    break;
                case "--report":
                    if (!AppOptions.TryFullPath(next!, arg, out string? report, out problem))
                    {
                        return false;
                    }
                    options.ReportPath = report;
                    i++;
                    break;
                case "--stop-file":
                    if (!AppOptions.TryFullPath(next!, arg, out string? stop, out problem))
                    {
                        return false;
                    }
                    options.StopFile = stop;
                    i++;
                    break;
                case "--soak":
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int loads) || loads < 1)
                    {
                        problem = $"--soak takes a whole number of scene loads from 1, not \"{next}\"";
                        return false;
                    }
                    options.SoakLoads = loads;
                    i++;
                    break;
                case "--fault":
                    if (!FaultPlan.TryParse(next!, out var fault))
                    {
                        problem = $"--fault takes hook:N, loop:N or thread:N, N a frame from 0, not \"{next}\"";
                        return false;
                    }
                    options.Fault = fault;
                    i++;
                    break;
                case "--live-report":
                    options.LiveReport = true;
                    break;
                case "--no-pass-waits":
                    options.NoPassWaits = true;
                    break;
                case "--test-scene":
                    options.TestScene = true;
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }
        if (options.NoPassWaits && options.ReportPath is null)
        {
            problem = "--no-pass-waits needs --report PATH";
            return false;
        }
        if (options.LiveReport && options.ReportPath is null)
        {
            problem = "--live-report needs --report PATH";
            return false;
        }
        game = [.. rest];
        return true;
    }

    /// <summary>Why the game's options do not go with these, or null.</summary>
    public string? Conflict(AppOptions game)
    {
        if (game.PlayDemoPath is not null && (InputScriptPath is not null || TestScene))
        {
            return "--play-demo plays the demo's own input in the demo's own scene: it takes no --input-script or --test-scene";
        }
        if (game.Bot && (InputScriptPath is not null || TestScene))
        {
            return "--bot plays with input of its own: it takes no --input-script or --test-scene";
        }
        return null;
    }
}
