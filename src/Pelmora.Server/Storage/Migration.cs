namespace Pelmora.Server;

/// <summary>One numbered step of a store's schema; a store applies the steps it has not recorded yet, in order, at start.</summary>
public sealed record Migration(int Version, string Name, string Sql);
