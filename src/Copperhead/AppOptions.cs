using Copperhead.App.Testing;

namespace Copperhead.App;

/// <summary>
/// Command-line options (--help lists them, one line each). Players need none; tests use --test-scene, --screenshot PATH and --frames N
/// (save frame N and quit), --content DIR to point at a content folder, --input-script PATH to play
/// scripted keys and mouse motion over the real devices (lines "FRAME down|up KEY" and
/// "FRAME mouse DX DY"), and --report PATH to write facts about the player when the app exits (with
/// --live-report, after every frame as well, for tests that drive the window from outside; such a run
/// without a script plays no more than <see cref="LiveFramesPerSecond"/> frames a second; --stop-file PATH
/// ends such a run, as its last frame would, once that file appears); --scene NAME
/// starts with the scene of that name in the build list instead of the first; --seed N seeds the random
/// generator, so a scripted run plays the same every time (and as the same script played headless);
/// --no-pass-waits keeps the report's frame times to real time (no GPU wait after each pass, so only
/// frame.wall.ms is a true figure); --fault hook:N, loop:N or thread:N makes a behaviour's frame step, the
/// main loop or a thread of its own throw from frame N (the crash report's tests); --soak LOADS loads the first scene and the code-built test scene in turn that many times (its figures
/// go into the report). A run
/// with a script or a report steps fixed frames of <see cref="ScriptedFrameTime"/> seconds, so frame
/// counts mean the same game time on any machine.
/// </summary>
internal sealed class AppOptions
{
    public string? ScreenshotPath { get; private set; }

    public int Frames { get; private set; } = -1;

    public bool TestScene { get; private set; }

    /// <summary>The build list's scene to start with, or null for the first.</summary>
    public string? SceneName { get; private set; }

    /// <summary>The random generator's seed, or null for one from the clock.</summary>
    public int? Seed { get; private set; }

    public string? ContentRoot { get; private set; }

    public string? InputScriptPath { get; private set; }

    public string? ReportPath { get; private set; }

    /// <summary>Whether the report is rewritten after every frame, not only at exit.</summary>
    public bool LiveReport { get; private set; }

    /// <summary>A file whose appearance ends the run at the end of that frame (saving the screenshot and the report), or null.</summary>
    public string? StopFile { get; private set; }

    /// <summary>Whether the report's frame times leave out the GPU waits between passes (real frame time only).</summary>
    public bool NoPassWaits { get; private set; }

    /// <summary>The demo to play instead of a game, or null.</summary>
    public string? PlayDemoPath { get; private set; }

    /// <summary>Whether the built-in bot plays (River Camp unless --scene names another level).</summary>
    public bool Bot { get; private set; }

    /// <summary>Real seconds without input on the title menu before the bot plays its attract run (0: never).</summary>
    public int AttractSeconds { get; private set; } = (int)Copperhead.Game.Bot.AttractRun.DefaultIdleSeconds;

    /// <summary>How many scene loads a soak runs (0: none).</summary>
    public int SoakLoads { get; private set; }

    /// <summary>The frame time of a scripted or reported run.</summary>
    public const float ScriptedFrameTime = 1f / 30f;

    /// <summary>The most frames a second of a run with a live report and no script: its fixed frames follow real time.</summary>
    public const int LiveFramesPerSecond = 30;

    /// <summary>Whether the loop steps fixed frames instead of real time.</summary>
    public bool FixedFrames => InputScriptPath is not null || ReportPath is not null || SoakLoads > 0;

    public int Width { get; private set; } = 1280;

    /// <summary>Whether --size chose the window's size, which then stands over the player's chosen resolution.</summary>
    public bool SizeGiven { get; private set; }

    public int Height { get; private set; } = 720;

    /// <summary>The largest window a run may ask for (8K).</summary>
    public const int MaxWidth = 7680;

    public const int MaxHeight = 4320;

    /// <summary>Whether --help asked for the list of options (the app prints it and ends).</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Whether --version asked for the version (the app prints it and ends).</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>The fault a test asks for (a behaviour's frame step, the main loop or a thread throws), or null.</summary>
    public FaultPlan? Fault { get; private set; }

    /// <summary>Every option with its one line of help, in the order --help lists them.</summary>
    public static readonly (string Option, string Help)[] Help =
    [
        ("--help", "list the options and end"),
        ("--version", "print the version and the commit it was built from, and end"),
        ("--scene NAME", "start with the scene of that name in scenes/build.json instead of the menu"),
        ("--size WxH", $"the window's size in pixels, 320x200 to {MaxWidth}x{MaxHeight} (default 1280x720)"),
        ("--content DIR", "play the content folder DIR instead of the game's own"),
        ("--seed N", "seed the random generator, so a scripted run plays the same every time"),
        ("--play-demo FILE", "play a recorded run (a .demo file from the demos folder) in the window"),
        ("--bot", "let the built-in bot play River Camp (or the level --scene names) in the window; its run is recorded too"),
        ("--attract-after SECONDS", "let the bot play after SECONDS (default 60, 0 never) without input on the title menu"),
        ("--test-scene", "start on the built-in test scene instead of the build list (tests)"),
        ("--screenshot PATH", "save the last frame (--frames, default 10) as a PNG file at PATH and end"),
        ("--frames N", "end after N frames"),
        ("--input-script PATH", "play the script's keys, clicks and mouse motion over the real devices (tests)"),
        ("--report PATH", "write facts about the run to PATH when the app ends; frames then last 1/30 s each (tests)"),
        ("--live-report", "rewrite the report after every frame, no faster than 30 frames a second without a script"),
        ("--no-pass-waits", "keep the report's frame times to real time, without waiting for the GPU after each pass"),
        ("--stop-file PATH", "end the run, as its last frame would, once the file PATH appears"),
        ("--soak LOADS", "load the first scene and the test scene in turn LOADS times, figures in the report"),
        ("--fault hook:N|loop:N|thread:N", "at frame N a behaviour's frame step starts throwing, or the main loop or a thread throws (tests of the crash report)"),
        ("--bench-render [SECONDS]", "as the only option: time the renderer for SECONDS (default 5) and print the figures"),
        ("--check-batches", "as the only option: check that static geometry is drawn in batches"),
    ];

    private static string Usage => "options: " + string.Join(", ", Help.Select(h => h.Option));

    /// <summary>The text --help prints: what the game is, then each option on a line of its own.</summary>
    public static string HelpText()
    {
        int width = Help.Max(h => h.Option.Length) + 2;
        var text = new System.Text.StringBuilder();
        text.AppendLine($"Copperhead {AppVersion.Text}: a first-person shooter. Start it without options to play.");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var (option, help) in Help)
        {
            text.Append("  ").Append(option.PadRight(width)).AppendLine(help);
        }
        return text.ToString();
    }

    public static bool TryParse(string[] args, out AppOptions options, out string? problem)
    {
        options = new AppOptions();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            if (arg is "--screenshot" or "--frames" or "--size" or "--content" or "--input-script" or "--report" or "--stop-file" or "--scene" or "--seed" or "--soak" or "--fault" or "--play-demo" or "--attract-after" && string.IsNullOrEmpty(next))
            {
                problem = $"the option \"{arg}\" needs a value ({Usage})";
                return false;
            }
            switch (arg)
            {
                case "--screenshot":
                    if (!TryFullPath(next!, arg, out string? shot, out problem))
                    {
                        return false;
                    }
                    options.ScreenshotPath = shot;
                    i++;
                    break;
                case "--frames":
                    if (!int.TryParse(next, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        problem = $"--frames takes a whole number of frames from 1, not \"{next}\"";
                        return false;
                    }
                    options.Frames = frames;
                    i++;
                    break;
                case "--size":
                    if (!TryParseSize(next!, out int w, out int h))
                    {
                        problem = $"--size takes WIDTHxHEIGHT in pixels from 320x200 to {MaxWidth}x{MaxHeight}, not \"{next}\"";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    options.SizeGiven = true;
                    i++;
                    break;
                case "--content":
                    if (!TryFullPath(next!, arg, out string? content, out problem))
                    {
                        return false;
                    }
                    options.ContentRoot = content;
                    i++;
                    break;
                case "--input-script":
                    if (!TryFullPath(next!, arg, out string? script, out problem))
                    {
                        return false;
                    }
                    options.InputScriptPath = script;
                    i++;
                    break;
                case "--report":
                    if (!TryFullPath(next!, arg, out string? report, out problem))
                    {
                        return false;
                    }
                    options.ReportPath = report;
                    i++;
                    break;
                case "--play-demo":
                    if (!TryFullPath(next!, arg, out string? demo, out problem))
                    {
                        return false;
                    }
                    options.PlayDemoPath = demo;
                    i++;
                    break;
                case "--bot":
                    options.Bot = true;
                    break;
                case "--soak":
                    if (!int.TryParse(next, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int loads) || loads < 1)
                    {
                        problem = $"--soak takes a whole number of scene loads from 1, not \"{next}\"";
                        return false;
                    }
                    options.SoakLoads = loads;
                    i++;
                    break;
                case "--seed":
                    if (!int.TryParse(next, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed))
                    {
                        problem = $"--seed takes a whole number, not \"{next}\"";
                        return false;
                    }
                    options.Seed = seed;
                    i++;
                    break;
                case "--attract-after":
                    if (!int.TryParse(next, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int idle) || idle > 3600)
                    {
                        problem = $"--attract-after takes whole seconds from 0 (never) to 3600, not \"{next}\"";
                        return false;
                    }
                    options.AttractSeconds = idle;
                    i++;
                    break;
                case "--scene":
                    options.SceneName = next;
                    i++;
                    break;
                case "--stop-file":
                    if (!TryFullPath(next!, arg, out string? stop, out problem))
                    {
                        return false;
                    }
                    options.StopFile = stop;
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
                case "--help":
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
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
                    problem = $"unknown option \"{arg}\" ({Usage})";
                    return false;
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
        if (options.PlayDemoPath is not null && (options.Bot || options.InputScriptPath is not null || options.TestScene || options.SceneName is not null))
        {
            problem = "--play-demo plays the demo's own input in the demo's own scene: it takes no --bot, --input-script, --scene or --test-scene";
            return false;
        }
        if (options.Bot && (options.InputScriptPath is not null || options.TestScene))
        {
            problem = "--bot plays with input of its own: it takes no --input-script or --test-scene";
            return false;
        }
        if (options.Bot)
        {
            // The bot plays River Camp unless another level is named.
            options.SceneName ??= "RiverCamp";
        }
        if (options.ScreenshotPath is not null && options.Frames < 0)
        {
            options.Frames = 10;
        }
        return true;
    }

    private static bool TryFullPath(string text, string option, out string? path, out string? problem)
    {
        try
        {
            path = Path.GetFullPath(text);
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            path = null;
            problem = $"{option}: \"{text}\" is not a usable path ({ex.Message})";
            return false;
        }
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x');
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return parts.Length == 2 && int.TryParse(parts[0], style, culture, out w) && int.TryParse(parts[1], style, culture, out h)
            && w is >= 320 and <= MaxWidth && h is >= 200 and <= MaxHeight;
    }
}
