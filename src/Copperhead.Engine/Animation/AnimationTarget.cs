/*
 * Keeps one transform's working pose and blend sums. BeginFrame loads the current local pose;
 * BeginLayer then clears only the sums and weights, so the pose and written flags carry over
 * between layers.
 */
using System.Numerics;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Animation;

/// <summary>A transform driven by an animation component, with the sums of one blend pass.</summary>
internal sealed class AnimationTarget
{
    public AnimationTarget(Transform transform) => Transform = transform;

    public readonly Transform Transform;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public Vector3 Euler;
    public bool EulerKnown;
    public Vector3 PositionSum;
    public Quaternion RotationSum;
    public Vector3 ScaleSum;
    public float PositionWeight;
    public float RotationWeight;
    public float ScaleWeight;
    public bool PositionWritten;
    public bool RotationWritten;
    public bool ScaleWritten;

    public void BeginFrame()
    {
        Position = Transform.LocalPosition;
        Rotation = Transform.LocalRotation;
        Scale = Transform.LocalScale;
        // Euler itself is not reset and may not match the Rotation just read, so this flag marks
        // it stale.
        EulerKnown = false;
        PositionWritten = RotationWritten = ScaleWritten = false;
    }

    public void BeginLayer()
    {
        PositionSum = Vector3.Zero;
        // The default quaternion is all zeros; identity would start the sum with a W of 1.
        RotationSum = default;
        ScaleSum = Vector3.Zero;
        PositionWeight = RotationWeight = ScaleWeight = 0f;
    }
}
