namespace Pelmora.Server.Storage;

public sealed record FriendRequestRow
{
    public long Id { get; init; }

    public long FromUid { get; init; }

    public string Channel { get; init; } = "";

    public long CreatedAt { get; init; }
}
