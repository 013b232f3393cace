namespace Pelmora.Sdk.Bridge;

/// <summary>A sign-in result from the shell; JSON keys are the field names.</summary>
public class AuthData
{
    /// <summary>"facebook" or "apple".</summary>
    public string authType = "";

    /// <summary>The provider's access token (never logged).</summary>
    public string token = "";

    public string errorMessage = "";

    public int errorCode;
}
