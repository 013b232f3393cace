namespace Pelmora.Server;

/// <summary>What a login hands a device: its account, whether that was made just now, and a fresh session.</summary>
public sealed record SessionGrant(long Uid, bool IsNew, string Token, string MacKey);
