using System.Collections;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Player;

/// <summary>
/// The character motor: turns the requested direction into a velocity with limited acceleration, applies
/// gravity and jumping, rides moving platforms, slides down too-steep ground and moves the character
/// controller once a frame. It also keeps the stance (standing, crouched, prone) and the flags the view,
/// sound, animation and weapons read.
/// </summary>
public partial class FPScontroller : Behaviour
{
    public bool canControl = true;

    // The camera holder: its local height follows the stance.
    public SceneObject? lookObj;

    // Nothing sets it: the movement update runs once a frame.
    private bool useFixedUpdate = false;

    public bool Running;
    public bool Walking;

    // Permission to run; the weapons set it back to true after reloading and firing.
    public bool canRun;
    public bool onLadder;

    // Set by the input each frame, never stored with the scene.
    [NonSerialized]
    public Vector3 inputMoveDirection;
    [NonSerialized]
    public bool inputJump;
    public bool inputRun;
    public bool inputCrouch;
    public bool inputProne;

    public FPScontrollerMovement movement = new();
    public bool crouch;

    private float standartHeight;
    private float centerY;

    // Room to crouch after a prone test, room to stand after a crouched test.
    private bool canStand;

    // Room to stand; running is blocked without it.
    private bool canStandCrouch = true;

    public bool prone;
    public FPScontrollerJumping jumping = new();
    public FPScontrollerMovingPlatform movingPlatform = new();
    public FPScontrollerSliding sliding = new();
    public FPScontrollerPushing pushing = new();

    // Found by each move, never stored with the scene.
    [NonSerialized]
    public bool grounded = true;
    [NonSerialized]
    public Vector3 groundNormal;
    private Vector3 lastGroundNormal;

    private Transform tr = null!;
    private CharacterController? controller;
    private LadderPlayer? ladderPlayer;

    // The direction into the ladder the player held on to in the last update; zero off a ladder.
    private Vector3 heldLadderFace;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        ladderPlayer = GetComponent<LadderPlayer>();
        tr = Transform;
        if (controller is null)
        {
            Log.Error("FPScontroller--> Awake: no CharacterController on " + Name);
        }
        else
        {
            standartHeight = controller.Height;
            centerY = controller.Center.Y;
        }
        canRun = true;
        canStand = true;
        StartRoutine(setupBools());
    }

    // Prone handling runs for the first 0.2 s even where the scene has it off.
    private IEnumerator setupBools()
    {
        if (!movement.canProne)
        {
            movement.canProne = true;
            yield return new WaitForSeconds(0.2f);
            movement.canProne = false;
        }
    }

    protected override void Update()
    {
        if (controller is null)
        {
            return;
        }
        if (!useFixedUpdate)
        {
            UpdateFunction();
        }
        ApplyRunRule();
        Walking = movement.velocity.X > 0.01f || movement.velocity.X < -0.01f
            || movement.velocity.Z > 0.01f || movement.velocity.Z < -0.01f;
        if (!canControl)
        {
            return;
        }
        if (movement.canCrouch && !onLadder)
        {
            Crouch();
        }
        if (movement.canProne && !onLadder)
        {
            Prone();
        }
        if (onLadder)
        {
            grounded = false;
            crouch = false;
            prone = false;
        }
        else if (crouch)
        {
            return;
        }
        if (prone)
        {
            return;
        }
        StandUp();
    }

    protected override void FixedUpdate()
    {
        if (controller is null)
        {
            return;
        }
        if (movingPlatform.enabled)
        {
            MeasurePlatformVelocity();
        }
        if (useFixedUpdate)
        {
            UpdateFunction();
        }
    }

    private void ApplyRunRule()
    {
        float vertical = Input.GetAxis("Vertical");
        if (vertical > 0.1f && inputRun && canRun && !onLadder)
        {
            if (Walking)
            {
                // Without head room the running state stays as it was.
                if (canStand && canStandCrouch)
                {
                    OnRunning();
                }
            }
            else
            {
                OffRunning();
            }
        }
        else
        {
            OffRunning();
        }
    }

    private void MeasurePlatformVelocity()
    {
        var mp = movingPlatform;
        if (mp.activePlatform != null)
        {
            var matrix = mp.activePlatform!.LocalToWorldMatrix;
            float dt = Time.DeltaTime;
            if (!mp.newPlatform && dt > 0f)
            {
                mp.platformVelocity = (Vector3.Transform(mp.activeLocalPoint, matrix)
                    - Vector3.Transform(mp.activeLocalPoint, mp.lastMatrix)) / dt;
            }
            mp.lastMatrix = matrix;
            mp.newPlatform = false;
        }
        else
        {
            mp.platformVelocity = Vector3.Zero;
        }
    }

    private void OnRunning()
    {
        Running = true;
        movement.maxForwardSpeed = movement.RunSpeed;
        movement.maxSidewaysSpeed = movement.RunSpeed;
        jumping.extraHeight = jumping.baseHeight + 0.15f;
    }

    private void OffRunning()
    {
        Running = false;
        if (crouch || prone)
        {
            return;
        }
        movement.maxForwardSpeed = movement.WalkSpeed;
        movement.maxSidewaysSpeed = movement.WalkSpeed;
        movement.maxBackwardsSpeed = movement.WalkSpeed * 0.5f;
        jumping.extraHeight = jumping.baseHeight;
    }

    private void OnLadder()
    {
        onLadder = true;
        inputMoveDirection = Vector3.Zero;
        movement.enableGravity = false;
    }

    // The message carries the last ladder move, which the motor does not need.
    private void OffLadder()
    {
        onLadder = false;
        movement.enableGravity = true;
    }

    private void SetControllable(bool controllable) => canControl = controllable;

    private void SetVelocity(Vector3 velocity)
    {
        grounded = false;
        movement.velocity = velocity;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity", null, true);
    }

    private bool IsJumping() => jumping.jumping;

    private bool IsSliding() => grounded && sliding.enabled && TooSteep();

    private bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;

    private bool IsGrounded() => grounded;

    private Vector3 GetDirection() => inputMoveDirection;
}
