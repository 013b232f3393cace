using Pelmora.Engine.Animation;

namespace Pelmora.Engine.Assets.Kinds;

/// <summary>"animation": a clip in the JSON format of <see cref="AnimationJson"/>.</summary>
internal sealed class ClipKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "animation" };

    public override bool Holds(Type type) => type == typeof(AnimationClip);

    public override object Read(AssetRequest request) => AnimationJson.ReadClip(File.ReadAllText(request.FullPath), request.Key);
}
