/*
 * Checks the rank tower: how its 200 stands are laid out for a stored like total, how it sinks
 * past the player after a won level, and how the crown scene follows. A typical test sets the
 * stored total, calls BuildTower and steps one frame so that the stands exist; a rise then needs
 * WinLevel before GoToTargetRank. The dispatched events go into _events and _flights and the calls
 * on the player and scene into FakeStage.Calls, so tests can compare whole sequences and not just
 * end states. No heart screen exists here, so the rise test runs the flight's callbacks itself.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Progression;

public sealed class RankManagerTests : IDisposable
{
    private readonly GameWorld _world = new(withCatalogue: false);
    /// <summary>
    /// Event names in the order they were dispatched; tests compare the full list, so an extra or
    /// repeated event fails them.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<FlyHeartStuct> _flights = new();

    public RankManagerTests()
    {
        // Both systems are static, so a score from an earlier test would otherwise change the
        // ranks computed here.
        LikeAndDiamondSystem.Reset();
        ScoreSystem.Init();
        foreach (var name in new[] { CustomEventNames.ShowAddSchedule, CustomEventNames.ShowNewBattalBtn, CustomEventNames.ShowUpDanPanel, CustomEventNames.OnEndContinue })
            CustomEventManager.Instance.AddListener(name, (e, _) => _events.Add(e));
        // FlyHeart has its own listener because its payload is needed: it carries the heart total
        // and the two callbacks that the rise test calls by hand.
        CustomEventManager.Instance.AddListener(CustomEventNames.FlyHeart, (e, u) =>
        {
            _events.Add(e);
            _flights.Add((FlyHeartStuct)u!);
        });
    }

    public void Dispose()
    {
        LikeAndDiamondSystem.Reset();
        _world.Dispose();
    }

    /// <summary>The tower's scene objects as the scene lays them out, without meshes.</summary>
    internal static RankManager BuildTower(bool isTest = false, int targetRank = 0, int currentRank = 0, FakeStage? stage = null)
    {
        // The names and the nesting matter: the tower looks its parts up by them, and the tests
        // use the same paths. Renaming a node here breaks both.
        var host = new GameObject("RankManager");
        var ground = Child(host.Transform, "GroundRoot");
        var stand = Child(ground, "StandRoot");
        // Left empty on purpose: a child under Base is how the tests recognise a crown stand.
        Child(stand, "Base");
        Child(Child(stand, "NameRoot"), "Name");
        var head = Child(stand, "HeadRoot");
        Child(head, "Head");
        var like = Child(head, "LikeRoot");
        Child(like, "LikeCount");
        Child(like, "Start");
        var circle = Child(ground, "Circle");
        Child(circle, "CrownPos");
        // Starts switched off, so that finding it active later proves the crown scene ran.
        Child(circle, "BoomEffect").GameObject.SetActive(false);
        var crown = Child(ground, "Crown");
        // One crown per tier, in tier order: the index of the crown shown is compared with the dan
        // grading.
        for (var i = 0; i < 5; i++) Child(crown, $"Crown_{i}");
        Child(ground, "GroundPool");

        // The host is off while the component is added and its fields are filled, so the tower
        // first becomes active with its switches, stage and pictures in place. Setting them after
        // activation could be too late.
        host.SetActive(false);
        var rank = host.AddComponent<RankManager>();
        rank.isTest = isTest;
        rank.targetRank_ = targetRank;
        rank.currentRank_ = currentRank;
        rank.stage = stage;
        // Eight pictures, more than the five that GetRivalSprite collects, so there is a real
        // choice to make.
        rank.randomHeadSprites = Enumerable.Range(0, 8).Select(i => Sprite.Create(new Texture2D(2, 2, $"head{i}"), $"head{i}")).ToArray();
        host.SetActive(true);
        return rank;
    }

    /// <summary>
    /// Passing false keeps the local values, so the child sits at its parent's origin. The returned
    /// transform lets calls nest.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>
    /// A wrong path fails at once, while a node without a label reads as an empty string.
    /// </summary>
    private static string Text(Transform stand, string path) => stand.Find(path)!.GameObject.GetComponent<WorldLabel>()?.Text ?? "";

    /// <summary>
    /// The rank number is on NameRoot itself; the player or rival name is on its child Name.
    /// </summary>
    private static string Label(Transform stand) => Text(stand, "NameRoot");

    /// <summary>A won level that took the stored total from <paramref name="before"/> to <paramref name="after"/>.</summary>
    private static void WinLevel(int after, int before)
    {
        // Only the difference is credited, so the stored total must already equal before;
        // otherwise the level does not end at after.
        LikeAndDiamondSystem.OnStart();
        LikeAndDiamondSystem.UpdateCurrentLike(after - before);
        LikeAndDiamondSystem.OnEnd();
    }

    /// <summary>
    /// The crown stand takes a place in the tower but no rank, so the labels above it lag by one.
    /// For rank 350, stand 51 carries 300 and stand 199 carries 300 - 148 = 152. Without a crown
    /// stand the top is simply 500 - 199 = 301.
    /// </summary>
    [Theory]
    [InlineData(0, 500, -1, 500, 301)] // no crown stand at the bottom rank
    [InlineData(1260, 350, 50, 350, 152)] // stands 0-49: 350-301, 50: crown, 51: 300
    [InlineData(505, 400, 0, 400, 202)] // stand 0 is the crown stand, stand 1 carries 400 again
    public void The_tower_is_built_for_the_stored_total(int likes, int rank, int crownStand, int firstLabel, int topLabel)
    {
        LocalArchive.TotalLikeAmount = likes;
        var tower = BuildTower();
        _world.Loop.StepFrames(1);

        Assert.Equal(rank, tower.targetRank);
        Assert.Equal(RankManager.StandCount, tower.Stands.Count);
        // The tower is built out of sight; showing it is a separate step.
        Assert.False(tower.groundRoot!.GameObject.ActiveSelf);
        var stands = tower.Stands;
        for (var i = 0; i < stands.Count; i++)
        {
            // Stands are 2 apart and turned half a degree further each: stand 199 is at height
            // 400, turned by 100 degrees. The rise uses the same two steps, so they must change
            // together.
            Assert.Equal(new Vector3(0, 2 * (i + 1), 0), stands[i].LocalPosition);
            Assert.Equal(0.5f * (i + 1), stands[i].LocalEulerAngles.Y, 3);
        }

        Assert.Equal(rank.ToString(), Label(stands[0]));
        Assert.Equal("You", Text(stands[0], "NameRoot/Name"));
        Assert.False(stands[0].Find("HeadRoot")!.GameObject.ActiveSelf);
        Assert.Equal(topLabel.ToString(), Label(stands[199]));

        var crownStands = Enumerable.Range(0, 200).Where(i => stands[i].Find("Base")!.ChildCount > 0).ToList();
        if (crownStand < 0)
        {
            Assert.Empty(crownStands);
            Assert.Equal(Enumerable.Range(301, 200).Reverse().Select(x => x.ToString()), stands.Select(Label));
        }
        else
        {
            Assert.Equal(new[] { crownStand }, crownStands);
            Assert.Same(tower.circleTarget, stands[crownStand].Find("Base")!.GetChild(0).GameObject);
            Assert.False(stands[crownStand].Find("HeadRoot")!.GameObject.ActiveSelf);
            Assert.Equal(tower.circleTarget!.Transform.Find("CrownPos"), tower.crown!.Parent);
            // With rank 350 and the crown on stand 50, stand 49 carries 350 - 50 + 1 = 301 and
            // stand 51 carries 350 - 50 = 300. A crown on stand 0 has no stand below it to check.
            if (crownStand > 0) Assert.Equal((firstLabel - crownStand + 1).ToString(), Label(stands[crownStand - 1]));
            Assert.Equal((firstLabel - crownStand).ToString(), Label(stands[crownStand + 1]));
        }

        // The crown of the next tier is the one shown, and only on a crown stand.
        var dan = crownStand < 0 ? -1 : LikeAndDiamondSystem.GetDanGrading();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == dan), tower.crown!.Children.Select(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void At_rank_350_stand_51_carries_300_and_the_like_counts_are_the_rank_starts()
    {
        LocalArchive.TotalLikeAmount = 1260;
        var tower = BuildTower();
        _world.Loop.StepFrames(1);

        Assert.Equal("301", Label(tower.Stands[49]));
        Assert.Equal("300", Label(tower.Stands[51]));
        Assert.Equal("2.00k", Text(tower.Stands[51], "HeadRoot/LikeRoot/LikeCount"));
        Assert.Equal("1.55k", Text(tower.Stands[20], "HeadRoot/LikeRoot/LikeCount").Replace(",", ".")); // rank 330 begins at 1550 likes
        Assert.Equal("1.26k", Text(tower.playerHeadRoot!, "LikeRoot/LikeCount"));
        // The player's marker hangs from the ground root, next to the pool, so it stays where it
        // is while the pool slides down.
        Assert.Same(tower.groundRoot, tower.playerHeadRoot!.Parent);
        Assert.Equal("Lauren", Text(tower.Stands[1], "NameRoot/Name")); // stand 0 drew Julia before it became "You"
        // The crown stand 50 draws no name, so stands 0 to 65 use up all 65 and stand 66 starts
        // the list again.
        Assert.Equal("Julia", Text(tower.Stands[66], "NameRoot/Name")); // 65 names, then round again
        Assert.Equal(0.5f, tower.Stands[1].Find("HeadRoot/Head")!.LocalScale.X);
    }

    /// <summary>
    /// Values below 1000 stay plain; from 1000 on they are shown in thousands with two decimals.
    /// The comma is replaced so that the test passes under cultures with a decimal comma.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00k")]
    [InlineData(1500, "1.50k")]
    [InlineData(2500, "2.50k")]
    [InlineData(84400, "84.40k")]
    public void Thousand_counts(int value, string text) =>
        Assert.Equal(text, RankManager.GetThousandCount(value).Replace(',', '.'));

    [Fact]
    public void Heads_collect_five_distinct_pictures_then_repeat_them_in_that_order()
    {
        var tower = BuildTower();
        // Clearing the list and setting the index to -1 starts the collecting afresh, whatever
        // building the tower has drawn.
        tower.randomIndex.Clear();
        tower.headIndex = -1;
        var picks = Enumerable.Range(0, 12).Select(_ => tower.GetRivalSprite()).ToList();

        Assert.Equal(4, picks.Take(4).Distinct().Count());
        var cycle = tower.randomIndex.ToList();
        Assert.Equal(5, cycle.Distinct().Count());
        // If the collected list is a b c d e, the first four picks are b c d e. The fifth is a,
        // and from there the list repeats in order, so picks five to twelve are a b c d e a b c.
        Assert.Equal(cycle.Skip(1).Take(4), picks.Take(4));
        Assert.Equal(cycle.Concat(cycle).Take(8), picks.Skip(4));
    }

    [Fact]
    public void Fewer_than_five_heads_cycle_what_there_is_instead_of_searching_forever()
    {
        var tower = BuildTower();
        tower.randomHeadSprites = tower.randomHeadSprites.Take(2).ToArray();
        // Indices collected while eight pictures were there could point past the two that are
        // left.
        tower.randomIndex.Clear();
        var picks = Enumerable.Range(0, 6).Select(_ => tower.GetRivalSprite()).ToList();
        Assert.All(picks, p => Assert.InRange(p, 0, 1));
        tower.randomHeadSprites = Array.Empty<Sprite>();
        // With no pictures the answer is -1, which is not an index; a caller must check for it.
        Assert.Equal(-1, tower.GetRivalSprite());
    }

    /// <summary>
    /// The distance counts stands, not ranks. 350 to 320 is 30 stands; 400 to 380 is 21, because
    /// the crown stand at the foot is passed as well. From 350 to 280 a crown is in the way, so the
    /// rise stops at 49, one stand below it, and the crown scene does the rest.
    /// </summary>
    [Theory]
    [InlineData(1260, 1710, 350, 320, 30, false)]
    [InlineData(505, 810, 400, 380, 21, false)]
    [InlineData(1260, 3640, 350, 280, 49, true)]
    public void The_rise_moves_the_pool_by_its_distance_and_ends_on_the_new_battle_button(int before, int after, int from, int to, int d, bool crown)
    {
        var stage = new FakeStage();
        LocalArchive.TotalLikeAmount = before;
        var tower = BuildTower(stage: stage);
        _world.Loop.StepFrames(1);
        Assert.Equal(from, tower.targetRank);

        WinLevel(after, before);
        var rank = LikeAndDiamondSystem.GetRankLike();
        Assert.Equal((from, to, crown), (rank.oldRank, rank.newRank, rank.upgrading));

        tower.GoToTargetRank();
        // The distance, the first event and the three stage calls are all there when
        // GoToTargetRank returns, before a frame has run.
        Assert.Equal(d, tower.LastRiseDistance);
        Assert.Equal(new[] { CustomEventNames.ShowAddSchedule }, _events);
        Assert.Equal(new[] { "head False", "up", "crown False" }, stage.Calls);

        _world.Loop.StepFrames(150, 1f / 60f); // 2.5 s: the slide (1.5 s) and the turn (0.5 + 1.5 s) are over
        Assert.Equal(-2f * d, tower.groundPool!.LocalPosition.Y, 3);
        // The angle may be read back as 335.5 where -24.5 was set, so both sides are brought into
        // the same range first.
        Assert.Equal(NormalizeDegrees(-0.5f * d), NormalizeDegrees(tower.groundPool.LocalEulerAngles.Y), 2);
        _world.Loop.StepFrames(40, 1f / 60f); // the displaced rival's head steps aside
        // The head that gives way is on the stand where the slide stops: the new rank's, or 301
        // when the crown stand is next.
        var stepped = tower.FindStand(crown ? 301 : to)!.Find("HeadRoot")!;
        Assert.Equal(50f, stepped.LocalPosition.X, 3);
        Assert.Equal(tower.colors[2], tower.FindStand(to)!.Find("NameRoot")!.GameObject.GetComponent<WorldLabel>()!.Color);

        var flight = Assert.Single(_flights);
        Assert.Equal(after - before, flight.totalHeartNum);
        var counter = tower.playerHeadRoot!.Find("LikeRoot/LikeCount")!.GameObject.GetComponent<WorldLabel>()!;
        // Whole-number division: a gain of 305 gives 30 per heart and leaves 5 over, which the ten
        // calls do not cover.
        var once = flight.totalHeartNum / 10;
        var seen = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            flight.callBack(once);
            seen.Add(counter.Text);
        }

        // The counter runs one heart behind: the first call still shows the old total. For 505 to
        // 810 the ten calls show 505 to 775, and the last callback then sets 810, which also takes
        // in the remainder.
        Assert.Equal(Enumerable.Range(0, 10).Select(n => RankManager.GetThousandCount(before + once * n)), seen);
        flight.lastCallBack();
        Assert.Equal(RankManager.GetThousandCount(after), counter.Text);

        if (!crown)
        {
            Assert.Equal(new[] { CustomEventNames.ShowAddSchedule, CustomEventNames.FlyHeart, CustomEventNames.ShowNewBattalBtn }, _events);
            Assert.Contains("won", stage.Calls);
            return;
        }

        // The crown scene: half a second, then three seconds of turning and one of turning back.
        _world.Loop.StepFrames(60 * 5, 1f / 60f);
        Assert.Equal(new[] { CustomEventNames.ShowAddSchedule, CustomEventNames.FlyHeart, CustomEventNames.ShowNewBattalBtn, CustomEventNames.ShowUpDanPanel }, _events);
        // The crown scene lowers the pool by 3 more: -98 becomes -101.
        Assert.Equal(-2f * d - 3f, tower.groundPool.LocalPosition.Y, 3);
        Assert.False(tower.crown!.GameObject.ActiveSelf);
        Assert.True(tower.circleTarget!.Transform.Find("BoomEffect")!.GameObject.ActiveSelf);
        // The model must have turned back to its starting pose. A quaternion and its negative are
        // the same rotation, hence the absolute value; 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, stage.PlayerModel!.LocalRotation)) > 0.9999f, stage.PlayerModel.LocalEulerAngles.ToString());
        Assert.Equal("crown True", stage.Calls[^1]);
    }

    [Fact]
    public void The_test_switch_builds_at_its_rank_and_rises_to_the_other_without_the_crown()
    {
        // The rise goes from targetRank_ to currentRank_: the tower is built at 350 and ends at
        // 280.
        var tower = BuildTower(isTest: true, targetRank: 350, currentRank: 280);
        _world.Loop.StepFrames(1);
        Assert.Equal("350", Label(tower.Stands[0]));

        tower.GoToTargetRank();
        Assert.Equal(70, tower.LastRiseDistance); // no stop below the crown: the test switch goes straight on
    }

    [Fact]
    public void Placing_the_tower_translates_it_so_stand_zero_head_marker_sits_on_the_player()
    {
        var stage = new FakeStage();
        // Away from the origin, so the check cannot pass unless the tower is really moved.
        stage.Player!.Position = new Vector3(3, -1, 7);
        var tower = BuildTower(stage: stage);
        _world.Loop.StepFrames(1);
        var rotation = tower.groundRoot!.Rotation;

        tower.ShowRankToUp();

        Assert.True(tower.groundRoot.GameObject.ActiveSelf);
        // The positions come out of float arithmetic through several parents, so they are compared
        // by distance rather than for equality.
        Assert.True(Vector3.Distance(stage.Player.Position, tower.Stands[0].Find("HeadRoot")!.Position) < 1e-3f);
        Assert.Equal(rotation, tower.groundRoot.Rotation);
        Assert.Contains("rival False", stage.Calls);
        Assert.Contains("ground False", stage.Calls);
    }

    [Fact]
    public void Show_and_hide_rank_from_home_switch_the_tower_and_the_camera_steps()
    {
        var stage = new FakeStage();
        var tower = BuildTower(stage: stage);
        _world.Loop.StepFrames(1);

        CustomEventManager.Instance.DispatchEvent(CustomEventNames.ShowRank);
        Assert.True(tower.groundRoot!.GameObject.ActiveSelf);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.HideRank);
        Assert.False(tower.groundRoot.GameObject.ActiveSelf);
        // Each event makes four stage calls. Hiding reverses the three switches and asks for
        // camera step 8 instead of 7, and the comparison fixes their order too.
        Assert.Equal(new[] { "rivalHead False", "crown True", "camera 7", "ground False", "rivalHead True", "crown False", "camera 8", "ground True" }, stage.Calls);
    }

    /// <summary>
    /// Brings an angle into -180 to 180 so that equal directions compare equal: 335.5 becomes
    /// -24.5. The remainder keeps the sign in C#, so both ends need a correction.
    /// </summary>
    private static float NormalizeDegrees(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    /// <summary>
    /// Stands in for the player and the scene around the tower: the methods change nothing and only
    /// note their call as text.
    /// </summary>
    internal sealed class FakeStage : IRankStage
    {
        public FakeStage()
        {
            Player = new GameObject("Player").Transform;
            PlayerModel = new GameObject("Model").Transform;
            // The model is a child of the player, so the crown scene can turn it without turning
            // the player itself.
            PlayerModel.SetParent(Player, false);
        }

        /// <summary>
        /// Name and argument in call order. Tests compare these strings literally, so a changed
        /// wording below breaks them.
        /// </summary>
        public List<string> Calls { get; } = new();

        public Transform? Player { get; }

        public Transform? PlayerModel { get; }

        public void TogglePlayerHeadMesh(bool show) => Calls.Add($"head {show}");

        public void TogglePlayerCrown(bool show) => Calls.Add($"crown {show}");

        public void ShowPlayerUpEffect() => Calls.Add("up");

        public void PlayerRestWon() => Calls.Add("won");

        public void ToggleRival(bool show) => Calls.Add($"rival {show}");

        public void ToggleRivalHeadMesh(bool show) => Calls.Add($"rivalHead {show}");

        public void ToggleGround(bool show) => Calls.Add($"ground {show}");

        public void CameraStep(int step) => Calls.Add($"camera {step}");
    }
}
