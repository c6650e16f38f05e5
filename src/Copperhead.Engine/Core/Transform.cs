using System.Numerics;
using Copperhead.Engine.Math;

namespace Copperhead.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with ordered children.
/// World values are cached and recomputed when this transform or an ancestor changes. Matrices follow
/// System.Numerics (row vectors): a world point is <c>Vector3.Transform(local, LocalToWorldMatrix)</c>.
/// </summary>
public sealed partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    private bool _dirty = true;
    private int _version;
    private bool _hasChanged;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    // Almost always none or the one renderer of the object; a list only for more.
    private ITransformWatcher? _watcher;
    private List<ITransformWatcher>? _moreWatchers;

    internal Transform()
    {
    }

    /// <summary>Incremented whenever the world pose of this transform changes (also through an ancestor).</summary>
    public int Version
    {
        // A change from above stops at a transform already marked dirty, so whoever reads the version
        // brings the pose up to date with it: the next change, from wherever, is counted again.
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>Set whenever the world pose changes; whoever watches it clears it.</summary>
    public bool HasChanged
    {
        get => _hasChanged;
        set
        {
            // As with the version: once cleared, the next change from above reaches this transform again.
            if (!value)
            {
                Refresh();
            }
            _hasChanged = value;
        }
    }

    /// <summary>The parent, or null at the top of the scene.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (itself at the top).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>How many children there are.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler degrees (each 0..360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Orientation.ToEuler(_localRotation);
        set => LocalRotation = Orientation.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Conjugate(_parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>World rotation as Euler degrees (each 0..360).</summary>
    public Vector3 EulerAngles
    {
        get => Orientation.ToEuler(Rotation);
        set => Rotation = Orientation.FromEuler(value);
    }

    /// <summary>The world scale, taken as the product of the local scales (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Orientation.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>World space to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    // A zero scale has no inverse; undo the rotation and translation at least.
                    _worldToLocal = Matrix4x4.CreateTranslation(-_localToWorld.Translation) *
                                    Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(_worldRotation));
                }
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Conjugate(Rotation));

    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>A world vector in local space (rotation and scale).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="offset"/> along the own axes or the world's.</summary>
    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, taken in own or world space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Orientation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Rotates by Euler degrees (roll, then pitch, then yaw), taken in own or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Orientation.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Rotates by Euler degrees about the own axes.</summary>
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns and moves about a world point and axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Orientation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, with up leaning to <paramref name="up"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-10f)
        {
            Rotation = Orientation.LookRotation(dir, up);
        }
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, with the world's up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns so that forward points at another transform.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    private void Changed()
    {
        MarkDirty();
    }

    private void MarkDirty()
    {
        _dirty = true;
        _inverseDirty = true;
        _version++;
        _hasChanged = true;
        NotifyWatchers();
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            // A dirty child has been told since its pose was last read, and so has everything below it (a
            // pose is only read after its parent's): its next read takes this change in as well.
            if (!child._dirty)
            {
                child.MarkDirty();
            }
        }
    }

    /// <summary>Adds a watcher told of every change of the world pose (once per watcher).</summary>
    internal void Watch(ITransformWatcher watcher)
    {
        if (ReferenceEquals(_watcher, watcher) || (_moreWatchers?.Contains(watcher) ?? false))
        {
            return;
        }
        if (_watcher is null)
        {
            _watcher = watcher;
        }
        else
        {
            (_moreWatchers ??= new()).Add(watcher);
        }
    }

    /// <summary>Removes a watcher added by <see cref="Watch"/>.</summary>
    internal void Unwatch(ITransformWatcher watcher)
    {
        if (ReferenceEquals(_watcher, watcher))
        {
            _watcher = null;
            if (_moreWatchers is { Count: > 0 } more)
            {
                _watcher = more[^1];
                more.RemoveAt(more.Count - 1);
            }
        }
        else
        {
            _moreWatchers?.Remove(watcher);
        }
    }

    /// <summary>Tells the watchers that what they follow changed (the pose, or the object's layer).</summary>
    internal void NotifyWatchers()
    {
        _watcher?.TransformChanged();
        if (_moreWatchers is { } more)
        {
            for (int i = 0; i < more.Count; i++)
            {
                more[i].TransformChanged();
            }
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }
}
