/*
 * Keeps one append-mode writer open from construction to Dispose, and takes the same lock for
 * writing and disposing, so lines from several threads do not interleave; tags come from
 * ConsoleLogSink, so both outputs label alike.
 */
namespace Pelmora.Engine;

/// <summary>Appends timestamped log lines to a file; each line is flushed so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        // A bare file name has an empty directory part, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogType type, string message, string stackTrace)
    {
        lock (_gate)
        {
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{ConsoleLogSink.Tag(type)}] {message}");
            if (type == LogType.Exception && stackTrace.Length > 0) _writer.WriteLine(stackTrace);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
