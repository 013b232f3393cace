using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;

namespace Pelmora.Game.Home;

/// <summary>
/// The level progress strip: the group of levels the player is in, and the surroundings that group leads to.
/// </summary>
public sealed class LevelProgressController : Behaviour
{
    public Image? sceneImage;
    public Text? sceneText;
    public SingleLevelProgressController[] singleLevelProgressControllers = Array.Empty<SingleLevelProgressController>();

    /// <summary>The surroundings index the strip shows, -1 before it has been filled.</summary>
    public int SurroundingsIndex { get; private set; } = -1;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var n = singleLevelProgressControllers.Length;
        if (n == 0) return;
        var level = LocalArchive.CurrentLevel;
        var group = level / n;
        for (var i = 0; i < n; i++) singleLevelProgressControllers[i].SetContent(n * group + i + 1);

        var surroundings = GameValueConfig.Instance?.surroundingsConfig;
        if (surroundings is null || surroundings.Count == 0)
        {
            Log.Error("LevelProgressController: no surroundings are configured; the strip shows levels only");
            return;
        }

        var index = group % surroundings.Count + 1;
        if (index >= surroundings.Count) index = 0;
        SurroundingsIndex = index;
        var entry = surroundings[index];
        if (sceneText is not null) sceneText.Content = entry.name;
        if (sceneImage is not null && entry.icon is { } icon && icon.IsValid()) SpriteLease.Into(sceneImage, icon.RuntimeKey);
    }
}
