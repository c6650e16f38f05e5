/*
 * Runs the real app as a separate process for a set number of frames and judges its drawing by the
 * colours of chosen pixels in the screenshot it saves. The drawing tests go through RunApp,
 * directly or by way of GroundAt and PixelsOf, check the exit code, then load the picture and read
 * it. NoShadowContent and CulledBoxContent write small content folders that change one setting, so
 * a test can compare pictures that should differ only there. Pixel positions are tied to the 1280
 * x 720 window and to the scene's camera, so moving either means choosing new points.
 */
using Raylib_cs;

namespace Copperhead.App.Tests;

/// <summary>
/// Starts the real app on its built-in test scene, saves a frame and checks that each layer drew: the
/// sky, the lit box on the plane, the GUI box with its text and the half-filled UI bar. Skips where there
/// is no display (run under xvfb-run to include it).
/// </summary>
public class WindowTests
{
    /// <summary>
    /// Skip.If reports a skip by throwing, which SkippableFact understands; under a plain Fact the
    /// same call would count as a failure.
    /// </summary>
    [SkippableFact]
    public void TheAppDrawsEveryLayerOfTheTestScene()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string shot = Path.Combine(Path.GetTempPath(), $"copperhead-{Environment.ProcessId}.png");
        var (code, output) = RunApp("--test-scene", "--screenshot", shot, "--frames", "40");
        // Checked before the picture is loaded, so a crashed run shows the app's own output
        // instead of a confusing failure on a missing image.
        Assert.True(code == 0, $"the app failed with {code}: {output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // The coordinates below only mean something at this size, so a different window fails
            // here first. Y counts down from the top edge.
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var sky = Raylib.GetImageColor(image, 640, 5);
            // Blue must also lead red by more than 40, so a white or grey background does not pass
            // as sky.
            Assert.True(sky.B > 120 && sky.B > sky.R + 40, $"sky at the top should be blue, was {sky}");

            var box = Raylib.GetImageColor(image, 610, 370);
            Assert.True(box.R > 150 && box.G < 80 && box.B < 80, $"the lit box should be red, was {box}");

            var ground = Raylib.GetImageColor(image, 640, 600);
            Assert.True(ground.G > 120 && ground.R < 100, $"the plane should be green, was {ground}");

            var guiBox = Raylib.GetImageColor(image, 25, 55);
            Assert.True(guiBox.R < 60 && guiBox.G < 60 && guiBox.B < 80, $"the GUI box should be dark, was {guiBox}");
            // Text edges vary with the font's smoothing, so bright pixels are counted over an
            // area, x 20 to 319 and y 20 to 59, rather than read at one point.
            Assert.True(CountBright(image, 20, 20, 300, 40) > 30, "the GUI box should show light text");

            // Both points lie on the bar's row, one in each half, so the pair shows that the fill
            // stops in between.
            var filled = Raylib.GetImageColor(image, 100, 675);
            var empty = Raylib.GetImageColor(image, 250, 675);
            Assert.True(filled.B > 200 && filled.R < 60, $"the filled half of the bar should be blue, was {filled}");
            Assert.False(empty.B > 200 && empty.R < 60 && empty.G < 100, $"the empty half of the bar should not be drawn, was {empty}");
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so it
            // is unloaded even when an assertion throws.
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void TheSunsShadowFallsBehindTheBoxOnlyWhileTheQualityPresetHasShadows()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        // Behind the box's right side, away from the sun, and open ground at the same distance.
        (int X, int Y) behind = (715, 378);
        (int X, int Y) open = (800, 380);

        var (shaded, lit) = GroundAt(null, behind, open);
        // The limit is relative to open ground in the same picture, so overall brightness does not
        // matter: with open ground at 150 green, the shadow must be under 90. Green above red
        // shows that the point hit the plane and not the red box.
        Assert.True(shaded.G < lit.G * 0.6f && shaded.G > shaded.R, $"the ground behind the box should lie in its shadow: {shaded} against open ground {lit}");

        var (unshaded, litToo) = GroundAt(NoShadowContent(), behind, open);
        // The same two points must now nearly match: with open ground at 150, the ground behind
        // the box must be above 135.
        Assert.True(unshaded.G > litToo.G * 0.9f, $"a preset without shadows should leave the ground behind the box lit: {unshaded} against {litToo}");
    }

    /// <summary>
    /// Draws the test scene once and returns the colours at two ground points. Null content leaves
    /// out the --content argument, so the app uses its default folder. The picture is deleted
    /// before returning, which lets the next call in this process use the same path.
    /// </summary>
    private static (Color Behind, Color Open) GroundAt(string? content, (int X, int Y) behind, (int X, int Y) open)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"copperhead-shadow-{Environment.ProcessId}.png");
        var args = new List<string> { "--test-scene", "--screenshot", shot, "--frames", "40" };
        if (content is not null)
        {
            args.AddRange(["--content", content]);
        }
        var (code, output) = RunApp(args.ToArray());
        Assert.True(code == 0, $"the app failed with {code}: {output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            return (Raylib.GetImageColor(image, behind.X, behind.Y), Raylib.GetImageColor(image, open.X, open.Y));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>A content folder whose current quality preset draws no shadows.</summary>
    private static string NoShadowContent()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        string dir = Path.Combine(Path.GetTempPath(), $"copperhead-noshadow-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        // Copies overwrite, and creating an existing directory does nothing, so the folder can be
        // built again over an earlier one.
        File.Copy(Path.Combine(source, "fonts", "DejaVuSans.ttf"), Path.Combine(dir, "fonts", "DejaVuSans.ttf"), true);
        File.Copy(Path.Combine(source, "input.json"), Path.Combine(dir, "input.json"), true);
        // The list holds a single level, so index 0 selects the one with shadows off.
        File.WriteAllText(Path.Combine(dir, "quality.json"), """{ "current": 0, "levels": [ { "name": "Flat", "shadows": false } ] }""");
        return dir;
    }

    [SkippableFact]
    public void ARendererOnALayerTheCameraLeavesOutIsNotDrawnButStillCastsItsShadow()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        // The test scene's view of the box, its shadow and open ground beside it.
        (int X, int Y) boxAt = (610, 370);
        (int X, int Y) behind = (715, 378);
        (int X, int Y) open = (800, 380);

        // Minus one has all 32 bits set, so layer 8 is drawn. This run proves that the point
        // really lies on the box before the next ones expect it gone.
        var seen = PixelsOf(CulledBoxContent(cullingMask: -1), 40, boxAt, behind, open);
        Assert.True(seen[0].R > 150 && seen[0].G < 80, $"a camera that draws every layer should show the red box, was {seen[0]}");

        // At frame 20 the box is still drawn on its own; by frame 40 it has joined a static batch.
        foreach (int frames in new[] { 20, 40 })
        {
            // Clearing bit 8 gives -257: all layers but the box's. The folder is built anew on
            // each pass because PixelsOf deletes the one it is given.
            var culled = PixelsOf(CulledBoxContent(cullingMask: ~(1 << 8)), frames, boxAt, behind, open);
            Assert.True(culled[0].G > culled[0].R, $"frame {frames}: the box on the left-out layer should not be drawn: the ground should show, was {culled[0]}");
            // Without this check a renderer dropped from the scene altogether would pass too; the
            // shadow shows that the box still reaches the shadow map.
            Assert.True(culled[1].G < culled[2].G * 0.6f, $"frame {frames}: the left-out box should still shadow the ground behind it: {culled[1]} against open ground {culled[2]}");
        }
    }

    /// <summary>
    /// Runs the app on the given content folder and returns the colours in the order of the points.
    /// It takes over the folder and deletes it after reading, so a caller must not use the same
    /// folder twice.
    /// </summary>
    private static Color[] PixelsOf(string content, int frames, params (int X, int Y)[] points)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"copperhead-culling-{Environment.ProcessId}.png");
        var (code, output) = RunApp("--content", content, "--screenshot", shot, "--frames", frames.ToString());
        Assert.True(code == 0, $"the app failed with {code}: {output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // ToArray reads the pixels now; a lazy query would run only after the finally block
            // had unloaded the image.
            return points.Select(p => Raylib.GetImageColor(image, p.X, p.Y)).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
            Directory.Delete(content, true);
        }
    }

    /// <summary>
    /// A content folder with one scene: the test scene's camera, sun, plane and box, the box on layer 8
    /// ("Hidden"), the camera drawing the given layers.
    /// </summary>
    private static string CulledBoxContent(int cullingMask)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        // The mask is part of the name, so the -1 and -257 variants get separate folders.
        string dir = Path.Combine(Path.GetTempPath(), $"copperhead-culling-{Environment.ProcessId}-{cullingMask}");
        Directory.CreateDirectory(Path.Combine(dir, "fonts"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        File.Copy(Path.Combine(source, "fonts", "DejaVuSans.ttf"), Path.Combine(dir, "fonts", "DejaVuSans.ttf"), true);
        File.Copy(Path.Combine(source, "input.json"), Path.Combine(dir, "input.json"), true);
        // Gives the name "Hidden" the number 8. The box's layer below and the bit cleared in the
        // test's mask both depend on this pair.
        File.WriteAllText(Path.Combine(dir, "layers.json"), """{ "layers": [ { "name": "Hidden", "layer": 8 } ] }""");
        File.WriteAllText(Path.Combine(dir, "materials", "test.json"), """
            { "materials": [ { "name": "grass", "Color": [0.2, 0.6, 0.2] }, { "name": "crate", "Color": [0.85, 0.15, 0.1] } ] }
            """);
        File.WriteAllText(Path.Combine(dir, "scenes", "build.json"), """{ "scenes": [ { "name": "Culling", "file": "culling.json" } ] }""");
        // With two dollar signs only doubled braces are filled in, so the JSON's single braces
        // stay as they are. The camera's pitch of 18.4349 degrees has a tangent of 1/3: over the 6
        // units to the box the view drops 2, from 2.5 to 0.5, the height of the box's centre.
        // Changing either number moves the sampled pixels off their targets.
        File.WriteAllText(Path.Combine(dir, "scenes", "culling.json"), $$"""
            {
              "name": "Culling",
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 2.5, -6], "rotation": { "euler": [18.4349, 0, 0] },
                  "components": [ { "type": "Camera", "CullingMask": {{cullingMask}} } ] },
                { "name": "Sun", "rotation": { "euler": [50, 30, 0] },
                  "components": [ { "type": "Light", "Type": "Directional", "Color": [1, 0.96, 0.9], "Intensity": 1, "Shadows": "Soft" } ] },
                { "name": "Ground", "components": [ { "type": "MeshRenderer", "Mesh": "mesh:plane", "Material": "material:grass" } ] },
                { "name": "Box", "layer": "Hidden", "position": [0, 0.5, 0], "rotation": { "euler": [0, 30, 0] },
                  "components": [ { "type": "MeshRenderer", "Mesh": "mesh:cube", "Material": "material:crate" } ] },
              ],
            }
            """);
        return dir;
    }

    [SkippableFact]
    public void TheFirstSceneOpensLookingAtTheHorizon()
    {
        // Under Xvfb the pointer's first event is a jump from the window's corner to its centre: taken as
        // mouse look, it pins the view to the ground.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run the tests under xvfb-run");
        string shot = Path.Combine(Path.GetTempPath(), $"copperhead-range-{Environment.ProcessId}.png");
        // No --test-scene here, so the app opens its own first scene.
        var (code, output) = RunApp("--screenshot", shot, "--frames", "90");
        Assert.True(code == 0, $"the app failed with {code}: {output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // Right of the countdown's text and bar, left of the slow-motion box: open sky in a level view.
            var top = Raylib.GetImageColor(image, 900, 20);
            // The two points work as a pair: a view pinned to the ground loses the blue at the
            // top, and one turned to the sky loses the green at the bottom.
            Assert.True(top.B > top.G + 20 && top.B > top.R + 40, $"the top of the view should be sky, was {top}");
            var bottom = Raylib.GetImageColor(image, 640, 700);
            Assert.True(bottom.G > bottom.B && bottom.G > bottom.R, $"the bottom of the view should be ground, was {bottom}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    [Fact]
    public void WithoutADisplayTheAppExitsWithAClearMessage()
    {
        // Both variables are cleared, since a Wayland session could still offer a window with
        // DISPLAY gone. This test needs no screen, so it is a plain Fact and does not skip.
        var (code, output) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--test-scene");
        Assert.Equal(1, code);
        Assert.Contains("needs a display", output);
    }

    /// <summary>
    /// Counts the pixels whose three channels all exceed 180, which keeps strongly coloured ones
    /// out. The right and bottom limits are exclusive, and the caller keeps the rectangle inside
    /// the image.
    /// </summary>
    private static int CountBright(Image image, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R > 180 && c.G > 180 && c.B > 180)
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static (int Code, string Output) RunApp(params string[] args) => AppRunner.Run(args);

    /// <summary>
    /// Passing a dictionary first selects this overload, which hands environment changes to the
    /// app's process as well as its arguments.
    /// </summary>
    private static (int Code, string Output) RunApp(Dictionary<string, string?> env, params string[] args) => AppRunner.Run(env, args);
}
