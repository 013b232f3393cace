/*
 * Reads a text file and shapes it by the requested type: wrapped with its key, as a plain string,
 * or deserialized with the shared JSON settings. Text is returned without being checked as JSON.
 */
using Newtonsoft.Json;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Assets.Kinds;

/// <summary>"json": a record read into the type asked for, or the raw text (<see cref="TextAsset"/>, string).</summary>
internal sealed class RecordKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "json" };

    public override bool Holds(Type type) =>
        type != typeof(Texture2D) && type != typeof(Sprite) && type != typeof(AudioClip) && type != typeof(GameObject);

    public override object Read(AssetRequest request)
    {
        var text = File.ReadAllText(request.FullPath);
        if (request.Requested == typeof(TextAsset)) return new TextAsset(request.Key, text);
        if (request.Requested == typeof(string)) return text;
        // Empty text and a literal null both deserialize to null, which is refused here.
        return JsonConvert.DeserializeObject(text, request.Requested, Assets.JsonSettings) ?? throw new JsonException("the record is empty (null)");
    }
}
