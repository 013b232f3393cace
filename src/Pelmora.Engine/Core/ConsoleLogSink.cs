/*
 * Prints tagged log lines to standard error, with the stack trace on its own line after an
 * exception.
 */
namespace Pelmora.Engine;

/// <summary>Writes log lines to standard error so piped game output stays readable.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogType MinimumLevel { get; set; } = LogType.Log;

    public void Write(LogType type, string message, string stackTrace)
    {
        // Compares by the numeric order of LogType, so that order decides which lines pass.
        if (type < MinimumLevel) return;
        var line = $"[{Tag(type)}] {message}";
        Console.Error.WriteLine(line);
        if (type == LogType.Exception && stackTrace.Length > 0) Console.Error.WriteLine(stackTrace);
    }

    internal static string Tag(LogType type) => type switch
    {
        LogType.Warning => "warn",
        LogType.Error => "error",
        LogType.Assert => "assert",
        LogType.Exception => "exception",
        _ => "info",
    };
}
