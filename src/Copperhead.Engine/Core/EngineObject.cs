using System.Runtime.CompilerServices;

namespace Copperhead.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components. A reference to an
/// object that was destroyed counts as missing: it compares equal to null.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyPending;

    /// <summary>The object's name (a component reports its scene object's name).</summary>
    public abstract string Name { get; set; }

    /// <summary>True once the object was destroyed; it then reads as missing.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True for a reference that is set and whose object was not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj._destroyed;

    /// <summary>Destroyed objects compare equal to null, so <c>if (target != null)</c> skips them.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a._destroyed;
        bool bMissing = b is null || b._destroyed;
        if (aMissing || bMissing)
        {
            return aMissing && bMissing;
        }
        return ReferenceEquals(a, b);
    }

    /// <summary>The negation of <see cref="op_Equality"/>.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>A set, living object is true.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>
    /// Destroys the object after <paramref name="delaySeconds"/> of game time (so a pause stretches the
    /// delay), or at the end of this frame for zero or less.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!IsAlive(obj))
        {
            return;
        }
        var loop = EngineOf(obj!);
        if (loop is null || (obj is SceneObject so && !so.IsLive) || (obj is Component c && !c.SceneObject.IsLive))
        {
            DestroyImmediate(obj);
            return;
        }
        loop.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object now, running its disable and destroy hooks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Copies a template or an object at the top of the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloner.Instantiate(original, null, null, null, true, EngineFor(original));

    /// <summary>Copies a template or an object at a pose, at the top of the active scene.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, null, false, EngineFor(original));

    /// <summary>Copies a template or an object at a pose under a parent (null: at the top of the scene).</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, position, rotation, parent, false, EngineFor(original));

    /// <summary>Copies a template or an object under a parent, keeping its local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Cloner.Instantiate(original, null, null, parent, false, EngineFor(original));

    /// <summary>The first active, enabled behaviour (or component) of type T in the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirstOfType<T>() where T : class => EngineLoop.Current.Scenes.FindFirstOfType<T>();

    /// <summary>All active, enabled behaviours (or components) of type T in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindAllOfType<T>() where T : class
    {
        var list = new List<T>();
        EngineLoop.Current.Scenes.FindAllOfType(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with all active behaviours of type T (no allocation when it has room).</summary>
    public static void FindAllOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        EngineLoop.Current.Scenes.FindAllOfType(results);
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public static void KeepOnLoad(EngineObject obj)
    {
        EngineOf(obj)?.Scenes.KeepOnLoad(obj);
    }

    // A copy joins its original's engine; a template's copy joins the running one.
    private static EngineLoop? EngineFor(EngineObject original) => EngineOf(original) ?? EngineLoop.CurrentOrNull;

    /// <summary>The engine an object belongs to: its own, or its owning object's; null for a template's.</summary>
    internal static EngineLoop? EngineOf(EngineObject obj) => obj switch
    {
        SceneObject so => so.Engine,
        Component c => c.Engine,
        _ => null,
    };
}
