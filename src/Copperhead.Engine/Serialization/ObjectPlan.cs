using System.Numerics;

namespace Copperhead.Engine.Serialization;

/// <summary>A checked object: its description, layer, pose, components and children.</summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(ObjectNode node) => Node = node;

    public ObjectNode Node { get; }

    public int Layer;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();
}
