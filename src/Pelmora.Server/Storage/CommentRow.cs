/*
 * Holds one comment on a stage, filled by Dapper from matching column aliases.
 */
namespace Pelmora.Server;

public sealed record CommentRow
{
    public long Id { get; init; }

    public long Uid { get; init; }

    public string Content { get; init; } = "";

    public long CreatedAt { get; init; }
}
