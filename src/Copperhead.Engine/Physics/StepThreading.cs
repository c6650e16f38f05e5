namespace Copperhead.Engine.Physics;

/// <summary>Where a physics step runs: chosen by measurement, or always on one side.</summary>
public enum StepThreading
{
    /// <summary>
    /// Scenes from <see cref="PhysicsWorld.ThreadedStepFrom"/> dynamic bodies on time a few steps each
    /// way and keep the faster; smaller ones stay on the calling thread.
    /// </summary>
    Measured,

    /// <summary>Every step on the calling thread, where a step is deterministic.</summary>
    CallingThread,

    /// <summary>Every step on Jitter's worker threads.</summary>
    WorkerThreads,
}
