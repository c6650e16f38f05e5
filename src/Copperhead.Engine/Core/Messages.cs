using System.Reflection;

namespace Copperhead.Engine.Core;

/// <summary>
/// Calls by method name. The methods a type answers to are looked up once per (type, name) and cached,
/// so repeated messages cost a dictionary lookup and a call.
/// </summary>
internal static class Messages
{
    private readonly struct Receiver
    {
        public readonly MethodInfo? NoArgument;
        public readonly MethodInfo? OneArgument;
        public readonly Type? ParameterType;
        public readonly MethodInfo[] Overloads;

        public Receiver(MethodInfo? none, MethodInfo? one, MethodInfo[] overloads)
        {
            NoArgument = none;
            OneArgument = one;
            ParameterType = one?.GetParameters()[0].ParameterType;
            Overloads = overloads;
        }

        public bool Exists => NoArgument is not null || OneArgument is not null;
    }

    private static readonly Dictionary<(Type, string), Receiver> Cache = new();

    // The one-argument call's array: the engine's own, so a message costs no memory; a detached object's
    // (it has no engine) takes a fresh one. A message sent from a receiver takes the same array: Invoke
    // has copied the argument out of it by then.
    private static object[] ArgumentsFor(Behaviour b) => b.Engine?.MessageArgument ?? new object[1];

    /// <summary>Sends to every behaviour of an active object; returns how many received it.</summary>
    public static int SendToObject(SceneObject o, string method, object? argument)
    {
        if (o._destroyed || !o._activeInHierarchy)
        {
            return 0;
        }
        int received = 0;
        var list = o._components;
        // Receivers may add or remove components: walk a count taken now and re-check each entry.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is Behaviour b && !b._destroyed && Deliver(b, method, argument))
            {
                received++;
            }
        }
        return received;
    }

    public static void ReportMissing(SceneObject o, string method) =>
        Log.WriteTo(o.Engine?.Log, LogLevel.Error, $"SendMessage {method} has no receiver! (object \"{o.Name}\")");

    private static bool Deliver(Behaviour b, string method, object? argument)
    {
        var r = Find(b.GetType(), method);
        if (!r.Exists)
        {
            return false;
        }
        try
        {
            if (argument is not null && r.Overloads.Length > 1 &&
                MethodLookup.ChooseOverload(r.Overloads, argument.GetType(), null) is { } exact)
            {
                var one = ArgumentsFor(b);
                one[0] = argument;
                exact.Invoke(b, one);
                one[0] = null!;
            }
            else if (argument is not null && r.OneArgument is not null && TryConvert(argument, r.ParameterType!, out var value))
            {
                var one = ArgumentsFor(b);
                one[0] = value;
                r.OneArgument.Invoke(b, one);
                one[0] = null!;
            }
            else if (r.NoArgument is not null)
            {
                r.NoArgument.Invoke(b, null);
            }
            else if (argument is null && r.OneArgument is not null && !r.ParameterType!.IsValueType)
            {
                var one = ArgumentsFor(b);
                one[0] = null!;
                r.OneArgument.Invoke(b, one);
            }
            else
            {
                Log.WriteTo(b.Engine?.Log, LogLevel.Error, $"SendMessage {method}: {b.GetType().Name} cannot take an argument of type {argument?.GetType().Name ?? "null"}");
                return false;
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null && ex.InnerException is not HookException)
        {
            EngineLoop.ReportHookException(b, method, ex.InnerException);
        }
        return true;
    }

    private static bool TryConvert(object argument, Type target, out object value)
    {
        if (target.IsInstanceOfType(argument))
        {
            value = argument;
            return true;
        }
        // An integer damage may meet a receiver that takes a float, and the other way round.
        if (argument is IConvertible && (target.IsPrimitive || target == typeof(decimal)))
        {
            try
            {
                // An int 7 becomes 7f for a float parameter, and 2.5f becomes 2 for an int, as
                // Convert rounds halves to even. The string "abc" for an int throws and ends in
                // false. String and enum parameters are not primitive, so nothing is converted to
                // them.
                value = Convert.ChangeType(argument, target, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
            {
            }
        }
        value = null!;
        return false;
    }

    private static Receiver Find(Type type, string method)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, method), out var r))
            {
                return r;
            }
            var (none, one) = MethodLookup.Find(type, method, typeof(Behaviour));
            r = new Receiver(none, one, MethodLookup.FindOneArgumentOverloads(type, method, typeof(Behaviour)));
            // Types without a matching method are cached too, with Exists false, so repeated
            // misses also skip the reflection scan.
            Cache[(type, method)] = r;
            return r;
        }
    }
}
