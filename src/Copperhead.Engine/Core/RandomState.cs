namespace Copperhead.Engine.Core;

/// <summary>Where a random generator stands in its sequence: a generator put back here draws the same numbers again.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);
