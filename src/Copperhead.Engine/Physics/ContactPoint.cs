using System.Numerics;

namespace Copperhead.Engine.Physics;

/// <summary>One point of a contact: where, and the surface normal pointing toward the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
