/*
 * Moves one score card between a resting place below and its shown place. ShowCard writes the
 * score, waits by index, raises the card and schedules Hide; the card with index 2 then also
 * dispatches OnHideRates.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Battle;

/// <summary>One score card: it rises with its number, stays a moment and sinks again; the third one ends the rating.</summary>
public sealed class SingleRateController : Behaviour
{
    /// <summary>
    /// Local position 800 units below the shown one; Awake puts the card here and Hide returns it.
    /// </summary>
    private Vector3 _initPos = new(0, -800, 0);
    private Vector3 _targetPos = Vector3.Zero;
    private Transform? _scoreCard;
    private Text? _textScore;
    private float _cardMoveDuration = 0.3f;
    private float _cardStayDuration = 1f;
    private float _cardShowDelay = 0.2f;

    public Transform? ScoreCard => _scoreCard;

    public string Shown => _textScore?.Content ?? "";

    /// <summary>The card is up (or on its way up).</summary>
    public bool IsUp { get; private set; }

    protected override void Awake()
    {
        _scoreCard = Transform.Find("ScoreCard");
        _textScore = _scoreCard?.Find("TextScore")?.GetComponent<Text>();
        if (_scoreCard is null || _textScore is null) Log.Error($"score card {Name} lacks ScoreCard/TextScore");
        if (_scoreCard is not null) _scoreCard.LocalPosition = _initPos;
    }

    public void ShowCard(int score, int index)
    {
        if (_textScore is not null) _textScore.Content = score.ToString();
        if (_scoreCard is null) return;
        var card = _scoreCard;
        // Staggers the cards by index: card 2 starts to rise after 0.4 seconds.
        this.DelayAction(_cardShowDelay * index, () =>
        {
            IsUp = true;
            card.DOKill();
            Tweens.Sequence().Append(card.DOLocalMove(_targetPos, _cardMoveDuration)).SetUpdate(true);
            // Counted from the start of the rise: 2 * 0.2 + 0.3 + 1 = 1.7 seconds, so card 2
            // starts to sink about 2.1 seconds after ShowCard. OnHideRates goes out then, without
            // waiting for the sinking to finish.
            this.DelayAction(2 * _cardShowDelay + _cardMoveDuration + _cardStayDuration, () =>
            {
                Hide();
                if (index == 2) CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnHideRates);
            });
        });
    }

    public void Hide()
    {
        IsUp = false;
        if (_scoreCard is null) return;
        _scoreCard.DOKill();
        _scoreCard.DOLocalMove(_initPos, _cardMoveDuration).SetUpdate(true);
    }
}
