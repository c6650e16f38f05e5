using System.Reflection;

namespace Copperhead.Engine.Core;

/// <summary>Finds instance methods by name for calls by name (messages, bindings, delayed calls).</summary>
internal static class MethodLookup
{
    /// <summary>
    /// The first method called <paramref name="name"/> without parameters and the first with one, searching
    /// from <paramref name="type"/> up to (not including) <paramref name="stopAt"/>, public or not.
    /// </summary>
    public static (MethodInfo? None, MethodInfo? One) Find(Type type, string name, Type stopAt)
    {
        MethodInfo? none = null;
        MethodInfo? one = null;
        for (var t = type; t is not null && t != stopAt; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                int n = m.GetParameters().Length;
                if (n == 0)
                {
                    none ??= m;
                }
                else if (n == 1)
                {
                    one ??= m;
                }
            }
        }
        return (none, one);
    }

    /// <summary>
    /// The methods called <paramref name="name"/> with one parameter, most derived first, for choosing an
    /// overload by the argument (loadLevel(int) beside loadLevel(string)).
    /// </summary>
    public static MethodInfo[] FindOneArgumentOverloads(Type type, string name, Type stopAt)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != stopAt; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == 1 &&
                    !found.Exists(f => f.GetParameters()[0].ParameterType == m.GetParameters()[0].ParameterType))
                {
                    found.Add(m);
                }
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// Of several one-parameter overloads, the one whose parameter takes a value of
    /// <paramref name="argumentType"/> as it is; otherwise <paramref name="fallback"/>.
    /// </summary>
    public static MethodInfo? ChooseOverload(MethodInfo[] overloads, Type? argumentType, MethodInfo? fallback)
    {
        if (argumentType is null || overloads.Length < 2)
        {
            return fallback;
        }
        foreach (var m in overloads)
        {
            if (m.GetParameters()[0].ParameterType.IsAssignableFrom(argumentType))
            {
                return m;
            }
        }
        return fallback;
    }
}
