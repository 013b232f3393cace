using System.Globalization;
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Progression;

/// <summary>
/// The rank ladder: a tower of 200 stands winding up behind the player, one rival per rank, with a ring and a
/// floating crown where the next dan tier begins. Built hidden at every scene load from the stored like total;
/// after a won level it slides and turns so the player rises to her new rank.
/// </summary>
public class RankManager : SceneSingleton<RankManager>
{
    public const int StandCount = 200;
    private const string StandTemplateName = "StandRoot";
    private const string CircleTemplateName = "Circle";

    public string[] names =
    {
        "Julia", "Lauren", "Miranda", "Abigail", "Alice", "Aurora", "Alanna", "Amelia", "Chloe", "Danielle", "Emma", "Gwen", "Sophia",
        "Ivy", "Jennifer", "Jessica", "Kristen", "Linnea", "Mia", "Natalie", "Nova", "Olive", "Reese", "Skylar", "Eva", "Evelyn",
        "Faithe", "Fanny", "Fay", "Fidelia", "Fiona", "Zora", "Zona", "Yvonne", "Yvette", "Yolanda", "Yetta", "Yedda", "Xenia",
        "Xanthe", "Winnie", "Wendy", "Wallis", "Vivien", "Vita", "Virginia", "Violet", "Vicky", "Victoria", "Veronica", "Veromca",
        "Venus", "Valeria", "Valentina", "Ursula", "Truda", "Trista", "Theresa", "Thera", "Tess", "Rita", "Renee", "Rena", "Regina",
        "Odelia",
    };

    /// <summary>Entry 2 colours the player's rank number, entry 3 her name.</summary>
    public Color[] colors = { Color.White, Color.White, Color.FromHtml("#FFD84D"), Color.FromHtml("#FFE27A") };

    /// <summary>Rival head pictures; five distinct ones cycle up the tower.</summary>
    public Sprite[] randomHeadSprites = Array.Empty<Sprite>();

    public Transform? groundRoot;
    public Transform? groundPool;
    public GameObject? obj;
    public Transform? crown;
    public int nameIndex = -1;
    public int headIndex = -1;
    public List<int> randomIndex = new();
    public Transform? playerHeadRoot;
    public GameObject? circleTarget;
    public int targetRank;
    public int currentRank;

    /// <summary>Test switch: build at <see cref="targetRank_"/> and rise from it to <see cref="currentRank_"/>.</summary>
    public bool isTest;
    public int targetRank_;
    public int currentRank_;

    /// <summary>The runners, props and camera the tower directs (scene data).</summary>
    public IRankStage? stage;

    private readonly List<Transform> _stands = new();
    private bool _built;

    /// <summary>The stands from the bottom (stand 0, the player's) up.</summary>
    public IReadOnlyList<Transform> Stands => _stands;

    /// <summary>Stands the last rise moved (for the tests and the log).</summary>
    public int LastRiseDistance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        groundRoot ??= Transform.Find("GroundRoot");
        groundPool ??= Transform.Find("GroundRoot/GroundPool");
        crown ??= Transform.Find("GroundRoot/Crown");
    }

    protected override void Start()
    {
        CustomEventManager.Instance.AddListener(CustomEventNames.ShowRank, OnShowRank);
        CustomEventManager.Instance.AddListener(CustomEventNames.HideRank, OnHideRank);
        InitGround();
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.ShowRank, OnShowRank);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.HideRank, OnHideRank);
        if (crown is not null) crown.DOKill();
        if (groundPool is not null) groundPool.DOKill();
    }

    protected override void Update()
    {
        // The developer's keys; a desktop keyboard would press them by accident in a player's build.
        if (!Battle.DebugKeys.Enabled) return;
        if (Input.GetKeyDown(KeyCode.Q))
        {
            ShowRankToUp();
            stage?.CameraStep(7);
        }

        if (Input.GetKeyDown(KeyCode.W)) GoToTargetRank();
    }

    // ---- texts, names, heads ----------------------------------------------------------------

    /// <summary>A like count as the stands show it: plain below a thousand, else thousands with two decimals and "k".</summary>
    public static string GetThousandCount(int target)
    {
        if (target < 1000) return target.ToString(CultureInfo.CurrentCulture);
        return (target / 1000f).ToString("f2", CultureInfo.CurrentCulture) + "k";
    }

    public string GetRivalName()
    {
        nameIndex++;
        if (nameIndex >= names.Length) nameIndex = 0;
        return names[nameIndex];
    }

    /// <summary>
    /// An index into <see cref="randomHeadSprites"/>: five distinct pictures are collected, then repeat in the
    /// order collected, so neighbouring rivals never share a face.
    /// </summary>
    public int GetRivalSprite()
    {
        // With fewer than five pictures the draw could never find a new one; cycle what there is.
        var wanted = Math.Min(5, randomHeadSprites.Length);
        if (wanted == 0) return -1;
        if (randomIndex.Count == 0) randomIndex.Add(GameRandom.Range(0, randomHeadSprites.Length));
        if (randomIndex.Count >= wanted)
        {
            headIndex++;
            if (headIndex >= randomIndex.Count) headIndex = 0;
            return randomIndex[headIndex];
        }

        int next;
        do next = GameRandom.Range(0, randomHeadSprites.Length);
        while (randomIndex.Contains(next));
        randomIndex.Add(next);
        return next;
    }

    /// <summary>
    /// A world point as a position on the dan screen, centred, x right and y up (the screen's own y runs down).
    /// </summary>
    public Vector3 GetPosInCanvas(Vector3 worldPos)
    {
        var camera = Camera.Main;
        var size = DanCanvasSize();
        if (camera is null || Screen.Width <= 0 || Screen.Height <= 0) return Vector3.Zero;
        var s = camera.WorldToScreenPoint(worldPos);
        return new Vector3(size.X * (s.X / Screen.Width - 0.5f), size.Y * (0.5f - s.Y / Screen.Height), 0);
    }

    private static Vector2 DanCanvasSize()
    {
        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>();
        if (dan?.CanvasMain is { } canvas) return canvas.Size;
        return new Vector2(Screen.DesignWidth, Screen.DesignHeight);
    }

    // ---- building ---------------------------------------------------------------------------

    /// <summary>Builds the 200 stands for the stored like total (or the test rank), then hides the tower.</summary>
    public void InitGround()
    {
        if (groundRoot is null || groundPool is null || crown is null)
        {
            Log.Error("RankManager: GroundRoot, GroundRoot/GroundPool or GroundRoot/Crown is missing; the tower is not built");
            return;
        }

        if (_built)
        {
            Log.Warning("RankManager: the tower is already built for this scene");
            return;
        }

        var rankLike = LikeAndDiamondSystem.GetRankLike();
        var r = isTest ? targetRank_ : rankLike.newRank;
        targetRank = r;
        var total = rankLike.totalScore;
        var dan = LikeAndDiamondSystem.GetDanGrading();

        var standTemplate = groundRoot.Find(StandTemplateName);
        var circleTemplate = groundRoot.Find(CircleTemplateName);
        if (standTemplate is null || circleTemplate is null)
        {
            Log.Error("RankManager: the StandRoot or Circle template is missing; the tower is not built");
            return;
        }

        _built = true;
        var p = standTemplate.LocalPosition;
        foreach (var c in crown.Children) c.GameObject.SetActive(false);
        var label = r + 1;
        var crownPlaced = false;

        for (var i = 0; i < StandCount; i++)
        {
            var stand = GameObject.Instantiate(standTemplate.GameObject, groundRoot).Transform;
            stand.GameObject.SetActive(true);
            stand.LocalEulerAngles = new Vector3(0, 0.5f * (i + 1), 0);
            stand.LocalPosition = new Vector3(p.X, p.Y + 2 * (i + 1), p.Z);
            stand.SetParent(groundPool, true);
            _stands.Add(stand);

            if (r == 500 || crownPlaced || (r - i) % 100 != 0)
            {
                label--;
                var text = label.ToString(CultureInfo.InvariantCulture);
                stand.GameObject.Name = text;
                SetText(stand, "NameRoot", text);
                SetText(stand, "NameRoot/Name", GetRivalName());
                SetText(stand, "HeadRoot/LikeRoot/LikeCount", GetThousandCount(LikeAndDiamondSystem.GetScoreByRank(label)));
            }
            else
            {
                PlaceCrownStand(stand, circleTemplate, dan);
                crownPlaced = true;
            }

            if (i == 0) continue;
            var head = stand.Find("HeadRoot/Head");
            if (head is null) continue;
            head.LocalScale *= 0.5f;
            var pick = GetRivalSprite();
            if (pick >= 0) Picture(head).Sprite = randomHeadSprites[pick];
        }

        var first = _stands[0];
        SetText(first, "NameRoot", r.ToString(CultureInfo.InvariantCulture));
        SetText(first, "NameRoot/Name", "You");
        first.Find("HeadRoot")?.GameObject.SetActive(false);
        SetPlayer(r);

        standTemplate.SetParent(groundPool, true);
        standTemplate.Find("NameRoot")?.GameObject.SetActive(false);
        standTemplate.Find("HeadRoot/Head")?.GameObject.SetActive(false);
        playerHeadRoot = standTemplate.Find("HeadRoot");
        if (playerHeadRoot is not null)
        {
            var firstHead = first.Find("HeadRoot");
            if (firstHead is not null) playerHeadRoot.Position = firstHead.Position;
            playerHeadRoot.SetParent(groundRoot, true);
            SetText(playerHeadRoot, "LikeRoot/LikeCount", GetThousandCount(total));
        }

        circleTemplate.GameObject.SetActive(false);
        groundRoot.GameObject.SetActive(false);
    }

    private void PlaceCrownStand(Transform stand, Transform circleTemplate, int dan)
    {
        var standBase = stand.ChildCount > 0 ? stand.GetChild(0) : stand;
        var ring = GameObject.Instantiate(circleTemplate.GameObject, standBase);
        ring.SetActive(true);
        ring.Transform.LocalPosition = Vector3.Zero;
        circleTarget = ring;
        stand.Find("HeadRoot")?.GameObject.SetActive(false);
        var crownPos = ring.Transform.Find("CrownPos") ?? ring.Transform;
        crown!.SetParent(crownPos, false);
        crown.LocalPosition = Vector3.Zero;
        if (dan >= 0 && dan <= 4 && dan < crown.ChildCount) crown.GetChild(dan).GameObject.SetActive(true);
        crown.DOKill();
        LoopMoveCrown();
    }

    /// <summary>The crown bobs up and down for as long as the tower lives.</summary>
    private void LoopMoveCrown()
    {
        if (crown is null) return;
        var seq = Tweens.Sequence();
        seq.Append(crown.DOLocalMoveY(10f, 5f));
        seq.Append(crown.DOLocalMoveY(0f, 5f));
        seq.SetLoops(-1).SetTarget(crown);
    }

    /// <summary>Colours the rank and name of the stand labelled <paramref name="rank"/> as the player's.</summary>
    public void SetPlayer(int rank)
    {
        var stand = FindStand(rank);
        if (stand is null) return;
        var number = stand.Find("NameRoot");
        var name = stand.Find("NameRoot/Name");
        if (number is not null && colors.Length > 2) Label(number).Color = colors[2];
        if (name is not null && colors.Length > 3) Label(name).Color = colors[3];
    }

    /// <summary>The stand carrying rank <paramref name="rank"/>, or null.</summary>
    public Transform? FindStand(int rank)
    {
        var name = rank.ToString(CultureInfo.InvariantCulture);
        foreach (var s in _stands)
            if (s.GameObject.Name == name) return s;
        return null;
    }

    public void ChangePlayerLikeCount(int likeCount)
    {
    }

    // ---- showing ----------------------------------------------------------------------------

    /// <summary>The end of a won level: the tower appears in place of the rival and the level's props.</summary>
    public void ShowRankToUp()
    {
        groundRoot?.GameObject.SetActive(true);
        RestGround();
        stage?.ToggleRival(false);
        stage?.ToggleGround(false);
    }

    private void OnShowRank(string eventName, object? udata)
    {
        groundRoot?.GameObject.SetActive(true);
        stage?.ToggleRivalHeadMesh(false);
        stage?.TogglePlayerCrown(true);
        stage?.CameraStep(7);
        stage?.ToggleGround(false);
        RestGround();
    }

    private void OnHideRank(string eventName, object? udata)
    {
        stage?.ToggleRivalHeadMesh(true);
        stage?.TogglePlayerCrown(false);
        stage?.CameraStep(8);
        stage?.ToggleGround(true);
        groundRoot?.GameObject.SetActive(false);
    }

    /// <summary>Moves the whole tower, without turning it, so stand 0's head marker lands on the player.</summary>
    public void RestGround()
    {
        if (groundRoot is null || _stands.Count == 0) return;
        var player = stage?.Player;
        if (player is null) return;
        var marker = _stands[0].Find("HeadRoot") ?? _stands[0];
        var temp = new GameObject("test111");
        temp.Transform.Position = marker.Position;
        temp.Transform.Rotation = marker.Rotation;
        var oldParent = groundRoot.Parent;
        temp.Transform.SetParent(oldParent, true);
        groundRoot.SetParent(temp.Transform, true);
        temp.Transform.Position = player.Position;
        groundRoot.SetParent(oldParent, true);
        GameObject.Destroy(temp);
    }

    // ---- the rise ---------------------------------------------------------------------------

    /// <summary>After a won level: the tower slides and turns until the player stands at her new rank.</summary>
    public void GoToTargetRank()
    {
        if (groundPool is null) return;
        var rankLike = LikeAndDiamondSystem.GetRankLike();
        targetRank = rankLike.newRank;
        currentRank = rankLike.oldRank;
        if (isTest)
        {
            currentRank = targetRank_;
            targetRank = currentRank_;
        }

        var c = currentRank;
        var t = targetRank;
        var toCrown = rankLike.upgrading && !isTest;
        var upTarget = 0;
        int d;
        if (toCrown)
        {
            upTarget = c - c % 100 + 1;
            d = c % 100 - 1;
        }
        else
        {
            d = c - t;
            if (c % 100 == 0 && c != 500) d += 1;
        }

        LastRiseDistance = d;
        Log.Info($"rank rise {c} -> {t}, {d} stands{(toCrown ? ", to the crown" : "")}");

        stage?.TogglePlayerHeadMesh(false);
        stage?.ShowPlayerUpEffect();
        playerHeadRoot?.GameObject.SetActive(false);
        stage?.TogglePlayerCrown(false);

        groundPool.DOLocalMoveY(groundPool.LocalPosition.Y - 2 * d, 1.5f).SetEase(Ease.OutCubic);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowAddSchedule,
            new AddScheduleStruct(1.5f, () => Log.Info("==================================")));

        this.DelayAction(0.5f, () =>
        {
            ProgressionFeedback.RankIncrease(1.5f, Math.Min(d, 10));
            var e = groundPool.LocalEulerAngles;
            groundPool.DOLocalRotate(new Vector3(e.X, e.Y - 0.5f * d, e.Z), 1.5f).SetEase(Ease.OutCubic)
                .OnComplete(() => AfterTurn(t, toCrown, upTarget, rankLike));
        });
    }

    private void AfterTurn(int t, bool toCrown, int upTarget, StuRankLike rankLike)
    {
        stage?.TogglePlayerHeadMesh(true);
        playerHeadRoot?.GameObject.SetActive(true);
        SetPlayer(t);
        var k = toCrown ? upTarget : t;
        FindStand(k + 1)?.Find("HeadRoot")?.DOLocalMoveX(50f, 0.1f);
        var displaced = FindStand(k)?.Find("HeadRoot");
        if (displaced is null)
        {
            // A rise that ends on a rank no stand carries: nobody steps aside, the hearts still fly.
            Log.Warning($"RankManager: no stand carries rank {k}");
            FlyHearts(toCrown, rankLike);
            return;
        }

        displaced.DOLocalMoveX(50f, 0.5f).OnComplete(() => FlyHearts(toCrown, rankLike));
    }

    private void FlyHearts(bool toCrown, StuRankLike rankLike)
    {
        if (!toCrown)
        {
            stage?.PlayerRestWon();
            stage?.TogglePlayerCrown(true);
        }

        var lastScore = rankLike.totalScore - rankLike.currentScore;
        var counter = playerHeadRoot?.Find("LikeRoot/LikeCount");
        var start = playerHeadRoot?.Find("LikeRoot/Start") ?? playerHeadRoot;
        var endPos = start is null ? Vector3.Zero : GetPosInCanvas(start.Position);
        var n = 0;
        var fly = new FlyHeartStuct(endPos, rankLike.currentScore,
            f =>
            {
                if (counter is not null) Label(counter).Text = GetThousandCount(lastScore + f * n);
                n++;
            },
            () =>
            {
                if (counter is not null) Label(counter).Text = GetThousandCount(rankLike.totalScore);
                if (toCrown) this.DelayAction(0.5f, TakeTheCrown);
                else OfferNewBattle();
            });
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.FlyHeart, fly);
    }

    private void OfferNewBattle()
    {
        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>();
        dan?.SetCallBacks(() => CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnEndContinue));
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowNewBattalBtn);
    }

    private void TakeTheCrown()
    {
        playerHeadRoot?.GameObject.SetActive(false);
        var model = stage?.PlayerModel;
        if (model is not null) model.LocalEulerAngles = new Vector3(0, 0, 180);
        var pool = groundPool!;
        var e = pool.LocalEulerAngles;
        pool.DOLocalMoveY(pool.LocalPosition.Y - 3f, 3f);
        pool.DOLocalRotate(new Vector3(e.X, e.Y - 0.5f, e.Z), 3f).OnComplete(() =>
        {
            if (model is null)
            {
                CrownTaken();
                return;
            }

            model.DOLocalRotate(Vector3.Zero, 1f).OnComplete(CrownTaken);
        });
    }

    private void CrownTaken()
    {
        ProgressionFeedback.Sound(AudiosName.TakeTheCrown);
        stage?.PlayerRestWon();
        OfferNewBattle();
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowUpDanPanel);
        stage?.TogglePlayerCrown(true);
        crown?.GameObject.SetActive(false);
        circleTarget?.Transform.Find("BoomEffect")?.GameObject.SetActive(true);
    }

    // ---- helpers ----------------------------------------------------------------------------

    private static void SetText(Transform root, string path, string text)
    {
        var node = root.Find(path);
        if (node is not null) Label(node).Text = text;
    }

    /// <summary>The 3-D text on <paramref name="node"/>, added when the node has none yet.</summary>
    public static WorldLabel Label(Transform node) => node.GameObject.GetComponent<WorldLabel>() ?? node.GameObject.AddComponent<WorldLabel>();

    private static WorldSprite Picture(Transform node)
    {
        var picture = node.GameObject.GetComponent<WorldSprite>();
        if (picture is not null) return picture;
        picture = node.GameObject.AddComponent<WorldSprite>();
        picture.Billboard = true;
        return picture;
    }
}
