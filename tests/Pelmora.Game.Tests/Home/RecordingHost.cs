/*
 * Stands in for the Java side of the bridge, so that game code can run without a device. Looking
 * up the one known class and then its delegate field gives fixed handles, and the code under test
 * makes its calls on those. Calls are kept in order with their arguments, except runOnUiThread on
 * the activity, whose action is queued until a test drains it.
 */
using Pelmora.Engine.Bridge;

namespace Pelmora.Game.Tests.Home;

/// <summary>A shell that records what the game asks of it; posted calls wait until <see cref="RunPosted"/>.</summary>
public sealed class RecordingHost : IJavaBridge
{
    private readonly Handle _activity = new("activity");
    private readonly Handle _delegate = new("delegate");
    private readonly Klass _app = new("com.corvala.sdk.App");
    private readonly List<Action> _posted = new();

    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public JavaObject? CurrentActivity => _activity;

    public JavaClass? FindClass(string name) => name == "com.corvala.sdk.App" ? _app : null;

    public object? GetStaticField(JavaClass javaClass, string fieldName) =>
        ReferenceEquals(javaClass, _app) && fieldName == "mUnityPlayerDelegate" ? _delegate : null;

    public object? Call(JavaObject target, string methodName, object?[] args)
    {
        if (ReferenceEquals(target, _activity) && methodName == "runOnUiThread")
        {
            // The cast needs a Runnable made by CreateRunnable; another object would throw here.
            // The request itself is not added to Calls.
            _posted.Add(((Runnable)args[0]!).Run);
            return null;
        }

        Calls.Add((methodName, args));
        return null;
    }

    public object? CallStatic(JavaClass javaClass, string methodName, object?[] args) => null;

    public JavaObject? NewObject(JavaClass javaClass, object?[] args) => null;

    public JavaObject CreateRunnable(Action run) => new Runnable(run);

    public void RunPosted()
    {
        // The list is copied and cleared first, so an action that posts again joins the next batch
        // instead of changing the list during the loop.
        var batch = _posted.ToArray();
        _posted.Clear();
        foreach (var run in batch) run();
    }

    private sealed class Handle : JavaObject
    {
        public Handle(string name) => ClassName = name;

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
