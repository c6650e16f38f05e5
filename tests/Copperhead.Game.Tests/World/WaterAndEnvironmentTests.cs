/*
 * Checks the water, frame-rate, rotation and position-copying behaviours by running a headless
 * world in small fixed steps and comparing the state afterwards with values worked out from the
 * game clock. The tests build their scenes in code: Plane makes renderers that share one material,
 * and Checker pairs a sun with the component that may take its shadows away. Components are
 * configured before the first step, since behaviour only runs while the world is stepped. Quality
 * level, log and clock are reached through statics, so tests set or clear what they later assert
 * on.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Game.World;

namespace Copperhead.Game.Tests.World;

public class WaterAndEnvironmentTests
{
    [Fact]
    public void Every_active_plane_of_the_name_scrolls_with_a_material_of_its_own_and_inactive_or_destroyed_ones_never()
    {
        var run = GameSetup.Headless();
        var shared = new Material();
        var group = Plane("Water", null, shared);
        var near = Plane("Water", group, shared);
        // The plane sits under an object with another name, so the search has to descend through
        // non-matching parents; Rocks has a renderer too, yet must stay out of the list.
        var deep = Plane("Water", Plane("Rocks", group, shared), shared);
        var hidden = Plane("Water", group, shared);
        hidden.SetActive(false);
        var doomed = Plane("Water", group, shared);
        var water = group.AddComponent<WaterGroup>();
        water.nameToFind = "Water";
        water.waveSpeed = 0.5f;
        water.waveDirection = new Vector2(1f, -2f);

        run.Step(0.02f);
        // Sequence equality also fixes the order: the group itself first, then its descendants
        // from the top down.
        Assert.Equal(new[] { group, near, deep, doomed }, water.Planes);
        // Both changes come after the planes were collected: a plane activated now must stay
        // still, and the remaining steps run with a listed plane destroyed.
        hidden.SetActive(true);
        EngineObject.Destroy(doomed);
        run.Step(49, 0.02f);

        // The offset is game time times speed times direction, so at 1 s it is (0.5, -1).
        float t = Time.GameTime;
        var expected = new Vector2(t * 0.5f, t * -1f);
        foreach (var plane in new[] { group, near, deep })
        {
            var material = plane.GetComponent<MeshRenderer>()!.Material!;
            Assert.NotSame(shared, material);
            Assert.True(Vector2.Distance(expected, material.MainTextureOffset) < 1e-4f, $"{plane.Name} at {material.MainTextureOffset}, expected {expected}");
        }
        Assert.Equal(Vector2.Zero, hidden.GetComponent<MeshRenderer>()!.Material!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Theory]
    [InlineData(null, " | nameToFind is null.")]
    [InlineData("Lake", "contains no object named \"Lake\"")]
    public void A_group_without_its_planes_says_so(string? name, string logged)
    {
        var run = GameSetup.Headless();
        // Earlier entries are dropped so that only this group's error can satisfy the assertions.
        Log.Clear();
        var group = new SceneObject("Pond");
        group.AddComponent<WaterGroup>().nameToFind = name;
        run.Step(3, 0.02f);
        Assert.True(Log.Contains(LogLevel.Error, logged), string.Join("\n", Log.Entries.Select(e => e.Message)));
        Assert.True(Log.Contains(LogLevel.Error, "Pond"));
    }

    /// <summary>
    /// The rates lie far enough from 30 and 60 that the four frames of tolerance allowed below
    /// cannot cross a threshold: 25 may be measured as 29 at most, 45 as 41 to 49.
    /// </summary>
    public static TheoryData<float, float, bool, int> FrameRates => new()
    {
        // start after the application started, frames a second, shadows left on, preset afterwards
        { 1f, 45f, false, 2 },
        { 1f, 25f, false, 0 },
        { 1f, 75f, true, 5 },
        // A scene that starts late still measures first: no blind drop to the lowest preset.
        { 6f, 45f, false, 2 },
        { 6f, 75f, true, 5 },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_frame_rate_of_the_window_that_ends_at_five_seconds_decides_shadows_and_quality(float startAfter, float fps, bool shadowsStay, int preset)
    {
        var run = GameSetup.Headless();
        QualitySettings.SetQualityLevel(5);
        // Time runs before the component exists; with a start at 6 s, a deadline counted from
        // application start would already have passed.
        run.Advance(startAfter, 1f / fps);
        var (check, sun) = Checker();

        // Nothing is decided before five seconds of the behaviour's own time.
        run.Advance(4.4f, 1f / fps);
        Assert.True(check.CheckingForFps);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        // This brings the component's own time to about 5.2 s, just past the decision.
        run.Advance(0.8f, 1f / fps);

        Assert.False(check.CheckingForFps);
        Assert.InRange(check.m_CurrentFps, fps - 4f, fps + 4f);
        Assert.Equal(shadowsStay ? LightShadows.Soft : LightShadows.None, sun.Shadows);
        Assert.Equal(preset, QualitySettings.GetQualityLevel());
        // The component switches itself off only when it has removed the shadows.
        Assert.Equal(shadowsStay, check.Enabled);
    }

    [Theory]
    [InlineData(60, true, 5)]
    [InlineData(59, false, 2)]
    [InlineData(30, false, 2)]
    [InlineData(29, false, 0)]
    public void The_decided_rate_has_its_thresholds_at_sixty_and_thirty(int rate, bool shadowsStay, int preset)
    {
        var run = GameSetup.Headless();
        QualitySettings.SetQualityLevel(5);
        var (check, sun) = Checker();
        // The fields are written after a first step, so that nothing set up on the component's
        // first frame can overwrite them.
        run.Step(0.01f);
        // The rate is planted because a measured one could not be held to exactly 59 or 60. With
        // both fields set, one short step is enough to bring the decision.
        check.m_CurrentFps = rate;
        check.m_FpsNextPeriod = 5f;
        run.Step(0.01f);
        Assert.False(check.CheckingForFps);
        Assert.Equal(shadowsStay ? LightShadows.Soft : LightShadows.None, sun.Shadows);
        Assert.Equal(preset, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_at_a_hundred_degrees_a_second_keeping_its_tilt_and_CopyPosition_follows()
    {
        var run = GameSetup.Headless();
        var spinner = new SceneObject("Fan");
        spinner.Transform.EulerAngles = new Vector3(30f, 10f, 0f);
        spinner.AddComponent<Rotate>();
        var source = new SceneObject("Leader");
        var follower = new SceneObject("Follower");
        follower.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        follower.AddComponent<CopyPosition>()._Source = source.Transform;

        run.Step(0.02f);
        // The baseline is taken after the first step, so the result does not depend on whether
        // that frame already turned the object.
        float before = Time.GameTime;
        float startYaw = spinner.Transform.EulerAngles.Y;
        // Moving the source only now shows that the follower keeps copying, not just once at the
        // start.
        source.Transform.Position = new Vector3(3f, 4f, -5f);
        run.Step(25, 0.02f);
        float turned = (Time.GameTime - before) * 100f;

        var angles = spinner.Transform.EulerAngles;
        Assert.Equal(30f, angles.X, 2);
        Assert.Equal(startYaw + turned, angles.Y, 1);
        // One 0.02 s step turns 2 degrees, so the yaw is about 12 here and about 62 after 25 more,
        // well short of wrapping at 360.
        Assert.InRange(startYaw, 10f, 13f);
        // A tiny negative roll reads as almost 360, so 359.99 is mapped to -0.01 before comparing.
        Assert.Equal(0f, angles.Z < 180f ? angles.Z : angles.Z - 360f, 2);
        Assert.Equal(new Vector3(3f, 4f, -5f), follower.Transform.Position);
        Assert.Equal(45f, follower.Transform.EulerAngles.Y, 2);
    }

    private static (RemoveShadowsInLowFps Check, Light Sun) Checker()
    {
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        var check = new SceneObject("Check").AddComponent<RemoveShadowsInLowFps>();
        check.MainDirectionalLight = sun;
        return (check, sun);
    }

    private static SceneObject Plane(string name, SceneObject? parent, Material material)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent.Transform, false);
        }
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return o;
    }
}
