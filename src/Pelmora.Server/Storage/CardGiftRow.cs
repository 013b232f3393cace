/*
 * Holds one unreceived card gift; Dapper fills it by matching column aliases to property names.
 */
namespace Pelmora.Server;

public sealed record CardGiftRow
{
    public long Id { get; init; }

    public long FromUid { get; init; }

    public long CardId { get; init; }

    public string CardName { get; init; } = "";

    public long CreatedAt { get; init; }
}
