/*
 * Tests the geometry MeshFactory builds: array sizes, index ranges, winding, extents and outward
 * normals. Shapes feeds names to the theories and Make turns each name into a fresh mesh, so a
 * failure names its shape. The last test builds its own list, because its check only suits closed
 * convex shapes centred on the origin.
 */
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "cube", "box", "sphere", "sphere3", "cylinder", "capsule", "plane", "quad", "cone", "torus" };

    private static Mesh Make(string shape) => shape switch
    {
        "cube" => MeshFactory.Cube(),
        "box" => MeshFactory.Box(new Vector3(2, 0.5f, 1)),
        "sphere" => MeshFactory.Sphere(24),
        "sphere3" => MeshFactory.Sphere(3),
        "cylinder" => MeshFactory.Cylinder(),
        "capsule" => MeshFactory.Capsule(),
        "plane" => MeshFactory.Plane(4, 4, 3),
        "quad" => MeshFactory.Quad(),
        "cone" => MeshFactory.Cone(),
        "torus" => MeshFactory.Torus(),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Meshes_are_well_formed(string shape)
    {
        var m = Make(shape);
        Assert.NotEmpty(m.Vertices);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uv.Length);
        Assert.True(m.Triangles.Length > 0 && m.Triangles.Length % 3 == 0);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.All(m.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv} outside 0..1"));
        Assert.True(m.Revision > 0, "a fresh mesh must count as changed so the backend uploads it");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_towards_their_normals_and_have_area(string shape)
    {
        var m = Make(shape);
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            // The cross product is as long as twice the triangle's area, so the limit of 1e-12 on
            // the squared length means an area of about 5e-7. Its direction follows the a, b, c
            // order, so swapping two indices flips it.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.LengthSquared() > 1e-12f, $"triangle {t / 3} is degenerate");
            // Summing the three normals judges a smooth surface by its average direction, since a
            // single vertex normal there need not match the flat face.
            var vertexNormals = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"triangle {t / 3} winds against its normals");
        }
    }

    [Theory]
    [InlineData("cube", 0.5f, 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f, 0.5f)]
    [InlineData("cone", 0.5f, 0.5f, 0.5f)]
    [InlineData("plane", 2f, 0f, 2f)]
    [InlineData("quad", 0.5f, 0.5f, 0f)]
    [InlineData("torus", 0.7f, 0.2f, 0.7f)]
    public void Shapes_are_centred_with_their_documented_size(string shape, float hx, float hy, float hz)
    {
        // The expected values are half extents: the plane is made 4 by 4, so it reaches from -2 to
        // 2 in x and z. The tolerance leaves room for round shapes whose vertices miss the exact
        // extreme.
        var (min, max) = Make(shape).Bounds;
        Assert.True(Vector3.Distance(new Vector3(hx, hy, hz), max) < 0.02f, $"max {max}");
        Assert.True(Vector3.Distance(new Vector3(-hx, -hy, -hz), min) < 0.02f, $"min {min}");
    }

    [Fact]
    public void Closed_shapes_face_outwards()
    {
        // The torus must stay out of this list: on its inner rim, at x = 0.3, the normal points to
        // the centre and the dot product is -0.3.
        foreach (var m in new[] { MeshFactory.Cube(), MeshFactory.Sphere(16), MeshFactory.Cylinder(12), MeshFactory.Capsule(12), MeshFactory.Cone(12) })
        {
            for (var i = 0; i < m.Vertices.Length; i++)
            {
                // From the centre every surface point's normal must point away (or along the surface at caps).
                Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) >= -1e-4f, $"{m.Name}: vertex {i} normal points inwards");
            }
        }
    }
}
