namespace Copperhead.App;

/// <summary>
/// Command-line options. Players need none; tests use --test-scene, --screenshot PATH and --frames N
/// (save frame N and quit), --content DIR to point at a content folder, --input-script PATH to play
/// scripted keys and mouse motion over the real devices (lines "FRAME down|up KEY" and
/// "FRAME mouse DX DY"), --report PATH to write facts about the player when the app exits, and --soak LOADS
/// to load the first two scenes in turn that many times (its figures go into the report). A run
/// with a script or a report steps fixed frames of <see cref="ScriptedFrameTime"/> seconds, so frame
/// counts mean the same game time on any machine.
/// </summary>
internal sealed class AppOptions
{
    public string? ScreenshotPath { get; private set; }

    public int Frames { get; private set; } = -1;

    public bool TestScene { get; private set; }

    public string? ContentRoot { get; private set; }

    public string? InputScriptPath { get; private set; }

    public string? ReportPath { get; private set; }

    /// <summary>How many scene loads a soak runs (0: none).</summary>
    public int SoakLoads { get; private set; }

    /// <summary>The frame time of a scripted or reported run.</summary>
    public const float ScriptedFrameTime = 1f / 30f;

    /// <summary>Whether the loop steps fixed frames instead of real time.</summary>
    public bool FixedFrames => InputScriptPath is not null || ReportPath is not null || SoakLoads > 0;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public static bool TryParse(string[] args, out AppOptions options, out string? problem)
    {
        options = new AppOptions();
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "--screenshot" when next is not null:
                    options.ScreenshotPath = Path.GetFullPath(next);
                    i++;
                    break;
                case "--frames" when next is not null && int.TryParse(next, out int frames) && frames > 0:
                    options.Frames = frames;
                    i++;
                    break;
                case "--size" when next is not null && TryParseSize(next, out int w, out int h):
                    options.Width = w;
                    options.Height = h;
                    i++;
                    break;
                case "--content" when next is not null:
                    options.ContentRoot = Path.GetFullPath(next);
                    i++;
                    break;
                case "--input-script" when next is not null:
                    options.InputScriptPath = Path.GetFullPath(next);
                    i++;
                    break;
                case "--report" when next is not null:
                    options.ReportPath = Path.GetFullPath(next);
                    i++;
                    break;
                case "--soak" when next is not null && int.TryParse(next, out int loads) && loads > 0:
                    options.SoakLoads = loads;
                    i++;
                    break;
                case "--test-scene":
                    options.TestScene = true;
                    break;
                default:
                    problem = $"unknown or incomplete option \"{arg}\" (options: --test-scene, --screenshot PATH, --frames N, --size WxH, --content DIR, --input-script PATH, --report PATH, --soak LOADS)";
                    return false;
            }
        }
        if (options.ScreenshotPath is not null && options.Frames < 0)
        {
            options.Frames = 10;
        }
        return true;
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w >= 320 && h >= 200;
    }
}
