using System.Runtime.CompilerServices;
using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;

namespace Pelmora.Game.Core;

/// <summary>
/// The game's process-wide state, put back to defaults with the engine's world. A static that outlives
/// a world (a registry, a loaded record, a cached store) adds its reset here.
/// </summary>
internal static class GameWorldState
{
#pragma warning disable CA2255 // the registry must know these pieces before the first world is reset
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        World.Register("game: configuration", () =>
        {
            LevelConfigLoader.Reset();
            GameValueConfig.ResetInstance();
        });
        World.Register("game: events", () => CustomEventManager.Instance.Clear());
        World.Register("game: archive", LocalArchive.ResetStore);
        World.Register("game: screens", () =>
        {
            CanvasBase.ResetRegistry();
            UIAdapter.Reset();
        });
        World.Register("game: battle", () =>
        {
            Battle.ScoreSystem.Init();
            Battle.SingleSelectionController.ResetEvents();
        });
        World.Register("game: progression", () =>
        {
            Progression.LikeAndDiamondSystem.Reset();
            Progression.LikeAndPrizeUIController.ResetEvents();
            Progression.ProgressionFeedback.PlayerUpgradeEffect = null;
        });
    }
}
