namespace Pelmora.Engine.Assets;

/// <summary>Why a catalogue load failed; the failed task carries it, and one error line has already been logged.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string key, string file, string reason, Exception? inner = null)
        : base($"asset '{key}' (file '{file}') failed to load: {reason}", inner)
    {
        Key = key;
        File = file;
        Reason = reason;
    }

    public string Key { get; }

    public string File { get; }

    public string Reason { get; }
}
