/*
 * Listens to the static Log.MessageReceived event from construction until Dispose, and keeps each
 * message with its type for the filtered lists.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Support;

/// <summary>Collects log entries raised while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType Type, string Message)> _entries = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<string> Errors => Of(LogType.Error);

    public IReadOnlyList<string> Warnings => Of(LogType.Warning);

    public IReadOnlyList<string> Exceptions => Of(LogType.Exception);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private IReadOnlyList<string> Of(LogType type)
    {
        // The lock covers messages arriving from other threads, and ToList returns a snapshot that
        // later messages do not change.
        lock (_entries) return _entries.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        lock (_entries) _entries.Add((type, message));
    }
}
