using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Ui;
using EngineColor = Copperhead.Engine.Rendering.Color;
using Gui = Copperhead.Engine.Gui.Gui;

namespace Copperhead.App.Testing;

/// <summary>
/// The built-in scene: a lit red box on a green plane under a day sky, the box's shadow behind it, a GUI box with text at the top left
/// and a blue UI bar at the bottom left filled to half. The window test checks each of these layers by
/// its pixels; the app also falls back to it when the content has no build list.
/// </summary>
internal static class TestScene
{
    /// <summary>Where the GUI box is.</summary>
    public static readonly Rect GuiBox = new(20, 20, 300, 40);

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var sky = new Material { Name = "sky", Shader = "Skybox" };
        sky.SetFloat("_Exposure", 1.3f);
        RenderSettings.Skybox = sky;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 2.5f, -6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        cameraObject.AddComponent<Camera>();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Orientation.FromEuler(new Vector3(50f, 30f, 0f));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1f;
        light.Color = new EngineColor(1f, 0.96f, 0.9f);
        light.Shadows = LightShadows.Soft;

        var ground = new SceneObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Mesh.Plane();
        groundRenderer.Material = new Material { Name = "grass", Color = new EngineColor(0.2f, 0.6f, 0.2f) };

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.Transform.Rotation = Orientation.FromEuler(new Vector3(0f, 30f, 0f));
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = Mesh.Cube();
        boxRenderer.Material = new Material { Name = "crate", Color = new EngineColor(0.85f, 0.15f, 0.1f) };

        var hud = new SceneObject("Hud");
        hud.AddComponent<TestHud>();

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(canvasObject.Transform, false);
        var rect = bar.AddComponent<UiRect>();
        rect.SetFixed(new Vector2(0f, 1f), new Vector2(20f, -60f), new Vector2(300f, 30f));
        var image = bar.AddComponent<UiImage>();
        image.Color = new EngineColor(0.1f, 0.3f, 1f);
        image.FillAmount = 0.5f;
    }

    /// <summary>The GUI layer of the test scene.</summary>
    internal sealed class TestHud : Behaviour
    {
        protected override void OnGUI()
        {
            Gui.Color = new EngineColor(1f, 1f, 1f, 1f);
            Gui.Box(GuiBox, "Copperhead 30 | 90 \u221e");
        }
    }
}
