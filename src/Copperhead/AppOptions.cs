namespace Copperhead.App;

/// <summary>
/// The game's command-line options (--help lists them, one line each). Players need none: --scene NAME
/// starts with that scene of the build list instead of the first, --size WxH sets the window, --content DIR
/// plays another content folder, --seed N seeds the random generator, --play-demo FILE plays a recorded run,
/// --bot lets the built-in bot play, and --screenshot PATH saves the last frame (--frames N, 10 unless told)
/// as a picture and ends, as the README's pictures are made. The options of tests and benchmarks (input
/// scripts, reports, soaks, faults, the render benchmark) belong to the tooling's own executable
/// (src/Copperhead.Tooling), which reads them before these and hands the rest here.
/// </summary>
internal sealed class AppOptions
{
    public string? ScreenshotPath { get; private set; }

    public int Frames { get; private set; } = -1;

    /// <summary>The build list's scene to start with, or null for the first.</summary>
    public string? SceneName { get; private set; }

    /// <summary>The random generator's seed, or null for one from the clock.</summary>
    public int? Seed { get; private set; }

    public string? ContentRoot { get; private set; }

    /// <summary>The demo to play instead of a game, or null.</summary>
    public string? PlayDemoPath { get; private set; }

    /// <summary>Whether the built-in bot plays (River Camp unless --scene names another level).</summary>
    public bool Bot { get; private set; }

    /// <summary>Real seconds without input on the title menu before the bot plays its attract run (0: never).</summary>
    public int AttractSeconds { get; private set; } = (int)Copperhead.Game.Bot.AttractRun.DefaultIdleSeconds;

    /// <summary>The frame time of a run whose tooling steps fixed frames (a script, a report).</summary>
    public const float FixedFrameTime = 1f / 30f;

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
        ("--screenshot PATH", "save the last frame (--frames, default 10) as a PNG file at PATH and end"),
        ("--frames N", "end after N frames"),
    ];

    private static string Usage => "options: " + string.Join(", ", Help.Select(h => h.Option));

    /// <summary>The text --help prints: what the game is, then each option on a line of its own (the tooling's after the game's).</summary>
    public static string HelpText(IReadOnlyList<(string Option, string Help)> tooling)
    {
        var all = Help.Concat(tooling).ToArray();
        int width = all.Max(h => h.Option.Length) + 2;
        var text = new System.Text.StringBuilder();
        text.AppendLine($"Copperhead {AppVersion.Text}: a first-person shooter. Start it without options to play.");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var (option, help) in all)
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
            if (arg is "--screenshot" or "--frames" or "--size" or "--content" or "--scene" or "--seed" or "--play-demo" or "--attract-after" && string.IsNullOrEmpty(next))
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
                case "--help":
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                default:
                    problem = $"unknown option \"{arg}\" ({Usage})";
                    return false;
            }
        }
        if (options.PlayDemoPath is not null && (options.Bot || options.SceneName is not null))
        {
            problem = "--play-demo plays the demo's own input in the demo's own scene: it takes no --bot or --scene";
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

    /// <summary>The full path of an option's value, or false with a message naming the option.</summary>
    internal static bool TryFullPath(string text, string option, out string? path, out string? problem)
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
