using Copperhead.Engine.Core;
using Copperhead.Engine.Serialization;

namespace Copperhead.Engine.Physics;

/// <summary>
/// Makes a call when a collider enters this object's trigger volume: a scene binds a method to a place
/// ("reach the tower" completes an objective). <see cref="OnlyTag"/> limits it to colliders whose object, or
/// whose top object, carries that tag; <see cref="Once"/> makes the call happen only the first time.
/// </summary>
public sealed class TriggerBinding : Behaviour, ITriggerEnterHandler
{
    /// <summary>The call made on entry.</summary>
    public Binding? OnEnter;

    /// <summary>Only colliders of objects with this tag (or below a top object with it) count; empty: any.</summary>
    public string OnlyTag = "";

    /// <summary>When true, only the first entry that counts makes the call.</summary>
    public bool Once = true;

    private bool _fired;

    /// <summary>True once an entry made the call.</summary>
    public bool Fired => _fired;

    public void OnTriggerEnter(Collider other)
    {
        if ((_fired && Once) || !Counts(other))
        {
            return;
        }
        _fired = true;
        if (OnEnter is null)
        {
            Log.WriteTo(Engine?.Log, LogLevel.Warning, $"TriggerBinding on '{Name}' has no call to make");
            return;
        }
        OnEnter.Invoke(Engine);
    }

    private bool Counts(Collider other) =>
        OnlyTag.Length == 0 || other.CompareTag(OnlyTag) || other.Transform.Root.SceneObject.CompareTag(OnlyTag);
}
