/*
 * Converts OBJ text to an indexed Mesh in one pass over the lines. Read collects positions,
 * texture coordinates and normals in file order; a face line resolves its corners through
 * ParseCorner and Index, reuses or adds output vertices, and appends triangles. Because indices
 * are checked against what has been read so far, data must come before the faces using it.
 * Malformed numbers and indices throw a FormatException with the line number.
 */
using System.Globalization;
using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Assets;

/// <summary>
/// Reads the small OBJ subset the content tool writes: v, vt, vn and f (triangles or quads, 1-based or
/// negative indices). Every distinct v/vt/vn triple becomes one vertex. OBJ texture rows run bottom-up;
/// our textures are top row first, so V is flipped here once.
/// </summary>
public static class ObjReader
{
    public static Mesh Read(string text, string name = "")
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var outPos = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outNormal = new List<Vector3>();
        var triangles = new List<int>();
        // Maps a resolved triple to its output vertex. Corners sharing a position but not a
        // texture coordinate or normal stay separate vertices, since a Mesh has one of each per
        // vertex.
        var seen = new Dictionary<(int, int, int), int>();
        var anyNormal = false;
        var lineNo = 0;

        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Other keywords match no case and are skipped, so groups and material lines do no
            // harm.
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(F(parts, 1, lineNo), F(parts, 2, lineNo), F(parts, 3, lineNo)));
                    break;
                case "vt":
                    uvs.Add(new Vector2(F(parts, 1, lineNo), parts.Length > 2 ? F(parts, 2, lineNo) : 0f));
                    break;
                case "vn":
                    normals.Add(new Vector3(F(parts, 1, lineNo), F(parts, 2, lineNo), F(parts, 3, lineNo)));
                    break;
                case "f":
                {
                    if (parts.Length < 4) throw new FormatException($"line {lineNo}: a face needs at least three corners");
                    var corners = new int[parts.Length - 1];
                    for (var i = 1; i < parts.Length; i++)
                    {
                        var (pi, ti, ni) = ParseCorner(parts[i], positions.Count, uvs.Count, normals.Count, lineNo);
                        // Indices are resolved before this lookup, so with 8 positions "8" and
                        // "-1" find the same vertex.
                        if (!seen.TryGetValue((pi, ti, ni), out var index))
                        {
                            index = outPos.Count;
                            seen[(pi, ti, ni)] = index;
                            outPos.Add(positions[pi]);
                            var uv = ti >= 0 ? uvs[ti] : Vector2.Zero;
                            // A V of 0.25 becomes 0.75; a corner without a texture coordinate ends
                            // up at (0, 1).
                            outUv.Add(new Vector2(uv.X, 1f - uv.Y));
                            outNormal.Add(ni >= 0 ? normals[ni] : Vector3.Zero);
                            anyNormal |= ni >= 0;
                        }

                        corners[i - 1] = index;
                    }

                    // A fan covers triangles and quads (and convex polygons beyond them).
                    for (var i = 1; i + 1 < corners.Length; i++)
                    {
                        triangles.Add(corners[0]);
                        triangles.Add(corners[i]);
                        triangles.Add(corners[i + 1]);
                    }

                    break;
                }
            }
        }

        var mesh = new Mesh
        {
            Name = name,
            Vertices = outPos.ToArray(),
            Uv = outUv.ToArray(),
            Normals = outNormal.ToArray(),
            Triangles = triangles.ToArray(),
        };
        // Normals are computed when no corner named one. If some did, theirs are kept and the
        // remaining corners stay at zero.
        if (!anyNormal && mesh.Vertices.Length > 0) mesh.RecalculateNormals();
        else mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Texture coordinate and normal are optional and come back as -1 when left out: "5//2" gives
    /// (4, -1, 1).
    /// </summary>
    private static (int, int, int) ParseCorner(string corner, int nv, int nt, int nn, int lineNo)
    {
        var bits = corner.Split('/');
        var p = Index(bits[0], nv, lineNo, "vertex");
        var t = bits.Length > 1 && bits[1].Length > 0 ? Index(bits[1], nt, lineNo, "texture coordinate") : -1;
        var n = bits.Length > 2 && bits[2].Length > 0 ? Index(bits[2], nn, lineNo, "normal") : -1;
        return (p, t, n);
    }

    private static int Index(string s, int count, int lineNo, string what)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i == 0)
            throw new FormatException($"line {lineNo}: '{s}' is not a {what} index");
        // Positive indices count from 1 and negative ones back from the latest entry: with 8
        // entries, 1 gives 0 and -1 gives 7.
        var zeroBased = i > 0 ? i - 1 : count + i;
        if (zeroBased < 0 || zeroBased >= count) throw new FormatException($"line {lineNo}: {what} index {i} is out of range (have {count})");
        return zeroBased;
    }

    private static float F(string[] parts, int i, int lineNo)
    {
        // The invariant culture keeps "0.5" readable on machines whose decimal sign is a comma; a
        // missing field fails like a bad one.
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"line {lineNo}: expected a number");
        return v;
    }
}
