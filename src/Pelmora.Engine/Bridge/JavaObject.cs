namespace Pelmora.Engine.Bridge;

/// <summary>
/// A handle to an object on the host side of the bridge. The game never looks inside it; it only hands it
/// back to the bridge as a call target or as an argument.
/// </summary>
public abstract class JavaObject
{
    /// <summary>The host-side class name, for log lines.</summary>
    public abstract string ClassName { get; }

    public override string ToString() => $"JavaObject({ClassName})";
}
