namespace Pelmora.Server;

/// <summary>
/// Endpoint metadata telling the request guard how to admit a request. Routing decides which endpoint a path
/// reaches (ignoring case, trailing slashes and the rest), and the guard reads the decision from there, so the
/// two can never disagree about a path. Endpoints without it need a session token.
/// </summary>
public sealed class RouteGuard
{
    private RouteGuard(string name) => Name = name;

    /// <summary>HTTP Basic client credentials, signed with the key derived from them (the device login).</summary>
    public static RouteGuard Basic { get; } = new("basic");

    /// <summary>No signature at all: the health probe and the answer for paths that lead nowhere.</summary>
    public static RouteGuard Open { get; } = new("open");

    public string Name { get; }

    public override string ToString() => Name;
}
