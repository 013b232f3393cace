/*
 * Drives one of the two runners of a battle, from the first step to the finishing move. Awake
 * finds the named parts of the model, builds the state machine and starts the blink timer; from
 * then on Update lets the current state decide whether Move is called. Trigger volumes switch the
 * runner to Makeup or Idle, and the choice handlers send both runners back to Run. The two
 * instances point at each other through rivalPlayer, so several methods here also change the other
 * runner. isHurt is shared by the blink timer and the finishing clips.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Animation;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Physics;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Makeup;
using Pelmora.Game.Progression;

using EventHandler = Pelmora.Game.Core.EventHandler;

namespace Pelmora.Game.Battle;

/// <summary>
/// One runner of the race, the player's girl or the rival: runs under its state machine, stops at stations and at
/// the finish, blinks, carries its name and like counter, and plays or suffers the finishing move.
/// </summary>
public sealed class Player : Behaviour, ITriggerEnterHandler
{
    public const float BlinkInterval = 2f;
    public const float BobRange = 0.03f;
    public const int NameRollSteps = 8;
    public const float NameRollStep = 0.2f;
    public const string StopVolume = "Stop";

    public FaceMakeup? faceMakeup;
    public Animator? animator;
    public Transform? model;
    public PlayerStateMachine? playerStateMachine;
    public Player? rivalPlayer;
    public bool isPlayer;
    public float moveSpeed;
    /// <summary>
    /// Bob offset of the model along its local z, kept between -BobRange and 0.
    /// </summary>
    public float posZ;
    /// <summary>
    /// Signed bob factor: the sign is the direction and flips at either end, while the size stays
    /// what Start or RestPos took from moveSpeed.
    /// </summary>
    public float count;
    public WorldLabel? nameText;
    /// <summary>
    /// 0 plays the normal blink and 1 the hurt blink; 2 plays neither, so the timer does not cut
    /// off a Won, Fly or finishing clip.
    /// </summary>
    public int isHurt;
    /// <summary>
    /// Value of isHurt at the latest blink tick, which ResetBlink puts back.
    /// </summary>
    public int lastIsHurt;
    public WorldLabel? heartText;
    public bool isRoate;
    /// <summary>
    /// Last step of the name roll; -1 means it has not begun, so the first step is 0.
    /// </summary>
    public int nameCount = -1;
    /// <summary>
    /// Zero-based index of the last station entered, -1 before the first. Face textures use this
    /// value plus one, because index 0 is the look generated at the match.
    /// </summary>
    public int colliderCount = -1;
    /// <summary>
    /// Set once the player has reached the stop volume, so camera step 2 is requested a single
    /// time.
    /// </summary>
    public bool isFirst;

    private LoopTimer? _blink;
    /// <summary>
    /// Keeps repeated SetName calls from adding the like listener twice, and tells OnDestroy
    /// whether there is one to remove.
    /// </summary>
    private bool _listensToLikes;
    private readonly EventHandler _onLikeAmountChanged;

    public Player() => _onLikeAmountChanged = ChangeHeartCount;

    /// <summary>Anchor above which the rating emojis are shown.</summary>
    public Transform? emojiRoot => Transform.Find("EmojiRoot");

    /// <summary>The animated model ("Model" under <see cref="model"/>).</summary>
    public Transform? AnimatedModel => model?.Find("Model");

    /// <summary>
    /// Parts are looked up by fixed path, so renaming a child leaves the matching field null and
    /// later calls on it are skipped. The state machine has to exist before the first Update; it
    /// begins with Idle requested.
    /// </summary>
    protected override void Awake()
    {
        model = Transform.Find("ModelRoot/ModelNoAni");
        if (model is null) Log.Error($"runner '{Name}' has no child ModelRoot/ModelNoAni");
        var face = model?.Find("Model/Face_01");
        if (face is not null) faceMakeup = face.GameObject.GetComponent<FaceMakeup>() ?? face.GameObject.AddComponent<FaceMakeup>();
        animator = AnimatedModel?.GameObject.GetComponent<Animator>();
        nameText = Transform.Find("Name/Text")?.GameObject.GetComponent<WorldLabel>();
        playerStateMachine = new PlayerStateMachine(this);
        StartBlink();
    }

    /// <summary>
    /// Without a GameConfig the speed is 0, and Move then adds neither bob nor distance until a
    /// state sets another speed.
    /// </summary>
    protected override void Start()
    {
        var speed = GameConfig.Instance?.MoveSpeed ?? 0f;
        moveSpeed = speed;
        count = speed;
    }

    protected override void Update()
    {
        playerStateMachine?.DoWork();
        if (isRoate && GameConfig.Instance is { } config)
        {
            // The two runners turn about opposite x axes. The new turn is multiplied on the right,
            // so it is about the runner's own axis.
            var axis = isPlayer ? -Vector3.UnitX : Vector3.UnitX;
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, config.UsedAngle * Mathf.Deg2Rad);
        }
    }

    protected override void OnDestroy()
    {
        StopBlink();
        if (_listensToLikes) CustomEventManager.Instance.RemoveListener(CustomEventNames.OnLikeAmountChanged, _onLikeAmountChanged);
        _listensToLikes = false;
    }

    /// <summary>
    /// Has to be called on both runners, since a finishing move reaches the loser through
    /// rivalPlayer. The player's label stays hidden until SetName; the rival's text comes from
    /// ChangeName.
    /// </summary>
    public void InitRival(Player rival, bool isPlayer)
    {
        rivalPlayer = rival;
        this.isPlayer = isPlayer;
        if (!isPlayer || nameText is null) return;
        nameText.Text = "You";
        nameText.GameObject.SetActive(false);
    }

    /// <summary>
    /// isShow governs only the name label. The like counter belongs to the player: that heart is
    /// shown whatever isShow is, and the rival's is hidden.
    /// </summary>
    public void SetName(bool isShow)
    {
        var heart = Transform.Find("Heart");
        if (isPlayer)
        {
            heart?.GameObject.SetActive(true);
            heartText = Transform.Find("Heart/Scale")?.GameObject.GetComponent<WorldLabel>();
            if (!_listensToLikes)
            {
                CustomEventManager.Instance.AddListener(CustomEventNames.OnLikeAmountChanged, _onLikeAmountChanged);
                _listensToLikes = true;
            }
        }
        else
        {
            heart?.GameObject.SetActive(false);
        }

        nameText?.GameObject.SetActive(isShow);
    }

    public void ChangeHeartCount(string eventName, object? udata)
    {
        if (heartText is not null) heartText.Text = udata?.ToString() ?? "";
    }

    public void HideHeart() => Transform.Find("Heart")?.GameObject.SetActive(false);

    public void ToggleHeadMesh(bool isShow)
    {
        model?.Find("Model/Face_01")?.GameObject.SetActive(isShow);
        if (AnimatedModel is { ChildCount: > 0 } m) m.GetChild(0).GameObject.SetActive(isShow);
    }

    /// <summary>
    /// Hides every crown first, then picks one by grading, which counts from 1 while children count
    /// from 0: grading 3 uses child 2. Grading 0, or one beyond the number of crowns, leaves them
    /// all hidden.
    /// </summary>
    public void ToggleCrown(bool isShow)
    {
        var m = AnimatedModel;
        if (m is not { ChildCount: > 0 } || m.GetChild(0) is not { ChildCount: > 0 } first) return;
        var group = first.GetChild(0).Find("Crown");
        if (group is null) return;
        foreach (var c in group.Children) c.GameObject.SetActive(false);
        var g = LikeAndDiamondSystem.GetDanGrading();
        if (g <= 0 || g - 1 >= group.ChildCount) return;
        var crown = group.GetChild(g - 1);
        crown.GameObject.SetActive(isShow);
        var ctrl = group.GameObject.GetComponent<CrownCtrl>() ?? group.GameObject.AddComponent<CrownCtrl>();
        if (isShow) ctrl.LoopMove(g - 1);
        else crown.DOKill();
    }

    public void ShowUpEffect() => PlayEffect(model?.Find("Model/UpEffect"));

    public void RestWon()
    {
        isHurt = 2;
        animator?.Play("Won");
    }

    /// <summary>
    /// The model glides back over 0.5 s, but the bob values are reset at once, with count positive
    /// again. The runner must be out of Run and Makeup, because Move writes the model's z each
    /// frame and would fight the tween.
    /// </summary>
    public void RestPos()
    {
        model?.DOLocalMoveZ(0f, 0.5f);
        posZ = 0f;
        count = moveSpeed;
    }

    public void RestRot() => model?.DOLocalRotate(Vector3.Zero, 1f);

    public void ResetBlink()
    {
        StopBlink();
        isHurt = lastIsHurt;
        StartBlink();
    }

    /// <summary>
    /// The timer is restarted because a new loop blinks at once; otherwise the hurt look could lag
    /// by up to BlinkInterval, 2 s.
    /// </summary>
    public void SetHurt()
    {
        isHurt = 1;
        StopBlink();
        StartBlink();
    }

    /// <summary>
    /// The winner's closing pose: x and y stay as they are and local z goes to 10.
    /// </summary>
    public void ResetBlinkState()
    {
        animator?.Play("Won");
        var p = Transform.LocalPosition;
        Transform.DOLocalMove(new Vector3(p.X, p.Y, 10f), 0.5f).SetEase(Ease.InQuint);
    }

    /// <summary>
    /// Called on the loser by PlayWinAnim; isHurt 2 keeps a blink from replacing the Fly clip.
    /// </summary>
    public void Fly()
    {
        isHurt = 2;
        animator?.Play("Fly");
        model?.Find("Model/Bone014/Bone007/FlyEffect")?.GameObject.SetActive(true);
        PlayEffect(model?.Find("Model/Bone014/Bone007/FlyEffect"));
        nameText?.GameObject.SetActive(false);
        rivalPlayer?.nameText?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Flattens the body by scaling one bone to zero height and hides the model only when that
    /// tween completes. Without the bone nothing happens.
    /// </summary>
    public void BeSmashed()
    {
        var bone = AnimatedModel?.Find("Bone014");
        var animated = AnimatedModel;
        if (bone is null) return;
        bone.DOScaleY(0f, 0.3f).OnComplete(() => animated?.GameObject.SetActive(false));
    }

    /// <summary>Plays a finishing move on <see cref="rivalPlayer"/>, ending with camera step 5.</summary>
    public void PlayWinAnim(FinishType finishType)
    {
        var loser = rivalPlayer;
        if (loser is null) return;
        isHurt = 2;
        loser.animator?.Play("Lose");
        nameText?.GameObject.SetActive(false);
        loser.nameText?.GameObject.SetActive(false);
        // All moves but Blow hand their effect on the loser to an AnimEvent callback, which is set
        // before the clip starts. Blow works by delays alone.
        var events = AnimatedModel?.GameObject.GetComponent<AnimEvent>() ?? AnimatedModel?.GameObject.AddComponent<AnimEvent>();
        var modelRoot = AnimatedModel;
        switch (finishType)
        {
            case FinishType.Blow:
                animator?.Play("Blow");
                // Counted from the start of the clip: effect at 1 s, loser thrown at 1.2 s, end
                // step at 2 s.
                this.DelayAction(1f, () => Activate(modelRoot?.Find("BlowEffect")));
                this.DelayAction(1.2f, loser.Fly);
                this.DelayAction(2f, EndStep);
                break;
            case FinishType.Spit:
                if (events is not null)
                {
                    events.SpitRival = () =>
                    {
                        Activate(modelRoot?.Find("fx_spit"));
                        this.DelayAction(0.2f, loser.Fly);
                    };
                }

                animator?.Play("Spit");
                // Timed from the start of the clip; it does not wait for SpitRival.
                this.DelayAction(1.7f, EndStep);
                break;
            case FinishType.Smash:
                if (events is not null)
                {
                    events.SmashRival = () =>
                    {
                        Activate(modelRoot?.Find("fx_smash"));
                        loser.BeSmashed();
                    };
                }

                animator?.Play("Smash");
                // The loser's local position can be used directly because both runners sit under
                // the PlayerManager's transform.
                Transform.DOLocalMove(loser.Transform.LocalPosition, 0.5f).SetEase(Ease.InQuint);
                this.DelayAction(1f, EndStep);
                break;
            case FinishType.Kiss:
                if (events is not null)
                {
                    events.KissRival = () =>
                    {
                        Activate(modelRoot?.Find("fx_Kiss"));
                        loser.Fly();
                        // Unlike in the other moves, the end step is scheduled inside the
                        // callback, so camera step 5 comes only once KissRival is invoked.
                        this.DelayAction(1f, EndStep);
                    };
                }

                animator?.Play("Kiss");
                // Half the z gap less 1.5, used as the target local z: from z 0 with the loser at
                // 8, (8 - 0) * 0.5 - 1.5 gives 2.5.
                var z = (loser.Transform.LocalPosition.Z - Transform.LocalPosition.Z) * 0.5f - 1.5f;
                Transform.DOLocalMoveZ(z, 0.5f).SetEase(Ease.InQuint);
                break;
            // FinishType.Default and any value without a case of its own play the collision clip.
            default:
                if (events is not null)
                {
                    events.ColideRival = () =>
                    {
                        Activate(modelRoot?.Find("HitEffect"));
                        loser.Fly();
                    };
                }

                animator?.Play("Colide");
                this.DelayAction(1f, EndStep);
                break;
        }
    }

    /// <summary>Rolls the rival's name: nine names, one every 0.2 s; the run starts with the ninth.</summary>
    public void ChangeName()
    {
        // Runs on the rival and schedules itself again after each step. nameCount goes from -1
        // through 0 to 8, so the roll takes 9 * 0.2 = 1.8 s, and a call after its end does
        // nothing.
        if (nameCount >= NameRollSteps) return;
        this.DelayAction(NameRollStep, () =>
        {
            VibratorController.GameVibratorWeak();
            faceMakeup?.ChangeRandomColor();
            nameCount++;
            var names = GameConfig.Instance?.RivalNameArr ?? Array.Empty<string>();
            if (nameCount >= NameRollSteps)
            {
                PlayerManager.Instance.StartRun();
                ShowRandomName(names);
                CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnMatched, null);
                faceMakeup?.GenerateAllTextures(0);
                rivalPlayer?.faceMakeup?.GenerateAllTextures(0);
                return;
            }

            ShowRandomName(names);
            ChangeName();
        });
    }

    /// <summary>
    /// Listens on the player but sends both runners back to Run. At the first station colliderCount
    /// is 0, so the textures for index 1 are generated. A task marked isHurt also switches the
    /// blink to the hurt clip.
    /// </summary>
    public void MakeupSuccess(string eventName, object? udata)
    {
        ShowUpEffect();
        SoundController.PlayClip(AudiosName.Change, true);
        faceMakeup?.RestFacePart();
        faceMakeup?.GenerateAllTextures(colliderCount + 1);
        PlayEffect(Transform.Find("Heart/BigHeart"));
        if (udata is SingleTaskConfig { isHurt: true }) SetHurt();
        playerStateMachine?.ChangeState(PlayerStateType.Run);
        rivalPlayer?.playerStateMachine?.ChangeState(PlayerStateType.Run);
        var rival = rivalPlayer;
        // The delayed crawl of PlayerMakeuplyState can still arrive after Run has begun: with a
        // choice 0.3 s after entry it comes at 0.5 s, and setting the speed again at 0.6 s undoes
        // it. Asking for Run while in Run does not enter it again.
        this.DelayAction(0.3f, () =>
        {
            var speed = GameConfig.Instance?.MoveSpeed ?? moveSpeed;
            moveSpeed = speed;
            if (rival is not null) rival.moveSpeed = speed;
            playerStateMachine?.ChangeState(PlayerStateType.Run);
            rival?.playerStateMachine?.ChangeState(PlayerStateType.Run);
        });
    }

    /// <summary>
    /// The face part is cleared before the textures for this station are generated, and both
    /// runners go on.
    /// </summary>
    public void MakeupFailed(string eventName, object? udata)
    {
        faceMakeup?.ClearFacePart();
        playerStateMachine?.ChangeState(PlayerStateType.Run);
        rivalPlayer?.playerStateMachine?.ChangeState(PlayerStateType.Run);
        faceMakeup?.GenerateAllTextures(colliderCount + 1);
    }

    /// <summary>One frame of running: the body bobs and the runner moves along its back (the track's way).</summary>
    public void Move()
    {
        var dt = Time.DeltaTime;
        if (moveSpeed != 0f)
        {
            // With moveSpeed and count at 100 and a frame of 0.02 s, one step is 0.006. The first
            // step from 0 goes above the range, is clamped to 0 and turns count negative; about
            // six frames later posZ is clamped at -0.03 and count flips back.
            posZ += moveSpeed * (dt * count * 0.00003f);
            if (posZ < -BobRange)
            {
                posZ = -BobRange;
                count = -count;
            }
            else if (posZ > 0f)
            {
                posZ = 0f;
                count = -count;
            }

            if (model is not null) model.LocalPosition = model.LocalPosition with { Z = posZ };
        }

        // Here moveSpeed is in units per second, so the station crawl of 1 covers one unit a
        // second.
        Transform.Position += -Transform.Forward * dt * moveSpeed;
    }

    public void OnTriggerEnter(Collider other) => OnVolumeEntered(other.Name);

    /// <summary>The runner's collider entered a trigger volume: a station or the finish line.</summary>
    public void OnVolumeEntered(string volumeName)
    {
        // Volumes are told apart by name alone: any name other than Stop counts as a station, so a
        // new kind of trigger on the track needs its own check before the count goes up.
        if (volumeName == StopVolume)
        {
            if (isPlayer && !isFirst)
            {
                CameraManager.Instance.SetCamera(2, null);
                isFirst = true;
            }

            playerStateMachine?.ChangeState(PlayerStateType.Idle);
            return;
        }

        colliderCount++;
        // Both runners count stations, but only the player announces them, so the event goes out
        // once for each.
        if (isPlayer) CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnSelectionArouse, colliderCount);
        playerStateMachine?.ChangeState(PlayerStateType.Makeup);
    }

    /// <summary>
    /// An empty list leaves the label as it is. Draws are independent, so the same name may come up
    /// twice running.
    /// </summary>
    private void ShowRandomName(string[] names)
    {
        if (names.Length == 0 || nameText is null) return;
        nameText.Text = names[GameRandom.Range(0, names.Length)];
    }

    private void EndStep()
    {
        ResetBlinkState();
        CameraManager.Instance.SetCamera(5, null);
    }

    /// <summary>
    /// Overwrites _blink, so a running timer has to be stopped first or it can no longer be
    /// cancelled from here.
    /// </summary>
    private void StartBlink()
    {
        _blink = Timer.LoopAction(BlinkInterval, Blink, executeOnStart: true, autoDestroyOwner: this);
    }

    private void StopBlink()
    {
        _blink?.Cancel();
        _blink = null;
    }

    private void Blink()
    {
        if (animator is { Enabled: true })
        {
            if (isHurt == 0) animator.Play("Blink", 0, 0f);
            else if (isHurt == 1) animator.Play("HurtBink", 0, 0f);
        }

        // Recorded on every tick, even when the animator is disabled and no clip was played.
        lastIsHurt = isHurt;
    }

    private static void Activate(Transform? effect)
    {
        if (effect is null) return;
        effect.GameObject.SetActive(true);
        PlayEffect(effect);
    }

    /// <summary>
    /// A missing effect is skipped, so a model without that child still goes through its move. The
    /// object is activated before its particle systems are played.
    /// </summary>
    private static void PlayEffect(Transform? effect)
    {
        if (effect is null) return;
        effect.GameObject.SetActive(true);
        foreach (var ps in effect.GameObject.GetComponentsInChildren<ParticleSystem>(true)) ps.Play();
    }
}
