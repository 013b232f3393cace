/*
 * Builds triangle meshes in memory and turns them into OBJ text. Shape methods append to four
 * shared lists and return the same builder, so calls chain and several shapes merge into one mesh.
 * Curved shapes hand a point function to Surface, which samples it on a grid; Disc, Box and
 * Extrude place vertices directly through Add. Triangles refer to vertices by list position, so
 * grids and fans note Pos.Count before adding their own. ToObj comes last and writes whatever has
 * been gathered.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Pelmora.Content;

/// <summary>Triangle mesh with per-vertex normal and UV, built from a few parametric shapes and written as OBJ.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Pos, Nrm and Uv run in parallel: entry i of the three lists describes one vertex. ToObj
    /// relies on this by writing one index for all three, so code that appends to one must append
    /// to the others.
    /// </summary>
    public readonly List<Vector3> Pos = new();
    public readonly List<Vector3> Nrm = new();
    public readonly List<Vector2> Uv = new();
    /// <summary>
    /// Zero-based vertex indices, three per triangle, counter-clockwise seen from the side the face
    /// points to. ToObj reads them in steps of three.
    /// </summary>
    public readonly List<int> Tri = new();

    private int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        // Normalising a zero vector would give NaN, so a normal with squared length of 1e-12 or
        // less is replaced by the up direction.
        Pos.Add(p); Nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY); Uv.Add(uv);
        return Pos.Count - 1;
    }

    /// <summary>A parametric surface: f(u, v) gives the point; normals come from the partial derivatives.</summary>
    public MeshBuilder Surface(int nu, int nv, Func<float, float, Vector3> f, Func<float, float, Vector2>? uvf = null, bool flip = false)
    {
        var start = Pos.Count;
        const float e = 1e-3f;
        for (var j = 0; j <= nv; j++)
            for (var i = 0; i <= nu; i++)
            {
                float u = (float)i / nu, v = (float)j / nv;
                var p = f(u, v);
                // Sampling is clamped to 0..1, so f is never asked for a point outside its range;
                // at an edge the difference becomes one-sided. At u = 0 it spans 0 to 0.001.
                var du = f(Math.Min(u + e, 1), v) - f(Math.Max(u - e, 0), v);
                var dv = f(u, Math.Min(v + e, 1)) - f(u, Math.Max(v - e, 0));
                var n = Vector3.Cross(du, dv);
                // On a pole a whole row shares one point, so du vanishes and the cross product
                // with it. The retry measures du 0.02 away in v, on the side toward the middle.
                if (n.LengthSquared() < 1e-14f)
                {
                    // at a pole: take the direction from the shape's centre line
                    var q = f(u, v < 0.5f ? v + 0.02f : v - 0.02f);
                    n = Vector3.Cross(f(Math.Min(u + 0.05f, 1), v < 0.5f ? v + 0.02f : v - 0.02f) - q, dv);
                    if (n.LengthSquared() < 1e-14f) n = p - f(0.5f, 0.5f);
                }
                if (flip) n = -n;
                Add(p, n, uvf?.Invoke(u, v) ?? new Vector2(u, v));
            }
        for (var j = 0; j < nv; j++)
            for (var i = 0; i < nu; i++)
            {
                // A row holds nu + 1 vertices, since on a closed shape the last column repeats the
                // first with its own UV. With nu = 2 and start = 0, cell (1, 1) has corners 4, 5,
                // 7 and 8.
                int a = start + j * (nu + 1) + i, b = a + 1, c = a + nu + 1, d = c + 1;
                // Winding has to turn together with the normal negated above, or the face and its
                // shading would point opposite ways.
                if (!flip) { Tri.AddRange(new[] { a, b, d, a, d, c }); }
                else { Tri.AddRange(new[] { a, d, b, a, c, d }); }
            }
        return this;
    }

    /// <summary>Ellipsoid; theta runs around Y, phi from the top (0) to the bottom (pi), each limited to a range.</summary>
    public MeshBuilder Ellipsoid(Vector3 c, Vector3 r, int seg = 24, int rings = 16, float phi0 = 0, float phi1 = MathF.PI, float th0 = 0, float th1 = MathF.PI * 2)
        => Surface(seg, rings, (u, v) =>
        {
            // Theta 0 points to +Z and a quarter turn to +X. Since v runs downward, du x dv points
            // inward, which is why this shape asks for the flip.
            var th = th0 + (th1 - th0) * u;
            var ph = phi0 + (phi1 - phi0) * v;
            return c + new Vector3(r.X * MathF.Sin(ph) * MathF.Sin(th), r.Y * MathF.Cos(ph), r.Z * MathF.Sin(ph) * MathF.Cos(th));
        }, flip: true);

    public MeshBuilder Sphere(Vector3 c, float r, int seg = 20, int rings = 14) => Ellipsoid(c, new Vector3(r), seg, rings);

    /// <summary>Surface of revolution about Y through the profile points (radius, height), bottom to top, with caps.</summary>
    public MeshBuilder Lathe(Vector3 c, IReadOnlyList<Vector2> profile, int seg = 24, bool caps = true)
    {
        // One grid row per profile point, so the profile needs at least two points. Listing it top
        // to bottom reverses the winding, which turns the wall toward the axis.
        var n = profile.Count - 1;
        Surface(seg, n, (u, v) =>
        {
            // v * n can land just beside a whole number, and truncating would then pick the wrong
            // point. Rounding recovers it: with four points n is 3, and v = 1/3 gives index 1.
            var idx = Math.Min((int)MathF.Round(v * n), n);
            var pr = profile[idx];
            var th = u * MathF.PI * 2;
            return c + new Vector3(pr.X * MathF.Sin(th), pr.Y, pr.X * MathF.Cos(th));
        });
        if (caps)
        {
            Disc(c + new Vector3(0, profile[0].Y, 0), profile[0].X, seg, down: true);
            Disc(c + new Vector3(0, profile[^1].Y, 0), profile[^1].X, seg, down: false);
        }
        return this;
    }

    public MeshBuilder Disc(Vector3 c, float r, int seg, bool down)
    {
        // A profile that ends in a point needs no cap, so a radius near zero adds nothing.
        if (r <= 1e-4f) return this;
        var n = down ? -Vector3.UnitY : Vector3.UnitY;
        var center = Add(c, n, new Vector2(0.5f, 0.5f));
        var first = Pos.Count;
        for (var i = 0; i <= seg; i++)
        {
            var th = i * MathF.PI * 2 / seg;
            Add(c + new Vector3(r * MathF.Sin(th), 0, r * MathF.Cos(th)), n, new Vector2(0.5f + 0.5f * MathF.Sin(th), 0.5f + 0.5f * MathF.Cos(th)));
        }
        for (var i = 0; i < seg; i++)
        {
            if (down) Tri.AddRange(new[] { center, first + i + 1, first + i });
            else Tri.AddRange(new[] { center, first + i, first + i + 1 });
        }
        return this;
    }

    /// <summary>
    /// The given point is the centre of the base, not of the body; the shape grows from there by h
    /// along +Y and is capped at both ends.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 bottom, float r, float h, int seg = 20) =>
        Lathe(bottom, new[] { new Vector2(r, 0), new Vector2(r, h) }, seg);

    public MeshBuilder Cone(Vector3 bottom, float r0, float r1, float h, int seg = 20) =>
        Lathe(bottom, new[] { new Vector2(r0, 0), new Vector2(r1, h) }, seg);

    /// <summary>Capsule between two points.</summary>
    public MeshBuilder Capsule(Vector3 a, Vector3 b, float r, int seg = 16)
    {
        // The two points must differ, since a zero length would divide by zero. They are the
        // centres of the round ends, so the whole capsule is len + 2r long.
        var axis = b - a;
        var len = axis.Length();
        var dir = axis / len;
        var basis = Basis(dir);
        return Surface(seg, 16, (u, v) =>
        {
            // v: 0..0.3 bottom hemisphere, 0.3..0.7 body, 0.7..1 top hemisphere
            float ph, y;
            // The pieces meet without a gap: at v = 0.3 both formulas give ph = pi/2 and y = 0, at
            // v = 0.7 both give y = len.
            if (v < 0.3f) { ph = MathF.PI - v / 0.3f * MathF.PI / 2; y = 0; }
            else if (v > 0.7f) { ph = MathF.PI / 2 - (v - 0.7f) / 0.3f * MathF.PI / 2; y = len; }
            else { ph = MathF.PI / 2; y = (v - 0.3f) / 0.4f * len; }
            var th = u * MathF.PI * 2;
            var local = new Vector3(r * MathF.Sin(ph) * MathF.Sin(th), y + r * MathF.Cos(ph), r * MathF.Sin(ph) * MathF.Cos(th));
            return a + basis.x * local.X + basis.y * local.Y + basis.z * local.Z;
        });
    }

    /// <summary>Tapered tube along a polyline (hair strands, braids, arches).</summary>
    public MeshBuilder Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, int seg = 12, int steps = 24)
    {
        Vector3 At(float t)
        {
            // Picks the path segment and the position k within it. With four points, t = 0.5 gives
            // f = 1.5, so i = 1 and k = 0.5; at t = 1 the cap on i keeps p2 on the last point. At
            // least two points are required.
            var f = t * (path.Count - 1);
            var i = Math.Min((int)f, path.Count - 2);
            var k = f - i;
            // Catmull-Rom through the control points for smooth locks
            var p0 = path[Math.Max(i - 1, 0)]; var p1 = path[i]; var p2 = path[i + 1]; var p3 = path[Math.Min(i + 2, path.Count - 1)];
            return 0.5f * (2 * p1 + (-p0 + p2) * k + (2 * p0 - 5 * p1 + 4 * p2 - p3) * k * k + (-p0 + 3 * p1 - 3 * p2 + p3) * k * k * k);
        }
        // The ends stay open, so callers taper the radius or bury the ends in another shape.
        return Surface(seg, steps, (u, v) =>
        {
            var p = At(v);
            var tan = At(Math.Min(v + 0.01f, 1)) - At(Math.Max(v - 0.01f, 0));
            var (x, _, z) = Basis(Vector3.Normalize(tan));
            var th = u * MathF.PI * 2;
            return p + (x * MathF.Cos(th) + z * MathF.Sin(th)) * radius(v);
        }, flip: true);
    }

    /// <summary>
    /// The ring lies in the XY plane around Z and starts at +X, so an arc of pi gives the upper
    /// half. The rotation turns it about its own centre before c is added.
    /// </summary>
    public MeshBuilder Torus(Vector3 c, float R, float r, int seg = 28, int tubeSeg = 12, float arc = MathF.PI * 2, Quaternion? rot = null)
    {
        var q = rot ?? Quaternion.Identity;
        return Surface(seg, tubeSeg, (u, v) =>
        {
            var a = u * arc;
            var b = v * MathF.PI * 2;
            var p = new Vector3((R + r * MathF.Cos(b)) * MathF.Cos(a), (R + r * MathF.Cos(b)) * MathF.Sin(a), r * MathF.Sin(b));
            return c + Vector3.Transform(p, q);
        });
    }

    /// <summary>Axis-aligned box with rounded look from separate faces (flat normals).</summary>
    public MeshBuilder Box(Vector3 c, Vector3 size)
    {
        var h = size / 2;
        // Winding is right only if u x v equals n, which the six calls below respect. Corners are
        // not shared between faces, because each needs its own flat normal.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // The dot product picks the half extent along the axis: for size (2, 4, 6) and n = +Y
            // it gives 2.
            var o = c + n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u)); var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            var i0 = Add(o - du - dv, n, new Vector2(0, 0)); var i1 = Add(o + du - dv, n, new Vector2(1, 0));
            var i2 = Add(o + du + dv, n, new Vector2(1, 1)); var i3 = Add(o - du + dv, n, new Vector2(0, 1));
            Tri.AddRange(new[] { i0, i1, i2, i0, i2, i3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY); Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ); Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY); Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return this;
    }

    /// <summary>A flat outline (counter-clockwise in XY) extruded along Z, centred on c.</summary>
    public MeshBuilder Extrude(Vector3 c, IReadOnlyList<Vector2> outline, float depth)
    {
        var n = outline.Count;
        var hz = depth / 2;
        foreach (var (z, nz) in new[] { (hz, 1f), (-hz, -1f) })
        {
            // Each cap is a fan around c, so the outline must be visible as a whole from its
            // origin; hearts and stars are.
            var center = Add(c + new Vector3(0, 0, z), new Vector3(0, 0, nz), new Vector2(0.5f, 0.5f));
            var first = Pos.Count;
            foreach (var p in outline) Add(c + new Vector3(p.X, p.Y, z), new Vector3(0, 0, nz), new Vector2(0.5f + p.X, 0.5f + p.Y));
            for (var i = 0; i < n; i++)
            {
                var a = first + i; var b = first + (i + 1) % n;
                if (nz > 0) Tri.AddRange(new[] { center, a, b }); else Tri.AddRange(new[] { center, b, a });
            }
        }
        for (var i = 0; i < n; i++)
        {
            var p = outline[i]; var q = outline[(i + 1) % n];
            var edge = q - p;
            // Turning a counter-clockwise edge by -90 degrees points it outward: edge (1, 0) gives
            // (0, -1). Two equal neighbouring points would give a zero edge and NaN.
            var nn = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            var a = Add(c + new Vector3(p.X, p.Y, hz), nn, new Vector2(0, 1)); var b = Add(c + new Vector3(q.X, q.Y, hz), nn, new Vector2(1, 1));
            var d = Add(c + new Vector3(q.X, q.Y, -hz), nn, new Vector2(1, 0)); var e = Add(c + new Vector3(p.X, p.Y, -hz), nn, new Vector2(0, 0));
            Tri.AddRange(new[] { a, e, d, a, d, b });
        }
        return this;
    }

    public static List<Vector2> HeartOutline(float size, int n = 40)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var t = i * MathF.PI * 2 / n;
            // The minus sign makes the outline run from the top notch to the left,
            // counter-clockwise as Extrude expects. x spans -16..16, so size is the full width.
            var x = -16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts.Add(new Vector2(x, y) * (size / 32f));
        }
        return pts;
    }

    public static List<Vector2> StarOutline(float outer, float inner, int points = 5)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            // Even steps are tips and odd ones notches, starting with a tip at the top; five
            // points give ten vertices.
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2 + i * MathF.PI / points;
            pts.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>
    /// Passing an earlier Pos.Count as from moves just the shapes added since then. Normals use the
    /// same matrix, which suits rotation, translation and uniform scale.
    /// </summary>
    public MeshBuilder Transform(Matrix4x4 m, int from = 0)
    {
        for (var i = from; i < Pos.Count; i++)
        {
            Pos[i] = Vector3.Transform(Pos[i], m);
            Nrm[i] = Vector3.Normalize(Vector3.TransformNormal(Nrm[i], m));
        }
        return this;
    }

    private static (Vector3 x, Vector3 y, Vector3 z) Basis(Vector3 dir)
    {
        // Crossing with a nearly parallel vector would collapse to zero, so steep directions take
        // X as reference instead of Y. dir must have unit length.
        var up = MathF.Abs(dir.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(up, dir));
        var z = Vector3.Cross(x, dir);
        return (x, dir, z);
    }

    public byte[] ToObj(string name)
    {
        var sb = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        sb.Append("# ").Append(name).Append('\n');
        sb.Append("o ").Append(name).Append('\n');
        foreach (var p in Pos) sb.Append("v ").Append(F(p.X)).Append(' ').Append(F(p.Y)).Append(' ').Append(F(p.Z)).Append('\n');
        foreach (var t in Uv) sb.Append("vt ").Append(F(t.X)).Append(' ').Append(F(t.Y)).Append('\n');
        foreach (var n in Nrm) sb.Append("vn ").Append(F(n.X)).Append(' ').Append(F(n.Y)).Append(' ').Append(F(n.Z)).Append('\n');
        for (var i = 0; i < Tri.Count; i += 3)
        {
            sb.Append('f');
            for (var k = 0; k < 3; k++)
            {
                // OBJ counts from 1, the lists from 0.
                var idx = (Tri[i + k] + 1).ToString(ci);
                sb.Append(' ').Append(idx).Append('/').Append(idx).Append('/').Append(idx);
            }
            sb.Append('\n');
        }
        return Encoding.ASCII.GetBytes(sb.ToString());

        static string F(float v)
        {
            var r = MathF.Round(v, 4);
            if (r == 0) r = 0; // no "-0"
            return r.ToString("0.####", CultureInfo.InvariantCulture);
        }
    }
}
