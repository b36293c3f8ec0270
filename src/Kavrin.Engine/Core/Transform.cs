using System.Numerics;

namespace Kavrin.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. World space is left-handed
/// with +Y up and +Z forward; positive yaw turns +Z towards +X.
/// </summary>
public sealed class Transform : Component
{
    // which cached world values are up to date; none set means this whole subtree is stale
    private const byte MatrixCached = 1;
    private const byte InverseCached = 2;
    private const byte PositionCached = 4;
    private const byte RotationCached = 8;
    private const byte ScaleCached = 16;

    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private byte _cached;
    private bool _invertible;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _lossyScale;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // an equal pose (a layout or tween setting what is there) keeps the caches below
            var changed = value != _localPosition;
            _localPosition = value;
            if (changed)
            {
                Invalidate();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            var changed = normalized != _localRotation;
            _localRotation = normalized;
            if (changed)
            {
                Invalidate();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            var changed = value != _localScale;
            _localScale = value;
            if (changed)
            {
                Invalidate();
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            if ((_cached & PositionCached) == 0)
            {
                _position = Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix());
                _cached |= PositionCached;
            }

            return _position;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if ((_cached & RotationCached) == 0)
            {
                _rotation = Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
                _cached |= RotationCached;
            }

            return _rotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Degrees, applied Z, then X, then Y; <c>EulerAnglesWorld.Y</c> is the yaw.</summary>
    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The scale as seen in the world (exact when no parent is both rotated and unevenly scaled).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((_cached & ScaleCached) == 0)
            {
                _lossyScale = Parent is null ? _localScale : Parent.LossyScale * _localScale;
                _cached |= ScaleCached;
            }

            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerAngles.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix (v * M) from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix => WorldMatrix();

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            CacheInverse();
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotation only: unaffected by scale and position.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, no position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Translate(Vector3 offset) => Position += offset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerAngles.ToQuaternion(eulerDegrees);

    public void LookAt(Vector3 target) => Forward = target - Position;

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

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

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {GameObject.Name} under its own descendant {parent.GameObject.Name}");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (Parent is null)
        {
            GameObject.World.Scenes.DetachRoot(GameObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        Invalidate();
        if (parent is null)
        {
            GameObject.World.Scenes.AttachRoot(GameObject, GameObject.Scene);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }

        if (wasActive != GameObject.ActiveInHierarchy)
        {
            GameObject.World.Lifecycle.HierarchyActivationChanged(GameObject, GameObject.ActiveInHierarchy);
        }
    }

    public void DetachChildren()
    {
        foreach (var child in _children.ToArray())
        {
            child.SetParent(null);
        }
    }

    internal void SetSceneRecursive(Scenes.Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    internal void RemoveChildOnDestroy(Transform child) => _children.Remove(child);

    /// <summary>The world-to-local matrix, or false when the transform is scaled flat and has none.</summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 worldToLocal)
    {
        CacheInverse();
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    /// <summary>The position in the parent's list of children (or the scene's roots), for hierarchy order.</summary>
    internal int SiblingIndex => Parent is null ? GameObject.Scene?.Roots.IndexOf(GameObject) ?? -1 : Parent._children.IndexOf(this);

    internal int Depth
    {
        get
        {
            var depth = 0;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                depth++;
            }

            return depth;
        }
    }

    // by reference, so a chain of stale parents is worked out without copying every matrix on the way back
    private ref readonly Matrix4x4 WorldMatrix()
    {
        if ((_cached & MatrixCached) == 0)
        {
            var local = LocalMatrix(_localScale, _localRotation, _localPosition);
            _localToWorld = Parent is null ? local : local * Parent.WorldMatrix();
            _cached |= MatrixCached;
        }

        return ref _localToWorld;
    }

    // scale, then rotation, then translation, written out: the products with the zeros of the scale and
    // translation matrices add nothing, so this is scale * rotation * translation without two full multiplies
    private static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    private void CacheInverse()
    {
        if ((_cached & InverseCached) == 0)
        {
            _invertible = Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            _worldToLocal = _invertible ? inverse : Matrix4x4.Identity;
            _cached |= InverseCached;
        }
    }

    // a stale transform's subtree is stale already (every cached value was computed from its parent's), so
    // marking stops there and setting a pose many times over costs little
    private void Invalidate()
    {
        if (_cached == 0)
        {
            return;
        }

        _cached = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Invalidate();
        }
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
