using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Raylib_cs;
using EngineColor = Copperhead.Engine.Rendering.Color;
using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;

namespace Copperhead.App.Testing;

/// <summary>
/// The rendering benchmark (app option --bench-render SECONDS): 2,000 cube renderers in four materials,
/// lit by the sun, drawn by the engine at the shipped default quality preset, against the best raw
/// raylib program drawing the same (<see cref="RenderAnchor"/>), in the same window at 1280 x 720. The two
/// take turns in rounds, so both meet the same machine load, without and with the sun's shadows; the
/// engine's frame time is then split into simulation, render, shadow pass and present. Without shadows the
/// engine is also set against the raw program handing its work to the GPU after each mesh, as the engine
/// does. Prints one "figure" line per result (what, value, unit, goal, tab-separated) for the bench program.
/// </summary>
internal static class RenderBench
{
    private const int Cubes = 2000;
    private const int Rounds = 7;

    public static int Run(double seconds)
    {
        using var window = CheckWindow.Open(1280, 720, "render bench");
        if (window is null)
        {
            return 1;
        }
        var (renderer, presenter, loop) = (window.Renderer, window.Presenter, window.Loop);
        string quality = Path.Combine(AppContext.BaseDirectory, "content", EngineHost.QualityFile);
        if (File.Exists(quality))
        {
            QualityFile.Load(loop.State<QualityState>(), quality);
        }
        var colors = new Vector4[4];
        var materials = new EngineMaterial[colors.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            colors[i] = new Vector4(0.3f + 0.15f * i, 0.5f, 0.8f - 0.15f * i, 1f);
            materials[i] = new EngineMaterial { Color = new EngineColor(colors[i].X, colors[i].Y, colors[i].Z) };
        }
        var cube = EngineMesh.Cube();
        var placements = new List<(Matrix4x4, int)>();
        loop.Scenes.SetBuildList([new SceneEntry("bench", new CodeSceneSource(_ => Build(cube, materials, placements)))]);
        loop.Scenes.LoadSceneNow(0);
        var camera = Engine.Rendering.Camera.Drawing!;
        var sun = Light.All.Items[0];
        var sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = RenderSettings.AmbientLight;
        using var anchor = new RenderAnchor(placements, colors, camera.Transform.Position, camera.Transform.Forward, camera.Transform.Up,
            camera.FieldOfView, camera.NearClip, camera.FarClip, sun.Transform.Forward, sunColor,
            new Vector3(ambient.R, ambient.G, ambient.B), GlSpace.Color(camera.BackgroundColor));

        var preset = QualitySettings.Current;
        Console.WriteLine($"  quality preset {preset.Name} (the shipped default), 1280 x 720, {Rounds} rounds taking turns");
        foreach (bool shadows in new[] { false, true })
        {
            sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
            int resolution = shadows && QualitySettings.Shadows ? preset.ShadowResolution : 0;
            // The raw program filters the shadows as the preset does: the same picture, the same lookups.
            bool soft = preset.SoftShadows;
            // Warm up: the static renderers join their batches after a few dozen frames, shaders compile.
            for (int i = 0; i < 60; i++)
            {
                loop.Frame(1f / 60f);
                anchor.Frame(resolution, soft);
            }
            var (ours, raw, ratio, bytes) = Compare(loop, anchor, resolution, soft, seconds / 2.0);
            string what = shadows ? $"with the sun's {(soft ? "soft" : "hard-filtered")} shadows ({resolution} map)" : "without shadows";
            Figure($"render, {Cubes:N0} cubes {what}, engine", ours, "fps");
            Figure($"render, {Cubes:N0} cubes {what}, raw raylib merged by material", raw, "fps");
            Figure($"render, {Cubes:N0} cubes {what}, engine / raw", ratio, "x", "at least 1.0");
            Figure($"render, {what}, draw calls a frame, engine / raw", renderer.DrawCalls, $"/ {anchor.DrawCalls(resolution > 0)}");
            Figure($"render, {what}, managed bytes per engine frame", bytes, "bytes", "0");
            if (!shadows)
            {
                // The raw program scheduled as well as the engine: what is left is the engine's own cost.
                anchor.HandOverEachMesh = true;
                var (_, handing, handingRatio, _) = Compare(loop, anchor, resolution, soft, seconds / 4.0);
                anchor.HandOverEachMesh = false;
                Figure($"render, {Cubes:N0} cubes {what}, raw raylib handing its work over after each mesh", handing, "fps");
                Figure($"render, {Cubes:N0} cubes {what}, engine / raw handing over", handingRatio, "x");
            }
        }
        Split(loop, renderer, presenter);
        return 0;
    }

    /// <summary>
    /// Rounds of engine frames and raw frames taking turns (which goes first alternates); the medians of
    /// both frame rates and of the rounds' ratios, and the engine's managed bytes per frame.
    /// </summary>
    private static (double Ours, double Raw, double Ratio, double Bytes) Compare(EngineLoop loop, RenderAnchor anchor, int resolution, bool soft, double seconds)
    {
        var ours = new double[Rounds];
        var raw = new double[Rounds];
        var ratios = new double[Rounds];
        double each = seconds / Rounds;
        long allocated = 0;
        long frames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            for (int turn = 0; turn < 2; turn++)
            {
                bool engine = (turn == 0) == (round % 2 == 0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                int count = 0;
                while (Stopwatch.GetElapsedTime(start).TotalSeconds < each)
                {
                    if (engine)
                    {
                        loop.Frame(1f / 60f);
                    }
                    else
                    {
                        anchor.Frame(resolution, soft);
                    }
                    count++;
                }
                double fps = count / Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (engine)
                {
                    ours[round] = fps;
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    frames += count;
                }
                else
                {
                    raw[round] = fps;
                }
            }
            ratios[round] = ours[round] / raw[round];
        }
        return (Median(ours), Median(raw), Median(ratios), allocated / (double)frames);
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

    private static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static void Build(EngineMesh cube, EngineMaterial[] materials, List<(Matrix4x4, int)> placements)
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
            placements.Add((o.Transform.LocalToWorldMatrix, i % materials.Length));
        }
    }
}
