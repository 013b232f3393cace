/*
 * Loads an animator controller together with the clips it names. Read parses the file; FinishAsync
 * then loads the clips one after another through Assets, builds the controller and hands it the
 * references, which Free gives back. A clip that cannot be loaded leaves a null in the lookup
 * instead of stopping the load.
 */
using Pelmora.Engine.Animation;

namespace Pelmora.Engine.Assets.Kinds;

/// <summary>"animator": a controller whose states name clips by key; it holds those clips until it is released.</summary>
internal sealed class ControllerKind : AssetKind
{
    public override IReadOnlyList<string> EntryTypes { get; } = new[] { "animator" };

    public override bool Holds(Type type) => type == typeof(AnimatorController);

    public override object Read(AssetRequest request) => AnimationJson.ReadControllerFile(File.ReadAllText(request.FullPath));

    public override async Task<object> FinishAsync(AssetRequest request, object read)
    {
        var file = (AnimationJson.ControllerFile)read;
        var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
        foreach (var clipKey in file.ClipKeys)
        {
            try { clips[clipKey] = await Assets.LoadAssetAsync<AnimationClip>(clipKey); }
            catch (AssetLoadException)
            {
                // Its own error line is out already; the state stays, empty, rather than losing the controller.
                clips[clipKey] = null;
            }
        }

        // Failed clips are null and drop out here, so the releases below match loads that
        // succeeded.
        var owned = clips.Values.OfType<AnimationClip>().ToList();
        try
        {
            var controller = AnimationJson.BuildController(file, request.Key, k => clips.GetValueOrDefault(k));
            // From here the controller owns the clip references.
            controller.OwnedClips.AddRange(owned);
            return controller;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // Without a controller Free will not run for these clips, so they are given back here.
            foreach (var c in owned) Assets.Release(c);
            throw Assets.Fail(request.Key, request.File, e.Message, e);
        }
    }

    public override void Free(object asset)
    {
        if (asset is not AnimatorController c) return;
        foreach (var clip in c.OwnedClips) Assets.Release(clip);
        // Emptied so that a second call would not release the same clips twice.
        c.OwnedClips.Clear();
    }
}
