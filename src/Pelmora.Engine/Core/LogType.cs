namespace Pelmora.Engine;

/// <summary>Severity of a log entry; the bridge forwards the last three to the host shell.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Assert = 3,
    Exception = 4,
}
