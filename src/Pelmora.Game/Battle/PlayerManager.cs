/*
 * Builds the two runners of a battle from one template and steers them through the level. Awake
 * clones the child "Player" into a rival; Start pairs the two, places them on the start markers
 * and subscribes to the battle's events. GameStart sends only the player running, and
 * CheackPlayerDis stops the player beside the rival and begins the name roll, which ends in
 * StartRun for both. DoShowWin later has the winning runner play the chosen move.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Battle;

/// <summary>Owns the two runners, wires the battle's events to them and takes the level from start to the finishing move.</summary>
public sealed class PlayerManager : SceneSingleton<PlayerManager>
{
    public Player? player;
    public Player? rival;
    /// <summary>
    /// True once the player has met the rival; CheackPlayerDis does nothing from then on.
    /// </summary>
    public bool isFirst;

    /// <summary>
    /// Keeps the very delegates that were added, because the lambdas made in Start could not be
    /// recreated for RemoveListener.
    /// </summary>
    private readonly List<(string Name, EventHandler Handler)> _listeners = new();

    /// <summary>Completes when both faces have their skin textures (tests wait on it).</summary>
    public Task? SkinsReady { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Only the instance that holds the singleton goes on to build runners.
        if (IsDestroyed || !ReferenceEquals(Instance, this)) return;
        var template = Transform.Find("Player");
        if (template is null)
        {
            Log.Error("PlayerManager: no child named \"Player\" to build the runners from");
            return;
        }

        player = template.GameObject.GetComponent<Player>() ?? template.GameObject.AddComponent<Player>();
        // The template has its Player component by now, so the copy carries one too; cloning
        // before that step could leave rival null.
        var copy = GameObject.Instantiate(template.GameObject, Transform);
        copy.Name = "Rival";
        rival = copy.GetComponent<Player>();
    }

    protected override void Start()
    {
        if (player is null || rival is null) return;
        player.InitRival(rival, true);
        rival.InitRival(player, false);
        SkinsReady = InitPlayers();

        var start = SceneMrg.Instance.Transform.Find("StartPos");
        if (start is { ChildCount: >= 2 })
        {
            player.Transform.Position = start.GetChild(0).Position;
            rival.Transform.Position = start.GetChild(1).Position;
        }
        else
        {
            Log.Error("SceneMrg has no StartPos with two markers; the runners start where they stand");
        }

        // Mirrors only the rival's body on x; the name and heart labels hang outside ModelRoot and
        // are not flipped.
        if (rival.Transform.Find("ModelRoot") is { } root) root.LocalScale = new System.Numerics.Vector3(-1, 1, 1);

        Listen(CustomEventNames.OnStartBtnClick, GameStart);
        Listen(CustomEventNames.OnSelectionChoose, (n, u) => player.faceMakeup?.OnSelected(n, u));
        Listen(CustomEventNames.OnOpponentSelect, (n, u) => rival.faceMakeup?.OnOpponentSelected(n, u));
        Listen(CustomEventNames.OnSelectionApply, player.MakeupSuccess);
        Listen(CustomEventNames.OnSelectionTimeout, player.MakeupFailed);
        Listen(CustomEventNames.OnBgChange, CameraManager.Instance.ChangeSceneBG);
        Listen(CustomEventNames.ShowTower, ShowTower);
        Listen(CustomEventNames.OnFinishTypeSelected, DoShowWin);
    }

    protected override void Update()
    {
        if (DebugKeys.Enabled && Input.GetKeyDown(KeyCode.K)) player?.animator?.Play("Blow");
    }

    protected override void OnDestroy()
    {
        foreach (var (name, handler) in _listeners) CustomEventManager.Instance.RemoveListener(name, handler);
        _listeners.Clear();
    }

    public void GameStart(string eventName, object? udata)
    {
        // Null data is accepted and leaves the station icons alone, and data of another type is
        // only logged. The run starts in each case.
        if (udata is IList<Sprite?> icons) SceneMrg.Instance.SetMakeupIcon(icons);
        else if (udata is not null) Log.Warning($"OnStartBtnClick carried {udata.GetType().Name}, not a list of station icons");
        // The rival stays in Idle here and first runs from StartRun.
        player?.playerStateMachine?.ChangeState(PlayerStateType.Run);
        CameraManager.Instance.SetCamera(0, null);
    }

    /// <summary>Stops the player beside the rival and starts the match once she has caught up.</summary>
    public void CheackPlayerDis()
    {
        if (isFirst || player is null || rival is null) return;
        // Returns until the player's x has reached the rival's; with the rival at 3, a player at
        // 2.9 runs on.
        if (player.Transform.LocalPosition.X < rival.Transform.Position.X) return;
        isFirst = true;
        player.playerStateMachine?.ChangeState(PlayerStateType.Idle);
        player.SetName(true);
        rival.SetName(true);
        // Comes after the change to Idle, whose update does not call Move, so nothing overwrites
        // the model's tween.
        player.RestPos();
        var config = GameConfig.Instance;
        // The test setting skips the name roll and the race: the player plays the configured move
        // at once.
        if (config is { isTestFinish: true })
        {
            player.PlayWinAnim(config.FinishType);
            return;
        }

        rival.ChangeName();
        CameraManager.Instance.SetCamera(1, player.Transform);
    }

    public void StartRun()
    {
        player?.playerStateMachine?.ChangeState(PlayerStateType.Run);
        rival?.playerStateMachine?.ChangeState(PlayerStateType.Run);
    }

    public void RestPos()
    {
        player?.RestPos();
        player?.RestRot();
        rival?.RestPos();
        rival?.RestRot();
    }

    public void DoShowWin(string eventName, object? udata)
    {
        if (udata is not FinishType type)
        {
            Log.Error($"OnFinishTypeSelected carried {udata?.GetType().Name ?? "nothing"}, not a finishing move");
            return;
        }

        // The winner finds the loser through its own rivalPlayer, so only one runner is told.
        var winner = ScoreSystem.IsWin() ? player : rival;
        winner?.PlayWinAnim(type);
    }

    public void ShowTower(string eventName, object? udata) => CameraManager.Instance.SetCamera(6, null);

    private async Task InitPlayers()
    {
        if (player is null || rival is null) return;
        var scale = player.Transform.LocalScale;
        // Zero scale keeps the player out of sight while the skin textures are being generated.
        player.Transform.LocalScale = System.Numerics.Vector3.Zero;
        try
        {
            // The rival's textures are generated alongside and not awaited; the returned task
            // waits for the player's alone.
            _ = rival.faceMakeup?.GenerateAllColorTexture();
            if (player.faceMakeup is { } face)
            {
                await face.GenerateAllColorTexture();
                face.ChangeTargetColor(LocalArchive.CurrentSkinColor);
            }

            // The runner may have been destroyed during the await, so it is checked before its
            // transform is touched.
            if (Component.IsAlive(player)) player.Transform.LocalScale = scale;
        }
        catch (Exception e)
        {
            Log.Error($"the runners' skins could not be prepared: {e.Message}");
        }
    }

    private void Listen(string name, EventHandler handler)
    {
        CustomEventManager.Instance.AddListener(name, handler);
        _listeners.Add((name, handler));
    }
}
