/*
 * Assembles a small lit scene entirely from generated meshes and textures, so it loads no model or
 * image asset. Build places the camera, light, floor, ring and cube, and Solid does the shared
 * work of turning a mesh and a material into an object. Gradient and FloorPool compute the
 * backdrop and the floor pixel by pixel. After that the scene runs by itself: Spinner and Bobber
 * each change a different part of the cube's transform every frame, and TitleLabel draws the text
 * in the UI pass.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.App.Scenes;

/// <summary>The first scene until the game scene exists: a glossy cube turning on a soft floor under the title.</summary>
internal static class BootScene
{
    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 2.1f, -4.6f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.62f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.BackgroundColor = new Color(0.98f, 0.85f, 0.88f);
        camera.BackgroundSprite = Sprite.Create(Gradient(new Color(0.99f, 0.82f, 0.86f), new Color(0.70f, 0.62f, 0.92f)), "boot-sky");

        var lightObject = new GameObject("Sun");
        lightObject.Transform.EulerAngles = new Vector3(42f, 25f, 0);
        var light = lightObject.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.93f);
        light.Intensity = 0.8f;
        light.AmbientSky = new Color(0.40f, 0.36f, 0.48f);
        light.AmbientGround = new Color(0.30f, 0.22f, 0.28f);

        // The floor is a soft pool of light on the backdrop with the cube's shadow baked in.
        Solid("Floor", MeshFactory.Plane(7f, 7f), new Material
        {
            Name = "floor",
            MainTexture = FloorPool(256, shadowRadius: 0.13f),
            Lit = false,
            Transparent = true,
        }, Vector3.Zero);

        var ring = Solid("Ring", MeshFactory.Torus(0.78f, 0.06f, 48, 16), new Material { Name = "gold", Color = new Color(1f, 0.78f, 0.35f), Smoothness = 0.9f }, new Vector3(0, 0.07f, 0));
        // The negative speed turns the ring against the cube, which stands on the same vertical
        // axis.
        ring.AddComponent<Spinner>().DegreesPerSecond = -25f;

        var cube = Solid("Cube", MeshFactory.Cube(0.95f), new Material { Name = "gloss", Color = new Color(0.95f, 0.33f, 0.58f), Smoothness = 0.85f }, new Vector3(0, 0.95f, 0));
        // This tilt is the starting rotation that Spinner keeps turning, so the cube stays leaning
        // while it goes round.
        cube.Transform.EulerAngles = new Vector3(22f, 30f, 12f);
        cube.AddComponent<Spinner>().DegreesPerSecond = 55f;
        cube.AddComponent<Bobber>();

        new GameObject("Title").AddComponent<TitleLabel>();
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static Texture2D Gradient(Color top, Color bottom)
    {
        // Shaped like the view so the camera's cover-fit shows the whole ramp.
        const int w = 48, h = 104;
        var t = new Texture2D(w, h, "boot-sky") { FilterMode = FilterMode.Bilinear };
        for (var y = 0; y < h; y++)
        {
            var k = y / (h - 1f);
            // The factor k * k * (3 - 2 * k) eases both ends of the ramp: 0 and 1 stay as they
            // are, and k = 0.25 becomes 0.0625 * 2.5, about 0.156. Row 0 gets the top colour and
            // row 103 the bottom one.
            var c = Color.Lerp(top, bottom, k * k * (3 - 2 * k)).ToColor32();
            for (var x = 0; x < w; x++) t.SetPixel(x, y, c);
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Computes a round patch whose opacity fades outwards and whose tint darkens towards the
    /// middle. Both depend only on the distance d from the centre, where 1 is the middle of an
    /// edge.
    /// </summary>
    private static Texture2D FloorPool(int size, float shadowRadius)
    {
        var t = new Texture2D(size, size, "boot-floor") { FilterMode = FilterMode.Trilinear };
        var light = new Color(1f, 0.93f, 0.95f);
        var shade = new Color(0.62f, 0.42f, 0.58f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples at pixel centres and maps them to -1..1, so the picture is symmetric:
                // with size 256 the first and last columns give about -0.996 and 0.996.
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity is full, at 0.9, up to d = 0.4 and reaches 0 at d = 1, so the corners
                // are clear and the square plane shows no border. At d = 0.7 edge is 0.5, which
                // eases to 0.5 and gives 0.45.
                var edge = Mathf.Clamp01((1f - d) / 0.6f);
                var alpha = edge * edge * (3 - 2 * edge) * 0.9f;
                // The shadow ends at twice shadowRadius: with 0.13 it falls from 0.55 at the
                // centre to 0 at d = 0.26, well inside the fully opaque part.
                var s = Mathf.Clamp01(d / (shadowRadius * 2f));
                var shadow = (1 - s) * (1 - s) * 0.55f;
                var c = Color.Lerp(light, shade, shadow);
                t.SetPixel(x, y, (c with { A = alpha }).ToColor32());
            }
        }

        t.Apply();
        return t;
    }

    private sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond { get; set; } = 90f;

        protected override void Update()
        {
            // Scaling by DeltaTime keeps the speed the same at any frame rate. With the turn on
            // the left it is applied after the current rotation, so the axis is the parent's
            // vertical and not the tilted one of the object.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Mathf.Deg2Rad * Time.DeltaTime);
            Transform.LocalRotation = turn * Transform.LocalRotation;
        }
    }

    private sealed class Bobber : Behaviour
    {
        private float _baseY;

        /// <summary>
        /// The resting height is taken once; measuring from the current height in each frame would
        /// add the offsets up and let the object drift.
        /// </summary>
        protected override void Start() => _baseY = Transform.LocalPosition.Y;

        protected override void Update()
        {
            var p = Transform.LocalPosition;
            // Only Y is replaced, so X and Z stay open to others. The height swings 0.06 either
            // side of the base, one full swing taking about 2.9 seconds (2π / 2.2).
            Transform.LocalPosition = p with { Y = _baseY + MathF.Sin(Time.GameTime * 2.2f) * 0.06f };
        }
    }

    /// <summary>The game's name over the scene, in the bold face, with a soft drop shadow.</summary>
    private sealed class TitleLabel : Behaviour, IDrawLayer
    {
        public RenderPass Pass => RenderPass.Ui;

        public int Order => 0;

        public bool Visible => IsActiveAndEnabled;

        public void Draw(IGraphics graphics)
        {
            float w = graphics.Width, h = graphics.Height;
            var title = "Pelmora";
            var size = w * 0.2f;
            var spacing = size * 0.02f;
            var bold = Fonts.Bold;
            var extent = graphics.MeasureText(bold, title, size, spacing);
            var pos = new Vector2((w - extent.X) / 2f, h * 0.14f);
            // The shadow goes first, slightly lower, so that the white title covers it.
            graphics.DrawText(bold, title, pos + new Vector2(0, size * 0.05f), size, spacing, new Color(0.45f, 0.16f, 0.36f, 0.35f));
            graphics.DrawText(bold, title, pos, size, spacing, Color.White);

            var subtitle = "makeup battle";
            var subSize = w * 0.065f;
            var subSpacing = subSize * 0.18f;
            var regular = Fonts.Regular;
            var subExtent = graphics.MeasureText(regular, subtitle, subSize, subSpacing);
            // Placed from the measured height of the title, so the two lines keep their distance
            // when the font or the width changes.
            graphics.DrawText(regular, subtitle, new Vector2((w - subExtent.X) / 2f, pos.Y + extent.Y + size * 0.05f), subSize, subSpacing, new Color(0.52f, 0.22f, 0.45f, 0.9f));
        }

        protected override void OnEnable() => RenderQueue.Register(this);

        protected override void OnDisable() => RenderQueue.Unregister(this);
    }
}
