/*
 * Measures how far apart two world-space shapes are, and finds where a ray enters one. Separation
 * picks a routine by the pair of shape kinds; Overlaps looks only at its sign, and SweepOverlaps
 * samples it along a movement. Box routines first project points onto the box axes, so they need
 * those axes to be perpendicular and of unit length. Raycast picks a solver by kind in the same
 * way and needs a unit direction. Results depend on the arguments alone, as no state is kept
 * between calls.
 */
using System.Numerics;

namespace Pelmora.Engine.Physics;

/// <summary>
/// Shape tests. Every pair test is a "separation": at most 0 when the shapes touch, and convex in a translation
/// of either shape. Convexity is what makes the swept test a plain one-dimensional minimum search.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Each step keeps two thirds of the bracket, so 32 steps narrow it to about 2.3e-6 of its
    /// starting width.
    /// </summary>
    private const int SearchSteps = 32;
    /// <summary>
    /// Mostly compared with squared lengths, where it stands for a length of about 3e-5.
    /// </summary>
    private const float Tiny = 1e-9f;

    /// <summary>
    /// A negative result proves contact but is not a penetration depth: a sphere centred anywhere
    /// inside a box gives just minus its radius.
    /// </summary>
    public static float Separation(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Vector3.Distance(a.Center, b.Center) - a.Radius - b.Radius;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return DistancePointSegment(a.Center, b.P0, b.P1) - a.Radius - b.Radius;
            // Mixed pairs swap their arguments, so the point always goes before the segment, and
            // the point or segment before the box.
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return DistancePointSegment(b.Center, a.P0, a.P1) - a.Radius - b.Radius;
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                return DistanceSegmentSegment(a.P0, a.P1, b.P0, b.P1) - a.Radius - b.Radius;
            case (ShapeKind.Sphere, ShapeKind.Box):
                return DistancePointBox(a.Center, b) - a.Radius;
            case (ShapeKind.Box, ShapeKind.Sphere):
                return DistancePointBox(b.Center, a) - b.Radius;
            case (ShapeKind.Capsule, ShapeKind.Box):
                return DistanceSegmentBox(a.P0, a.P1, b) - a.Radius;
            case (ShapeKind.Box, ShapeKind.Capsule):
                return DistanceSegmentBox(b.P0, b.P1, a) - b.Radius;
            default:
                return BoxBoxSeparation(a, b);
        }
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b) => Separation(a, b) <= 0f;

    /// <summary>
    /// True when <paramref name="a"/>, moved back by <paramref name="travel"/> and then forward along it to where it
    /// is now, touches <paramref name="b"/> anywhere on the way.
    /// </summary>
    public static bool SweepOverlaps(in WorldShape a, Vector3 travel, in WorldShape b)
    {
        if (Separation(a, b) <= 0f) return true;
        // Without movement the path is the single pose already tested.
        if (travel.LengthSquared() < Tiny) return false;
        // The shape passed in is at the end of its movement, so the path parameter runs from 0
        // here to 1 at that pose.
        var start = a.Translated(-travel);
        if (Separation(start, b) <= 0f) return true;
        float lo = 0f, hi = 1f;
        for (var i = 0; i < SearchSteps; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            var f1 = Separation(start.Translated(travel * m1), b);
            // Only contact matters, not the exact minimum, so the first touching sample ends the
            // search.
            if (f1 <= 0f) return true;
            var f2 = Separation(start.Translated(travel * m2), b);
            if (f2 <= 0f) return true;
            // On a convex curve the minimum cannot lie beyond the higher of two samples. From 0..1
            // the samples are 1/3 and 2/3; if the first is lower, 0..2/3 remains, otherwise
            // 1/3..1.
            if (f1 < f2) hi = m2;
            else lo = m1;
        }

        return false;
    }

    public static float DistancePointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.Distance(p, ClosestOnSegment(p, a, b));

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment with almost no length counts as its first end, which also avoids dividing by
        // zero.
        if (len2 < Tiny) return a;
        // Clamping keeps the projection on the segment: for a=(0,0,0), b=(4,0,0), p=(5,1,0), 20/16
        // = 1.25 becomes 1 and the result is b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest distance between segments p1q1 and p2q2 (the clamped closest-point construction).</summary>
    public static float DistanceSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < Tiny && e < Tiny) return r.Length();
        if (a < Tiny)
        {
            // The first segment is a point, so only its projection onto the second is needed.
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // The denominator shrinks to zero as the segments become parallel; s = 0 then
                // serves as a starting point, and the steps below still fit t to it.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // t is the best match for s on the endless second line. When it falls off the
                // segment, it is pinned to that end and s is worked out again for the pinned
                // point.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }

    public static Vector3 ToBoxLocal(Vector3 p, in WorldShape box)
    {
        // Dot products with perpendicular unit axes undo the box rotation without changing
        // lengths, so distances measured locally hold in world space.
        var d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    public static float DistancePointBox(Vector3 p, in WorldShape box)
    {
        var local = ToBoxLocal(p, box);
        // The clamp gives the nearest point of the box; a point inside clamps to itself and yields
        // distance 0.
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.Distance(local, clamped);
    }

    /// <summary>The distance to a box along a segment is convex in the segment parameter, so a ternary search finds it.</summary>
    public static float DistanceSegmentBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        var la = ToBoxLocal(a, box);
        var lb = ToBoxLocal(b, box);
        // The ends are measured first because the search samples only interior points and would
        // merely approach a minimum lying at an end.
        var best = MathF.Min(LocalBoxDistance(la, box.Half), LocalBoxDistance(lb, box.Half));
        if (best <= 0f) return 0f;
        float lo = 0f, hi = 1f;
        for (var i = 0; i < SearchSteps; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            var f1 = LocalBoxDistance(Vector3.Lerp(la, lb, m1), box.Half);
            var f2 = LocalBoxDistance(Vector3.Lerp(la, lb, m2), box.Half);
            best = MathF.Min(best, MathF.Min(f1, f2));
            if (best <= 0f) return 0f;
            if (f1 < f2) hi = m2;
            else lo = m1;
        }

        return best;
    }

    /// <summary>
    /// Needs non-negative half extents, which WorldShape.Box ensures by taking absolute values.
    /// </summary>
    private static float LocalBoxDistance(Vector3 local, Vector3 half) => Vector3.Distance(local, Vector3.Clamp(local, -half, half));

    /// <summary>Largest gap over the fifteen separating axes of two boxes; positive exactly when they are apart.</summary>
    public static float BoxBoxSeparation(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        // Gaps are negative on every axis when boxes overlap, so the maximum cannot start from 0.
        var best = float.NegativeInfinity;
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        for (var i = 0; i < 3; i++)
        {
            best = MathF.Max(best, Gap(aa[i], d, a, b));
            best = MathF.Max(best, Gap(ba[i], d, a, b));
        }

        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
        {
            var n = Vector3.Cross(aa[i], ba[j]);
            var len = n.Length();
            // Parallel edges give no new axis; the face axes already cover that case.
            if (len < 1e-5f) continue;
            // The cross product is scaled to unit length because Gap gives a true distance only
            // along a unit axis.
            best = MathF.Max(best, Gap(n / len, d, a, b));
        }

        // For separated boxes this can be less than the true distance: aligned boxes with half
        // extents 0.5 and centres (2,2,0) apart give 1, while their edges are about 1.41 apart.
        return best;
    }

    /// <summary>
    /// Centre distance along n, less the reach of each box along n; below zero, the two projections
    /// overlap.
    /// </summary>
    private static float Gap(Vector3 n, Vector3 d, in WorldShape a, in WorldShape b) =>
        MathF.Abs(Vector3.Dot(d, n)) - ProjectedRadius(a, n) - ProjectedRadius(b, n);

    private static float ProjectedRadius(in WorldShape box, Vector3 n) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, n)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, n)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, n));

    // ---- rays ------------------------------------------------------------------------------------

    /// <summary>Entry distance of a ray (unit direction) into a shape; false when it misses or starts inside.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(origin, dir, s.Center, s.Radius, out distance)) return false;
                normal = Vector3.Normalize(origin + dir * distance - s.Center);
                return true;
            case ShapeKind.Box:
                return RayBox(s, origin, dir, out distance, out normal);
            default:
                if (!RayCapsule(origin, dir, s.P0, s.P1, s.Radius, out distance)) return false;
                var p = origin + dir * distance;
                var n = p - ClosestOnSegment(p, s.P0, s.P1);
                // The normal points from the capsule's core segment to the hit. With a radius near
                // zero the hit lies on the segment itself, so the normal faces back along the ray
                // instead.
                normal = n.LengthSquared() > Tiny ? Vector3.Normalize(n) : -dir;
                return true;
        }
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var oc = o - c;
        var c0 = oc.LengthSquared() - r * r;
        // A negative value means the origin is inside the sphere, which counts as a miss.
        if (c0 < 0f) return false;
        var b = Vector3.Dot(oc, d);
        var h = b * b - c0;
        if (h < 0f) return false;
        // The smaller root is the entry point. From (0,0,-5) along +z to a unit sphere at the
        // origin, b = -5, c0 = 24 and h = 1, so t = 4.
        t = -b - MathF.Sqrt(h);
        // A negative root means the sphere lies behind the origin.
        return t >= 0f;
    }

    private static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var lo = ToBoxLocal(o, box);
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = lo[i];
            var di = ld[i];
            var hi = box.Half[i];
            if (MathF.Abs(di) < Tiny)
            {
                // A ray parallel to this pair of faces either stays outside them for good or is
                // not limited by them.
                if (oi < -hi || oi > hi) return false;
                continue;
            }

            // Distances to the two faces on this axis. With half extent 1, origin -5 and direction
            // +1 they are 4 and 6, and the ray enters through the low face, whose normal is
            // negative.
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var enterSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                enterSign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = enterSign;
            }

            tMax = MathF.Min(tMax, t2);
            // The ray leaves one pair of faces before it enters another, so it misses the box.
            if (tMin > tMax) return false;
        }

        // A negative entry means the origin is inside the box or already past it.
        if (axis < 0 || tMin < 0f) return false;
        t = tMin;
        normal = (axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ) * sign;
        return true;
    }

    private static bool RayCapsule(Vector3 ro, Vector3 rd, Vector3 pa, Vector3 pb, float r, out float t)
    {
        t = 0f;
        // This check must come first: a ray starting within the side part could otherwise report
        // entering one of the end spheres.
        if (DistancePointSegment(ro, pa, pb) < r) return false;
        // The capsule is the union of two end spheres and a cylinder, so from outside its entry is
        // the earliest of theirs.
        var best = float.PositiveInfinity;
        if (RaySphere(ro, rd, pa, r, out var ta)) best = MathF.Min(best, ta);
        if (RaySphere(ro, rd, pb, r, out var tb)) best = MathF.Min(best, tb);
        var ba = pb - pa;
        var baba = ba.LengthSquared();
        if (baba > Tiny)
        {
            var oa = ro - pa;
            var bard = Vector3.Dot(ba, rd);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(rd, oa);
            var oaoa = oa.LengthSquared();
            var a = baba - bard * bard;
            var b = baba * rdoa - baoa * bard;
            var c = baba * oaoa - baoa * baoa - r * r * baba;
            var h = b * b - a * c;
            // a nears zero when the ray runs along the capsule's axis; only the end spheres can
            // then be entered first.
            if (a > Tiny && h >= 0f)
            {
                var tc = (-b - MathF.Sqrt(h)) / a;
                // y is the hit's position along the segment, scaled so that 0 is pa and baba is
                // pb. Hits outside that range lie on the endless cylinder and are left to the end
                // spheres.
                var y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = MathF.Min(best, tc);
            }
        }

        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }
}
