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
}
