using System.Collections;
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Weapons;

public partial class WeaponScript
{
    private const float AimRayLength = 300f;
    private const float AimPointWithoutHit = 100f;

    /// <summary>
    /// The aim point: where a ray along the main camera's view hits within 300 units, or 100 units ahead
    /// of the camera when it hits nothing.
    /// </summary>
    public Vector3 GetCenterOfScreen()
    {
        var cam = mainCameraT ?? MainCameraTransform();
        if (cam is null)
        {
            return Transform.Position + Transform.Forward * AimPointWithoutHit;
        }
        var origin = cam.Position;
        var forward = cam.Forward;
        if (Physics.Raycast(origin, forward, out var hit, AimRayLength))
        {
            return hit.Point;
        }
        return origin + forward * AimPointWithoutHit;
    }

    private Transform? MainCameraTransform() => Engine?.MainCamera?.Transform;

    // Pulls the weapon toward its aim or rest position and the camera toward the matching field of view.
    private void Aiming()
    {
        Vector3 targetPosition;
        float targetFov;
        // The player's field of view stands in for the scene's, and the aim zoom keeps its ratio to it.
        float playerFov = Player.PlayerOptions.Current.FieldOfView;
        float zoomRatio = defaultFov > 0f ? playerFov / defaultFov : 1f;
        if (!aimed || Running)
        {
            targetPosition = defaultPosition;
            targetFov = playerFov;
            if (walkSway is not null)
            {
                walkSway.bobbingAmount = defaultBobbingAmount;
            }
            errorAngle = machineGun.NoAimErrorAngle;
        }
        else
        {
            targetPosition = Aim.aimPosition;
            targetFov = Aim.toFov * zoomRatio;
            if (walkSway is not null)
            {
                walkSway.bobbingAmount = Aim.aimBobbingAmount;
            }
            errorAngle = machineGun.AimErrorAngle;
        }
        currentPosition = targetPosition;
        currentFov = targetFov;
        // A smoothing time of 0 or less snaps to the target instead of dividing by it.
        float t = Aim.smoothTime > 0f ? VectorMath.Clamp01(Time.DeltaTime / Aim.smoothTime) : 1f;
        Transform.LocalPosition = VectorMath.Lerp(Transform.LocalPosition, currentPosition, t);
        if (mainCamera is not null)
        {
            mainCamera.FieldOfView = VectorMath.Lerp(mainCamera.FieldOfView, currentFov, t);
        }
    }

    // The weapon leans with the look and settles back inside the dead zone.
    private void RotationRealism()
    {
        float x = Input.GetAxis("Mouse X");
        float y = Input.GetAxis("Mouse Y");
        float yaw = MathF.Abs(x) > 0.1f ? x * RotRealism.RotationAmplitude : 0f;
        float pitch = MathF.Abs(y) > 0.1f ? -y * RotRealism.RotationAmplitude : 0f;
        var target = Orientation.FromEuler(pitch, yaw, 0f);
        float t = VectorMath.Clamp01(Time.DeltaTime * RotRealism.smooth);
        Transform.LocalRotation = VectorMath.Slerp(Transform.LocalRotation, target, t);
    }

    // A nudge against the movement, which the aiming pull draws back again.
    private void SmoothMove()
    {
        float vy = controller is not null ? controller.Velocity.Y : 0f;
        float v = Input.GetAxis("Vertical");
        float m = SmoothMovement.maxAmount;
        float dy = 0f;
        if (vy < -(1f + m))
        {
            dy = m;
        }
        else if (vy > 1f + m)
        {
            dy = -m;
        }
        float dz = VectorMath.Clamp(-v, -m, m);
        var target = Transform.LocalPosition + new Vector3(0f, dy, dz);
        float t = VectorMath.Clamp01(Time.DeltaTime * SmoothMovement.Smooth);
        Transform.LocalPosition = VectorMath.Lerp(Transform.LocalPosition, target, t);
    }

    // The kick tilts the camera away from where the look points and lets it settle back. The tilt is taken
    // relative to the look's rotation of this frame (which the look sets anew each frame): pulled toward a
    // fixed rest rotation instead, the camera would be dragged back toward level after the first shot and
    // the view could no longer follow the look's pitch.
    private void cameraRecoilDo()
    {
        if (mainCameraT is null || camPos == new Quaternion(0f, 0f, 0f, 0f))
        {
            return;
        }
        var look = mainCameraT.LocalRotation;
        var target = look * Quaternion.Inverse(camDefaultRotation) * camPos;
        float t = VectorMath.Clamp01(Time.DeltaTime * CameraRecoil.smooth);
        mainCameraT.LocalRotation = VectorMath.Slerp(look, target, t);
    }

    // A kick: the camera is pulled toward a random tilt for the hold time, then back to its rest.
    private IEnumerator CameraKick(float pitchMin, float pitchMax, float yawMin, float yawMax, float hold)
    {
        float pitch = Rng.Range(pitchMin, pitchMax);
        float yaw = Rng.Range(yawMin, yawMax);
        camPos = Orientation.FromEuler(pitch, yaw, 0f);
        yield return new WaitForSeconds(hold);
        camPos = camDefaultRotation;
    }

    // The rifle's kick, the same as a kick routine but on the weapon's reused timers.
    private void machineGunCameraRecoil()
    {
        float s = CameraRecoil.shakeAmount;
        float pitch = Rng.Range(-s, 0f);
        float yaw = Rng.Range(-s, s);
        camPos = Orientation.FromEuler(pitch, yaw, 0f);
        After(RifleKickHold, ShotTimer.KickEnd);
    }

    private IEnumerator shotGunCameraRecoil()
    {
        float s = CameraRecoil.shakeAmount;
        return CameraKick(-1.5f * s, -s, s / 3f, s / 2f, 0.1f);
    }

    private IEnumerator grenadeLauncherCameraRecoil()
    {
        float s = CameraRecoil.shakeAmount;
        return CameraKick(-1.5f * s, -s, s / 3f, s / 2f, 0.1f);
    }

    /// <summary>The rotation the camera is pulled toward while kicking (all zero before the first kick).</summary>
    public Quaternion CameraKickTarget => camPos;

    // Turns a muzzle so that it looks at the aim point, the world's up as its up.
    private void TurnToAimPoint(Transform muzzle)
    {
        var direction = GetCenterOfScreen() - muzzle.Position;
        if (direction.LengthSquared() > 1e-10f)
        {
            muzzle.Rotation = Orientation.LookRotation(direction, Vector3.UnitY);
        }
    }
}
