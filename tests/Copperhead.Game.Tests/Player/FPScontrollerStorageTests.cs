/*
 * Checks which part of the motor's state outlives saving and copying: settings are written to a
 * scene, run-time state is not, and a copied motor starts without input or ground contact.
 * WrittenMotor writes the player with the scene writer, parses the JSON and picks out the motor's
 * component. The main test runs once per path in RunTimeFields, after making the player walk so
 * that there is state that could leak.
 */
using System.Numerics;
using System.Text.Json;
using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;
using Copperhead.Game.Player;

namespace Copperhead.Game.Tests.Player;

public class FPScontrollerStorageTests
{
    // The motor's run-time state, by its path below the component.
    public static TheoryData<string> RunTimeFields => new()
    {
        "inputMoveDirection", "inputJump", "grounded", "groundNormal",
        "movement.collisionFlags", "movement.velocity", "movement.frameVelocity", "movement.hitPoint", "movement.lastHitPoint",
        "jumping.jumping", "jumping.holdingJumpButton", "jumping.lastStartTime", "jumping.lastButtonDownTime", "jumping.jumpDir",
        "movingPlatform.hitPlatform", "movingPlatform.activePlatform", "movingPlatform.activeLocalPoint",
        "movingPlatform.activeGlobalPoint", "movingPlatform.activeLocalRotation", "movingPlatform.activeGlobalRotation",
        "movingPlatform.lastMatrix", "movingPlatform.platformVelocity", "movingPlatform.newPlatform",
    };

    /// <summary>
    /// The returned element reads from the parsed document, so the document must stay undisposed
    /// while a test uses it.
    /// </summary>
    private static JsonElement WrittenMotor(PlayerRig rig)
    {
        // The player is the one root handed to the writer, so it is the first object.
        var scene = JsonDocument.Parse(SceneWriter.Write("S", [rig.Player])).RootElement;
        foreach (var c in scene.GetProperty("objects")[0].GetProperty("components").EnumerateArray())
        {
            if (c.GetProperty("type").GetString() == nameof(FPScontroller))
            {
                return c;
            }
        }
        throw new InvalidOperationException("the written player has no motor");
    }

    [Theory]
    [MemberData(nameof(RunTimeFields))]
    public void A_written_scene_keeps_the_motors_settings_but_not_its_run_time_state(string path)
    {
        // A setting off its default in each record, so that each record is written.
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero, m =>
        {
            m.movement.gravity = 12f;
            m.jumping.perpAmount = 0.25f;
            m.movingPlatform.movementTransfer = FPSMovementTransferOnJump.InitTransfer;
        }).Settle();
        rig.Axes(0f, 1f);
        rig.Step(20);
        // State a fresh motor would not have, so that writing it would show.
        rig.Motor.grounded = false;
        rig.Motor.inputJump = true;
        var motor = WrittenMotor(rig);
        // Besides checking the settings, these lines prove that all three records were written.
        // Without that, a field could be missing merely because its whole record was.
        Assert.Equal(12f, motor.GetProperty("movement").GetProperty("gravity").GetSingle());
        Assert.Equal(0.25f, motor.GetProperty("jumping").GetProperty("perpAmount").GetSingle());
        Assert.Equal("InitTransfer", motor.GetProperty("movingPlatform").GetProperty("movementTransfer").GetString());
        // Walking is written although it changes during play, which is why it has no place in
        // RunTimeFields.
        Assert.True(motor.GetProperty("Walking").GetBoolean());

        var parts = path.Split('.');
        // A plain name such as "grounded" is looked up on the motor itself; "movement.velocity" is
        // looked up as "velocity" inside the "movement" record.
        var owner = parts.Length == 1 ? motor : motor.GetProperty(parts[0]);
        Assert.False(owner.TryGetProperty(parts[^1], out _), path + " was written");
    }

    [Fact]
    public void A_copy_of_a_walking_player_starts_without_its_input_and_ground_contact()
    {
        var rig = PlayerRig.Spawn(PlayerRig.World(), Vector3.Zero).Settle();
        rig.Axes(0f, 1f);
        rig.Step(20);
        // Set by hand to a value that is surely not zero, so a copied normal could not pass for a
        // fresh one.
        rig.Motor.groundNormal = Vector3.UnitX;
        var copy = EngineObject.Instantiate(rig.Motor);
        // No frame is stepped after copying, so the zero comes from the copy itself and not from
        // new input.
        Assert.Equal(Vector3.Zero, copy.inputMoveDirection);
        Assert.Equal(Vector3.Zero, copy.groundNormal);
    }
}
