namespace Pelmora.Server;

/// <summary>A pending gift of coins or the like.</summary>
public sealed record GiftRow
{
    public long Id { get; init; }

    public long FromUid { get; init; }

    public long GiveCount { get; init; }

    public long CreatedAt { get; init; }
}
