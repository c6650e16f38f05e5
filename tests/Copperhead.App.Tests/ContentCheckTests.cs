/*
 * Tests ContentCheck directly on a tiny content folder, then through two starts of the real app.
 * In the direct tests, For makes a check for a content folder and a cache folder, RememberPassed
 * leaves a record in the cache, and PassedBefore on a newly made check must find that record only
 * while the files are unchanged. The last test breaks a template between starts and compares the
 * message with that of a start that has nothing remembered.
 */
namespace Copperhead.App.Tests;

/// <summary>
/// The start's content check is remembered per content folder and skipped only while every file is as it
/// was when it passed; any change brings the full check, and its message, back.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("copperhead-content-check").FullName;

    public ContentCheckTests()
    {
        // Only the content is made here; the cache folder is left for the check to create.
        Directory.CreateDirectory(Path.Combine(Content, "templates"));
        File.WriteAllText(Path.Combine(Content, "templates", "Crate.json"), "{ \"name\": \"Crate\" }");
        File.WriteAllText(Path.Combine(Content, "quality.json"), "{ }");
    }

    private string Content => Path.Combine(_root, "content");

    private string Cache => Path.Combine(_root, "cache");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each text is matched by the switch in the test below, where the move to another folder is
    /// the default case.
    /// </summary>
    public static TheoryData<string> Changes => new() { "a byte of a file", "a file added", "a file removed", "a file renamed", "a file moved to another folder" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_check_that_passed_holds_only_for_the_very_same_files(string change)
    {
        var first = ContentCheck.For(Content, Cache)!;
        Assert.False(first.PassedBefore(), "nothing was remembered yet");
        first.RememberPassed();
        // A new check is made, as a new start of the app would, so the answer has to come from the
        // cache folder and not from the first object's memory.
        Assert.True(ContentCheck.For(Content, Cache)!.PassedBefore(), "the same files passed before");

        string crate = Path.Combine(Content, "templates", "Crate.json");
        switch (change)
        {
            case "a byte of a file":
                // "Crate" becomes "Crata", so the file keeps its length and its size alone cannot
                // give the change away.
                File.WriteAllText(crate, "{ \"name\": \"Crata\" }");
                break;
            case "a file added":
                File.WriteAllText(Path.Combine(Content, "templates", "Barrel.json"), "{ \"name\": \"Barrel\" }");
                break;
            case "a file removed":
                File.Delete(crate);
                break;
            case "a file renamed":
                // The bytes and the folder stay the same; only the name tells the difference.
                File.Move(crate, Path.Combine(Content, "templates", "Box.json"));
                break;
            default:
                // Here the bytes and the file name both stay the same, so the check has to take
                // the path within the content folder into account.
                Directory.CreateDirectory(Path.Combine(Content, "other"));
                File.Move(crate, Path.Combine(Content, "other", "Crate.json"));
                break;
        }

        Assert.False(ContentCheck.For(Content, Cache)!.PassedBefore(), $"{change}: the full check must run again");
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a hash at all")]
    [InlineData("\0\0\0")]
    public void A_damaged_or_foreign_record_only_means_a_full_check(string record)
    {
        var check = ContentCheck.For(Content, Cache)!;
        check.RememberPassed();
        // Overwriting whatever lies in the cache keeps the test free of how the record's file is
        // named.
        foreach (string file in Directory.GetFiles(Cache))
        {
            File.WriteAllText(file, record);
        }
        Assert.False(ContentCheck.For(Content, Cache)!.PassedBefore());
    }

    [Fact]
    public void Each_content_folder_has_a_record_of_its_own()
    {
        string other = Path.Combine(_root, "other-content");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, "quality.json"), "{ }");
        // Both records are written before either is read, so a record shared by the two folders
        // would show as a failure for the one written first.
        ContentCheck.For(Content, Cache)!.RememberPassed();
        ContentCheck.For(other, Cache)!.RememberPassed();
        Assert.True(ContentCheck.For(Content, Cache)!.PassedBefore());
        Assert.True(ContentCheck.For(other, Cache)!.PassedBefore());
    }

    [SkippableFact]
    public void A_template_broken_after_a_clean_start_stops_the_next_start_with_the_message_of_a_first_start()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string game = Path.Combine(_root, "game");
        BadInputTests.CopyFolder(AppRunner.Content, game);
        // Two data folders: one holds the record of the clean start, the other is still empty when
        // the broken content is first started with it and so supplies the message to compare with.
        string remembered = Path.Combine(_root, "data-remembered");
        string fresh = Path.Combine(_root, "data-fresh");

        var (clean, said) = Run(game, remembered);
        Assert.True(clean == 0, $"the clean start should run: {said}");
        // Without a record from the clean start, the later start would run the full check anyway
        // and the comparison would prove nothing.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(remembered, "Copperhead", "cache")));

        // A template the menu never names, so only the full check at the start can find it.
        string snake = Path.Combine(game, "templates", "Snake.json");
        // The unknown field goes in with a Health component at the head of the list. If the
        // searched text were not in the template, the file would stay as it was and the exit code
        // checks below would fail.
        File.WriteAllText(snake, File.ReadAllText(snake).Replace("\"components\": [", "\"components\": [ { \"type\": \"Health\", \"nosuchfield\": 1 },", StringComparison.Ordinal));

        var (afterClean, afterCleanSaid) = Run(game, remembered);
        var (firstStart, firstStartSaid) = Run(game, fresh);
        Assert.Equal(1, firstStart);
        Assert.Equal(1, afterClean);
        string message = Line(firstStartSaid, "Copperhead could not load its content: templates/Snake.json");
        Assert.Contains("nosuchfield", message);
        // The whole line is compared, so the remembered start must name the same template and the
        // same fault as the first start.
        Assert.Equal(message, Line(afterCleanSaid, "Copperhead could not load its content:"));
    }

    /// <summary>
    /// XDG_DATA_HOME moves the app's data, and with it Copperhead/cache, into the given folder.
    /// </summary>
    private static (int Code, string Output) Run(string content, string data) =>
        AppRunner.Run(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, "--content", content, "--frames", "3");

    /// <summary>
    /// Gives the first line with that start, its trailing white space cut; when there is none, the
    /// failure carries the full output.
    /// </summary>
    private static string Line(string output, string start) =>
        output.Split('\n').FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal))?.TrimEnd()
        ?? throw new Xunit.Sdk.XunitException($"no line starting \"{start}\" in:\n{output}");
}
