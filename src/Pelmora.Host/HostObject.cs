using Pelmora.Engine.Bridge;

namespace Pelmora.Host;

/// <summary>A shell object; calls on it are dispatched by name to the public methods of <see cref="Target"/>.</summary>
internal sealed class HostObject : JavaObject
{
    public HostObject(string className, object target)
    {
        ClassName = className;
        Target = target;
    }

    public override string ClassName { get; }

    public object Target { get; }
}

/// <summary>Game code wrapped for the shell's UI thread.</summary>
internal sealed class HostRunnable : JavaObject
{
    public HostRunnable(Action run) => Run = run;

    public override string ClassName => "java.lang.Runnable";

    public Action Run { get; }
}
