/*
 * Exercises CrashReports against a real temporary folder, and the engine event that a report can
 * be made from. TryWrite stores a report and leaves a note of it, which TakeUntold uses up on the
 * next start; LastLines supplies the log's tail. Failures of the file system are expected as
 * return values, not as exceptions. The last test steps an engine whose behaviour throws and
 * checks what its listeners are told.
 */
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Tests.Core;

/// <summary>
/// Crash reports: what one says, that writing one never loses or overwrites another, that the next start
/// is told of the newest once, and that the engine tells the app of every exception it logs and goes on from.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("copperhead-crashes").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The default time is fixed, so two reports made without one fall in the same second and
    /// compete for the same file name.
    /// </summary>
    private static CrashReport Report(string message, int logLines = 3, DateTime? time = null) => new()
    {
        Version = "0.1.0 (commit 1a2b3c4d5e6f)",
        What = "Player.Update on 'Hero' failed; the game logged it and went on",
        Exception = new InvalidOperationException(message),
        Gpu = "llvmpipe (LLVM 15.0.6, 256 bits)",
        Time = time ?? new DateTime(2027, 1, 2, 11, 30, 0),
        LogLines = Enumerable.Range(1, logLines).Select(i => $"[info] line {i}").ToArray(),
    };

    [Fact]
    public void A_report_says_the_version_system_gpu_what_failed_and_the_logs_last_lines_only()
    {
        int lines = CrashReport.LogLineCount + 50;
        // The problem is passed as the assertion's message, so a failed write shows its reason.
        Assert.True(CrashReports.TryWrite(_folder, Report("the snake's path is empty", lines), out string? path, out string? problem), problem);

        string text = File.ReadAllText(path!);
        Assert.Equal(_folder, Path.GetDirectoryName(path));
        Assert.Contains("Version: 0.1.0 (commit 1a2b3c4d5e6f)", text);
        Assert.Contains("System: ", text);
        Assert.Contains("GPU: llvmpipe (LLVM 15.0.6, 256 bits)", text);
        Assert.Contains("What: Player.Update on 'Hero' failed; the game logged it and went on", text);
        Assert.Contains("System.InvalidOperationException: the snake's path is empty", text);
        Assert.Contains($"The log's last {CrashReport.LogLineCount} lines:", text);
        Assert.EndsWith($"[info] line {lines}" + Environment.NewLine, text);
        // The line end is part of the search, so that a longer number beginning with the same
        // digits cannot match.
        Assert.Contains("[info] line 51" + Environment.NewLine, text);
        Assert.DoesNotContain("[info] line 50" + Environment.NewLine, text);
        // A finished write must leave no partial file in the folder.
        Assert.Empty(Directory.GetFiles(_folder, "*.partial"));
    }

    [Fact]
    public void Reports_of_the_same_second_keep_their_own_files_and_the_next_start_is_told_of_the_newest_once()
    {
        Assert.True(CrashReports.TryWrite(_folder, Report("first"), out string? first, out _));
        Assert.True(CrashReports.TryWrite(_folder, Report("second"), out string? second, out _));

        Assert.NotEqual(first, second);
        Assert.Contains("first", File.ReadAllText(first!));
        Assert.Contains("second", File.ReadAllText(second!));
        Assert.Equal(second, CrashReports.TakeUntold(_folder));
        // The first call used up the note, so the second finds nothing to tell, while the report
        // itself stays on disk.
        Assert.Null(CrashReports.TakeUntold(_folder));
        Assert.True(File.Exists(second));
    }

    public static TheoryData<string, string> BadNotes => new()
    {
        // what the note of the untold report holds, why the start must not name it
        { "crash-20270102-113000.txt", "the report was deleted since" },
        { "../../etc/passwd", "a path out of the folder" },
        { "/etc/passwd", "a path elsewhere" },
        { "settings.json", "not a report" },
        { "", "an empty note" },
    };

    [Theory]
    [MemberData(nameof(BadNotes))]
    public void A_note_that_names_no_report_of_the_folder_is_not_followed(string note, string why)
    {
        // The file really exists, so the note naming it must be turned down for its name and not
        // because the file is missing.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), "{}");
        // TakeUntold reads the name of the untold report from this file.
        File.WriteAllText(Path.Combine(_folder, "untold"), note);

        Assert.True(CrashReports.TakeUntold(_folder) is null, why);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_reason_not_an_exception()
    {
        string blocked = Path.Combine(_folder, "blocked");
        // A plain file in the place of the parent folder makes creating the folder below it fail
        // without any change to access rights.
        File.WriteAllText(blocked, "a file where the folder should be");

        Assert.False(CrashReports.TryWrite(Path.Combine(blocked, "crashes"), Report("lost"), out string? path, out string? problem));
        Assert.Null(path);
        Assert.Contains("cannot be written in", problem);
        // Reading from a folder that is not there gives null too, so a start goes on without a
        // report.
        Assert.Null(CrashReports.TakeUntold(Path.Combine(blocked, "crashes")));
    }

    [Fact]
    public void The_log_files_last_lines_are_read_from_its_end_while_it_is_still_being_written()
    {
        string log = Path.Combine(_folder, "copperhead.log");
        // The writer stays open during the reads below, so LastLines must open the log in a way
        // that allows another writer. AutoFlush puts each line in the file before it is read.
        using (var writer = new StreamWriter(log) { AutoFlush = true })
        {
            // Far more than the tail that is read: the early lines must not even be looked at.
            for (int i = 1; i <= 100_000; i++)
            {
                writer.WriteLine($"[info] line {i}");
            }
            var tail = CrashReports.LastLines(log, 3, maxBytes: 4096);
            Assert.Equal(["[info] line 99998", "[info] line 99999", "[info] line 100000"], tail);
            // A line of 18 characters fits 227 times into 4096 bytes. The tail may begin in the
            // middle of a line, which is not returned, so one fewer passes as well.
            int whole = 4096 / "[info] line 99999\n".Length;
            Assert.InRange(CrashReports.LastLines(log, 1000, maxBytes: 4096).Length, whole - 1, whole);
        }
        // A log that does not exist gives no lines instead of an exception.
        Assert.Empty(CrashReports.LastLines(Path.Combine(_folder, "missing.log"), 3));
    }

    [Fact]
    public void The_engine_tells_its_listeners_of_each_exception_it_logs_and_goes_on_from()
    {
        // With rethrowing on, the exception would end the step and the test instead of being
        // logged and passed to the listeners.
        var run = new HeadlessRunner(rethrowExceptions: false);
        var told = new List<(string Where, Exception Ex, bool Logged)>();
        // The error is in the log before the listeners hear of it, so a report made then carries it.
        run.Loop.UnexpectedException += (where, ex) => told.Add((where, ex, Log.Contains(LogLevel.Error, where + " failed: System.InvalidOperationException: boom")));
        new SceneObject("Hero").AddComponent<Throws>();

        run.Step(0.01f);
        run.Step(0.01f);

        // One call for each step: a behaviour that threw is still updated in the next frame.
        Assert.Equal(2, told.Count);
        Assert.Equal("Throws.Update on 'Hero'", told[0].Where);
        Assert.Equal("boom", told[0].Ex.Message);
        Assert.True(told[0].Logged);
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
