using System.Numerics;

namespace Copperhead.Engine.Core;

/// <summary>
/// Copies of one template that are handed back instead of destroyed. <see cref="EngineObject.Destroy(EngineObject?, float)"/>
/// on a copy taken from the pool deactivates it at the moment it would have been destroyed and keeps it for
/// the next <see cref="Take"/>, which puts it where asked, reactivates it and runs its behaviours' start
/// hooks again at the point a fresh copy's would run. Awake runs once per copy; a behaviour with run-time
/// state of its own resets it where the copy is taken.
/// </summary>
public sealed class SceneObjectPool
{
    private readonly Stack<SceneObject> _free = new();
    private readonly List<Behaviour> _behaviours = new();

    /// <summary>A pool of copies of <paramref name="template"/>.</summary>
    public SceneObjectPool(SceneObject template) => Template = template;

    /// <summary>The template the copies are made from.</summary>
    public SceneObject Template { get; }

    /// <summary>How many copies wait to be taken again.</summary>
    public int FreeCount => _free.Count;

    /// <summary>A copy at <paramref name="position"/> and <paramref name="rotation"/>: a kept one if any, else a new one.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        while (_free.Count > 0)
        {
            var kept = _free.Pop();
            if (kept.IsLive && kept.Transform.Parent is null && PartsLive(kept))
            {
                Reuse(kept, position, rotation);
                return kept;
            }
        }
        var copy = EngineObject.Instantiate(Template, position, rotation);
        copy._pool = this;
        copy._pooledOut = true;
        return copy;
    }

    // The pooled copy an object is or belongs to, if any.
    internal static SceneObject? OwnerOf(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        return root._pool is not null ? root : null;
    }

    internal static int TurnOf(SceneObject o) => OwnerOf(o)?._poolTurn ?? 0;

    // The copy itself goes back; a part of it destroyed alone is put away until the copy is taken again.
    internal void Release(SceneObject copy, SceneObject target)
    {
        if (!ReferenceEquals(copy, target))
        {
            target.SetActive(false);
            (copy._poolHidden ??= new List<SceneObject>()).Add(target);
            return;
        }
        copy._pooledOut = false;
        copy.SetActive(false);
        _free.Push(copy);
    }

    private static bool PartsLive(SceneObject copy)
    {
        var hidden = copy._poolHidden;
        for (int i = 0; hidden is not null && i < hidden.Count; i++)
        {
            if (hidden[i].IsDestroyed)
            {
                return false;
            }
        }
        return true;
    }

    private void Reuse(SceneObject copy, Vector3 position, Quaternion rotation)
    {
        copy._poolTurn++;
        copy._pooledOut = true;
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        _behaviours.Clear();
        copy.GetComponentsInChildren(_behaviours, includeInactive: true);
        for (int i = 0; i < _behaviours.Count; i++)
        {
            _behaviours[i]._started = false;
        }
        _behaviours.Clear();
        var hidden = copy._poolHidden;
        for (int i = 0; hidden is not null && i < hidden.Count; i++)
        {
            hidden[i].SetActive(true);
        }
        hidden?.Clear();
        copy.SetActive(Template.ActiveSelf);
    }
}
