using Newtonsoft.Json.Linq;

namespace Pelmora.Content;

/// <summary>
/// The runner's clips and controller, and the like tower's hammer. Layer 0 carries the named states the battle
/// plays (blinks, the finishing moves, winning, losing, flying off); layer 1 the body's own motion — an idle
/// breath, a run cycle with swinging arms and legs, and the makeup pose at a station. The body layer swings limbs
/// about x only, the battle layer raises them about z and leans the whole model, so both can play at once.
/// Paths are under the runner's animated "Model"; the face and the head bone share a pivot and move together.
/// </summary>
internal static class Animations
{
    public const string RunnerController = "Runner/Controller";
    public const string HammerController = "LikeTower/HammerController";

    private static readonly string[] Head = { "Bip001/HeadBone", "Face_01" };

    public static void Build(ContentOutput o)
    {
        var clips = new List<(string State, JObject Clip, int Layer, bool Default)>
        {
            ("Blink", Blink(), 0, true),
            ("HurtBink", HurtBlink(), 0, false),
            ("Lose", Lose(), 0, false),
            ("Colide", Colide(), 0, false),
            ("Blow", Blow(), 0, false),
            ("Spit", Spit(), 0, false),
            ("Smash", Smash(), 0, false),
            ("Kiss", Kiss(), 0, false),
            ("Won", Won(), 0, false),
            ("Fly", Fly(), 0, false),
            ("Idle", Idle(), 1, true),
            ("Run", Run(), 1, false),
            ("Makeup", MakeupPose(), 1, false),
        };
        var states = new JArray();
        foreach (var (state, clip, layer, isDefault) in clips)
        {
            var key = "Runner/Anim_" + state;
            Add(o, key, clip, "RunnerAnimation");
            states.Add(new JObject { ["name"] = state, ["clip"] = key, ["layer"] = layer, ["default"] = isDefault });
        }

        var controller = new JObject { ["name"] = "Runner", ["states"] = states, ["transitions"] = new JArray(), ["parameters"] = new JArray() };
        o.AddFile("animation/Runner_Controller.json", Json.Bytes(controller));
        o.Register(RunnerController, "animator", "animation/Runner_Controller.json", new[] { "RunnerAnimation" });

        Add(o, "LikeTower/Anim_Hammer", Hammer(), "TowerAnimation");
        var hammer = new JObject
        {
            ["name"] = "Hammer",
            ["states"] = new JArray(new JObject { ["name"] = "Hit", ["clip"] = "LikeTower/Anim_Hammer", ["default"] = true }),
            ["transitions"] = new JArray(),
            ["parameters"] = new JArray(),
        };
        o.AddFile("animation/LikeTower_HammerController.json", Json.Bytes(hammer));
        o.Register(HammerController, "animator", "animation/LikeTower_HammerController.json", new[] { "TowerAnimation" });
    }

    private static void Add(ContentOutput o, string key, JObject clip, string label)
    {
        var file = "animation/" + key.Replace('/', '_') + ".json";
        o.AddFile(file, Json.Bytes(clip));
        o.Register(key, "animation", file, new[] { label });
    }

    // ---- battle layer -----------------------------------------------------------------------------

    /// <summary>A quick close of the eyes: the face squints and opens again.</summary>
    private static JObject Blink() => Clip("Blink", 0.3f, "once",
        Curve("Face_01", "scale.y", K(0, 1), K(0.08f, 0.88f), K(0.14f, 0.88f), K(0.3f, 1)));

    /// <summary>Hurt: a longer squint and a shiver of the head.</summary>
    private static JObject HurtBlink() => Clip("HurtBink", 0.8f, "once",
        new[] { Curve("Face_01", "scale.y", K(0, 1), K(0.1f, 0.82f), K(0.55f, 0.84f), K(0.8f, 1)) }
            .Concat(Both(Head, "position.x", K(0, 0), K(0.1f, 0.018f), K(0.2f, -0.018f), K(0.3f, 0.014f), K(0.4f, -0.014f), K(0.5f, 0), K(0.8f, 0)))
            .ToArray());

    /// <summary>The loser recoils: leans back with both arms flung up.</summary>
    private static JObject Lose() => Clip("Lose", 0.6f, "clampForever",
        Curve("", "rotation.y", K(0, 0), K(0.3f, -60, "smooth"), K(0.6f, -60)),
        Curve("", "rotation.x", K(0, 0), K(0.25f, -14, "smooth"), K(0.6f, -10, "smooth")),
        Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 0), K(0.25f, 70, "smooth"), K(0.6f, 62, "smooth")),
        Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.25f, -70, "smooth"), K(0.6f, -62, "smooth")));

    /// <summary>A plain hit: a lunge at the rival, the push at 0.35 s, and back.</summary>
    private static JObject Colide() => Clip("Colide", 0.9f, "once",
        new[]
        {
            Turn(0.9f),
            Curve("", "rotation.x", K(0, 0), K(0.3f, 22, "smooth"), K(0.45f, 18, "smooth"), K(0.9f, 0, "smooth")),
            Curve("", "position.z", K(0, 0), K(0.3f, 0.45f, "smooth"), K(0.9f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 0), K(0.3f, 85, "smooth"), K(0.9f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.3f, -85, "smooth"), K(0.9f, 0, "smooth")),
        },
        Event(0.35f, "Colide"));

    /// <summary>A blow: breathe in leaning back, then blow hard forward (the gust leaves at 1 s).</summary>
    private static JObject Blow() => Clip("Blow", 1.8f, "once",
        Turn(1.8f),
        Curve("", "rotation.x", K(0, 0), K(0.7f, -12, "smooth"), K(1.0f, 16, "smooth"), K(1.5f, 14, "smooth"), K(1.8f, 0, "smooth")),
        Curve("Face_01", "scale.x", K(0, 1), K(0.7f, 1.08f, "smooth"), K(1.0f, 0.96f, "smooth"), K(1.8f, 1, "smooth")),
        Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.6f, -40, "smooth"), K(1.0f, -95, "smooth"), K(1.8f, 0, "smooth")),
        Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 0), K(1.0f, 30, "smooth"), K(1.8f, 0, "smooth")));

    /// <summary>A spit: draw back, snap the head forward at 0.5 s.</summary>
    private static JObject Spit() => Clip("Spit", 1.2f, "once",
        new[]
        {
            Turn(1.2f),
            Curve("", "rotation.x", K(0, 0), K(0.35f, -10, "smooth"), K(0.5f, 18, "smooth"), K(0.8f, 12, "smooth"), K(1.2f, 0, "smooth")),
            Curve("Face_01", "scale.y", K(0, 1), K(0.35f, 0.9f), K(0.5f, 1.05f), K(0.8f, 1)),
            Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 0), K(0.35f, 35, "smooth"), K(1.2f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.35f, -35, "smooth"), K(1.2f, 0, "smooth")),
        },
        Event(0.5f, "Spit"));

    /// <summary>A smash: leap high over the rival and come down on her at 0.5 s.</summary>
    private static JObject Smash() => Clip("Smash", 1.0f, "once",
        new[]
        {
            Curve("", "position.y", K(0, 0), K(0.25f, 1.6f, "smooth"), K(0.5f, 0.35f), K(0.7f, 0.2f, "smooth"), K(1.0f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 0), K(0.25f, 150, "smooth"), K(0.5f, 40), K(1.0f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.25f, -150, "smooth"), K(0.5f, -40), K(1.0f, 0, "smooth")),
        },
        Event(0.5f, "Smash"));

    /// <summary>A kiss: lean in, blow it from the hand at 0.6 s.</summary>
    private static JObject Kiss() => Clip("Kiss", 1.3f, "once",
        new[]
        {
            Turn(1.3f),
            Curve("", "rotation.x", K(0, 0), K(0.45f, 14, "smooth"), K(0.9f, 10, "smooth"), K(1.3f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.45f, -120, "smooth"), K(0.6f, -80, "smooth"), K(1.3f, 0, "smooth")),
        }.Concat(Both(Head, "rotation.z", K(0, 0), K(0.45f, 10, "smooth"), K(1.3f, 0, "smooth"))).ToArray(),
        Event(0.6f, "Kiss"));

    /// <summary>The winner cheers: little hops with both arms waving overhead.</summary>
    private static JObject Won() => Clip("Won", 0.8f, "loop",
        Curve("", "rotation.y", K(0, 0), K(0.8f, 0)),
        Curve("", "position.y", K(0, 0), K(0.2f, 0.18f, "smooth"), K(0.4f, 0), K(0.6f, 0.18f, "smooth"), K(0.8f, 0)),
        Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 140, "smooth"), K(0.4f, 165, "smooth"), K(0.8f, 140, "smooth")),
        Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, -140, "smooth"), K(0.4f, -165, "smooth"), K(0.8f, -140, "smooth")));

    /// <summary>The loser is sent flying, spinning up and away; the model is gone when it ends.</summary>
    private static JObject Fly() => Clip("Fly", 1.4f, "clampForever",
        new[]
        {
            Curve("", "position.y", K(0, 0), K(1.4f, 9f, "smooth", 2, 10)),
            Curve("", "position.z", K(0, 0), K(1.4f, -4f)),
            Curve("", "rotation.z", K(0, 0), K(1.4f, 720)),
            Curve("Bone014/Bone007/ArmL", "rotation.z", K(0, 0), K(0.2f, 90), K(1.4f, 90)),
            Curve("Bone014/Bone007/ArmR", "rotation.z", K(0, 0), K(0.2f, -90), K(1.4f, -90)),
        },
        Event(1.4f, "FlyEnd"));

    // ---- body layer -------------------------------------------------------------------------------

    /// <summary>Standing: a slow breath in the chest and the head, arms hanging.</summary>
    private static JObject Idle() => Clip("Idle", 2.4f, "loop",
        new[]
        {
            Curve("Bone014/Bone007", "scale.x", K(0, 1, "smooth"), K(1.2f, 1.03f, "smooth"), K(2.4f, 1, "smooth")),
            Curve("Bone014/Bone007", "scale.z", K(0, 1, "smooth"), K(1.2f, 1.04f, "smooth"), K(2.4f, 1, "smooth")),
            Curve("Bone014", "position.y", K(0, 0.95f, "smooth"), K(2.4f, 0.95f)),
            Curve("Bone014/Bone007/ArmL", "rotation.x", K(0, 0, "smooth"), K(1.2f, 4, "smooth"), K(2.4f, 0, "smooth")),
            Curve("Bone014/Bone007/ArmR", "rotation.x", K(0, 0, "smooth"), K(1.2f, -4, "smooth"), K(2.4f, 0, "smooth")),
            Curve("Bone014/LegL", "rotation.x", K(0, 0), K(2.4f, 0)),
            Curve("Bone014/LegR", "rotation.x", K(0, 0), K(2.4f, 0)),
        }.Concat(Both(Head, "position.y", K(0, 1.55f, "smooth"), K(1.2f, 1.565f, "smooth"), K(2.4f, 1.55f, "smooth"))).ToArray());

    /// <summary>Running: legs and the opposite arms swing, the body bounces twice a stride.</summary>
    private static JObject Run() => Clip("Run", 0.6f, "loop",
        new[]
        {
            Swing("Bone014/LegL", 38, false),
            Swing("Bone014/LegR", 38, true),
            Swing("Bone014/Bone007/ArmL", 45, true),
            Swing("Bone014/Bone007/ArmR", 45, false),
            Curve("Bone014", "position.y", K(0, 0.95f, "smooth"), K(0.15f, 0.995f, "smooth"), K(0.3f, 0.95f, "smooth"), K(0.45f, 0.995f, "smooth"), K(0.6f, 0.95f, "smooth")),
        }.Concat(Both(Head, "position.y", K(0, 1.55f, "smooth"), K(0.15f, 1.595f, "smooth"), K(0.3f, 1.55f, "smooth"), K(0.45f, 1.595f, "smooth"), K(0.6f, 1.55f, "smooth"))).ToArray());

    /// <summary>At a station: one hand up at the face, the head tilted, small slow steps.</summary>
    private static JObject MakeupPose() => Clip("Makeup", 1.2f, "loop",
        new[]
        {
            Swing("Bone014/LegL", 12, false, 1.2f),
            Swing("Bone014/LegR", 12, true, 1.2f),
            Curve("Bone014/Bone007/ArmR", "rotation.x", K(0, -125, "smooth"), K(0.6f, -115, "smooth"), K(1.2f, -125, "smooth")),
            Curve("Bone014/Bone007/ArmL", "rotation.x", K(0, -35, "smooth"), K(0.6f, -45, "smooth"), K(1.2f, -35, "smooth")),
            Curve("Bone014", "position.y", K(0, 0.95f), K(1.2f, 0.95f)),
        }.Concat(Both(Head, "position.y", K(0, 1.55f), K(1.2f, 1.55f))).ToArray());

    // ---- the like tower ---------------------------------------------------------------------------

    /// <summary>The hammer winds up, hops once ("Jump"), and strikes the pad ("ShowResult").</summary>
    private static JObject Hammer() => Clip("Hammer", 1.6f, "clampForever",
        new[]
        {
            Curve("", "rotation.z", K(0, 0), K(0.5f, 55, "smooth"), K(0.9f, 70, "smooth"), K(1.05f, -25), K(1.25f, -18, "smooth"), K(1.6f, 0, "smooth")),
            Curve("", "position.y", K(0, 0), K(0.6f, 0.35f, "smooth"), K(0.75f, 0, "smooth"), K(1.6f, 0)),
        },
        Event(0.75f, "Jump"), Event(1.05f, "ShowResult"));

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>
    /// Turns the body to the other runner. The rival's model is mirrored, so the same turn faces each girl toward
    /// the other's lane.
    /// </summary>
    private static JObject Turn(float length) => Curve("", "rotation.y", K(0, 0), K(0.2f, -70, "smooth"), K(length, -70));

    private static JObject Swing(string path, float degrees, bool opposite, float length = 0.6f)
    {
        var s = opposite ? -degrees : degrees;
        return Curve(path, "rotation.x", K(0, s, "smooth"), K(length / 2f, -s, "smooth"), K(length, s, "smooth"));
    }

    private static IEnumerable<JObject> Both(string[] paths, string property, params JObject[] keys) =>
        paths.Select(p => Curve(p, property, keys.Select(k => (JObject)k.DeepClone()).ToArray()));

    private static JObject Clip(string name, float length, string wrap, params JObject[] curves) => Clip(name, length, wrap, curves, Array.Empty<JObject>());

    private static JObject Clip(string name, float length, string wrap, JObject[] curves, params JObject[] events) => new()
    {
        ["name"] = name,
        ["length"] = length,
        ["wrap"] = wrap,
        ["curves"] = new JArray(curves),
        ["events"] = new JArray(events),
    };

    private static JObject Curve(string path, string property, params JObject[] keys) =>
        new() { ["path"] = path, ["property"] = property, ["keys"] = new JArray(keys) };

    private static JObject K(float t, float v, string? mode = null, float? tin = null, float? tout = null)
    {
        var k = new JObject { ["t"] = t, ["v"] = v };
        if (mode is not null) k["mode"] = mode;
        if (tin is not null) k["in"] = tin;
        if (tout is not null) k["out"] = tout;
        return k;
    }

    private static JObject Event(float time, string function) => new() { ["time"] = time, ["function"] = function };
}
