/*
 * Implements the engine's drawing interface on raylib, turning engine textures, meshes, fonts and
 * cameras into rlgl calls confined to one view rectangle. A frame starts with BeginFrame, which
 * frees dropped GPU copies and resets blend, viewport, matrices and clipping; 2D calls follow, and
 * meshes are drawn only between Begin3D and End3D. Draw calls go through EnsureTexture or
 * EnsureMesh, which find the GPU record in the engine object's NativeHandle and compare its
 * revision to decide whether to reuse, rewrite or rebuild. Rlgl batches vertices and draws them
 * with whatever state is set at the flush, so state changes here are preceded by a flush. Disposal
 * events only queue records; the GL deletion happens in BeginFrame or Dispose.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;
using Pelmora.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Pelmora.Engine.Rendering.Texture2D;
using EngineMesh = Pelmora.Engine.Rendering.Mesh;
using EngineMaterial = Pelmora.Engine.Rendering.Material;
using NativeColor = Raylib_cs.Color;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// Draws through raylib's rlgl into the letterboxed game view. 2D coordinates are game-view pixels
/// (origin top-left, y down); the view is a viewport inside the window, so nothing reaches the bars.
/// GPU copies of textures and meshes are made on first use, refreshed when their revision changes and
/// freed when the engine object is disposed.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    /// <summary>
    /// 1024 triangles are 3072 vertices, the largest piece DrawTriangles asks the render batch to
    /// hold at once.
    /// </summary>
    private const int TrianglesPerBatch = 1024;

    /// <summary>
    /// A stack of clip rectangles in view pixels. Each entry is already intersected with the one
    /// beneath it, so the last entry alone is the effective clip; an empty stack means the whole
    /// view.
    /// </summary>
    private readonly List<Rect> _clips = new();
    /// <summary>
    /// Counted in BeginFrame calls, so about five seconds at 60 frames a second.
    /// </summary>
    private const int SweepEveryFrames = 300;

    // GPU copies hold their engine objects weakly: a texture or mesh the game simply drops (a level's face
    // texture, say) is found dead by the periodic sweep and its GPU memory freed, instead of living forever.
    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuMesh> _meshes = new();
    /// <summary>
    /// Holds what LoadFont created, until Dispose unloads it. The built-in font from DefaultFont is
    /// not put here.
    /// </summary>
    private readonly List<RaylibFontFace> _fonts = new();
    /// <summary>
    /// GpuTexture and GpuMesh records waiting to be unloaded. The queue is concurrent because the
    /// Disposed handlers fill it while the drawing thread empties it.
    /// </summary>
    private readonly ConcurrentQueue<object> _released = new();
    /// <summary>
    /// Keyed by mesh name, so a bad mesh is logged once even if it is rebuilt often; two meshes
    /// sharing a name share that one message.
    /// </summary>
    private readonly HashSet<string> _reportedMeshes = new();
    /// <summary>
    /// Offset and size of the view in framebuffer pixels, measured from the top left. Clip
    /// rectangles and 2D positions are relative to its corner, so ApplyScissor adds X and Y back.
    /// </summary>
    private Rect _view;
    private int _framebufferHeight;
    private RaylibFontFace? _defaultFont;
    private Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>
    /// Set only once both the shader and the material exist. DrawMesh, the uniform uploads in
    /// Begin3D and the release in Dispose all depend on it.
    /// </summary>
    private bool _shaderReady;
    private int _locLightDir, _locLightColor, _locAmbientSky, _locAmbientGround, _locViewPos, _locLit, _locSmoothness;
    private bool _in3D;
    private bool _disposed;
    private int _framesSinceSweep;

    public int Width => (int)_view.Width;

    public int Height => (int)_view.Height;

    public FontFace DefaultFont => _defaultFont ??= new RaylibFontFace("raylib", GetFontDefault(), owned: false);

    /// <summary>The platform reports the view as soon as it knows it, so sizes are right before the first draw.</summary>
    internal void SetView(Rect view) => _view = view;

    /// <summary>Called by the platform at the start of drawing: the view rectangle in framebuffer pixels.</summary>
    internal void BeginFrame(Rect view, int framebufferHeight)
    {
        _view = view;
        _framebufferHeight = framebufferHeight;
        // Starting from an empty stack keeps a push without its pop from clipping the next frame.
        _clips.Clear();
        // Runs before any drawing of the frame, on the thread that draws, because the disposal
        // handlers may not touch GL themselves.
        FreeReleased();
        if (++_framesSinceSweep >= SweepEveryFrames) SweepCollected();

        Rlgl.DrawRenderBatchActive();
        // Straight alpha for colour, and keep the frame buffer's alpha opaque so screenshots are too.
        SetColourBlend(Rlgl.ONE_MINUS_SRC_ALPHA);
        // Triangles show whichever way they wind. Begin3D does not turn culling back on, so meshes
        // are drawn from both sides too.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // GL counts viewport rows from the bottom, while the view counts from the top. With a
        // framebuffer 1000 high and a view at Y 100 with height 700, the viewport starts at 1000 -
        // 800 = 200.
        Rlgl.Viewport((int)view.X, framebufferHeight - (int)(view.Y + view.Height), (int)view.Width, (int)view.Height);
        Set2DMatrices();
        ApplyScissor();
    }

    /// <summary>
    /// The flush puts earlier draws in place before they are cleared over. GL clears ignore the
    /// viewport but respect the scissor, so the fill covers the current clip, or the whole view
    /// when nothing is pushed.
    /// </summary>
    public void Clear(Engine.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        ClearBackground(ToNative(color));
    }

    /// <summary>
    /// ClearBackground wipes colour and depth together; masking the colour writes leaves the
    /// picture as it is and resets only depth. The mask must be restored afterwards, or later draws
    /// would leave no colour.
    /// </summary>
    public void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        ClearBackground(new NativeColor(0, 0, 0, 0));
        Rlgl.ColorMask(true, true, true, true);
    }

    public void DrawTriangles(EngineTexture? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        // Leftover vertices that do not complete a triangle are ignored: 8 vertices draw as 6, and
        // fewer than 3 draw nothing.
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        // Without a texture, raylib's default white one lets the vertex colour through unchanged.
        // An id of 0 means the texture is disposed or failed to upload, and the call draws
        // nothing.
        var textureId = texture is null ? Rlgl.GetTextureIdDefault() : EnsureTexture(texture);
        if (textureId == 0) return;

        for (var start = 0; start < count; start += TrianglesPerBatch * 3)
        {
            // Full pieces first, then the rest: 6999 vertices go out as 3072, 3072 and 855. Both
            // the piece size and the count are multiples of 3, so no triangle is split.
            var n = System.Math.Min(TrianglesPerBatch * 3, count - start);
            // Flushes the batch first if these vertices would not fit in what is left of it, so it
            // has to come before Begin.
            Rlgl.CheckRenderBatchLimit(n);
            // rlBegin resets the texture when the draw mode changes, so the texture is set after it.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (var i = start; i < start + n; i++)
            {
                var v = vertices[i];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // rlgl aligns a batch for quads only when the draw mode changes to lines or triangles, so quads drawn
        // right after triangles (text after a UI image) pick up misaligned indices; end the batch here.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// A nested clip can only shrink the area: pushing a rectangle that reaches outside its parent
    /// keeps just the shared part, and one wholly outside gives an empty clip.
    /// </summary>
    public void PushClip(Rect rect)
    {
        var top = _clips.Count > 0 ? _clips[^1] : new Rect(0, 0, _view.Width, _view.Height);
        _clips.Add(Intersect(top, rect));
        ApplyScissor();
    }

    public void PopClip()
    {
        // A pop without a push is ignored, leaving the clip at the full view.
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyScissor();
    }

    public FontFace? LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints)
    {
        if (!File.Exists(path)) return null;
        var cps = codepoints.ToArray();
        var font = LoadFontEx(path, baseSize, cps, cps.Length);
        // raylib answers a failed load with its built-in font rather than an error.
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id) return null;
        // Trilinear filtering needs the smaller levels, so they are built first. This changes the
        // local font struct, so it must also come before the struct is handed to the face below.
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var face = new RaylibFontFace(Path.GetFileNameWithoutExtension(path), font, owned: true);
        _fonts.Add(face);
        return face;
    }

    public void DrawText(FontFace font, string text, Vector2 position, float size, float spacing, Engine.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        DrawTextEx(Native(font), text, position, size, spacing, ToNative(color));
    }

    public Vector2 MeasureText(FontFace font, string text, float size, float spacing)
    {
        // Empty text has no width but keeps the line height, so a layout does not collapse around
        // it.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        return MeasureTextEx(Native(font), text, size, spacing);
    }

    public void Begin3D(in CameraView view)
    {
        // Pending 2D vertices must be drawn with the 2D matrices before these are replaced.
        Rlgl.DrawRenderBatchActive();
        EnsureShader();
        // A view with no height yet would divide by zero, so it counts as square.
        var aspect = _view.Height > 0 ? _view.Width / _view.Height : 1f;
        // System.Numerics keeps translation in the last row, while rlgl takes it in the last
        // column, as Set2DMatrices writes it; hence the transposes here and in DrawMesh.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(CameraMath.Projection(view, aspect)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(CameraMath.View(view)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _in3D = true;

        if (!_shaderReady) return;
        // The light is uploaded once per Begin3D, so a change made while meshes are being drawn
        // shows from the next Begin3D on.
        var light = Light.Current;
        SetVec3(_locLightDir, light.Direction);
        SetVec3(_locLightColor, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity);
        SetVec3(_locAmbientSky, new Vector3(light.AmbientSky.R, light.AmbientSky.G, light.AmbientSky.B));
        SetVec3(_locAmbientGround, new Vector3(light.AmbientGround.R, light.AmbientGround.G, light.AmbientGround.B));
        SetVec3(_locViewPos, view.Position);
    }

    public void DrawMesh(EngineMesh mesh, EngineMaterial material, in Matrix4x4 world)
    {
        // Outside Begin3D and End3D, or when the shader failed, the call does nothing.
        if (!_in3D || !_shaderReady) return;
        var gpu = EnsureMesh(mesh);
        if (gpu is null) return;
        var textureId = material.MainTexture is { IsDisposed: false } t ? EnsureTexture(t) : 0u;
        // One material is shared by all meshes and refilled for each. That works because raylib's
        // DrawMesh draws at once instead of batching.
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        // EnsureTexture has just stored its record in NativeHandle, so the full texture struct is
        // read back from there. A missing, disposed or failed texture falls back to the default
        // one, leaving the plain material colour.
        map->Texture = textureId != 0 && material.MainTexture?.NativeHandle is GpuTexture gt
            ? gt.Texture
            : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        map->Color = ToNative(material.Color);
        SetFloat(_locLit, material.Lit ? 1f : 0f);
        SetFloat(_locSmoothness, Mathf.Clamp01(material.Smoothness));
        // An additive surface is see-through by nature, so it never hides what is drawn after it.
        var additive = material.BlendMode == MaterialBlendMode.Additive;
        // With depth writes off, these surfaces are still hidden by nearer solid ones but do not
        // block what is drawn later behind them. The writes are switched on again below for the
        // next mesh.
        var noDepthWrite = material.Transparent || additive;
        if (noDepthWrite) Rlgl.DisableDepthMask();
        if (additive) SetColourBlend(Rlgl.ONE);
        Raylib_cs.Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(world));
        if (additive) SetColourBlend(Rlgl.ONE_MINUS_SRC_ALPHA);
        if (noDepthWrite) Rlgl.EnableDepthMask();
    }

    /// <summary>Colour blends by source alpha onto <paramref name="destination"/>; alpha always stays opaque.</summary>
    private static void SetColourBlend(int destination)
    {
        // Colour is source times source alpha plus target times the given factor. Alpha is source
        // alpha plus target alpha times one minus source alpha, so over an opaque target a source
        // alpha of 0.25 gives 0.25 + 0.75 = 1.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, destination, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        // rlgl applies changed custom factors only when the mode is set again.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    public void End3D()
    {
        // Flushes anything batched during the 3D pass while its matrices and depth test still
        // apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Set2DMatrices();
        _in3D = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Drains the queue first, so records already released leave the lists and are not unloaded
        // a second time by the loops below.
        FreeReleased();
        foreach (var gpu in _textures)
        {
            if (gpu.Owner.TryGetTarget(out var texture))
            {
                // Unsubscribing stops a texture that outlives this object from queueing work
                // nobody will drain. The handle is cleared only if it is still this record, since
                // another graphics object may have put its own there.
                texture.Disposed -= OnTextureDisposed;
                if (ReferenceEquals(texture.NativeHandle, gpu)) texture.NativeHandle = null;
            }

            UnloadTexture(gpu.Texture);
        }

        _textures.Clear();
        foreach (var gpu in _meshes)
        {
            if (gpu.Owner.TryGetTarget(out var mesh))
            {
                mesh.Disposed -= OnMeshDisposed;
                if (ReferenceEquals(mesh.NativeHandle, gpu)) mesh.NativeHandle = null;
            }

            UnloadMesh(gpu.Mesh);
        }

        _meshes.Clear();
        foreach (var f in _fonts)
            if (f.Owned) UnloadFont(f.Font);
        _fonts.Clear();
        if (_shaderReady)
        {
            // The material only borrows the shader and raylib's default texture; free just its map array.
            MemFree(_material.Maps);
            UnloadShader(_shader);
            _shaderReady = false;
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet get size zero instead of a negative one: spans 0 to 100 and
        // 150 to 200 give a width of max(0, 100 - 150) = 0.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static NativeColor ToNative(Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new NativeColor(c32.R, c32.G, c32.B, c32.A);
    }

    /// <summary>
    /// A face that did not come from this backend is drawn with the built-in font.
    /// </summary>
    private Font Native(FontFace face) => face is RaylibFontFace r ? r.Font : ((RaylibFontFace)DefaultFont).Font;

    private void Set2DMatrices()
    {
        // Same orthographic projection raylib uses for the screen, sized to the game view.
        float w = System.Math.Max(1f, _view.Width), h = System.Math.Max(1f, _view.Height);
        // Maps view pixels to GL's -1 to 1 range with y turned over. For a width of 800, x 0
        // becomes -1 and x 800 becomes 1; y 0 becomes 1, the top edge. The minimum size of 1 above
        // avoids dividing by zero.
        var ortho = new Matrix4x4(
            2f / w, 0, 0, -1f,
            0, -2f / h, 0, 1f,
            0, 0, -2f, -1f,
            0, 0, 0, 1f);
        Rlgl.SetMatrixProjection(ortho);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private void ApplyScissor()
    {
        Rlgl.DrawRenderBatchActive();
        var r = _clips.Count > 0 ? _clips[^1] : new Rect(0, 0, _view.Width, _view.Height);
        // Edges round outwards so a partly covered pixel is kept: a span from 10.4 to 20.2 becomes
        // 10 to 21. The row is then flipped below, because GL counts scissor rows from the bottom
        // as well.
        var x0 = (int)MathF.Floor(_view.X + r.XMin);
        var y0 = (int)MathF.Floor(_view.Y + r.YMin);
        var x1 = (int)MathF.Ceiling(_view.X + r.XMax);
        var y1 = (int)MathF.Ceiling(_view.Y + r.YMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, _framebufferHeight - y1, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Returns the GL id to draw with, or 0 for a disposed texture or a failed upload. A handle
    /// made by another RaylibGraphics is not used; a new copy is made and replaces it.
    /// </summary>
    private uint EnsureTexture(EngineTexture texture)
    {
        if (texture.IsDisposed) return 0;
        if (texture.NativeHandle is GpuTexture gpu && ReferenceEquals(gpu.Graphics, this))
        {
            // New pixels are written into the existing GPU texture, so its id stays the same; only
            // a filter or wrap change below makes a new one.
            if (gpu.Revision != texture.Revision)
            {
                Upload(texture, gpu.Texture);
                gpu.Revision = texture.Revision;
            }

            if (gpu.Filter != texture.FilterMode || gpu.Wrap != texture.WrapMode)
            {
                // Trilinear needs mipmaps the texture may not have yet: rebuild it.
                UnloadTexture(gpu.Texture);
                gpu.Texture = Create(texture);
                gpu.Filter = texture.FilterMode;
                gpu.Wrap = texture.WrapMode;
            }

            return gpu.Texture.Id;
        }

        var created = Create(texture);
        if (created.Id == 0)
        {
            Log.Error($"texture {texture.Name} ({texture.Width}x{texture.Height}) could not be uploaded");
            return 0;
        }

        gpu = new GpuTexture(this, texture, created);
        _textures.Add(gpu);
        texture.NativeHandle = gpu;
        texture.Disposed += OnTextureDisposed;
        return created.Id;
    }

    private Raylib_cs.Texture2D Create(EngineTexture texture)
    {
        var pool = ArrayPool<Color32>.Shared;
        // Rent may hand back a longer array than asked for, so the slice below limits the work to
        // the texture's own pixels. The array can be returned at the end because raylib has copied
        // the pixels to the GPU by then.
        var buffer = pool.Rent(texture.Width * texture.Height);
        try
        {
            AlphaBleed.Apply(texture.Pixels, buffer.AsSpan(0, texture.Width * texture.Height), texture.Width, texture.Height);
            Raylib_cs.Texture2D tex;
            fixed (Color32* p = buffer)
            {
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = LoadTextureFromImage(image);
            }

            if (tex.Id == 0) return tex;
            if (texture.FilterMode == FilterMode.Trilinear) GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, texture.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
            SetTextureWrap(tex, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
        finally
        {
            pool.Return(buffer);
        }
    }

    private static void Upload(EngineTexture texture, Raylib_cs.Texture2D target)
    {
        var pool = ArrayPool<Color32>.Shared;
        var n = texture.Width * texture.Height;
        var buffer = pool.Rent(n);
        try
        {
            AlphaBleed.Apply(texture.Pixels, buffer.AsSpan(0, n), texture.Width, texture.Height);
            fixed (Color32* p = buffer) UpdateTexture(target, p);
            // UpdateTexture writes only the full-size level; without this, the smaller ones would
            // still show the old pixels.
            if (target.Mipmaps > 1 || texture.FilterMode == FilterMode.Trilinear) GenTextureMipmaps(ref target);
        }
        finally
        {
            pool.Return(buffer);
        }
    }

    private GpuMesh? EnsureMesh(EngineMesh mesh)
    {
        if (mesh.IsDisposed) return null;
        if (mesh.NativeHandle is GpuMesh gpu && ReferenceEquals(gpu.Graphics, this))
        {
            // Failures are cached too: an invalid mesh answers null until its revision changes,
            // without being checked and built again on every draw.
            if (gpu.Revision == mesh.Revision) return gpu.Valid ? gpu : null;
            if (TryRefreshInPlace(gpu, mesh))
            {
                gpu.Revision = mesh.Revision;
                return gpu;
            }

            UnloadMesh(gpu.Mesh);
            gpu.Mesh = BuildMesh(mesh, out var ok);
            gpu.Valid = ok;
            gpu.Revision = mesh.Revision;
            return ok ? gpu : null;
        }

        var native = BuildMesh(mesh, out var valid);
        gpu = new GpuMesh(this, mesh, native, valid);
        _meshes.Add(gpu);
        mesh.NativeHandle = gpu;
        mesh.Disposed += OnMeshDisposed;
        return valid ? gpu : null;
    }

    /// <summary>
    /// Rewrites the vertex data of a mesh whose shape (vertex and triangle counts, indices, colour channel)
    /// is unchanged, instead of building new GPU buffers: meshes rewritten every frame, such as particles.
    /// </summary>
    private static bool TryRefreshInPlace(GpuMesh gpu, EngineMesh mesh)
    {
        var native = gpu.Mesh;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        // Colours count only when there is exactly one per vertex; otherwise the mesh is treated
        // as having none, just as in BuildMesh.
        var hasColors = mesh.Colors.Length == verts.Length;
        // Any mismatch returns false before anything is written, and EnsureMesh then rebuilds.
        // Meshes built without an index buffer always take that path.
        if (!gpu.Valid || native.Indices == null || native.VertexCount != verts.Length || native.TriangleCount * 3 != tris.Length) return false;
        if ((native.Colors != null) != hasColors || native.TexCoords == null || native.Normals == null) return false;
        var idx = native.IndicesAs<ushort>();
        for (var i = 0; i < tris.Length; i++)
            if (idx[i] != tris[i]) return false;

        var pos = native.VerticesAs<Vector3>();
        var uv = native.TexCoordsAs<Vector2>();
        var nrm = native.NormalsAs<Vector3>();
        // Raylib's own arrays are rewritten first because the buffer updates below upload from
        // them. Vertices without a UV or normal get the same defaults as in BuildMesh.
        verts.CopyTo(pos);
        for (var i = 0; i < verts.Length; i++)
        {
            uv[i] = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            nrm[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
        }

        // Buffer slots 0-3 are raylib's positions, texture coordinates, normals and colours.
        UpdateMeshBuffer(native, 0, native.Vertices, verts.Length * sizeof(Vector3), 0);
        UpdateMeshBuffer(native, 1, native.TexCoords, verts.Length * sizeof(Vector2), 0);
        UpdateMeshBuffer(native, 2, native.Normals, verts.Length * sizeof(Vector3), 0);
        if (hasColors)
        {
            mesh.Colors.CopyTo(native.ColorsAs<Color32>());
            UpdateMeshBuffer(native, 3, native.Colors, verts.Length * sizeof(Color32), 0);
        }

        return true;
    }

    private Raylib_cs.Mesh BuildMesh(EngineMesh mesh, out bool valid)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        valid = false;
        // Whole triangles only: 7 indices make 2 triangles and the last index is unused.
        var triCount = tris.Length / 3;
        if (verts.Length == 0 || triCount == 0) return default;
        for (var i = 0; i < triCount * 3; i++)
        {
            // The unsigned cast catches negative indices with the same comparison, since -1
            // becomes 4294967295. One bad index rejects the whole mesh, before any native memory
            // is allocated.
            if ((uint)tris[i] < (uint)verts.Length) continue;
            if (_reportedMeshes.Add(mesh.Name)) Log.Error($"mesh {mesh.Name} has a triangle index {tris[i]} outside its {verts.Length} vertices; not drawn");
            return default;
        }

        // Index buffers are 16-bit in raylib; bigger meshes are drawn unindexed instead.
        var indexed = verts.Length <= ushort.MaxValue;
        // Unindexed meshes get one vertex per triangle corner: 70000 vertices with 20000 triangles
        // become 60000 copied vertices and no index buffer.
        var count = indexed ? verts.Length : triCount * 3;
        var native = new Raylib_cs.Mesh(count, triCount);
        native.AllocVertices();
        native.AllocTexCoords();
        native.AllocNormals();
        var hasColors = mesh.Colors.Length == verts.Length;
        if (hasColors) native.AllocColors();
        if (indexed) native.AllocIndices();

        var pos = native.VerticesAs<Vector3>();
        var uv = native.TexCoordsAs<Vector2>();
        var nrm = native.NormalsAs<Vector3>();
        var col = hasColors ? native.ColorsAs<Color32>() : default;
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : tris[i];
            pos[i] = verts[src];
            uv[i] = src < mesh.Uv.Length ? mesh.Uv[src] : Vector2.Zero;
            nrm[i] = src < mesh.Normals.Length ? mesh.Normals[src] : Vector3.UnitY;
            if (hasColors) col[i] = mesh.Colors[src];
        }

        if (indexed)
        {
            var idx = native.IndicesAs<ushort>();
            for (var i = 0; i < triCount * 3; i++) idx[i] = (ushort)tris[i];
        }

        UploadMesh(ref native, false);
        // Where vertex array objects are not supported the VaoId stays 0, so having buffer ids
        // also counts as uploaded.
        valid = native.VaoId != 0 || native.VboId != null;
        return native;
    }

    private void EnsureShader()
    {
        // Raylib answers a failed compile with its default shader, whose id is not 0, so such a
        // failure is neither retried nor logged again.
        if (_shaderReady || _shader.Id != 0) return;
        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("the 3D shader did not compile; meshes are not drawn");
            return;
        }

        _locLightDir = GetShaderLocation(_shader, "lightDir");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locAmbientSky = GetShaderLocation(_shader, "ambientSky");
        _locAmbientGround = GetShaderLocation(_shader, "ambientGround");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locLit = GetShaderLocation(_shader, "lit");
        _locSmoothness = GetShaderLocation(_shader, "smoothness");
        // raylib fills these locations by name only for its default uniforms; the model and normal matrices are ours.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(_shader, "matNormal");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _shaderReady = true;
    }

    private void SetVec3(int loc, Vector3 v)
    {
        // A negative location means the shader has no active uniform of that name, so there is
        // nothing to set.
        if (loc >= 0) SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private void SetFloat(int loc, float v)
    {
        if (loc >= 0) SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);
    }

    // Disposal may come from any thread; GL work waits for the next frame on the main thread.
    private void OnTextureDisposed(EngineTexture texture)
    {
        // The record is queued rather than the texture, as it holds all that the later unload
        // needs.
        if (texture.NativeHandle is GpuTexture gpu) _released.Enqueue(gpu);
    }

    private void OnMeshDisposed(EngineMesh mesh)
    {
        if (mesh.NativeHandle is GpuMesh gpu) _released.Enqueue(gpu);
    }

    private void FreeReleased()
    {
        while (_released.TryDequeue(out var item))
        {
            switch (item)
            {
                // Remove succeeds only while the record is still listed, so one that was queued
                // twice or already swept is not unloaded again.
                case GpuTexture gt when _textures.Remove(gt):
                    UnloadTexture(gt.Texture);
                    break;
                case GpuMesh gm when _meshes.Remove(gm):
                    UnloadMesh(gm.Mesh);
                    break;
            }
        }
    }

    private void SweepCollected()
    {
        _framesSinceSweep = 0;
        // Walking backwards lets RemoveAt drop an entry without shifting those still to be
        // visited.
        for (var i = _textures.Count - 1; i >= 0; i--)
        {
            if (_textures[i].Owner.TryGetTarget(out _)) continue;
            UnloadTexture(_textures[i].Texture);
            _textures.RemoveAt(i);
        }

        for (var i = _meshes.Count - 1; i >= 0; i--)
        {
            if (_meshes[i].Owner.TryGetTarget(out _)) continue;
            UnloadMesh(_meshes[i].Mesh);
            _meshes.RemoveAt(i);
        }
    }

    /// <summary>The GPU texture behind an engine texture (0 before its first draw); tests check updates stay in place.</summary>
    internal (uint Id, int Mipmaps) GpuTextureOf(EngineTexture texture) =>
        texture.NativeHandle is GpuTexture gpu && ReferenceEquals(gpu.Graphics, this) ? (gpu.Texture.Id, gpu.Texture.Mipmaps) : (0u, 0);

    /// <summary>GPU textures and meshes alive now (tests watch this for leaks).</summary>
    internal (int Textures, int Meshes) ResidentCount => (_textures.Count, _meshes.Count);

    /// <summary>Frees GPU copies whose engine objects were collected without being disposed.</summary>
    internal void SweepNow() => SweepCollected();

    /// <summary>
    /// Ties one engine texture to its GPU copy and remembers the revision, filter and wrap it was
    /// made with, so EnsureTexture can spot changes. The engine texture holds this record strongly
    /// and the record points back weakly, so the list in RaylibGraphics keeps the GL id reachable
    /// without keeping the texture alive.
    /// </summary>
    private sealed class GpuTexture
    {
        public GpuTexture(RaylibGraphics graphics, EngineTexture owner, Raylib_cs.Texture2D texture)
        {
            Graphics = graphics;
            Owner = new WeakReference<EngineTexture>(owner);
            Texture = texture;
            Revision = owner.Revision;
            Filter = owner.FilterMode;
            Wrap = owner.WrapMode;
        }

        public RaylibGraphics Graphics { get; }

        public WeakReference<EngineTexture> Owner { get; }

        public Raylib_cs.Texture2D Texture { get; set; }

        public int Revision { get; set; }

        public FilterMode Filter { get; set; }

        public TextureWrapMode Wrap { get; set; }
    }

    /// <summary>
    /// The mesh counterpart of GpuTexture, with the same weak link to its owner. It is also kept
    /// for meshes that could not be built, with Valid false and, after a rejected index or an empty
    /// mesh, a default native mesh.
    /// </summary>
    private sealed class GpuMesh
    {
        public GpuMesh(RaylibGraphics graphics, EngineMesh owner, Raylib_cs.Mesh mesh, bool valid)
        {
            Graphics = graphics;
            Owner = new WeakReference<EngineMesh>(owner);
            Mesh = mesh;
            Revision = owner.Revision;
            Valid = valid;
        }

        public RaylibGraphics Graphics { get; }

        public WeakReference<EngineMesh> Owner { get; }

        public Raylib_cs.Mesh Mesh { get; set; }

        public int Revision { get; set; }

        public bool Valid { get; set; }
    }
}
