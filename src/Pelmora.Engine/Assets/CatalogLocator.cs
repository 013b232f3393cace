namespace Pelmora.Engine.Assets;

/// <summary>The locator built from <c>catalog.json</c>: labels to primary keys, in file order.</summary>
internal sealed class CatalogLocator : IResourceLocator
{
    private readonly IReadOnlyList<CatalogEntry> _entries;

    public CatalogLocator(IReadOnlyList<CatalogEntry> entries) => _entries = entries;

    public string LocatorId => "catalog.json";

    public bool Locate(string label, Type? type, out IList<string>? keys)
    {
        var found = new List<string>();
        foreach (var e in _entries)
        {
            if (!e.Labels.Contains(label, StringComparer.Ordinal)) continue;
            if (type is not null && !Holds(e.Type, type)) continue;
            found.Add(e.Key);
        }

        keys = found;
        return found.Count > 0;
    }

    /// <summary>Whether an entry of this catalogue type can be loaded as <paramref name="type"/>.</summary>
    internal static bool Holds(string entryType, Type type) => Kinds.AssetKinds.Holds(entryType, type);
}
