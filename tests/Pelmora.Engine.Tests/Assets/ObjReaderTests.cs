/*
 * Checks ObjReader.Read on small OBJ texts: triangulation, shared vertices, flipped v, computed
 * normals and line-numbered errors. Each test parses its own string, so nothing is shared.
 */
using System.Numerics;
using Pelmora.Engine.Assets;

namespace Pelmora.Engine.Tests.AssetCatalog;

public sealed class ObjReaderTests
{
    [Fact]
    public void Quad_with_negative_indices_becomes_two_triangles_with_v_flipped()
    {
        // Negative indices count back from the latest entry, so -4 is the first of four positions
        // and -1 the fourth.
        const string obj = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 0\nvt 1 1\nvt 0 1\nvn 0 0 1\nf -4/-4/-1 -3/-3/-1 -2/-2/-1 -1/-1/-1\n";
        var mesh = ObjReader.Read(obj);

        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Vertices[2]);
        // Corner 2 has vt 1 1, so v becomes 1 - 1 = 0; corner 0 has vt 0 0 and gets v = 1.
        Assert.Equal(new Vector2(1, 0), mesh.Uv[2]);
        Assert.Equal(new Vector2(0, 1), mesh.Uv[0]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void Shared_corners_are_one_vertex_and_missing_normals_are_computed()
    {
        // The faces have six corners but use positions 2 and 3 twice, hence four vertices and six
        // indices.
        var mesh = ObjReader.Read("v 0 0 0\nv 1 0 0\nv 0 1 0\nv 1 1 0\nf 1 2 3\nf 2 4 3\n");

        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Z, 3));
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 0\n")]
    [InlineData("v 0 0 x\n")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n")]
    public void Bad_indices_and_numbers_are_reported_with_their_line(string obj)
    {
        var e = Assert.Throws<FormatException>(() => ObjReader.Read(obj));
        Assert.StartsWith("line ", e.Message);
    }
}
