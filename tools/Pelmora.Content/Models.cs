/*
 * Generates the game's 3D models in code and hands them to the shared ContentOutput. Models.Build
 * runs a method per kind of model; each creates a ModelDoc, adds nodes from the root down, fills
 * MeshBuilders for those that have geometry, and ends with Save. Node returns the index that
 * children pass as their parent, so parents have to be added first. Mesh files are keyed by name
 * and written once, which lets nodes and models share geometry while keeping their own colours.
 * Random shapes use fixed seeds, so the order of random draws shapes the result.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Pelmora.Content;

/// <summary>One model file: nodes in parent-before-child order, meshes written beside it.</summary>
internal sealed class ModelDoc
{
    public readonly string Name;
    /// <summary>
    /// A node's position in this array is its identity: children store it as their parent number,
    /// so entries must not be removed or reordered once added.
    /// </summary>
    public readonly JArray Nodes = new();
    private readonly ContentOutput _o;

    public ModelDoc(ContentOutput o, string name)
    {
        _o = o;
        Name = name;
    }

    /// <summary>
    /// Adds one node and returns its index for use as a parent; roots pass -1. Without a mesh the
    /// node is a bare anchor whose mesh and material are null, and the colour, texture and flag
    /// arguments have no effect.
    /// </summary>
    public int Node(string name, int parent, Vector3? pos = null, Vector3? rot = null, Vector3? scale = null, MeshBuilder? mesh = null,
        uint color = 0xFFFFFFFF, string? texture = null, bool lit = true, bool transparent = false, string? meshName = null, JObject? extra = null)
    {
        string? meshPath = null;
        JObject? material = null;
        if (mesh != null)
        {
            // Without a meshName the path is built from model and node name, so it is private to
            // this node. Lower-casing means two names that differ just in case end up as the same
            // file.
            meshPath = $"models/meshes/{(meshName ?? (Name + "_" + name)).ToLowerInvariant()}.obj";
            // The first mesh stored under a path wins and later ones are dropped unread. Nodes
            // that share a meshName must therefore carry identical geometry; put differences in
            // the node's position, scale or colour.
            if (!_o.Files.ContainsKey(meshPath)) _o.AddFile(meshPath, mesh.ToObj(meshName ?? name));
            material = new JObject
            {
                ["color"] = Hex(color),
                ["texture"] = texture,
                ["lit"] = lit,
                ["transparent"] = transparent,
            };
            // Extra properties are copied last, so one named like a standard property replaces it.
            if (extra != null) foreach (var p in extra.Properties()) material[p.Name] = p.Value;
        }
        var p0 = pos ?? Vector3.Zero; var r0 = rot ?? Vector3.Zero; var s0 = scale ?? Vector3.One;
        Nodes.Add(new JObject
        {
            ["name"] = name,
            ["parent"] = parent,
            ["position"] = Json.Vec(p0.X, p0.Y, p0.Z),
            ["rotation"] = Json.Vec(r0.X, r0.Y, r0.Z),
            ["scale"] = Json.Vec(s0.X, s0.Y, s0.Z),
            ["mesh"] = meshPath,
            ["material"] = material,
        });
        return Nodes.Count - 1;
    }

    /// <summary>Colours are written #RRGGBBAA; the tables hold them as 0xAARRGGBB.</summary>
    public static string Hex(uint argb) => $"#{(argb >> 16) & 0xFF:X2}{(argb >> 8) & 0xFF:X2}{argb & 0xFF:X2}{(argb >> 24) & 0xFF:X2}";

    /// <summary>
    /// Turns the nodes collected so far into bytes, so it has to come after the last Node call. The
    /// model is then registered under its name, with the labels as its groups.
    /// </summary>
    public void Save(params string[] labels)
    {
        var path = $"models/{Name}.json";
        _o.AddFile(path, Json.Bytes(new JObject { ["name"] = Name, ["nodes"] = Nodes }));
        _o.Register(Name, "model", path, labels);
    }
}

/// <summary>The 3D content: runner, hair, earrings, crowns, track, buildings, like tower, rank stand and ring.</summary>
internal static class Models
{
    // Head proportions shared by the runner and everything that attaches to it.
    public static readonly Vector3 HeadCenter = new(0, 1.55f, 0);
    /// <summary>
    /// Half sizes of the head, not full ones: it is 0.52 wide, 0.54 high and 0.50 deep. Hair and
    /// face derive from this value, but the bangs, the hair styles and the earring anchors hold
    /// fixed numbers fitted to it.
    /// </summary>
    public static readonly Vector3 HeadR = new(0.26f, 0.27f, 0.25f);
    private const uint Skin = 0xFFFFE2D2;
    private const uint BaseHair = 0xFF5C3426;
    private const uint Dress = 0xFFFF6FAE;

    /// <summary>
    /// Distance of the four stations along +Z. Track places its arches here and TrackLayout reports
    /// the same values; the station loop there runs to a fixed four, so a change in count has to be
    /// made in both places.
    /// </summary>
    public static readonly float[] StationZ = { 20, 40, 60, 80 };
    /// <summary>
    /// LaneX is the distance of a lane's centre from the middle line, so the lanes lie at -1.2 and
    /// 1.2.
    /// </summary>
    public const float FinishZ = 100, TrackLength = 125, LaneX = 1.2f;

    /// <summary>
    /// Reports the layout from the same constants that Track builds its geometry with, so data and
    /// model cannot drift apart when a constant changes.
    /// </summary>
    public static JObject TrackLayout() => new()
    {
        ["lanes"] = Json.Vec(-LaneX, LaneX),
        ["stations"] = Json.Vec(StationZ.Select(z => (double)z).ToArray()),
        ["finish"] = FinishZ,
        ["length"] = TrackLength,
        ["runnerFacing"] = "+Z",
    };

    /// <summary>
    /// Runner goes first and thereby writes the five crown meshes; the separate crown models below
    /// find those files present and refer to them. Both use the same tier mesh, so the order does
    /// not change the shapes.
    /// </summary>
    public static void Build(ContentOutput o)
    {
        Runner(o);
        foreach (var l in Looks.All) Hair(o, l);
        // Several selections can share one earring model, so the keys are reduced to distinct ones
        // before building. Selections 8 and 13 both give Earring_G03, which is built once, from
        // look 8, the first in the table.
        foreach (var key in Looks.All.Select(l => Looks.EarringModelKey(l.Number)).Distinct()) Earring(o, key, Looks.EarringLook(key));
        for (var t = 0; t < 5; t++)
        {
            var m = new ModelDoc(o, $"Crown_{t + 1}");
            m.Node($"Crown_{t + 1}", -1, mesh: CrownMesh(t), color: CrownColors[t], meshName: $"crown_{t + 1}");
            m.Save("Crown");
        }
        Track(o);
        // The scene table supplies Building_0 upward, while Building_6 comes from its own method.
        // A seventh table entry would claim the same name and mesh files.
        for (var i = 0; i < SceneArt.All.Length; i++) Buildings(o, i);
        XmasBuildings(o);
        LikeTower(o);
        RankPieces(o);
    }

    // ---------------------------------------------------------------- runner

    /// <summary>The front half of the head, UV-projected straight on so the face picture shows undistorted from the front.</summary>
    public static MeshBuilder FaceMesh()
    {
        var m = new MeshBuilder();
        m.Surface(32, 24, (u, v) =>
        {
            // Theta covers -90 to 90 degrees, the half of the head that faces +Z. HeadBack covers
            // the other half, and the two meet at the sides.
            var th = -MathF.PI / 2 + u * MathF.PI;
            var ph = v * MathF.PI;
            return new Vector3(HeadR.X * MathF.Sin(ph) * MathF.Sin(th), HeadR.Y * MathF.Cos(ph), HeadR.Z * MathF.Sin(ph) * MathF.Cos(th));
        }, (u, v) =>
        {
            var th = -MathF.PI / 2 + u * MathF.PI;
            var ph = v * MathF.PI;
            // Uses the same angles as the point function but leaves out HeadR, so x and y run from
            // -1 to 1 and the picture fills the whole 0..1 range. The middle of the face lands on
            // (0.5, 0.5) and the top on v = 1. The angles in both functions must stay equal.
            var x = MathF.Sin(ph) * MathF.Sin(th);
            var y = MathF.Cos(ph);
            return new Vector2(0.5f + 0.5f * x, 0.5f + 0.5f * y);
        }, flip: true);
        return m;
    }

    /// <summary>
    /// Back half of the skull plus two small ellipsoids for the ears. It is modelled around the
    /// origin, because its node hangs from HeadBone, which already sits at HeadCenter.
    /// </summary>
    private static MeshBuilder HeadBack()
    {
        var m = new MeshBuilder();
        m.Ellipsoid(Vector3.Zero, HeadR, 24, 20, th0: MathF.PI / 2, th1: MathF.PI * 1.5f);
        foreach (var s in new[] { -1f, 1f })
            m.Ellipsoid(new Vector3(s * 0.25f, -0.02f, -0.01f), new Vector3(0.035f, 0.06f, 0.045f), 12, 8);
        return m;
    }

    /// <summary>
    /// scale lifts the cap off the skull so that the two surfaces do not coincide. backPhi is how
    /// far the back reaches down, as a share of the half circle from crown to chin: 0.62 means
    /// about 112 degrees.
    /// </summary>
    private static MeshBuilder HairCap(float scale = 1.06f, float backPhi = 0.62f)
    {
        var m = new MeshBuilder();
        var r = HeadR * scale;
        m.Ellipsoid(new Vector3(0, 0.005f, -0.005f), r, 24, 16, 0, MathF.PI * backPhi, MathF.PI / 2, MathF.PI * 1.5f);
        // The front part stops at 0.78 radians, about 45 degrees from the top, which leaves the
        // forehead and face free.
        m.Ellipsoid(new Vector3(0, 0.005f, -0.005f), r, 24, 10, 0, 0.78f, -MathF.PI / 2, MathF.PI / 2);
        // side locks in front of the ears hide the step where the front cap meets the back
        foreach (var s in new[] { -1f, 1f })
            m.Tube(new[]
            {
                new Vector3(s * r.X * 0.62f, r.Y * 0.72f, r.Z * 0.6f),
                new Vector3(s * r.X * 0.93f, r.Y * 0.25f, r.Z * 0.3f),
                new Vector3(s * r.X * 0.98f, -r.Y * 0.15f, r.Z * 0.18f),
                new Vector3(s * r.X * 0.92f, -r.Y * 0.42f, r.Z * 0.2f),
            }, t => 0.055f * (1 - 0.6f * t) + 0.012f, 10, 14);
        return m;
    }

    /// <summary>
    /// Builds the runner as a tree of named nodes with the meshes hung from bone-like anchors.
    /// Child positions are relative to their parent: the chest, 0.25 above a pelvis at 0.95, ends
    /// up at height 1.20.
    /// </summary>
    private static void Runner(ContentOutput o)
    {
        var d = new ModelDoc(o, "Runner");
        var root = d.Node("Runner", -1);
        var modelRoot = d.Node("ModelRoot", root);
        var noAni = d.Node("ModelNoAni", modelRoot);
        var model = d.Node("Model", noAni);
        var bip = d.Node("Bip001", model);
        var head = d.Node("HeadBone", bip, HeadCenter);
        d.Node("HeadMesh", head, mesh: HeadBack(), color: Skin, meshName: "runner_head_back");
        d.Node("HairCap", head, mesh: HairCap(), color: BaseHair, meshName: "runner_hair_cap");
        var crown = d.Node("Crown", head, new Vector3(0, HeadR.Y + 0.02f, -0.02f));
        // Node names count the tiers from 0, mesh names from 1, because the separate crown models
        // share these files. All five sit at the same spot on the head.
        for (var t = 0; t < 5; t++) d.Node($"Crown_{t}", crown, mesh: CrownMesh(t), color: CrownColors[t], meshName: $"crown_{t + 1}");
        d.Node("Face_01", model, HeadCenter, mesh: FaceMesh(), texture: "Face/Base", meshName: "runner_face",
            extra: new JObject { ["maskTexture"] = "Face/Mask" });

        // The pelvis is the origin for torso and legs, so the numbers below are measured from
        // height 0.95, not from the ground.
        var pelvis = d.Node("Bone014", model, new Vector3(0, 0.95f, 0));
        var chest = d.Node("Bone007", pelvis, new Vector3(0, 0.25f, 0));
        d.Node("FlyEffect", chest);
        var body = new MeshBuilder();
        // torso and a flared skirt in one lathe: waist at the pelvis bone
        body.Lathe(new Vector3(0, -0.42f, 0), new[]
        {
            new Vector2(0.30f, 0), new Vector2(0.31f, 0.03f), new Vector2(0.24f, 0.22f), new Vector2(0.15f, 0.42f),
            new Vector2(0.13f, 0.48f), new Vector2(0.155f, 0.6f), new Vector2(0.165f, 0.7f), new Vector2(0.12f, 0.78f), new Vector2(0.05f, 0.8f),
        }, 28);
        // A torus stands upright by default, so a quarter turn about X lays it flat as a belt. At
        // 0.06 it rings the narrowest part of the torso, where the profile radius is 0.13.
        body.Torus(new Vector3(0, 0.06f, 0), 0.135f, 0.022f, 28, 8, rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        d.Node("Body", pelvis, mesh: body, color: Dress, meshName: "runner_body");
        var neck = new MeshBuilder().Cylinder(new Vector3(0, 0.3f, 0), 0.045f, 0.12f, 12);
        d.Node("Neck", chest, mesh: neck, color: Skin, meshName: "runner_neck");
        // Left is +X. Arm, sleeve, leg and shoe meshes are the same for both sides and written
        // once; the mirroring comes purely from the position and rotation of the Arm and Leg
        // nodes.
        foreach (var (side, name) in new[] { (1f, "L"), (-1f, "R") })
        {
            var arm = d.Node("Arm" + name, chest, new Vector3(side * 0.18f, 0.25f, 0), new Vector3(0, 0, side * 12));
            // The arm hangs down from its own origin, so the node's rotation pivots it at the
            // shoulder.
            var a = new MeshBuilder().Capsule(Vector3.Zero, new Vector3(0, -0.36f, 0.02f), 0.045f);
            d.Node("Arm" + name + "Mesh", arm, mesh: a, color: Skin, meshName: "runner_arm");
            d.Node("Sleeve" + name, arm, mesh: new MeshBuilder().Sphere(new Vector3(0, -0.02f, 0), 0.075f, 16, 10), color: Dress, meshName: "runner_sleeve");
            var leg = d.Node("Leg" + name, pelvis, new Vector3(side * 0.085f, -0.33f, 0));
            d.Node("Leg" + name + "Mesh", leg, mesh: new MeshBuilder().Capsule(new Vector3(0, -0.02f, 0), new Vector3(0, -0.52f, 0), 0.06f), color: Skin, meshName: "runner_leg");
            // The sole ends up close to the ground: 0.95 - 0.33 - 0.58 - 0.055 = -0.015. Changing
            // the pelvis or hip height means adjusting the leg length as well.
            d.Node("Shoe" + name, leg, mesh: new MeshBuilder().Ellipsoid(new Vector3(0, -0.58f, 0.04f), new Vector3(0.075f, 0.055f, 0.12f), 16, 10), color: 0xFFFF3F8F, meshName: "runner_shoe");
        }
        // Anchors without geometry. UpEffect sits at waist height on the body axis, the others at
        // height 1.4 and half a unit in front.
        foreach (var fx in new[] { "UpEffect", "HitEffect", "BlowEffect", "fx_spit", "fx_smash", "fx_Kiss" })
            d.Node(fx, model, fx == "UpEffect" ? new Vector3(0, 0.9f, 0) : new Vector3(0, 1.4f, 0.5f));

        // The label, heart and emoji anchors hang from the root and not from ModelRoot, so a
        // transform applied to ModelRoot or below does not move them.
        var nameNode = d.Node("Name", root, new Vector3(0, 2.2f, 0));
        d.Node("Text", nameNode);
        var heart = d.Node("Heart", root, new Vector3(0, 2.45f, 0));
        d.Node("Scale", heart);
        d.Node("BigHeart", heart);
        // Shares the head's centre, so the offsets of its children are measured from there and lie
        // near the head's surface; Earring at x = 0.27 is just outside the half width of 0.26.
        var emoji = d.Node("EmojiRoot", root, HeadCenter);
        d.Node("Hair", emoji, new Vector3(0.16f, 0.27f, 0.1f));
        d.Node("Eye", emoji, new Vector3(-0.1f, 0.04f, 0.24f));
        d.Node("Nose", emoji, new Vector3(0, -0.04f, 0.26f));
        d.Node("Lip", emoji, new Vector3(0.03f, -0.13f, 0.23f));
        d.Node("Earring", emoji, new Vector3(0.27f, -0.1f, 0));
        d.Save("Character");
    }

    // ---------------------------------------------------------------- hair

    private static void Hair(ContentOutput o, Look l)
    {
        var key = Records.HairModelKey(l.Number);
        var d = new ModelDoc(o, key);
        var root = d.Node(key, -1);
        // Slightly larger than the runner's own cap at 1.06, so this one covers it. Style 6 is cut
        // shorter at the back.
        var m = HairCap(1.08f, l.HairStyle == 6 ? 0.6f : 0.7f);
        // Seeding by selection number gives each look its own curls and the same ones on every
        // run. Style 5 is the one that draws from it.
        var rng = new Random(7000 + l.Number);
        // bangs: locks from the crown toward the forehead, stopping above the brows
        var bangs = l.HairStyle == 6 ? 4 : 6;
        for (var i = 0; i < bangs; i++)
        {
            // Spreads the locks evenly from -0.2 to 0.2; six locks are 0.08 apart. Dividing by
            // bangs - 1 puts one on each end, so at least two are needed.
            var x = -0.2f + 0.4f * i / (bangs - 1);
            var zTop = 0.05f;
            var path = new[]
            {
                new Vector3(x * 0.3f, 0.29f, zTop),
                new Vector3(x * 0.8f, 0.25f, 0.17f),
                new Vector3(x, 0.17f, 0.245f),
                new Vector3(x * 1.08f, 0.1f + 0.03f * MathF.Abs(x) * 4, 0.25f),
            };
            m.Tube(path, t => 0.06f * (1 - 0.75f * t) + 0.008f, 10, 12);
        }
        switch (l.HairStyle)
        {
            case 0:
                // Theta is limited to the back half, so the long hair falls behind the head and
                // the face stays open; the two locks below then frame it at the sides.
                m.Ellipsoid(new Vector3(0, -0.2f, -0.05f), new Vector3(0.3f, 0.5f, 0.24f), 24, 16, 0.3f, MathF.PI * 0.95f, MathF.PI / 2, MathF.PI * 1.5f);
                foreach (var s in new[] { -1f, 1f })
                    m.Tube(new[] { new Vector3(s * 0.24f, 0.12f, 0.08f), new Vector3(s * 0.27f, -0.1f, 0.07f), new Vector3(s * 0.25f, -0.35f, 0.03f), new Vector3(s * 0.22f, -0.58f, 0f) }, t => 0.065f * (1 - 0.6f * t), 10, 16);
                break;
            case 1:
                m.Ellipsoid(new Vector3(0, -0.02f, -0.03f), new Vector3(0.31f, 0.31f, 0.28f), 24, 16, 0.2f, MathF.PI * 0.72f, MathF.PI / 2, MathF.PI * 1.5f);
                foreach (var s in new[] { -1f, 1f })
                    m.Tube(new[] { new Vector3(s * 0.24f, 0.12f, 0.09f), new Vector3(s * 0.28f, -0.05f, 0.08f), new Vector3(s * 0.3f, -0.2f, 0.06f) }, t => 0.07f + 0.02f * t, 10, 12);
                break;
            case 2:
                // The ball acts as the hair tie and hides the open start of the ponytail tube that
                // begins just behind it.
                m.Sphere(new Vector3(0, 0.13f, -0.28f), 0.06f, 12, 8);
                m.Tube(new[] { new Vector3(0, 0.14f, -0.3f), new Vector3(0, 0.1f, -0.42f), new Vector3(0, -0.15f, -0.42f), new Vector3(0, -0.45f, -0.36f) }, t => 0.095f * (1 - 0.7f * t) + 0.01f, 12, 20);
                break;
            case 3:
                foreach (var s in new[] { -1f, 1f })
                {
                    m.Sphere(new Vector3(s * 0.23f, 0.17f, -0.1f), 0.055f, 12, 8);
                    m.Tube(new[] { new Vector3(s * 0.25f, 0.17f, -0.1f), new Vector3(s * 0.38f, 0.1f, -0.12f), new Vector3(s * 0.42f, -0.15f, -0.1f), new Vector3(s * 0.38f, -0.45f, -0.06f) }, t => 0.085f * (1 - 0.7f * t) + 0.01f, 12, 20);
                }
                break;
            case 4:
                m.Sphere(new Vector3(0, 0.3f, -0.14f), 0.14f, 18, 12);
                // A ring around the foot of the bun, tilted by half a radian beyond flat to follow
                // the slope of the back of the head.
                m.Torus(new Vector3(0, 0.22f, -0.1f), 0.1f, 0.02f, 20, 8, rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 + 0.5f));
                break;
            case 5:
                // curls: many small balls packed in rings, tighter toward the top of the head
                for (var ring = 0; ring < 6; ring++)
                {
                    var y = 0.22f - ring * 0.1f;
                    // Lower rings are wider and get more balls: 9 at the top to 14 at the bottom,
                    // 69 in all.
                    var count = 9 + ring;
                    for (var i = 0; i < count; i++)
                    {
                        // The angle starts at about 76 degrees and sweeps about 209, which goes
                        // around the back and leaves the face clear. Odd rings are shifted by half
                        // a ball so the gaps do not line up.
                        var th = MathF.PI * 0.42f + (i + 0.5f * (ring % 2)) / count * MathF.PI * 1.16f;
                        var rr = 0.25f + 0.02f * ring + (float)rng.NextDouble() * 0.02f;
                        m.Sphere(new Vector3(rr * MathF.Sin(th), y, rr * MathF.Cos(th) - 0.03f), 0.055f + (float)rng.NextDouble() * 0.02f, 10, 7);
                    }
                }
                // The spikes draw their random numbers after all the curls, so switching this flag
                // leaves the curls themselves as they are.
                if (l.HairHurt)
                    for (var i = 0; i < 14; i++)
                    {
                        // frizz: stray spikes that break the silhouette
                        var a = (float)(rng.NextDouble() * Math.PI * 2);
                        // The upward part is at least 0.4 before normalising, so the spikes rise
                        // and none points down. Each starts 0.26 from the head's centre, about at
                        // its surface, and reaches 0.2 further out.
                        var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.4f + (float)rng.NextDouble(), MathF.Sin(a) - 0.3f));
                        var start = dir * 0.26f;
                        m.Tube(new[] { start, start + dir * 0.12f, start + dir * 0.2f + new Vector3(0.03f, 0, 0) }, t => 0.025f * (1 - t) + 0.004f, 6, 6);
                    }
                break;
            case 6:
                for (var i = 0; i < 6; i++)
                {
                    // Six tufts from 108 to 252 degrees in steps of 28.8, centred on the back of
                    // the head.
                    var th = MathF.PI * 0.6f + i * MathF.PI * 0.16f;
                    m.Sphere(new Vector3(0.25f * MathF.Sin(th), 0.2f, 0.25f * MathF.Cos(th)), 0.07f, 10, 8);
                }
                break;
            // Style 7, and any number without a case of its own, gets the side braid.
            default:
                m.Ellipsoid(new Vector3(0, -0.05f, -0.04f), new Vector3(0.3f, 0.34f, 0.26f), 24, 16, 0.2f, MathF.PI * 0.78f, MathF.PI / 2, MathF.PI * 1.5f);
                for (var i = 0; i < 8; i++)
                {
                    var t = i / 7f;
                    // Eight overlapping beads form the braid. From t = 0 to t = 1 they move from y
                    // = -0.05 to -0.55 and shrink to 65 percent.
                    m.Ellipsoid(new Vector3(0.22f + 0.08f * t, -0.05f - 0.5f * t, 0.1f + 0.04f * t), new Vector3(0.06f, 0.05f, 0.06f) * (1 - 0.35f * t), 12, 8);
                }
                break;
        }
        d.Node("HairMesh", root, mesh: m, color: l.Hair, meshName: $"hair_{l.Number:00}");
        if (l.HairStyle is 2 or 3 or 4)
        {
            // a ribbon in the option's lip colour ties the look together
            var bow = new MeshBuilder();
            // The bow sits where the hair is tied, so these points must follow the tube starts and
            // the bun above. For twin tails it marks the +X side; the other is added separately.
            var at = l.HairStyle switch { 2 => new Vector3(0, 0.14f, -0.34f), 3 => new Vector3(0.24f, 0.2f, -0.14f), _ => new Vector3(0, 0.2f, -0.02f) };
            bow.Ellipsoid(at + new Vector3(-0.05f, 0, 0), new Vector3(0.05f, 0.035f, 0.02f), 12, 8);
            bow.Ellipsoid(at + new Vector3(0.05f, 0, 0), new Vector3(0.05f, 0.035f, 0.02f), 12, 8);
            bow.Sphere(at, 0.022f, 8, 6);
            if (l.HairStyle == 3)
            {
                var mirror = new MeshBuilder();
                mirror.Ellipsoid(new Vector3(-0.29f, 0.2f, -0.14f), new Vector3(0.05f, 0.035f, 0.02f), 12, 8);
                mirror.Ellipsoid(new Vector3(-0.19f, 0.2f, -0.14f), new Vector3(0.05f, 0.035f, 0.02f), 12, 8);
                // The second side is merged into the same mesh, because a node carries a single
                // mesh.
                Append(bow, mirror);
            }
            d.Node("Ribbon", root, mesh: bow, color: l.Lip, meshName: $"hair_{l.Number:00}_ribbon");
        }
        d.Save("Hair");
    }

    /// <summary>
    /// Copies one mesh onto the end of another, optionally transformed. The two must be different
    /// builders, since the loop would otherwise keep growing the list it is walking.
    /// </summary>
    private static void Append(MeshBuilder to, MeshBuilder from, Matrix4x4? m = null)
    {
        // Indices in the source start at 0, so they are shifted by the number of vertices already
        // present. This has to be read before the first vertex is added.
        var offset = to.Pos.Count;
        for (var i = 0; i < from.Pos.Count; i++)
        {
            to.Pos.Add(m is Matrix4x4 mm ? Vector3.Transform(from.Pos[i], mm) : from.Pos[i]);
            to.Nrm.Add(m is Matrix4x4 mn ? Vector3.Normalize(Vector3.TransformNormal(from.Nrm[i], mn)) : from.Nrm[i]);
            to.Uv.Add(from.Uv[i]);
        }
        to.Tri.AddRange(from.Tri.Select(t => t + offset));
    }

    // ---------------------------------------------------------------- earrings

    private static void Earring(ContentOutput o, string key, Look l)
    {
        var d = new ModelDoc(o, key);
        var root = d.Node(key, -1);
        // Both ears use the same metal and gem mesh names and thus the same files; just the
        // anchor's x changes sign. Geometry inside the loop must not depend on the side.
        foreach (var (s, side) in new[] { (1f, "L"), (-1f, "R") })
        {
            // drawn larger than life so the pick reads from the camera across the track
            var anchor = d.Node("Ear" + side, root, new Vector3(s * 0.272f, -0.07f, 0.0f), scale: new Vector3(1.7f, 1.7f, 1.7f));
            var metal = new MeshBuilder();
            var gem = new MeshBuilder();
            // Every shape starts with this small stud at the anchor, the point the parts below
            // hang from. Anchor scale is 1.7, so local sizes come out that much larger.
            metal.Sphere(Vector3.Zero, 0.012f, 8, 6);
            switch (l.EarringShape)
            {
                case 0: metal.Torus(new Vector3(0, -0.055f, 0), 0.05f, 0.008f, 28, 8); break;
                // The wire fills -0.07 to 0 and the pearl's top reaches -0.067, so the two overlap
                // slightly and show no gap.
                case 1: metal.Cylinder(new Vector3(0, -0.07f, 0), 0.004f, 0.07f, 6); gem.Sphere(new Vector3(0, -0.095f, 0), 0.028f, 14, 10); break;
                case 2: gem.Extrude(new Vector3(0, -0.05f, 0.005f), MeshBuilder.StarOutline(0.042f, 0.018f), 0.014f); break;
                case 3: metal.Cylinder(new Vector3(0, -0.045f, 0), 0.004f, 0.045f, 6); gem.Extrude(new Vector3(0, -0.08f, 0.004f), MeshBuilder.HeartOutline(0.07f), 0.016f); break;
                // The arc covers 243 degrees and is turned by 162, so the opening of 117 degrees
                // lies at the top, between 45 and 162 degrees.
                case 4: metal.Torus(new Vector3(0, -0.05f, 0), 0.04f, 0.011f, 24, 8, MathF.PI * 1.35f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.9f)); break;
                case 5:
                    metal.Sphere(new Vector3(0, -0.03f, 0), 0.018f, 10, 8);
                    gem.Cone(new Vector3(0, -0.13f, 0), 0.03f, 0.008f, 0.1f, 12);
                    break;
                // The profile starts and ends at radius 0, so no caps are needed. Eight segments
                // keep the outline angular like a cut stone.
                case 6: gem.Lathe(new Vector3(0, -0.06f, 0), new[] { new Vector2(0, -0.03f), new Vector2(0.028f, 0.0f), new Vector2(0.02f, 0.014f), new Vector2(0, 0.016f) }, 8, false); break;
                case 7:
                    for (var i = 0; i < 5; i++)
                    {
                        var a = i * MathF.PI * 2 / 5;
                        gem.Sphere(new Vector3(0.02f * MathF.Cos(a), -0.04f + 0.02f * MathF.Sin(a), 0.006f), 0.014f, 10, 8);
                    }
                    metal.Sphere(new Vector3(0, -0.04f, 0.012f), 0.01f, 8, 6);
                    break;
                case 8:
                    // Half a ring turned by 180 degrees, so the arc hangs below its centre.
                    metal.Torus(new Vector3(0, -0.03f, 0), 0.035f, 0.005f, 20, 6, MathF.PI, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
                    for (var i = -1; i <= 1; i++)
                    {
                        var x = i * 0.03f;
                        // The middle strand hangs lower: y is -0.10 for i = 0 and -0.07 for the
                        // outer two. The wire height of -y - 0.03 lets all three end at the same
                        // level, -0.03.
                        var y = -0.07f - (1 - Math.Abs(i)) * 0.03f;
                        metal.Cylinder(new Vector3(x, y, 0), 0.003f, -y - 0.03f, 5);
                        gem.Lathe(new Vector3(x, y - 0.01f, 0), new[] { new Vector2(0, -0.02f), new Vector2(0.012f, 0.0f), new Vector2(0, 0.012f) }, 8, false);
                    }
                    break;
                // Style 9, and any number without a case, becomes the bolt: a square shaft with a
                // six-sided head.
                default:
                    metal.Box(new Vector3(0, -0.05f, 0), new Vector3(0.022f, 0.07f, 0.022f));
                    metal.Cylinder(new Vector3(0, -0.022f, 0), 0.028f, 0.014f, 6);
                    break;
            }
            var low = key.ToLowerInvariant();
            d.Node("Metal" + side, anchor, mesh: metal, color: l.Metal, meshName: $"{low}_metal");
            // The hoop, the crescent and the bolt put nothing into the gem mesh, so they get no
            // gem node and the look's gem colour goes unused.
            if (gem.Pos.Count > 0) d.Node("Gem" + side, anchor, mesh: gem, color: l.Gem, meshName: $"{low}_gem");
        }
        d.Save("Earring");
    }

    // ---------------------------------------------------------------- crowns

    public static readonly uint[] CrownColors = { 0xFFCD8A5A, 0xFFD8DEE8, 0xFFFFC83F, 0xFFFF8FC0, 0xFFB89CFF };

    /// <summary>
    /// tier runs from 0 to 4, matching the entries of CrownColors. Higher tiers add points and
    /// height: tier 0 has 5 points of 0.07, tier 4 has 9 of 0.118.
    /// </summary>
    public static MeshBuilder CrownMesh(int tier)
    {
        var m = new MeshBuilder();
        var r = 0.11f;
        m.Lathe(Vector3.Zero, new[] { new Vector2(r, 0), new Vector2(r + 0.01f, 0.01f), new Vector2(r + 0.01f, 0.05f), new Vector2(r, 0.06f) }, 28, false);
        // The inner wall lists its profile from top to bottom, which reverses the winding so the
        // band can be seen from inside as well.
        m.Lathe(Vector3.Zero, new[] { new Vector2(r - 0.01f, 0.06f), new Vector2(r - 0.01f, 0f) }, 28, false);
        var points = 5 + tier;
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.PI * 2 / points;
            var c = new Vector3(r * MathF.Sin(a), 0.05f, r * MathF.Cos(a));
            var h = 0.07f + 0.012f * tier;
            m.Cone(c, 0.025f, 0.003f, h, 8);
            m.Sphere(c + new Vector3(0, h + 0.006f, 0), 0.012f, 8, 6);
        }
        // Decorations add up: the front jewel appears from tier 2 and stays, the heart comes on
        // top at tier 4.
        if (tier >= 2) m.Sphere(new Vector3(0, 0.03f, r + 0.012f), 0.02f, 10, 8);
        if (tier >= 4) m.Extrude(new Vector3(0, 0.16f, 0), MeshBuilder.HeartOutline(0.06f), 0.02f);
        return m;
    }

    // ---------------------------------------------------------------- track

    private static void Track(ContentOutput o)
    {
        var d = new ModelDoc(o, "Track");
        var root = d.Node("Track", -1);
        // The box is centred at z = 57.5 and 135 long, so it runs from -10 to 125. Its top lies
        // exactly at y = 0, the level the runner stands on.
        var ground = new MeshBuilder().Box(new Vector3(0, -0.1f, TrackLength / 2 - 5), new Vector3(6f, 0.2f, TrackLength + 10));
        d.Node("Ground", root, mesh: ground, color: 0xFFFFF0F6, meshName: "track_ground");
        foreach (var (x, name, col) in new[] { (-LaneX, "LaneL", 0xFFFF8FC0u), (LaneX, "LaneR", 0xFF8FC8FFu) })
        {
            // Lanes rise 0.015 above the ground and the dashes 0.03, so the surfaces do not
            // coincide and flicker. Lanes span 0.3 to 2.1 on each side, which leaves the middle
            // free for the dashes.
            var lane = new MeshBuilder().Box(new Vector3(x, 0.005f, TrackLength / 2 - 5), new Vector3(1.8f, 0.02f, TrackLength + 10));
            d.Node(name, root, mesh: lane, color: col, meshName: "track_" + name.ToLowerInvariant());
        }
        var dashes = new MeshBuilder();
        for (var z = -4f; z < TrackLength; z += 3) dashes.Box(new Vector3(0, 0.02f, z), new Vector3(0.12f, 0.02f, 1.4f));
        d.Node("Dashes", root, mesh: dashes, color: 0xFFFFFFFF, meshName: "track_dashes");
        var curbs = new MeshBuilder();
        foreach (var x in new[] { -3.1f, 3.1f }) curbs.Box(new Vector3(x, 0.08f, TrackLength / 2 - 5), new Vector3(0.25f, 0.3f, TrackLength + 10));
        d.Node("Curbs", root, mesh: curbs, color: 0xFFB98AFF, meshName: "track_curbs");

        var change = d.Node("ChangeGroup", root);
        // Built once, outside the loop, and reused by all four stations; their differences are the
        // position and the colour.
        var arch = new MeshBuilder();
        foreach (var x in new[] { -2.7f, 2.7f })
        {
            arch.Cylinder(new Vector3(x, 0, 0), 0.22f, 2.6f, 16);
            arch.Sphere(new Vector3(x, 0, 0), 0.32f, 14, 8);
        }
        // The half ring has the same radius as the posts' distance from the middle, 2.7, and
        // starts at their top height, 2.6. These numbers have to change together, as do those of
        // the bulbs.
        arch.Torus(new Vector3(0, 2.6f, 0), 2.7f, 0.22f, 36, 12, MathF.PI);
        var stationColors = new[] { 0xFFFF8FB0u, 0xFFFF5F8Au, 0xFFFFC84Fu, 0xFFB98AFFu };
        for (var i = 0; i < 4; i++)
        {
            var a = d.Node($"Station_{i}", change, new Vector3(0, 0, StationZ[i]));
            d.Node("Arch", a, mesh: arch, color: stationColors[i], meshName: "station_arch");
            var bulbs = new MeshBuilder();
            // Eleven bulbs, 15 degrees apart; leaving out k = 0 and k = 12 keeps them off the
            // joints with the posts.
            for (var k = 1; k < 12; k++)
            {
                var t = MathF.PI * k / 12;
                bulbs.Sphere(new Vector3(2.7f * MathF.Cos(t), 2.6f + 2.7f * MathF.Sin(t), 0.2f), 0.09f, 8, 6);
            }
            d.Node("Bulbs", a, mesh: bulbs, color: 0xFFFFFAD0, lit: false, meshName: "station_bulbs");
            // Height 5.3 is the top of the arch's centre line, 2.6 + 2.7.
            var icon = d.Node("Icon", a, new Vector3(0, 5.3f, 0.3f));
            var plate = new MeshBuilder().Lathe(Vector3.Zero, new[] { new Vector2(0.75f, -0.08f), new Vector2(0.8f, 0), new Vector2(0.75f, 0.08f) }, 28);
            d.Node("IconImage", icon, new Vector3(0, 0, 0.12f), scale: new Vector3(1.2f, 1.2f, 1.2f));
            // A lathe is round about Y, so the plate is turned by 90 to stand upright facing along
            // Z.
            d.Node("Plate", icon, rot: new Vector3(90, 0, 0), mesh: plate, color: 0xFFFFFFFF, meshName: "station_plate");
        }
        var finish = d.Node("Finish", root, new Vector3(0, 0, FinishZ));
        var posts = new MeshBuilder();
        foreach (var x in new[] { -2.9f, 2.9f }) posts.Cylinder(new Vector3(x, 0, 0), 0.2f, 3.6f, 16);
        d.Node("Posts", finish, mesh: posts, color: 0xFFFFFFFF, meshName: "finish_posts");
        var dark = new MeshBuilder(); var light = new MeshBuilder();
        // A chequered banner of 12 by 2 boxes, from x = -3 to 3 and y = 3.0 to 3.8. The two
        // colours go into separate meshes because a node has one colour.
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 12; col++)
                ((row + col) % 2 == 0 ? dark : light).Box(new Vector3(-2.75f + col * 0.5f, 3.2f + row * 0.4f, 0), new Vector3(0.5f, 0.4f, 0.1f));
        d.Node("BannerDark", finish, mesh: dark, color: 0xFF3A2A4A, meshName: "finish_banner_dark");
        d.Node("BannerLight", finish, mesh: light, color: 0xFFFFFFFF, meshName: "finish_banner_light");
        d.Node("Stop", finish, new Vector3(0, 1, 0));
        d.Save("Track");
    }

    // ---------------------------------------------------------------- buildings

    private static void Buildings(ContentOutput o, int index)
    {
        var s = SceneArt.All[index];
        // The fixed seed per scene repeats the same street on every run. Adding, removing or
        // reordering a draw below changes all buildings that follow it.
        var rng = new Random(8000 + index);
        var d = new ModelDoc(o, $"Building_{index}");
        var root = d.Node($"Building_{index}", -1);
        var walls = new MeshBuilder(); var walls2 = new MeshBuilder(); var roofs = new MeshBuilder(); var windows = new MeshBuilder(); var green = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            // There is no step in the loop header: z advances at the end of the body by the random
            // width plus a gap of 0.6. The street starts behind the runner and ends past the
            // track.
            for (var z = -6f; z < TrackLength + 10; )
            {
                var w = 4 + (float)rng.NextDouble() * 3;
                var h = 4 + (float)rng.NextDouble() * (index == 3 ? 14 : 8);
                var depth = 4 + (float)rng.NextDouble() * 2;
                // Half the depth is added so that the wall facing the track stays at least 7 from
                // the middle, clear of the trees, which reach to 5.5.
                var x = side * (7 + depth / 2 + (float)rng.NextDouble() * 2);
                var c = new Vector3(x, h / 2, z + w / 2);
                (rng.Next(2) == 0 ? walls : walls2).Box(c, new Vector3(depth, h, w));
                switch (index)
                {
                    // phi stops at pi/2, so this is the upper half of an ellipsoid resting on the
                    // walls.
                    case 0: roofs.Ellipsoid(new Vector3(x, h, z + w / 2), new Vector3(depth * 0.55f, 1.4f, w * 0.55f), 16, 8, 0, MathF.PI / 2); break;
                    case 1: roofs.Box(new Vector3(x, h + 0.15f, z + w / 2), new Vector3(depth + 0.4f, 0.3f, w + 0.4f)); break;
                    case 2: roofs.Cone(new Vector3(x, h, z + w / 2), MathF.Min(depth, w) * 0.72f, 0.05f, 2.2f, 4); break;
                    default: roofs.Cone(new Vector3(x, h, z + w / 2), 0.5f, 0.05f, 2.5f, 8); break;
                }
                // windows on the face toward the track
                var fx = x - side * (depth / 2 + 0.03f);
                // Rows start at 1.5 and stop 1 below the roof: a house of height 4 gets one row,
                // since 3.3 is past the limit of 3. Along z the last window ends at least 0.15
                // before the corner.
                for (var wy = 1.5f; wy < h - 1; wy += 1.8f)
                    for (var wz = z + 0.9f; wz < z + w - 0.9f; wz += 1.4f)
                        windows.Box(new Vector3(fx, wy, wz + 0.4f), new Vector3(0.06f, 0.9f, 0.7f));
                // The draw stands first so that it is taken in scene 2 as well, where every
                // building gets a tree. Swapping the operands would shift the random sequence
                // there.
                if (rng.Next(3) == 0 || index == 2)
                {
                    var tx = side * 4.6f;
                    var tz = z + (float)rng.NextDouble() * w;
                    green.Sphere(new Vector3(tx, 1.9f, tz), 0.9f, 12, 8);
                    // The trunk goes into the second wall mesh and so takes that colour. It ends
                    // at 1.2, inside the crown, which begins at 1.0.
                    walls2.Cylinder(new Vector3(tx, 0, tz), 0.14f, 1.2f, 8);
                }
                z += w + 0.6f;
            }
        }
        var wallColor = s.Building;
        var wall2 = LighterArgb(s.Building, 0.45f);
        d.Node("Walls", root, mesh: walls, color: wallColor, meshName: $"building_{index}_walls");
        d.Node("Walls2", root, mesh: walls2, color: wall2, meshName: $"building_{index}_walls2");
        d.Node("Roofs", root, mesh: roofs, color: DarkerArgb(s.Building, 0.3f), meshName: $"building_{index}_roofs");
        // At night the windows turn yellow and unlit, so shading does not darken them.
        d.Node("Windows", root, mesh: windows, color: s.Night ? 0xFFFFE08Au : 0xFFE8F6FFu, lit: !s.Night, meshName: $"building_{index}_windows");
        d.Node("Trees", root, mesh: green, color: index == 2 ? 0xFFFFA8C8u : 0xFF7AD07Au, meshName: $"building_{index}_trees");
        d.Save("Building");
    }

    /// <summary>
    /// Unlike the table-driven scenes this one has fixed colours and one tree per house. It follows
    /// the same pattern of a seeded street on both sides, with a gap of 1.5 between houses.
    /// </summary>
    private static void XmasBuildings(ContentOutput o)
    {
        var rng = new Random(8600);
        var d = new ModelDoc(o, "Building_6");
        var root = d.Node("Building_6", -1);
        var walls = new MeshBuilder(); var walls2 = new MeshBuilder(); var snow = new MeshBuilder(); var trees = new MeshBuilder(); var lights = new MeshBuilder(); var stars = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            for (var z = -6f; z < TrackLength + 10; )
            {
                var w = 4 + (float)rng.NextDouble() * 2.5f;
                var h = 3.5f + (float)rng.NextDouble() * 3;
                var x = side * 9.5f;
                (rng.Next(2) == 0 ? walls : walls2).Box(new Vector3(x, h / 2, z + w / 2), new Vector3(4.5f, h, w));
                snow.Cone(new Vector3(x, h, z + w / 2), 3.6f, 0.1f, 2.4f, 4);
                // Five lights spaced evenly from 0.5 after one corner to 0.5 before the other. The
                // wall's face is 2.25 from x, so an offset of 2.3 puts them just outside it.
                for (var k = 0; k < 5; k++) lights.Sphere(new Vector3(x - side * 2.3f, h - 0.2f, z + 0.5f + k * (w - 1) / 4), 0.12f, 6, 4);
                var tz = z + w / 2;
                // Three stacked cones, each starting 0.8 higher and 0.3 narrower than the one
                // before. The last ends at 3.2, right below the star's centre at 3.3.
                for (var t = 0; t < 3; t++) trees.Cone(new Vector3(side * 4.8f, 0.4f + t * 0.8f, tz), 1.1f - t * 0.3f, 0.05f, 1.2f, 12);
                stars.Extrude(new Vector3(side * 4.8f, 3.3f, tz), MeshBuilder.StarOutline(0.3f, 0.13f), 0.1f);
                z += w + 1.5f;
            }
        }
        d.Node("Walls", root, mesh: walls, color: 0xFFE84A5A, meshName: "building_6_walls");
        d.Node("Walls2", root, mesh: walls2, color: 0xFF3FA86A, meshName: "building_6_walls2");
        d.Node("Snow", root, mesh: snow, color: 0xFFFFFFFF, meshName: "building_6_snow");
        d.Node("Trees", root, mesh: trees, color: 0xFF2F9F5F, meshName: "building_6_trees");
        d.Node("Lights", root, mesh: lights, color: 0xFFFFE08A, lit: false, meshName: "building_6_lights");
        d.Node("Stars", root, mesh: stars, color: 0xFFFFD24F, lit: false, meshName: "building_6_stars");
        d.Save("Building");
    }

    private static uint LighterArgb(uint c, float t) => MixArgb(c, 0xFFFFFFFF, t);
    private static uint DarkerArgb(uint c, float t) => MixArgb(c, 0xFF200A30, t);

    /// <summary>
    /// Blends a toward b, with t = 0 giving a and t = 1 giving b; the result is opaque whatever the
    /// inputs' alpha. t must stay within 0..1, or a channel could spill into its neighbour.
    /// </summary>
    private static uint MixArgb(uint a, uint b, float t)
    {
        // The cast to float matters: unsigned subtraction would wrap around when b's channel is
        // smaller than a's. From 0 to 255 at t = 0.45 it gives 114.75, rounded to 115.
        uint Ch(int shift) => (uint)Math.Round(((a >> shift) & 0xFF) + ((((b >> shift) & 0xFF) - (float)((a >> shift) & 0xFF)) * t));
        return 0xFF000000 | (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
    }

    // ---------------------------------------------------------------- like tower and rank ladder

    private static void LikeTower(ContentOutput o)
    {
        var d = new ModelDoc(o, "LikeTower");
        var root = d.Node("LikeRoot", -1);
        var baseMesh = new MeshBuilder().Lathe(Vector3.Zero, new[] { new Vector2(1.2f, 0), new Vector2(1.2f, 0.2f), new Vector2(0.9f, 0.35f), new Vector2(0.5f, 0.4f) }, 32);
        d.Node("Base", root, mesh: baseMesh, color: 0xFFB98AFF, meshName: "like_base");
        // Starts at 0.4, the top of the base. The column is modelled upward from the node's
        // origin, so scaling the node in y would stretch it from the foot.
        var body = d.Node("BodyRoot", root, new Vector3(0, 0.4f, 0));
        var column = new MeshBuilder().Cylinder(Vector3.Zero, 0.28f, 6f, 24);
        d.Node("Column", body, mesh: column, color: 0xFFFFFFFF, meshName: "like_column");
        var stripe = new MeshBuilder();
        // Twelve flat rings, 0.5 apart from 0.25 to 5.75. Their radius is a little larger than the
        // column's 0.28, so they stand out from it.
        for (var i = 0; i < 12; i++) stripe.Torus(new Vector3(0, 0.25f + i * 0.5f, 0), 0.29f, 0.035f, 24, 6, rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        d.Node("Stripes", body, mesh: stripe, color: 0xFFFF8FC0, meshName: "like_stripes");
        d.Node("HeadPos", body, new Vector3(0, 6, 0));
        // Height 6.4 is the base's 0.4 plus the column's 6, the same place as HeadPos. It hangs
        // from the root, so scaling BodyRoot does not distort the head.
        var head = d.Node("HeadRoot", root, new Vector3(0, 6.4f, 0));
        var top = new MeshBuilder().Lathe(Vector3.Zero, new[] { new Vector2(0.45f, 0), new Vector2(0.6f, 0.15f), new Vector2(0.5f, 0.45f), new Vector2(0.2f, 0.6f), new Vector2(0.05f, 0.65f) }, 28);
        d.Node("Top", head, mesh: top, color: 0xFFFFC83F, meshName: "like_top");
        var bell = new MeshBuilder().Extrude(new Vector3(0, 1.1f, 0), MeshBuilder.HeartOutline(0.8f), 0.25f);
        d.Node("TopHeart", head, mesh: bell, color: 0xFFFF3F7A, meshName: "like_top_heart");
        var titles = d.Node("TitleCity", head, new Vector3(0, 1.9f, 0));
        for (var i = 0; i < SceneArt.All.Length; i++)
        {
            // The signs share one mesh and one position; each scene's entry supplies just the
            // colour, and the node name carries the scene index.
            var sign = new MeshBuilder().Box(Vector3.Zero, new Vector3(2.2f, 0.5f, 0.12f));
            d.Node($"TitleCity_{i}", titles, mesh: sign, color: SceneArt.All[i].NameColor, meshName: "like_title_sign");
        }
        var weight = d.Node("Dumbbell", root, new Vector3(0, 0.55f, 0));
        var current = d.Node("Current", weight, new Vector3(0, 0.2f, 0.55f));
        d.Node("Scale", current);
        var puck = new MeshBuilder().Torus(Vector3.Zero, 0.42f, 0.12f, 28, 12, rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        d.Node("Puck", weight, mesh: puck, color: 0xFFFF5FA2, meshName: "like_weight");
        var best = new MeshBuilder();
        best.Cylinder(new Vector3(0.45f, 0, 0), 0.02f, 0.5f, 6);
        // The pennant's points run counter-clockwise, as Extrude needs. Its straight edge is at x
        // = 0.46, touching the pole at 0.45.
        best.Extrude(new Vector3(0.62f, 0.4f, 0), new List<Vector2> { new(-0.16f, -0.12f), new(0.2f, 0), new(-0.16f, 0.12f) }, 0.03f);
        d.Node("LastBest", root, mesh: best, color: 0xFFFFC83F, meshName: "like_last_best");
        // Has the same origin as BodyRoot, so a marker height here is measured from the foot of
        // the column.
        var scale = d.Node("HeartScale", root, new Vector3(0, 0.4f, 0));
        var marker = d.Node("Marker", scale);
        var ring = new MeshBuilder().Torus(Vector3.Zero, 0.34f, 0.04f, 24, 8, rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        ring.Box(new Vector3(-0.55f, 0, 0), new Vector3(0.4f, 0.18f, 0.04f));
        d.Node("MarkerMesh", marker, mesh: ring, color: 0xFF9A6BFF, meshName: "like_marker");
        d.Node("Scale", marker, new Vector3(-0.55f, 0, 0.04f));
        var heartRoot = d.Node("HeartRoot", root, new Vector3(1.6f, 0, 0.6f));
        var heart = d.Node("Heart", heartRoot, new Vector3(0, 0.9f, 0));
        d.Node("HeartMesh", heart, mesh: new MeshBuilder().Extrude(Vector3.Zero, MeshBuilder.HeartOutline(1.2f), 0.4f), color: 0xFFFF3F7A, meshName: "like_heart");
        d.Node("Scale", heart, new Vector3(0, 0, 0.25f));
        var hammer = d.Node("Hammer", heartRoot, new Vector3(-0.8f, 0, 0.4f));
        var hm = new MeshBuilder();
        hm.Cylinder(Vector3.Zero, 0.05f, 1.3f, 10);
        // Modelled centred on its own origin, from -0.35 to 0.35, so that the rotation below turns
        // it about its middle.
        var headM = new MeshBuilder().Cylinder(new Vector3(0, -0.35f, 0), 0.22f, 0.7f, 20);
        // The matrices apply from left to right: the head is laid on its side first and then
        // lifted to 1.4. In the other order the rotation would swing it away from the handle.
        Append(hm, headM, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.4f, 0));
        d.Node("HammerMesh", hammer, mesh: hm, color: 0xFFFFC83F, meshName: "like_hammer");
        var hs = d.Node("Scale", hammer, new Vector3(0, 1.4f, 0));
        d.Node("fx_heart", hs);
        d.Save("LikeTower");
    }

    private static void RankPieces(ContentOutput o)
    {
        var d = new ModelDoc(o, "RankStand");
        var root = d.Node("StandRoot", -1);
        var pedestal = new MeshBuilder().Lathe(Vector3.Zero, new[] { new Vector2(0.7f, 0), new Vector2(0.72f, 0.05f), new Vector2(0.7f, 0.3f), new Vector2(0.62f, 0.35f) }, 28);
        d.Node("Base", root, mesh: pedestal, color: 0xFFFFB8DA, meshName: "rank_stand");
        // Placed at z = 0.74, just in front of the pedestal's widest radius of 0.72, so the name
        // is not buried in it.
        var nameRoot = d.Node("NameRoot", root, new Vector3(0, 0.18f, 0.74f));
        d.Node("Name", nameRoot, new Vector3(0, -0.12f, 0));
        var headRoot = d.Node("HeadRoot", root, new Vector3(0, 1.0f, 0));
        d.Node("Head", headRoot);
        var likeRoot = d.Node("LikeRoot", headRoot, new Vector3(0, -0.45f, 0.1f));
        d.Node("LikeCount", likeRoot);
        d.Node("Start", likeRoot, new Vector3(-0.2f, 0, 0));
        d.Save("Rank");

        // A second model of its own, saved separately under the same label. Its ring is laid flat
        // by the quarter turn and drawn unlit.
        var r = new ModelDoc(o, "RankRing");
        var circle = r.Node("Circle", -1);
        r.Node("Ring", circle, mesh: new MeshBuilder().Torus(new Vector3(0, 0.05f, 0), 0.8f, 0.07f, 36, 10, rot: Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), color: 0xFFFFD24F, lit: false, meshName: "rank_ring");
        r.Node("CrownPos", circle, new Vector3(0, 0.9f, 0));
        r.Node("BoomEffect", circle, new Vector3(0, 0.5f, 0));
        r.Save("Rank");
    }
}
