using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;
using Copperhead.Engine.Math;
using Copperhead.Engine.Physics;
using Copperhead.Engine.Rendering;
using Color = Copperhead.Engine.Rendering.Color;

namespace Copperhead.Game.Vehicles;

/// <summary>
/// An orbit camera behind and above a target (a vehicle): its heading trails the target's with damping,
/// the scroll wheel zooms between <see cref="minDistance"/> and <see cref="maxDistance"/>, holding "Fire3"
/// and moving the pointer up or down tilts it between 0 and 90 degrees, and with <see cref="fadeObjects"/>
/// scenery on the chosen layers between camera and target turns see-through.
/// </summary>
public class CameraControl : Behaviour
{
    public Transform? target;
    public float startDistance = 10f;
    public float maxDistance = 20f;
    public float minDistance = 3f;
    public float zoomSpeed = 20f;
    public float targetHeight = 2f;
    public float camRotationSpeed = 70f;
    public float rotationDamping = 3f;
    public float camXAngle = 15f;
    public bool fadeObjects;
    public List<int> layersToTransparent = new();
    public float alpha = 0.3f;

    private Transform? myTransform;
    private Transform? prevHit;
    private readonly float minCameraAngle = 0f;
    private readonly float maxCameraAngle = 90f;

    /// <summary>The object now see-through, or null.</summary>
    public Transform? FadedObject => prevHit;

    protected override void Start()
    {
        myTransform = Transform;
        if (target == null)
        {
            Log.Warning("No taget added!");
            return;
        }
        myTransform.Position = target.Position;
    }

    protected override void LateUpdate()
    {
        if (target == null || myTransform == null)
        {
            return;
        }
        float dt = Time.DeltaTime;
        Zoom(dt);
        Tilt(dt);
        float yaw = VectorMath.LerpAngle(myTransform.EulerAngles.Y, target.EulerAngles.Y, System.Math.Min(rotationDamping * dt, 1f));
        var rotation = Orientation.FromEuler(camXAngle, yaw, 0f);
        var aim = target.Position + Vector3.UnitY * targetHeight;
        myTransform.Position = target.Position - Vector3.Transform(Vector3.UnitZ, rotation) * startDistance + Vector3.UnitY * targetHeight;
        myTransform.LookAt(aim);
        if (fadeObjects)
        {
            SeeThrough();
        }
    }

    private void Zoom(float dt)
    {
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel > 0f)
        {
            startDistance = System.Math.Max(startDistance - dt * zoomSpeed, minDistance);
        }
        else if (wheel < 0f)
        {
            startDistance = System.Math.Min(startDistance + dt * zoomSpeed, maxDistance);
        }
    }

    private void Tilt(float dt)
    {
        if (!Input.GetButton("Fire3"))
        {
            return;
        }
        float pointer = Input.GetAxis("Mouse Y");
        if (pointer > 0f)
        {
            camXAngle = System.Math.Min(camXAngle + dt * camRotationSpeed, maxCameraAngle);
        }
        else if (pointer < 0f)
        {
            camXAngle = System.Math.Max(camXAngle - dt * camRotationSpeed, minCameraAngle);
        }
    }

    private void SeeThrough()
    {
        var from = myTransform!.Position;
        var toward = target!.Position - from;
        if (toward.LengthSquared() < 1e-10f)
        {
            return;
        }
        if (!Physics.Raycast(from, Vector3.Normalize(toward), out var hit, maxDistance))
        {
            return;
        }
        var hitObject = hit.Collider.SceneObject;
        if (layersToTransparent.Contains(hitObject.Layer))
        {
            if (prevHit != null)
            {
                Paint(prevHit, Color.White, transparent: false);
            }
            if (hitObject.GetComponent<MeshRenderer>() != null)
            {
                prevHit = hitObject.Transform;
                Paint(prevHit, new Color(1f, 1f, 1f, alpha), transparent: true);
            }
        }
        else if (prevHit != null)
        {
            Paint(prevHit, Color.White, transparent: false);
            prevHit = null;
        }
    }

    // The object's own material takes the colour (the first change gives it a copy, so others that share
    // the material keep theirs); the colour replaces the tint whole.
    private void Paint(Transform what, Color color, bool transparent)
    {
        if (what.SceneObject.IsDestroyed || what.SceneObject.GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        if (!ownMaterials.Contains(renderer))
        {
            ownMaterials.Add(renderer);
            renderer.Material = renderer.Material is { } shared ? new Material(shared) : new Material();
        }
        renderer.Material!.Color = color;
        renderer.Material.Transparent = transparent;
    }

    private readonly HashSet<MeshRenderer> ownMaterials = new();
}
