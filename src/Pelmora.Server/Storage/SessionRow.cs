namespace Pelmora.Server.Storage;

public sealed record SessionRow
{
    public string MacKey { get; init; } = "";

    public long Uid { get; init; }
}
