/*
 * Keeps mesh data in arrays indexed by vertex, with Triangles naming three vertices per face.
 * Edits go unnoticed until MarkChanged raises Revision; RecalculateNormals replaces Normals and
 * does that itself. Dispose only flags the mesh and tells subscribers, leaving arrays and
 * NativeHandle in place.
 */
using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>Indexed triangle mesh; edit the arrays then call <see cref="MarkChanged"/>.</summary>
public sealed class Mesh : IDisposable
{
    public string Name { get; set; } = "";

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours (empty means white).</summary>
    public Color32[] Colors { get; set; } = Array.Empty<Color32>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    public int Revision { get; private set; }

    public object? NativeHandle { get; set; }

    public bool IsDisposed { get; private set; }

    public event Action<Mesh>? Disposed;

    public void MarkChanged() => Revision++;

    /// <summary>Bounds of the vertices in model space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            // Without this, an empty mesh would return the inverted starting extremes below.
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            return (min, max);
        }
    }

    /// <summary>Smooth normals from the triangles, for generated meshes that carry none.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // The cross product's length is twice the triangle's area, so larger faces weigh more
            // in the sum. Corners (0,0,0), (0,1,0), (1,0,0) give (0,0,-1).
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        // Unused vertices, or ones whose faces cancel out, sum to zero; normalising that would
        // give NaN, so they point up.
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Set before the event, so a handler that calls Dispose again returns at once.
        IsDisposed = true;
        Disposed?.Invoke(this);
        Disposed = null;
    }
}
