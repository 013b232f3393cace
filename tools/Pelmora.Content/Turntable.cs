/*
 * Turns finished content output into named PNG contact sheets, drawn entirely on the CPU. Build
 * yields one sheet at a time; a Renderer flattens each model's node tree into world-placed items,
 * rasterises them into a colour and depth buffer, and returns a bitmap. Faces skips the 3D path
 * and blends 2D layers instead. Both routes hand a per-cell callback to Grid, which lays out the
 * bitmaps, encodes them and disposes them. The models, textures, records and catalogue entries
 * have to be in the ContentOutput before the sequence is enumerated.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Pelmora.Content;

/// <summary>
/// A small z-buffered software rasteriser over the generated model and OBJ files, so the runner
/// with every hair and earring can be reviewed without starting the game.
/// </summary>
internal static class Turntable
{
    /// <summary>
    /// P, T and N run in parallel: one index from F selects position, UV and normal together. T may
    /// be empty, but N needs an entry for each position. F holds zero-based corners, three per
    /// triangle.
    /// </summary>
    private sealed record Mesh(Vector3[] P, Vector2[] T, Vector3[] N, int[] F);

    private sealed class Tex
    {
        /// <summary>
        /// Px holds W * H colours row by row, top row first, so a texel sits at y * W + x.
        /// </summary>
        public int W, H;
        public SKColor[] Px = Array.Empty<SKColor>();
    }

    private sealed record Item(Mesh Mesh, Matrix4x4 World, Vector4 Color, Tex? Texture, bool Lit);

    /// <summary>
    /// As an iterator it does no work until enumerated, and a missing file therefore throws in the
    /// middle of the caller's loop, after earlier sheets have been handed out.
    /// </summary>
    public static IEnumerable<(string Name, byte[] Png)> Build(ContentOutput o)
    {
        // One renderer serves all the model sheets, so a mesh or texture used in several cells is
        // parsed once.
        var r = new Renderer(o);
        var runner = r.Load("Runner", Matrix4x4.Identity);
        // Hair and earring models are placed by this matrix, which moves their origin to the head
        // centre; the runner itself stays at identity.
        var head = Matrix4x4.CreateTranslation(Models.HeadCenter);
        var views = new[] { 0f, 35f, 90f, 180f };
        // Concat builds a new list for each cell and leaves the shared runner list unchanged, so
        // accessories do not carry over to the next cell.
        yield return ("turntable-runner.png", Grid(views.Length, 4, i => r.Render(runner.Concat(r.Load("Hair_04", head)).Concat(r.Load(Looks.EarringModelKey(4), head)).ToList(), views[i], 1.0f, 360, 480)));
        var hairs = Looks.All.Select(l => Records.HairModelKey(l.Number)).ToList();
        // Even cells are seen from 25 degrees and odd ones from -140, so neighbouring hairs show
        // front and back in turn. Zoom 0.55 is under the 0.7 limit in Render, which aims the
        // camera at the head.
        yield return ("turntable-hair.png", Grid(hairs.Count, 5, i => r.Render(runner.Concat(r.Load(hairs[i], head)).ToList(), i % 2 == 0 ? 25 : -140, 0.55f, 240, 240, hairs[i])));
        // Several looks can share an earring model, so Distinct keeps each model to one cell.
        var earrings = Looks.All.Select(l => Looks.EarringModelKey(l.Number)).Distinct().ToList();
        yield return ("turntable-earring.png", Grid(earrings.Count, 5, i => r.Render(runner.Concat(r.Load("Hair_06", head)).Concat(r.Load(earrings[i], head)).ToList(), 40, 0.42f, 240, 240, earrings[i])));
        yield return ("faces.png", Faces(o));
        // Props differ widely in size, so each carries its own eye and target and goes straight to
        // RenderAt instead of using the orbit in Render.
        var props = new List<(string Key, Vector3 Eye, Vector3 Target)>();
        for (var t = 1; t <= 5; t++) props.Add(($"Crown_{t}", new Vector3(0.25f, 0.3f, 0.45f), new Vector3(0, 0.07f, 0)));
        props.Add(("LikeTower", new Vector3(6, 5, 11), new Vector3(0.5f, 3.6f, 0)));
        props.Add(("RankStand", new Vector3(1.5f, 1.6f, 2.6f), new Vector3(0, 0.4f, 0)));
        props.Add(("RankRing", new Vector3(0, 1.4f, 2.2f), new Vector3(0, 0.2f, 0)));
        props.Add(("Building_3", new Vector3(0, 8, -12), new Vector3(0, 3, 30)));
        props.Add(("Building_6", new Vector3(0, 6, -12), new Vector3(0, 2, 30)));
        yield return ("turntable-props.png", Grid(props.Count, 5, i => r.RenderAt(r.Load(props[i].Key, Matrix4x4.Identity), props[i].Eye, props[i].Target, 240, 240)));
        var track = r.Load("Track", Matrix4x4.Identity).Concat(r.Load("Building_0", Matrix4x4.Identity)).Concat(runner).ToList();
        yield return ("turntable-scene.png", Grid(1, 1, _ => r.RenderAt(track, new Vector3(9, 7, -9), new Vector3(0, 2, 14), 720, 480)));
    }

    /// <summary>
    /// Each selection's cheek option composed onto the face the way the game's composer does it:
    /// lerp by the layer's alpha, placed from the layout record (rows counted from the bottom).
    /// </summary>
    private static byte[] Faces(ContentOutput o)
    {
        // Each layout field is an [x, y] pair giving a layer's left column and its lowest row,
        // counted from the bottom of the face.
        var layout = JObject.Parse(System.Text.Encoding.UTF8.GetString(o.Files["records/FaceLayout.json"]));
        SKBitmap Load(string key) => SKBitmap.Decode(o.Files[o.Entries[key].File]);
        using var face = Load("Face/Base");
        var size = face.Width;
        return Grid(Looks.All.Length, 5, i =>
        {
            var l = Looks.All[i];
            // The Pixels getter returns a fresh array, so each selection starts from the bare face
            // and the blends below never alter the shared bitmap.
            var px = face.Pixels;
            void Layer(string key, string field)
            {
                // A selection without this layer is normal; the face keeps what is already painted
                // there.
                if (!o.Entries.ContainsKey(key)) return;
                using var layer = Load(key);
                var sx = (int)layout[field]![0]!; var sy = (int)layout[field]![1]!;
                var lp = layer.Pixels;
                for (var y = 0; y < layer.Height; y++)
                    for (var x = 0; x < layer.Width; x++)
                    {
                        var s = lp[y * layer.Width + x];
                        if (s.Alpha == 0) continue;
                        // picture row y (top first) is row layer.Height-1-y from the bottom
                        var fy = size - 1 - (sy + layer.Height - 1 - y);
                        var j = (sx + x) + fy * size;
                        var t = s.Alpha / 255f;
                        var d = px[j];
                        // Subtracting bytes gives an int, so darkening works too: a = 200, b = 100
                        // and alpha 128 give t of about 0.502 and a result of 150.
                        byte L(byte a, byte b) => (byte)Math.Round(a + t * (b - a));
                        px[j] = new SKColor(L(d.Red, s.Red), L(d.Green, s.Green), L(d.Blue, s.Blue), 255);
                    }
            }
            // Call order is paint order: later layers cover earlier ones, so the eyeball ends up
            // on top. The number is padded to two digits, as in Cheek_04.
            Layer($"Face/Cheek_{l.Number:00}", "cheekMakeupStartPosition");
            Layer($"Face/Lip_{l.Number:00}", "lipStartPosition");
            Layer($"Face/EyeMakeup_{l.Number:00}", "eyeMakeupStartPosition");
            Layer($"Face/Eyeball_{l.Number:00}", "eyeballStartPosition");
            using var full = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul)) { Pixels = px };
            // Not disposed here, because the bitmap is returned and Grid releases it.
            var cell = new SKBitmap(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var c = new SKCanvas(cell))
            {
                using var img = SKImage.FromBitmap(full);
                c.DrawImage(img, new SKRect(0, 0, 256, 256), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                Paint.PlainText(c, $"{l.Number} {l.Name}", 128, 246, 16, new SKColor(90, 40, 90));
            }
            return cell;
        });
    }

    /// <summary>
    /// Takes ownership of the bitmaps that cell returns. Needs n of at least 1, and all cells the
    /// same size, because the first one sets the spacing.
    /// </summary>
    private static byte[] Grid(int n, int cols, Func<int, SKBitmap> cell)
    {
        var cells = Enumerable.Range(0, n).Select(cell).ToList();
        var w = cells[0].Width; var h = cells[0].Height;
        // Fewer cells than columns narrow the sheet: n = 3 with cols = 5 gives 3 columns and 1
        // row. For n = 7 the rounded-up division (7 + 4) / 5 gives 2 rows.
        var c = Math.Min(cols, n);
        var rows = (n + c - 1) / c;
        var png = Paint.Png(c * w, rows * h, canvas =>
        {
            canvas.Clear(new SKColor(255, 244, 250));
            for (var i = 0; i < n; i++) canvas.DrawBitmap(cells[i], i % c * w, i / c * h);
        });
        foreach (var b in cells) b.Dispose();
        return png;
    }

    private sealed class Renderer
    {
        private readonly ContentOutput _o;
        private readonly Dictionary<string, Mesh> _meshes = new();
        private readonly Dictionary<string, Tex> _tex = new();

        public Renderer(ContentOutput o) => _o = o;

        /// <summary>
        /// Flattens a model's node tree into drawable items; place is applied to root nodes and
        /// reaches the children through their parents.
        /// </summary>
        public List<Item> Load(string key, Matrix4x4 place)
        {
            var doc = JObject.Parse(System.Text.Encoding.UTF8.GetString(_o.Files[$"models/{key}.json"]));
            var nodes = (JArray)doc["nodes"]!;
            var world = new Matrix4x4[nodes.Count];
            var items = new List<Item>();
            for (var i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                var p = V(n["position"]!); var e = V(n["rotation"]!) * (MathF.PI / 180); var s = V(n["scale"]!);
                // System.Numerics uses row vectors, so the factors apply left to right: scale,
                // then rotation about Z, X and Y, then translation. Reordering them changes the
                // pose.
                var local = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationZ(e.Z) * Matrix4x4.CreateRotationX(e.X) * Matrix4x4.CreateRotationY(e.Y) * Matrix4x4.CreateTranslation(p);
                var parent = (int)n["parent"]!;
                // Parents must come before their children in the array, as world[parent] is read
                // here. The matrix is stored before any node is skipped, so children of a node
                // without a mesh are still placed correctly.
                world[i] = local * (parent < 0 ? place : world[parent]);
                if (n["mesh"] is JValue { Type: JTokenType.String } mesh)
                {
                    // the runner carries all five crowns; the previews show her without one
                    if (key == "Runner" && ((string)n["name"]!).StartsWith("Crown_", StringComparison.Ordinal)) continue;
                    var mat = n["material"]!;
                    var col = (string)mat["color"]!;
                    // The colour is eight hex digits with red in the top byte: #FF804020 gives
                    // about 1, 0.5, 0.25 and 0.125.
                    var v = uint.Parse(col.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    var color = new Vector4((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
                    var texKey = (string?)mat["texture"];
                    items.Add(new Item(GetMesh((string)mesh!), world[i], color, texKey != null ? GetTex(texKey) : null, (bool)mat["lit"]!));
                }
            }
            return items;
        }

        private static Vector3 V(JToken t) => new((float)t[0]!, (float)t[1]!, (float)t[2]!);

        /// <summary>
        /// Reads the OBJ subset used here and caches it by file path; the cached arrays are shared
        /// by all items that use the mesh.
        /// </summary>
        private Mesh GetMesh(string path)
        {
            if (_meshes.TryGetValue(path, out var m)) return m;
            var p = new List<Vector3>(); var t = new List<Vector2>(); var n = new List<Vector3>(); var f = new List<int>();
            foreach (var line in System.Text.Encoding.ASCII.GetString(_o.Files[path]).Split('\n'))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 0) continue;
                // Invariant culture keeps the decimal point working on machines whose locale uses
                // a comma.
                float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
                switch (parts[0])
                {
                    case "v": p.Add(new Vector3(F(1), F(2), F(3))); break;
                    case "vt": t.Add(new Vector2(F(1), F(2))); break;
                    case "vn": n.Add(new Vector3(F(1), F(2), F(3))); break;
                    case "f":
                        // Only the first number of each corner is kept and made zero-based: f
                        // 5/5/5 6/6/6 7/7/7 becomes 4, 5, 6. Faces have to be triangles, as a
                        // fourth corner would be ignored.
                        for (var k = 1; k <= 3; k++) f.Add(int.Parse(parts[k].Split('/')[0], CultureInfo.InvariantCulture) - 1);
                        break;
                }
            }
            return _meshes[path] = new Mesh(p.ToArray(), t.ToArray(), n.ToArray(), f.ToArray());
        }

        private Tex GetTex(string key)
        {
            if (_tex.TryGetValue(key, out var t)) return t;
            // Textures are named by catalogue key and need this lookup, whereas meshes are named
            // directly by file path.
            var file = _o.Entries[key].File;
            using var bmp = SKBitmap.Decode(_o.Files[file]);
            return _tex[key] = new Tex { W = bmp.Width, H = bmp.Height, Px = bmp.Pixels };
        }

        /// <summary>
        /// Orbits the camera around a target; yaw 0 looks from +Z. At zoom 1 the eye is 3.6 units
        /// away horizontally and 0.25 above the target. The caller owns the bitmap.
        /// </summary>
        public SKBitmap Render(List<Item> items, float yawDeg, float zoom, int w, int h, string? label = null)
        {
            var yaw = yawDeg * MathF.PI / 180;
            var target = zoom < 0.7f ? Models.HeadCenter : new Vector3(0, 1.0f, 0);
            var dist = 3.6f * zoom;
            var eye = target + new Vector3(MathF.Sin(yaw) * dist, 0.25f * zoom, MathF.Cos(yaw) * dist);
            var bmp = RenderAt(items, eye, target, w, h);
            if (label != null)
                using (var c = new SKCanvas(bmp)) Paint.PlainText(c, label, w / 2f, h - 10, 16, new SKColor(90, 40, 90));
            return bmp;
        }

        public SKBitmap RenderAt(List<Item> items, Vector3 eye, Vector3 target, int w, int h)
        {
            const int ss = 2;
            // Drawing happens at twice the width and height, and each output pixel later averages
            // a 2 by 2 block to smooth edges.
            int W = w * ss, H = h * ss;
            var color = new Vector3[W * H];
            var depth = new float[W * H];
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var t = (float)y / H;
                    color[y * W + x] = Vector3.Lerp(new Vector3(1f, 0.93f, 0.97f), new Vector3(0.86f, 0.9f, 1f), t);
                    // The largest float lets the first surface drawn at a pixel pass the depth
                    // test over the background gradient.
                    depth[y * W + x] = float.MaxValue;
                }
            var view = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
            var proj = Matrix4x4.CreatePerspectiveFieldOfView(0.7f, (float)W / H, 0.05f, 400f);
            // The light is fixed in world space, so orbiting the camera shows the lit and the
            // shaded side of a model.
            var light = Vector3.Normalize(new Vector3(0.5f, 0.9f, 0.7f));
            foreach (var it in items)
            {
                var mvp = it.World * view * proj;
                var m = it.Mesh;
                var sp = new Vector3[m.P.Length];
                var wz = new float[m.P.Length];
                var nn = new Vector3[m.P.Length];
                for (var i = 0; i < m.P.Length; i++)
                {
                    var c = Vector4.Transform(new Vector4(m.P[i], 1), mvp);
                    wz[i] = c.W;
                    // W is the distance in front of the camera. Points at or behind it become NaN,
                    // as dividing by W would mirror them or blow up. The rest map from -1..1 to
                    // pixels with Y flipped, so clip Y of 1 lands on row 0.
                    sp[i] = c.W > 0.01f ? new Vector3((c.X / c.W * 0.5f + 0.5f) * W, (0.5f - c.Y / c.W * 0.5f) * H, c.Z / c.W) : new Vector3(float.NaN);
                    nn[i] = Vector3.Normalize(Vector3.TransformNormal(m.N[i], it.World));
                }
                for (var f = 0; f < m.F.Length; f += 3)
                {
                    int a = m.F[f], b = m.F[f + 1], c = m.F[f + 2];
                    Vector3 A = sp[a], B = sp[b], C = sp[c];
                    // A triangle with any corner behind the camera is dropped whole; there is no
                    // clipping.
                    if (float.IsNaN(A.X) || float.IsNaN(B.X) || float.IsNaN(C.X)) continue;
                    var area = (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X);
                    // Counter-clockwise triangles come out negative: (0,0), (10,0), (0,-10) gives
                    // -100 and is kept. Zero-area triangles are dropped too, which protects the
                    // divisions by area below.
                    if (area >= 0) continue; // back face (screen y points down)
                    // Clamping the bounding box to the image keeps buffer indices in range, and a
                    // triangle wholly off screen gets an empty loop.
                    int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(A.X, MathF.Min(B.X, C.X)))), x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(A.X, MathF.Max(B.X, C.X))));
                    int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(A.Y, MathF.Min(B.Y, C.Y)))), y1 = Math.Min(H - 1, (int)MathF.Ceiling(MathF.Max(A.Y, MathF.Max(B.Y, C.Y))));
                    for (var y = y0; y <= y1; y++)
                        for (var x = x0; x <= x1; x++)
                        {
                            float px = x + 0.5f, py = y + 0.5f;
                            // Barycentric weights of the pixel centre. Inside the triangle the
                            // numerators are negative like area, so the weights come out positive
                            // and sum to 1.
                            var w0 = ((B.X - px) * (C.Y - py) - (B.Y - py) * (C.X - px)) / area;
                            var w1 = ((C.X - px) * (A.Y - py) - (C.Y - py) * (A.X - px)) / area;
                            var w2 = 1 - w0 - w1;
                            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                            var z = w0 * A.Z + w1 * B.Z + w2 * C.Z;
                            var idx = y * W + x;
                            // Smaller z is nearer. On a tie the surface drawn first stays, so item
                            // order matters for coincident faces.
                            if (z >= depth[idx]) continue;
                            depth[idx] = z;
                            var n = Vector3.Normalize(w0 * nn[a] + w1 * nn[b] + w2 * nn[c]);
                            var baseCol = new Vector3(it.Color.X, it.Color.Y, it.Color.Z);
                            if (it.Texture is Tex tex && m.T.Length > 0)
                            {
                                // perspective-correct UV
                                float ia = w0 / wz[a], ib = w1 / wz[b], ic = w2 / wz[c];
                                // Dividing by depth favours the nearer corner: halfway on screen
                                // between depths 1 and 3, the weights are 0.75 and 0.25 rather
                                // than equal.
                                var uv = (m.T[a] * ia + m.T[b] * ib + m.T[c] * ic) / (ia + ib + ic);
                                var tx = Math.Clamp((int)(uv.X * (tex.W - 1)), 0, tex.W - 1);
                                // V runs upwards while texture rows run downwards, so V of 1 reads
                                // row 0. Clamping holds coordinates outside 0..1 at the edge
                                // texel.
                                var ty = Math.Clamp((int)((1 - uv.Y) * (tex.H - 1)), 0, tex.H - 1);
                                var s = tex.Px[ty * tex.W + tx];
                                baseCol *= new Vector3(s.Red / 255f, s.Green / 255f, s.Blue / 255f);
                            }
                            var lambert = MathF.Max(0, Vector3.Dot(n, light));
                            // Measured from the item's origin, not from the pixel, so the
                            // direction is constant across one item.
                            var viewDir = Vector3.Normalize(eye - Vector3.Transform(Vector3.Zero, it.World));
                            var rim = MathF.Pow(1 - MathF.Max(0, Vector3.Dot(n, viewDir)), 3) * 0.15f;
                            // Lit shading runs from 0.66 facing away from the light to 1.08 facing
                            // it, plus up to 0.15 of rim at grazing angles. Unlit items show their
                            // base colour unchanged.
                            var shade = it.Lit ? 0.66f + 0.42f * lambert + rim : 1f;
                            var specular = it.Lit ? MathF.Pow(MathF.Max(0, Vector3.Dot(n, Vector3.Normalize(light + viewDir))), 24) * 0.25f : 0;
                            // Shade and highlight together can exceed 1, and the clamp keeps the
                            // later conversion to bytes within 0..255.
                            color[idx] = Vector3.Clamp(baseCol * shade + new Vector3(specular), Vector3.Zero, Vector3.One);
                        }
                }
            }
            var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            var outPx = new SKColor[w * h];
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var acc = Vector3.Zero;
                    for (var sy = 0; sy < ss; sy++)
                        for (var sx = 0; sx < ss; sx++) acc += color[(y * ss + sy) * W + x * ss + sx];
                    acc /= ss * ss;
                    outPx[y * w + x] = new SKColor((byte)(acc.X * 255), (byte)(acc.Y * 255), (byte)(acc.Z * 255));
                }
            // Assigning the whole array once copies it into the bitmap, which avoids a slow call
            // per pixel.
            bmp.Pixels = outPx;
            return bmp;
        }
    }
}
