using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Game.Player;

/// <summary>The motor's moving-platform settings and the platform it is attached to.</summary>
public class FPScontrollerMovingPlatform
{
    public bool enabled = true;
    public FPSMovementTransferOnJump movementTransfer = FPSMovementTransferOnJump.PermaTransfer;

    // Everything below is the platform being ridden: set by code, never stored with the scene.

    // The object under the player found by the current move.
    [NonSerialized]
    public Transform? hitPlatform;

    // The platform the player is attached to; in the air it keeps the last one.
    [NonSerialized]
    public Transform? activePlatform;

    [NonSerialized]
    public Vector3 activeLocalPoint;
    [NonSerialized]
    public Vector3 activeGlobalPoint;
    [NonSerialized]
    public Quaternion activeLocalRotation;
    [NonSerialized]
    public Quaternion activeGlobalRotation;

    // The platform's local-to-world matrix at the previous physics step.
    [NonSerialized]
    public Matrix4x4 lastMatrix;

    // The velocity of the reference point, measured each physics step.
    [NonSerialized]
    public Vector3 platformVelocity;

    // The platform was taken on since the last physics step: no velocity can be measured yet.
    [NonSerialized]
    public bool newPlatform;
}
