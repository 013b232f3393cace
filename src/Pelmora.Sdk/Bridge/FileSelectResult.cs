namespace Pelmora.Sdk.Bridge;

/// <summary>One picked item as the shell reports it.</summary>
public class FileSelectResult
{
    public string path = "";

    public string mimeType = "";

    public int height;

    public int width;
}
