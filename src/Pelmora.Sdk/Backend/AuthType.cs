namespace Pelmora.Sdk.Backend;

/// <summary>The sign-in provider behind a sign-in button.</summary>
public enum AuthType
{
    Apple = 0,
    Facebook = 1,
}
