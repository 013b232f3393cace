/*
 * Stands in for the native side of the bridge: it hands out one known class and one delegate
 * object, records the calls made on them and replies to rewarded videos and remote config lookups.
 * Install makes a shell the active bridge, after which calls from game code arrive in Call. Video
 * answers travel the other way, as a message to the CorvalaSystem object, so a game object with
 * that name has to exist. Tests read the record back through the list methods, which copy it under
 * the same lock that guards its writing.
 */
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Tests.Battle;

/// <summary>
/// A recording host shell for the battle screens: it keeps every native call and answers rewarded videos as told
/// (watched, skipped, or held until the test answers), the way the phone's shell would, on the next frame.
/// </summary>
internal sealed class BattleShell : IJavaBridge
{
    /// <summary>
    /// These objects carry no behaviour; they are told apart by reference, so the same instances
    /// must be handed out throughout.
    /// </summary>
    private readonly Obj _activity = new("activity");
    private readonly Obj _delegate = new("delegate");
    private readonly Klass _app = new("com.corvala.sdk.App");

    /// <summary>1 watched, 0 skipped, null: held until <see cref="AnswerVideo"/>.</summary>
    public int? VideoAnswer { get; set; } = 1;

    /// <summary>
    /// Answers for gameObtainRemoteConfig by key; a key that is not set here gives null.
    /// </summary>
    public Dictionary<string, string?> Remote { get; } = new();

    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public JavaObject? CurrentActivity => _activity;

    /// <summary>
    /// The bridge and the simulate flag are static and outlast the shell, so BattleWorld.Dispose
    /// resets both.
    /// </summary>
    public static BattleShell Install()
    {
        var shell = new BattleShell();
        JavaBridge.Install(shell);
        CorvalaSystem.SimulateShell = false;
        return shell;
    }

    /// <summary>Channels of the rewarded videos asked for, in order.</summary>
    public List<string> Videos() => Of("gameShowRewardVideoAd").Select(Channel).ToList();

    public List<string> Interstitials() => Of("gameShowInterstitialAd").Select(Channel).ToList();

    /// <summary>Names of the analytics events logged.</summary>
    public List<string> Events() => Of("gameLogEvent").Select(a => a[0]?.ToString() ?? "").ToList();

    public List<string> Methods()
    {
        lock (Calls) return Calls.Select(c => c.Method).ToList();
    }

    /// <summary>
    /// For example, AnswerVideo(1, "a") sends {"isSuccess":1,"channel":"a"}.
    /// </summary>
    public void AnswerVideo(int isSuccess, string channel) =>
        NativeMessages.Send(CorvalaSystem.ObjectName, "NativeShowRewardVideoAd", $"{{\"isSuccess\":{isSuccess},\"channel\":\"{channel}\"}}");

    public JavaClass? FindClass(string name) => name == _app.Name ? _app : null;

    public object? GetStaticField(JavaClass javaClass, string fieldName) => ReferenceEquals(javaClass, _app) ? _delegate : null;

    public object? Call(JavaObject target, string methodName, object?[] args)
    {
        // The runnable is run at once on the calling thread and the wrapper call is not recorded,
        // so Calls holds the native calls made inside it and not the hop itself.
        if (ReferenceEquals(target, _activity) && methodName == "runOnUiThread")
        {
            ((Runnable)args[0]!).Run();
            return null;
        }

        lock (Calls) Calls.Add((methodName, args));
        // The call is recorded before it is answered. A null VideoAnswer does not match the
        // pattern, so nothing is sent until the test calls AnswerVideo.
        if (methodName == "gameShowRewardVideoAd" && VideoAnswer is { } answer) AnswerVideo(answer, Channel(args));
        return methodName == "gameObtainRemoteConfig" ? Remote.GetValueOrDefault((string)args[0]!) : null;
    }

    public object? CallStatic(JavaClass javaClass, string methodName, object?[] args) => null;

    public JavaObject? NewObject(JavaClass javaClass, object?[] args) => null;

    public JavaObject CreateRunnable(Action run) => new Runnable(run);

    private List<object?[]> Of(string method)
    {
        lock (Calls) return Calls.Where(c => c.Method == method).Select(c => c.Args).ToList();
    }

    /// <summary>
    /// No arguments, a first argument that is not a string, or JSON without a channel all give an
    /// empty string.
    /// </summary>
    private static string Channel(object?[] args) =>
        args.Length > 0 && args[0] is string json ? Newtonsoft.Json.Linq.JObject.Parse(json).Value<string>("channel") ?? "" : "";

    private sealed class Obj : JavaObject
    {
        public Obj(string name) => ClassName = name;

        public override string ClassName { get; }
    }

    private sealed class Klass : JavaClass
    {
        public Klass(string name) => Name = name;

        public override string Name { get; }
    }

    private sealed class Runnable : JavaObject
    {
        public Runnable(Action run) => Run = run;

        public Action Run { get; }

        public override string ClassName => "Runnable";
    }
}
