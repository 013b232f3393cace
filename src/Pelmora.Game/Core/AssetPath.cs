namespace Pelmora.Game.Core;

/// <summary>
/// Keys of pooled templates. A member name is "Folder_Name": the built-in resource folder, then the
/// template name. The game pools nothing yet, so only the placeholder exists.
/// </summary>
public enum AssetPath
{
    None_None = 0,
}
