namespace Pelmora.Server;

/// <summary>Who sent a request that passed the checks: the Basic client, or a session's user.</summary>
public sealed record Caller(long Uid, string DeviceId, bool IsBasicClient)
{
    public const string ItemKey = "pelmora.caller";
}
