using System.Numerics;

namespace Copperhead.Engine.Core;

/// <summary>
/// Copies of one template that are handed back instead of destroyed. <see cref="EngineObject.Destroy(EngineObject?, float)"/>
/// on a copy taken from the pool deactivates it at the moment it would have been destroyed and keeps it for
/// the next <see cref="Take"/>, which puts it where asked, sets its objects back as the template has them
/// (local poses below the root, the root's scale, active flags, tags, layers and which behaviours are
/// enabled, wherever the copy's tree still matches the template's), lets <see cref="Restore"/> set back the
/// run-time state of its components, reactivates it and runs its behaviours' start hooks again at the point
/// a fresh copy's would run. Awake runs once per copy; a behaviour with run-time state of its own resets it
/// where the copy is taken (in its start hook or in <see cref="Restore"/>).
/// </summary>
public sealed class SceneObjectPool
{
    private readonly Stack<SceneObject> _free = new();
    private readonly List<Behaviour> _behaviours = new();

    /// <summary>A pool of copies of <paramref name="template"/>.</summary>
    public SceneObjectPool(SceneObject template) => Template = template;

    /// <summary>
    /// A pool of copies of <paramref name="template"/> whose kept copies <paramref name="restore"/> sets back
    /// before they are handed out again.
    /// </summary>
    public SceneObjectPool(SceneObject template, Action<SceneObject, SceneObject> restore)
    {
        Template = template;
        Restore = restore;
    }

    /// <summary>The template the copies are made from.</summary>
    public SceneObject Template { get; }

    /// <summary>
    /// Called with a kept copy and the template when the copy is taken again, while the copy is still
    /// inactive and after its objects were set back: the place to set back what the components changed at
    /// run time (a body's motion, an animation's clips, an agent's speed), as a fresh copy would have it.
    /// </summary>
    public Action<SceneObject, SceneObject>? Restore { get; }

    /// <summary>How many copies this pool has made.</summary>
    public int Made { get; private set; }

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
        Made++;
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
        RestoreTree(copy, Template, root: true);
        Restore?.Invoke(copy, Template);
        copy.SetActive(Template.ActiveSelf);
    }

    // What a fresh copy takes over from the template's objects; parts added or removed at run time are
    // left as they are (the trees are matched child by child while names agree).
    private static void RestoreTree(SceneObject copy, SceneObject original, bool root)
    {
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        var ct = copy.Transform;
        var ot = original.Transform;
        // Poses are written only where they differ: a write marks the transform moved for physics.
        if (ct.LocalScale != ot.LocalScale)
        {
            ct.LocalScale = ot.LocalScale;
        }
        if (!root)
        {
            if (ct.LocalPosition != ot.LocalPosition)
            {
                ct.LocalPosition = ot.LocalPosition;
            }
            if (ct.LocalRotation != ot.LocalRotation)
            {
                ct.LocalRotation = ot.LocalRotation;
            }
            if (copy.ActiveSelf != original.ActiveSelf)
            {
                copy.SetActive(original.ActiveSelf);
            }
        }
        var cc = copy._components;
        var oc = original._components;
        for (int i = 0, j = 0; i < cc.Count && j < oc.Count; i++, j++)
        {
            if (cc[i].GetType() != oc[j].GetType())
            {
                break;
            }
            if (cc[i] is Behaviour b && oc[j] is Behaviour ob)
            {
                b.Enabled = ob.Enabled;
            }
        }
        var children = ct._children;
        var originals = ot._children;
        for (int i = 0; i < children.Count && i < originals.Count; i++)
        {
            var child = children[i].SceneObject;
            var from = originals[i].SceneObject;
            if (!string.Equals(child.Name, from.Name, StringComparison.Ordinal))
            {
                break;
            }
            RestoreTree(child, from, root: false);
        }
    }
}
