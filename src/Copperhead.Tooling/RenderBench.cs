using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Game;
using Copperhead.Game.Flow;
using Copperhead.Game.Player;
using Raylib_cs;
using EngineColor = Copperhead.Engine.Rendering.Color;
using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;

namespace Copperhead.App.Testing;

/// <summary>
/// The rendering benchmark (app option --bench-render SECONDS), at 1280 x 720 with the shipped default
/// quality preset: 2,000 cube renderers in four materials lit by the sun, without and with its shadows,
/// and the level, River Camp by day and by night (its fires and lamps lit), seen from where the player starts; each drawn by the engine and by a raw
/// raylib program given every trick the engine uses (<see cref="RenderAnchor"/>), in the same window. The
/// two take turns in rounds, and the rounds take turns between light load (the machine as it is) and heavy
/// load (busy threads beside the benchmark), so that each figure and its anchor meet the same machine; the
/// load averages are printed with them. The engine's frame time with shadows is then split into
/// simulation, render, shadow pass and present. Prints one "figure" line per result (what, value, unit,
/// goal, tab-separated) for the bench program. With COPPERHEAD_ANCHOR_SHOTS naming a folder, a frame of
/// each side of each scene is saved there, to compare the pictures.
/// </summary>
internal static class RenderBench
{
    private const int Cubes = 2000;

    // Rounds alternate between light and heavy load: half of them each, and within each load half of
    // them start with the engine.
    private const int Rounds = 16;
    private const int BusyThreads = 8;

    // Frames of each side after the load changes, before a round is timed: enough for a trial of the hand-overs.
    private const int SettleFrames = 30;

    // Turns of each side within a round.
    private const int Slices = 8;

    public static int Run(double seconds)
    {
        int status = RunCubes(seconds * 0.5);
        foreach (string mode in new[] { "Day", "Night" })
        {
            status = status != 0 ? status : RunLevel(mode, seconds * 0.25);
        }
        return status;
    }

    private static int RunCubes(double seconds)
    {
        using var window = CheckWindow.Open(1280, 720, "render bench");
        if (window is null)
        {
            return 1;
        }
        var (renderer, presenter, loop) = (window.Renderer, window.Presenter, window.Loop);
        LoadQuality(loop);
        var materials = new EngineMaterial[4];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = new EngineMaterial { Color = new EngineColor(0.3f + 0.15f * i, 0.5f, 0.8f - 0.15f * i) };
        }
        var cube = EngineMesh.Cube();
        loop.Scenes.SetBuildList([new SceneEntry("bench", new CodeSceneSource(_ => Build(cube, materials)))]);
        loop.Scenes.LoadSceneNow(0);
        var sun = Light.All.Items[0];
        sun.Shadows = LightShadows.Soft;
        using var anchor = new RenderAnchor(AnchorSnapshot.Take());

        var preset = QualitySettings.Current;
        Console.WriteLine($"  quality preset {preset.Name} (the shipped default), 1280 x 720, {Rounds} rounds taking turns, light and heavy load in turn");
        foreach (bool shadows in new[] { false, true })
        {
            sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
            anchor.Shadows = shadows;
            int resolution = shadows && QualitySettings.Shadows ? preset.ShadowResolution : 0;
            string what = shadows ? $"{Cubes:N0} cubes with the sun's {(preset.SoftShadows ? "soft" : "hard-filtered")} shadows ({resolution} map)" : $"{Cubes:N0} cubes without shadows";
            // Warm up: the static renderers join their batches after a few dozen frames, shaders compile.
            for (int i = 0; i < 60; i++)
            {
                loop.Frame(1f / 60f);
                anchor.Frame();
            }
            Shots(what, () => Capture(loop, presenter, what), anchor);
            var result = Compare(() => loop.Frame(1f / 60f), () => anchor.Frame(), seconds / 2.0, renderer, anchor);
            Report(what, result, renderer, anchor);
        }
        Split(loop, renderer, presenter);
        return 0;
    }

    /// <summary>
    /// River Camp as a player starts it, then held still: both sides draw the view from the player's eye
    /// (the engine its 3D view alone, without the HUD, which the raw program does not draw).
    /// </summary>
    private static int RunLevel(string mode, double seconds)
    {
        string dir = Directory.CreateTempSubdirectory("copperhead-render-bench").FullName;
        try
        {
            // By day or by night, as the player last chose it in the menu.
            string settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, $"{{ \"{GameConstants.ModeKey}\": {{ \"type\": \"string\", \"value\": \"{mode}\" }} }}");
            return RunLevel(mode, seconds, settings);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int RunLevel(string mode, double seconds, string settings)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var window = CheckWindow.Open(1280, 720, "render bench",
            platform => GameSetup.Create() with { Platform = platform, ContentRoot = content, Seed = 1, SettingsPath = settings });
        if (window is null)
        {
            return 1;
        }
        var (renderer, loop) = (window.Renderer, window.Loop);
        LoadQuality(loop);
        loop.Scenes.LoadSceneNow(loop.Scenes.GetBuildIndex("RiverCamp"));
        for (int i = 0; i < 5; i++)
        {
            loop.Frame(1f / 60f);
        }
        EngineObject.FindFirstOfType<MainMenu>()?.StartGame();
        for (int i = 0; i < 60; i++)
        {
            loop.Frame(1f / 60f);
        }
        void Engine()
        {
            Raylib.BeginDrawing();
            renderer.Render(loop);
            Raylib.EndDrawing();
        }
        // Held still, every renderer joins its batch; then the raw program takes what the engine draws.
        for (int i = 0; i < 60; i++)
        {
            Engine();
        }
        using var anchor = new RenderAnchor(AnchorSnapshot.Take());
        for (int i = 0; i < 60; i++)
        {
            Engine();
            anchor.Frame();
        }
        string what = $"River Camp by {mode.ToLowerInvariant()} from the player's start";
        Shots(what, () =>
        {
            Raylib.BeginDrawing();
            renderer.Render(loop);
            Capture(ShotPath(what, "engine")!);
            Raylib.EndDrawing();
        }, anchor);
        var result = Compare(Engine, () => anchor.Frame(), seconds, renderer, anchor);
        Report(what, result, renderer, anchor);
        return 0;
    }

    private static void LoadQuality(EngineLoop loop)
    {
        string quality = Path.Combine(AppContext.BaseDirectory, "content", EngineHost.QualityFile);
        if (File.Exists(quality))
        {
            QualityFile.Load(loop.Quality, quality);
        }
    }

    private static void Report(string what, LoadedRounds result, RaylibRenderer renderer, RenderAnchor anchor)
    {
        foreach (var (load, r) in new[] { ("light load", result.Light), ("heavy load", result.Heavy) })
        {
            Console.WriteLine($"  {what}, {load}: load average {r.Load}{(load == "heavy load" ? $" ({BusyThreads} busy threads beside the benchmark)" : "")}; "
                + $"hand-over engine {(r.EngineWhole ? "whole frames" : "every " + HandOver.FlushVertices + " vertices")}, raw {(r.RawWhole ? "whole frames" : "every " + HandOver.FlushVertices + " vertices")}; "
                + $"engine / raw by round {string.Join(' ', r.Ratios.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)))}");
            Figure($"render, {what}, {load}, engine", r.Ours, "fps");
            Figure($"render, {what}, {load}, raw raylib with the engine's tricks", r.Raw, "fps");
            Figure($"render, {what}, {load}, engine / raw", r.Ratio, "x", "at least 1.0");
            Figure($"render, {what}, {load}, engine / raw, lowest round", r.Ratios[0], "x");
            Figure($"render, {what}, {load}, engine / raw, highest round", r.Ratios[^1], "x");
            Figure($"render, {what}, {load}, engine / raw, frames counted over whole turns", r.CountedRatio, "x");
        }
        Figure($"render, {what}, draw calls a frame, engine / raw", renderer.DrawCalls, $"/ {anchor.DrawCalls}");
        Figure($"render, {what}, managed bytes per engine frame", result.Bytes, "bytes", "0");
    }

    /// <summary>
    /// Medians of one load's rounds (both frame rates from the turns' median frame times, the rounds'
    /// ratios), every round's ratio from the lowest up, the median ratio of the frames counted over whole
    /// turns, the load, and the hand-over each side was on.
    /// </summary>
    private readonly record struct LoadFigures(double Ours, double Raw, double Ratio, double[] Ratios, double CountedRatio, string Load, bool EngineWhole, bool RawWhole);

    private readonly record struct LoadedRounds(LoadFigures Light, LoadFigures Heavy, double Bytes);

    /// <summary>
    /// Rounds of engine frames and raw frames taking turns in short slices (which goes first alternates),
    /// every other round under heavy load; the medians of each load's frame rates and ratios, and the
    /// engine's managed bytes per frame. A side's frame rate in a round is that of its median frame.
    /// </summary>
    private static LoadedRounds Compare(Action engine, Action raw, double seconds, RaylibRenderer renderer, RenderAnchor anchor)
    {
        int perLoad = Rounds / 2;
        var ours = new double[2, perLoad];
        var theirs = new double[2, perLoad];
        var ratios = new double[2, perLoad];
        var countedRatios = new double[2, perLoad];
        // Made before the first slice: the engine's slices count their managed bytes.
        var engineTimes = new long[1 << 16];
        var rawTimes = new long[1 << 16];
        var loads = new string[2];
        var whole = new bool[2, 2];
        var runnable = new double[2];
        double each = seconds / Rounds / 2.0;
        long allocated = 0;
        long frames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            int load = round % 2;
            using var busy = load == 1 ? new BusyLoad(BusyThreads) : null;
            // The load changed: both sides time their hand-overs again before the round is timed, as a
            // game does within its next few hundred frames.
            renderer.RemeasureHandOver();
            anchor.RemeasureHandOver();
            // Both settle (the hand-overs timed under this load), then take turns in short slices, so that
            // whatever else the shared machine does in the round falls on both alike; every slice starts
            // after the other side's frames, whichever goes first.
            for (int i = 0; i < SettleFrames; i++)
            {
                engine();
            }
            for (int i = 0; i < SettleFrames; i++)
            {
                raw();
            }
            int engineFrames = 0, rawFrames = 0;
            long engineTicks = 0, rawTicks = 0;
            for (int slice = 0; slice < Slices; slice++)
            {
                for (int turn = 0; turn < 2; turn++)
                {
                    bool isEngine = (turn == 0) == ((slice + round / 2) % 2 == 0);
                    if (isEngine)
                    {
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        engineTicks += Slice(engine, each / Slices, engineTimes, ref engineFrames);
                        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                    else
                    {
                        rawTicks += Slice(raw, each / Slices, rawTimes, ref rawFrames);
                    }
                }
                if (slice == Slices / 2)
                {
                    runnable[load] += BusyLoad.Runnable();
                }
            }
            frames += engineFrames;
            // The typical frame: a frame stalled by someone else's work on the shared machine moves a
            // median little, and the round's mean a lot.
            ours[load, round / 2] = Stopwatch.Frequency / MedianOf(engineTimes, System.Math.Min(engineFrames, engineTimes.Length));
            theirs[load, round / 2] = Stopwatch.Frequency / MedianOf(rawTimes, System.Math.Min(rawFrames, rawTimes.Length));
            ratios[load, round / 2] = ours[load, round / 2] / theirs[load, round / 2];
            countedRatios[load, round / 2] = (engineFrames / (double)engineTicks) / (rawFrames / (double)rawTicks);
            loads[load] = $"{BusyLoad.Averages()}, {runnable[load] / (round / 2 + 1):0.#} threads runnable amid the rounds";
            whole[load, 0] = renderer.HandsOverWhole;
            whole[load, 1] = anchor.HandsOverWhole;
        }
        return new LoadedRounds(Of(0), Of(1), allocated / (double)frames);

        LoadFigures Of(int load) => new(Median(ours, load), Median(theirs, load), Median(ratios, load), Sorted(ratios, load), Median(countedRatios, load),
            loads[load], whole[load, 0], whole[load, 1]);
    }

    private static double[] Sorted(double[,] values, int row)
    {
        var sorted = new double[values.GetLength(1)];
        for (int i = 0; i < sorted.Length; i++)
        {
            sorted[i] = values[row, i];
        }
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>Frames of one side for the given seconds, each one's time noted after those before; returns the slice's ticks.</summary>
    private static long Slice(Action side, double seconds, long[] times, ref int count)
    {
        long start = Stopwatch.GetTimestamp();
        long last = start;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            side();
            long now = Stopwatch.GetTimestamp();
            if (count < times.Length)
            {
                times[count] = now - last;
            }
            last = now;
            count++;
        }
        return last - start;
    }

    // Sorted in place; of an even count, the mean of the middle two.
    private static double MedianOf(long[] values, int count)
    {
        if (count == 0)
        {
            return double.NaN;
        }
        Array.Sort(values, 0, count);
        int mid = count / 2;
        return count % 2 == 0 ? (values[mid - 1] + values[mid]) / 2.0 : values[mid];
    }

    // Of an even count, the mean of the middle two.
    private static double Median(double[,] values, int row)
    {
        var sorted = Sorted(values, row);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 0 ? (sorted[mid - 1] + sorted[mid]) / 2.0 : sorted[mid];
    }

    /// <summary>Where the engine's frame time goes with shadows, each pass waited for on the GPU.</summary>
    private static void Split(EngineLoop loop, RaylibRenderer renderer, WindowPresenter presenter)
    {
        var times = new FrameTimes();
        renderer.MeasurePasses = true;
        presenter.Times = times;
        for (int i = 0; i < 300; i++)
        {
            times.BeginFrame();
            loop.Frame(1f / 60f);
        }
        presenter.Times = null;
        renderer.MeasurePasses = false;
        Figure("engine frame with shadows, simulation", times.MeanMilliseconds(times.SimulationSeconds), "ms");
        Figure("engine frame with shadows, render (view and GUI)", times.MeanMilliseconds(times.RenderSeconds), "ms");
        Figure("engine frame with shadows, shadow pass", times.MeanMilliseconds(times.ShadowSeconds), "ms");
        Figure("engine frame with shadows, present", times.MeanMilliseconds(times.PresentSeconds), "ms");
        Figure("engine frame with shadows, whole", times.MeanMilliseconds(times.TotalSeconds), "ms", "<= 16.7 (60 fps)");
    }

    private static void Figure(string what, double value, string unit, string? goal = null) =>
        Console.WriteLine(string.Join('\t', "figure", what, value.ToString("R", CultureInfo.InvariantCulture), unit, goal ?? ""));

    private static string? ShotPath(string what, string side) =>
        Environment.GetEnvironmentVariable("COPPERHEAD_ANCHOR_SHOTS") is { Length: > 0 } folder
            ? Path.Combine(folder, new string(what.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()) + "-" + side + ".png")
            : null;

    // A frame of each side saved, when asked for: the pictures should match.
    private static void Shots(string what, Action engineCapture, RenderAnchor anchor)
    {
        if (ShotPath(what, "engine") is null)
        {
            return;
        }
        engineCapture();
        anchor.Frame(ShotPath(what, "raw"));
    }

    private static void Capture(EngineLoop loop, WindowPresenter presenter, string what)
    {
        presenter.CapturePath = ShotPath(what, "engine");
        loop.Frame(1f / 60f);
    }

    /// <summary>Saves what is drawn so far in the frame under way to a PNG file.</summary>
    public static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static void Build(EngineMesh cube, EngineMaterial[] materials)
    {
        var camera = new SceneObject("camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 25f, -60f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 10f));
        camera.AddComponent<Engine.Rendering.Camera>().FarClip = 500f;
        var sun = new SceneObject("sun");
        sun.Transform.Rotation = Engine.Math.Orientation.FromEuler(new Vector3(50f, 30f, 0f));
        sun.AddComponent<Light>().Type = LightType.Directional;
        var random = new Random(7);
        for (int i = 0; i < Cubes; i++)
        {
            var o = new SceneObject("cube");
            o.Transform.Position = new Vector3(random.Next(-40, 40), random.Next(0, 10), random.Next(-20, 60));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.Material = materials[i % materials.Length];
        }
    }
}
