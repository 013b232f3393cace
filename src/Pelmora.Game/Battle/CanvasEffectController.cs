using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Battle;

/// <summary>The praise effect: a word and its voice popping up when the player applies an option that scored 6 or more.</summary>
public sealed class CanvasEffectController : CanvasBase
{
    public const int PraiseScore = 6;

    public RectTransform? effectPos;

    /// <summary>The effect, with a child image "Image" (kept inactive under the screen).</summary>
    public GameObject? effectTemplate;

    /// <summary>The praise words, as catalogue pictures.</summary>
    public List<string> allWords = new();

    /// <summary>The voice of each word, at the same position.</summary>
    public List<AudiosName> allAudios = new();

    private readonly List<GameObject> _shown = new();

    /// <summary>The effects now on screen.</summary>
    public IReadOnlyList<GameObject> Shown
    {
        get
        {
            _shown.RemoveAll(g => !GameObject.IsAlive(g));
            return _shown;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        CustomEventManager.Instance.AddListener(CustomEventNames.OnSelectionApply, OnApply);
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnSelectionApply, OnApply);
        base.OnDestroy();
    }

    private void OnApply(string eventName, object? udata)
    {
        var scores = ScoreSystem.GetScores(true);
        if (scores.Count == 0 || scores[^1].score < PraiseScore) return;
        if (effectTemplate is null || allWords.Count == 0) return;

        var effect = GameObject.Instantiate(effectTemplate, Transform);
        effect.SetActive(true);
        effect.Transform.Position = effectPos?.Position ?? Transform.Position;
        var scale = 1f / 1.8f;
        effect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var j = GameRandom.Range(0, allWords.Count);
        if (effect.Transform.Find("Image")?.GetComponent<Image>() is { } word)
        {
            CatalogSprite.Apply(word, allWords[j], nativeSize: true);
            // A little pop, so the word lands rather than appears; it settles larger than its picture to read over the race.
            word.Transform.LocalScale = Vector3.Zero;
            word.Transform.DOScale(1.6f, 0.35f).SetEase(Ease.OutBack).SetUpdate(true);
        }

        if (j < allAudios.Count) SoundController.PlayClip(allAudios[j], true);
        _shown.Add(effect);
        this.DelayAction(5f, () =>
        {
            if (GameObject.IsAlive(effect)) GameObject.Destroy(effect);
        });
    }
}
