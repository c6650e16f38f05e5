/*
 * Opens a window, loads one scene built in code and times three runs in turn: the engine, the
 * engine with soft shadows, and a bare raylib loop. Build places the objects and also stores each
 * cube's converted matrix in an array shared with RawLoop, so the scene must be loaded before the
 * bare loop runs. Measure and RawLoop both count whole frames and divide by the time really
 * elapsed, which keeps their rates comparable.
 */
using System.Diagnostics;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Copperhead.Engine.Rendering;
using Raylib_cs;
using EngineColor = Copperhead.Engine.Rendering.Color;
using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;

namespace Copperhead.App;

/// <summary>
/// The rendering benchmark (app option --bench-render): 2,000 cube renderers in four materials drawn by the
/// engine, against a plain raylib loop drawing the same cubes one DrawMesh each, in the same window. Prints
/// frames per second of both (the engine's also with the sun's soft shadows), their ratio, draw calls and
/// managed bytes allocated per engine frame.
/// </summary>
internal static class RenderBench
{
    private const int Cubes = 2000;

    /// <summary>
    /// Returns 0 once the results are printed, or 1 without a window. The given seconds apply to
    /// each of the three timed runs, so the whole takes a little over three times as long.
    /// </summary>
    public static int Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, which reads the flags. None are asked for, so no vsync hint
        // holds the frame rate to the monitor's.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "Copperhead");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render bench: no window");
            return 1;
        }
        // The using declarations inside this block are disposed as it ends, before the finally
        // closes the window, so GPU objects are released while their GL context still exists.
        try
        {
            using var renderer = new RaylibRenderer();
            var texts = new TextCache();
            using var fonts = new RaylibFonts(null, texts);
            var presenter = new WindowPresenter(renderer, new GuiPainter(fonts, renderer, texts));
            var loop = EngineHost.Create(new EngineSetup { Platform = new EnginePlatform { Fonts = fonts, Presenter = presenter } });
            var materials = new EngineMaterial[4];
            for (int i = 0; i < materials.Length; i++)
            {
                materials[i] = new EngineMaterial { Color = new EngineColor(0.3f + 0.15f * i, 0.5f, 0.8f - 0.15f * i) };
            }
            var cube = EngineMesh.Cube();
            var transforms = new Matrix4x4[Cubes];
            loop.Scenes.SetBuildList([new SceneEntry("bench", new CodeSceneSource(_ => Build(cube, materials, transforms)))]);
            loop.Scenes.LoadSceneNow(0);

            // Warm up: the static renderers join their batches after a few dozen frames.
            for (int i = 0; i < 60; i++)
            {
                Frame(loop);
            }
            var (ours, bytes, calls) = Measure(loop, renderer, seconds);
            // The same scene with the sun's soft shadows (the shadow map at the current preset's size).
            Light.All.Items[0].Shadows = LightShadows.Soft;
            // One frame outside the timing, so the first shadowed frame's one-off work does not
            // count.
            Frame(loop);
            var (shadowed, shadowBytes, shadowCalls) = Measure(loop, renderer, seconds);

            double raw = RawLoop(cube, transforms, seconds);
            Console.WriteLine($"  engine: {ours:F1} fps with {Cubes} mesh renderers ({calls} draw calls a frame)");
            Console.WriteLine($"  engine with the sun's soft shadows ({QualitySettings.Current.ShadowResolution} map): {shadowed:F1} fps ({shadowCalls} draw calls a frame)");
            Console.WriteLine($"  raw raylib DrawMesh loop: {raw:F1} fps");
            // Above 1 the engine is the faster one: 90 fps against a raw 100 gives 0.90, which
            // meets the goal.
            Console.WriteLine($"  ratio engine / raw: {ours / raw:F2}, with shadows {shadowed / raw:F2} (goal: at least 0.8)");
            Console.WriteLine($"  managed bytes allocated per frame: {bytes:F1}, with shadows {shadowBytes:F1} (goal: 0)");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The seconds must be above zero, since the frame count is a divisor. Time is checked only
    /// between frames, so the clock is read again afterwards to include the last frame's overrun.
    /// Bytes cover this thread alone, and the draw calls are those of the last frame.
    /// </summary>
    private static (double Fps, double Bytes, int Calls) Measure(EngineLoop loop, RaylibRenderer renderer, double seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Frame(loop);
            frames++;
        }
        double fps = frames / clock.Elapsed.TotalSeconds;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (fps, bytes, renderer.DrawCalls);
    }

    /// <summary>
    /// The step is fixed whatever the real frame time, so a slow machine advances the scene by the
    /// same amount per frame as a fast one.
    /// </summary>
    private static void Frame(EngineLoop loop) => loop.Frame(1f / 60f);

    private static void Build(EngineMesh cube, EngineMaterial[] materials, Matrix4x4[] transforms)
    {
        var camera = new SceneObject("camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 25f, -60f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 10f));
        camera.AddComponent<Engine.Rendering.Camera>().FarClip = 500f;
        var sun = new SceneObject("sun");
        sun.Transform.Rotation = Engine.Math.Orientation.FromEuler(new Vector3(50f, 30f, 0f));
        // This is the scene's only light, which is why Run can reach it as the first item of
        // Light.All.
        sun.AddComponent<Light>().Type = LightType.Directional;
        // A fixed seed repeats the layout from run to run. Next leaves out its upper bound, so x
        // runs from -40 to 39.
        var random = new Random(7);
        for (int i = 0; i < Cubes; i++)
        {
            var o = new SceneObject("cube");
            o.Transform.Position = new Vector3(random.Next(-40, 40), random.Next(0, 10), random.Next(-20, 60));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.Material = materials[i % materials.Length];
            // Stored already converted to GL space, because RawLoop hands these matrices straight
            // to DrawMesh.
            transforms[i] = GlSpace.Model(o.Transform.LocalToWorldMatrix);
        }
    }

    private static double RawLoop(EngineMesh cube, Matrix4x4[] transforms, double seconds)
    {
        using var gpu = GpuMesh.From(cube);
        var material = Raylib.LoadMaterialDefault();
        // The same viewpoint as in Build with z negated for GL space: eye z -60 becomes 60, target
        // z 10 becomes -10.
        var camera = new Camera3D(new Vector3(0f, 25f, 60f), new Vector3(0f, 0f, -10f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < transforms.Length; i++)
            {
                // Every cube is submitted, with no culling, sorting or batching, and all share one
                // default material.
                Raylib.DrawMesh(gpu[0], material, transforms[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            frames++;
        }
        return frames / clock.Elapsed.TotalSeconds;
    }
}
