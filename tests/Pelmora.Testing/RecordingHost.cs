using Pelmora.Engine.Bridge;

namespace Pelmora.Testing;

/// <summary>
/// A host that records what the game asks of it. Posted runnables wait in <see cref="Posted"/> until the
/// test runs them, which is how a real UI thread would see them: later, in order.
/// </summary>
public sealed class RecordingHost : IJavaBridge
{
    private readonly Handle _activity = new("activity");
    private readonly Handle _delegate = new("delegate");
    private readonly Klass _app = new("com.corvala.sdk.App");
    private readonly Klass _picker = new("com.corvala.file.browser.FileBrowserDelegate");

    public List<Action> Posted { get; } = new();

    /// <summary>Every call that reached the SDK delegate or a static method, in arrival order.</summary>
    public List<(string Method, object?[] Args)> Calls { get; } = new();

    public List<string> StaticFieldReads { get; } = new();

    public Dictionary<string, string?> Remote { get; } = new();

    /// <summary>Delegate methods this shell lacks: calling one throws, as a real bridge does.</summary>
    public HashSet<string> Missing { get; } = new();

    public JavaObject? CurrentActivity => _activity;

    public JavaClass? FindClass(string name) => name switch
    {
        "com.corvala.sdk.App" => _app,
        "com.corvala.file.browser.FileBrowserDelegate" => _picker,
        _ => null,
    };

    public object? GetStaticField(JavaClass javaClass, string fieldName)
    {
        StaticFieldReads.Add(javaClass.Name + "." + fieldName);
        return ReferenceEquals(javaClass, _app) && fieldName == "mUnityPlayerDelegate" ? _delegate : null;
    }

    public object? Call(JavaObject target, string methodName, object?[] args)
    {
        if (ReferenceEquals(target, _activity) && methodName == "runOnUiThread")
        {
            Posted.Add(((Runnable)args[0]!).Run);
            return null;
        }

        if (!ReferenceEquals(target, _delegate)) throw new InvalidOperationException($"unexpected target {target}");
        Calls.Add((methodName, args));
        if (Missing.Contains(methodName)) throw new MissingMethodException($"the delegate has no method {methodName}");
        return methodName == "gameObtainRemoteConfig" ? Remote.GetValueOrDefault((string)args[0]!) : null;
    }

    public object? CallStatic(JavaClass javaClass, string methodName, object?[] args)
    {
        Calls.Add((javaClass.Name + "." + methodName, args));
        return null;
    }

    public JavaObject? NewObject(JavaClass javaClass, object?[] args) => null;

    public JavaObject CreateRunnable(Action run) => new Runnable(run);

    /// <summary>Runs what was posted so far, as the UI thread would.</summary>
    public void RunPosted()
    {
        var batch = Posted.ToArray();
        Posted.Clear();
        foreach (var run in batch) run();
    }

    public List<string> Methods() => Calls.Select(c => c.Method).ToList();

    public object?[] Last(string method) => Calls.Last(c => c.Method == method).Args;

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
