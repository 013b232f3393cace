/*
 * Converts clips and animator controllers between JSON and the engine's objects. Json.NET first
 * fills small file classes that mirror the JSON, and then ReadClip or BuildController checks them
 * and builds the result through the same methods that code-authored clips and controllers use.
 * Controllers are read in two steps, so a caller can look at ClipKeys before it supplies the
 * clips. WriteClip goes the other way for clips. Content these checks reject raises
 * FormatException, while a file that holds only null raises JsonException.
 */
using Newtonsoft.Json;

namespace Pelmora.Engine.Animation;

/// <summary>
/// Clip and controller files of the "animation" and "animator" catalogue types.
/// <para>A clip:</para>
/// <code>
/// { "name": "Won", "length": 1.2, "wrap": "loop",                  // "once" (default), "loop", "clampForever"
///   "curves": [ { "path": "Model/Bone014", "property": "scale.y",   // "" = the animator's own object
///                 "keys": [ { "t": 0, "v": 1 },                      // linear by default
///                           { "t": 0.3, "v": 0, "mode": "smooth" },  // smooth without tangents = auto
///                           { "t": 0.6, "v": 1, "mode": "smooth", "in": 0, "out": 2 },
///                           { "t": 1.2, "v": 0, "mode": "constant" } ] } ],
///   "events": [ { "time": 0.5, "function": "Smash" }, { "time": 1, "function": "Say", "string": "hi" },
///               { "time": 1, "function": "Count", "int": 3 }, { "time": 1.1, "function": "Fade", "float": 0.5 } ] }
/// </code>
/// Properties: position.x/y/z, rotation.x/y/z (local Euler degrees), quaternion.x/y/z/w, scale.x/y/z, active,
/// anchoredPosition.x/y, alpha. The mode of a key shapes the segment after it.
/// <para>A controller (clips by catalogue key; a state without a clip is empty):</para>
/// <code>
/// { "name": "Runner",
///   "states": [ { "name": "Idle", "clip": "anim/Idle", "speed": 1, "layer": 0, "default": true },
///               { "name": "Blow", "clip": "anim/Blow" } ],
///   "transitions": [ { "from": "Blow", "to": "Idle", "exitTime": 1, "duration": 0.1 },   // at the clip's end
///                    { "to": "Won", "trigger": "win" },                                    // from any state
///                    { "from": "Idle", "to": "Run", "conditions": [ { "param": "running", "mode": "if" } ] } ],
///   "parameters": [ "running" ] }
/// </code>
/// Condition modes: trigger, if, ifNot, greater, less (with "threshold").
/// </summary>
public static class AnimationJson
{
    /// <summary>
    /// Unknown members are skipped. Ignoring nulls works both ways: on reading, "curves": null
    /// leaves the empty list in place, and on writing, unset members are left out.
    /// </summary>
    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        Formatting = Formatting.Indented,
    };

    /// <summary>
    /// Builds a new clip, or throws at the first bad entry, so a half-read clip is never returned.
    /// The fallback name is used when the file gives none or an empty one.
    /// </summary>
    public static AnimationClip ReadClip(string json, string fallbackName)
    {
        var file = JsonConvert.DeserializeObject<ClipFile>(json, Settings) ?? throw new JsonException("the clip is empty (null)");
        // A missing length is an error, but an explicit 0 is accepted. Infinite, NaN and negative
        // values are refused here, because the clip's constructor would quietly turn them into 0.
        if (file.Length is not { } length || !float.IsFinite(length) || length < 0f) throw new FormatException("the clip needs a \"length\" of zero or more seconds");
        var clip = new AnimationClip(string.IsNullOrEmpty(file.Name) ? fallbackName : file.Name, length);
        clip.SetWrap(ParseWrap(file.Wrap));
        foreach (var c in file.Curves)
        {
            // A misspelt property stops the load with the curve's path in the message, instead of
            // leaving a part of the model silently still.
            if (!AnimatedProperties.TryParse(c.Property, out var property)) throw new FormatException($"curve on '{c.Path}': unknown property '{c.Property}'");
            var keys = new Keyframe[c.Keys.Count];
            for (var i = 0; i < keys.Length; i++)
            {
                var k = c.Keys[i];
                var mode = ParseMode(k.Mode);
                // Only a smooth key with neither tangent is automatic; the curve's constructor
                // then works out its slope from the neighbouring keys.
                var auto = mode == Interpolation.Smooth && k.In is null && k.Out is null;
                // A tangent given on one side serves both: "in": 2 without "out" gives 2 and 2.
                // With neither, both are 0, which the curve replaces for automatic keys.
                keys[i] = new Keyframe(k.T, k.V, mode, k.In ?? k.Out ?? 0f, k.Out ?? k.In ?? 0f, auto);
            }

            clip.Curve(c.Path ?? "", property, keys);
        }

        foreach (var e in file.Events)
        {
            if (string.IsNullOrEmpty(e.Function)) throw new FormatException($"the event at {e.Time} names no function");
            // The first argument present wins, in the order string, int, float: an event with both
            // "string" and "int" passes the string. An empty string still counts as present.
            var ev = e.String is not null ? new AnimationEvent(e.Time, e.Function) { Argument = EventArgument.String, StringParameter = e.String }
                : e.Int is { } n ? new AnimationEvent(e.Time, e.Function) { Argument = EventArgument.Int, IntParameter = n }
                : e.Float is { } f ? new AnimationEvent(e.Time, e.Function) { Argument = EventArgument.Float, FloatParameter = f }
                : new AnimationEvent(e.Time, e.Function);
            // AddEvent inserts by time, so the file may list events in any order; those at equal
            // times keep the file's order.
            clip.AddEvent(ev);
        }

        return clip;
    }

    /// <summary>
    /// Writes a clip in the form ReadClip accepts. Defaults are left out where null can stand for
    /// them, so a linear key has no "mode".
    /// </summary>
    public static string WriteClip(AnimationClip clip)
    {
        // Tangents are written only for smooth keys that set them by hand. An automatic key gets
        // none, so reading it back makes it automatic again instead of freezing the computed
        // slope. In the same way, only the argument an event really uses is written.
        var file = new ClipFile
        {
            Name = clip.Name,
            Length = clip.Length,
            Wrap = clip.Wrap switch { WrapMode.Loop => "loop", WrapMode.ClampForever => "clampForever", _ => "once" },
            Curves = clip.Curves.Select(c => new CurveFile
            {
                Path = c.Path,
                Property = c.Property.FileName(),
                Keys = c.Curve.Keys.Select(k => new KeyFile
                {
                    T = k.Time,
                    V = k.Value,
                    Mode = k.Mode switch { Interpolation.Smooth => "smooth", Interpolation.Constant => "constant", _ => null },
                    In = k.Mode == Interpolation.Smooth && !k.Auto ? k.InTangent : null,
                    Out = k.Mode == Interpolation.Smooth && !k.Auto ? k.OutTangent : null,
                }).ToList(),
            }).ToList(),
            Events = clip.Events.Select(e => new EventFile
            {
                Time = e.Time,
                Function = e.FunctionName,
                String = e.Argument == EventArgument.String ? e.StringParameter : null,
                Int = e.Argument == EventArgument.Int ? e.IntParameter : null,
                Float = e.Argument == EventArgument.Float ? e.FloatParameter : null,
            }).ToList(),
        };
        return JsonConvert.SerializeObject(file, Settings);
    }

    /// <summary>
    /// Parses without checking names or building anything; BuildController does both.
    /// </summary>
    internal static ControllerFile ReadControllerFile(string json) =>
        JsonConvert.DeserializeObject<ControllerFile>(json, Settings) ?? throw new JsonException("the controller is empty (null)");

    /// <summary>Builds a controller; <paramref name="clipByKey"/> gives null for a clip that could not be had (the state stays, empty).</summary>
    internal static AnimatorController BuildController(ControllerFile file, string fallbackName, Func<string, AnimationClip?> clipByKey)
    {
        // States are added before transitions and parameters, and the first invalid entry throws,
        // so the caller never gets a partly built controller.
        var controller = new AnimatorController(string.IsNullOrEmpty(file.Name) ? fallbackName : file.Name);
        foreach (var s in file.States)
        {
            if (string.IsNullOrEmpty(s.Name)) throw new FormatException("a state has no name");
            if (s.Layer < 0) throw new FormatException($"state '{s.Name}' has a negative layer");
            // Names must be unique within a layer only; "Idle" may appear on layer 0 and again on
            // layer 1.
            if (controller.FindState(s.Layer, s.Name) is not null) throw new FormatException($"layer {s.Layer} lists the state '{s.Name}' twice");
            // A state with no clip key skips the lookup and stays empty. A missing speed means 1,
            // while an explicit 0 is kept.
            controller.State(s.Name, string.IsNullOrEmpty(s.Clip) ? null : clipByKey(s.Clip), s.Speed ?? 1f, s.Layer);
            if (s.Default) controller.Default(s.Name, s.Layer);
        }

        foreach (var t in file.Transitions)
        {
            if (string.IsNullOrEmpty(t.To)) throw new FormatException("a transition names no target state");
            var conditions = new List<AnimatorCondition>();
            // "trigger" is a short form for one trigger condition. It goes first in the list and
            // adds to any "conditions" rather than replacing them.
            if (!string.IsNullOrEmpty(t.Trigger)) conditions.Add(new AnimatorCondition(t.Trigger, ConditionMode.Trigger));
            foreach (var c in t.Conditions)
            {
                if (string.IsNullOrEmpty(c.Param)) throw new FormatException($"a condition of the transition to '{t.To}' names no parameter");
                // Case is ignored and a missing mode means "if", so { "param": "running" } alone
                // tests that flag.
                if (!Enum.TryParse<ConditionMode>(c.Mode ?? "if", true, out var mode)) throw new FormatException($"unknown condition mode '{c.Mode}'");
                conditions.Add(new AnimatorCondition(c.Param, mode, c.Threshold));
            }

            // No "from" is passed on as null, meaning any state. The presence of "exitTime"
            // matters, not its value: 0 gives true and 0, absent gives false and 0. A negative
            // duration becomes 0.
            controller.Transition(new AnimatorTransition(string.IsNullOrEmpty(t.From) ? null : t.From, t.To, t.ExitTime.HasValue, t.ExitTime ?? 0f, System.Math.Max(0f, t.Duration), conditions));
        }

        // Null or empty parameter names are skipped here, unlike nameless states, which throw.
        foreach (var p in file.Parameters)
            if (!string.IsNullOrEmpty(p)) controller.Parameter(p);
        return controller;
    }

    /// <summary>
    /// Ignores case and treats a missing wrap as once. "clamp" is accepted as a short form, but
    /// WriteClip writes it back as "clampForever".
    /// </summary>
    private static WrapMode ParseWrap(string? wrap) => wrap?.ToLowerInvariant() switch
    {
        null or "" or "once" => WrapMode.Once,
        "loop" => WrapMode.Loop,
        "clampforever" or "clamp" => WrapMode.ClampForever,
        _ => throw new FormatException($"unknown wrap '{wrap}'"),
    };

    /// <summary>
    /// Ignores case, with linear as the default. "step" reads the same as "constant", which is the
    /// name WriteClip uses.
    /// </summary>
    private static Interpolation ParseMode(string? mode) => mode?.ToLowerInvariant() switch
    {
        null or "" or "linear" => Interpolation.Linear,
        "constant" or "step" => Interpolation.Constant,
        "smooth" => Interpolation.Smooth,
        _ => throw new FormatException($"unknown key mode '{mode}'"),
    };

    /// <summary>
    /// Length is nullable so that a missing value can be told from 0. The lists start empty, so a
    /// file without curves or events needs no special case.
    /// </summary>
    private sealed class ClipFile
    {
        [JsonProperty("name")] public string? Name { get; set; }
        [JsonProperty("length")] public float? Length { get; set; }
        [JsonProperty("wrap")] public string? Wrap { get; set; }
        [JsonProperty("curves")] public List<CurveFile> Curves { get; set; } = new();
        [JsonProperty("events")] public List<EventFile> Events { get; set; } = new();
    }

    private sealed class CurveFile
    {
        [JsonProperty("path")] public string? Path { get; set; }
        [JsonProperty("property")] public string? Property { get; set; }
        [JsonProperty("keys")] public List<KeyFile> Keys { get; set; } = new();
    }

    /// <summary>
    /// In and Out are nullable because their absence is what marks a smooth key as automatic; a
    /// plain 0 would mean a flat tangent. A missing time or value reads as 0.
    /// </summary>
    private sealed class KeyFile
    {
        [JsonProperty("t")] public float T { get; set; }
        [JsonProperty("v")] public float V { get; set; }
        [JsonProperty("mode")] public string? Mode { get; set; }
        [JsonProperty("in")] public float? In { get; set; }
        [JsonProperty("out")] public float? Out { get; set; }
    }

    /// <summary>
    /// The three argument members are nullable so that an event passing 0 differs from one passing
    /// nothing.
    /// </summary>
    private sealed class EventFile
    {
        [JsonProperty("time")] public float Time { get; set; }
        [JsonProperty("function")] public string? Function { get; set; }
        [JsonProperty("string")] public string? String { get; set; }
        [JsonProperty("int")] public int? Int { get; set; }
        [JsonProperty("float")] public float? Float { get; set; }
    }

    internal sealed class ControllerFile
    {
        [JsonProperty("name")] public string? Name { get; set; }
        [JsonProperty("states")] public List<StateFile> States { get; set; } = new();
        [JsonProperty("transitions")] public List<TransitionFile> Transitions { get; set; } = new();
        [JsonProperty("parameters")] public List<string> Parameters { get; set; } = new();

        /// <summary>
        /// Lists each non-empty clip key once, even if several states share it. The query runs
        /// again on each enumeration, so it follows later changes to States.
        /// </summary>
        public IEnumerable<string> ClipKeys => States.Select(s => s.Clip).Where(k => !string.IsNullOrEmpty(k)).Distinct()!;
    }

    /// <summary>
    /// Speed is nullable because its default is 1, not 0. Layer falls back to 0.
    /// </summary>
    internal sealed class StateFile
    {
        [JsonProperty("name")] public string? Name { get; set; }
        [JsonProperty("clip")] public string? Clip { get; set; }
        [JsonProperty("speed")] public float? Speed { get; set; }
        [JsonProperty("layer")] public int Layer { get; set; }
        [JsonProperty("default")] public bool Default { get; set; }
    }

    /// <summary>
    /// ExitTime is nullable because leaving it out switches the exit time off, which 0 does not.
    /// Duration falls back to 0.
    /// </summary>
    internal sealed class TransitionFile
    {
        [JsonProperty("from")] public string? From { get; set; }
        [JsonProperty("to")] public string? To { get; set; }
        [JsonProperty("exitTime")] public float? ExitTime { get; set; }
        [JsonProperty("duration")] public float Duration { get; set; }
        [JsonProperty("trigger")] public string? Trigger { get; set; }
        [JsonProperty("conditions")] public List<ConditionFile> Conditions { get; set; } = new();
    }

    /// <summary>
    /// Threshold falls back to 0, so "greater" without one compares against 0.
    /// </summary>
    internal sealed class ConditionFile
    {
        [JsonProperty("param")] public string? Param { get; set; }
        [JsonProperty("mode")] public string? Mode { get; set; }
        [JsonProperty("threshold")] public float Threshold { get; set; }
    }
}
