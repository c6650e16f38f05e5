using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Raylib_cs;
using EngineColor = Copperhead.Engine.Rendering.Color;
using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;

namespace Copperhead.App.Testing;

/// <summary>
/// The window check of the renderer's merging (app option --check-batches): a red cube stands still
/// until it is merged into its batch, then one thing about it changes, and the very next frame must show
/// the change (a stale batch would still draw the cube where it was, or as it was). Prints one "check"
/// line per case, "ok" or what the picture showed instead; exits 1 when any case failed.
/// </summary>
internal static class BatchCheck
{
    private const int Width = 320;
    private const int Height = 240;
    private const int CulledLayer = 5;
    private static readonly Vector3 Here = new(-2f, 0f, 0f);
    private static readonly Vector3 There = new(2f, 0f, 0f);

    private enum Seen { Nothing, Red, Green }

    // What changes, and what the frame after it shows where the cube stood and two metres to its right.
    private static readonly (string Name, Action<Fixture> Change, Seen AtHere, Seen AtThere)[] Cases =
    [
        ("nothing", _ => { }, Seen.Red, Seen.Nothing),
        ("moved", f => f.Cube.Transform.Position = There, Seen.Nothing, Seen.Red),
        ("parent moved", f => f.Holder.Transform.Position = There - Here, Seen.Nothing, Seen.Red),
        ("layer the camera leaves out", f => f.Cube.Layer = CulledLayer, Seen.Nothing, Seen.Nothing),
        ("renderer disabled", f => f.Renderer.Enabled = false, Seen.Nothing, Seen.Nothing),
        ("parent deactivated", f => f.Holder.SetActive(false), Seen.Nothing, Seen.Nothing),
        ("destroyed", f => EngineObject.DestroyImmediate(f.Cube), Seen.Nothing, Seen.Nothing),
        ("no mesh", f => f.Renderer.Mesh = null, Seen.Nothing, Seen.Nothing),
        ("mesh edited in place", f => ShiftVertices(f.Renderer.Mesh!, There - Here), Seen.Nothing, Seen.Red),
        ("other material", f => f.Renderer.Material = Plain(new EngineColor(0.1f, 0.9f, 0.1f)), Seen.Green, Seen.Nothing),
        // Half clear, the cube must be blended over a green one behind it, not hide it as an opaque one does.
        ("material turned half clear", f =>
        {
            AddCube(Here + new Vector3(0f, 0f, 3f), Plain(new EngineColor(0.1f, 0.9f, 0.1f)), f.Spare);
            f.Red.Color = new EngineColor(0.9f, 0.1f, 0.1f, 0.5f);
            f.Red.Transparent = true;
        }, Seen.Nothing, Seen.Nothing),
        ("second cube added", f => AddCube(There, f.Red, f.Spare), Seen.Red, Seen.Red),
    ];

    private sealed class Fixture
    {
        public SceneObject Holder = null!;
        public SceneObject Cube = null!;
        public MeshRenderer Renderer = null!;
        public EngineMaterial Red = null!;

        // Made with the scene: a mesh made during a change would have every renderer looked at again.
        public EngineMesh Spare = null!;
    }

    public static int Run()
    {
        using var window = CheckWindow.Open(Width, Height, "batch check");
        if (window is null)
        {
            return 1;
        }
        var (presenter, loop) = (window.Presenter, window.Loop);
        string dir = Directory.CreateTempSubdirectory("copperhead-batch-check").FullName;
        try
        {
            Screen.Report(Width, Height, false);
            int failed = 0;
            foreach (var (name, change, atHere, atThere) in Cases)
            {
                var fixture = new Fixture();
                loop.Scenes.SetBuildList([new SceneEntry("check", new CodeSceneSource(_ => Build(fixture)))]);
                loop.Scenes.LoadSceneNow(0);
                // Long enough for the still cube to be merged into its batch.
                for (int i = 0; i < 40; i++)
                {
                    loop.Frame(1f / 60f);
                }
                change(fixture);
                string shot = Path.Combine(dir, "frame.png");
                presenter.CapturePath = shot;
                loop.Frame(1f / 60f);
                var (here, there) = Look(shot);
                bool ok = here == atHere && there == atThere;
                failed += ok ? 0 : 1;
                Console.WriteLine(ok ? $"check {name} ok" : $"check {name} FAILED: {here} where the cube stood and {there} to its right, not {atHere} and {atThere}");
            }
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Build(Fixture f)
    {
        var camera = new SceneObject("camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        var view = camera.AddComponent<Engine.Rendering.Camera>();
        view.BackgroundColor = new EngineColor(0f, 0f, 0f);
        view.CullingMask = LayerMask.Everything & ~(1 << CulledLayer);
        var sun = new SceneObject("sun");
        sun.Transform.Rotation = Engine.Math.Orientation.FromEuler(new Vector3(30f, 20f, 0f));
        sun.AddComponent<Light>().Type = LightType.Directional;
        f.Holder = new SceneObject("holder");
        f.Red = Plain(new EngineColor(0.9f, 0.1f, 0.1f));
        f.Cube = AddCube(Here, f.Red, EngineMesh.Cube());
        f.Spare = EngineMesh.Cube();
        f.Cube.Transform.SetParent(f.Holder.Transform, true);
        f.Renderer = f.Cube.GetComponent<MeshRenderer>()!;
    }

    private static SceneObject AddCube(Vector3 at, EngineMaterial material, EngineMesh mesh)
    {
        var o = new SceneObject("cube");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static EngineMaterial Plain(EngineColor color) => new() { Color = color };

    private static void ShiftVertices(EngineMesh mesh, Vector3 by)
    {
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] += by;
        }
        mesh.RecalculateBounds();
    }

    private static (Seen Here, Seen There) Look(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var camera = Engine.Rendering.Camera.Drawing!;
            return (At(image, camera.WorldToScreenPoint(Here)), At(image, camera.WorldToScreenPoint(There)));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Seen At(Image image, Vector3 screen)
    {
        var c = Raylib.GetImageColor(image, (int)screen.X, (int)screen.Y);
        return c.R > c.G + 60 && c.R > c.B + 60 ? Seen.Red
            : c.G > c.R + 60 && c.G > c.B + 60 ? Seen.Green
            : Seen.Nothing;
    }
}
