namespace Copperhead.App;

/// <summary>
/// Command-line options. Players need none; tests use --test-scene, --screenshot PATH and --frames N
/// (save frame N and quit), and --content DIR to point at a content folder.
/// </summary>
internal sealed class AppOptions
{
    public string? ScreenshotPath { get; private set; }

    public int Frames { get; private set; } = -1;

    public bool TestScene { get; private set; }

    public string? ContentRoot { get; private set; }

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
                case "--test-scene":
                    options.TestScene = true;
                    break;
                default:
                    problem = $"unknown or incomplete option \"{arg}\" (options: --test-scene, --screenshot PATH, --frames N, --size WxH, --content DIR)";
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
