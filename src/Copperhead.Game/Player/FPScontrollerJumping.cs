using System.Numerics;

namespace Copperhead.Game.Player;

/// <summary>The motor's jump settings and the state of the jump in progress.</summary>
public class FPScontrollerJumping
{
    public bool enabled = true;

    // The jump height in metres that sets the take-off speed.
    public float baseHeight = 1f;

    // The extra height while the jump is held; the run rules overwrite it.
    public float extraHeight = 4.1f;

    // How far the jump leans from straight up toward the ground normal (0 up, 1 the normal).
    public float perpAmount;
    public float steepPerpAmount = 0.5f;

    // The jump in progress: set by code, never stored with the scene.
    [NonSerialized]
    public bool jumping;
    [NonSerialized]
    public bool holdingJumpButton;
    [NonSerialized]
    public float lastStartTime;

    // -100 means no press is pending.
    [NonSerialized]
    public float lastButtonDownTime = -100f;
    [NonSerialized]
    public Vector3 jumpDir = Vector3.UnitY;
}
