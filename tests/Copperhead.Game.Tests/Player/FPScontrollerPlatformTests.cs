/*
 * Checks how the motor interacts with moving bodies: it rides platforms, takes their velocity
 * along when jumping off, turns with them and pushes loose bodies. Conveyor and Spinner move a
 * kinematic body each physics step, and OnPlatform builds the sliding platform with a player
 * already standing on it. The tests compare the distance or angle covered by player and platform
 * over the same frames, because the motor's own velocity leaves the platform's motion out while
 * the player stands on it.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class FPScontrollerPlatformTests
{
    /// <summary>Moves a kinematic body at a steady velocity, each physics step.</summary>
    public sealed class Conveyor : Behaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            // The next position is built from the body's current one, so the speed stays the same
            // whatever the length of the physics step.
            body.MovePosition(body.Position + Velocity * Time.DeltaTime);
        }
    }

    /// <summary>Turns a kinematic body about the vertical at a steady rate, each physics step.</summary>
    public sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond;

        protected override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            // The new turn stands on the left, so it is applied after the present rotation and
            // about the world's vertical. The factor pi / 180 converts to radians: 45 degrees per
            // second over 0.02 s is 0.9 degrees.
            body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f) * body.Rotation);
        }
    }

    private static readonly Vector3 PlatformVelocity = new(2f, 0f, 0f);

    /// <summary>
    /// Returns a player at rest on a platform moving at 2 m/s toward +x, under the given transfer
    /// mode.
    /// </summary>
    private static (PlayerRig Rig, SceneObject Platform) OnPlatform(FPSMovementTransferOnJump transfer)
    {
        // There is no floor, so the platform is the one thing that can hold the player up.
        var run = PlayerRig.World(floor: false);
        // With its centre at -0.25 and a thickness of 0.5, the platform's top is at height 0. It
        // reaches from x = -20 to 20, and the player starts at -15.
        var platform = PlayerRig.Box("Platform", new Vector3(0f, -0.25f, 0f), new Vector3(40f, 0.5f, 6f));
        var body = platform.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        platform.AddComponent<Conveyor>().Velocity = PlatformVelocity;
        var rig = PlayerRig.Spawn(run, new Vector3(-15f, 0f, 0f), m => m.movingPlatform.movementTransfer = transfer);
        rig.Step(30);
        // Messages from the settling frames are dropped, so the tests count from a standing
        // player.
        rig.Messages.Clear();
        return (rig, platform);
    }

    [Fact]
    public void Standing_on_a_moving_platform_carries_the_player_along()
    {
        var (rig, platform) = OnPlatform(FPSMovementTransferOnJump.PermaTransfer);
        float playerStart = rig.Position.X;
        float platformStart = platform.Transform.Position.X;
        rig.Step(50);
        Assert.True(rig.Motor.grounded);
        Assert.Equal(platform.Transform.Position.X - platformStart, rig.Position.X - playerStart, 1);
        // The player travels at 2 m/s in the world, yet the motor's own velocity reads zero
        // because the platform does the carrying.
        Assert.Equal(0f, rig.HorizontalSpeed, 1);
    }

    [Theory]
    [InlineData(FPSMovementTransferOnJump.None, 0f, 0f)]
    [InlineData(FPSMovementTransferOnJump.InitTransfer, 2f, 0f)]
    [InlineData(FPSMovementTransferOnJump.PermaTransfer, 2f, 2f)]
    public void Jumping_off_a_platform_takes_its_velocity_along_by_the_transfer_mode(
        FPSMovementTransferOnJump transfer, float atTakeOff, float afterAirTime)
    {
        var (rig, _) = OnPlatform(transfer);
        rig.Run.InputBackend.Tap(Key.Space);
        rig.Step(2);
        Assert.Equal(1, rig.Messages.Jumps);
        Assert.Equal(atTakeOff, rig.Motor.movement.velocity.X, 1);
        rig.Step(10);
        // The later velocity has to be read in flight, as landing on the platform takes the
        // transferred part off again.
        Assert.False(rig.Motor.grounded);
        Assert.Equal(afterAirTime, rig.Motor.movement.velocity.X, 1);
    }

    [Fact]
    public void Landing_back_on_the_same_platform_takes_its_velocity_off_again()
    {
        var (rig, platform) = OnPlatform(FPSMovementTransferOnJump.PermaTransfer);
        rig.Run.InputBackend.Tap(Key.Space);
        // 70 frames cover the press, the whole jump and some standing time after it.
        rig.Step(70);
        Assert.Equal(1, rig.Messages.Lands);
        // If the transferred 2 m/s stayed in the velocity after landing, the player would slide
        // along the platform while also being carried by it.
        Assert.Equal(0f, rig.HorizontalSpeed, 1);
        float playerStart = rig.Position.X;
        float platformStart = platform.Transform.Position.X;
        rig.Step(20);
        Assert.Equal(platform.Transform.Position.X - platformStart, rig.Position.X - playerStart, 1);
    }

    [Fact]
    public void Under_PermaLocked_the_platform_keeps_carrying_the_player_in_the_air()
    {
        var (rig, platform) = OnPlatform(FPSMovementTransferOnJump.PermaLocked);
        rig.Run.InputBackend.Tap(Key.Space);
        rig.Step(2);
        float playerStart = rig.Position.X;
        float platformStart = platform.Transform.Position.X;
        rig.Step(20);
        Assert.False(rig.Motor.grounded);
        // In this mode the platform's motion reaches the position directly and not the velocity,
        // so the velocity stays at zero while the player still keeps pace.
        Assert.Equal(0f, rig.Motor.movement.velocity.X, 1);
        Assert.Equal(platform.Transform.Position.X - platformStart, rig.Position.X - playerStart, 1);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 0f)]
    public void Walking_into_a_body_pushes_it_at_the_push_power_unless_it_is_kinematic(bool kinematic, float speed)
    {
        var run = PlayerRig.World();
        // A 1 m cube resting on the floor, its near face 1.5 m ahead of the player.
        var crate = PlayerRig.Box("Crate", new Vector3(0f, 0.5f, 2f), Vector3.One);
        var body = crate.AddComponent<RigidBody>();
        body.Mass = 20f;
        body.IsKinematic = kinematic;
        var rig = PlayerRig.Spawn(run, Vector3.Zero).Settle();
        rig.Axes(0f, 1f);
        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Step();
            // The peak is kept, so the test need not know in which frame the player reaches the
            // crate.
            fastest = MathF.Max(fastest, body.Velocity.Z);
        }
        Assert.Equal(speed, fastest, 1);
        // The push goes along the walking direction, with nothing sideways.
        Assert.Equal(0f, body.Velocity.X, 2);
    }

    [Fact]
    public void A_turning_platform_turns_the_player_standing_on_it()
    {
        var run = PlayerRig.World(floor: false);
        var platform = PlayerRig.Box("Carousel", new Vector3(0f, -0.25f, 0f), new Vector3(12f, 0.5f, 12f));
        platform.AddComponent<RigidBody>().IsKinematic = true;
        platform.AddComponent<Spinner>().DegreesPerSecond = 45f;
        var rig = PlayerRig.Spawn(run, new Vector3(3f, 0f, 0f));
        // Gives the player time to make contact before the starting angles are taken.
        rig.Step(10);
        float yaw = rig.Player.Transform.EulerAngles.Y;
        float platformYaw = platform.Transform.EulerAngles.Y;
        rig.Step(50);
        // DeltaAngle takes the shorter way round, so crossing 360 does no harm: from 350 to 10 is
        // a turn of 20, not -340.
        float turned = Copperhead.Engine.Math.VectorMath.DeltaAngle(yaw, rig.Player.Transform.EulerAngles.Y);
        float platformTurned = Copperhead.Engine.Math.VectorMath.DeltaAngle(platformYaw, platform.Transform.EulerAngles.Y);
        Assert.Equal(platformTurned, turned, 0);
        // Being carried round must also keep the distance of 3 m from the axis; turning on the
        // spot would not be enough.
        Assert.Equal(3f, new Vector2(rig.Position.X, rig.Position.Z).Length(), 1);
        Assert.True(rig.Motor.grounded);
    }
}
