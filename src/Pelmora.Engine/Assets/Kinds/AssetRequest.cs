namespace Pelmora.Engine.Assets.Kinds;

/// <summary>One load: the key, its catalogue entry, the file it resolved to, and the type asked for.</summary>
internal sealed record AssetRequest(string Key, CatalogEntry Entry, string FullPath, Type Requested)
{
    public string File => Entry.File ?? "";
}
