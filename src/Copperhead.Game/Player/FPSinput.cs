using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;

namespace Copperhead.Game.Player;

/// <summary>
/// Turns the movement axes and the jump, run, crouch and prone presses into the motor's input. It writes
/// late in the frame, so the motor reads in each frame what was written at the end of the one before.
/// </summary>
public class FPSinput : Behaviour
{
    private FPScontroller? motor;

    protected override void Awake()
    {
        motor = GetComponent<FPScontroller>();
        if (motor is null)
        {
            Log.Warning("FPSinput--> no FPScontroller on " + Name);
        }
    }

    protected override void LateUpdate()
    {
        if (motor is null)
        {
            return;
        }
        var directionVector = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (!VectorMath.Approximately(directionVector, Vector3.Zero))
        {
            // A diagonal of two keys counts as a full deflection; a half-deflected stick gives a quarter.
            float length = directionVector.Length();
            directionVector /= length;
            float factor = MathF.Min(1f, length);
            directionVector *= factor * factor;
        }
        motor.inputMoveDirection = Vector3.Transform(directionVector, Transform.Rotation);
        motor.inputJump = Input.GetButtonDown("Jump");
        motor.inputRun = Input.GetButtonDown("run");
        motor.inputCrouch = Input.GetButtonDown("motor");
        motor.inputProne = Input.GetButtonDown("prone");
    }
}
