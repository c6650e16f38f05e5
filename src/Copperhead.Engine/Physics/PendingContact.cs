using System.Numerics;

namespace Copperhead.Engine.Physics;

/// <summary>A contact that began during a step: delivered after it. Normal points from A toward B.</summary>
internal readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);
