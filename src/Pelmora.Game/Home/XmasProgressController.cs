using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;

namespace Pelmora.Game.Home;

/// <summary>The bar along the Christmas path: how far through the Christmas levels the player is.</summary>
public sealed class XmasProgressController : Behaviour
{
    public Image? progressBar;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (progressBar is null) return;
        // The bar runs from the first bag to the last, so n levels make n - 1 stretches.
        var stretches = LevelConfigLoader.XmasLevelCount - 1;
        progressBar.FillAmount = stretches > 0 ? (float)LocalArchive.CurrentXmasLevel / stretches : 1f;
    }
}
