namespace Pelmora.Server;

/// <summary>A start-up the operator must correct (a bad option, an address, a data folder): one message, exit 2.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
