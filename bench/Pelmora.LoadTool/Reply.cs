using System.Text.Json;

namespace Pelmora.LoadTool;

/// <summary>One answer (or the lack of one) and how long it took.</summary>
internal sealed record Reply(int Status, JsonElement Body, TimeSpan Elapsed, ReplyKind Kind, string Error)
{
    public bool Ok => Kind == ReplyKind.Ok;
}
