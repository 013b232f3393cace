/*
 * Carries one account's values, immutable once initialised, matching the columns of the users
 * table except created_at.
 */
namespace Pelmora.Server;

public sealed record UserRow
{
    public long Uid { get; init; }

    public string PublicId { get; init; } = "";

    public string DeviceId { get; init; } = "";

    public string Username { get; init; } = "";

    public string AvatarUrl { get; init; } = "";

    public long Gender { get; init; }

    public string Birthday { get; init; } = "";

    public string Country { get; init; } = "";

    public string Province { get; init; } = "";

    public string City { get; init; } = "";

    /// <summary>
    /// Null rather than empty when unlinked: the column is UNIQUE, and SQLite accepts many NULLs
    /// but not two equal strings.
    /// </summary>
    public string? FacebookId { get; init; }

    public string? AppleId { get; init; }
}
