namespace Copperhead.Engine.Animation;

/// <summary>One channel of a local pose that a clip curve drives. Rotations are Euler degrees.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
