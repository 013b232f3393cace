namespace Pelmora.Engine.Assets;

/// <summary>The raw text of a "json" entry, for callers that parse it themselves.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Text;
}
