namespace Copperhead.Engine.Physics;

/// <summary>A contact Jitter reported during a step, with the pair of shapes that touch.</summary>
internal readonly record struct FoundContact(PendingContact Contact, ulong ShapeLow, ulong ShapeHigh);
