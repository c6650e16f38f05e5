/*
 * Checks which camera counts as main and which draws, how pixels and world points map onto each
 * other, and how a culling mask comes through loading, copying and writing. The tests make cameras
 * with Make or from scene text, on the engine that _run sets up. The constructor resets Screen
 * before each test, because the pixel test relies on a view whose centre is (640, 360).
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Serialization;
using Copperhead.Engine.Tests.Serialization;

namespace Copperhead.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own engine, set up before the
    /// constructor's body runs.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    public CameraTests() => Screen.Reset();

    private static Camera Make(string name, string tag, float depth)
    {
        var o = new SceneObject(name) { Tag = tag };
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void MainIsTheEnabledMainCameraWithTheHighestDepthAndTheHighestOfAllDraws()
    {
        var low = Make("low", "MainCamera", 0);
        var high = Make("high", "MainCamera", 2);
        // Has the highest depth but not the tag, so it wins Drawing and must not win Main.
        var other = Make("other", "Untagged", 5);
        Assert.Same(high, Camera.Main);
        Assert.Same(other, Camera.Drawing);
        high.Enabled = false;
        Assert.Same(low, Camera.Main);
        // Switching off the object must rule the camera out just as disabling the component did.
        low.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ScreenRaysAndWorldToScreenAgree()
    {
        var cam = Make("cam", "MainCamera", 0);
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.Rotation = Copperhead.Engine.Math.Orientation.FromEuler(new Vector3(10, 40, 0));

        var centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(cam.Transform.Forward, centre.Direction) < 1e-5f);
        // Rays start on the near plane, not at the camera itself.
        Assert.True(MathF.Abs(Vector3.Distance(cam.Transform.Position, centre.Origin) - cam.NearClip) < 1e-4f);

        // A point seen at a pixel lies on the ray through that pixel.
        var pixel = new Vector2(100, 650);
        var point = cam.ScreenPointToRay(pixel).GetPoint(25f);
        var back = cam.WorldToScreenPoint(point);
        Assert.True(Vector2.Distance(pixel, new Vector2(back.X, back.Y)) < 0.05f, $"{back}");
        Assert.True(back.Z > 0f);

        // The top edge of the view is half the field of view above the forward direction.
        var top = cam.ScreenPointToRay(new Vector2(640, 0));
        Assert.Equal(30f, Copperhead.Engine.Math.VectorMath.Angle(cam.Transform.Forward, top.Direction), 2);
        Assert.True(Vector3.Dot(top.Direction, cam.Transform.Up) > 0f);
        // A point behind the camera is told by its negative Z.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward).Z < 0f);
    }

    [Fact]
    public void TheCullingMaskDrawsEverythingUntilAFileNarrowsItAndCopiesKeepIt()
    {
        Assert.Equal(LayerMask.Everything, Make("fresh", "Untagged", 0).CullingMask);

        var loaded = SfFiles.Build("""
            { "name": "S", "objects": [ { "name": "Eye", "components": [ { "type": "Camera", "CullingMask": ["Default", "Water"] } ] } ] }
            """)[0].GetComponent<Camera>()!;
        var expected = new LayerMask((1 << Layers.Default) | (1 << Layers.Water));
        Assert.Equal(expected, loaded.CullingMask);

        var copy = EngineObject.Instantiate(loaded.SceneObject).GetComponent<Camera>()!;
        Assert.Equal(expected, copy.CullingMask);

        // Writes the loaded object out and reads that text back, so writer and reader must agree
        // on the mask.
        var reread = SfFiles.Build(SceneWriter.Write("S", [loaded.SceneObject]), "written.json")[0].GetComponent<Camera>()!;
        Assert.Equal(expected, reread.CullingMask);
    }
}
