/*
 * Builds a small range of box colliders, with or without a player, and reports what the player
 * adds to a frame. PlayerBenchmarks calls Range from its two setups and steps the resulting
 * runner; Run then reads those timings and subtracts the empty range from the full one. The
 * subtraction only means something while both variants share the same boxes.
 */
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Copperhead.Game;
using Copperhead.Game.Player;

namespace Copperhead.Bench;

/// <summary>
/// The cost of one player frame on a small range (the motor and its controller move, input, look, bob
/// and sway, footsteps) while walking in circles, and the managed bytes such a frame allocates.
/// </summary>
public sealed class PlayerBench : IBenchmark
{
    public string Name => "player";

    internal static HeadlessRunner Range(bool withPlayer = true)
    {
        var run = new HeadlessRunner(GameSetup.Create());
        // The ground is 1 m thick and centred at -0.5, so its top lies at y = 0.
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), Quaternion.Identity);
        Box(new Vector3(0f, 0.5f, 12f), new Vector3(6f, 1f, 6f), Quaternion.Identity);
        // A tilt of 0.5 radians, about 29 degrees, makes this slab a slope.
        Box(new Vector3(10f, 0f, 0f), new Vector3(4f, 1f, 12f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        for (int i = 0; i < 8; i++)
        {
            // Unit cubes from x = -10 to x = 0.5, 1.5 apart, which leaves gaps of 0.5 between
            // them.
            Box(new Vector3(-10f + i * 1.5f, 0.5f, -8f), Vector3.One, Quaternion.Identity);
        }

        if (!withPlayer)
        {
            return run;
        }
        // The player is put together detached and joins the scene only through AddRoot at the end,
        // when its children, settings and lookObj are all in place.
        var player = SceneObject.CreateDetached("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 0.05f, 0f);
        var controller = player.AddComponent<CharacterController>();
        controller.Height = 2f;
        controller.Radius = 0.4f;
        // Half the height, so the capsule's bottom sits at the player's origin, which starts 0.05
        // above the ground.
        controller.Center = new Vector3(0f, 1f, 0f);
        controller.StepOffset = 0.3f;
        var motor = player.AddComponent<FPScontroller>();
        player.AddComponent<FPSinput>();
        player.AddComponent<LadderPlayer>();
        player.AddComponent<FPSMouseLook>().axes = FPSMouseLook.RotationAxes.MouseX;

        var holder = Child(player, "CameraHolder", new Vector3(0f, 2f, 0f));
        motor.lookObj = holder;
        var camera = Child(holder, "Camera", Vector3.Zero);
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        // The body takes the MouseX axis and the camera MouseY, so vertical look leaves the body
        // and its capsule upright.
        camera.AddComponent<FPSMouseLook>().axes = FPSMouseLook.RotationAxes.MouseY;
        camera.AddComponent<CameraBob>();
        Child(camera, "WeaponHolder", new Vector3(0.3f, -0.3f, 0.5f)).AddComponent<WalkSway>();
        run.Scenes.ActiveScene.AddRoot(player);
        return run;
    }

    private static void Box(Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var o = new SceneObject("Box");
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = SceneObject.CreateDetached(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public void Run(BenchReport report)
    {
        var run = MicroRun.Of<PlayerBenchmarks>();
        double baseline = run.Nanoseconds(nameof(PlayerBenchmarks.RangeWithoutPlayer)) / 1000.0;
        double us = run.Nanoseconds(nameof(PlayerBenchmarks.RangeWithPlayer)) / 1000.0;
        report.Figure("frame of the range without the player", baseline, "us");
        report.Figure("frame of the range with the player", us, "us");
        report.Figure("the player's share of a frame", us - baseline, "us", "< 50");
        // Unlike the time above, this is the whole frame's allocation, with the empty range's
        // share not subtracted.
        report.Allocation("managed bytes per player frame", run.Allocated(nameof(PlayerBenchmarks.RangeWithPlayer)), "bytes");
    }
}
