using Pelmora.Testing;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Autoplay;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Tests.Battle;
using Pelmora.Sdk.Bridge;
using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Tests.EndToEnd;

/// <summary>
/// The whole game, headless, as the command line runs it: the real "Scenes/Game" over the committed assets, loads
/// landing on fixed frames, and (when asked) the autoplay bot pressing the real buttons through the UI input
/// dispatcher. It notes every level played and every named event of the level chain, and can stand in a recording
/// shell that answers rewarded videos as the test says.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The events of a level's chain, in the order the Overview tells them.</summary>
    public static readonly string[] ChainEvents =
    {
        CustomEventNames.OnStartBtnClick, CustomEventNames.OnSelectionArouse, CustomEventNames.OnMatched,
        CustomEventNames.OnRate, CustomEventNames.OnSelectFinishType, CustomEventNames.OnFinishTypeSelected,
        CustomEventNames.OnEnd, CustomEventNames.ShowTower, CustomEventNames.OnEndContinue,
        CustomEventNames.OnBgChange, CustomUIEventNames.OnSceneUnlock, CustomUIEventNames.OnObtainDiamonds,
    };

    private readonly LogCapture _log = new();
    private readonly List<EventHandler> _handlers = new();
    private int _videosAnswered;

    public GameSession(int seed, int levels = 0, Action? preset = null, bool withShell = false)
    {
        AutoplayBot? bot = null;
        World = new RaceWorld(beforeLoad: () =>
        {
            GameLoop.Current!.SettleBackgroundWork = true;
            if (withShell)
            {
                Shell = new RecordingHost();
                JavaBridge.Install(Shell);
            }

            preset?.Invoke();
            GameRandom.Initialize(seed);
            if (levels > 0) bot = AutoplayBot.Start(levels);
            SceneManager.SceneLoaded += OnSceneLoaded;
        });
        Bot = bot;
        foreach (var name in ChainEvents) Listen(name);
        // The first load's background was raised before these listeners were in place.
        Loads = 1;
    }

    public RaceWorld World { get; }

    public AutoplayBot? Bot { get; }

    public RecordingHost? Shell { get; private set; }

    public LogCapture Log => _log;

    /// <summary>Every chain event raised since the session began (after the first load), with its payload.</summary>
    public List<(string Name, object? Payload)> Journal { get; } = new();

    /// <summary>One entry per level that reached its end, in play order.</summary>
    public List<PlayedLevel> Played { get; } = new();

    /// <summary>Loads of the game scene so far, the first included.</summary>
    public int Loads { get; private set; }

    /// <summary>The answer the shell gives a rewarded video of a channel: 1 watched, 0 not (shell sessions only).</summary>
    public Func<string, int> VideoAnswer { get; set; } = _ => 1;

    /// <summary>The latest load has finished its start-up and no level has started in it yet.</summary>
    public bool BetweenLevels => Loads > Played.Count && Count(CustomEventNames.OnBgChange) == Loads - 1 && !GameEntry.IsStarting;

    public int Count(string eventName) => Journal.Count(e => e.Name == eventName);

    /// <summary>Steps frames (answering the shell as a phone would, a frame later) until the condition holds.</summary>
    public void PlayUntil(Func<bool> condition, string what, double realSeconds = 120)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"{what}; log tail: {string.Join(" | ", _log.Lines.TakeLast(12).Select(l => l.Message))}");
            World.Loop.Step(RaceWorld.Frame);
            ServeShell();
        }
    }

    /// <summary>Plays on for a stretch of game time.</summary>
    public void PlayFor(float seconds)
    {
        var until = Time.GameTime + seconds;
        PlayUntil(() => Time.GameTime >= until, $"{seconds} s did not pass");
    }

    /// <summary>Taps the middle of a button as a finger would, through the UI input dispatcher.</summary>
    public bool Tap(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (EventSystem.Current is not { IsActiveAndEnabled: true }) return false;
        if (button.Transform is not RectTransform rect) return false;
        var corners = rect.GetWorldCorners();
        var centre = RectTransformUtility.WorldToScreenPoint(rect, (corners[0] + corners[2]) / 2f);
        var hit = EventSystem.RaycastAll(centre);
        var reachable = false;
        for (var t = hit?.Transform; t is not null; t = t.Parent) reachable |= ReferenceEquals(t, button.Transform);
        if (!reachable) return false;
        Input.InjectClick(centre);
        return true;
    }

    /// <summary>Steps until the button can be tapped, then taps it and lets the tap land.</summary>
    public void TapWhenReady(Func<Button?> button, string what)
    {
        PlayUntil(() => Tap(button()), what);
        World.Loop.StepFrames(2, RaceWorld.Frame);
    }

    /// <summary>The catalogue key of the level record in play.</summary>
    public static string? LevelKey() => LevelConfigLoader.LoadLevelConfig() is { } config ? Assets.KeyOf(config) : null;

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        foreach (var (name, handler) in ChainEvents.Zip(_handlers)) CustomEventManager.Instance.RemoveListener(name, handler);
        if (Shell is not null) JavaBridge.Install(null);
        World.Dispose();
        _log.Dispose();
    }

    private void Listen(string name)
    {
        EventHandler handler = (eventName, udata) =>
        {
            Journal.Add((eventName, udata));
            if (eventName == CustomEventNames.OnStartBtnClick) Played.Add(PlayedLevel.Now());
            if (eventName == CustomEventNames.OnEnd && Played.Count > 0) Played[^1] = Played[^1] with { Won = ScoreSystem.IsWin() };
        };
        _handlers.Add(handler);
        CustomEventManager.Instance.AddListener(name, handler);
    }

    private void OnSceneLoaded(Scene scene) => Loads++;

    /// <summary>Runs what the game posted to the shell and answers its rewarded videos.</summary>
    public void ServeShell()
    {
        if (Shell is null) return;
        Shell.RunPosted();
        var videos = Shell.Calls.Where(c => c.Method == "gameShowRewardVideoAd").ToList();
        for (; _videosAnswered < videos.Count; _videosAnswered++)
        {
            var channel = Newtonsoft.Json.Linq.JObject.Parse((string)videos[_videosAnswered].Args[0]!)["channel"]?.ToString() ?? "";
            NativeMessages.Send(CorvalaSystem.ObjectName, "NativeShowRewardVideoAd", $"{{\"isSuccess\":{VideoAnswer(channel)},\"channel\":\"{channel}\"}}");
        }
    }
}
