using System.Reflection;
using Copperhead.Engine.Core;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// A call that a button or trigger makes: a method by name on a target with at most one argument. A
/// component target gets the call itself; an object target passes it as a message to its behaviours.
/// Written in files as {"target": "/Menu:MenuActions", "method": "LoadScene", "argument": 2}.
/// </summary>
public sealed class Binding
{
    /// <summary>The object or component called.</summary>
    public EngineObject? Target;

    /// <summary>The method's name.</summary>
    public string Method = "";

    /// <summary>The argument, already of the method's parameter type, or null.</summary>
    public object? Argument;

    /// <summary>True when an argument is passed (it may still be null).</summary>
    public bool HasArgument;

    /// <summary>Makes the call. A missing target or method is logged and nothing happens.</summary>
    public void Invoke() => Invoke(null);

    /// <summary>
    /// Makes the call for a button or trigger of <paramref name="engine"/>: a missing target is logged in
    /// that engine's log (null: where <see cref="Log"/> writes), a missing method in the target's.
    /// </summary>
    public void Invoke(EngineLoop? engine)
    {
        switch (Target)
        {
            case Component c when EngineObject.IsAlive(c):
                var m = FindMethod(c.GetType(), Method, HasArgument, Argument?.GetType());
                if (m is null)
                {
                    Log.WriteTo(c.Engine?.Log, LogLevel.Error, $"Binding: {c.GetType().Name} on '{c.Name}' has no method {Method}");
                    return;
                }
                var ps = m.GetParameters();
                object? arg = Argument ?? (ps.Length == 1 && ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null);
                m.Invoke(c, ps.Length == 0 ? null : [arg]);
                return;
            case SceneObject o when EngineObject.IsAlive(o):
                o.SendMessage(Method, HasArgument ? Argument : null, requireReceiver: true);
                return;
            default:
                Log.WriteTo(engine?.Log, LogLevel.Error, $"Binding: the target of {Method} is missing");
                return;
        }
    }

    /// <summary>
    /// The instance method a binding calls: one parameter when it carries an argument (of several overloads,
    /// the one that takes <paramref name="argumentType"/>), else none (or one).
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, bool withArgument, Type? argumentType = null)
    {
        var (none, one) = MethodLookup.Find(type, name, typeof(object));
        if (withArgument && argumentType is not null)
        {
            one = MethodLookup.ChooseOverload(MethodLookup.FindOneArgumentOverloads(type, name, typeof(object)), argumentType, one);
        }
        return withArgument ? one ?? none : none ?? one;
    }
}
