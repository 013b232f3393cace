/*
 * Carries a session's MAC key and owning uid, immutable once initialised.
 */
namespace Pelmora.Server;

public sealed record SessionRow
{
    public string MacKey { get; init; } = "";

    public long Uid { get; init; }
}
