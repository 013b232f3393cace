using System.Numerics;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Particles;

/// <summary>
/// Draws its object's particles as textured quads that face <see cref="Camera.Main"/>. The quads go into one
/// mesh per system, rebuilt after the frame's updates and drawn by a mesh renderer kept on the same object,
/// so cameras treat particles like any transparent surface. Buffers only grow: a steady effect allocates nothing.
/// </summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    private const int MinimumQuads = 16;

    private ParticleSystem? _system;
    private ParticleMeshRenderer? _meshRenderer;
    private Mesh _mesh = new() { Name = "Particles" };
    private int _capacity;
    private int _drawn;
    private Material _material = CreateMaterial(null, MaterialBlendMode.Alpha);
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();

    /// <summary>Unlit and transparent by default; set a texture and the blend mode on it.</summary>
    public Material Material
    {
        get => _material;
        set
        {
            _material = value ?? CreateMaterial(null, MaterialBlendMode.Alpha);
            if (_meshRenderer is not null) _meshRenderer.Material = _material;
        }
    }

    /// <summary>
    /// Alpha-blended particles are written farthest first, so nearer ones lay over them; additive ones
    /// look the same in any order and are left as they are.
    /// </summary>
    public bool SortByDistance { get; set; } = true;

    /// <summary>Four per particle drawn last frame.</summary>
    public int VertexCount => _drawn * 4;

    /// <summary>The mesh the quads are written into; vertices past <see cref="VertexCount"/> are collapsed and invisible.</summary>
    public Mesh Mesh => _mesh;

    /// <summary>An unlit see-through material for particles.</summary>
    public static Material CreateMaterial(Texture2D? texture, MaterialBlendMode blend) =>
        new() { Name = "Particles", MainTexture = texture, Lit = false, Transparent = true, BlendMode = blend };

    protected override void Awake()
    {
        // A copied effect must not draw into the original's mesh.
        _mesh = new Mesh { Name = "Particles" };
        _capacity = 0;
        _drawn = 0;
        _system = GetComponent<ParticleSystem>();
        _meshRenderer = GetComponent<ParticleMeshRenderer>() ?? GameObject.AddComponent<ParticleMeshRenderer>();
        _meshRenderer.Mesh = _mesh;
        _meshRenderer.Material = _material;
        _meshRenderer.Visible = false;
    }

    protected override void OnEnable()
    {
        if (_meshRenderer is not null) _meshRenderer.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_meshRenderer is not null) _meshRenderer.Enabled = false;
    }

    protected override void LateUpdate() => Rebuild();

    protected override void OnDestroy() => _mesh.Dispose();

    /// <summary>Writes the live particles into the mesh as quads facing the main camera.</summary>
    internal void Rebuild()
    {
        _system ??= GetComponent<ParticleSystem>();
        var system = _system;
        var count = system?.ParticleCount ?? 0;
        if (_meshRenderer is null) return;
        if (count == 0 || system is null)
        {
            if (_drawn > 0) Collapse(0, _drawn);
            _drawn = 0;
            _meshRenderer.Visible = false;
            return;
        }

        if (count > _capacity) Grow(count);
        var t = Transform;
        var worldToLocal = t.WorldToLocalMatrix;
        var cam = Camera.Main;
        var camRight = cam is not null ? cam.Transform.Right : Vector3.UnitX;
        var camUp = cam is not null ? cam.Transform.Up : Vector3.UnitY;
        var main = system.Main;

        // Quads are built in the object's space, because that is where the mesh is drawn.
        Vector3 right, up;
        if (main.ScalingMode == ParticleSystemScalingMode.Hierarchy)
        {
            var unrotate = Quaternion.Inverse(t.Rotation);
            right = Vector3.Transform(camRight, unrotate);
            up = Vector3.Transform(camUp, unrotate);
        }
        else
        {
            right = Vector3.TransformNormal(camRight, worldToLocal);
            up = Vector3.TransformNormal(camUp, worldToLocal);
        }

        var world = main.SimulationSpace == ParticleSystemSimulationSpace.World;
        var col = system.ColorOverLifetime.Enabled ? system.ColorOverLifetime.Color : null;
        var sol = system.SizeOverLifetime.Enabled ? system.SizeOverLifetime.Size : null;
        var sheet = system.TextureSheetAnimation;
        var useSheet = sheet.Enabled && sheet.NumTilesX * sheet.NumTilesY > 1;
        var verts = _mesh.Vertices;
        var uv = _mesh.Uv;
        var colors = _mesh.Colors;
        var particles = system.Particles;
        var sorted = SortByDistance && _material.BlendMode == MaterialBlendMode.Alpha && cam is not null && count > 1;
        if (sorted) SortFarthestFirst(particles, world, cam!.Transform.Position, cam.Transform.Forward);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[sorted ? _order[i] : i];
            var age = p.NormalizedAge;
            var color = p.StartColor;
            if (col is not null) color *= col.Evaluate(age);
            var half = p.StartSize * 0.5f * (sol?.Evaluate(age) ?? 1f);
            var centre = world ? Vector3.Transform(p.Position, worldToLocal) : p.Position;
            Vector3 r = right * half, u = up * half;
            if (p.Rotation != 0f)
            {
                var (sin, cos) = MathF.SinCos(-p.Rotation * Mathf.Deg2Rad);
                (r, u) = (r * cos + u * sin, u * cos - r * sin);
            }

            var v = i * 4;
            verts[v] = centre - r + u;
            verts[v + 1] = centre + r + u;
            verts[v + 2] = centre - r - u;
            verts[v + 3] = centre + r - u;
            var c32 = color.ToColor32();
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c32;
            var tile = useSheet ? TileRect(sheet, p, age) : new Rect(0, 0, 1, 1);
            uv[v] = new Vector2(tile.XMin, tile.YMin);
            uv[v + 1] = new Vector2(tile.XMax, tile.YMin);
            uv[v + 2] = new Vector2(tile.XMin, tile.YMax);
            uv[v + 3] = new Vector2(tile.XMax, tile.YMax);
        }

        if (count < _drawn) Collapse(count, _drawn);
        _drawn = count;
        _mesh.MarkChanged();
        _meshRenderer.Visible = true;
    }

    private void SortFarthestFirst(ReadOnlySpan<Particle> particles, bool world, Vector3 eye, Vector3 forward)
    {
        if (_order.Length < particles.Length)
        {
            _order = new int[_capacity];
            _sortKeys = new float[_capacity];
        }

        var toWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < particles.Length; i++)
        {
            var pos = world ? particles[i].Position : Vector3.Transform(particles[i].Position, toWorld);
            // Negated depth, so an ascending sort puts the farthest first.
            _sortKeys[i] = -Vector3.Dot(pos - eye, forward);
            _order[i] = i;
        }

        Array.Sort(_sortKeys, _order, 0, particles.Length);
    }

    private static Rect TileRect(TextureSheetAnimationModule sheet, in Particle p, float age)
    {
        int tx = System.Math.Max(1, sheet.NumTilesX), ty = System.Math.Max(1, sheet.NumTilesY);
        var frames = tx * ty;
        var start = sheet.RandomStartFrame ? (int)(p.randomA * frames) : 0;
        var frame = (start + (int)(age * MathF.Max(0f, sheet.CycleCount) * frames)) % frames;
        if (frame < 0) frame += frames;
        float w = 1f / tx, h = 1f / ty;
        return new Rect(frame % tx * w, frame / tx * h, w, h);
    }

    /// <summary>Quads no longer in use shrink to a point and turn transparent.</summary>
    private void Collapse(int fromQuad, int toQuad)
    {
        var verts = _mesh.Vertices;
        var colors = _mesh.Colors;
        for (var v = fromQuad * 4; v < toQuad * 4; v++)
        {
            verts[v] = Vector3.Zero;
            colors[v] = default;
        }
    }

    private void Grow(int needed)
    {
        var quads = System.Math.Max(MinimumQuads, _capacity);
        while (quads < needed) quads *= 2;
        var verts = new Vector3[quads * 4];
        var uv = new Vector2[quads * 4];
        var colors = new Color32[quads * 4];
        var tris = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            tris[i] = v;
            tris[i + 1] = v + 1;
            tris[i + 2] = v + 2;
            tris[i + 3] = v + 2;
            tris[i + 4] = v + 1;
            tris[i + 5] = v + 3;
        }

        _mesh.Vertices = verts;
        _mesh.Uv = uv;
        _mesh.Colors = colors;
        _mesh.Triangles = tris;
        _capacity = quads;
        _drawn = 0;
    }
}
