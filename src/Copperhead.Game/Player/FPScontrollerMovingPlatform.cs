using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Player;

/// <summary>The motor's moving-platform settings and the platform it is attached to.</summary>
public class FPScontrollerMovingPlatform
{
    public bool enabled = true;
    public FPSMovementTransferOnJump movementTransfer = FPSMovementTransferOnJump.PermaTransfer;

    // The object under the player found by the current move.
    public Transform? hitPlatform;

    // The platform the player is attached to; in the air it keeps the last one.
    public Transform? activePlatform;

    public Vector3 activeLocalPoint;
    public Vector3 activeGlobalPoint;
    public Quaternion activeLocalRotation;
    public Quaternion activeGlobalRotation;

    // The platform's local-to-world matrix at the previous physics step.
    public Matrix4x4 lastMatrix;

    // The velocity of the reference point, measured each physics step.
    public Vector3 platformVelocity;

    // The platform was taken on since the last physics step: no velocity can be measured yet.
    public bool newPlatform;
}
