/*
 * Stores one node of the object tree as a local pose and derives its world values on demand. Local
 * setters mark the node and its descendants dirty; the next matrix read rebuilds what is dirty up
 * the parent chain and caches it. World setters convert through the parent and store the local
 * result. SetParent keeps the child lists, the scene's root list and the active state in step,
 * while the clone and destroy helpers change only the links between transforms.
 */
using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Row-vector convention:
/// local matrix = scale × rotation × translation, world = local × parent's world.
/// </summary>
public class Transform : Component
{
    private List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    /// <summary>
    /// Counts matrix rebuilds, not setter calls: two moves with no read between them raise it once.
    /// </summary>
    private int _worldVersion;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Reads are wrapped to [0, 360), so a Y angle written as -90 comes back as 270.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            var m = LocalToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // Goes through the parent's inverse: under an unrotated parent at x = 10 with scale 2, a
        // world x of 14 is stored as 2.
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        // The right operand turns first, so the local rotation applies before the parent's. The
        // setter cancels the parent's turn by putting its inverse on the left.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Approximate world scale (exact without skewing rotations in the chain).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Reading the parent's property rebuilds any dirty ancestor first, so a clean node
                // never sits below a dirty one.
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;
                _worldDirty = false;
                _worldVersion++;
            }

            return _world;
        }
    }

    /// <summary>Changes whenever the world matrix may have changed (this transform or a parent moved).</summary>
    internal int WorldVersion
    {
        get
        {
            // Forces a pending rebuild; without it a moved transform would still report the
            // version of its old matrix.
            _ = LocalToWorldMatrix;
            return _worldVersion;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves no inverse; identity then lets points pass through
    /// unconverted, which also affects a child's Position setter.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Uses rotation only, so position and scale leave the direction's length alone.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A live view of the list: re-parenting or reordering children inside a foreach over it makes
    /// the enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Root order is held by the scene, child order by the parent; a root without a scene reports
    /// 0.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }

        _parent._children.Remove(this);
        // Clamped against the count after removal: among three siblings, int.MaxValue becomes 2,
        // which appends.
        _parent._children.Insert(System.Math.Clamp(index, 0, _parent._children.Count), this);
        // Runs on the moved transform itself, and not for roots, which returned above.
        OnHierarchyOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("a/b").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: with two children
            // "a", "a/b" searches only the first.
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting to itself.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform to its own descendant");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            // Must be read while the old parent is still linked, since all three are computed
            // through it.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            // Leaves the old scene's root list before MoveToScene can change which scene the
            // object belongs to.
            if (wasRoot) GameObject.Scene?.RemoveRoot(GameObject);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            _worldDirty = true;
            Position = worldPos;
            Rotation = worldRot;
            // World scale 6 under a parent of scale 2 becomes local 3.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        // Needed even when the local values are kept, because a new parent alone changes the world
        // matrices of the whole subtree.
        MarkDirty();
        GameObject.UpdateActiveInHierarchy();
        OnParentChanged();
    }

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>
    /// The new turn is the right operand, so it happens about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);

    /// <summary>Turns the forward (+Z) axis towards a world point.</summary>
    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        var yaw = MathF.Atan2(dir.X, dir.Z);
        // Negated because a positive turn about X tips +Z downwards: a target straight up gives
        // -90 degrees. The clamp stops rounding past 1 from making Asin return NaN.
        var pitch = -MathF.Asin(System.Math.Clamp(dir.Y, -1f, 1f));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>
    /// Only the list entry goes; the child keeps its parent reference.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal void AddChildForClone(Transform child)
    {
        // Links directly, without SetParent's root list, scene, active state or OnParentChanged
        // steps, and the child's local pose is kept.
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        // Writes the fields directly so the subtree is marked once; the source rotation was
        // already normalized by its setter.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private protected override void ResetEngineStateAfterClone()
    {
        // A memberwise copy shares the child list; the clone builds its own tree.
        _children = new List<Transform>();
        _parent = null;
        _worldDirty = true;
    }

    /// <summary>Called after the parent changed (layout-aware subclasses recompute here).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called when a child's sibling order changed (drawing order follows it).</summary>
    protected virtual void OnHierarchyOrderChanged() { }

    protected void MarkDirty()
    {
        // Only a leaf can stop here; a node with children still passes the mark down.
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>
    /// A parent scale near zero cannot be divided out, so the world scale is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
