namespace Pelmora.Sdk.Bridge;

/// <summary>The analytics back ends an event is sent to; the lower-cased name goes to the shell.</summary>
public enum EventPlatform
{
    Umeng = 0,
    FireBase = 1,
    Branch = 2,
    Facebook = 3,
}
