namespace Copperhead.Engine.Core;

/// <summary>
/// Marks a non-public field that scenes and templates store and that copies take over, as public fields
/// are. Fields without it and not public are run-time state and start from their initial values.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
}
