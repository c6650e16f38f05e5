/*
 * Runs the vehicle camera and the click-to-walk hero in a headless game, frame by frame, with
 * input fed through the run's input backend. Most tests start from Rig, which returns a run, a
 * camera and its target before any frame has passed, so a test can still change fields that matter
 * at start-up. Input or scene changes are made first, then frames are stepped, then the camera's
 * transform, angles or faded object are read. The fade test builds its obstacles with Wall and
 * reads their colours back through Colour, while the turning test compares headings through Yaw.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Navigation;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game.Vehicles;
using Color = Copperhead.Engine.Rendering.Color;

namespace Copperhead.Game.Tests.Vehicles;

public class CameraControlTests
{
    /// <summary>
    /// Frame lengths from about 33 ms down to about 4 ms. Tests that take them must hold at each
    /// rate, so behaviour that depends on the number of frames rather than on elapsed time shows up
    /// here.
    /// </summary>
    public static TheoryData<float> FrameTimes => new() { 1f / 30f, 1f / 60f, 1f / 144f, 1f / 240f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_wheel_zooms_between_three_and_twenty_units_and_Fire3_with_the_pointer_tilts_between_0_and_90(float frame)
    {
        var (run, camera, target) = Rig();
        run.Step(frame);
        // The aim point lies targetHeight above the target's position. It is worked out once
        // because the target stays still throughout this test.
        var target2 = target.Position + Vector3.UnitY * camera.targetHeight;

        // Two seconds of frames, whatever their length: about 60 at 1/30 and about 480 at 1/240.
        // The wheel is set anew before each step, and there are enough turns to run into the
        // limit.
        for (int i = 0; i < (int)(2f / frame); i++)
        {
            run.InputBackend.SetWheel(1f);
            run.Step(frame);
        }
        Assert.Equal(3f, camera.startDistance);
        Assert.Equal(3f, Vector3.Distance(camera.Transform.Position, target2), 3);
        for (int i = 0; i < (int)(2f / frame); i++)
        {
            run.InputBackend.SetWheel(-1f);
            run.Step(frame);
        }
        Assert.Equal(20f, camera.startDistance);

        // Without "Fire3" the pointer does not tilt.
        for (int i = 0; i < 10; i++)
        {
            run.InputBackend.SetAxis("Mouse Y", 1f);
            run.Step(frame);
        }
        // 15 is the tilt the rig begins with, so an exact match shows that ten frames of pointer
        // movement left it alone.
        Assert.Equal(15f, camera.camXAngle);
        // The button stays down for the rest of the test, so both tilt loops below run with it
        // held.
        run.InputBackend.Press(MouseButton.Middle);
        for (int i = 0; i < (int)(2f / frame); i++)
        {
            run.InputBackend.SetAxis("Mouse Y", 1f);
            run.Step(frame);
        }
        Assert.Equal(90f, camera.camXAngle);
        for (int i = 0; i < (int)(2f / frame); i++)
        {
            run.InputBackend.SetAxis("Mouse Y", -1f);
            run.Step(frame);
        }
        Assert.Equal(0f, camera.camXAngle);
        // At a tilt of 0 the camera looks level at the aim point from behind.
        Assert.Equal(target2.Y, camera.Transform.Position.Y, 3);
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_sudden_turn_of_the_target_is_followed_by_the_fraction_three_times_dt_a_frame(float frame)
    {
        var (run, camera, target) = Rig();
        run.Step(3, frame);
        Assert.Equal(0f, Yaw(camera.Transform), 2);

        target.EulerAngles = new Vector3(0f, 90f, 0f);
        // The expected heading is rebuilt with the same rule the camera should follow: each frame
        // closes the fraction 3 * dt of the remaining angle, capped at 1 so that a long frame
        // cannot overshoot. At 1/30 the fraction is 0.1, which gives 9, then 17.1, then 24.39
        // degrees.
        float yaw = 0f;
        for (int i = 0; i < 3; i++)
        {
            run.Step(frame);
            yaw += (90f - yaw) * MathF.Min(3f * Time.DeltaTime, 1f);
            Assert.Equal(yaw, Yaw(camera.Transform), 1);
        }
        // Guards against a camera that snaps round: even the longest frame time gets to only about
        // 24 degrees in three frames.
        Assert.True(yaw < 45f);
        // After four seconds the remaining angle is far below a thousandth of a degree, so
        // rounding to whole degrees leaves ample room.
        run.Advance(4f, frame);
        Assert.Equal(90f, Yaw(camera.Transform), 0);
        // Behind the target: the camera sits to its west when it faces east.
        Assert.True(camera.Transform.Position.X < target.Position.X - 5f);
    }

    [Fact]
    public void Scenery_on_the_chosen_layers_between_camera_and_target_turns_see_through_and_back()
    {
        var (run, camera, target) = Rig();
        camera.fadeObjects = true;
        camera.layersToTransparent = [8];
        // Gives the ray something to hit at the target itself once no wall is in between. The
        // target is not on layer 8, and that hit is what restores a faded wall.
        target.SceneObject.AddComponent<BoxCollider>().Size = Vector3.One;
        var shared = new Material { Color = new Color(0.2f, 0.5f, 0.2f, 1f) };
        // The camera sits 10 behind the target at the origin, tilted 15 degrees: about 4.6 up at z = -9.7,
        // so its line of sight to the origin passes z = -5 at y = 2.4 and z = -3 at y = 1.4.
        var first = Wall("Hedge", new Vector3(0f, 2.4f, -5f), layer: 8, shared);
        var second = Wall("Fence", new Vector3(0f, 1.45f, -3f), layer: 8, shared);
        // Only the hedge may stand in the line at first; the fence and the rock are switched on
        // later, when their case comes up.
        second.SetActive(false);
        var plain = Wall("Rock", new Vector3(30f, 3f, -5f), layer: 0, shared);
        plain.SetActive(false);
        run.Step(2, 0.02f);

        Assert.Same(first.Transform, camera.FadedObject);
        // The faded colour is white at 0.3 alpha, not the hedge's green with a lower alpha.
        Assert.Equal(new Color(1f, 1f, 1f, 0.3f), Colour(first));
        // The walls were given the same material, so fading one must not write to it, or the
        // others would fade along with it.
        Assert.Equal(shared.Color, new Color(0.2f, 0.5f, 0.2f, 1f));

        // The first out of the line, a second one in it: the second fades and the first is whole again.
        first.Transform.Position = new Vector3(-30f, 3f, -5f);
        second.SetActive(true);
        run.Step(2, 0.02f);
        Assert.Same(second.Transform, camera.FadedObject);
        // A restored wall ends up plain white, not in the green of the shared material.
        Assert.Equal(Color.White, Colour(first));
        Assert.Equal(0.3f, Colour(second).A, 3);

        // Out of the way: the ray reaches the target, which is on another layer, and the fence is whole again.
        second.SetActive(false);
        run.Step(2, 0.02f);
        Assert.Null(camera.FadedObject);
        Assert.Equal(Color.White, Colour(second));

        // Something on another layer in between restores too, but a miss changes nothing.
        camera.fadeObjects = true;
        first.Transform.Position = new Vector3(0f, 2.4f, -5f);
        run.Step(2, 0.02f);
        Assert.Same(first.Transform, camera.FadedObject);
        // The rock is on layer 0 and at z = -6, nearer the camera than the hedge at z = -5. The
        // line of sight passes z = -6 at about y = 2.85, so the ray meets the rock first and the
        // hedge is restored although it is still in the way.
        plain.SetActive(true);
        plain.Transform.Position = new Vector3(0f, 2.85f, -6f);
        run.Step(2, 0.02f);
        Assert.Null(camera.FadedObject);
        Assert.Equal(Color.White, Colour(first));
    }

    [Fact]
    public void Without_a_target_the_camera_warns_and_stays_put()
    {
        var run = GameSetup.Headless();
        // Emptied first, so that the warning found below must come from this run.
        Log.Clear();
        var camera = new SceneObject("Camera").AddComponent<CameraControl>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        run.Step(5, 0.02f);
        // The text is matched as it is logged, letter for letter, so the message and this check
        // have to change together.
        Assert.True(Log.Contains(LogLevel.Warning, "No taget added!"));
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }

    [Fact]
    public void A_click_on_the_ground_sends_the_hero_there_and_a_click_on_the_sky_changes_nothing()
    {
        var run = GameSetup.Headless();
        var ground = new SceneObject("Ground");
        // The box is 1 thick, so its centre at -0.5 puts the top of the ground at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        new SceneObject("Navigation").AddComponent<NavSurface>();
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        // Looking 30 degrees down from a height of 10, the centre ray meets the ground about 17.3
        // ahead, near z = 7.3 and well inside the 60 wide box.
        eye.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        eye.AddComponent<Camera>();
        var hero = new SceneObject("Hero");
        var agent = hero.AddComponent<NavAgent>();
        hero.AddComponent<HeroControl>();
        run.Step(3, 0.02f);

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(centre), out var aim));
        run.InputBackend.SetMousePosition(centre);
        run.InputBackend.Tap(MouseButton.Left);
        run.Step(0.02f);
        // The click is checked against a ray cast through the same pixel, with some tolerance
        // because the agent's destination need not be the exact point hit.
        Assert.True(Vector3.Distance(aim.Point, agent.Destination) < 0.35f, $"went for {agent.Destination}, clicked {aim.Point}");
        var chosen = agent.Destination;

        run.Advance(1f, 0.02f);
        Assert.True(hero.Transform.Position.Z > 1f, $"the hero should walk towards {chosen}, at {hero.Transform.Position}");
        run.InputBackend.SetMousePosition(new Vector2(Screen.Width / 2f, 2f));
        run.InputBackend.Tap(MouseButton.Left);
        run.Step(0.02f);
        Assert.Equal(chosen, agent.Destination);
    }

    private static (HeadlessRunner Run, CameraControl Camera, Transform Target) Rig()
    {
        var run = GameSetup.Headless();
        var target = new SceneObject("Jeep").Transform;
        var camera = new SceneObject("VehicleCamera").AddComponent<CameraControl>();
        camera.target = target;
        return (run, camera, target);
    }

    /// <summary>
    /// Builds an obstacle only 0.8 high, so its centre must be within about 0.4 of the line of
    /// sight for the camera's ray to meet it.
    /// </summary>
    private static SceneObject Wall(string name, Vector3 at, int layer, Material material)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.8f, 0.2f);
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// Reads the colour through the renderer, since the material passed to Wall keeps its own
    /// colour when the wall fades.
    /// </summary>
    private static Color Colour(SceneObject o) => o.GetComponent<MeshRenderer>()!.Material!.Color;

    /// <summary>
    /// Brings the heading into the range -180 to 180, so that a camera a hair left of north reads
    /// as -0.1 and not 359.9 when compared with 0.
    /// </summary>
    private static float Yaw(Transform t)
    {
        float y = t.EulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }
}
