namespace Pelmora.Engine.Bridge;

/// <summary>
/// What the host shell offers the game, shaped like the Java bridge of a mobile engine. Arguments are boxed
/// by their game type: <see cref="int"/>, <see cref="long"/>, <see cref="bool"/>, <see cref="float"/>,
/// <see cref="string"/> or a <see cref="JavaObject"/>. Results come back as a string, bool, int, a
/// <see cref="JavaObject"/> or nothing. Implementations must accept calls from any thread.
/// </summary>
public interface IJavaBridge
{
    /// <summary>The class with this fully qualified name, or null when the host has none.</summary>
    JavaClass? FindClass(string fullyQualifiedName);

    /// <summary>The value of a static field (a <see cref="JavaObject"/>, string or boxed int), null when absent.</summary>
    object? GetStaticField(JavaClass javaClass, string fieldName);

    /// <summary>Calls an instance method by name; the result is null for methods that return nothing.</summary>
    object? Call(JavaObject target, string methodName, object?[] args);

    /// <summary>Calls a static method of a class by name.</summary>
    object? CallStatic(JavaClass javaClass, string methodName, object?[] args);

    /// <summary>Creates an instance of a host class (intents, URIs and the like).</summary>
    JavaObject? NewObject(JavaClass javaClass, object?[] args);

    /// <summary>Wraps game code so the host can run it, typically through the activity's "runOnUiThread".</summary>
    JavaObject CreateRunnable(Action run);

    /// <summary>The host activity, the object that owns the UI thread.</summary>
    JavaObject? CurrentActivity { get; }
}
