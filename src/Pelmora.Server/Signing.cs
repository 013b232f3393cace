using System.Security.Cryptography;
using System.Text;

namespace Pelmora.Server;

/// <summary>The request signature both sides compute, and secret comparisons that take the same time whatever matches.</summary>
public static class Signing
{
    public static string Sha1Lower(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    public static string BasicMacKey(string clientId, string clientSecret) => Sha1Lower(clientId + clientSecret);

    /// <summary>Labelled pieces with nothing between them; token mode starts with "token=…", Basic mode with "timestamp=".</summary>
    public static string Mac(string? token, string timestamp, string randomStr, string macKey) =>
        Sha1Lower((token is null ? "" : "token=" + token) + "timestamp=" + timestamp + "random_str=" + randomStr + "mac_key=" + macKey);

    /// <summary>Compares digests of both sides so neither the content nor the length of the secret leaks through timing.</summary>
    public static bool SecretEquals(string presented, string expected)
    {
        var a = SHA256.HashData(Encoding.UTF8.GetBytes(presented));
        var b = SHA256.HashData(Encoding.UTF8.GetBytes(expected));
        return CryptographicOperations.FixedTimeEquals(a, b);
    }

    /// <summary>Sessions are looked up by a digest, so the database never holds a usable token.</summary>
    public static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string NewSecret(int bytes) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes)).ToLowerInvariant();
}
