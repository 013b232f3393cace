namespace Pelmora.Engine;

/// <summary>
/// The engine's log. Every entry goes to the registered sinks and then to <see cref="MessageReceived"/>,
/// which the bridge layer hooks to forward errors to the host shell.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    [ThreadStatic] private static bool _inHook;

    /// <summary>Raised for every entry: message, stack trace (may be empty), type.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Info(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", string.Empty);

    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", string.Empty);

    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", string.Empty);

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);

    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(LogType.Assert, message?.ToString() ?? "Assertion failed", Environment.StackTrace);
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        foreach (var sink in _sinks)
        {
            try { sink.Write(type, message, stackTrace); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }

        // A hook that logs again would recurse forever; its own lines only reach the sinks.
        if (_inHook) return;
        _inHook = true;
        try { MessageReceived?.Invoke(message, stackTrace, type); }
        catch (Exception e)
        {
            foreach (var sink in _sinks) sink.Write(LogType.Error, "log hook failed: " + e.Message, string.Empty);
        }
        finally { _inHook = false; }
    }

    /// <summary>Drops every sink except a fresh console sink; used between test runs.</summary>
    public static void ResetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.Length > 0 ? sinks : new ILogSink[] { new ConsoleLogSink() };
    }

    internal static void ClearHooks() => MessageReceived = null;

    internal static bool HasHooks => MessageReceived is not null;
}
