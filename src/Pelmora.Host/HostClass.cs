using Pelmora.Engine.Bridge;

namespace Pelmora.Host;

/// <summary>A class of the desktop shell: static fields, static methods of a C# type, an optional constructor.</summary>
internal sealed class HostClass : JavaClass
{
    public HostClass(string name, Type? staticMethods = null, object? staticTarget = null)
    {
        Name = name;
        StaticMethods = staticMethods;
        StaticTarget = staticTarget;
    }

    public override string Name { get; }

    public Dictionary<string, object?> StaticFields { get; } = new(StringComparer.Ordinal);

    /// <summary>Type whose public methods answer the class's static calls (on <see cref="StaticTarget"/> when set).</summary>
    public Type? StaticMethods { get; }

    public object? StaticTarget { get; }

    public Func<object?[], JavaObject?>? Constructor { get; init; }
}
