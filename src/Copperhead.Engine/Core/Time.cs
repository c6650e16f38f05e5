namespace Copperhead.Engine.Core;

/// <summary>
/// The current engine's clock (<see cref="Clock"/>). Game time is scaled by <see cref="TimeScale"/>; the
/// frame time is the real elapsed time (capped at <see cref="MaximumDeltaTime"/>) times the scale, or the
/// physics step length inside a physics step.
/// </summary>
public static class Time
{
    private static Clock Clock => EngineLoop.Current.Clock;

    /// <inheritdoc cref="Clock.TimeScale"/>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }

    /// <inheritdoc cref="Clock.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="Clock.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="Clock.GameTime"/>
    public static float GameTime => Clock.GameTime;

    /// <inheritdoc cref="Clock.GameTimeExact"/>
    public static double GameTimeExact => Clock.GameTimeExact;

    /// <inheritdoc cref="Clock.FixedTime"/>
    public static float FixedTime => Clock.FixedTime;

    /// <inheritdoc cref="Clock.RealTimeSinceStartup"/>
    public static float RealTimeSinceStartup => Clock.RealTimeSinceStartup;

    /// <inheritdoc cref="Clock.FixedDeltaTime"/>
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }

    /// <inheritdoc cref="Clock.MaximumDeltaTime"/>
    public static float MaximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }

    /// <inheritdoc cref="Clock.MaximumStepsPerFrame"/>
    public static int MaximumStepsPerFrame { get => Clock.MaximumStepsPerFrame; set => Clock.MaximumStepsPerFrame = value; }

    /// <inheritdoc cref="Clock.FrameCount"/>
    public static int FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="Clock.InFixedStep"/>
    public static bool InFixedStep => Clock.InFixedStep;
}
