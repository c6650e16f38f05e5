namespace Copperhead.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons) acting through the next physics step; mass matters.</summary>
    Force,

    /// <summary>An instant change of momentum; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,

    /// <summary>An acceleration acting through the next physics step; mass is ignored.</summary>
    Acceleration,
}
