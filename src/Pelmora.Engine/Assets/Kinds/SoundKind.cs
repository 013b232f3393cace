/*
 * Loads a sound file whole and pairs its bytes with what AudioHeader finds in them; Free releases
 * the clip.
 */
using Pelmora.Engine.Audio;

namespace Pelmora.Engine.Assets.Kinds;

/// <summary>"audio": the file's bytes with the length, rate and channels its header gives.</summary>
internal sealed class SoundKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "audio" };

    public override bool Holds(Type type) => type == typeof(AudioClip);

    public override object Read(AssetRequest request)
    {
        var bytes = File.ReadAllBytes(request.FullPath);
        var ext = Path.GetExtension(request.FullPath);
        // The extension chooses the parser, so an unsupported one or a bad header fails the load
        // before a clip exists.
        var (length, rate, channels) = AudioHeader.Read(bytes, ext);
        return new AudioClip(request.Key, bytes, ext.ToLowerInvariant(), length, rate, channels);
    }

    public override void Free(object asset)
    {
        if (asset is AudioClip a) a.Release();
    }
}
