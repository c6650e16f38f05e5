/*
 * Works out by reflection which of the frame, GUI and quit hooks a behaviour type overrides.
 * Behaviour.Hooks asks For on first use and keeps the shared result on the instance, so later
 * reads skip the lock and the lookup.
 */
using System.Reflection;

namespace Copperhead.Engine.Core;

/// <summary>
/// Which hooks a behaviour type overrides, found once per type so the frame loop only calls behaviours
/// that do something in a hook.
/// </summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Known = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool OnGUI { get; private init; }
    public bool OnApplicationQuit { get; private init; }

    public static BehaviourHooks For(Type type)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(type, out var hooks))
            {
                hooks = new BehaviourHooks
                {
                    Update = Overrides(type, "Update"),
                    LateUpdate = Overrides(type, "LateUpdate"),
                    FixedUpdate = Overrides(type, "FixedUpdate"),
                    OnGUI = Overrides(type, "OnGUI"),
                    OnApplicationQuit = Overrides(type, "OnApplicationQuit"),
                };
                Known[type] = hooks;
            }
            return hooks;
        }
    }

    private static bool Overrides(Type type, string hook)
    {
        // The search includes inherited methods, so an override in an intermediate base class
        // counts. The empty parameter list rules out overloads such as Update(int).
        var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A method that merely hides the hook with "new" has itself as base definition and gives
        // false: the virtual call would not reach it.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
