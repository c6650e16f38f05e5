using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Tests.RiverCamp;

namespace Copperhead.App.Tests;

/// <summary>
/// The real app killed (SIGKILL, no quit hooks, no last save) right after the player earned or chose
/// something: the best score, the day or night choice and the quality picked in the in-game menu are in
/// the settings file all the same, and the next start plays by them. Skips where there is no display.
/// </summary>
public class SettingsKillTests
{
    private const int Width = 640;
    private const int Height = 360;

    // The menu's buttons in a 640 x 360 window (their anchors and offsets in menu.json).
    private const string NightButton = "390 173";
    private const string PlayButton = "320 230";

    // A loaded machine may run the app slowly; this only bounds a run that never gets there.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    [SkippableFact]
    public void What_the_player_earned_and_chose_survives_the_game_being_killed_and_the_next_start_plays_by_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string config = Directory.CreateTempSubdirectory("copperhead-kill-config").FullName;
        string settings = Path.Combine(config, "settings.json");
        var (quality, qualityLevel) = QualityButton("Fastest");
        try
        {
            // By day the range's jeep waits back and to the left: boarding it earns 10 points, the best score so far.
            PlayThenKill(config, ["--scene", "TestRange"], "5 down S\n5 down A\n185 up S\n185 up A\n190 down E\n191 up E\n",
                () => Stored(settings, "maxscore") is 10.0, "the best score of 10");

            // Night in the menu, Play, and in River Camp's in-game menu a quality other than the shipped one.
            PlayThenKill(config, ["--scene", "Menu"], $"20 click {NightButton}\n30 click {PlayButton}\nscene RiverCamp\n20 click {quality}\n",
                () => Stored(settings, "_ModeSelectionKey") is "Night" && Stored(settings, "copperhead.qualityLevel") is double level && (int)level == qualityLevel,
                "the night and the quality chosen");
            Assert.Equal(10.0, Stored(settings, "maxscore"));

            // The next start takes them up: by night River Camp puts the player at its night start point.
            string report = Path.Combine(config, "report.txt");
            var (code, output) = AppRunner.Run(new Dictionary<string, string?> { ["COPPERHEAD_CONFIG_DIR"] = config },
                "--scene", "RiverCamp", "--size", $"{Width}x{Height}", "--frames", "20", "--report", report);
            Assert.True(code == 0, $"the app failed with {code}: {output}");
            var at = File.ReadAllLines(report).Single(l => l.StartsWith("player.position ", StringComparison.Ordinal))["player.position ".Length..]
                .Split(' ').Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            Assert.True(Vector2.Distance(new Vector2(at[0], at[2]), new Vector2(45f, -40f)) < 0.1f, $"a night start should be at the night point, was {string.Join(' ', at)}");
            Assert.Equal(10.0, Stored(settings, "maxscore"));
            Assert.Equal((double)qualityLevel, Stored(settings, "copperhead.qualityLevel"));
            Assert.Null(Stored(settings, "_CurrentScore"));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>
    /// Runs the app on <paramref name="script"/> until the settings file shows <paramref name="stored"/>,
    /// then kills it where it stands, as a crash or a power cut would.
    /// </summary>
    private static void PlayThenKill(string config, string[] args, string script, Func<bool> stored, string what)
    {
        string scriptPath = Path.Combine(config, "script.txt");
        File.WriteAllText(scriptPath, script);
        using var display = TestDisplay.Start();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // No frame count: the run never ends (and saves) by itself, so only what it wrote while running is there.
        string[] all = [AppRunner.AppPath, .. args, "--size", $"{Width}x{Height}", "--input-script", scriptPath];
        foreach (string arg in all)
        {
            info.ArgumentList.Add(arg);
        }
        display.Apply(info);
        info.Environment["COPPERHEAD_CONFIG_DIR"] = config;
        var output = new StringBuilder();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Keep(output, e.Data);
        process.ErrorDataReceived += (_, e) => Keep(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var watch = Stopwatch.StartNew();
            while (!stored())
            {
                Assert.False(process.HasExited, $"the app should still run until {what} is stored; it ended with {(process.HasExited ? process.ExitCode : 0)}: {Said(output)}");
                Assert.True(watch.Elapsed < Patience, $"the settings file should show {what} while the app runs, within {Patience.TotalMinutes} min; it holds {Contents(config)}\n{Said(output)}");
                Thread.Sleep(20);
            }
            Assert.False(process.HasExited, "the app should be killed while it runs, not after it quit");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
    }

    /// <summary>Where River Camp's in-game menu draws the quality button <paramref name="name"/> in the window, and its level.</summary>
    private static (string Point, int Level) QualityButton(string name)
    {
        RiverCampRig.Load("Day", 1);
        Screen.Report(Width, Height, false);
        var loop = EngineLoop.Current!;
        for (int i = 0; i < 60; i++)
        {
            loop.Frame(1f / 30f);
            foreach (var c in ((GuiSystem)loop.Gui!).Commands)
            {
                if (c.Kind == GuiCommandKind.Button && c.Text == name)
                {
                    var at = c.Rect.Center;
                    int level = Array.IndexOf(QualitySettings.Names, name);
                    Assert.NotEqual(QualitySettings.CurrentLevel, level);
                    return (string.Create(CultureInfo.InvariantCulture, $"{(int)at.X} {(int)at.Y}"), level);
                }
            }
        }
        throw new InvalidOperationException($"River Camp's in-game menu shows no \"{name}\"");
    }

    /// <summary>The value stored at <paramref name="key"/> as another program reading the file finds it: a number, a text or null.</summary>
    private static object? Stored(string settings, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(settings));
            if (!document.RootElement.TryGetProperty(key, out var entry) || !entry.TryGetProperty("value", out var value))
            {
                return null;
            }
            return value.ValueKind == JsonValueKind.Number ? value.GetDouble() : value.GetString();
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // Not written yet: the file only ever changes by a whole rename, so it is never seen half written.
            return null;
        }
    }

    private static string Contents(string config)
    {
        string path = Path.Combine(config, "settings.json");
        return File.Exists(path) ? File.ReadAllText(path) : "(no file)";
    }

    private static void Keep(StringBuilder output, string? line)
    {
        if (line is not null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    // What the app said, without the sound library's complaints about the missing sound card.
    private static string Said(StringBuilder output)
    {
        string said;
        lock (output)
        {
            said = output.ToString();
        }
        return string.Join('\n', said.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
    }
}
