using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Autoplay;

/// <summary>
/// Plays a number of levels by itself, through the game's own UI: each frame it asks its drivers (one per screen)
/// whether there is something to press. A level counts once the end of the level is raised; the bot stops when the
/// last asked level has led on to the next load of the scene, or when nothing has moved the level on for
/// <see cref="StallSeconds"/>.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    public const float PressPause = 0.35f;

    /// <summary>Game time without progress after which the bot gives up.</summary>
    public float StallSeconds { get; set; } = 120f;

    /// <summary>Headless runs race through game time while files load on workers; a stall needs wall time too.</summary>
    public float StallRealSeconds { get; set; } = 20f;

    private readonly List<IAutoplayDriver> _drivers = new();
    private readonly EventHandler _onProgress;
    private readonly EventHandler _onEnd;
    private float _lastProgress;
    private DateTime _lastProgressReal = DateTime.UtcNow;
    private float _nextActionAt;
    private bool _finished;
    private bool _lastLevelEnded;

    public AutoplayBot()
    {
        _onProgress = (_, _) => Progress();
        _onEnd = OnEnd;
    }

    /// <summary>Levels to play.</summary>
    public int Levels { get; set; } = 1;

    /// <summary>
    /// Also does what a player does on the home screen between levels: the wardrobe now and then, a trip into
    /// Christmas mode once in a while (the App's soak runs; off where a test wants the plain chain of levels).
    /// </summary>
    public bool VisitsHome { get; set; }

    public int LevelsPlayed { get; private set; }

    public int Won { get; private set; }

    public int Lost { get; private set; }

    public int Errors { get; private set; }

    /// <summary>The start-up of the current scene load has finished.</summary>
    public bool StartupDone { get; private set; }

    /// <summary>The current level's start has been pressed.</summary>
    public bool LevelStarted { get; private set; }

    /// <summary>The current level has ended (won or lost); drivers of the end screens go on from here.</summary>
    public bool LevelEnded { get; private set; }

    public bool Finished => _finished;

    /// <summary>Called once when the bot stops, with its result line.</summary>
    public event Action<string>? Completed;

    public IReadOnlyList<IAutoplayDriver> Drivers => _drivers;

    /// <summary>Creates the bot on an object that survives scene loads.</summary>
    public static AutoplayBot Start(int levels)
    {
        var go = new GameObject("AutoplayBot");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.Levels = Math.Max(1, levels);
        return bot;
    }

    public void MarkLevelStarted()
    {
        LevelStarted = true;
        Log.Info($"autoplay: level {LevelsPlayed + 1} starts at {Time.GameTime:0.00} s");
        Progress();
    }

    /// <summary>Taps the middle of a button the way a finger would, through the UI input dispatcher.</summary>
    public bool Press(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.Transform is not RectTransform rect) return false;
        // With the UI input dispatcher off (a screen animating, a load under way) a tap would go nowhere, and so it
        // would while the shell's advert lies over the game.
        if (EventSystem.Current is not { IsActiveAndEnabled: true } || Pelmora.Engine.Bridge.HostView.OverlayBlocksInput) return false;
        var corners = rect.GetWorldCorners();
        var centre = RectTransformUtility.WorldToScreenPoint(rect, (corners[0] + corners[2]) / 2f);
        // A finger cannot reach a button another screen lies over; pressing there would tap that screen instead.
        if (!IsTopmostAt(button, centre)) return false;
        Input.InjectClick(centre);
        Log.Info($"autoplay: press {button.GameObject.Name}");
        // A press is not progress by itself: a button that leads nowhere must not keep the run alive.
        _nextActionAt = Time.GameTime + PressPause;
        return true;
    }

    private static bool IsTopmostAt(Button button, Vector2 pixel)
    {
        var hit = EventSystem.RaycastAll(pixel);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, button.Transform)) return true;
        return false;
    }

    /// <summary>Counts as progress of the level (a driver whose screen moved on can call it).</summary>
    public void Progress()
    {
        _lastProgress = Time.GameTime;
        _lastProgressReal = DateTime.UtcNow;
        _nextActionAt = Time.GameTime + PressPause;
    }

    public string ResultLine() =>
        $"autoplay: levels={LevelsPlayed} won={Won} lost={Lost} CurrentLevel={LocalArchive.CurrentLevel} " +
        $"DiamondAmount={LocalArchive.DiamondAmount} TotalLikeAmount={LocalArchive.TotalLikeAmount} errors={Errors}";

    protected override void Awake()
    {
        _drivers.AddRange(AutoplayDrivers.Create());
        Log.MessageReceived += OnLog;
        GameEntry.StartupFinished += OnStartup;
        SceneManager.SceneLoaded += OnSceneLoaded;
        foreach (var name in ProgressEvents) CustomEventManager.Instance.AddListener(name, _onProgress);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnEnd, _onEnd);
        CameraManager.StepArrived += OnStep;
        Progress();
    }

    protected override void OnDestroy()
    {
        Log.MessageReceived -= OnLog;
        GameEntry.StartupFinished -= OnStartup;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        foreach (var name in ProgressEvents) CustomEventManager.Instance.RemoveListener(name, _onProgress);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnEnd, _onEnd);
        CameraManager.StepArrived -= OnStep;
    }

    protected override void Update()
    {
        if (_finished) return;
        if (Time.GameTime - _lastProgress > StallSeconds && (DateTime.UtcNow - _lastProgressReal).TotalSeconds > StallRealSeconds)
        {
            Log.Error($"autoplay: nothing moved the level on for {StallSeconds:0} s (level {LevelsPlayed + (LevelEnded ? 0 : 1)}, started={LevelStarted}, ended={LevelEnded}, camera step {(CameraManager.HasInstance ? CameraManager.Instance.step : -1)}); stopping");
            Finish();
            return;
        }

        if (Time.GameTime < _nextActionAt || Input.HasInjectedInput) return;
        foreach (var driver in _drivers)
        {
            bool acted;
            try
            {
                acted = driver.TryAct(this);
            }
            catch (Exception e)
            {
                Log.Error($"autoplay: driver '{driver.Name}' failed: {e.Message}");
                acted = false;
            }

            if (!acted) continue;
            _nextActionAt = Time.GameTime + PressPause;
            break;
        }
    }

    private static readonly string[] ProgressEvents =
    {
        CustomEventNames.OnStartBtnClick, CustomEventNames.OnSelectionArouse, CustomEventNames.OnSelectionChoose,
        CustomEventNames.OnSelectionApply, CustomEventNames.OnSelectionTimeout, CustomEventNames.OnOpponentSelect,
        CustomEventNames.OnMatched, CustomEventNames.OnRate, CustomEventNames.OnSelectFinishType,
        CustomEventNames.OnFinishTypeSelected, CustomEventNames.ShowTower, CustomEventNames.OnEndContinue,
        CustomEventNames.ShowAddSchedule, CustomEventNames.ShowNewBattalBtn, CustomEventNames.ShowUpDanPanel,
        CustomUIEventNames.OnObtainDiamonds, CustomUIEventNames.OnHideRates,
    };

    private void OnEnd(string eventName, object? udata)
    {
        if (LevelEnded) return;
        LevelEnded = true;
        LevelsPlayed++;
        if (ScoreSystem.IsWin()) Won++;
        else Lost++;
        Log.Info($"autoplay: level {LevelsPlayed} {(ScoreSystem.IsWin() ? "won" : "lost")}");
        Progress();
        // The run ends once this level's end screens have led on to the next load of the scene, so the
        // reported progress (level, diamonds, likes) includes the payout.
        if (LevelsPlayed >= Levels) _lastLevelEnded = true;
    }

    private void OnStep(int step) => Progress();

    private void OnStartup(bool ok)
    {
        StartupDone = ok;
        Progress();
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_lastLevelEnded)
        {
            Finish();
            return;
        }

        StartupDone = false;
        LevelStarted = false;
        LevelEnded = false;
        Progress();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception or LogType.Assert) Errors++;
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        var line = ResultLine();
        Log.Info(line);
        Completed?.Invoke(line);
    }
}
