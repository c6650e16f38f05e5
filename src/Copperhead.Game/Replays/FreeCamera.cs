using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Rendering;

namespace Copperhead.Game.Replays;

/// <summary>
/// A camera that flies free of the recorded player while a run is watched, steered by the viewer's own
/// devices (the game's input is the demo's): the mouse looks, W A S D move along the view, E and Q rise and
/// sink, Shift flies faster. It is a camera of its own above every other and not tagged as the main one, so
/// all the game reads of the player's view (where the weapons aim, what is heard, what the HUD marks) stays
/// the player's and the run plays on exactly as it was recorded. Switched off, the player's camera draws
/// again. Its place outlives the engine it flies in: going back in a run (a fresh engine) keeps the view.
/// </summary>
public sealed class FreeCamera
{
    /// <summary>Metres a second at a walk.</summary>
    public const float Speed = 6f;

    /// <summary>How much faster it flies while Shift is held.</summary>
    public const float FastFactor = 4f;

    /// <summary>Degrees of turn for a pixel of mouse motion.</summary>
    public const float DegreesPerPixel = 0.15f;

    /// <summary>Above any camera a scene has, so this one draws.</summary>
    public const float Depth = 10000f;

    private const float PitchLimit = 89f;

    private SceneObject? _object;
    private EngineLoop? _madeIn;

    /// <summary>Whether the free camera draws instead of the player's.</summary>
    public bool On { get; private set; }

    /// <summary>Where it is.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Its turn in degrees, positive to the right.</summary>
    public float Yaw { get; private set; }

    /// <summary>Its tilt in degrees, positive downward.</summary>
    public float Pitch { get; private set; }

    /// <summary>
    /// Switches it on at the view drawn now (the player's eyes, so the viewer flies off from where they
    /// looked) or off again, back to the player's view.
    /// </summary>
    public void Toggle()
    {
        if (On)
        {
            On = false;
            if (_object is { IsDestroyed: false })
            {
                _object.SetActive(false);
            }
            return;
        }
        if (Camera.Drawing is { } view)
        {
            Position = view.Transform.Position;
            var angles = view.Transform.EulerAngles;
            Yaw = Signed(angles.Y);
            Pitch = System.Math.Clamp(Signed(angles.X), -PitchLimit, PitchLimit);
        }
        On = true;
        Apply();
    }

    /// <summary>
    /// One window frame of the viewer's steering, over <paramref name="realSeconds"/> of real time (it
    /// flies on while the run is paused or slowed); the camera is then put where it is.
    /// </summary>
    public void Steer(IInputBackend viewer, float realSeconds)
    {
        ArgumentNullException.ThrowIfNull(viewer);
        if (!On)
        {
            return;
        }
        var look = viewer.MouseDelta;
        Yaw = (Yaw + look.X * DegreesPerPixel) % 360f;
        Pitch = System.Math.Clamp(Pitch + look.Y * DegreesPerPixel, -PitchLimit, PitchLimit);
        var move = new Vector3(Axis(viewer, Key.D, Key.A), Axis(viewer, Key.E, Key.Q), Axis(viewer, Key.W, Key.S));
        if (move != Vector3.Zero && float.IsFinite(realSeconds) && realSeconds > 0f)
        {
            var rotation = Rotation();
            var way = Vector3.Transform(Vector3.UnitX, rotation) * move.X + Vector3.UnitY * move.Y + Vector3.Transform(Vector3.UnitZ, rotation) * move.Z;
            float speed = Speed * (viewer.IsKeyDown(Key.LeftShift) ? FastFactor : 1f);
            Position += Vector3.Normalize(way) * speed * realSeconds;
        }
        Apply();
    }

    /// <summary>
    /// Puts the camera where it is in the running engine's scene, making it there first where it has none
    /// yet (the first switch on, a fresh engine after going back, a scene loaded since).
    /// </summary>
    public void Apply()
    {
        if (!On)
        {
            return;
        }
        var engine = EngineLoop.Current;
        if (_object is null || _object.IsDestroyed || !ReferenceEquals(_madeIn, engine))
        {
            _object = Make();
            _madeIn = engine;
        }
        _object.SetActive(true);
        _object.Transform.Position = Position;
        _object.Transform.Rotation = Rotation();
    }

    private static SceneObject Make()
    {
        // No tag: the main camera stays the player's.
        var made = new SceneObject("Free camera");
        var camera = made.AddComponent<Camera>();
        camera.Depth = Depth;
        if (Camera.Main is { } player)
        {
            camera.FieldOfView = player.FieldOfView;
            camera.NearClip = player.NearClip;
            camera.FarClip = player.FarClip;
            camera.BackgroundColor = player.BackgroundColor;
        }
        return made;
    }

    private Quaternion Rotation() =>
        Quaternion.CreateFromYawPitchRoll(Yaw * MathF.PI / 180f, Pitch * MathF.PI / 180f, 0f);

    private static float Axis(IInputBackend viewer, Key plus, Key minus) =>
        (viewer.IsKeyDown(plus) ? 1f : 0f) - (viewer.IsKeyDown(minus) ? 1f : 0f);

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
