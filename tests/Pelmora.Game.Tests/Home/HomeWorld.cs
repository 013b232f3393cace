using Pelmora.Testing;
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
        HomeTemplates.Register();
        if (withCamera)
        {
            var cam = new GameObject("Main Camera") { Tag = Pelmora.Engine.Rendering.Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            Camera = cam;
        }

        EventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// The loop, with its main-thread context made current: xunit puts its own context back before each test
    /// method, counts every continuation posted through it and waits for them all before it disposes the test,
    /// and a load still in flight then would only ever finish in a frame that nobody runs.
    /// </summary>
    public GameLoop Loop
    {
        get
        {
            if (!ReferenceEquals(SynchronizationContext.Current, _world.Loop.Context)) SynchronizationContext.SetSynchronizationContext(_world.Loop.Context);
            return _world.Loop;
        }
    }

    public RecordingHost Host { get; } = new();

    public GameObject? Camera { get; }

    public EventSystem EventSystem { get; }

    /// <summary>Whether the save store holds a value under <paramref name="key"/> at all.</summary>
    public bool StoreHasKey(string key) => _world.Store.HasKey(key);

    public NullAudioDevice Audio => (NullAudioDevice)Loop.Platform.Audio;

    /// <summary>Native calls of one method that reached the shell, after running what was posted.</summary>
    public List<object?[]> Calls(string method)
    {
        Host.RunPosted();
        return Host.Calls.Where(c => c.Method == method).Select(c => c.Args).ToList();
    }

    /// <summary>Builds a screen from its catalogue key, as the start-up does, and lets it settle.</summary>
    public T Open<T>(string key) where T : Component
    {
        HomeTemplates.Register();
        var go = Loop.Wait(Assets.InstantiateAsync(key));
        Settle();
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"{key} has no {typeof(T).Name}");
    }

    /// <summary>Runs frames until every catalogue picture has arrived (they decode on worker threads).</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            Loop.StepFrames(2);
            if (SpriteLease.Pending == 0 && GameObject.FindObjectsOfType<CatalogPicture>(includeInactive: true).All(p => p.GetComponent<Image>()?.Sprite is not null)) return;
            Thread.Sleep(1);
        } while (DateTime.UtcNow < deadline);

        var missing = GameObject.FindObjectsOfType<CatalogPicture>(includeInactive: true).Where(p => p.GetComponent<Image>()?.Sprite is null)
            .Select(p => p.GameObject.Name + ":" + p.Key);
        throw new TimeoutException($"pictures did not arrive ({SpriteLease.Pending} loads pending): {string.Join(", ", missing)}");
    }

    /// <summary>Taps the middle of a button through the event system, as a finger would.</summary>
    public void Tap(Component target)
    {
        var rt = (RectTransform)target.Transform;
        var corners = rt.GetWorldCorners();
        Input.InjectClick(RectTransformUtility.WorldToScreenPoint(rt, (corners[0] + corners[2]) / 2f));
        Loop.StepFrames(3);
    }

    public void Dispose()
    {
        // Loads still in flight would finish into the next test's world.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (SpriteLease.Pending > 0 && DateTime.UtcNow < deadline) Loop.StepFrames(1);
        ResetHome();
        JavaBridge.Install(null);
        _world.Dispose();
        Application.ContentRoot = _root;
    }

    private static void ResetHome()
    {
        SoundController.Reset();
        CanvasBase.ResetRegistry();
        HomeSeams.ApplySkinColor = HomeSeams.ApplyToPlayerFace;
    }

    private static string RealContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
