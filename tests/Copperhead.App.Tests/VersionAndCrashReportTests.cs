/*
 * Checks the command line and the crash reporting by running the app through AppRunner and judging
 * its exit code, its output and the files it leaves. AppRunner.Run starts the build that takes the
 * tooling's options, AppRunner.RunGame the shipped game, which refuses them; two tests also call
 * the option parsers directly. Tests that open a window point XDG_DATA_HOME at the temporary
 * folder in _data and skip without a display. The crash test depends on the order of its three
 * runs over that one folder: the first crashes, the second names the report, the third must stay
 * silent.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Copperhead.App.Tests;

/// <summary>
/// What a player reporting a problem meets: --version and --help, which need no display, and the crash
/// report that an unexpected exception leaves in the data folder, which the next start names in its log
/// and on the menu, once.
/// </summary>
public sealed class VersionAndCrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each fault in the theory starts with an
    /// empty folder and finds no report from another case.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("copperhead-crash-data").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Lies under _data because the app puts a "Copperhead" folder of its own inside XDG_DATA_HOME.
    /// </summary>
    private string Crashes => Path.Combine(_data, "Copperhead", "crashes");

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void Version_prints_the_number_and_the_commit_of_the_build_without_a_display()
    {
        var (code, output) = AppRunner.Run(NoDisplay, "--version");

        // The expected commit comes from the built assembly: a stamp of the form
        // 1.2.3+0123456789abcdef must be printed as "(commit 0123456789ab)", the first 12
        // characters after the plus. A shorter commit would make the slice below throw.
        string stamp = typeof(AppOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(0, code);
        Assert.Matches(@"^Copperhead \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)\r?\n$", output);
        // Built from this git checkout, the build knows its commit.
        Assert.Contains(stamp.Contains('+') ? $"(commit {stamp.Split('+')[1][..12]})" : "(commit unknown)", output);
    }

    [Fact]
    public void Help_lists_every_option_on_a_line_of_its_own_and_each_listed_option_is_one_the_app_takes()
    {
        var (code, output) = AppRunner.Run(NoDisplay, "--help");

        Assert.Equal(0, code);
        var lines = output.Split('\n');
        foreach (var (option, help) in AppOptions.Help.Concat(ToolingOptions.Help))
        {
            // Option and help are escaped because they hold regex characters such as | and [.
            // Splitting at \n leaves a \r on Windows line ends, hence the optional \r before the
            // end.
            Assert.Single(lines, l => Regex.IsMatch(l, $@"^  {Regex.Escape(option)} +{Regex.Escape(help)}\r?$"));
        }
        // Arguments for options that a plain "x" would not suit: numbers, a size, a fault, or
        // options that are refused without --report. The keys must equal the help's option text
        // exactly, or Sample falls through to its general rule.
        var samples = new Dictionary<string, string[]>
        {
            ["--screenshot PATH"] = ["--screenshot", "/tmp/shot.png"],
            ["--size WxH"] = ["--size", "800x600"],
            ["--frames N"] = ["--frames", "5"],
            ["--seed N"] = ["--seed", "-3"],
            ["--attract-after SECONDS"] = ["--attract-after", "5"],
            ["--soak LOADS"] = ["--soak", "2"],
            ["--fault hook:N|loop:N|thread:N"] = ["--fault", "thread:4"],
            ["--live-report"] = ["--live-report", "--report", "/tmp/r"],
            ["--no-pass-waits"] = ["--no-pass-waits", "--report", "/tmp/r"],
        };
        // Outside the table, an option of two words gets "x" as its value, so "--name VALUE"
        // becomes ["--name", "x"], and any other is passed as it stands. A new option whose value
        // must be a number therefore needs an entry above.
        string[] Sample(string option) => samples.TryGetValue(option, out var sample) ? sample : option.Split(' ') is [var name, _] ? [name, "x"] : [option];
        foreach (var (option, _) in AppOptions.Help)
        {
            Assert.True(AppOptions.TryParse(Sample(option), out _, out string? problem), $"{option}: {problem}");
        }
        // The tooling takes its own options and hands none of them on to the game.
        foreach (var (option, _) in ToolingOptions.Help.Where(h => h.Option is not ("--bench-render [SECONDS]" or "--check-batches")))
        {
            Assert.True(ToolingOptions.TryParse(Sample(option), out _, out string[] game, out string? problem), $"{option}: {problem}");
            Assert.Empty(game);
        }
        Assert.False(ToolingOptions.TryParse(["--fault", "hook"], out _, out _, out string? bad));
        Assert.Contains("--fault takes hook:N, loop:N or thread:N", bad);
    }

    [Fact]
    public void The_tooling_hands_the_games_options_on_in_their_order_and_refuses_what_does_not_go_with_them()
    {
        // The two kinds of option are interleaved on purpose, so that taking out --report with its
        // value and --live-report must leave the other pairs whole and in order.
        Assert.True(ToolingOptions.TryParse(["--scene", "Menu", "--report", "/tmp/r", "--frames", "3", "--live-report", "--seed", "4"], out var tooling, out string[] game, out _));
        Assert.Equal(["--scene", "Menu", "--frames", "3", "--seed", "4"], game);
        Assert.Equal(Path.GetFullPath("/tmp/r"), tooling.ReportPath);

        var cases = new (string[] Args, string Problem)[]
        {
            (["--bot", "--input-script", "/tmp/s"], "--bot plays with input of its own"),
            (["--bot", "--test-scene"], "--bot plays with input of its own"),
            (["--play-demo", "/tmp/d.demo", "--test-scene"], "--play-demo plays the demo's own input"),
            (["--live-report"], "--live-report needs --report PATH"),
            (["--no-pass-waits"], "--no-pass-waits needs --report PATH"),
        };
        foreach (var (args, problem) in cases)
        {
            var (code, output) = AppRunner.Run(NoDisplay, args);
            // Exit code 2 marks a refused command line, as distinct from the 1 of a game stopped
            // by an exception.
            Assert.True(code == 2, $"{string.Join(' ', args)}: {code} {output}");
            Assert.Contains(problem, output);
        }
    }

    [Fact]
    public void The_game_as_shipped_lists_and_takes_only_the_players_options()
    {
        var (code, output) = AppRunner.RunGame(NoDisplay, "--help");

        Assert.Equal(0, code);
        foreach (var (option, _) in AppOptions.Help)
        {
            // The space after the option keeps a longer name that merely begins with it from
            // matching.
            Assert.Contains("  " + option + " ", output);
        }
        foreach (var (option, _) in ToolingOptions.Help)
        {
            // Drops the value's placeholder, so "--fault hook:N|loop:N|thread:N" is tried as
            // "--fault x"; the refusal has to name the option, not the value.
            string name = option.Split(' ')[0];
            Assert.DoesNotContain("  " + name, output);
            var (refused, said) = AppRunner.RunGame(NoDisplay, name, "x");
            Assert.True(refused == 2, $"{name}: {refused} {said}");
            Assert.Contains($"unknown option \"{name}\"", said);
        }
    }

    /// <summary>
    /// A failure in a behaviour's hook is survived, so that run still exits with 0 and yet leaves a
    /// report. 134 is 128 plus 6, the number of SIGABRT, as Unix reports a process ended by a
    /// signal.
    /// </summary>
    public static TheoryData<string, int, string> Faults => new()
    {
        // the fault, the exit code, what the report says happened
        { "hook:5", 0, "What: FaultyBehaviour.Update on 'Fault' failed; the game logged it and went on" },
        { "loop:5", 1, "What: the game stopped on it" },
        // The runtime ends the app on an exception nothing caught (SIGABRT), after the report is written.
        { "thread:5", 134, "What: the game stopped on it (thrown on a thread of its own)" },
    };

    [SkippableFact]
    public void The_shipped_game_logs_how_long_its_first_frame_took_to_show()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _data };

        var (code, said) = AppRunner.RunGame(env, "--frames", "3");

        Assert.True(code == 0, said);
        const string line = @"\[info\] First frame shown \d+ ms after the process started";
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(said, line));
        // The log file a player sends with a bug report has it too, after the version's line.
        string log = Assert.Single(Directory.GetFiles(Path.Combine(_data, "Copperhead"), "*.log"));
        // (?s) lets the dot cross line ends, so the pattern holds only if the version's line comes
        // before the first frame's.
        Assert.Matches(@"(?s)\[info\] Copperhead \d+\.\d+\.\d+.*" + line, File.ReadAllText(log));
    }

    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public void An_unexpected_exception_writes_one_report_and_the_next_start_names_it_once(string fault, int code, string what)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _data };

        // A behaviour that throws in every frame from frame 5 on: twenty-five errors, one report.
        var (crashed, said) = AppRunner.Run(env, "--scene", "Menu", "--fault", fault, "--frames", "30");

        Assert.True(code == crashed, said);
        // Single fails on no report as well as on a second one, and returns the path that the
        // later starts must name.
        var report = Assert.Single(Directory.GetFiles(Crashes, "crash-*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains(what, text);
        Assert.Matches(@"Version: \d+\.\d+\.\d+ \(commit ", text);
        // The lookahead rejects "unknown": the report has to name a GPU, which shows that the
        // graphics details were gathered before the crash.
        Assert.Matches(@"GPU: (?!unknown)\S", text);
        Assert.Contains("System.InvalidOperationException: " + FaultyBehaviour.Message, text);
        // The log's lines from its first, written before the engine was made, up to the failure.
        Assert.Matches(@"The log's last \d+ lines:\r?\n\[info\] Copperhead \d+\.\d+\.\d+", text);
        Assert.Contains($"A crash report was written to {report}", said);

        // Kept beside the app's own "Copperhead" folder, and removed with _data by Dispose.
        string facts = Path.Combine(_data, "menu.report");
        var (next, told) = AppRunner.Run(env, "--scene", "Menu", "--frames", "3", "--report", facts);

        Assert.True(next == 0, told);
        Assert.Contains($"its crash report is {report}", told);
        string shown = File.ReadAllText(facts);
        Assert.Contains($"CrashReport=The last run met an error; please send its report with your problem: {report}", shown);
        Assert.Matches(@"Version=Version \d+\.\d+\.\d+ \(commit ", shown);

        // Writes to the same facts path as the run before, whose file held CrashReport=, so the
        // last check also needs this run to have replaced that file.
        var (_, again) = AppRunner.Run(env, "--scene", "Menu", "--frames", "3", "--report", facts);
        Assert.DoesNotContain("crash report", again);
        Assert.DoesNotContain("CrashReport=", File.ReadAllText(facts));
    }
}
