/*
 * Holds one open friend request as listed for its recipient, whose uid is left out.
 */
namespace Pelmora.Server;

public sealed record FriendRequestRow
{
    public long Id { get; init; }

    public long FromUid { get; init; }

    public string Channel { get; init; } = "";

    public long CreatedAt { get; init; }
}
