using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.UI;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Tests.Support;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Tests.Battle;

/// <summary>
/// A headless world for the battle screens: save store, fixture catalogue and game values, a recording shell behind
/// a live <see cref="CorvalaSystem"/>, an event system to tap through, and a journal of the bus's battle events.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    private static readonly string[] Journalled =
    {
        CustomEventNames.OnSelectionChoose, CustomEventNames.OnOpponentSelect, CustomEventNames.OnSelectionApply,
        CustomEventNames.OnSelectionTimeout, CustomEventNames.OnFinishTypeSelected, CustomUIEventNames.OnHideRates,
        CustomUIEventNames.OnObtainDiamonds, CustomEventNames.ShowTower, CustomEventNames.OnLikeAmountChanged,
    };

    private readonly GameWorld _world = new(withCatalogue: false);

    public BattleWorld()
    {
        OnMainThread();
        // The game's own catalogue, so the screens find their art as they do in the game.
        Application.ContentRoot = RepositoryRoot();
        Loop.Wait(AssetCatalogSystem.Initialize());
        LevelConfigLoader.Initialize();
        Loop.Wait(Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
        CanvasBase.ResetRegistry();
        SingleSelectionController.ResetEvents();
        ScoreSystem.Init();
        LikeAndDiamondSystem.LevelConfig = new List<SingleTaskConfig>();
        CustomRemoteConfig.remote_level_mid_iv = 0;
        AdsSystem.showInterstitialOnBack = false;
        Shell = BattleShell.Install();
        new GameObject(CorvalaSystem.ObjectName).AddComponent<CorvalaSystem>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        foreach (var name in Journalled) CustomEventManager.Instance.AddListener(name, Record);
        Loop.Step(1f / 60f);
    }

    public GameLoop Loop => _world.Loop;

    /// <summary>
    /// Makes the loop's context the current one on the test thread, so continuations of work the test starts come
    /// back through the frame pump as they do in the game, instead of to the test runner's pool threads.
    /// </summary>
    public void OnMainThread() => SynchronizationContext.SetSynchronizationContext(Loop.Context);

    /// <summary>Raises a bus event as the game's own code would, on the main thread.</summary>
    public void Raise(string name, object? data = null)
    {
        OnMainThread();
        CustomEventManager.Instance.DispatchEvent(name, data);
    }

    /// <summary>Listens again, after the screens built since, so the journal hears each event after them.</summary>
    public void JournalLast()
    {
        foreach (var name in Journalled) CustomEventManager.Instance.RemoveListener(name, Record);
        foreach (var name in Journalled) CustomEventManager.Instance.AddListener(name, Record);
    }

    public BattleShell Shell { get; }

    /// <summary>Every journalled event in order, with its payload.</summary>
    public List<(string Name, object? Data)> Journal { get; } = new();

    /// <summary>What each journalled event saw of the world when it was raised (filled by <see cref="Watch"/>).</summary>
    public Func<string>? Watch { get; set; }

    public List<string> Seen { get; } = new();

    public IEnumerable<object?> Payloads(string name) => Journal.Where(j => j.Name == name).Select(j => j.Data);

    public List<string> Names() => Journal.Select(j => j.Name).ToList();

    /// <summary>Runs frames of 1/60 s of real time (game time follows the time scale).</summary>
    public void Step(float seconds)
    {
        OnMainThread();
        Loop.StepFrames((int)MathF.Ceiling(seconds * 60f - 1e-3f), 1f / 60f);
    }

    /// <summary>Taps the middle of an element through the event system, as a finger would.</summary>
    public void Tap(Component element)
    {
        OnMainThread();
        var rt = (RectTransform)element.Transform;
        var corners = rt.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        Input.InjectClick(RectTransformUtility.WorldToScreenPoint(rt, centre));
        Loop.StepFrames(3, 1f / 60f);
    }

    public void Key(KeyCode key)
    {
        OnMainThread();
        Input.InjectKey(key);
        Loop.StepFrames(2, 1f / 60f);
    }

    /// <summary>Puts a level in play: one list of options per station.</summary>
    public static void SetLevel(params List<SingleTaskConfig>[] stations)
    {
        LevelConfig.CurrentLevelConfig.Clear();
        LevelConfig.CurrentLevelConfig.AddRange(stations);
    }

    /// <summary>Puts a level in play whose station <paramref name="s"/> offers <paramref name="options"/> (the others offer the same).</summary>
    public static void SetStation(int s, List<SingleTaskConfig> options) =>
        SetLevel(Enumerable.Range(0, System.Math.Max(4, s + 1)).Select(_ => options).ToArray());

    public static SingleTaskConfig Option(FacePart part, int score, bool isExtra = false, bool isHurt = false, int? max = null)
    {
        var o = ScoreSystemTests.Option(part, score, isExtra, max);
        o.isHurt = isHurt;
        return o;
    }

    public void Dispose()
    {
        foreach (var name in Journalled) CustomEventManager.Instance.RemoveListener(name, Record);
        SingleSelectionController.ResetEvents();
        CanvasBase.ResetRegistry();
        JavaBridge.Install(null);
        CorvalaSystem.SimulateShell = null;
        CustomRemoteConfig.remote_level_mid_iv = 0;
        Time.TimeScale = 1f;
        _world.Dispose();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelmora.sln")) && File.Exists(Path.Combine(dir.FullName, "assets", "catalog.json")))
                return dir.FullName;
        throw new InvalidOperationException("the repository (with assets/catalog.json) is not above the test folder");
    }

    private void Record(string name, object? data)
    {
        Journal.Add((name, data));
        if (Watch is not null) Seen.Add(name + ":" + Watch());
    }
}
