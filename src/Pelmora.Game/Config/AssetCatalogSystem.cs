using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>The game's thin layer over the asset catalogue: start it, and list keys by label.</summary>
public static class AssetCatalogSystem
{
    public static Task Initialize() => Assets.InitializeAsync();

    /// <summary>
    /// Primary keys of the entries labelled <paramref name="key"/> holding <paramref name="type"/>, from the first
    /// locator only. The answer is that locator's success flag; with no locator it is false and
    /// <paramref name="keys"/> stays unset.
    /// </summary>
    public static bool GetLocationsByLabel(string key, Type type, out List<string>? keys)
    {
        keys = null;
        var lookup = Assets.LoadResourceLocationsAsync(key, type);
        // The catalogue's locators answer from memory, so the task is already complete.
        var result = lookup.IsCompletedSuccessfully ? lookup.Result : new ResourceLocationsResult(false, null);
        if (result.Keys is null) return false;
        keys = result.Keys.ToList();
        return result.Succeeded;
    }
}
