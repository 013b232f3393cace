namespace Pelmora.Engine.Bridge;

/// <summary>A handle to a host-side class found by its fully qualified name.</summary>
public abstract class JavaClass
{
    public abstract string Name { get; }

    public override string ToString() => $"JavaClass({Name})";
}
