namespace Copperhead.App.Testing;

/// <summary>Where a fault asked for with --fault is thrown.</summary>
internal enum FaultKind
{
    /// <summary>A behaviour's frame step, every frame: the engine logs it and plays on.</summary>
    Hook,

    /// <summary>The main loop, once: the app ends on it.</summary>
    Loop,

    /// <summary>A thread of its own, unhandled: the runtime ends the app on it.</summary>
    Thread,
}
