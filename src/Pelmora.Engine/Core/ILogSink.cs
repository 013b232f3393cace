namespace Pelmora.Engine;

/// <summary>A destination for formatted log lines (console, file, test recorder).</summary>
public interface ILogSink
{
    void Write(LogType type, string message, string stackTrace);
}
