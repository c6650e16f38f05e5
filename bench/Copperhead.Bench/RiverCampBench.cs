using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Combat;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Copperhead.Game.Weapons;

namespace Copperhead.Bench;

/// <summary>
/// The game's level, River Camp: a headless frame with 100 snakes on the move and the rifle on full
/// automatic (against the quiet level), the level's load through the loading screen, and, in the real app
/// under a virtual display (xvfb-run unless DISPLAY is set; build the app first), the level drawn at
/// 1280 x 720 with the sun's shadows and without, at the preset a new player gets (the start itself is the
/// startup bench's).
/// The load average is printed first: the figures of a busy machine are slower.
/// </summary>
public sealed class RiverCampBench : IBenchmark
{
    public string Name => "rivercamp";

    public void Run(BenchReport report)
    {
        double[] load = LoadAverage();
        report.Figure("load average over the last minute (figures slow with it)", load[0], $"on {Environment.ProcessorCount} cores");

        var frames = MicroRun.Of<RiverCampBenchmarks>();
        report.Figure("level frame, 100 snakes moving and full automatic fire", frames.Nanoseconds(nameof(RiverCampBenchmarks.BusyFrame)) / 1000.0, "us", "< 1000");
        report.Allocation("level frame, 100 snakes and fire, managed bytes", frames.Allocated(nameof(RiverCampBenchmarks.BusyFrame)), "B/frame");
        report.Figure("level frame, quiet (no snakes, no fire)", frames.Nanoseconds(nameof(RiverCampBenchmarks.QuietFrame)) / 1000.0, "us");
        report.Allocation("level frame, quiet, managed bytes", frames.Allocated(nameof(RiverCampBenchmarks.QuietFrame)), "B/frame");
        var (gameThread, count) = GameThreadBytes();
        report.Figure($"level frame, 100 snakes and fire, bytes on the game's thread over {count} frames", gameThread, "B", "0");
        report.Figure("bytes the runtime takes on its own threads after a full collection, no frame run", RuntimeBytesAfterCollection(), "B",
            null);
        Console.WriteLine("  (a full collection's aftermath on the runtime's finalizer thread allocates what the line before shows without a");
        Console.WriteLine("   single frame run: the \"other threads\" beside a 0-byte goal, which the game's frames never allocated)");

        var loads = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            loads.Add(LoadThroughLoadingScreen());
        }
        report.Figure("first load of the level through the loading screen", loads[0], "ms", "< 500");
        report.Figure("later loads of the level, mean", loads.Skip(1).Average(), "ms", "< 500");
        // Every level of the campaign loads the same scene and then sets itself up.
        for (int level = 2; level <= CampaignKeys.LevelCount; level++)
        {
            LoadThroughLoadingScreen(level);
            report.Figure($"load of campaign level {level} through the loading screen", LoadThroughLoadingScreen(level), "ms", "< 500");
        }

        string? app = BenchApp.Find();
        if (app is null)
        {
            Console.WriteLine("  the app's figures skipped: " + BenchApp.BuildHint);
            return;
        }
        if (BenchApp.NewPlayerPreset(app) is not { } preset)
        {
            Console.WriteLine("  the level's figures skipped: the app's first start chose no quality preset");
            return;
        }
        Console.WriteLine($"  the level is drawn at \"{preset.Name}\", the preset a new player gets here (the app's first start chose it)");
        foreach (bool shadows in new[] { true, false })
        {
            var facts = DrawLevel(app, preset, shadows, passWaits: false);
            string what = shadows ? "with the sun's shadows" : "without shadows";
            if (facts is null)
            {
                Console.WriteLine($"  the level {what}: the app failed");
                continue;
            }
            // The frame as a player gets it: real time from one frame to the next, nothing waited for.
            double ms = double.Parse(facts["frame.wall.ms"], CultureInfo.InvariantCulture);
            report.Figure($"level at 1280 x 720 {what}, frames a second", 1000.0 / ms, "fps", shadows ? ">= 60" : null);
            report.Figure($"level at 1280 x 720 {what}, most draw calls a frame", double.Parse(facts["frame.drawcalls.most"], CultureInfo.InvariantCulture), "", "<= 200");
        }
        // Where the frame goes, each pass waited for so its time is its own (which itself slows the frame).
        if (DrawLevel(app, preset, shadows: true, passWaits: true) is { } split)
        {
            foreach (var (key, name) in new[] { ("frame.simulation.ms", "simulation"), ("frame.render.ms", "render"), ("frame.shadows.ms", "shadow pass"), ("frame.present.ms", "present") })
            {
                report.Figure($"level with shadows, each pass waited for: {name}", double.Parse(split[key], CultureInfo.InvariantCulture), "ms");
            }
        }
    }

    /// <summary>
    /// River Camp started as a player starts it ("Start Game"), with <paramref name="snakes"/> snakes walking
    /// long ways across the meadow (the spawners stopped) and, with <paramref name="firing"/>, the rifle held
    /// on full automatic (with <see cref="KeepPlaying"/>, its ammunition never runs out).
    /// </summary>
    public static HeadlessRunner Level(int snakes, bool firing, bool spreadOut = false)
    {
        var run = FlowBench.Runner();
        run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("RiverCamp"));
        run.Step(5, 1f / 60f);
        EngineObject.FindFirstOfType<MainMenu>()!.StartGame();
        PutPlayerOutOfReach();
        foreach (var spawner in EngineObject.FindAllOfType<Spawner>())
        {
            spawner.SceneObject.SetActive(false);
        }
        var template = Resources.Load<SceneObject>("template:Snake")!;
        var random = new Random(19);
        var made = new List<SceneObject>();
        for (int i = 0; i < snakes; i++)
        {
            // On a ring round the middle of the meadow, each bound for the far side: they all cross the middle
            // at about the same time, so the measured frames have the crowd at its densest. Spread out, they
            // start anywhere on the meadow and each makes for a place of its own.
            var at = spreadOut ? OnMeadow(random) : OnRing(i, snakes, random);
            made.Add(EngineObject.Instantiate(template, at, Quaternion.Identity));
        }
        run.Step(2, 1f / 60f);
        foreach (var snake in made)
        {
            var at = snake.Transform.Position;
            var to = spreadOut ? OnMeadow(random) : new Vector3(-at.X, at.Y, -at.Z);
            snake.GetComponent<NavAgent>()!.SetDestination(to);
        }
        if (firing)
        {
            Input.Current = new InputLayer(run.InputBackend, HeldFire());
            run.InputBackend.Press(MouseButton.Left);
        }
        // Past the start-up of the snakes and of the bullets' and impacts' pools (which fill over the first
        // seconds of fire), so the measured frames are the steady ones.
        var (clock, gun) = Parts();
        for (int i = 0; i < 1500; i++)
        {
            KeepPlaying(clock, gun);
            run.Step(1f / 60f);
        }
        return run;
    }

    private static Vector3 OnRing(int i, int count, Random random)
    {
        float angle = i * MathF.Tau / count;
        float radius = 40f + random.NextSingle() * 30f;
        return new Vector3(MathF.Sin(angle) * radius, 1.5f, MathF.Cos(angle) * radius);
    }

    // Evenly over the disc the ring bounds.
    private static Vector3 OnMeadow(Random random)
    {
        float angle = random.NextSingle() * MathF.Tau;
        float radius = 70f * MathF.Sqrt(random.NextSingle());
        return new Vector3(MathF.Sin(angle) * radius, 1.5f, MathF.Cos(angle) * radius);
    }

    /// <summary>
    /// Keeps the level of <see cref="Level"/> playing through any number of frames: the countdown is given
    /// more time before it runs out, and the rifle's clip is filled again before it runs dry (so it never
    /// stops to reload and the HUD shows the counts of a real clip). Call it before each frame.
    /// </summary>
    public static void KeepPlaying(GameTime clock, WeaponScript gun)
    {
        if (clock.levelTimeRemaining < 10f)
        {
            clock.AddTime(100);
        }
        if (gun.machineGun.bulletsLeft < 2)
        {
            gun.machineGun.bulletsLeft = gun.machineGun.bulletsPerClip;
        }
    }

    /// <summary>
    /// Puts the player on the armoury's rock shelf, where the MORE GUNS pad brings a player: snakes cannot
    /// climb it, so none reaches the player to bite. A bitten player dies in the end and the game over
    /// stops time, which would leave the frames measured with nothing moving.
    /// </summary>
    public static void PutPlayerOutOfReach()
    {
        var player = SceneObject.FindWithTag("Player")!.Transform;
        var arrival = SceneObject.Find("/Armoury/Arrival")!.Transform;
        player.Position = arrival.Position;
        player.Rotation = arrival.Rotation;
    }

    /// <summary>
    /// Fails the run unless the game is still going: the player alive, time running, and the snakes as many
    /// as were made less those the rifle has killed (a measured frame of a stopped game flatters).
    /// </summary>
    public static int CheckStillPlaying(int snakes)
    {
        var health = SceneObject.FindWithTag("Player")!.GetComponent<Health>()!;
        if (health.getHealth() <= 0f || Time.TimeScale < 1f)
        {
            throw new InvalidOperationException($"the level stopped: player health {health.getHealth()}, time scale {Time.TimeScale}");
        }
        int alive = 0;
        foreach (var agent in EngineObject.FindAllOfType<NavAgent>())
        {
            if (agent.IsActiveAndEnabled)
            {
                alive++;
            }
        }
        if (snakes > 0 && alive < snakes / 2)
        {
            throw new InvalidOperationException($"only {alive} of {snakes} snakes are still about");
        }
        return alive;
    }

    /// <summary>The level's countdown and the weapon in the player's hands.</summary>
    public static (GameTime Clock, WeaponScript Gun) Parts() =>
        (EngineObject.FindFirstOfType<GameTime>()!, SceneObject.FindWithTag("Player")!.GetComponentInChildren<WeaponManager>()!.SelectedWeapon!);

    // Every byte the frames themselves allocate, on the thread that runs them, over a minute of play once
    // the first minute is over (the first snakes near the player, the fullest the bullets' pools get).
    private static (long Bytes, int Frames) GameThreadBytes()
    {
        const int Frames = 3600;
        var run = Level(snakes: 100, firing: true);
        var (clock, gun) = Parts();
        for (int i = 0; i < Frames; i++)
        {
            KeepPlaying(clock, gun);
            run.Step(1f / 60f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            KeepPlaying(clock, gun);
            run.Step(1f / 60f);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - bytes, Frames);
    }

    // What the runtime's own threads allocate in the wake of a full collection (the benchmark's rounds begin
    // with one) while the level stands loaded and no frame runs.
    private static long RuntimeBytesAfterCollection()
    {
        var run = Level(snakes: 100, firing: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long all = GC.GetTotalAllocatedBytes(precise: true);
        long mine = GC.GetAllocatedBytesForCurrentThread();
        Thread.Sleep(300);
        long others = GC.GetTotalAllocatedBytes(precise: true) - all - (GC.GetAllocatedBytesForCurrentThread() - mine);
        GC.KeepAlive(run);
        return others;
    }

    private static InputBindings HeldFire()
    {
        var defaults = Copperhead.Game.GameBindings.Defaults();
        var buttons = defaults.Buttons
            .Select(b => b.Name == "Fire" ? new ButtonBinding { Name = "Fire", MouseButtons = [MouseButton.Left], PressWhileHeld = true } : b)
            .ToList();
        return new InputBindings(defaults.Axes, buttons, defaults.GamepadKeys);
    }

    private static double LoadThroughLoadingScreen(int level = 1)
    {
        var run = FlowBench.Runner();
        Copperhead.Engine.Services.SettingsStore.Current.SetInt(GameConstants.keyForLevel, level);
        run.Scenes.LoadSceneNow(run.Scenes.GetBuildIndex("Loading"));
        var clock = Stopwatch.StartNew();
        while (run.Scenes.ActiveScene.Name != "RiverCamp" && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            run.Step(1f / 60f);
        }
        run.Step(1f / 60f);
        return clock.Elapsed.TotalMilliseconds;
    }

    // The level played from "Start Game" on while the view turns slowly round, 600 frames in all, at the
    // preset a new player gets.
    private static Dictionary<string, string>? DrawLevel(string app, (int Index, string Name) preset, bool shadows, bool passWaits)
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-bench-draw").FullName;
        try
        {
            string script = Path.Combine(dir, "turn.txt");
            var lines = new List<string> { "20 click 805 258" };
            for (int f = 40; f < 600; f += 2)
            {
                lines.Add($"{f} mouse 3 0");
            }
            File.WriteAllLines(script, lines);
            string report = Path.Combine(dir, "report.txt");
            var args = new List<string> { "--scene", "RiverCamp", "--seed", "1", "--size", "1280x720", "--frames", "600", "--input-script", script, "--report", report };
            if (!passWaits)
            {
                args.Add("--no-pass-waits");
            }
            args.AddRange(["--content", BenchApp.ContentAt(app, dir, preset, shadows)]);
            return BenchApp.RunForReport(AppProcess(app, args), report);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static ProcessStartInfo AppProcess(string app, IEnumerable<string> args)
    {
        var info = BenchApp.Process(app, args);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "copperhead-bench-config");
        return info;
    }

    private static double[] LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return [double.NaN, double.NaN, double.NaN];
        }
    }
}
