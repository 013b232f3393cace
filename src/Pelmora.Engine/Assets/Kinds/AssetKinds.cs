namespace Pelmora.Engine.Assets.Kinds;

/// <summary>The registry of entry kinds, by the entry type written in catalog.json.</summary>
internal static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> ByType = new(StringComparer.Ordinal);

    static AssetKinds()
    {
        foreach (var kind in new AssetKind[] { new PictureKind(), new SoundKind(), new RecordKind(), new ModelKind(), new ClipKind(), new ControllerKind(), new TemplateKind() })
            foreach (var type in kind.EntryTypes)
                ByType.Add(type, kind);
    }

    public static AssetKind? Find(string? entryType) => entryType is not null && ByType.TryGetValue(entryType, out var kind) ? kind : null;

    /// <summary>Whether an entry of <paramref name="entryType"/> can be loaded as <paramref name="type"/>; anything can be asked for as object.</summary>
    public static bool Holds(string? entryType, Type type) => type == typeof(object) || (Find(entryType)?.Holds(type) ?? false);
}
