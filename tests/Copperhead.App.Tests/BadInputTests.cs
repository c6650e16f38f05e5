/*
 * Starts the app through AppRunner and judges it by its exit code and what it prints. The
 * damaged-file cases spoil one file in a private copy of the content or settings, then go through
 * RunApp, which points the app at that copy; the option cases call AppRunner directly, with no
 * display check. The codes asserted are 0 where a default steps in, 1 where the build list is
 * unusable and 2 where an option is refused.
 */
namespace Copperhead.App.Tests;

/// <summary>
/// The real app started on damaged files: each run ends with a clear message naming what is wrong, never
/// with a stack trace or a crash; what can be replaced by its default is, and the game plays on.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// The Guid gives each instance its own folder, which matters because window tests run side by
    /// side.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "copperhead-bad-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds the class anew for each test case, so damage done by one row of the theory does
    /// not reach the next.
    /// </summary>
    public BadInputTests()
    {
        CopyFolder(AppRunner.Content, Content);
        // The settings case writes its file before the app starts, so the folder has to exist by
        // then.
        Directory.CreateDirectory(Config);
    }

    private string Content => Path.Combine(_root, "content");

    private string Config => Path.Combine(_root, "config");

    private string SettingsFile => Path.Combine(Config, "settings.json");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The target must hold no file of the same name, since File.Copy without overwrite throws, and
    /// must not lie inside the source, or the recursion would go on copying its own copy.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private (int Code, string Output) RunApp(params string[] args) =>
        AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = Config }, ["--content", Content, .. args]);

    /// <summary>
    /// .NET indents each stack frame with three spaces before "at", so a message that merely uses
    /// the word does not trip this.
    /// </summary>
    private static void AssertNoStackTrace(string output)
    {
        Assert.DoesNotContain("   at ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    /// <summary>
    /// The first column picks the case of the switch in the test below; a name with no case there
    /// falls to its default, which deletes the build list.
    /// </summary>
    public static TheoryData<string, int, string> Damage => new()
    {
        // what is damaged, the exit code, what the output must say
        { "settings", 0, "is damaged: entry 1: its key is not valid text" },
        { "quality", 0, "quality.json line 3, field levels[0].shadowResolution: expected a whole number, found the text \"high\"; using the built-in presets" },
        { "font", 0, "reaches past the end of the file: it is cut short or damaged; using raylib's built-in font instead" },
        { "empty build list", 1, "scenes/build.json line 1: the build list names no scene" },
        { "missing build list", 1, "scenes/build.json is missing" },
    };

    [SkippableTheory]
    [MemberData(nameof(Damage))]
    public void The_app_ends_with_a_clear_message_on_a_damaged_file(string what, int code, string expected)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        switch (what)
        {
            case "settings":
                // A lone surrogate in one key, and a byte-order mark before it all.
                File.WriteAllText(SettingsFile, "\uFEFF{ \"bad\\ud800\": {\"type\": \"int\", \"value\": 1}, \"maxscore\": {\"type\": \"float\", \"value\": 41.5} }");
                break;
            case "quality":
                File.WriteAllText(Path.Combine(Content, "quality.json"), "{ \"current\": 0,\n  \"levels\": [\n    { \"name\": \"Broken\", \"shadowResolution\": \"high\" } ] }");
                break;
            case "font":
                string font = Path.Combine(Content, "fonts", "DejaVuSans.ttf");
                // The start of the font stays intact, so it is the cut at 40,000 bytes that must
                // be noticed; the range would throw on a shorter file.
                File.WriteAllBytes(font, File.ReadAllBytes(font)[..40_000]);
                break;
            case "empty build list":
                File.WriteAllText(Path.Combine(Content, "scenes", "build.json"), "{ \"scenes\": [] }");
                break;
            default:
                File.Delete(Path.Combine(Content, "scenes", "build.json"));
                break;
        }

        // The frame limit makes the app end by itself in the cases where it plays on, which is
        // also when the settings file read below gets saved.
        var (exit, output) = RunApp("--frames", "5");

        // Equal would show only the two codes; this form puts the app's output into the failure.
        Assert.True(exit == code, $"{what}: exit code {exit}: {output}");
        Assert.Contains(expected, output);
        AssertNoStackTrace(output);
        if (what == "settings")
        {
            // The good value came through, and the file the game saved at the end reads clean.
            Assert.Contains("\"maxscore\"", File.ReadAllText(SettingsFile));
            Assert.Contains("41.5", File.ReadAllText(SettingsFile));
        }
    }

    [Theory]
    [InlineData("--frames", "0", "--frames takes a whole number of frames from 1, not \"0\"")]
    [InlineData("--size", "100000x100000", "--size takes WIDTHxHEIGHT in pixels from 320x200 to 7680x4320")]
    [InlineData("--screenshot", "/proc/copperhead.png", "the screenshot cannot be saved in /proc")]
    [InlineData("--content", "/nonexistent-copperhead", "--content names /nonexistent-copperhead, which is not a folder")]
    public void A_bad_option_is_refused_before_the_window_opens(string option, string value, string expected)
    {
        var (exit, output) = AppRunner.Run(option, value);

        Assert.Equal(2, exit);
        Assert.Contains(expected, output);
        AssertNoStackTrace(output);
    }

    [Fact]
    public void A_named_pipe_as_the_input_script_is_refused_at_once()
    {
        string pipe = Path.Combine(_root, "script.pipe");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
        {
            // The pipe must exist before the app looks at it. Nothing ever writes to it, so an app
            // that tried to read it would wait instead of ending with code 2.
            mkfifo.WaitForExit();
        }

        var (exit, output) = AppRunner.Run("--input-script", pipe);

        Assert.Equal(2, exit);
        Assert.Contains("is a named pipe or a device, not a file", output);
    }

    [Fact]
    public void An_empty_content_folder_is_refused()
    {
        // This folder exists, unlike the one in the --content row above, so the refusal must be
        // about its being empty.
        string empty = Path.Combine(_root, "empty");
        Directory.CreateDirectory(empty);

        var (exit, output) = AppRunner.Run("--content", empty);

        Assert.Equal(2, exit);
        Assert.Contains($"the content folder {empty} is empty", output);
    }
}
