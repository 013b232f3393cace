namespace Pelmora.Server;

/// <summary>The "Server" configuration section.</summary>
public sealed class ServerOptions
{
    /// <summary>HTTP Basic client id accepted on "tokens/device".</summary>
    public string ClientId { get; set; } = "";

    public string ClientSecret { get; set; } = "";

    /// <summary>How far a request's timestamp may stray from the server clock, either way.</summary>
    public int TimestampWindowSeconds { get; set; } = 300;

    /// <summary>How long a session token signs requests after its login.</summary>
    public int SessionLifetimeDays { get; set; } = 30;

    /// <summary>Sessions an account keeps; a login beyond them ends the oldest.</summary>
    public int MaxSessionsPerAccount { get; set; } = 10;

    /// <summary>The largest request body accepted; a larger one is answered 413 before it is read.</summary>
    public long MaxRequestBodyBytes { get; set; } = 8 << 20;

    /// <summary>Lets --urls name addresses other than loopback ones (behind a proxy or a load balancer).</summary>
    public bool AllowNonLoopback { get; set; }

    /// <summary>Where the service listens when no --urls is given: loopback only.</summary>
    public string DefaultUrl { get; set; } = "http://127.0.0.1:5080";
}
