/*
 * Answers ray and overlap queries against the colliders registered in PhysicsWorld, and holds the
 * gravity and layer settings. Each query walks Candidates, which filters by active state, trigger
 * setting and layer mask, then resolves each collider with ComputeShape at that moment and lets
 * Geometry decide. The layer matrix plays no part in queries; PhysicsWorld reads it through
 * LayersCollide when it pairs colliders, and Rigidbody reads Gravity as it integrates. These
 * settings are static and keep their values until ResetSettings, which PhysicsWorld.Reset calls.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Physics;

/// <summary>Scene queries and world settings: rays, overlaps, gravity and the layer collision matrix.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>
    /// Must stay above _gravity: static initialisers run in textual order, and _gravity would
    /// otherwise start at zero.
    /// </summary>
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// One row per layer; bit b of row a is set when the two layers collide.
    /// </summary>
    private static readonly int[] LayerMatrix = NewMatrix();
    private static Vector3 _gravity = DefaultGravity;
    private static bool _queriesHitTriggers = true;

    public static Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Whether rays and overlap queries see trigger volumes (they do unless switched off).</summary>
    public static bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set => _queriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Only the low five bits count, so layer 33 is treated as layer 1.
        int a = layer1 & 31, b = layer2 & 31;
        if (ignore)
        {
            // Both rows change together to keep the matrix symmetric, so LayersCollide gives the
            // same answer for either argument order.
            LayerMatrix[a] &= ~(1 << b);
            LayerMatrix[b] &= ~(1 << a);
        }
        else
        {
            LayerMatrix[a] |= 1 << b;
            LayerMatrix[b] |= 1 << a;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    internal static bool LayersCollide(int layer1, int layer2) => (LayerMatrix[layer1 & 31] & (1 << (layer2 & 31))) != 0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>; a ray that starts inside a shape does not hit it.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        // NaN is refused explicitly because comparisons with it are false, so the distance limit
        // would never reject a hit.
        if (direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var dir = Vector3.Normalize(direction);
        var found = false;
        // Starts as the range limit and shrinks with each hit, so farther colliders drop out.
        var best = maxDistance;
        foreach (var c in Candidates(layerMask))
        {
            // An equal distance passes this test, so on a tie the later collider replaces the
            // earlier one.
            if (!Geometry.Raycast(c.ComputeShape(), origin, dir, out var distance, out var normal) || distance > best) continue;
            best = distance;
            hit = new RaycastHit(c, origin + dir * distance, normal, distance);
            found = true;
        }

        return found;
    }

    /// <summary>Every collider the ray enters within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        if (ray.Direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f) return hits.ToArray();
        var dir = Vector3.Normalize(ray.Direction);
        foreach (var c in Candidates(layerMask))
        {
            if (Geometry.Raycast(c.ComputeShape(), ray.Origin, dir, out var distance, out var normal) && distance <= maxDistance)
                hits.Add(new RaycastHit(c, ray.Origin + dir * distance, normal, distance));
        }

        // List.Sort is not stable, so hits at equal distances come in no guaranteed order.
        hits.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        return hits.ToArray();
    }

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        Overlap(WorldShape.Sphere(position, radius), layerMask);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers) =>
        Overlap(WorldShape.Box(center, orientation, halfExtents), layerMask);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    internal static void ResetSettings()
    {
        _gravity = DefaultGravity;
        _queriesHitTriggers = true;
        Array.Fill(LayerMatrix, ~0);
    }

    private static Collider[] Overlap(WorldShape probe, int layerMask)
    {
        var list = new List<Collider>();
        var box = probe.Aabb;
        foreach (var c in Candidates(layerMask))
        {
            var shape = c.ComputeShape();
            // The bounding boxes rule out distant colliders before the costlier exact test.
            if (shape.Aabb.Intersects(box) && Geometry.Overlaps(probe, shape)) list.Add(c);
        }

        return list.ToArray();
    }

    private static IEnumerable<Collider> Candidates(int layerMask)
    {
        // Snapshot: a query made from a handler must not trip over colliders enabled meanwhile.
        foreach (var c in PhysicsWorld.Instance.Colliders.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsTrigger && !_queriesHitTriggers) continue;
            // Bit n of the mask admits layer n: a mask of 5 lets through layers 0 and 2.
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            yield return c;
        }
    }

    private static int[] NewMatrix()
    {
        var m = new int[32];
        // With every bit set, all layer pairs collide until told otherwise.
        Array.Fill(m, ~0);
        return m;
    }
}
