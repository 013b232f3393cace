namespace Pelmora.Server;

/// <summary>Service error codes; all 1000 or more so clients tell them from HTTP statuses.</summary>
public static class ErrorCodes
{
    public const int BadCredentials = 1001;
    public const int UnknownToken = 1002;
    public const int BadSignature = 1003;
    public const int StaleTimestamp = 1004;
    public const int ReplayedRequest = 1005;
    public const int BadParameter = 1006;
    public const int NotFound = 1007;
    public const int Forbidden = 1008;
    public const int Conflict = 1009;
    public const int Internal = 1500;
}
