using System.Numerics;

namespace Copperhead.Engine.Core;

/// <summary>
/// The current engine's shared random generator (<see cref="RandomGenerator"/>): deterministic for a
/// given seed and reseedable at any time. Every engine starts from <see cref="DefaultSeed"/> so headless
/// runs repeat; the app reseeds it at start-up.
/// </summary>
public static class Rng
{
    /// <summary>The seed an engine's generator starts from before anyone calls <see cref="Seed"/>.</summary>
    public const int DefaultSeed = 12345;

    private static RandomGenerator Generator => EngineLoop.Current.Random;

    /// <inheritdoc cref="RandomGenerator.Seed"/>
    public static void Seed(int seed) => Generator.Seed(seed);

    /// <inheritdoc cref="RandomGenerator.Value"/>
    public static float Value => Generator.Value;

    /// <inheritdoc cref="RandomGenerator.Range(float, float)"/>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.Range(int, int)"/>
    public static int Range(int min, int max) => Generator.Range(min, max);

    /// <inheritdoc cref="RandomGenerator.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere;

    /// <inheritdoc cref="RandomGenerator.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

    /// <inheritdoc cref="RandomGenerator.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => Generator.OnUnitSphere;

    /// <inheritdoc cref="RandomGenerator.Rotation"/>
    public static Quaternion Rotation => Generator.Rotation;
}
