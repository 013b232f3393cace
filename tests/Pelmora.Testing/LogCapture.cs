using Pelmora.Engine;

namespace Pelmora.Testing;

/// <summary>
/// Collects every log entry written while it is alive, from any thread (it is a sink, so it also sees
/// lines logged from inside log hooks, and a new world does not unhook it). What counts as an error is
/// decided here once: <see cref="LogType.Error"/>, <see cref="LogType.Exception"/> and
/// <see cref="LogType.Assert"/>.
/// </summary>
public sealed class LogCapture : IDisposable, ILogSink
{
    private readonly List<(LogType Type, string Message)> _entries = new();

    public LogCapture() => Log.AddSink(this);

    public static bool IsError(LogType type) => type is LogType.Error or LogType.Exception or LogType.Assert;

    /// <summary>Every entry so far, in order.</summary>
    public IReadOnlyList<(LogType Type, string Message)> Lines
    {
        get
        {
            lock (_entries) return _entries.ToList();
        }
    }

    public IReadOnlyList<string> Errors => Where(e => IsError(e.Type));

    public IReadOnlyList<string> Exceptions => Where(e => e.Type == LogType.Exception);

    public IReadOnlyList<string> Warnings => Where(e => e.Type == LogType.Warning);

    public IReadOnlyList<string> Infos => Where(e => e.Type == LogType.Log);

    /// <summary>Messages of one type.</summary>
    public IReadOnlyList<string> Of(LogType type) => Where(e => e.Type == type);

    public string All => string.Join("\n", Lines.Select(l => l.Message));

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        lock (_entries) _entries.Add((type, message));
    }

    public void Dispose() => Log.RemoveSink(this);

    private IReadOnlyList<string> Where(Func<(LogType Type, string Message), bool> match)
    {
        lock (_entries) return _entries.Where(match).Select(e => e.Message).ToList();
    }
}
