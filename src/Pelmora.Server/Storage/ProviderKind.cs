namespace Pelmora.Server;

/// <summary>The sign-in providers an account can be bound to; each has a column of its own.</summary>
public enum ProviderKind
{
    Facebook,
    Apple,
}
