using System.Numerics;

namespace Copperhead.Engine.Physics;

/// <summary>A contact found during a controller's move, kept until the move reports its hits.</summary>
internal struct ControllerHitRecord
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Direction;
    public float Length;
    public float Score;
}
