namespace Copperhead.Engine.Serialization;

/// <summary>
/// A checked value, made when the plan is built: gets the build context and the member's current value
/// (so plain records are filled in field by field) and returns the value to store.
/// </summary>
internal delegate object? ValuePlan(BuildContext context, object? current);
