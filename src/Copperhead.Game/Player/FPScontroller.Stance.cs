/*
 * Switches between standing, crouched and prone, and eases the capsule toward the stance in force.
 * Update runs Crouch, then Prone, and StandUp when neither flag remains. The first two read the
 * stance inputs, sweep for head room and keep the answers in canStand and canStandCrouch, which
 * later decide whether the player may rise or run. Taking one low stance clears the flag of the
 * other.
 */
using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;

namespace Copperhead.Game.Player;

public partial class FPScontroller
{
    private void Crouch()
    {
        var m = movement;
        // canStand comes from an earlier test, so a player crouched under a low roof cannot toggle
        // up until a test has found room.
        if (inputCrouch && !Running && !onLadder && canStand)
        {
            prone = false;
            crouch = !crouch;
        }

        if (HeadRoomBlocked(standartHeight))
        {
            if (!crouch)
            {
                canStandCrouch = false;
                return;
            }
            canStand = false;
            canStandCrouch = false;
        }
        else
        {
            // A jump stands a crouched player up.
            if (inputJump && crouch)
            {
                crouch = false;
            }
            if (Running)
            {
                crouch = false;
                canStandCrouch = true;
                return;
            }
            if (!crouch)
            {
                canStandCrouch = true;
                return;
            }
            canStand = true;
            canStandCrouch = true;
        }

        if (prone)
        {
            return;
        }
        float height = controller!.Height;
        // The easing closes in on the height by shares, so a tolerance has to end it. The speeds
        // set below outlast it, because OffRunning leaves them alone while crouched or prone.
        if (height > m.crouchHeight - 0.01f && height < m.crouchHeight + 0.01f)
        {
            return;
        }
        // The same easing raises a prone body to crouch height.
        EaseStance(m.crouchHeight, m.crouchHeight * 0.5f, m.crouchHeight);
        SetTopSpeeds(m.CrouchSpeed);
    }

    private void Prone()
    {
        var m = movement;
        // A crouched player may lie down without standing room, but a prone one needs canStand,
        // which the test below clears when there is no room even to crouch.
        if (inputProne && !Running && !onLadder && (canStand || crouch))
        {
            crouch = false;
            if (prone)
            {
                // Get up, but only to crouch when there is no standing room.
                prone = false;
                crouch = !canStandCrouch;
            }
            else
            {
                prone = true;
                canStandCrouch = true;
            }
        }

        bool testHeadRoom;
        if (inputJump && prone)
        {
            if (canStand)
            {
                prone = false;
                crouch = !canStandCrouch;
                testHeadRoom = false;
            }
            else
            {
                // Testing goes on while the jump is refused, so canStand recovers once the player
                // has crawled clear.
                testHeadRoom = true;
            }
        }
        else
        {
            testHeadRoom = !inputJump && prone;
        }
        if (!testHeadRoom && !Running)
        {
            return;
        }

        if (HeadRoomBlocked(m.crouchHeight * 0.9f))
        {
            if (!prone)
            {
                return;
            }
            canStand = false;
        }
        else
        {
            if (!prone)
            {
                return;
            }
            if (Running)
            {
                // Running gets the player up.
                prone = false;
                crouch = !canStandCrouch;
                return;
            }
            canStand = true;
        }

        if (crouch || controller!.Height <= m.proneHeight + 0.01f)
        {
            return;
        }
        // A centre at half the height keeps the capsule's foot in place: a height of 0.6 with its
        // centre at 0.3 spans 0 to 0.6.
        EaseStance(m.proneHeight, m.proneHeight * 0.5f, m.proneHeight);
        SetTopSpeeds(m.ProneSpeed);
    }

    private void StandUp()
    {
        // No speeds are set here: with both flags clear, the run rule in Update supplies those for
        // walking or running.
        if (controller!.Height < standartHeight - 0.01f)
        {
            EaseStance(standartHeight, centerY, standartHeight);
        }
    }

    // Moves the capsule height, its centre and the camera holder a share of the way toward the stance.
    private void EaseStance(float height, float centreHeight, float lookHeight)
    {
        // A 0.02 s frame with a crouchSmooth of 0.1 covers a fifth of the remaining way: from 2
        // toward 1 the height goes to 1.8, then 1.64.
        float t = Time.DeltaTime / movement.crouchSmooth;
        var c = controller!;
        c.Height = VectorMath.Lerp(c.Height, height, t);
        var centre = c.Center;
        c.Center = new Vector3(centre.X, VectorMath.Lerp(centre.Y, centreHeight, t), centre.Z);
        if (lookObj != null)
        {
            var look = lookObj.Transform.LocalPosition;
            lookObj.Transform.LocalPosition = new Vector3(look.X, VectorMath.Lerp(look.Y, lookHeight, t), look.Z);
        }
    }

    private void SetTopSpeeds(float speed)
    {
        movement.maxForwardSpeed = speed;
        movement.maxSidewaysSpeed = speed;
        movement.maxBackwardsSpeed = speed;
    }

    // A sphere of the controller's radius swept up from the player's position.
    private bool HeadRoomBlocked(float distance) =>
        Physics.SphereCast(tr.Position, controller!.Radius, tr.Up, out _, distance);
}
