namespace Copperhead.Bench;

/// <summary>A physics step timed in rounds that take turns: ms per step on each side, their ratio, bytes per step.</summary>
public readonly record struct PhysicsStepTurns(double OursMs, double RawMs, double Ratio, double OursBytes, double RawBytes);
