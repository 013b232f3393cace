namespace Pelmora.Server;

/// <summary>A piece of news for a player: someone attacked or stole from her.</summary>
public sealed record EventRow
{
    public long Id { get; init; }

    public string Type { get; init; } = "";

    public long FromUid { get; init; }

    public string Detail { get; init; } = "";

    public long CreatedAt { get; init; }
}
