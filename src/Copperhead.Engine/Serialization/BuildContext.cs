using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>The objects made so far while a plan is built, by the description they came from.</summary>
internal sealed class BuildContext
{
    public readonly Dictionary<ObjectNode, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
}
