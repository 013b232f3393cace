namespace Pelmora.LoadTool;

/// <summary>Answered, refused by the service (an error record or status), or lost with the connection.</summary>
internal enum ReplyKind
{
    Ok,
    Refused,
    Lost,
}
