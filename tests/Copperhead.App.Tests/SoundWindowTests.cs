/*
 * Plays River Camp in the real app against a private sound server and judges the mix by decibel
 * levels measured in the recording. The test notes the recording's clock (sink.Seconds) around
 * each phase: standing still, a rifle burst, walking, and the menu opened with Tab. Only when all
 * phases are over does it read the samples and cut them at those marks, so a mark must be taken
 * right beside the action it stands for. Hold does this for held keys and buttons. Numbers and
 * recording are written out before the loudness checks, so a run failing those still leaves them
 * to study.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Copperhead.App.Tests;

/// <summary>
/// River Camp heard through a sound server of the test's own (<see cref="PulseNullSink"/>): what the app
/// played is recorded and measured. Skips where there is no display, no xdotool or no PulseAudio.
/// </summary>
[Collection(FrameTimingCollection.Name)]
public class SoundWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void By_day_the_gathering_snakes_stay_well_under_a_rifle_burst_footsteps_stand_out_and_Tab_silences_the_game()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        Skip.IfNot(LiveApp.XdotoolInstalled(), "xdotool is not installed");
        Skip.IfNot(PulseNullSink.Installed(), "PulseAudio (pulseaudio, parec) is not installed");
        string button = RiverCampPlaytests.StartGameButton();
        string config = Directory.CreateTempSubdirectory("copperhead-sound-config").FullName;
        // Must be in place before the app starts, since the run takes its day mode from this
        // folder through COPPERHEAD_CONFIG_DIR.
        File.WriteAllText(Path.Combine(config, "settings.json"), "{ \"_ModeSelectionKey\": { \"type\": \"string\", \"value\": \"Day\" } }");
        try
        {
            using var sink = PulseNullSink.Start();
            var env = sink.Environment;
            env["COPPERHEAD_CONFIG_DIR"] = config;
            using var app = LiveApp.Start(env, "640x360", "--scene", "RiverCamp", "--seed", "3");
            app.Xdo("windowfocus", "--sync", app.Window);
            string[] at = button.Split(' ');
            app.Xdo("mousemove", "--window", app.Window, at[0], at[1], "sleep", "0.1", "click", "1");
            // Facts are compared as text. Both must hold before the clock is marked, so loading
            // and the start menu stay out of the measured stretch.
            app.WaitFor(f => f["timeScale"] == "1" && f["weapons.held"] == "AssaultRifle", 120);
            double started = sink.Seconds;

            // Standing still while the snakes come.
            var nearest = new List<string>();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                var f = app.WaitFrames(1);
                nearest.Add(f.GetValueOrDefault("enemies", "0") + "@" + f.GetValueOrDefault("enemies.nearest", "-"));
                Thread.Sleep(500);
            }
            // Taken before the first shot, so the snake count and health describe the standing
            // phase alone.
            var stood = app.Facts();
            double bedEnd = sink.Seconds;

            // A rifle burst: the button held for over a second; then a few steps, whose footsteps are
            // heard over the hiss.
            // The snakes bite a player who stands still to death in about half a minute: Tab comes before.
            var (burstStart, burstEnd) = Hold(app, sink, "mousedown", "mouseup", "1", 1300);
            Thread.Sleep(500);
            var (walkStart, walkEnd) = Hold(app, sink, "keydown", "keyup", "w", 1500);
            Thread.Sleep(200);

            // Tab: the menu, and within a second the game is silent.
            app.Xdo("key", "Tab");
            double tab = sink.Seconds;
            var paused = app.WaitFor(f => f["timeScale"] == "0.0001", 60);
            Assert.True(paused["timeScale"] == "0.0001", $"Tab should open the menu; the player's health is {paused.GetValueOrDefault("player.health")}");
            // Leaves about 1.4 s to measure: the paused stretch starts 1.0 s after Tab and stops
            // 0.1 s before the end.
            Thread.Sleep(2500);
            double end = sink.Seconds;
            var (left, right) = sink.Read();

            // Standing lasts at least 20 s, so skipping the first 12 and the last 0.2 leaves about
            // 7.8 s, when the snakes have had time to gather.
            double bed = PulseNullSink.LoudestRms(left, right, started + 12, bedEnd - 0.2, 1.0);
            double bedMean = PulseNullSink.Rms(left, right, started + 12, bedEnd - 0.2);
            double burst = PulseNullSink.Rms(left, right, burstStart + 0.3, burstEnd);
            // Footsteps are short, so the loudest 0.1 s is taken; an average over the whole walk
            // would dilute them with the gaps between steps.
            double steps = PulseNullSink.LoudestRms(left, right, walkStart + 0.3, walkEnd, 0.1);
            double pausedLoudness = PulseNullSink.LoudestRms(left, right, tab + 1.0, end - 0.1, 0.1);
            string Db(double db) => db.ToString("F1", CultureInfo.InvariantCulture) + " dB";
            output.WriteLine($"snakes (count@nearest, every half second): {string.Join(' ', nearest)}");
            output.WriteLine($"health after standing {stood.GetValueOrDefault("player.health")}; recorded {end:F1} s");
            output.WriteLine($"the snakes' bed over its last 8 s: {Db(bedMean)} RMS, its loudest second {Db(bed)}");
            output.WriteLine($"the rifle burst: {Db(burst)} RMS; the loudest 0.1 s of walking: {Db(steps)}; the loudest 0.1 s from a second after Tab: {Db(pausedLoudness)}");
            string recording = Path.Combine(AppContext.BaseDirectory, "sound");
            Directory.CreateDirectory(recording);
            sink.SaveTo(Path.Combine(recording, "river-camp-day.raw"));
            string Sec(double t) => t.ToString("F2", CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(recording, "river-camp-day.txt"), string.Join('\n',
                $"started {Sec(started)} stood {Sec(bedEnd)} burst {Sec(burstStart)}-{Sec(burstEnd)} walk {Sec(walkStart)}-{Sec(walkEnd)} tab {Sec(tab)} end {Sec(end)}",
                $"bed {Db(bedMean)} loudest second {Db(bed)}", $"burst {Db(burst)}", $"steps {Db(steps)}", $"paused {Db(pausedLoudness)}"));

            Assert.True(int.Parse(stood.GetValueOrDefault("enemies", "0"), CultureInfo.InvariantCulture) > 0, "snakes should have come");
            // Levels are logarithmic, so a difference is a ratio: with the snakes at -30 dB the
            // burst must reach -20 dB, about 3.2 times the amplitude.
            Assert.True(burst - bed >= 10, $"a rifle burst ({Db(burst)}) should stand at least 10 dB over the snakes' loudest second ({Db(bed)})");
            Assert.True(steps - bedMean >= 6, $"footsteps ({Db(steps)}) should stand out over the snakes ({Db(bedMean)})");
            Assert.True(pausedLoudness < -70, $"a second after Tab the game should be silent, not {Db(pausedLoudness)}");
        }
        finally
        {
            // The app and then the sound server are disposed on leaving the try block, before this
            // deletes the folder the app was using.
            Directory.Delete(config, recursive: true);
        }
    }

    // Holds a button or key down for a while: where in the recording it went down and came up.
    private static (double Down, double Up) Hold(LiveApp app, PulseNullSink sink, string press, string release, string what, int milliseconds)
    {
        // Both marks lie inside the hold, after the press command returns and before the release
        // is sent, so the span holds no time before the press or after the release.
        app.Xdo(press, what);
        double down = sink.Seconds;
        Thread.Sleep(milliseconds);
        double up = sink.Seconds;
        app.Xdo(release, what);
        return (down, up);
    }
}
