using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

/// <summary>
/// Climbs the latched ladder each physics step with the vertical input (down when the camera looks
/// steeply down) and moves sideways with the horizontal input. It lets go when nothing is in front of
/// the body any more, or while Space is held.
/// </summary>
public class LadderPlayer : Behaviour
{
    public float climbSpeed = 6f;

    // When the camera's forward y is at or below this, upward input climbs down.
    public float climbDownThreshold = -0.4f;

    private Vector3 climbDirection;
    private Vector3 lateralMove;
    private Vector3 ladderMovement;
    private Ladder? currentLadder;
    private bool latchedToLadder;
    private SceneObject? mainCamera;
    private CharacterController? controller;

    // The letting-go test runs; true exactly while latched.
    private bool trigger;

    protected override void Start()
    {
        mainCamera = Camera.Main?.SceneObject;
        controller = GetComponent<CharacterController>();
        if (controller is null)
        {
            Log.Error("LadderPlayer--> Start: no CharacterController on " + Name);
        }
    }

    /// <summary>Latches the player onto the ladder and switches the motor's gravity off.</summary>
    public void LatchLadder(Ladder latchedLadder)
    {
        currentLadder = latchedLadder;
        latchedToLadder = true;
        climbDirection = latchedLadder.ClimbDirection();
        SendMessage("OnLadder", null, true);
        trigger = true;
    }

    private void UnlatchLadder()
    {
        latchedToLadder = false;
        currentLadder = null;
        trigger = false;
        SendMessage("OffLadder", ladderMovement, true);
    }

    protected override void FixedUpdate()
    {
        if (!latchedToLadder || controller is null)
        {
            return;
        }
        if (trigger && NothingInFront())
        {
            UnlatchLadder();
        }
        if (Input.GetKey(Key.Space))
        {
            UnlatchLadder();
        }

        // The last climbing move is still made in the step that lets go.
        var climb = VectorMath.Normalized(climbDirection) * Input.GetAxis("Vertical");
        if (mainCamera == null)
        {
            mainCamera = Camera.Main?.SceneObject;
        }
        if (mainCamera != null && mainCamera.Transform.Forward.Y <= climbDownThreshold)
        {
            climb = -climb;
        }
        lateralMove = Transform.TransformDirection(new Vector3(Input.GetAxis("Horizontal"), 0f, 0f));
        ladderMovement = climb + lateralMove;
        controller.Move(ladderMovement * climbSpeed * Time.DeltaTime);
    }

    // The body's capsule swept forward by one radius finds nothing: past the top, or stepped away.
    private bool NothingInFront()
    {
        var c = controller!;
        var up = Transform.Up;
        var p1 = Transform.Position + c.Center - up * (c.Height * 0.5f);
        var p2 = p1 + up * c.Height;
        return !Physics.CapsuleCast(p1, p2, c.Radius, Transform.Forward, out _, c.Radius);
    }
}
