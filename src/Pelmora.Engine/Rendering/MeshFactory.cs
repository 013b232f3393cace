using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// Procedural primitives with normals and UVs, centred on the origin. Triangles wind clockwise when seen
/// from the outside (the left-handed convention of the world), so Cross(b - a, c - a) points outwards.
/// UV v runs from 0 at the top of a face to 1 at the bottom, as texture rows do.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size (1 × 1 × 1 by default) with its own UV square on each face.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Cube");
        var h = size / 2f;
        // Each face: outward normal, the face's right and up directions as seen from outside.
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        return b.Build();
    }

    /// <summary>A UV sphere of the given radius; <paramref name="segments"/> around, half as many rings.</summary>
    public static Mesh Sphere(int segments = 24, float radius = 0.5f)
    {
        segments = System.Math.Max(3, segments);
        var rings = System.Math.Max(2, segments / 2);
        var b = new Builder("Sphere");
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var phi = v * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(u, v));
            }
        }

        Grid(b, 0, segments, rings, flip: false);
        return b.Build();
    }

    /// <summary>An upright cylinder (height along Y) with capped ends.</summary>
    public static Mesh Cylinder(int segments = 24, float radius = 0.5f, float height = 2f)
    {
        segments = System.Math.Max(3, segments);
        var b = new Builder("Cylinder");
        var half = height / 2f;
        var start = b.Count;
        for (var row = 0; row <= 1; row++)
        {
            var y = row == 0 ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(new Vector3(n.X * radius, y, n.Z * radius), n, new Vector2(u, row));
            }
        }

        Grid(b, start, segments, 1, flip: false);
        Cap(b, segments, radius, half, up: true);
        Cap(b, segments, radius, -half, up: false);
        return b.Build();
    }

    /// <summary>An upright capsule: total <paramref name="height"/> including the two hemispheres.</summary>
    public static Mesh Capsule(int segments = 24, float radius = 0.5f, float height = 2f)
    {
        segments = System.Math.Max(3, segments);
        var capRings = System.Math.Max(2, segments / 4);
        var half = System.Math.Max(0f, height / 2f - radius);
        var b = new Builder("Capsule");
        var rows = 0;
        // Rings from the top pole to the bottom pole; the two equator rings repeat so the straight part has its own row.
        for (var hemi = 0; hemi < 2; hemi++)
        {
            for (var r = 0; r <= capRings; r++)
            {
                var phi = (hemi == 0 ? (float)r / capRings : 1f + (float)r / capRings) * MathF.PI / 2f;
                var offset = hemi == 0 ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var u = (float)s / segments;
                    var theta = u * MathF.Tau;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, offset, 0);
                    var v = height > 0 ? 0.5f - p.Y / height : 0.5f;
                    b.Add(p, n, new Vector2(u, v));
                }

                rows++;
            }
        }

        Grid(b, 0, segments, rows - 1, flip: false);
        return b.Build();
    }

    /// <summary>A flat ground square on XZ facing up, <paramref name="subdivisions"/> quads per side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        subdivisions = System.Math.Max(1, subdivisions);
        var b = new Builder("Plane");
        for (var r = 0; r <= subdivisions; r++)
        {
            var v = (float)r / subdivisions;
            for (var c = 0; c <= subdivisions; c++)
            {
                var u = (float)c / subdivisions;
                // Row 0 is the far edge (+Z) so the texture reads upright from a camera looking forward.
                b.Add(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        Grid(b, 0, subdivisions, subdivisions, flip: false);
        return b.Build();
    }

    /// <summary>An upright quad on XY facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder("Quad");
        var hw = width / 2f;
        var hh = height / 2f;
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-hw, hh, 0), n, new Vector2(0, 0));
        b.Add(new Vector3(hw, hh, 0), n, new Vector2(1, 0));
        b.Add(new Vector3(-hw, -hh, 0), n, new Vector2(0, 1));
        b.Add(new Vector3(hw, -hh, 0), n, new Vector2(1, 1));
        b.Tri(0, 1, 2);
        b.Tri(2, 1, 3);
        return b.Build();
    }

    /// <summary>A cone standing on its base (apex up, centred on half its height).</summary>
    public static Mesh Cone(int segments = 24, float radius = 0.5f, float height = 1f)
    {
        segments = System.Math.Max(3, segments);
        var b = new Builder("Cone");
        var half = height / 2f;
        var slope = height > 0 ? radius / height : 0f;
        for (var s = 0; s < segments; s++)
        {
            // One apex vertex per side keeps the shading smooth around the cone without a pinched normal.
            var u0 = (float)s / segments;
            var u1 = (float)(s + 1) / segments;
            var um = (u0 + u1) / 2f;
            var a0 = u0 * MathF.Tau;
            var a1 = u1 * MathF.Tau;
            var am = um * MathF.Tau;
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), slope, MathF.Sin(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), slope, MathF.Sin(a1)));
            var nm = Vector3.Normalize(new Vector3(MathF.Cos(am), slope, MathF.Sin(am)));
            var i = b.Count;
            b.Add(new Vector3(0, half, 0), nm, new Vector2(um, 0));
            b.Add(new Vector3(MathF.Cos(a0) * radius, -half, MathF.Sin(a0) * radius), n0, new Vector2(u0, 1));
            b.Add(new Vector3(MathF.Cos(a1) * radius, -half, MathF.Sin(a1) * radius), n1, new Vector2(u1, 1));
            b.Tri(i, i + 2, i + 1);
        }

        Cap(b, segments, radius, -half, up: false);
        return b.Build();
    }

    /// <summary>A ring lying on XZ: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> its thickness.</summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.2f, int radialSegments = 32, int tubularSegments = 16)
    {
        radialSegments = System.Math.Max(3, radialSegments);
        tubularSegments = System.Math.Max(3, tubularSegments);
        var b = new Builder("Torus");
        for (var t = 0; t <= tubularSegments; t++)
        {
            var v = (float)t / tubularSegments;
            var phi = v * MathF.Tau;
            for (var s = 0; s <= radialSegments; s++)
            {
                var u = (float)s / radialSegments;
                var theta = u * MathF.Tau;
                var ring = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = ring * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.Add(ring * radius + n * tube, n, new Vector2(u, v));
            }
        }

        Grid(b, 0, radialSegments, tubularSegments, flip: true);
        return b.Build();
    }

    private static void Face(Builder b, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        var centre = normal * half;
        var r = right * half;
        var u = up * half;
        var i = b.Count;
        b.Add(centre - r + u, normal, new Vector2(0, 0));
        b.Add(centre + r + u, normal, new Vector2(1, 0));
        b.Add(centre - r - u, normal, new Vector2(0, 1));
        b.Add(centre + r - u, normal, new Vector2(1, 1));
        b.Tri(i, i + 1, i + 2);
        b.Tri(i + 2, i + 1, i + 3);
    }

    /// <summary>Disc closing a cylinder or cone end at height <paramref name="y"/>.</summary>
    private static void Cap(Builder b, int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Count;
        b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var a = (float)s / segments * MathF.Tau;
            var x = MathF.Cos(a);
            var z = MathF.Sin(a);
            b.Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }

        for (var s = 0; s < segments; s++)
        {
            if (up) b.Tri(centre, centre + 2 + s, centre + 1 + s);
            else b.Tri(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    /// <summary>Quads between consecutive rows of <paramref name="columns"/> + 1 vertices.</summary>
    private static void Grid(Builder b, int start, int columns, int rows, bool flip)
    {
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = start + r * stride + c;
                var bb = a + 1;
                var d = a + stride;
                var e = d + 1;
                if (flip)
                {
                    b.Tri(a, d, bb);
                    b.Tri(bb, d, e);
                }
                else
                {
                    b.Tri(a, bb, d);
                    b.Tri(d, bb, e);
                }
            }
        }

        b.DropDegenerate();
    }

    private sealed class Builder
    {
        private readonly string _name;
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public Builder(string name) => _name = name;

        public int Count => _vertices.Count;

        public void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
            _uv.Add(uv);
        }

        public void Tri(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>Pole rows collapse to a point; their zero-area triangles are removed.</summary>
        public void DropDegenerate()
        {
            for (var i = _triangles.Count - 3; i >= 0; i -= 3)
            {
                var a = _vertices[_triangles[i]];
                var b = _vertices[_triangles[i + 1]];
                var c = _vertices[_triangles[i + 2]];
                if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) _triangles.RemoveRange(i, 3);
            }
        }

        public Mesh Build()
        {
            var m = new Mesh
            {
                Name = _name,
                Vertices = _vertices.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _uv.ToArray(),
                Triangles = _triangles.ToArray(),
            };
            m.MarkChanged();
            return m;
        }
    }
}
