using Pelmora.Engine.Storage;

namespace Pelmora.Sdk.Backend;

/// <summary>The installation's device id sent with every backend request.</summary>
public static class DeviceUtils
{
    public static string DeviceId()
    {
        var id = PlayerPrefs.GetString(PreferenceKey.DeviceUniqueId, "");
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString("D");
        PlayerPrefs.SetString(PreferenceKey.DeviceUniqueId, id);
        return id;
    }
}
