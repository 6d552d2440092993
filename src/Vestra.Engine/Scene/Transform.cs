/*
 * Keeps the parent-child tree of scene objects and converts poses between local and world space.
 * The local pose and the parent link are the source of truth; world position, rotation and matrix
 * are worked out by recursing up the parents and kept until the shared change count moves. Code
 * that writes a local field or a parent link directly must therefore call Changed() afterwards.
 * World setters convert through the parent and end in the local setters. Re-parenting updates the
 * links and the scene's root list first, then the pose, and the owner's activation last.
 */
using System.Numerics;
using Vestra.Engine.Mathematics;

namespace Vestra.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. A world point is
/// parentWorld(T * R * S * p): scale, then rotate, then translate, then the parent's.
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    /// <summary>
    /// Sibling order is list order. A child listed here has its _parent pointing back to this
    /// transform, so both sides must be changed together.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose kept from the last time it was worked out, each with the change count it was worked out at.
    // Any change to any transform's local pose or parent counts once, so a kept value holds exactly while
    // nothing moved since: a frame's drawing reads every renderer's matrix (and its ancestors' through it)
    // without walking the hierarchy again. The values are the very ones the walk gives.
    private static long _changes = 1;
    /// <summary>
    /// These start at 0 while the shared count starts at 1, so the first read always computes.
    /// </summary>
    private long _positionAt, _rotationAt, _matrixAt;
    private Vector3 _position;
    private Quaternion _rotation;
    private Matrix4x4 _matrix;

    /// <summary>Counts a change to a local pose or a parent: every kept world pose is worked out again.</summary>
    private static void Changed() => Interlocked.Increment(ref _changes);

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>
    /// This is the live list, not a copy: a loop whose body may re-parent or destroy children must
    /// walk a copy.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Maths.ToEuler(_localRotation);
        set => LocalRotation = Maths.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            // The count is read before the walk, so a change counted meanwhile leaves an older
            // stamp and the next read computes again.
            long at = Volatile.Read(ref _changes);
            if (_positionAt == at) return _position;
            _position = _parent.TransformPoint(_localPosition);
            _positionAt = at;
            return _position;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            long at = Volatile.Read(ref _changes);
            if (_rotationAt == at) return _rotation;
            _rotation = _parent.Rotation * _localRotation;
            _rotationAt = at;
            return _rotation;
        }
        // World is parent * local, so local is inverse(parent) * world: under a parent turned 30
        // degrees about Y, a world turn of 90 is stored as 60. Normalizing keeps rounding errors
        // from building up over repeated sets.
        set => LocalRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Maths.ToEuler(Rotation);
        set => Rotation = Maths.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Maths.Rotate(Rotation, Maths.Forward);
        set => Rotation = Maths.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Maths.Rotate(Rotation, Maths.Up);
        // The new rotation is built from the up axis alone, so the heading held before is not
        // kept.
        set => Rotation = Maths.FromToRotation(Maths.Up, value);
    }

    public Vector3 Right
    {
        get => Maths.Rotate(Rotation, Maths.Right);
        set => Rotation = Maths.FromToRotation(Maths.Right, value);
    }

    /// <summary>Local-to-world matrix in row-vector form (v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            long at = Volatile.Read(ref _changes);
            if (_matrixAt == at) return _matrix;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            // With row vectors the local matrix stands on the left, so it applies before the
            // parent's.
            _matrix = _parent == null ? local : local * _parent.LocalToWorldMatrix;
            _matrixAt = at;
            return _matrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// With scale 2, no rotation and position (5,0,0), the local point (1,0,0) becomes (2,0,0),
    /// then (7,0,0), which the parent then maps in its turn.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint from the outermost parent inwards: 7 less position 5 is 2, divided by
    /// scale 2 is 1.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        var unrotated = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(unrotated, _localScale);
    }

    /// <summary>
    /// Uses rotation only, so position and scale do not affect the result.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>
    /// An axis with zero scale gives 0, which keeps infinity and NaN out of the stored pose.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>First direct child with that name; a path with '/' walks down several levels.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent == null ? SceneObject.Graph?.RootIndex(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The count is taken after the removal, so with three children an index of 5 clamps to 2,
        // the last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        SceneObject.Graph?.Touch();
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // that to refuse parenting to itself.
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this))
            throw new Diagnostics.EngineException("A transform cannot become a child of its own descendant.");
        // The world pose and active state must be read before the links change, because the
        // getters go through _parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Graph?.RemoveRoot(SceneObject);

        _parent = parent;
        Changed();
        if (parent != null)
        {
            parent._children.Add(this);
            // Must come before RefreshActivation, which treats a detached object as inactive.
            SceneObject.SetDetachedRecursive(parent.SceneObject.IsDetached);
        }
        else
        {
            SceneObject.Graph?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 is stored as 3.
            LocalScale = SafeDivide(scale, parentScale);
        }
        SceneObject.Graph?.Touch();
        // Runs last, so activation handlers see the final parent and pose.
        SceneObject.RefreshActivation(wasActive);
    }

    /// <summary>
    /// Called once the owner has destroyed its children and switched itself off, so it only
    /// unlinks, with no pose or activation work.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        SceneObject.Graph?.Touch();
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Graph?.RemoveRoot(SceneObject);
        _parent = null;
        Changed();
    }

    internal void CopyLocalFrom(Transform other)
    {
        // Writing the fields directly counts one change instead of three. Parent and children are
        // not copied.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Changed();
    }

    /// <summary>Parents a detached root (a fresh clone) without the activation bookkeeping of <see cref="SetParent"/>.</summary>
    internal void SetParentFromDetached(Transform parent, bool worldPositionStays)
    {
        // A detached root has no parent, so its local pose is also its world pose. The caller sets
        // the detached flags before this call and refreshes activation after it.
        var position = _localPosition;
        var rotation = _localRotation;
        _parent = parent;
        Changed();
        parent._children.Add(this);
        SceneObject.Graph?.Touch();
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }
    }

    /// <summary>
    /// Only links the two: the child must not have a parent yet, and activation, detached flags and
    /// the scene graph are left to the caller.
    /// </summary>
    internal void AddChildInternal(Transform child)
    {
        child._parent = this;
        Changed();
        _children.Add(child);
    }
}
