using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Player;

// The player's field of view: while a weapon is held, the weapon pulls the camera toward it (and toward
// its aim zoom, as a ratio of it); with empty hands the pitch look on the camera holds it there.
public partial class FPSMouseLook
{
    private Camera? viewCamera;
    private bool viewCameraLooked;

    private void KeepFieldOfView(PlayerOptions options)
    {
        if (axes != RotationAxes.MouseY || weapScript is not null)
        {
            return;
        }
        if (!viewCameraLooked)
        {
            viewCameraLooked = true;
            viewCamera = GetComponent<Camera>();
        }
        if (viewCamera is not null)
        {
            viewCamera.FieldOfView = options.FieldOfView;
        }
    }
}
