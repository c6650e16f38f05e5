using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;

namespace Copperhead.Game.Player;

/// <summary>
/// Turns the look axes into rotations: yaw on the player's root, pitch on the camera (which also takes
/// the weapons' recoil). The rotation per frame is the axis value times the sensitivity, with no
/// frame-time factor.
/// </summary>
public partial class FPSMouseLook : Behaviour
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivity = 4f;
    public float aimSensitivity = 2f;

    // Replaced every frame by the chosen sensitivity: the scene's values act in the first frame only.
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;

    public float minimumY = -80f;
    public float maximumY = 80f;

    // The pitch lives here, not in the transform, so recoil and input add up within the limits.
    private float rotationY;
    private float previousX;

    /// <summary>Lifts the view; the next look step applies it within the pitch limits.</summary>
    public void Recoil(float amount) => rotationY += amount;

    protected override void Update()
    {
        if (Time.TimeScale < 0.01f)
        {
            return;
        }
        var options = PlayerOptions.Current;
        float mouseX = Input.GetAxis("Mouse X");
        float mouseY = Input.GetAxis("Mouse Y");
        if (!IsFiniteTurn(mouseX, mouseY))
        {
            ChooseSensitivity();
            return;
        }
        if (options.InvertY)
        {
            mouseY = -mouseY;
        }
        switch (axes)
        {
            case RotationAxes.MouseX:
                // A quarter of the last frame's turn and three quarters of this one's, unless the player
                // wants the mouse as it moves.
                float turn = mouseX * sensitivityX;
                Transform.Rotate(Vector3.UnitY, options.MouseSmoothing ? VectorMath.Lerp(previousX, turn, 0.75f) : turn);
                break;
            case RotationAxes.MouseXAndY:
                float yaw = Transform.LocalEulerAngles.Y + mouseX * sensitivityX;
                AddPitch(mouseY);
                Transform.LocalEulerAngles = new Vector3(-rotationY, yaw, 0f);
                break;
            default:
                AddPitch(mouseY);
                Transform.LocalEulerAngles = new Vector3(-rotationY, Transform.LocalEulerAngles.Y, 0f);
                break;
        }
        ChooseSensitivity();
        previousX = mouseX * sensitivityX;
        KeepFieldOfView(options);
    }

    private void ChooseSensitivity()
    {
        float s = HeldWeaponAimed() ? aimSensitivity : sensitivity;
        sensitivityX = s;
        sensitivityY = s;
    }

    private void AddPitch(float mouseY)
    {
        rotationY += mouseY * sensitivityY;
        rotationY = VectorMath.Clamp(rotationY, minimumY, maximumY);
    }
}
