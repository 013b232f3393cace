/*
 * Checks how a camera maps world points to pixels and back to rays, which camera counts as the
 * main one, and what a draw sends to the graphics backend. Each test creates a headless loop
 * before it makes any camera, so the camera list and the view size belong to that test. The
 * projection tests use a 400 × 800 view, whose centre is pixel (200, 400). The drawing test swaps
 * in a graphics object that logs its calls, so order can be compared as a list of names.
 */
using System.Numerics;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly PlatformOptions View400x800 = new() { HeadlessWidth = 400, HeadlessHeight = 800 };

    /// <summary>
    /// Without `lookAt` the camera keeps its default rotation, which looks along +Z. The default
    /// tag makes it a candidate for `Camera.Main`; pass another tag to test the fallback.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3? lookAt = null, float fov = 90f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        if (lookAt is { } target) go.Transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    // Camera at the origin looking along +Z, 90° vertical field of view, 400 × 800 view (aspect 0.5).
    [InlineData(0f, 0f, 10f, 200f, 400f, 10f)] // straight ahead → centre
    [InlineData(2.5f, 0f, 10f, 300f, 400f, 10f)] // +X is to the right (a mirrored view would put it left)
    [InlineData(0f, 5f, 10f, 200f, 200f, 10f)] // +Y is up, and screen y grows downwards
    [InlineData(-5f, -10f, 10f, 0f, 800f, 10f)] // bottom-left corner of the frustum
    [InlineData(1f, 1f, 4f, 300f, 300f, 4f)]
    public void World_points_land_on_the_expected_pixels(float x, float y, float z, float px, float py, float depth)
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        var cam = MakeCamera(Vector3.Zero);
        // At depth 10 a 90° field of view has half-height 10 · tan 45° = 10 and, at aspect 0.5,
        // half-width 5. So x = 2.5 gives 200 + 200 · 2.5 / 5 = 300, and y = 5 gives 400 - 400 · 5
        // / 10 = 200.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(px, p.X, 2);
        Assert.Equal(py, p.Y, 2);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void A_camera_turned_towards_a_target_keeps_right_and_up()
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        // Behind and above the origin, looking at it, as the game's cameras are placed.
        var cam = MakeCamera(new Vector3(0, 3, -8), Vector3.Zero, fov: 60f);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(200f, centre.X, 2);
        Assert.Equal(400f, centre.Y, 2);
        // Z is depth along the view direction. The target lies on that axis, so here it equals the
        // full distance, √73 ≈ 8.54.
        Assert.Equal(new Vector3(0, 3, -8).Length(), centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 200f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < 400f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 5)).Z > centre.Z);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // From here the size replaces the 90° field of view. In perspective, y = 5 at depth 10
        // would land on pixel 200 instead of the top edge.
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 0));
        var right = cam.WorldToScreenPoint(new Vector3(2.5f, 0, 30));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(200f, top.X, 2);
        Assert.Equal(400f, right.X, 2); // aspect 0.5: half-width 2.5, independent of distance
        Assert.Equal(40f, right.Z, 3);
    }

    [Theory]
    [InlineData(false, 3f, -2f, 12f)]
    [InlineData(false, -1f, 4f, 3f)]
    [InlineData(true, 3f, -2f, 12f)]
    public void The_ray_through_a_projected_point_passes_through_it(bool ortho, float x, float y, float z)
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        var cam = MakeCamera(new Vector3(1, 2, -6), new Vector3(0, 0, 4), fov: 50f);
        cam.Orthographic = ortho;
        var world = new Vector3(x, y, z);
        var pixel = cam.WorldToScreenPoint(world);
        // Only X and Y go back in; the depth is dropped, so the ray has to recover the line
        // through the point by itself.
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // With a unit direction, this dot product is the distance along the ray to the spot
        // nearest the point. The tolerance below grows with that distance, because float error
        // does too.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point lies in front of the ray's origin");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * System.Math.Max(1f, along));
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_follows_enabling()
    {
        using var loop = GameLoop.CreateHeadless();
        // An untagged camera serves as main only while no enabled tagged one exists.
        var plain = MakeCamera(Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(Vector3.One);
        Assert.Same(tagged, Camera.Main);
        Assert.Equal(2, Camera.AllCameras.Count);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        GameObject.Destroy(plain.GameObject);
        // The step lets the destruction take effect. The tagged camera still exists but is
        // disabled, so it doesn't count in the list either.
        loop.Step();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }

    [Fact]
    public void Draw_clears_then_draws_opaque_before_transparent_far_to_near_and_honours_layers()
    {
        using var loop = GameLoop.CreateHeadless(View400x800);
        var cam = MakeCamera(Vector3.Zero);
        // Clears bit 5 alone, so layer 5 is skipped and the default layer 0 is still drawn.
        cam.CullingMask = ~(1 << 5);
        MeshRenderer Add(string name, float z, bool transparent, int layer = 0)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = new Vector3(0, 0, z);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshFactory.Quad();
            // The log records mesh names, so the object's name alone would not identify a draw.
            r.Mesh.Name = name;
            r.Material = new Material { Transparent = transparent };
            return r;
        }

        // Added first but expected last: the transparent quad at z = 6 must be drawn before this
        // one at z = 2 for blending to layer correctly.
        Add("glass-near", 2, true);
        Add("solid", 9, false);
        Add("glass-far", 6, true);
        Add("hidden-layer", 3, false, layer: 5);
        Add("not-visible", 4, false).Visible = false;

        var g = new RecordingGraphics();
        cam.Draw(g);
        Assert.Equal(new[] { "clear", "begin3d", "solid", "glass-far", "glass-near", "end3d" }, g.Calls);

        // A camera drawing over another keeps the colour and only resets depth; "nothing" keeps both.
        g.Calls.Clear();
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.Draw(g);
        // The log is emptied before each draw, so index 0 is that draw's first call.
        Assert.Equal("clear-depth", g.Calls[0]);
        g.Calls.Clear();
        cam.ClearFlags = CameraClearFlags.Nothing;
        cam.Draw(g);
        Assert.Equal("begin3d", g.Calls[0]);
    }

    /// <summary>
    /// Logs just the calls whose order matters; anything else the camera calls falls through to
    /// `NullGraphics` and leaves no entry in the compared list.
    /// </summary>
    private sealed class RecordingGraphics : NullGraphics
    {
        public List<string> Calls { get; } = new();

        public override void Clear(Color color) => Calls.Add("clear");

        public override void ClearDepth() => Calls.Add("clear-depth");

        public override void Begin3D(in CameraView view) => Calls.Add("begin3d");

        public override void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) => Calls.Add(mesh.Name);

        public override void End3D() => Calls.Add("end3d");
    }
}
