/*
 * Subscribes to the engine's static log event when built and unsubscribes on Dispose, so an
 * instance left undisposed would go on collecting lines.
 */
using Pelmora.Engine;

namespace Pelmora.Game.Tests.Core;

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogType Type, string Message)> Lines = new();

    public LogCapture() => Log.MessageReceived += OnLog;

    /// <summary>
    /// Filters Lines anew whenever it is enumerated.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public void Dispose() => Log.MessageReceived -= OnLog;

    private void OnLog(string message, string stack, LogType type) => Lines.Add((type, message));
}
