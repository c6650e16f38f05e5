using System.Numerics;

namespace Copperhead.Engine.Core;

public sealed partial class Transform
{
    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the top of its scene), as the last
    /// child. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// Moving under an inactive parent deactivates, under an active one activates, with their hooks.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent) || _destroyed)
        {
            return;
        }
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
        {
            Log.WriteTo(Engine?.Log, LogLevel.Error, $"Transform.SetParent: '{Name}' cannot be placed under its own descendant '{parent.Name}'");
            return;
        }
        var owner = SceneObject;
        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }
        bool wasLive = owner.IsLive;
        var oldScene = owner._scene;

        Unlink();
        _parent = parent;
        Scene? newScene;
        if (parent is null)
        {
            newScene = oldScene;
            oldScene?.AddRootRaw(owner);
        }
        else
        {
            parent._children.Add(this);
            newScene = parent.SceneObject._scene;
        }
        if (!ReferenceEquals(newScene, oldScene))
        {
            SetSceneRecursive(newScene);
        }
        MarkDirty();
        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            Rotation = worldRotation;
            Position = worldPosition;
        }
        owner.Engine?.MarkHooksDirty();
        Lifecycle.AfterReparent(owner, wasLive);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Unlink()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            SceneObject._scene?.RemoveRootRaw(SceneObject);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        SceneObject._scene = scene;
        if (scene?.Engine is { } engine)
        {
            // An object knows its engine from the first scene of one it joins, and keeps it to its end.
            SceneObject._engine = engine;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].SetSceneRecursive(scene);
        }
    }

    internal void DetachForDestroy()
    {
        Unlink();
        _parent = null;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A descendant by a path of child names ("Arm/Hand"), active or not; null when there is none.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (name.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The position among the parent's children (or among the scene's top objects).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }
        return SceneObject._scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject._scene?.MoveRoot(SceneObject, index);
        }
        else
        {
            var list = _parent._children;
            list.Remove(this);
            list.Insert(System.Math.Clamp(index, 0, list.Count), this);
        }
        SceneObject.Engine?.MarkHooksDirty();
    }

    /// <summary>Moves this transform first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform last among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves every child to the top of the scene, keeping world poses.</summary>
    public void DetachChildren()
    {
        while (_children.Count > 0)
        {
            _children[^1].SetParent(null, true);
        }
    }
}
