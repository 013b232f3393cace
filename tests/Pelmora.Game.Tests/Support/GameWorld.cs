using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Storage;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Support;

/// <summary>
/// A fresh headless world with the save store in a temporary folder and, when asked, the fixture catalogue
/// initialised, the key lists collected and the fixture's game values registered.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly string _previousRoot = Application.ContentRoot;

    public GameWorld(bool withCatalogue = true)
    {
        Loop = GameLoop.CreateHeadless();
        GameRandom.Initialize(1);
        Store = SaveStore.Open(_data.Path);
        LocalArchive.Store = Store;
        if (!withCatalogue) return;

        Application.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        Loop.Wait(AssetCatalogSystem.Initialize());
        LevelConfigLoader.Initialize();
        Loop.Wait(Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
    }

    public GameLoop Loop { get; }

    public SaveStore Store { get; private set; }

    public string DataFolder => _data.Path;

    /// <summary>Closes and reopens the save file, as a restart of the application would.</summary>
    public void Restart()
    {
        Store.Dispose();
        Store = SaveStore.Open(_data.Path);
        LocalArchive.Store = Store;
    }

    public void Dispose()
    {
        Store.Dispose();
        Application.ContentRoot = _previousRoot;
        Loop.Dispose();
        GameLoop.ResetWorld();
        _data.Dispose();
    }
}
