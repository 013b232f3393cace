using System.Numerics;

namespace Pelmora.Engine.Physics;

/// <summary>
/// A shape on an object. Triggers report overlaps through the handler interfaces; nothing here pushes anything
/// apart. The shape follows the transform's position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    internal int Id { get; private set; } = Interlocked.Increment(ref _nextId);

    /// <summary>Reports overlaps instead of being solid.</summary>
    public bool IsTrigger { get; set; }

    private Vector3 _center;
    private int _shapeVersion;
    private int _cachedShapeVersion = -1;
    private int _cachedWorldVersion = -1;
    private WorldShape _cachedShape;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape as it stands now.</summary>
    public Bounds Bounds => CurrentShape().Aabb;

    // ---- what the physics world keeps per collider ------------------------------------------------

    internal bool Registered { get; set; }

    /// <summary>World centre at the previous physics step, for the swept test; null until the first step.</summary>
    internal Vector3? PreviousCenter { get; set; }

    internal WorldShape Shape;

    internal Bounds SweptBounds;

    internal Vector3 Travel;

    internal Rigidbody? StepRigidbody;

    internal abstract WorldShape ComputeShape();

    /// <summary>
    /// The world shape, recomputed only when the transform (or a parent) moved or a size changed: the
    /// station volumes along a track stand still for the whole level.
    /// </summary>
    internal WorldShape CurrentShape()
    {
        var world = Transform.WorldVersion;
        if (world != _cachedWorldVersion || _shapeVersion != _cachedShapeVersion)
        {
            _cachedShape = ComputeShape();
            _cachedWorldVersion = world;
            _cachedShapeVersion = _shapeVersion;
        }

        return _cachedShape;
    }

    /// <summary>Subclasses call it when a size of theirs changes.</summary>
    private protected void ShapeChanged() => _shapeVersion++;

    protected override void OnEnable() => PhysicsWorld.Instance.Add(this);

    protected override void OnDisable() => PhysicsWorld.Instance.Remove(this);

    private protected override void ResetEngineStateAfterClone()
    {
        base.ResetEngineStateAfterClone();
        // A copy is a collider of its own: it must not share contact records with the original.
        Id = Interlocked.Increment(ref _nextId);
        Registered = false;
        PreviousCenter = null;
        StepRigidbody = null;
        _cachedWorldVersion = _cachedShapeVersion = -1;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
