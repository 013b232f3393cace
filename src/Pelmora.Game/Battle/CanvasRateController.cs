/*
 * Presents each runner's scores when OnRate arrives, with the runner's emoji anchors as the event
 * data. DoRate places one marker per scored region and, 0.8 seconds later, ShowScoreRate slides in
 * the total and starts the cards. OnHideRates clears the total and markers again, ready for the
 * next runner. _rateTimes alone decides whose scores are read, so the events must come in the
 * order rival, then player.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Battle;

/// <summary>
/// The rating of the runner in view: an emoji springs from every scored face region, three cards rise with the
/// counted scores and the total counts up; once the third card has sunk, total and emojis go. The first rating of a
/// level rates the rival, the second the player.
/// </summary>
public sealed class CanvasRateController : CanvasBase
{
    public RectTransform? rateArea;
    public RectTransform? totalScoreArea;
    public Text? textTotalScore;
    public List<StuEmojiRate> emojiRate = new();

    /// <summary>The emoji marker template (kept inactive under the screen).</summary>
    public GameObject? emojiObj;

    private readonly Dictionary<ScorePart, StuEmojiRate> _dicEmojiRate = new();
    /// <summary>
    /// The rest position read in Awake and the shown position 400 units to its left, so x = 600
    /// slides to 200. The area must stand at rest in the scene when Awake runs.
    /// </summary>
    private Vector3 _totalScoreOriginPos;
    private Vector3 _totalScoreTargetPos;
    private readonly List<SingleRateController> _rates = new();
    /// <summary>
    /// Counts the ratings done by this instance: 0 means the rival is next, 1 the player. It is not
    /// reset here, so a new level needs a new screen.
    /// </summary>
    private int _rateTimes;
    private readonly List<EmojiRateController> _emojiMarkers = new();
    private bool _warnedNoCamera;

    public IReadOnlyList<SingleRateController> Rates => _rates;

    public IReadOnlyList<EmojiRateController> EmojiMarkers => _emojiMarkers;

    public int RateTimes => _rateTimes;

    public Vector3 TotalScoreOriginPos => _totalScoreOriginPos;

    public Vector3 TotalScoreTargetPos => _totalScoreTargetPos;

    protected override void Awake()
    {
        base.Awake();
        // If the scene lists a part twice, the later entry wins.
        foreach (var e in emojiRate) _dicEmojiRate[e.scorePart] = e;
        if (totalScoreArea is not null)
        {
            _totalScoreOriginPos = totalScoreArea.LocalPosition;
            _totalScoreTargetPos = _totalScoreOriginPos - new Vector3(400, 0, 0);
        }

        // The order of the children becomes the order of the cards, and ShowScoreRate matches it
        // to the counted scores by position.
        if (rateArea is not null)
            foreach (var child in rateArea.Children)
                _rates.Add(child.GetComponent<SingleRateController>() ?? child.GameObject.AddComponent<SingleRateController>());
        CustomEventManager.Instance.AddListener(CustomEventNames.OnRate, DoRate);
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnHideRates, HideTotalScoreAndEmojis);
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnRate, DoRate);
        CustomEventManager.Instance.RemoveListener(CustomUIEventNames.OnHideRates, HideTotalScoreAndEmojis);
        totalScoreArea?.DOKill();
        base.OnDestroy();
    }

    private void DoRate(string eventName, object? udata)
    {
        // Runs once, ahead of the first reading, so both runners' results are taken after it.
        if (_rateTimes == 0) LikeAndDiamondSystem.OnEnd();
        var isSelf = _rateTimes == 1;
        // Read now and carried into the delayed call, because by then _rateTimes has already moved
        // on.
        var counted = ScoreSystem.GetScoreResult(isSelf);
        _rateTimes++;

        var root = udata as Transform;
        if (root is null) Log.Warning("OnRate came without the runner's emoji anchors; only the cards are shown");
        var scores = ScoreSystem.GetScores(isSelf);
        for (var i = 0; i < scores.Count; i++)
        {
            var entry = scores[i];
            // Anchors are found by name: the child must be called exactly like the ScorePart
            // value, otherwise that region gets no marker.
            var anchor = root?.Find(entry.part.ToString());
            if (root is not null && anchor is null)
            {
                Log.Warning($"the runner has no emoji anchor named {entry.part}");
                continue;
            }

            // Past this line the anchor is known to exist, since a missing one under an existing
            // root has already skipped the entry.
            if (root is null || emojiObj is null) continue;
            var marker = GameObject.Instantiate(emojiObj, Transform);
            marker.Name = "Emoji" + entry.part;
            marker.SetActive(true);
            marker.Transform.LocalPosition = CanvasPoint(anchor!.Position);
            var emoji = marker.GetComponent<EmojiRateController>();
            if (emoji is null) continue;
            // A part without an entry in the scene data still gets its marker, with a line of 160
            // to the right.
            var config = _dicEmojiRate.TryGetValue(entry.part, out var c) ? c : new StuEmojiRate { scorePart = entry.part, lineLength = 160, isRight = true };
            emoji.Show(config, entry.score, i);
            _emojiMarkers.Add(emoji);
        }

        Show();
        this.DelayAction(0.8f, () => ShowScoreRate(counted));
    }

    /// <summary>A world point as a point of this screen: through the main camera, then scaled to the screen's rectangle.</summary>
    private Vector3 CanvasPoint(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            // Warned only once, as this would otherwise repeat for each marker.
            if (!_warnedNoCamera) Log.Warning("no main camera to place the rating emojis; they sit in the middle");
            _warnedNoCamera = true;
            return Vector3.Zero;
        }

        // Pixels become a fraction of the screen, measured from its middle and scaled to the
        // canvas. On a 1080 × 1920 screen with an equal canvas, pixel (810, 480) gives (0.25 ×
        // 1080, 0.25 × 1920) = (270, 480), right of and above the middle.
        var p = camera.WorldToScreenPoint(world);
        var size = ((RectTransform)Transform).Rect.Size;
        // The engine's pixels run down from the top, the canvas's units up from the middle.
        return new Vector3((p.X / Screen.Width - 0.5f) * size.X, (0.5f - p.Y / Screen.Height) * size.Y, 0f);
    }

    private void ShowScoreRate(List<int> counted)
    {
        var total = counted.Sum();
        if (totalScoreArea is null || textTotalScore is null) return;
        // A hide from the previous rating may still be pulling the area back; it is stopped before
        // the slide starts again from the rest position.
        totalScoreArea.DOKill();
        totalScoreArea.LocalPosition = _totalScoreOriginPos;
        textTotalScore.Content = "0";
        var text = textTotalScore;
        Tweens.Sequence()
            .Append(totalScoreArea.DOLocalMove(_totalScoreTargetPos, 0.3f))
            .AppendCallback(() =>
            {
                // Extra cards or extra scores are left out when the two counts differ, though the
                // total still includes all scores.
                for (var k = 0; k < _rates.Count && k < counted.Count; k++) _rates[k].ShowCard(counted[k], k);
                // Casting to int cuts off the fraction, so the count could stop one short; the
                // completion step therefore writes the exact total.
                Tweens.Float(0f, total, 0.3f, v => text.Content = ((int)v).ToString())
                    .SetDelay(0.2f).SetEase(Ease.Linear).SetUpdate(true)
                    .OnComplete(() => text.Content = total.ToString());
            })
            .SetUpdate(true);
    }

    private void HideTotalScoreAndEmojis(string eventName, object? udata)
    {
        totalScoreArea?.DOKill();
        totalScoreArea?.DOLocalMove(_totalScoreOriginPos, 0.2f).SetUpdate(true);
        // A marker may already have been destroyed, hence the check. Clearing the list afterwards
        // keeps the next rating from hiding this one's markers again.
        foreach (var marker in _emojiMarkers)
            if (IsAlive(marker)) marker.Hide();
        _emojiMarkers.Clear();
    }
}
