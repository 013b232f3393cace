/*
 * Checks the rating canvas that presents one side's scores as emoji markers, three score cards and
 * a total. Tests feed ScoreSystem through Give, raise OnRate with a runner's anchor root as
 * payload, then step game time and read the controller's state. The first OnRate rates the rival
 * and the next one the player, so the order of raises decides whose scores appear. Assertions
 * depend on the animation timeline, which makes the step lengths part of each test.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using static Pelmora.Game.Tests.Battle.BattleWorld;

namespace Pelmora.Game.Tests.Battle;

public class RateTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the world exists before the two anchor roots create
    /// their GameObjects.
    /// </summary>
    private readonly BattleWorld _w = new();
    private readonly CanvasRateController _rate;
    private readonly Transform _rivalRoot = EmojiRoot("Rival");
    private readonly Transform _playerRoot = EmojiRoot("Player");

    public RateTests()
    {
        _rate = RateTemplate.Build().GetComponent<CanvasRateController>()!;
        _w.JournalLast();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A runner's emoji anchors, one child per score part, as the runner template carries them.</summary>
    private static Transform EmojiRoot(string owner)
    {
        var root = new GameObject(owner + "EmojiRoot").Transform;
        var x = 0f;
        // Children are named after the ScorePart values, so a new enum value gets an anchor
        // without a change here. They sit 0.1 apart along x: 0.1, 0.2 and so on.
        foreach (var part in Enum.GetNames<ScorePart>())
        {
            var child = new GameObject(part).Transform;
            child.SetParent(root, false);
            child.LocalPosition = new Vector3(x += 0.1f, 1.6f, 0);
        }

        return root;
    }

    /// <summary>
    /// Records scores in the order given. ScoreSystem accepts a score part once per level, so a
    /// call must not name two face parts that share one, such as CheekMakeup and EyeMakeup, or the
    /// second is ignored.
    /// </summary>
    private static void Give(bool self, params (FacePart Part, int Score)[] scores)
    {
        foreach (var (part, score) in scores)
        {
            if (self) ScoreSystem.SelfGetScore(Option(part, score), false);
            else ScoreSystem.OpponentGetScore(Option(part, score));
        }
    }

    [Fact]
    public void A_rating_shows_one_emoji_per_scored_part_and_three_cards_of_the_counted_scores_counting_up_to_the_total()
    {
        // CheekMakeup scores as the Eye part. Lip's 3 is the smallest of four, so it gets an emoji
        // but no card, and the total is 7 + 8 + 5 = 20.
        Give(false, (FacePart.CheekMakeup, 7), (FacePart.Lip, 3), (FacePart.Earring, 8), (FacePart.Hair, 5));

        _w.Raise(CustomEventNames.OnRate, _rivalRoot);

        Assert.True(_rate.IsShow);
        Assert.Equal(new[] { "EmojiEye", "EmojiLip", "EmojiEarring", "EmojiHair" }, _rate.EmojiMarkers.Select(m => m.Name));
        // Faces follow FaceFor: 7 gives 2, 3 gives 0, 8 gives 3 and 5 gives 1.
        Assert.Equal(new[] { 2, 0, 3, 1 }, _rate.EmojiMarkers.Select(m => m.FaceIndex));
        // The faces pop one after another, 0.3 s apart, in the order the scores were given.
        _w.Step(0.45f);
        // A scale above 0.5 counts as popped, which tolerates a face still partway through its
        // animation.
        Assert.Equal(new[] { true, false, false, false }, _rate.EmojiMarkers.Select(m => m.emojiImage!.Transform.LocalScale.X > 0.5f));
        _w.Step(0.3f);
        Assert.Equal(new[] { true, true, false, false }, _rate.EmojiMarkers.Select(m => m.emojiImage!.Transform.LocalScale.X > 0.5f));
        // Eye and lip lines run to the right (their configured lengths); hair and earring to the left.
        Assert.Equal(new[] { 330f, 300f, -260f, -300f }, _rate.EmojiMarkers.Select(m => m.emojiImage!.Transform.LocalPosition.X));

        _w.Step(1.2f);
        Assert.Equal(new[] { "7", "8", "5" }, _rate.Rates.Select(r => r.Shown));
        Assert.Equal("20", _rate.textTotalScore!.Content);
        Assert.Equal(_rate.TotalScoreTargetPos, _rate.totalScoreArea!.LocalPosition);
        Assert.All(_rate.Rates, r => Assert.True(r.IsUp));
    }

    [Fact]
    public void The_third_card_sinking_hides_the_total_and_the_emojis_and_the_first_two_do_not()
    {
        // Three scores, so none is dropped and the cards match the scores given.
        Give(false, (FacePart.Lip, 6), (FacePart.Hair, 6), (FacePart.Earring, 6));
        _w.Raise(CustomEventNames.OnRate, _rivalRoot);

        // Cards rise 0.2 s apart after 0.8 s and the 0.3 s slide; each sinks 1.7 s after it starts up.
        _w.Step(1.1f + 1.7f + 0.05f);
        // At 2.85 s the first card, up from 1.1 s, has begun to sink at 2.8 s; the third, up from
        // 1.5 s, stays until 3.2 s.
        Assert.False(_rate.Rates[0].IsUp);
        Assert.True(_rate.Rates[2].IsUp);
        Assert.Empty(_w.Payloads(CustomUIEventNames.OnHideRates));
        Assert.Equal(3, _rate.EmojiMarkers.Count);

        // Moves to 3.3 s, just past the third card's turn at 3.2 s.
        _w.Step(0.45f);
        Assert.Single(_w.Payloads(CustomUIEventNames.OnHideRates));
        Assert.Empty(_rate.EmojiMarkers);
        // Leaves time for the total to slide back and the cards to reach their resting place
        // below.
        _w.Step(0.4f);
        Assert.Equal(_rate.TotalScoreOriginPos, _rate.totalScoreArea!.LocalPosition);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<EmojiRateController>(), e => e.GameObject.ActiveInHierarchy);
        Assert.All(_rate.Rates, r => Assert.Equal(new Vector3(0, -800, 0), r.ScoreCard!.LocalPosition));
    }

    [Fact]
    public void The_first_rating_is_the_rivals_and_closes_the_like_count_the_second_is_the_players()
    {
        // The player's scores are recorded first to show that the order of ratings, not of
        // scoring, picks the side.
        Give(true, (FacePart.Lip, 9), (FacePart.Hair, 9), (FacePart.Earring, 9));
        Give(false, (FacePart.Lip, 4), (FacePart.Hair, 4), (FacePart.Earring, 4));
        LikeAndDiamondSystem.UpdateCurrentLike(40);
        var before = LocalArchive.TotalLikeAmount;
        // Read before the rating, because the level's likes are added to the stored total when the
        // first OnRate arrives.
        var level = LikeAndDiamondSystem.CurrentLikeAmount;
        Assert.True(level >= 40);

        _w.Raise(CustomEventNames.OnRate, _rivalRoot);
        Assert.Equal(before + level, LocalArchive.TotalLikeAmount);
        // Runs past the last card's sinking at about 3.2 s, so the second rating starts from a
        // finished first one.
        _w.Step(4f);
        Assert.Equal(new[] { "4", "4", "4" }, _rate.Rates.Select(r => r.Shown));

        _w.Raise(CustomEventNames.OnRate, _playerRoot);
        _w.Step(1.2f);
        Assert.Equal(new[] { "9", "9", "9" }, _rate.Rates.Select(r => r.Shown));
        // The stored total is unchanged by the second rating; adding again would count the level's
        // likes twice.
        Assert.Equal(before + level, LocalArchive.TotalLikeAmount);
        Assert.Equal(2, _rate.RateTimes);
    }

    /// <summary>
    /// Covers both edges of the bands: 0 to 3 is face 0, 4 and 5 face 1, 6 and 7 face 2, and 8
    /// upwards face 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(10, 3)]
    public void Faces_by_score(int score, int face) => Assert.Equal(face, EmojiRateController.FaceFor(score));

    [Fact]
    public void A_rating_without_anchors_still_shows_the_cards()
    {
        Give(false, (FacePart.Lip, 5), (FacePart.Hair, 6), (FacePart.Earring, 7));
        // A null payload means there is nowhere to hang emojis; the cards depend on the scores
        // alone.
        _w.Raise(CustomEventNames.OnRate, null);
        _w.Step(1.3f);
        Assert.Empty(_rate.EmojiMarkers);
        Assert.Equal(new[] { "5", "6", "7" }, _rate.Rates.Select(r => r.Shown));
    }
}
