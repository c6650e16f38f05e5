using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// A view into the world from its object's position along its forward direction. Of the enabled cameras,
/// the one with the highest <see cref="Depth"/> draws the frame. Screen points are pixels from the top left
/// of the window, y downward, like the mouse position and GUI rectangles.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The enabled cameras of the running engine.</summary>
    public static ComponentRegistry<Camera> All => EngineLoop.Current.Cameras;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance to the near clipping plane.</summary>
    public float NearClip = 0.3f;

    /// <summary>Distance to the far clipping plane.</summary>
    public float FarClip = 1000f;

    /// <summary>Among enabled cameras the highest depth draws.</summary>
    public float Depth;

    /// <summary>The colour behind everything when there is no sky.</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>
    /// The layers this camera draws; renderers on other layers stay out of its view but still cast their
    /// shadows (a first-person camera leaves out its own body this way).
    /// </summary>
    public LayerMask CullingMask = LayerMask.Everything;

    /// <summary>The running engine's main camera (<c>engine.MainCamera</c>).</summary>
    public static Camera? Main => EngineLoop.Current.MainCamera;

    /// <summary>The running engine's drawing camera (<c>engine.DrawingCamera</c>).</summary>
    public static Camera? Drawing => EngineLoop.Current.DrawingCamera;

    // The enabled camera with the highest depth, of those tagged main when asked; null when none.
    internal static Camera? Deepest(ComponentRegistry<Camera> cameras, bool mainOnly)
    {
        Camera? best = null;
        var all = cameras.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && (!mainOnly || c.CompareTag(MainCameraTag)) && (best is null || c.Depth > best.Depth))
            {
                best = c;
            }
        }
        return best;
    }

    // The screen of the camera's engine; a camera of no engine (a template's) sees one of the default size.
    private ScreenState Display => Engine?.Screen ?? DefaultDisplay;

    private static readonly ScreenState DefaultDisplay = new();

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Display.Height > 0 ? Display.Width / (float)Display.Height : 1f;

    /// <summary>World to view space (x right, y up, z forward), scale left out.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Screen pixel (from the top left) to a ray from the near plane through that pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float ndcX = Display.Width > 0 ? 2f * screenPoint.X / Display.Width - 1f : 0f;
        float ndcY = Display.Height > 0 ? 1f - 2f * screenPoint.Y / Display.Height : 0f;
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>
    /// World point to screen: x and y in pixels from the top left, z the distance in front of the camera
    /// along its forward direction (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (z * tan * Aspect);
        float ndcY = v.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * Display.Width, (1f - ndcY) * 0.5f * Display.Height, v.Z);
    }

    /// <summary>World point to viewport: x and y 0..1 from the bottom left, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        return new Vector3(Display.Width > 0 ? p.X / Display.Width : 0f, Display.Height > 0 ? 1f - p.Y / Display.Height : 0f, p.Z);
    }

    protected override void OnEnable() => Engine?.Cameras.Add(this);

    protected override void OnDisable() => Engine?.Cameras.Remove(this);

    protected override void OnDestroy() => Engine?.Cameras.Remove(this);
}
