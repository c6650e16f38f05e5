using System.Reflection;

namespace Copperhead.Engine.Serialization;

/// <summary>A checked component: its class, its enabled flag and the values to set.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, bool? enabled, List<(MemberInfo Member, ValuePlan Plan)> values)
    {
        Type = type;
        Enabled = enabled;
        Values = values;
    }

    public Type Type { get; }

    public bool? Enabled { get; }

    public List<(MemberInfo Member, ValuePlan Plan)> Values { get; }
}
