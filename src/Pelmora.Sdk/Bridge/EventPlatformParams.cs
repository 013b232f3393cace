namespace Pelmora.Sdk.Bridge;

public static class EventPlatformParams
{
    /// <summary>The platforms an event goes to unless the caller names others.</summary>
    public static List<EventPlatform> CreateNormal() => new() { EventPlatform.Umeng, EventPlatform.FireBase };
}
