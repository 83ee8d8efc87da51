using System.Numerics;

namespace Quellary.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// </summary>
/// <remarks>
/// +Y is up, +Z forward, +X right. Euler angles are degrees applied roll (Z), pitch (X), then yaw (Y),
/// so positive yaw turns forward toward right and positive pitch tips forward down.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // Cached local-to-world matrix. Invariant: a dirty transform has only dirty descendants.
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    // Caches of many transforms (the renderers' view test) that want to hear of the few that move instead of asking each;
    // the first in a field of its own, so a transform with one renderer takes no array.
    private ITransformWatcher? _watcher;
    private ITransformWatcher[] _moreWatchers = [];
    private int _moreWatcherCount;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    /// <summary>Grows whenever the world pose may have changed (this transform or a parent moved), so a cache can tell it is stale.</summary>
    internal int Version { get; private set; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The topmost ancestor, or this transform when it has no parent.</summary>
    public Transform Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }
            return node;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World-space Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerAngleMath.ToEuler(Rotation);
        set => Rotation = EulerAngleMath.FromEuler(value);
    }

    /// <summary>Euler angles in degrees relative to the parent, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngleMath.ToEuler(_localRotation);
        set => LocalRotation = EulerAngleMath.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Scale, rotation, translation: the rotation's rows scaled, the translation in the last row.
                var local = Matrix4x4.CreateFromQuaternion(_localRotation);
                local.M11 *= _localScale.X;
                local.M12 *= _localScale.X;
                local.M13 *= _localScale.X;
                local.M21 *= _localScale.Y;
                local.M22 *= _localScale.Y;
                local.M23 *= _localScale.Y;
                local.M31 *= _localScale.Z;
                local.M32 *= _localScale.Z;
                local.M33 *= _localScale.Z;
                local.Translation = _localPosition;
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by an offset in world space.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> it keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Tells <paramref name="watcher"/> each time this transform's world pose may change, until removed.</summary>
    /// <remarks>Only clean-to-dirty steps are told: a watcher reads the pose (cleaning it) after each one it hears.</remarks>
    internal void AddWatcher(ITransformWatcher watcher)
    {
        if (_watcher is null)
        {
            _watcher = watcher;
            return;
        }
        if (_moreWatcherCount == _moreWatchers.Length)
        {
            Array.Resize(ref _moreWatchers, Math.Max(2, _moreWatchers.Length * 2));
        }
        _moreWatchers[_moreWatcherCount++] = watcher;
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        if (ReferenceEquals(_watcher, watcher))
        {
            _watcher = null;
            return;
        }
        var index = Array.IndexOf(_moreWatchers, watcher, 0, _moreWatcherCount);
        if (index >= 0)
        {
            _moreWatcherCount--;
            Array.Copy(_moreWatchers, index + 1, _moreWatchers, index, _moreWatcherCount - index);
            _moreWatchers[_moreWatcherCount] = null!;
        }
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>Makes room for this many children, so a pool that fills it later allocates nothing.</summary>
    internal void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        // A clean transform is one someone has read since its last change, so counting only clean-to-dirty steps is enough.
        Version++;
        _watcher?.TransformMoved();
        for (var i = 0; i < _moreWatcherCount; i++)
        {
            _moreWatchers[i].TransformMoved();
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private static float SafeDivide(float a, float b) => b == 0 ? a : a / b;
}
