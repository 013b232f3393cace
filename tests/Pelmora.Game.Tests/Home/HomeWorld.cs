using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Home;

/// <summary>
/// A headless world over the game's real assets (the sounds, music and pictures the home screens use), with a
/// host that records every native call, a main camera and an event system.
/// </summary>
public sealed class HomeWorld : IDisposable
{
    private readonly GameWorld _world;
    private readonly string _root = Application.ContentRoot;

    public HomeWorld(bool withCamera = true)
    {
        _world = new GameWorld(withCatalogue: false);
        ResetHome();
        Application.ContentRoot = RealContentRoot();
        Loop.Wait(AssetCatalogSystem.Initialize());
        LevelConfigLoader.Initialize();
        Loop.Wait(Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
        JavaBridge.Install(Host);
        if (withCamera)
        {
            var cam = new GameObject("Main Camera") { Tag = Pelmora.Engine.Rendering.Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            Camera = cam;
        }

        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public GameLoop Loop => _world.Loop;

    public RecordingHost Host { get; } = new();

    public GameObject? Camera { get; }

    public EventSystem EventSystem { get; }

    public NullAudioDevice Audio => (NullAudioDevice)Loop.Platform.Audio;

    /// <summary>Native calls of one method that reached the shell, after running what was posted.</summary>
    public List<object?[]> Calls(string method)
    {
        Host.RunPosted();
        return Host.Calls.Where(c => c.Method == method).Select(c => c.Args).ToList();
    }

    public void Dispose()
    {
        ResetHome();
        JavaBridge.Install(null);
        _world.Dispose();
        Application.ContentRoot = _root;
    }

    private static void ResetHome()
    {
        SoundController.Reset();
        CanvasBase.ResetRegistry();
    }

    private static string RealContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
