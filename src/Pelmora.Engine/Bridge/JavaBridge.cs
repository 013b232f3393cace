using System.Globalization;

namespace Pelmora.Engine.Bridge;

/// <summary>
/// The installed host bridge and the typed calls the game makes through it. Without a host (a plain desktop
/// run, most tests) every call does nothing and returns the type's default; each distinct member that was
/// asked for is reported once, so a missing host is visible without flooding the log.
/// </summary>
public static class JavaBridge
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static IJavaBridge? _installed;
    private static int _generation;

    public static IJavaBridge? Installed
    {
        get
        {
            lock (Gate) return _installed;
        }
    }

    public static bool IsAvailable => Installed is not null;

    /// <summary>Changes with every <see cref="Install"/>: handles cached under an older value belong to another host.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    /// <summary>Installs the host (null removes it).</summary>
    public static void Install(IJavaBridge? bridge)
    {
        lock (Gate)
        {
            _installed = bridge;
            Interlocked.Increment(ref _generation);
            Reported.Clear();
        }
    }

    internal static void Reset() => Install(null);

    public static JavaObject? CurrentActivity
    {
        get
        {
            var b = Require("currentActivity");
            return b is null ? null : Guard("currentActivity", () => b.CurrentActivity);
        }
    }

    public static JavaClass? FindClass(string fullyQualifiedName)
    {
        var b = Require("class " + fullyQualifiedName);
        if (b is null) return null;
        var found = Guard(fullyQualifiedName, () => b.FindClass(fullyQualifiedName));
        if (found is null) Log.Warning($"JavaBridge: class {fullyQualifiedName} not found");
        return found;
    }

    public static JavaObject? GetStaticObjectField(JavaClass? javaClass, string fieldName) =>
        GetStatic<JavaObject>(javaClass, fieldName);

    public static int GetStaticIntField(JavaClass? javaClass, string fieldName) => GetStatic<int>(javaClass, fieldName);

    public static string? GetStaticStringField(JavaClass? javaClass, string fieldName) => GetStatic<string>(javaClass, fieldName);

    public static void Call(JavaObject? target, string methodName, params object?[] args) => Invoke(target, methodName, args);

    /// <summary>Calls an instance method and converts its result; T is string, bool, int, long, float or a <see cref="JavaObject"/>.</summary>
    public static T? Call<T>(JavaObject? target, string methodName, params object?[] args) =>
        Convert<T>(Invoke(target, methodName, args), methodName);

    public static void CallStatic(JavaClass? javaClass, string methodName, params object?[] args) =>
        InvokeStatic(javaClass, methodName, args);

    public static T? CallStatic<T>(JavaClass? javaClass, string methodName, params object?[] args) =>
        Convert<T>(InvokeStatic(javaClass, methodName, args), methodName);

    public static JavaObject? NewObject(JavaClass? javaClass, params object?[] args)
    {
        var b = Require("new " + (javaClass?.Name ?? "?"));
        if (b is null || javaClass is null || !ArgumentsValid("new " + javaClass.Name, args)) return null;
        return Guard(javaClass.Name, () => b.NewObject(javaClass, args));
    }

    public static JavaObject? CreateRunnable(Action run)
    {
        var b = Require("runnable");
        return b is null ? null : Guard("runnable", () => b.CreateRunnable(run));
    }

    /// <summary>
    /// True when a host is installed. Without one, the first ask for each <paramref name="member"/> logs a
    /// warning; later asks stay quiet.
    /// </summary>
    public static bool EnsureInstalled(string member) => Require(member) is not null;

    /// <summary>True for the argument types the bridge can carry.</summary>
    public static bool IsSupportedArgument(object? arg) =>
        arg is null or int or long or bool or float or string or JavaObject;

    private static object? Invoke(JavaObject? target, string methodName, object?[] args)
    {
        var b = Require(methodName);
        if (b is null) return null;
        if (target is null)
        {
            Log.Warning($"JavaBridge: no target object for {methodName}");
            return null;
        }

        return ArgumentsValid(methodName, args) ? Guard(methodName, () => b.Call(target, methodName, args)) : null;
    }

    private static object? InvokeStatic(JavaClass? javaClass, string methodName, object?[] args)
    {
        var b = Require(methodName);
        if (b is null) return null;
        if (javaClass is null)
        {
            Log.Warning($"JavaBridge: no class for static {methodName}");
            return null;
        }

        return ArgumentsValid(methodName, args) ? Guard(methodName, () => b.CallStatic(javaClass, methodName, args)) : null;
    }

    private static T? GetStatic<T>(JavaClass? javaClass, string fieldName)
    {
        var b = Require("field " + fieldName);
        if (b is null || javaClass is null) return default;
        return Convert<T>(Guard(fieldName, () => b.GetStaticField(javaClass, fieldName)), fieldName);
    }

    private static bool ArgumentsValid(string member, object?[] args)
    {
        foreach (var a in args)
        {
            if (IsSupportedArgument(a)) continue;
            Log.Error($"JavaBridge: {member} cannot carry an argument of type {a!.GetType().Name}");
            return false;
        }

        return true;
    }

    private static T? Convert<T>(object? value, string member)
    {
        switch (value)
        {
            case null:
                return default;
            case T typed:
                return typed;
        }

        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (value is IConvertible && target.IsPrimitive)
                return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // reported below
        }

        Log.Error($"JavaBridge: {member} answered {value.GetType().Name}, expected {typeof(T).Name}");
        return default;
    }

    private static IJavaBridge? Require(string member)
    {
        lock (Gate)
        {
            if (_installed is not null) return _installed;
            if (!Reported.Add(member)) return null;
        }

        Log.Warning($"JavaBridge: no host shell installed, {member} ignored");
        return null;
    }

    private static TResult? Guard<TResult>(string member, Func<TResult?> call)
    {
        // A failing host must not take the game down; it is reported like any other error.
        try { return call(); }
        catch (Exception e)
        {
            Log.Error($"JavaBridge: {member} failed: {e.Message}");
            return default;
        }
    }
}
