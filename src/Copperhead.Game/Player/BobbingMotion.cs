using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Game.Player;

/// <summary>
/// Moves an object of the view rig in a figure of eight around its rest position while the player moves:
/// a slow idle sway, a walking bob or a faster running bob, chosen from the motor's flags and eased
/// toward each physics step.
/// </summary>
public abstract class BobbingMotion : Behaviour
{
    private const float FullTurn = 6.2831855f;

    public float walkBobbingSpeed = 0.21f;
    public float runBobbingSpeed = 0.35f;
    public float idleBobbingSpeed = 0.1f;

    // Idle uses 0.3 of it.
    public float bobbingAmount = 0.1f;

    // Each step eases the fraction step time x smooth of the way to the target.
    public float smooth = 1f;

    private Vector3 midpoint;
    private SceneObject? player;
    private float timer;
    private float bobbingSpeed;
    private FPScontroller? motor;
    private float BobbingAmount;

    /// <summary>The motor whose flags choose the motion; null when the rig has none.</summary>
    protected FPScontroller? Motor => motor;

    protected override void Awake()
    {
        midpoint = Transform.LocalPosition;
        FindMotor();
    }

    // A rig assembled piece by piece may get its root only after this object was created.
    protected override void Start()
    {
        if (motor is null)
        {
            FindMotor();
        }
        if (motor is null)
        {
            Log.Warning(GetType().Name + "--> Start: no FPScontroller on " + player!.Name);
        }
    }

    private void FindMotor()
    {
        player = Transform.Root.SceneObject;
        motor = player.GetComponent<FPScontroller>();
    }

    protected override void FixedUpdate()
    {
        if (motor is null || SkipsStep(motor))
        {
            return;
        }
        float walkSpeed = walkBobbingSpeed;
        float runSpeed = runBobbingSpeed;
        float idleSpeed = idleBobbingSpeed;
        // A physics step shortened with the time scale slows the bob in the same proportion.
        if (Time.TimeScale != 1f)
        {
            float factor = Time.FixedDeltaTime / 0.02f;
            walkSpeed *= factor;
            runSpeed *= factor;
            idleSpeed *= factor;
        }

        float a = MathF.Sin(2f * timer);
        float b = MathF.Sin(timer);
        timer += bobbingSpeed;
        if (timer > FullTurn)
        {
            timer -= FullTurn;
        }

        // In the air the object eases toward its parent's origin.
        var target = Vector3.Zero;
        if (a == 0f)
        {
            target = midpoint;
        }
        else if (motor.grounded)
        {
            target = new Vector3(midpoint.X + b * BobbingAmount, midpoint.Y + a * BobbingAmount, 0f);
        }

        ChooseMotion(motor, walkSpeed, runSpeed, idleSpeed);
        Transform.LocalPosition = VectorMath.Lerp(Transform.LocalPosition, target, Time.DeltaTime * smooth);
    }

    /// <summary>True when this step changes nothing at all.</summary>
    protected virtual bool SkipsStep(FPScontroller motor) => false;

    /// <summary>Picks the phase advance and amplitude for the following steps from the motor's flags.</summary>
    protected abstract void ChooseMotion(FPScontroller motor, float walkSpeed, float runSpeed, float idleSpeed);

    protected void Walk(float speed) => Set(speed, bobbingAmount);

    protected void Run(float speed) => Set(speed, bobbingAmount);

    protected void Idle(float speed) => Set(speed, bobbingAmount * 0.3f);

    private void Set(float speed, float amount)
    {
        bobbingSpeed = speed;
        BobbingAmount = amount;
    }
}
