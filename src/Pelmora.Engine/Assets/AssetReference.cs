using Newtonsoft.Json;

namespace Pelmora.Engine.Assets;

/// <summary>
/// A catalogue key held by a record. In JSON it is just the key string; loading goes through the catalogue
/// and the reference remembers what it loaded so <see cref="ReleaseAsset"/> can give it back.
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverter))]
public sealed class AssetReference
{
    public AssetReference(string? runtimeKey = null) => RuntimeKey = runtimeKey ?? "";

    public string RuntimeKey { get; }

    /// <summary>The asset loaded through this reference and not yet released.</summary>
    public object? Asset { get; private set; }

    public bool IsValid() => !string.IsNullOrWhiteSpace(RuntimeKey);

    public async Task<T> LoadAssetAsync<T>() where T : class
    {
        var asset = await Assets.LoadAssetAsync<T>(RuntimeKey);
        if (Asset is not null) Assets.Release(Asset);
        Asset = asset;
        return asset;
    }

    public void ReleaseAsset()
    {
        if (Asset is null) return;
        var asset = Asset;
        Asset = null;
        Assets.Release(asset);
    }

    public override string ToString() => RuntimeKey;
}
